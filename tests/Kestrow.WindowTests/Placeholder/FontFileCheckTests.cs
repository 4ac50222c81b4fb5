/*
 * Feeds the font check byte arrays broken in different ways and expects each to be refused with
 * its own reason, then expects the shipped fonts to pass and to have their licence texts beside
 * them. Several broken cases are cut from a shipped font, so they need that file in the assets
 * folder.
 */
namespace Kestrow.WindowTests.Placeholder;

/// <summary>The check that keeps damaged font files away from Raylib's parser (no display needed).</summary>
public sealed class FontFileCheckTests
{
    private static string Shipped(string file) => Path.Combine(GameInfo.AssetsDirectory, "fonts", file);

    public static TheoryData<string, byte[], string> Damaged()
    {
        var roboto = File.ReadAllBytes(Shipped("Roboto-Bold.ttf"));
        // The slice is a copy, so the full font stays intact. Bytes 4 and 5 hold the table count;
        // zeroing them leaves a header that announces no tables.
        var noTables = roboto[..12];
        noTables[4] = 0;
        noTables[5] = 0;
        // Forty bytes keep the 12-byte header and less than two 16-byte directory records, while
        // half the file keeps the directory but loses table data.
        return new()
        {
            { "empty", [], "too short" },
            { "text", "this is not a font"u8.ToArray(), "not a TrueType or OpenType font" },
            { "png", [137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13], "not a TrueType or OpenType font" },
            { "directory cut off", roboto[..40], "table directory is damaged" },
            { "no tables", noTables, "table directory is damaged" },
            { "tables cut off", roboto[..(roboto.Length / 2)], "truncated" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_the_reason(string name, byte[] data, string problem)
    {
        Assert.False(FontFileCheck.TryValidate(data, out var why), name);
        Assert.Contains(problem, why, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Roboto-Bold.ttf", "Roboto-LICENSE.txt", "Apache License")]
    [InlineData("BebasNeue-Regular.otf", "BebasNeue-OFL.txt", "SIL OPEN FONT LICENSE Version 1.1")]
    public void The_shipped_fonts_pass_and_ship_with_their_licence(string file, string licence, string licenceTitle)
    {
        Assert.True(FontFileCheck.TryValidate(Shipped(file), out var why), why);
        Assert.Contains(licenceTitle, File.ReadAllText(Shipped(licence)), StringComparison.Ordinal);
    }
}
