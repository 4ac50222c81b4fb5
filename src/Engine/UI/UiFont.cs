using System.Numerics;
using Engine.Core;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// A TrueType font rasterised once into a glyph atlas at <see cref="BaseSize"/> pixels and
/// scaled to each text's size. Glyph metrics are read without a window, so text measures and
/// lays out in headless runs; the atlas texture is uploaded when a window draws. The engine
/// ships Roboto Bold as <see cref="Default"/> (Apache-2.0, licence text next to the file).
/// </summary>
public sealed class UiFont
{
    /// <summary>Atlas size in pixels: large enough for big headings to stay crisp when scaled down.</summary>
    public const int DefaultBaseSize = 96;

    private static UiFont? _default;
    private readonly byte[] _data;
    private readonly Dictionary<int, GlyphMetrics> _glyphs = [];
    private readonly GlyphMetrics[] _ascii = new GlyphMetrics[256];
    private readonly bool[] _hasAscii = new bool[256];
    private readonly FontTexture _texture;
    private readonly Raylib_cs.Image _atlas;
    private const int GlyphPadding = 4;

    private UiFont(string name, byte[] data, int baseSize)
    {
        Name = name;
        _data = data;
        BaseSize = baseSize;
        if (!FontFileCheck.TryValidate(data, out var problem))
            throw new InvalidDataException($"Font '{name}' could not be read as a TrueType or OpenType font: {problem}.");
        Padding = GlyphPadding;
        _atlas = RasteriseOnCpu();
        _texture = new FontTexture(this);
    }

    /// <summary>Roboto Bold, embedded in the engine.</summary>
    public static UiFont Default => _default ??= FromResource("Roboto-Bold.ttf");

    public string Name { get; }

    /// <summary>Pixel size the atlas was rasterised at.</summary>
    public int BaseSize { get; }

    internal int Padding { get; }

    internal UiTexture Texture => _texture;

    /// <summary>Loads a TTF (or OTF) file; the error names the path when it cannot be read.</summary>
    public static UiFont Load(string path, int baseSize = DefaultBaseSize)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file '{path}' does not exist.", path);
        try
        {
            return new UiFont(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), baseSize);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Font file '{path}': {e.Message}", e);
        }
    }

    /// <summary>Width of a single line of <paramref name="text"/> at <paramref name="size"/> (canvas units).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var scale = size / BaseSize;
        var w = 0f;
        foreach (var ch in text) w += GetGlyph(ch).Advance * scale;
        return w;
    }

    internal GlyphMetrics GetGlyph(int codepoint)
    {
        if ((uint)codepoint < 256 && _hasAscii[codepoint]) return _ascii[codepoint];
        if (_glyphs.TryGetValue(codepoint, out var m)) return m;
        return _hasAscii['?'] ? _ascii['?'] : default;
    }

    /// <summary>
    /// Rasterises the glyphs and packs the atlas in main memory only. Raylib's one-call font
    /// loader also uploads a texture whenever a GL context was ever created, which crashes once
    /// that window has closed; the atlas is uploaded by <see cref="FontTexture"/> per window instead.
    /// </summary>
    private unsafe Raylib_cs.Image RasteriseOnCpu()
    {
        var codepoints = Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = _data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, _data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"Font '{Name}' could not be read as a TrueType or OpenType font.");

        Rectangle* recs = null;
        try
        {
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var r = recs[i];
                var m = new GlyphMetrics(new Rect(r.X, r.Y, r.Width, r.Height), g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : r.Width);
                _glyphs[g.Value] = m;
                if ((uint)g.Value < 256)
                {
                    _ascii[g.Value] = m;
                    _hasAscii[g.Value] = true;
                }
            }

            return atlas;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
        }
    }

    private static UiFont FromResource(string file)
    {
        var asm = typeof(UiFont).Assembly;
        var name = "Engine.UI.Resources." + file;
        using var stream = asm.GetManifestResourceStream(name)
                           ?? throw new InvalidOperationException($"The engine font resource '{name}' is missing from {asm.GetName().Name}.");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return new UiFont(Path.GetFileNameWithoutExtension(file), ms.ToArray(), DefaultBaseSize);
    }

    /// <summary>
    /// This font as raylib's own font, for the overlays and the title card that draw with raylib's
    /// text functions: the same atlas (uploaded for the run's canvases) and the same metrics, so
    /// the engine has one font pipeline. Default (no glyphs) without a window.
    /// </summary>
    internal unsafe Font AsRaylibFont(UiRenderer renderer)
    {
        var id = _texture.GetId(renderer);
        if (id == 0) return default;
        if (_raylibGlyphs == null)
        {
            var count = _glyphs.Count;
            _raylibGlyphs = (GlyphInfo*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(GlyphInfo));
            _raylibRecs = (Rectangle*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(Rectangle));
            var i = 0;
            foreach (var (codepoint, m) in _glyphs)
            {
                _raylibGlyphs[i] = new GlyphInfo { Value = codepoint, OffsetX = (int)m.OffsetX, OffsetY = (int)m.OffsetY, AdvanceX = (int)m.Advance };
                _raylibRecs[i] = new Rectangle(m.Atlas.X, m.Atlas.Y, m.Atlas.Width, m.Atlas.Height);
                i++;
            }
        }

        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = _glyphs.Count,
            GlyphPadding = Padding,
            Texture = _texture.Gpu,
            Recs = _raylibRecs,
            Glyphs = _raylibGlyphs,
        };
    }

    // Made once per font and kept for the life of the process (a few kilobytes): raylib reads
    // them on every draw, and fonts are never unloaded.
    private unsafe GlyphInfo* _raylibGlyphs;
    private unsafe Rectangle* _raylibRecs;

    /// <summary>Latin-1 plus the punctuation a game's texts use (ellipsis, dashes, quotes, bullet, euro).</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }

    private sealed class FontTexture(UiFont font) : UiTexture
    {
        private EngineRuntime? _uploadedIn;
        private Raylib_cs.Texture2D _gpu;

        public override Vector2 UvScale => _gpu.Id == 0 ? Vector2.Zero : new Vector2(1f / _gpu.Width, 1f / _gpu.Height);

        public Raylib_cs.Texture2D Gpu => _gpu;

        public override uint GetId(UiRenderer renderer)
        {
            var run = renderer.Runtime;
            if (_uploadedIn == run && _gpu.Id != 0) return _gpu.Id;
            if (!run.HasGraphics) return 0;
            _gpu = Raylib.LoadTextureFromImage(font._atlas);
            Raylib.GenTextureMipmaps(ref _gpu);
            Raylib.SetTextureFilter(_gpu, TextureFilter.Trilinear);
            _uploadedIn = run;
            renderer.Track(this);
            return _gpu.Id;
        }

        public override void Release()
        {
            if (_gpu.Id != 0 && _uploadedIn?.HasGraphics == true) Raylib.UnloadTexture(_gpu);
            _gpu = default;
            _uploadedIn = null;
        }
    }
}

/// <summary>One glyph: its atlas rectangle (pixels, top-left origin), drawing offsets and advance at the base size.</summary>
internal readonly record struct GlyphMetrics(Rect Atlas, float OffsetX, float OffsetY, float Advance);
