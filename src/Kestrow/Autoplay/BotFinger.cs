using System.Numerics;

namespace Kestrow.Autoplay;

/// <summary>
/// The bot's one finger on the input simulator: press, glide towards a point at a bounded speed,
/// lift, and taps. Every change goes through the simulator, so the game sees the same pointer
/// events a mouse would make; a change made in one frame reaches the game at the next frame's input.
/// </summary>
internal sealed class BotFinger(InputSimulator input)
{
    public bool IsDown { get; private set; }

    public Vector2 Position => input.PointerPosition;

    public void Press(Vector2 at)
    {
        input.PointerDown(at);
        IsDown = true;
    }

    /// <summary>Moves the finger towards <paramref name="target"/> by at most <paramref name="maxStep"/> pixels.</summary>
    public void MoveTowards(Vector2 target, float maxStep)
    {
        var offset = target - input.PointerPosition;
        var length = offset.Length();
        var next = length <= maxStep || length == 0f ? target : input.PointerPosition + (offset / length * maxStep);
        input.MovePointer(next);
    }

    public void MoveBy(Vector2 delta, float maxStep) => MoveTowards(input.PointerPosition + delta, maxStep);

    public void Lift()
    {
        input.PointerUp();
        IsDown = false;
    }

    /// <summary>A press now and a release one frame later.</summary>
    public void Tap(Vector2 at)
    {
        if (IsDown) Lift();
        input.Tap(at);
    }
}
