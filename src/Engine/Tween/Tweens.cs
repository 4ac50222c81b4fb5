using System.Numerics;
using Engine.Core;

namespace Engine.Tween;

/// <summary>
/// Starts tweens on the current run. Every call takes a duration in seconds, an ease
/// (<see cref="Easing.Default"/>, out-quad, unless given), a clock (game time unless given:
/// pass <see cref="TimeClock.Unscaled"/> for screens that animate while the game is paused),
/// an optional start delay and a cancellation token. The start value is the current one.
/// </summary>
public static class Tweens
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Engine.Core.Color, Engine.Core.Color, float, Engine.Core.Color> LerpColor = static (a, b, t) => Engine.Core.Color.LerpUnclamped(a, b, t);

    private static TweenRunner Runner => EngineRuntime.Current.GetService<TweenRunner>();

    public static ValueTween<float> Float(float from, float to, float duration, Action<float> setter, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default, object? owner = null) =>
        Runner.Add(new ValueTween<float>(from, to, LerpFloat, setter), duration, ease, clock, delay, owner, ct);

    public static ValueTween<Vector2> Vector2(Vector2 from, Vector2 to, float duration, Action<Vector2> setter, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default, object? owner = null) =>
        Runner.Add(new ValueTween<Vector2>(from, to, LerpVector2, setter), duration, ease, clock, delay, owner, ct);

    public static ValueTween<Vector3> Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default, object? owner = null) =>
        Runner.Add(new ValueTween<Vector3>(from, to, LerpVector3, setter), duration, ease, clock, delay, owner, ct);

    public static ValueTween<Color> Color(Color from, Color to, float duration, Action<Color> setter, Ease ease = Easing.Default,
        TimeClock clock = TimeClock.Scaled, float delay = 0f, CancellationToken ct = default, object? owner = null) =>
        Runner.Add(new ValueTween<Color>(from, to, LerpColor, setter), duration, ease, clock, delay, owner, ct);
}
