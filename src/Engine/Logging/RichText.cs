using System.Text;

namespace Engine.Logging;

/// <summary>The bold tags of rich-text log messages, rendered for a terminal or stripped.</summary>
public static class RichText
{
    private const string BoldOpen = "<b>";
    private const string BoldClose = "</b>";

    public static string StripTags(string text) =>
        text.Contains('<', StringComparison.Ordinal)
            ? text.Replace(BoldOpen, "", StringComparison.Ordinal).Replace(BoldClose, "", StringComparison.Ordinal)
            : text;

    /// <summary>Turns bold tags into ANSI bold on / normal intensity.</summary>
    public static string ToAnsi(string text)
    {
        if (!text.Contains('<', StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text);
        sb.Replace(BoldOpen, "\u001b[1m").Replace(BoldClose, "\u001b[22m");
        return sb.ToString();
    }
}
