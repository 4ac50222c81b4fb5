using System.Globalization;

namespace Kestrow.Benchmarks;

/// <summary>
/// GAME_AB=NAME: a windowed row alternates stretches of frames between the old way (A) and the
/// new way (B) of one part of the frame, in the same window, on the same fight, so a loaded
/// machine's drift falls on both alike; prints each side's median and 90th-percentile frame.
/// NAME is one of <see cref="Names"/>.
/// </summary>
internal sealed class AbTrial
{
    private const int Stretch = 30;
    private const int Settle = 3;

    public static readonly string[] Names = ["glow-mask", "scale=A/B (two render scales, such as scale=0.5/0.6)"];

    private readonly string _name;
    private readonly Action<bool> _set;
    private readonly List<double> _a = [];
    private readonly List<double> _b = [];
    private int _frame;
    private bool _onB;

    private AbTrial(string name, Action<bool> set)
    {
        _name = name;
        _set = set;
        _set(false);
    }

    public static AbTrial? StartIfAsked(RenderService render)
    {
        var name = Environment.GetEnvironmentVariable("GAME_AB");
        if (string.IsNullOrEmpty(name)) return null;
        Action<bool> set = name switch
        {
            "glow-mask" => SetGlowMask,
            _ when name.StartsWith("scale=", StringComparison.Ordinal) && name["scale=".Length..].Split('/') is [var a, var b] =>
                on => render.Settings.RenderScale = float.Parse(on ? b : a, CultureInfo.InvariantCulture),
            _ => throw new ArgumentException($"GAME_AB: unknown trial '{name}' ({string.Join(", ", Names)})"),
        };
        return new AbTrial(name, set);
    }

    /// <summary>Counts a frame of <paramref name="ms"/> to the side it ran on, switching sides every stretch.</summary>
    public void OnFrame(double ms)
    {
        var inStretch = _frame % Stretch;
        if (inStretch >= Settle) (_onB ? _b : _a).Add(ms);
        _frame++;
        if (_frame % Stretch != 0) return;
        _onB = !_onB;
        _set(_onB);
    }

    public void Print(string size, string row)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"#   {size} {row} A/B {_name}: A median {Quantile(_a, 0.5):0.00} ms, 90th {Quantile(_a, 0.9):0.00} ({_a.Count} frames); B median {Quantile(_b, 0.5):0.00} ms, 90th {Quantile(_b, 0.9):0.00} ({_b.Count} frames); load average {GameSuite.LoadAverage()}"));
    }

    private static double Quantile(List<double> times, double q)
    {
        if (times.Count == 0) return 0;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    /// <summary>A: the glow mask at the screen's size; B: at half of it.</summary>
    private static void SetGlowMask(bool b)
    {
        foreach (var g in Scenes.FindObjectsOfType<Kestrow.Components.GlowPrePass>())
        {
            g.MaskDownscaleFactor = b ? 1 : 0;
            g.SceneObject.SetActive(false);
            g.SceneObject.SetActive(true);
        }
    }
}
