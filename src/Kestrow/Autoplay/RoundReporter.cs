using System.Globalization;
using System.Text.Json;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.UI;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Autoplay;

/// <summary>
/// Watches rounds and prints one JSON line per round: level, result, game seconds, enemies
/// killed, money before and after (after = once the round-end screen is left and the menu is
/// back), frame time median and 99th percentile, managed memory, live GPU resources. After the
/// rounds asked for it asks the run to quit. A round that does not end within <see cref="MaxRoundSeconds"/> of game
/// time is a stall: it is logged as an error and the run quits, so a stuck bot fails instead of hanging.
/// </summary>
public sealed class RoundReporter : IFramePhaseHandler, IDisposable
{
    /// <summary>Game seconds a round (or the wait for the next one) may last before the run counts as stalled.</summary>
    public const double MaxRoundSeconds = 300;

    private readonly EngineRuntime _runtime;
    private readonly TextWriter? _output;
    private readonly int? _roundLimit;
    private readonly FrameTimes _frames = new();
    private readonly List<CEnemy> _enemies = [];
    private readonly List<RoundRecord> _records = [];
    private readonly DisposableBag _subscriptions = new();
    private RoundRecord? _pending;
    private double _startedAt;
    private double _lastProgressAt;
    private bool _inRound;
    private bool _disposed;

    public RoundReporter(EngineRuntime runtime, TextWriter? output, int? roundLimit)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _output = output;
        _roundLimit = roundLimit;
        _subscriptions.Add(Events.RoundStarted.Subscribe(this, static (_, r) => r.Begin()));
        _subscriptions.Add(Events.RoundFinished.Subscribe(this, static (won, r) => r.Finish(won)));
        runtime.Loop.Register(FramePhase.Input, this, order: int.MinValue);
        runtime.Loop.Register(FramePhase.EndOfFrame, this, order: int.MaxValue - 1);
    }

    /// <summary>The rounds completed so far (the round-end screen left).</summary>
    public IReadOnlyList<RoundRecord> Records => _records;

    /// <summary>True when a round did not end in time; the run has been asked to quit.</summary>
    public bool Stalled { get; private set; }

    public void OnFramePhase(FramePhase phase)
    {
        if (_disposed) return;
        if (phase == FramePhase.Input)
        {
            _frames.Mark(_inRound);
            return;
        }

        var now = _runtime.Time.Time;
        if (_lastProgressAt == 0) _lastProgressAt = now;
        if (_pending is { Result.Length: > 0 } && Managers.Resolve<UIManager>()?.CurrentWindow.CurrentValue is UIWMain)
        {
            Emit(_pending);
            _pending = null;
        }

        if (!Stalled && now - _lastProgressAt > MaxRoundSeconds && !_runtime.QuitRequested)
        {
            Stalled = true;
            _runtime.LogHub.Error(string.Create(CultureInfo.InvariantCulture,
                $"Autoplay: no round has ended for {MaxRoundSeconds:0} s of game time (after {_records.Count} rounds); stopping the run."));
            ReplayRecorder.WriteCrashReplay(string.Create(CultureInfo.InvariantCulture, $"no round ended for {MaxRoundSeconds:0} s of game time"));
            _runtime.RequestQuit("autoplay stalled");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _subscriptions.Dispose();
        _runtime.Loop.Unregister(FramePhase.Input, this);
        _runtime.Loop.Unregister(FramePhase.EndOfFrame, this);
    }

    private void Begin()
    {
        var data = Managers.Resolve<MData>();
        var world = Managers.Resolve<MWorld>();
        _frames.Clear();
        _inRound = true;
        _startedAt = _runtime.Time.Time;
        _lastProgressAt = _startedAt;
        _pending = new RoundRecord
        {
            Round = _records.Count + 1,
            Level = world?.CurrentLevelAnalyticsData.LevelNumber ?? ((data?.Level.Value ?? 0) + 1),
            Name = world?.CurrentLevel.Value?.LevelName ?? "",
            MoneyBefore = data?.Money.Value ?? 0,
        };
    }

    private void Finish(bool won)
    {
        if (_pending == null) return;
        _inRound = false;
        _lastProgressAt = _runtime.Time.Time;
        _pending = _pending with
        {
            Result = won ? "win" : "lose",
            Seconds = Math.Round(_runtime.Time.Time - _startedAt, 3),
            EnemiesKilled = CountKilled(),
            FrameMedianMs = Math.Round(_frames.Quantile(0.5), 4),
            FrameP99Ms = Math.Round(_frames.Quantile(0.99), 4),
        };
    }

    private int CountKilled() => Managers.Resolve<MWorld>()?.KilledEnemies(_enemies) ?? 0;

    private void Emit(RoundRecord pending)
    {
        var record = pending with
        {
            MoneyAfter = Managers.Resolve<MData>()?.Money.Value ?? 0,
            ManagedBytes = GC.GetTotalMemory(false),
            GpuResources = Graphics.Stats.GpuResources,
        };
        _records.Add(record);
        _lastProgressAt = _runtime.Time.Time;
        if (_output != null)
        {
            _output.WriteLine(JsonSerializer.Serialize(record, RoundRecordJson.Default.RoundRecord));
            _output.Flush();
        }

        if (_roundLimit is { } limit && _records.Count >= limit)
            _runtime.RequestQuit(string.Create(CultureInfo.InvariantCulture, $"autoplay played {limit} rounds"));
    }
}
