/*
 * Writes the rows of a balance run as comma-separated text and reads them back. Write and Read
 * share the Header constant and the order of its seven columns, so a change to one must be made in
 * the other. Numbers use the invariant culture in both directions, because a decimal comma would
 * split a field in two. Quoted and Split are the two halves of the quoting rule.
 */
using System.Globalization;
using System.Text;

namespace Kestrow.Tools;

/// <summary>balance.csv: a line per level, bot and seed, with the result, the round time and the kills.</summary>
public static class BalanceCsv
{
    public const string Header = "level,name,bot,seed,result,seconds,kills";

    public static void Write(string path, IEnumerable<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder(Header).Append('\n');
        foreach (var row in rows)
        {
            // Seconds are rounded to two decimals, so 12.345678 comes back from Read as 12.35.
            text.Append(row.Level.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(Quoted(row.Name)).Append(',')
                .Append(row.Bot).Append(',')
                .Append(row.Seed.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(row.Result).Append(',')
                .Append(row.Seconds.ToString("0.00", CultureInfo.InvariantCulture)).Append(',')
                .Append(row.Kills.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        File.WriteAllText(path, text.ToString());
    }

    /// <summary>Reads a file <see cref="Write"/> wrote.</summary>
    public static List<BalanceRow> Read(string path)
    {
        var rows = new List<BalanceRow>();
        var lines = File.ReadAllLines(path);
        // An empty file and one with other columns are both rejected before any row is parsed.
        if (lines.Length == 0 || lines[0] != Header) throw new InvalidDataException($"{path}: line 1: expected the header \"{Header}\"");
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var f = Split(lines[i]);
            // The index counts from 0 and includes the header, so i + 1 is the line number an
            // editor shows.
            if (f.Count != 7) throw new InvalidDataException($"{path}: line {i + 1}: expected 7 fields, found {f.Count}");
            rows.Add(new BalanceRow(int.Parse(f[0], CultureInfo.InvariantCulture), f[1], f[2], int.Parse(f[3], CultureInfo.InvariantCulture), f[4],
                double.Parse(f[5], CultureInfo.InvariantCulture), int.Parse(f[6], CultureInfo.InvariantCulture)));
        }

        return rows;
    }

    /// <summary>
    /// A value with a comma, quote or line break is wrapped in quotes and its own quotes are
    /// doubled: Say "hi" becomes "Say ""hi""".
    /// </summary>
    private static string Quoted(string value) =>
        value.AsSpan().IndexOfAny(",\"\n") < 0 ? value : "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static List<string> Split(string line)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted)
            {
                // The doubled quote must be tested before the closing one. It adds one quote and
                // skips the second, which would otherwise end the quoted part.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { field.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else field.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { fields.Add(field.ToString()); field.Clear(); }
            else field.Append(c);
        }

        // The last field has no comma after it, so it is added here; a line ending in a comma
        // gives an empty last field.
        fields.Add(field.ToString());
        return fields;
    }
}
