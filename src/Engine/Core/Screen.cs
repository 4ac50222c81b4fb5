namespace Engine;

/// <summary>The drawing surface: size in pixels, dots per inch and the safe area.</summary>
public sealed class ScreenState
{
    public int Width { get; internal set; } = 540;
    public int Height { get; internal set; } = 960;
    public float Dpi { get; internal set; } = 96f;

    /// <summary>Simulates a phone's notch and home bar (desktop has none).</summary>
    public bool SimulatePhoneInsets { get; set; }

    /// <summary>The part of the screen free of notches and bars, y measured from the bottom.</summary>
    public Rect SafeArea
    {
        get
        {
            if (!SimulatePhoneInsets) return new Rect(0, 0, Width, Height);
            var top = Height * 0.045f;
            var bottom = Height * 0.035f;
            return new Rect(0, bottom, Width, Height - top - bottom);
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

/// <summary>Static access to the running application's <see cref="ScreenState"/>.</summary>
public static class Screen
{
    private static ScreenState S => EngineRuntime.Current.Screen;

    public static int Width => S.Width;

    public static int Height => S.Height;

    public static float Dpi => S.Dpi;

    public static Rect SafeArea => S.SafeArea;
}
