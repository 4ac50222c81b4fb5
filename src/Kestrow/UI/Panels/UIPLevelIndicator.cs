/*
 * Builds the level pill in code and gives the base indicator what is particular to this number:
 * the text to write into, the observable in `MData` to read, and the wording.
 */
using System.Numerics;
using Kestrow.AppManagers;

namespace Kestrow.UI;

/// <summary>"LEVEL n" at the top centre, following the level indicator while shown.</summary>
public sealed class UIPLevelIndicator : UIPSavedNumberIndicator
{
    public Text? CurrentLevelText { get; set; }

    public static ObjectTemplate Template { get; } = new(nameof(UIPLevelIndicator), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPLevelIndicator>();
        var column = UILayout.Column(UILayout.SafeArea(root.Transform).Transform);
        // Anchor and pivot are both the top centre, so the pill's top edge lies 36 units below the
        // safe area's top and it reaches 200 units either side of the middle.
        var pill = UILayout.At(column.Transform, "Backing", new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(400f, 124f));
        UIWidgets.Backing(pill);
        // `Label` overflows sideways, so a long number runs past the 400-unit pill instead of
        // wrapping.
        panel.CurrentLevelText = UILayout.Label(pill.Transform, "Level", UIText.Level(0), UIFonts.Display, 104f, UIPalette.Text);
    });

    /// <summary>
    /// Null until the template's builder has assigned the label.
    /// </summary>
    protected override Text? NumberText => CurrentLevelText;

    protected override ObservableValue<int> Number(MData data) => data.LevelIndicator;

    protected override string Format(int number) => UIText.Level(number);
}
