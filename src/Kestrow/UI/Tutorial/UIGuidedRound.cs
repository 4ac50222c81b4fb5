using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Systems;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// Walks a newcomer through the first round with the scriptable finger: drag from the aim
/// marker onto the nearest enemy, hold while the ring fills, let go to throw (or, when aiming
/// by taps, tap an enemy and tap again). Each step is shown until the player does it; a short
/// caption in the lower half names it. The first kill by a thrown body completes the tutorial,
/// which is saved, and from then on the guide never shows again. It lives on the gameplay
/// window and starts with every round until then.
/// </summary>
public sealed partial class UIGuidedRound : MBWithLog
{
    private const float FingerPressedScale = 0.8f;
    private const float CaptionFadeSpeed = 5f;

    private readonly DisposableBag _lifetime = new();
    private readonly DisposableBag _round = new();
    private MData? _data;
    private MPlayerAim? _aim;
    private MConfig? _config;
    private UIPTutorFinger? _finger;
    private RoutineHandle? _fingerLoop;
    private SShootingPointsProgress? _route;
    private float _captionTarget;

    /// <summary>The player's progress through the guide.</summary>
    public GuideProgress Progress { get; } = new();

    /// <summary>The caption beside the finger (authored in the window's lower half).</summary>
    public Text? Caption { get; set; }

    /// <summary>Fades the caption and its backing together.</summary>
    public CanvasGroup? CaptionGroup { get; set; }

    /// <summary>The finger panel the guide drives, once it has been created.</summary>
    public UIPTutorFinger? Finger => _finger;

    protected override void OnEnabled()
    {
        if (CaptionGroup != null) CaptionGroup.Alpha = 0f;
        Progress.Current.Subscribe(this, static (step, g) => g.Show(step)).AddTo(_lifetime);
        Events.RoundStarted.Subscribe(this, static (_, g) => g.RoundStarted()).AddTo(_lifetime);
        Events.RoundFinished.Subscribe(this, static (_, g) => g.RoundFinished()).AddTo(_lifetime);
        Arrive().Forget(this);
    }

    protected override void OnDisabled()
    {
        _lifetime.Clear();
        _round.Clear();
        StopFinger();
    }

    protected override void OnUpdate()
    {
        if (Progress.IsGuiding) Progress.Tick(Time.UnscaledTime);
        if (CaptionGroup == null) return;
        var a = CaptionGroup.Alpha;
        if (a.Equals(_captionTarget)) return;
        var step = CaptionFadeSpeed * Time.UnscaledDeltaTime;
        CaptionGroup.Alpha = a < _captionTarget ? MathF.Min(_captionTarget, a + step) : MathF.Max(_captionTarget, a - step);
    }

    private async Task Arrive()
    {
        _data = await Managers.ResolveAsync<MData>();
        _aim = await Managers.ResolveAsync<MPlayerAim>();
        _config = await Managers.ResolveAsync<MConfig>();
        _finger = await UIM.ResolveUIEntityAsync<UIPTutorFinger>(30f);
    }

    // The aiming scheme the player chose (saved; the configured one until they choose); the guide reads it here only.
    private bool TapScheme() => _data?.TapAim.Value ?? _config?.Core?.TapAim ?? false;

    private void RoundStarted()
    {
        _round.Clear();
        if (_data == null || _aim == null || _data.TutorialCompleted.Value) return;
        // The route starts its first point in the same signal, after this subscriber.
        BeginNextFrame().Forget(this);
    }

    private void RoundFinished()
    {
        _round.Clear();
        Progress.Stop();
    }

    private async Task BeginNextFrame()
    {
        await Frames.NextFrame();
        Begin();
    }

    private void Begin()
    {
        var aim = _aim;
        if (aim == null || _data is not { TutorialCompleted.Value: false }) return;
        _round.Add(aim.GrabProgress.Subscribe(this, static (p, g) =>
        {
            if (g._aim is { AimIsActive.Value: true } || p <= 0f) g.Progress.AimOnTarget(p > 0f, Time.UnscaledTime);
        }));
        _round.Add(aim.AimIsActive.Subscribe(this, static (active, g) =>
        {
            if (!active) g.Progress.Lifted();
        }));
        _round.Add(aim.Grab.Subscribe(this, static (_, g) => g.Progress.Grabbed()));
        _round.Add(aim.ResetGrab.Subscribe(this, static (_, g) => g.Progress.Dropped()));
        _round.Add(aim.Throw.Subscribe(this, static (_, g) => g.Progress.Thrown(Time.UnscaledTime)));
        WatchKills();
        Progress.Start(TapScheme());
    }

    private void WatchKills()
    {
        var route = Route();
        if (route == null) return;
        // The route tells each of its enemies' deaths: one subscription, not one per enemy.
        _round.Add(route.EnemyDied.Subscribe(this, static (_, g) => g.Progress.Killed(Time.UnscaledTime)));
    }

    private void Show(GuideProgress.Step step)
    {
        StopFinger();
        if (step == GuideProgress.Step.Done) Complete();
        var text = GuideProgress.Caption(step, Progress.TapScheme);
        _captionTarget = text.Length > 0 ? 1f : 0f;
        if (Caption != null && text.Length > 0) Caption.Value = text;
        var finger = _finger;
        if (finger == null) return;
        if (text.Length == 0)
        {
            if (finger.IsDrawn) finger.Hide(false).Forget(this);
            finger.HideFinger();
            return;
        }

        if (!finger.IsDrawn) finger.Show(false).Forget(this);
        _fingerLoop = StartRoutine(FingerLoop(step, finger));
    }

    private void Complete()
    {
        _round.Clear();
        if (_data == null || _data.TutorialCompleted.Value) return;
        _data.TutorialCompleted.Value = true;
        _data.SaveData();
        Log("The guided round is complete");
    }

    private void StopFinger()
    {
        _fingerLoop?.Stop();
        _fingerLoop = null;
    }

    /// <summary>Where the finger shows the player to aim: the chest of the living, free enemy of the point in play nearest to the player.</summary>
    public Transform? Target()
    {
        var route = Route();
        if (route == null || route.CurrentPoint < 0 || route.CurrentPoint >= route.Route.Count) return null;
        var player = Managers.Resolve<MWorld>()?.Player.Value;
        var from = player.IsAlive() ? player!.Transform.Position : Vector3.Zero;
        CEnemy? nearest = null;
        var best = float.MaxValue;
        foreach (var enemy in route.Route[route.CurrentPoint].Enemies)
        {
            if (!enemy.IsAlive() || enemy.IsDead.Value) continue;
            if (enemy.SceneObject.GetScript<CGravitatable>() is { CurrentState.Value: not CGravitatable.State.Initial }) continue;
            var d = Vector3.DistanceSquared(enemy.Transform.Position, from);
            if (d >= best) continue;
            best = d;
            nearest = enemy;
        }

        return nearest == null ? null : Chest(nearest.Transform);
    }

    private SShootingPointsProgress? Route()
    {
        if (_route == null || _route.IsDestroyed) _route = Scenes.FindObjectOfType<SShootingPointsProgress>();
        return _route;
    }

    /// <summary>The enemy's chest (its root stands at its feet), where the aim grabs it best.</summary>
    private static Transform Chest(Transform root) => FindDeep(root, "Chest") ?? root;

    private static Transform? FindDeep(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }

        return null;
    }
}
