/*
 * Checks how text is measured, wrapped, aligned, fitted and turned into a mesh, and how fonts are
 * loaded, all without a window. Label builds a text element in the middle of the canvas; tests
 * then change a property and read the line count, bounds, resolved size or mesh, which must
 * already reflect the change. Bounds are relative to the pivot, so centred text lies around zero.
 * The font tests use UiFont directly and need no label.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class TextTests : UiHost
{
    private readonly Canvas _canvas;

    public TextTests() => _canvas = NewCanvas();

    private Text Label(string value, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Add<Text>(_canvas.Transform, "Label", new Vector2(540, 960), size);
        t.Value = value;
        t.Alignment = alignment;
        t.FontSize = 60;
        return t;
    }

    [Fact]
    public void The_default_font_measures_without_a_window()
    {
        var font = UiFont.Default;
        Assert.Equal("Roboto-Bold", font.Name);
        var one = font.MeasureWidth("M", 60);
        Assert.InRange(one, 30, 70);
        // Width has to be linear both in repeated letters and in font size, here one M doubled in
        // either way.
        Assert.Equal(2 * one, font.MeasureWidth("MM", 60), 3);
        Assert.Equal(2 * one, font.MeasureWidth("M", 120), 3);
        Assert.True(font.MeasureWidth("LEVEL 10", 60) > font.MeasureWidth("LEVEL 1", 60));
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_truncates_lines_that_do_not_fit()
    {
        // The height of 1000 leaves room for the full wrapped text, so the first count can serve
        // as the untruncated reference.
        var t = Label("TAP TO PLAY AGAIN AND AGAIN", new Vector2(300, 1000));
        Assert.True(t.LineCount > 1);
        Assert.True(t.TextBounds.Width <= 300.01f);
        var lines = t.LineCount;

        // Two lines need 120 units and a third would need 180, so 130 cuts the text to two.
        t.RectTransform.SizeDelta = new Vector2(300, 130); // room for two lines of 60
        t.RectTransform.EnsureLayout();
        Assert.Equal(2, t.LineCount);
        Assert.True(lines > 2);

        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(lines, t.LineCount);

        // With no wrapping at the width, the text becomes one line that runs past the 300 units.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, t.LineCount);
        Assert.True(t.TextBounds.Width > 300);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, 1)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.LowerRight, 1, -1)]
    public void Alignment_places_the_text_block_in_the_rectangle(TextAnchor anchor, int sx, int sy)
    {
        var t = Label("+50", new Vector2(800, 400), anchor);
        var b = t.TextBounds;
        Assert.Equal(60f, b.Height, 3);
        // Rounding to whole units lets centred text count as 0 despite small offsets. The edge
        // checks below are skipped for a sign of 0, as centred text touches no edge.
        Assert.Equal(sx, Math.Sign(MathF.Round(b.Center.X)));
        Assert.Equal(sy, Math.Sign(MathF.Round(b.Center.Y)));
        if (sx < 0) Assert.Equal(-400f, b.X, 3);
        if (sx > 0) Assert.Equal(400f, b.XMax, 3);
        if (sy > 0) Assert.Equal(200f, b.YMax, 3);
        if (sy < 0) Assert.Equal(-200f, b.Y, 3);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        var t = Label("LEVEL 100", new Vector2(200, 80));
        // Wrapping is turned off so that only a smaller font can make the text fit the 200 units.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(60f, t.ResolvedFontSize);
        t.BestFit = true;
        t.MinSize = 10;
        Assert.True(t.ResolvedFontSize < 60f);
        Assert.True(t.TextBounds.Width <= 200.01f);
        Assert.True(t.TextBounds.Width > 150f, "it shrinks only as far as needed");
    }

    [Fact]
    public void Bold_thickens_and_widens_and_changing_the_text_rebuilds_only_when_it_differs()
    {
        var t = Label("99%", new Vector2(800, 200));
        var plain = t.PreferredWidth;
        var quads = t.GetMesh().Count;
        t.Bold = true;
        Assert.True(t.PreferredWidth > plain);
        // Despite its name, quads holds a vertex count. Bold text must have exactly twice as many
        // vertices as plain text.
        Assert.Equal(2 * quads, t.GetMesh().Count);

        var mesh = t.GetMesh();
        var first = mesh.Vertices[0];
        t.Value = "99%";
        Assert.Equal(first, t.GetMesh().Vertices[0]);
        // A fourth character adds vertices, so the count must differ from that of the
        // three-character text.
        t.Value = "100%";
        Assert.NotEqual(quads * 2, t.GetMesh().Count);
    }

    [Fact]
    public void A_font_file_that_is_missing_or_not_a_font_is_an_error_naming_the_file()
    {
        var missing = Assert.Throws<FileNotFoundException>(() => UiFont.Load("/nonexistent/Font.ttf"));
        Assert.Contains("/nonexistent/Font.ttf", missing.Message);

        // The random part keeps parallel runs from sharing a file, and the finally block removes
        // it even when an assertion fails.
        var junk = Path.Combine(Path.GetTempPath(), $"kestrow-not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(junk, "definitely not a font");
        try
        {
            var bad = Assert.Throws<InvalidDataException>(() => UiFont.Load(junk));
            Assert.Contains(junk, bad.Message);
        }
        finally
        {
            File.Delete(junk);
        }
    }

    [Fact]
    public void Another_ttf_can_be_loaded_from_a_path()
    {
        const string path = "/usr/share/fonts/truetype/roboto/unhinted/RobotoTTF/Roboto-Regular.ttf";
        // On a machine without this font the test ends here and counts as passed.
        if (!File.Exists(path)) return;
        var regular = UiFont.Load(path);
        Assert.True(regular.MeasureWidth("LEVEL", 60) < UiFont.Default.MeasureWidth("LEVEL", 60));
    }
}
