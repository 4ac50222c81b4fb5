using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.DataContainers;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Levels;

/// <summary>
/// Ends a round that can make no progress as a loss: when for <see cref="StallSeconds"/> of game
/// time no enemy has died, no shooting point has changed state and no enemy has come nearer to
/// the player (an enemy that cannot reach, or one fallen out of the level, never will), the
/// round is lost, with one line in the log whatever the build. An enemy that walks at the
/// player, a grab or a kill each count as progress, so an ordinary round never meets it.
/// </summary>
public sealed class RoundStallWatch : SceneScript
{
    /// <summary>Game seconds without progress after which the round is lost.</summary>
    public const float StallSeconds = 60f;

    /// <summary>How much nearer than ever before an enemy must come to count as progress, in metres.</summary>
    public const float Approach = 0.5f;

    private const float Period = 1f;

    private readonly Dictionary<CEnemy, float> _nearest = [];
    private float _sinceLook;
    private float _stalled;
    private int _dead = -1;
    private int _points = -1;

    /// <summary>Game seconds the round in play has gone without progress.</summary>
    public float Stalled => _stalled;

    /// <summary>Makes room for the enemies the level places, as it is built, so play's first look makes none.</summary>
    public void Expect(int enemies) => _nearest.EnsureCapacity(enemies);

    protected override void OnUpdate()
    {
        _sinceLook += Time.DeltaTime;
        if (_sinceLook < Period) return;
        var elapsed = _sinceLook;
        _sinceLook = 0f;
        if (Managers.Resolve<MGame>() is not { State.Value: MGame.RoundState.InPlay })
        {
            Reset();
            return;
        }

        if (!Progressed()) _stalled += elapsed;
        else _stalled = 0f;
        if (_stalled < StallSeconds) return;

        Log.Hub.WriteAlways(LogLevel.Warning, $"The round on level '{SceneObject.Name}' made no progress for {StallSeconds:0} s (no kill, no enemy coming nearer): it ends as a loss");
        // A round that cannot end is the game going wrong: keep its reproduction beside the log.
        ReplayRecorder.WriteCrashReplay($"the round on level '{SceneObject.Name}' made no progress for {StallSeconds:0} s");
        Reset();
        Events.LoseConditionReached.Fire();
    }

    private bool Progressed()
    {
        var progressed = false;
        var dead = 0;
        var enemies = CEnemy.GetAllComponents();
        // Room for any enemy beyond those the level placed (Expect), once.
        _nearest.EnsureCapacity(enemies.Count);
        var players = CPlayer.GetAllComponents();
        var player = players.Count > 0 ? players[0].Transform.Position : (System.Numerics.Vector3?)null;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy.IsDead.Value)
            {
                dead++;
                continue;
            }

            if (player is not { } at) continue;
            var distance = System.Numerics.Vector3.Distance(enemy.Transform.Position, at);
            if (!_nearest.TryGetValue(enemy, out var nearest) || distance < nearest - Approach)
            {
                _nearest[enemy] = distance;
                progressed = true;
            }
        }

        var points = 0;
        var all = CShootingPoint.GetAllComponents();
        for (var i = 0; i < all.Count; i++) points = points * 5 + (int)all[i].ActivationState.Value + 1;
        progressed |= dead != _dead || points != _points;
        _dead = dead;
        _points = points;
        return progressed;
    }

    private void Reset()
    {
        _stalled = 0f;
        _nearest.Clear();
        _dead = -1;
        _points = -1;
    }
}
