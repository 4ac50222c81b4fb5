/*
 * Gives the title card a missing, an unreadable or a hollow font file and checks that one error
 * names the file and that the title still appears. Messages are collected in a memory sink and
 * pixels in a screenshot; both are examined after the host is disposed. The last column of
 * BadFonts separates files refused before Raylib sees them from the one it parses itself.
 */
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Placeholder;

public sealed class TitleCardWindowTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A well-formed font file whose one table is none of the tables a font needs.</summary>
    private static readonly byte[] HollowFont =
    [
        0, 1, 0, 0, 0, 1, 0, 16, 0, 0, 0, 0,
        (byte)'x', (byte)'x', (byte)'x', (byte)'x', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 12,
    ];

    public static TheoryData<byte[]?, string, bool> BadFonts() => new()
    {
        { null, "does not exist", false },
        { "this is not a font"u8.ToArray(), "could not be loaded (the file is not a TrueType or OpenType font)", false },
        // Raylib gets to parse this one: its own warning reaches the run's log as well.
        { HollowFont, "could not be loaded; the title", true },
    };

    [SkippableTheory]
    [MemberData(nameof(BadFonts))]
    public void A_bad_font_is_reported_once_by_name_and_the_title_is_still_drawn(byte[]? content, string problem, bool raylibWarns)
    {
        WindowTestDisplay.Require();
        var font = Path.Combine(_dir, "font.ttf");
        // Null content writes nothing, which leaves the path missing for the "does not exist"
        // case.
        if (content != null) File.WriteAllBytes(font, content);
        var shot = Path.Combine(_dir, "fallback.png");
        var log = new MemoryLogSink();
        var window = new WindowOptions { Width = 320, Height = 240, ClearColor = Color.Black };
        using (var host = WindowHost.TryCreate(new EngineOptions { DataDirectory = _dir, LogToConsole = false }, window, out var error))
        {
            Assert.True(host != null, error);
            // Added before the card receives its font path, so messages about that font reach the
            // sink.
            host.Runtime.LogHub.AddSink(log);
            var card = host.Runtime.GetService<TitleCard>();
            card.Text = "Kestrow";
            card.FontPath = font;
            card.Color = Color.White;

            host.RunFrames(3);
            host.RequestScreenshot(shot);
            host.RunFrame();

            Assert.False(card.IsFontLoaded);
            Assert.True(host.LastScreenshot!.Value.Succeeded, host.LastScreenshot.Value.Error);
        }

        // Four frames were drawn with the bad font, so a report repeated per frame would fail
        // here.
        var error1 = Assert.Single(log.Errors);
        Assert.Contains($"The font '{font}' {problem}", error1.Message, StringComparison.Ordinal);
        // Equality checks both directions: the warning must appear for the hollow font and must be
        // absent for the others.
        Assert.Equal(raylibWarns, log.Warnings.Any(w => w.Message.StartsWith("raylib: FONT:", StringComparison.Ordinal)));
        var png = PngImage.Load(shot);
        var white = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
                if (png.IsNear(x, y, Color.White, 40)) white++;
        // The background is cleared to black, so near-white pixels can be counted as the title's.
        Assert.True(white > 100, $"only {white} pixels of the title were drawn");
    }
}
