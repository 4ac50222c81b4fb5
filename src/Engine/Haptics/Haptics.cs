using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Haptics;

/// <summary>
/// The haptics facility. Desktop has no vibration motor: every request is recorded (the last
/// <see cref="MaxRecorded"/>), announced through <see cref="Requested"/>, and in a development
/// build flashed by a small indicator in the bottom-right corner for as long as the vibration
/// would last (at least a fifth of a second, so a 10 ms tick is visible). Nothing is felt.
/// Whether patterns are "supported" is a setting: false by default, as on a phone without a
/// haptic engine, so callers take their plain-vibration path unless a test says otherwise.
/// </summary>
public sealed class Haptics : IEngineService, IFramePhaseHandler
{
    public const int MaxRecorded = 256;
    public const int MaxAmplitude = 255;

    private readonly List<HapticRequest> _requests = new(MaxRecorded);
    private EngineRuntime? _runtime;
    private double _flashUntil = double.NegativeInfinity;
    private float _flashStrength;

    /// <summary>Whether <see cref="PlayPattern"/> is backed by named patterns on this device.</summary>
    public bool PatternsSupported { get; set; }

    /// <summary>The recorded requests, oldest first.</summary>
    public IReadOnlyList<HapticRequest> Requests => _requests;

    /// <summary>Raised on every request, on the main thread.</summary>
    public event Action<HapticRequest>? Requested;

    /// <summary>True while the development indicator would be lit.</summary>
    public bool IndicatorLit => _runtime is { Options.IsDevelopmentBuild: true } && _runtime.Time.Realtime < _flashUntil;

    public static Haptics Current => EngineRuntime.Current.GetService<Haptics>();

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Register(FramePhase.Render, this, OverlayRenderer.HapticsOrder);
    }

    /// <summary>Plays a named pattern. <see cref="HapticPattern.None"/> is recorded and does nothing else.</summary>
    public void PlayPattern(HapticPattern pattern)
    {
        if (!Enum.IsDefined(pattern)) throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Not a haptic pattern.");
        var (ms, amplitude) = pattern switch
        {
            HapticPattern.Selection => (10, 60),
            HapticPattern.LightImpact => (15, 90),
            HapticPattern.MediumImpact => (25, 160),
            HapticPattern.HeavyImpact => (40, 255),
            HapticPattern.Success => (60, 160),
            HapticPattern.Warning => (80, 200),
            HapticPattern.Failure => (120, 255),
            _ => (0, 0),
        };
        Record(new HapticRequest(HapticRequestKind.Pattern, pattern, ms, amplitude, Now, Frame));
    }

    /// <summary>Vibrates for <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1 to 255; larger values are clamped).</summary>
    public void Vibrate(int milliseconds, int amplitude)
    {
        if (milliseconds < 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A vibration lasts at least 0 ms.");
        if (amplitude < 0) throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "An amplitude is at least 0.");
        Record(new HapticRequest(HapticRequestKind.Vibration, HapticPattern.None, milliseconds, Math.Min(amplitude, MaxAmplitude), Now, Frame));
    }

    public void ClearRecord() => _requests.Clear();

    private double Now => _runtime?.Time.Realtime ?? 0;

    private int Frame => _runtime?.Time.FrameCount ?? 0;

    private void Record(HapticRequest request)
    {
        if (_requests.Count == MaxRecorded) _requests.RemoveAt(0);
        _requests.Add(request);
        if (request.DurationMs > 0)
        {
            _flashUntil = Math.Max(_flashUntil, request.Realtime + Math.Max(0.2, request.DurationMs / 1000.0));
            _flashStrength = request.Amplitude / (float)MaxAmplitude;
        }

        Requested?.Invoke(request);
    }

    public void OnFramePhase(FramePhase phase)
    {
        if (!IndicatorLit) return;
        var painter = _runtime!.GetService<OverlayRenderer>().Painter;
        if (painter == null) return;
        var centre = new Vector2(painter.ScreenWidth - 22f, 22f);
        painter.FillCircle(centre, 14f, new Color(0f, 0f, 0f, 0.55f));
        painter.FillCircle(centre, 5f + 7f * _flashStrength, new Color(1f, 0.55f, 0.1f));
    }

    public void Dispose() => _runtime?.Loop.Unregister(FramePhase.Render, this);
}
