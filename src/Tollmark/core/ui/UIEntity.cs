using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;
using Tollmark.Utilities;

namespace Tollmark.Core.UI;

/// <summary>
/// A screen element that the UI manager shows and hides: a window or a panel. The manager
/// decides when; the entity decides how: it switches its canvas (drawing) and raycaster
/// (touches), runs the hooks concrete screens override, plays its own show or hide animation
/// together with its authored open or close list, and clears four bags at fixed points so
/// screens can bind subscriptions to the time shown, to their button bindings, and to the
/// show and hide animations. A show or hide started while the previous one still animates
/// cancels those animations; the earlier call then ends without its end hook.
/// </summary>
public abstract class UIEntity : MBWithLog
{
    private readonly List<AnimationData> _openAnimations = [];
    private readonly List<AnimationData> _closeAnimations = [];
    private readonly List<Button> _buttons = [];
    private readonly DisposableBag _buttonClicks = new();
    private readonly AnimationPhase _show;
    private readonly AnimationPhase _hide;
    private UIManager? _uiManager;
    private Canvas? _canvas;
    private GraphicRaycaster? _graphicRaycaster;
    private CanvasGroup? _canvasGroup;
    private CancellationTokenSource _animationsCTS = new();

    protected UIEntity()
    {
        _show = new AnimationPhase(ShowAnimationDisposables);
        _hide = new AnimationPhase(HideAnimationDisposables);
    }

    /// <summary>Authored: the animations played when the entity is shown with animation.</summary>
    public List<AnimationData> OpenAnimations => _openAnimations;

    /// <summary>Authored: the animations played when the entity is hidden with animation.</summary>
    public List<AnimationData> CloseAnimations => _closeAnimations;

    /// <summary>The group alpha of the whole entity.</summary>
    public CanvasGroup CG => _canvasGroup ??= UIComponents.Require(SceneObject).Group;

    /// <summary>Drawn (and touchable) now: its canvas is enabled.</summary>
    public bool IsDrawn => _canvas != null && _canvas.Enabled;

    /// <summary>The buttons bound to the UI manager's click signal: those active when the entity was created.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>Subscriptions that live while the entity is shown; cleared at the start of every hide.</summary>
    protected DisposableBag ShowtimeDisposables { get; } = new();

    /// <summary>Button actions bound while shown; cleared at the start of every hide, after <see cref="ShowtimeDisposables"/>.</summary>
    protected DisposableBag ButtonsBindingsDisposables { get; } = new();

    /// <summary>What lives while the show animation runs; cleared when a show ends, completed or cancelled.</summary>
    protected DisposableBag ShowAnimationDisposables { get; } = new();

    /// <summary>What lives while the hide animation runs; cleared when a hide ends, completed or cancelled.</summary>
    protected DisposableBag HideAnimationDisposables { get; } = new();

    /// <summary>Asks the UI manager to show this entity. For a window the flag applies to the hiding of the previous window.</summary>
    public async Task Show(bool withAnimation)
    {
        var manager = _uiManager ??= await Managers.ResolveAsync<UIManager>();
        if (manager == null) return;
        await manager.ShowUIEntityInternal(this, withAnimation);
    }

    /// <summary>Asks the UI manager to hide this entity.</summary>
    public async Task Hide(bool withAnimation)
    {
        var manager = _uiManager ??= await Managers.ResolveAsync<UIManager>();
        if (manager == null) return;
        await manager.HideUIEntityInternal(this, withAnimation);
    }

    /// <summary>One-time set-up of the screen, awaited before the entity is registered.</summary>
    protected virtual Task OnCreation() => Task.CompletedTask;

    /// <summary>Showing starts; the entity is already drawn.</summary>
    protected virtual void OnShowBegin()
    {
    }

    /// <summary>The screen's own show animation, run together with the open list.</summary>
    protected virtual Task ShowAnimation(CancellationToken token) => Task.CompletedTask;

    /// <summary>Showing has finished (not called when the show's animations were cancelled).</summary>
    protected virtual void OnShowEnd()
    {
    }

    /// <summary>Hiding starts; the entity is still drawn.</summary>
    protected virtual void OnHideBegin()
    {
    }

    /// <summary>The screen's own hide animation, run together with the close list.</summary>
    protected virtual Task HideAnimation(CancellationToken token) => Task.CompletedTask;

    /// <summary>Hiding has finished, just before the entity stops being drawn.</summary>
    protected virtual void OnHideEnd()
    {
    }

    /// <summary>Plays the open list with <see cref="ShowAnimation"/>, after cancelling any animation of this entity still running.</summary>
    protected Task PlayShowAnimations() => StartAnimations(_show, _openAnimations, ShowAnimation);

    /// <summary>Plays the close list with <see cref="HideAnimation"/>, after cancelling any animation of this entity still running.</summary>
    protected Task PlayHideAnimations() => StartAnimations(_hide, _closeAnimations, HideAnimation);

    protected sealed override void OnCreated()
    {
        (_canvas, _graphicRaycaster, _canvasGroup) = UIComponents.Require(SceneObject);
        _animationsCTS = new CancellationTokenSource();
        CollectActiveButtons();
        foreach (var button in _buttons)
            button.OnClick.Subscribe(this, static (_, entity) => entity._uiManager?.UiButtonClicked.Fire()).AddTo(_buttonClicks);
        ResolveManager().RunParallel();
    }

    protected sealed override void OnDisabled()
    {
        ShowtimeDisposables.Clear();
        ButtonsBindingsDisposables.Clear();
        ShowAnimationDisposables.Clear();
        HideAnimationDisposables.Clear();
    }

    /// <summary>
    /// The entity's object is being destroyed: the clicks it forwards to the UI manager end here,
    /// whatever the screen does in <see cref="OnDestruction"/> (the hook is sealed so that a
    /// screen cannot skip that by forgetting the base call).
    /// </summary>
    protected sealed override void OnDestroyed()
    {
        _buttonClicks.Dispose();
        OnDestruction();
    }

    /// <summary>The entity's object is being destroyed; release what the screen holds beyond its bags. Default: nothing.</summary>
    protected virtual void OnDestruction()
    {
    }

    /// <summary>Creation step, awaited by the UI manager before it registers the entity: the screen's own, then each listed animation's, one after another.</summary>
    internal async Task OnCreationInternal()
    {
        await OnCreation();
        for (var i = 0; i < _openAnimations.Count; i++)
            if (_openAnimations[i].Animation is { } a) await a.OnCreation();
        for (var i = 0; i < _closeAnimations.Count; i++)
            if (_closeAnimations[i].Animation is { } a) await a.OnCreation();
    }

    internal async Task ShowInternal(bool withAnimation)
    {
        if (_canvas != null && !_canvas.Enabled) ResetAnimationsDefaultState();
        UIComponents.SetShown(_canvas, _graphicRaycaster, true);
        OnShowBegin();
        if (withAnimation && !await AnimationsCompleted(_show, PlayShowAnimations())) return;
        ShowAnimationDisposables.Clear();
        OnShowEnd();
    }

    internal async Task HideInternal(bool withAnimation)
    {
        ShowtimeDisposables.Clear();
        ButtonsBindingsDisposables.Clear();
        OnHideBegin();
        if (withAnimation && !await AnimationsCompleted(_hide, PlayHideAnimations())) return;
        HideAnimationDisposables.Clear();
        ResetAnimationsDefaultState();
        OnHideEnd();
        UIComponents.SetShown(_canvas, _graphicRaycaster, false);
    }

    /// <summary>
    /// Awaits a show or hide play; false when it was cancelled, after clearing that phase's bag.
    /// A cancelled play whose end is only seen after a newer play of the same kind started leaves
    /// the bag to the newer play (which cleared the older play's leftovers when it started).
    /// </summary>
    private static async Task<bool> AnimationsCompleted(AnimationPhase phase, Task play)
    {
        var run = phase.Run;
        try
        {
            await play;
            return true;
        }
        catch (OperationCanceledException)
        {
            if (run == phase.Run) phase.Bag.Clear();
            return false;
        }
    }

    private Task StartAnimations(AnimationPhase phase, List<AnimationData> list, Func<CancellationToken, Task> own)
    {
        for (var i = 0; i < list.Count; i++) list[i].Animation?.BeforeStart();
        var previous = _animationsCTS;
        previous.Cancel();
        _animationsCTS = new CancellationTokenSource();
        // An older play of this kind that has not yet seen its cancellation must not keep its
        // leftovers alive next to the new play's.
        if (phase.Animating) phase.Bag.Clear();
        var run = ++phase.Run;
        phase.Animating = true;
        return Track(phase, run, list, own, _animationsCTS.Token);
    }

    private async Task Track(AnimationPhase phase, int run, List<AnimationData> list, Func<CancellationToken, Task> own, CancellationToken token)
    {
        try
        {
            await Task.WhenAll(PlayAnimations(list, token), own(token));
        }
        finally
        {
            if (phase.Run == run) phase.Animating = false;
        }
    }

    /// <summary>Starts every listed animation together (each after its own delay, on unscaled time) and ends when the slowest has.</summary>
    private async Task PlayAnimations(List<AnimationData> list, CancellationToken token)
    {
        var sequences = new List<Task>(list.Count);
        for (var i = 0; i < list.Count; i++)
            if (list[i].Animation != null) sequences.Add(PlayEntry(list[i], token));
        await Task.WhenAll(sequences);
    }

    private async Task PlayEntry(AnimationData entry, CancellationToken token)
    {
        var animation = entry.Animation!;
        if (entry.StartWithDelay) await this.AwaitRoutine(CorCol.Delay(entry.Delay, TimeScaleType.UNSCALED), token);
        await animation.Play(token);
    }

    private void ResetAnimationsDefaultState()
    {
        for (var i = 0; i < _openAnimations.Count; i++) _openAnimations[i].Animation?.ResetDefaultState();
        for (var i = 0; i < _closeAnimations.Count; i++) _closeAnimations[i].Animation?.ResetDefaultState();
    }

    /// <summary>
    /// The buttons whose objects are switched on now, up to this entity's root: a screen's hidden
    /// alternatives never click through to the manager. (While the entity is being created its
    /// children are not yet marked active in the hierarchy, so their own flags are read.)
    /// </summary>
    private void CollectActiveButtons()
    {
        var all = SceneObject.GetScriptsInChildren<Button>(includeInactive: true);
        foreach (var button in all)
        {
            var active = true;
            for (var t = button.Transform; t != null && t != Transform; t = t.Parent)
                active &= t.SceneObject.ActiveSelf;
            if (active) _buttons.Add(button);
        }
    }

    private async Task ResolveManager() => _uiManager ??= await Managers.ResolveAsync<UIManager>();

    /// <summary>One entry of an animation list; an entry without an animation is skipped everywhere.</summary>
    public sealed class AnimationData
    {
        public UIAnimation? Animation { get; set; }

        /// <summary>When true the animation starts only after <see cref="Delay"/>.</summary>
        public bool StartWithDelay { get; set; }

        /// <summary>Seconds of unscaled time before the animation starts.</summary>
        public float Delay { get; set; }
    }

    /// <summary>The bag, the count of plays and whether the latest play still runs, for shows or for hides.</summary>
    private sealed class AnimationPhase(DisposableBag bag)
    {
        public DisposableBag Bag { get; } = bag;

        public int Run { get; set; }

        public bool Animating { get; set; }
    }
}
