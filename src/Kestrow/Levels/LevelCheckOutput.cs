using System.Globalization;
using System.Text;

namespace Kestrow.Levels;

/// <summary>
/// Makes the checker's lines safe to print: a level file is anyone's text, so control characters
/// are escaped (a line break or an escape sequence in a key must not forge a line or recolour the
/// terminal) and long values are cut.
/// </summary>
public static class LevelCheckOutput
{
    /// <summary>Longest value quoted from a file, in characters.</summary>
    public const int MaxValueLength = 80;

    /// <summary>Longest line printed, in characters.</summary>
    public const int MaxLineLength = 600;

    /// <summary>Problems printed for one file; the rest are counted in one more line.</summary>
    public const int MaxProblemsPerFile = 50;

    /// <summary><paramref name="value"/> cut to <see cref="MaxValueLength"/> characters, marked with "…".</summary>
    public static string Cut(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.Length <= MaxValueLength ? value : string.Concat(value.AsSpan(0, MaxValueLength), "…");
    }

    /// <summary>One printable line: control characters as \n, \t or \uXXXX, cut to <see cref="MaxLineLength"/>.</summary>
    public static string Line(string problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        var text = new StringBuilder(Math.Min(problem.Length, MaxLineLength) + 8);
        foreach (var c in problem)
        {
            if (text.Length >= MaxLineLength)
            {
                text.Append('…');
                break;
            }

            switch (c)
            {
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else text.Append(c);
                    break;
            }
        }

        return text.ToString();
    }
}
