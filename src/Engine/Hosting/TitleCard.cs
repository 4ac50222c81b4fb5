using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Hosting;

/// <summary>
/// Draws one line of text, centred on the screen, in a TTF font: the title shown while no
/// game scene draws anything. It is a render-phase service, so headless runs keep it as data
/// and never touch the GPU. The font goes through the canvases' pipeline (<see cref="UiFont"/>:
/// one rasteriser, one atlas upload per window, released with the window), loaded on the first
/// rendered frame; without a font file, or with a bad one, it is the engine's own font.
/// </summary>
public sealed class TitleCard : IEngineService, IFramePhaseHandler
{
    /// <summary>Pixel size the font's glyphs are rasterised at; other sizes are scaled (mipmapped) from it.</summary>
    public const int GlyphSize = 160;

    /// <summary>Render order: after cameras and canvases, so the title is on top.</summary>
    public const int RenderOrder = 1000;

    private EngineRuntime? _runtime;
    private byte[] _utf8 = [0];
    private string _text = "";
    private UiFont? _uiFont;
    private bool _fontLoaded;
    private bool _ownsFont;

    /// <summary>The line drawn; empty draws nothing.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            // Encoded once: drawing from a cached buffer keeps the frame free of allocations.
            _utf8 = Encoding.UTF8.GetBytes(_text + "\0");
        }
    }

    /// <summary>The TTF or OTF file to draw with; the engine's font (<see cref="UiFont.Default"/>) if null or unreadable (logged once).</summary>
    public string? FontPath { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of the text as a fraction of the screen height, shrunk to keep it within 90 % of the width.</summary>
    public float HeightFraction { get; set; } = 0.12f;

    /// <summary>True once a font file has been loaded for drawing (false in headless runs).</summary>
    public bool IsFontLoaded => _fontLoaded && _ownsFont;

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Register(FramePhase.Render, this, RenderOrder);
    }

    public void OnFramePhase(FramePhase phase)
    {
        var runtime = _runtime;
        if (runtime == null || !runtime.HasGraphics || _text.Length == 0) return;
        if (!_fontLoaded) LoadFont(runtime);
        Draw(runtime.Screen);
    }

    private unsafe void Draw(ScreenState screen)
    {
        var font = (_uiFont ?? UiFont.Default).AsRaylibFont(_runtime!.GetService<CanvasSystem>().Renderer);
        if (font.Texture.Id == 0) return;
        fixed (byte* p = _utf8)
        {
            var text = (sbyte*)p;
            var size = MathF.Max(1f, screen.Height * HeightFraction);
            var spacing = size * 0.02f;
            var measured = Raylib.MeasureTextEx(font, text, size, spacing);
            var maxWidth = screen.Width * 0.9f;
            if (measured.X > maxWidth && measured.X > 0f)
            {
                var k = maxWidth / measured.X;
                size *= k;
                spacing *= k;
                measured *= k;
            }

            // Raylib draws from the top-left corner of the text box, y down.
            var position = new Vector2((screen.Width - measured.X) * 0.5f, (screen.Height - measured.Y) * 0.5f);
            var (r, g, b, a) = Color.ToBytes();
            Raylib.DrawTextEx(font, text, position, size, spacing, new Raylib_cs.Color(r, g, b, a));
        }
    }

    private void LoadFont(EngineRuntime runtime)
    {
        _fontLoaded = true;
        var path = FontPath;
        if (path == null) return;
        if (!File.Exists(path))
        {
            runtime.LogHub.Error($"The font '{path}' does not exist; the title uses the engine's font.", this);
            return;
        }

        if (!FontFileCheck.TryValidate(path, out var problem))
        {
            runtime.LogHub.Error($"The font '{path}' could not be loaded ({problem}); the title uses the engine's font.", this);
            return;
        }

        try
        {
            _uiFont = UiFont.Load(path, GlyphSize);
            _ownsFont = true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            runtime.LogHub.Error($"The font '{path}' could not be loaded; the title uses the engine's font.", this);
        }
    }

    public void Dispose()
    {
        if (_runtime == null) return;
        _runtime.Loop.Unregister(FramePhase.Render, this);
        // The atlas texture belongs to the canvases' renderer, which releases it with the window.
        _uiFont = null;
        _ownsFont = false;
        _fontLoaded = false;
        _runtime = null;
    }

    public override string ToString() => $"TitleCard '{_text}'";
}
