using System.Numerics;
using Raylib_cs;

namespace Engine;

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
    private readonly string _fileType;
    private readonly Dictionary<int, GlyphMetrics> _glyphs = [];
    private readonly GlyphMetrics[] _ascii = new GlyphMetrics[256];
    private readonly bool[] _hasAscii = new bool[256];
    private readonly FontTexture _texture;

    private UiFont(string name, byte[] data, string fileType, int baseSize)
    {
        Name = name;
        _data = data;
        _fileType = fileType;
        BaseSize = baseSize;
        var font = LoadRaylibFont();
        if (font.GlyphCount <= 0 || font.BaseSize <= 0)
            throw new InvalidDataException($"Font '{name}' could not be read as a TrueType or OpenType font.");
        try
        {
            Padding = font.GlyphPadding;
            unsafe
            {
                for (var i = 0; i < font.GlyphCount; i++)
                {
                    var g = font.Glyphs[i];
                    var r = font.Recs[i];
                    var m = new GlyphMetrics(new Rect(r.X, r.Y, r.Width, r.Height), g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : r.Width);
                    _glyphs[g.Value] = m;
                    if ((uint)g.Value < 256)
                    {
                        _ascii[g.Value] = m;
                        _hasAscii[g.Value] = true;
                    }
                }
            }
        }
        finally
        {
            UnloadCpuOnly(font);
        }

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
        var ext = Path.GetExtension(path).ToLowerInvariant();
        try
        {
            return new UiFont(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), ext == ".otf" ? ".otf" : ".ttf", baseSize);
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

    internal Font LoadRaylibFont()
    {
        var codepoints = Codepoints;

        // Raylib reports every font load at info level; the engine's log says what matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.LoadFontFromMemory(_fileType, _data, BaseSize, codepoints, codepoints.Length);
    }

    private static unsafe void UnloadCpuOnly(Font font)
    {
        // The texture (if one was made) belongs to the window that existed then; without a
        // window its id is 0 and only the glyph data is freed.
        if (font.Texture.Id != 0) Raylib.UnloadTexture(font.Texture);
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }

    internal static unsafe void Unload(Font font) => UnloadCpuOnly(font);

    private static UiFont FromResource(string file)
    {
        var asm = typeof(UiFont).Assembly;
        var name = "Engine.UI.Resources." + file;
        using var stream = asm.GetManifestResourceStream(name)
                           ?? throw new InvalidOperationException($"The engine font resource '{name}' is missing from {asm.GetName().Name}.");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return new UiFont(Path.GetFileNameWithoutExtension(file), ms.ToArray(), ".ttf", DefaultBaseSize);
    }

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
        private Font _gpuFont;

        public override Vector2 UvScale => _gpuFont.Texture.Id == 0 ? Vector2.Zero : new Vector2(1f / _gpuFont.Texture.Width, 1f / _gpuFont.Texture.Height);

        public override uint GetId(UiRenderer renderer)
        {
            var run = renderer.Runtime;
            if (_uploadedIn == run && _gpuFont.Texture.Id != 0) return _gpuFont.Texture.Id;
            if (!run.HasGraphics) return 0;
            _gpuFont = font.LoadRaylibFont();
            Raylib.GenTextureMipmaps(ref _gpuFont.Texture);
            Raylib.SetTextureFilter(_gpuFont.Texture, TextureFilter.Trilinear);
            _uploadedIn = run;
            renderer.Track(this);
            return _gpuFont.Texture.Id;
        }

        public override void Release()
        {
            if (_gpuFont.GlyphCount > 0 && _uploadedIn?.HasGraphics == true) Unload(_gpuFont);
            _gpuFont = default;
            _uploadedIn = null;
        }
    }
}

/// <summary>One glyph: its atlas rectangle (pixels, top-left origin), drawing offsets and advance at the base size.</summary>
internal readonly record struct GlyphMetrics(Rect Atlas, float OffsetX, float OffsetY, float Advance);
