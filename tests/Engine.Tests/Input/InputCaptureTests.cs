/*
 * Checks how a claim on InputSystem diverts input from the static Input class to the claim's
 * owner. Each test scripts raw input through the host's simulator, runs frames so that it is
 * polled, then reads both sides. Claims behave as a stack: the newest active one receives input,
 * and the game gets it back once none is left. The static Input class reads shared state, so each
 * test gets its own host and disposes it.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public sealed class InputCaptureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputSystem System => _host.Runtime.GetService<InputSystem>();

    [Fact]
    public void While_claimed_the_game_sees_nothing_and_the_owner_sees_everything()
    {
        var sim = _host.Input();
        var capture = System.Claim(this);
        sim.KeyDown(Key.Space);
        sim.PointerDown(new Vector2(40, 50));
        sim.Scroll(new Vector2(0, 2));
        _host.RunFrame();

        Assert.False(Engine.Input.Input.GetKey(Key.Space));
        Assert.False(Engine.Input.Input.GetKeyDown(Key.Space));
        Assert.False(Engine.Input.Input.GetMouseButtonDown(0));
        Assert.False(Engine.Input.Input.GetMouseButton(0));
        Assert.Equal(0, Engine.Input.Input.TouchCount);
        Assert.Empty(Engine.Input.Input.PointerEvents);
        Assert.Equal(Vector2.Zero, Engine.Input.Input.MouseScrollDelta);

        Assert.True(capture.GetKeyDown(Key.Space));
        Assert.True(capture.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(40, 50), capture.PointerPosition);
        Assert.Equal(new Vector2(0, 2), capture.ScrollDelta);
        Assert.Contains(capture.PointerEvents, e => e.Type == PointerEventType.Down);
    }

    [Fact]
    public void Releasing_hands_input_back_and_the_next_press_reaches_the_game_as_a_fresh_touch()
    {
        var sim = _host.Input();
        var capture = System.Claim(this);
        // A tap takes two frames, the press in the first and the release in the second, so the
        // claim is dropped in the very frame that carries the release. Neither the disposed claim
        // nor the game may then report that tap.
        sim.Tap(new Vector2(10, 10));
        _host.RunFrame();
        _host.RunFrame();
        capture.Dispose();
        Assert.False(capture.GetMouseButtonUp(0));
        Assert.False(Engine.Input.Input.GetMouseButton(0));

        sim.PointerDown(new Vector2(30, 30));
        _host.RunFrame();
        Assert.True(Engine.Input.Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, Engine.Input.Input.GetTouch(0).Phase);
        Assert.Contains(Engine.Input.Input.PointerEvents, e => e.Type == PointerEventType.Down);
    }

    [Fact]
    public void Newer_claim_takes_over_and_disposing_it_returns_input_to_the_older_one()
    {
        var sim = _host.Input();
        var older = System.Claim("advert");
        var newer = System.Claim("dev panel");
        sim.KeyDown(Key.A);
        _host.RunFrame();
        Assert.True(newer.GetKey(Key.A));
        Assert.False(older.GetKey(Key.A));

        // No frame runs between the two disposals, so the held key must show through to the next
        // reader at once rather than at the next poll.
        newer.Dispose();
        Assert.True(older.IsActive);
        Assert.True(older.GetKey(Key.A));
        Assert.False(Engine.Input.Input.GetKey(Key.A));

        older.Dispose();
        Assert.Null(System.Capture);
        Assert.True(Engine.Input.Input.GetKey(Key.A));
    }

    [Fact]
    public void Disposing_an_older_claim_first_does_not_release_the_newer_one()
    {
        _host.Input().KeyDown(Key.B);
        var older = System.Claim("a");
        var newer = System.Claim("b");
        // The older claim is not the one in charge here, so disposing it must only take it out
        // from beneath the newer one.
        older.Dispose();
        _host.RunFrame();
        Assert.True(newer.IsActive);
        Assert.False(Engine.Input.Input.GetKey(Key.B));
        newer.Dispose();
        Assert.Null(System.Capture);
        Assert.True(Engine.Input.Input.GetKey(Key.B));
    }
}
