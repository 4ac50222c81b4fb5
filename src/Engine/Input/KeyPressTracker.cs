namespace Engine.Input;

/// <summary>
/// Turns what a window reports between two polls — the keys pressed, in order (a queue), and
/// each key's state now — into ordered press and release edges. A key in the queue that is up
/// again was tapped (pressed and released between the polls); a key pressed again while it was
/// held was released first. Kept apart from the window so the rules are tested headless.
/// </summary>
internal sealed class KeyPressTracker
{
    private readonly bool[] _down = new bool[RawInputFrame.KeyCount];

    /// <summary>A key the window reports as pressed since the last poll (call in the queue's order, before <see cref="State"/>).</summary>
    public void Pressed(Key key, RawInputFrame frame)
    {
        var k = (int)key;
        if (_down[k]) frame.AddKeyEdge(key, false);
        frame.AddKeyEdge(key, true);
        _down[k] = true;
    }

    /// <summary>The key's state at this poll; closes what the queue left open, and records the state.</summary>
    public void State(Key key, bool down, RawInputFrame frame)
    {
        var k = (int)key;
        if (_down[k] != down) frame.AddKeyEdge(key, down);
        _down[k] = down;
        frame.SetKey(key, down);
    }
}
