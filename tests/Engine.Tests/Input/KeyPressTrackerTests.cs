namespace Engine.Tests.Input;

/// <summary>The window source's key rules: what a queue of presses and a state at each poll mean.</summary>
public sealed class KeyPressTrackerTests
{
    /// <summary>One poll: the queued presses of <paramref name="key"/>, then its state; returns the edges ("down"/"up").</summary>
    private static List<string> Poll(KeyPressTracker tracker, Key key, int queuedPresses, bool downNow)
    {
        var frame = new RawInputFrame();
        for (var i = 0; i < queuedPresses; i++) tracker.Pressed(key, frame);
        tracker.State(key, downNow, frame);
        Assert.Equal(downNow, frame.GetKey(key));
        return frame.KeyEdges.Select(e => (e.Key == key ? "" : e.Key + " ") + (e.Down ? "down" : "up")).ToList();
    }

    [Theory]
    [InlineData(false, 1, false, new[] { "down", "up" })]               // a tap between two polls
    [InlineData(false, 2, false, new[] { "down", "up", "down", "up" })] // two taps between two polls
    [InlineData(false, 1, true, new[] { "down" })]                      // pressed and held
    [InlineData(false, 0, true, new[] { "down" })]                      // held, its press not queued (a full queue)
    [InlineData(true, 0, false, new[] { "up" })]                        // released
    [InlineData(true, 1, true, new[] { "up", "down" })]                 // released and pressed again while held
    [InlineData(true, 0, true, new string[0])]                          // still held
    public void Presses_and_states_become_ordered_edges(bool heldBefore, int queuedPresses, bool downNow, string[] edges)
    {
        var tracker = new KeyPressTracker();
        if (heldBefore) Poll(tracker, Key.Space, 1, true);

        Assert.Equal(edges, Poll(tracker, Key.Space, queuedPresses, downNow));
        // Nothing more happens: the next poll reports no edge.
        Assert.Empty(Poll(tracker, Key.Space, 0, downNow));
    }
}
