using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or inside a word too long for a line) to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle's sides.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Only whole lines that fit the height are drawn.</summary>
    Truncate,

    /// <summary>Lines run past the top and bottom.</summary>
    Overflow,
}

/// <summary>
/// A text label: a TTF font (Roboto Bold unless another is given), a size in canvas units, a
/// colour, alignment, wrapping and overflow. <see cref="Bold"/> thickens glyphs further (useful
/// with regular-weight fonts). <see cref="BestFit"/> shrinks the size (down to
/// <see cref="MinSize"/>) until the text fits. Layout and measuring work without a window.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private string _text = "";
    private UiFont? _font;
    private float _fontSize = 48f;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private bool _bold;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private float _minSize = 10f;

    public string Value
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    public UiFont Font
    {
        get => _font ?? UiFont.Default;
        set => Set(ref _font, value);
    }

    /// <summary>Size in canvas units (the height of a line box).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, MathF.Max(1f, value));
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontal;
        set => Set(ref _horizontal, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _vertical;
        set => Set(ref _vertical, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, MathF.Max(0.1f, value));
    }

    public bool BestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public float MinSize
    {
        get => _minSize;
        set => Set(ref _minSize, MathF.Max(1f, value));
    }

    /// <summary>The size actually used after best fit (equal to <see cref="FontSize"/> without it).</summary>
    public float ResolvedFontSize
    {
        get
        {
            Layout();
            return _layout.Size;
        }
    }

    /// <summary>Lines after wrapping, for the current rectangle.</summary>
    public int LineCount
    {
        get
        {
            Layout();
            return _layout.VisibleLines;
        }
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth => TextLayout.PreferredWidth(_text, Font, _fontSize, _bold);

    /// <summary>Height of the text when wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout();
            return _layout.TotalLines * _layout.LineHeight;
        }
    }

    /// <summary>The local rectangle covered by the laid-out glyph boxes (empty for no text).</summary>
    public Rect TextBounds
    {
        get
        {
            Layout();
            return _layout.Bounds;
        }
    }

    internal override UiTexture? MainTexture => Font.Texture;

    protected override void PopulateMesh(UiMesh mesh, Rect rect)
    {
        _layout.Build(_text, Font, _fontSize, _bestFit ? _minSize : _fontSize, _lineSpacing, rect, _alignment, _horizontal, _vertical, _bold);
        _layout.Emit(mesh, Font, _bold);
    }

    private void Layout() => GetMesh();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetGeometryDirty();
    }
}

/// <summary>Line breaking and glyph placement for <see cref="Text"/>; reuses its buffers.</summary>
internal sealed class TextLayout
{
    private readonly List<(int Start, int Length, float Width)> _lines = [];
    private string _text = "";

    public float Size { get; private set; }
    public float LineHeight { get; private set; }
    public int TotalLines => _lines.Count;
    public int VisibleLines { get; private set; }
    public Rect Bounds { get; private set; }

    private float _originY;
    private Rect _rect;
    private TextAnchor _alignment;

    public static float BoldExtra(float size, bool bold) => bold ? size * 0.035f : 0f;

    public static float PreferredWidth(string text, UiFont font, float size, bool bold)
    {
        var best = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            best = MathF.Max(best, font.MeasureWidth(text.AsSpan(start, i - start), size));
            start = i + 1;
        }

        return best + BoldExtra(size, bold);
    }

    public void Build(string text, UiFont font, float size, float minSize, float spacing, Rect rect, TextAnchor alignment, HorizontalWrapMode h, VerticalWrapMode v, bool bold)
    {
        _text = text;
        _rect = rect;
        _alignment = alignment;

        // Best fit: step the size down until every line fits (the plain size when minSize == size).
        var s = size;
        while (true)
        {
            BreakLines(font, s, rect.Width, h, bold);
            var fits = _lines.Count * s * spacing <= rect.Height + 0.01f && (h == HorizontalWrapMode.Wrap || MaxWidth() <= rect.Width + 0.01f);
            if (fits || s <= minSize) break;
            s = MathF.Max(minSize, s - MathF.Max(1f, s * 0.05f));
        }

        Size = s;
        LineHeight = s * spacing;
        VisibleLines = v == VerticalWrapMode.Truncate ? Math.Min(_lines.Count, (int)MathF.Floor((rect.Height + 0.01f) / LineHeight)) : _lines.Count;
        var blockHeight = VisibleLines * LineHeight;
        var vAlign = (int)alignment / 3;
        _originY = vAlign switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };

        var minX = float.MaxValue;
        var maxX = float.MinValue;
        for (var i = 0; i < VisibleLines; i++)
        {
            var x = LineX(i);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + _lines[i].Width);
        }

        Bounds = VisibleLines == 0 ? default : new Rect(minX, _originY - blockHeight, maxX - minX, blockHeight);
    }

    private float MaxWidth()
    {
        var m = 0f;
        foreach (var l in _lines) m = MathF.Max(m, l.Width);
        return m;
    }

    private float LineX(int line)
    {
        var w = _lines[line].Width;
        return ((int)_alignment % 3) switch
        {
            0 => _rect.X,
            1 => _rect.X + (_rect.Width - w) * 0.5f,
            _ => _rect.XMax - w,
        };
    }

    private void BreakLines(UiFont font, float size, float maxWidth, HorizontalWrapMode mode, bool bold)
    {
        _lines.Clear();
        var scale = size / font.BaseSize;
        var extra = BoldExtra(size, bold);
        var text = _text;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                _lines.Add((lineStart, i - lineStart, width + extra));
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var adv = font.GetGlyph(ch).Advance * scale;
            if (mode == HorizontalWrapMode.Wrap && width + adv + extra > maxWidth && i > lineStart && ch != ' ')
            {
                if (lastSpace > lineStart)
                {
                    // Break at the last space: the space itself is dropped.
                    _lines.Add((lineStart, lastSpace - lineStart, widthAtSpace + extra));
                    width -= widthAtSpace + font.GetGlyph(' ').Advance * scale;
                    lineStart = lastSpace + 1;
                }
                else
                {
                    // A word longer than the line breaks inside.
                    _lines.Add((lineStart, i - lineStart, width + extra));
                    lineStart = i;
                    width = 0f;
                }

                lastSpace = -1;
            }

            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }

            width += adv;
        }

        _lines.Add((lineStart, text.Length - lineStart, width + extra));
    }

    public void Emit(UiMesh mesh, UiFont font, bool bold)
    {
        var scale = Size / font.BaseSize;
        var pad = font.Padding;
        var extra = BoldExtra(Size, bold);
        for (var li = 0; li < VisibleLines; li++)
        {
            var (start, length, _) = _lines[li];
            var pen = LineX(li);
            var top = _originY - li * LineHeight;
            for (var i = start; i < start + length; i++)
            {
                var g = font.GetGlyph(_text[i]);
                if (_text[i] != ' ' && g.Atlas.Width > 0)
                {
                    var left = pen + (g.OffsetX - pad) * scale;
                    var gTop = top - (g.OffsetY - pad) * scale;
                    var w = (g.Atlas.Width + 2 * pad) * scale;
                    var hgt = (g.Atlas.Height + 2 * pad) * scale;
                    var uvMin = new Vector2(g.Atlas.X - pad, g.Atlas.Y + g.Atlas.Height + pad);
                    var uvMax = new Vector2(g.Atlas.X + g.Atlas.Width + pad, g.Atlas.Y - pad);
                    mesh.Quad(new Vector2(left, gTop - hgt), new Vector2(left + w, gTop), uvMin, uvMax, Color.White);
                    if (extra > 0) mesh.Quad(new Vector2(left + extra, gTop - hgt), new Vector2(left + extra + w, gTop), uvMin, uvMax, Color.White);
                }

                pen += g.Advance * scale;
            }
        }
    }
}
