namespace Tollmark.Tests.UI;

/// <summary>What the test screens, animations and transitions did, in order, with the frame of each line.</summary>
public static class UIJournal
{
    private static readonly List<(string Line, int Frame)> Entries = [];

    public static IReadOnlyList<string> Lines => Entries.Select(e => e.Line).ToList();

    public static void Clear() => Entries.Clear();

    public static void Add(SceneScript who, string what) => Entries.Add(($"{who.GetType().Name}.{what}", Time.FrameCount));

    public static void Add(string line) => Entries.Add((line, Time.FrameCount));

    /// <summary>The lines written by one class, without the class name.</summary>
    public static List<string> Of<T>() => Entries.Where(e => e.Line.StartsWith(typeof(T).Name + ".", StringComparison.Ordinal))
        .Select(e => e.Line[(typeof(T).Name.Length + 1)..]).ToList();

    public static int Count<T>(string what) => Of<T>().Count(l => l == what);

    /// <summary>The frame of the last line equal to <paramref name="line"/>, or -1.</summary>
    public static int FrameOf(string line)
    {
        for (var i = Entries.Count - 1; i >= 0; i--)
            if (Entries[i].Line == line) return Entries[i].Frame;
        return -1;
    }

    /// <summary>An animation of <paramref name="seconds"/> of unscaled time that journals its start and how it ended, with a marker in its bag.</summary>
    public static async Task Animate(SceneScript who, string name, float seconds, DisposableBag bag, CancellationToken token)
    {
        if (seconds <= 0f) return;
        Add(who, name + " start");
        bag.Add(new ActionDisposable(() => Add(who, name + " bag cleared")));
        try
        {
            await Frames.Delay(seconds, TimeClock.Unscaled, token);
            Add(who, name + " end");
        }
        catch (OperationCanceledException)
        {
            Add(who, name + " cancelled");
            throw;
        }
    }
}
