using System.Globalization;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Systems;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Desktop;

/// <summary>
/// Frames around one moment of play, for contact sheets (--capture NAME --capture-dir DIR):
/// every second frame is written as a PNG, the ones older than the moment's lead-in are deleted
/// as play goes on, and once the moment has come and its follow-through is written the run
/// ends. What is left in the directory is the moment, frame by frame, named by frame number,
/// with <c>moment.txt</c> giving the frame of the moment itself. With fixed frames and a fixed
/// seed the same build captures the same frames.
/// </summary>
internal sealed class MomentCapture : IDisposable
{
    /// <summary>A moment: its name, seconds kept before it and seconds written after it.</summary>
    public readonly record struct Moment(string Name, float Before, float After, string Meaning);

    public static readonly Moment[] Moments =
    [
        new("kill", 1.1f, 0.9f, "the first kill (the grab, pull and throw before it)"),
        new("combo", 0.6f, 1.1f, "the first kill within a second of another, not by a blast"),
        new("blast", 0.3f, 1.5f, "the first barrel going off"),
        new("win", 0.4f, 2.4f, "the end of a won round (the bot wins)"),
        new("loss", 0.6f, 2.4f, "the end of a lost round (the bot lets the first round go)"),
    ];

    /// <summary>Every second frame: half the frame rate is enough to follow a moment.</summary>
    public const int Step = 2;

    private const float ComboWindow = 1f;

    private readonly Moment _moment;
    private readonly string _directory;
    private readonly Queue<(int Frame, string Path)> _written = new();
    private readonly List<CEnemy> _enemies = [];
    private readonly IDisposable? _roundSubscription;
    private int _kills;
    private int _explosions;
    private float _lastKillAt = float.NegativeInfinity;
    private float _lastBlastAt = float.NegativeInfinity;
    private bool? _roundWon;
    private int? _momentFrame;

    public MomentCapture(Moment moment, string directory)
    {
        _moment = moment;
        _directory = directory;
        Directory.CreateDirectory(directory);
        foreach (var old in Directory.GetFiles(directory, "frame-*.png")) File.Delete(old);
        _roundSubscription = Events.RoundFinished?.Subscribe(won => _roundWon ??= won);
    }

    public static bool TryFind(string name, out Moment moment)
    {
        foreach (var m in Moments)
        {
            if (m.Name != name) continue;
            moment = m;
            return true;
        }

        moment = default;
        return false;
    }

    public static string Names => string.Join(", ", Moments.Select(m => m.Name));

    /// <summary>True once the moment and its follow-through have been written.</summary>
    public bool Done { get; private set; }

    /// <summary>True once the moment has happened.</summary>
    public bool Happened => _momentFrame != null;

    /// <summary>Before a frame runs: asks for its picture if it is one of every second.</summary>
    public void BeforeFrame(WindowHost host)
    {
        if (Done || host.FramesRun % Step != 0) return;
        var path = Path.Combine(_directory, string.Create(CultureInfo.InvariantCulture, $"frame-{host.FramesRun:D6}.png"));
        host.RequestScreenshot(path);
        _written.Enqueue((host.FramesRun, path));
    }

    /// <summary>After a frame: looks for the moment, drops pictures from before its lead-in, and ends after its follow-through.</summary>
    public void AfterFrame(WindowHost host, EngineRuntime runtime)
    {
        if (Done) return;
        var frame = host.FramesRun - 1;
        if (_momentFrame == null && Arrived((float)runtime.Time.Time))
        {
            _momentFrame = frame;
            File.WriteAllText(Path.Combine(_directory, "moment.txt"), frame.ToString(CultureInfo.InvariantCulture) + Environment.NewLine);
        }

        if (_momentFrame is { } at)
        {
            if (frame >= at + Frames(_moment.After)) Done = true;
            return;
        }

        var keepFrom = frame - Frames(_moment.Before);
        while (_written.Count > 0 && _written.Peek().Frame < keepFrom) File.Delete(_written.Dequeue().Path);
    }

    private static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    private bool Arrived(float now)
    {
        switch (_moment.Name)
        {
            case "win": return _roundWon == true;
            case "loss": return _roundWon == false;
        }

        var explosions = Scenes.FindObjectOfType<ESExplosionBarrel>()?.Explosions ?? 0;
        if (explosions > _explosions)
        {
            _explosions = explosions;
            _lastBlastAt = now;
            if (_moment.Name == "blast") return true;
        }

        var kills = CountKills();
        if (kills <= _kills)
        {
            _kills = kills;
            return false;
        }

        _kills = kills;
        var previous = _lastKillAt;
        _lastKillAt = now;
        return _moment.Name switch
        {
            "kill" => true,
            "combo" => now - previous <= ComboWindow && now - _lastBlastAt > ComboWindow,
            _ => false,
        };
    }

    private int CountKills() => Managers.Resolve<MWorld>()?.KilledEnemies(_enemies) ?? 0;

    public void Dispose() => _roundSubscription?.Dispose();
}
