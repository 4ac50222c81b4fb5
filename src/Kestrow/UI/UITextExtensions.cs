/*
 * Turns assigning a label's value into a call, so `RewardText?.SetText(...)` skips a null label.
 */
namespace Kestrow.UI;

internal static class UITextExtensions
{
    public static void SetText(this Text text, string value) => text.Value = value;
}
