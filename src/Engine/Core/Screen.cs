namespace Engine.Core;

/// <summary>The drawing surface: size in pixels, dots per inch and the safe area.</summary>
public sealed class ScreenState
{
    public int Width { get; internal set; } = 540;
    public int Height { get; internal set; } = 960;
    public float Dpi { get; internal set; } = 96f;

    /// <summary>
    /// Simulates a phone's notch and home bar (desktop has none): the same as setting
    /// <see cref="Insets"/> to <see cref="ScreenInsets.Phone"/>.
    /// </summary>
    public bool SimulatePhoneInsets
    {
        get => Insets == ScreenInsets.Phone;
        set => Insets = value ? ScreenInsets.Phone : ScreenInsets.None;
    }

    /// <summary>The simulated notch, home bar and side cut-outs that the safe area leaves out (none by default).</summary>
    public ScreenInsets Insets { get; set; } = ScreenInsets.None;

    /// <summary>The part of the screen free of notches and bars, y measured from the bottom.</summary>
    public Rect SafeArea
    {
        get
        {
            var (top, bottom, left, right) = Insets.InPixels(Width, Height);
            // Insets larger than the screen leave an empty area at their meeting point, never a negative one.
            var width = MathF.Max(0f, Width - left - right);
            var height = MathF.Max(0f, Height - top - bottom);
            return new Rect(MathF.Min(left, Width), MathF.Min(bottom, Height), width, height);
        }
    }

    /// <summary>Sets the size (hosts call this when the window is created or resized).</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A screen has a positive size.");
        Width = width;
        Height = height;
    }

    public void SetDpi(float dpi) => Dpi = dpi > 0 ? dpi : 96f;
}

/// <summary>
/// How far a phone's notch (top), home bar (bottom) and side cut-outs reach into the screen:
/// pixels, or fractions of the screen's height (top, bottom) and width (left, right) when
/// <see cref="Relative"/>, so a profile keeps its proportions when the window is resized.
/// </summary>
public readonly record struct ScreenInsets(float Top, float Bottom, float Left, float Right, bool Relative = false)
{
    public static readonly ScreenInsets None = default;

    /// <summary>A notch of 4.5 % of the height and a home bar of 3.5 %.</summary>
    public static readonly ScreenInsets Phone = new(0.045f, 0.035f, 0f, 0f, Relative: true);

    /// <summary>The insets in pixels for a screen of this size.</summary>
    public (float Top, float Bottom, float Left, float Right) InPixels(int width, int height) =>
        Relative ? (Top * height, Bottom * height, Left * width, Right * width) : (Top, Bottom, Left, Right);
}

/// <summary>Static access to the running application's <see cref="ScreenState"/>.</summary>
public static class Screen
{
    private static ScreenState S => EngineRuntime.Current.Screen;

    public static int Width => S.Width;

    public static int Height => S.Height;

    public static float Dpi => S.Dpi;

    public static Rect SafeArea => S.SafeArea;
}
