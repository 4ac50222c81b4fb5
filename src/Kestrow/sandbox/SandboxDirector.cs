/*
 * Builds the sandbox scene and then steers it from one object. Build puts together the level,
 * walkers, props, cameras, pointer tool and canvas, and has to run before the rest, because the
 * other methods read the fields it fills. After that, control arrives by three routes: button
 * clicks call methods such as Spawn and Explode, the advert network raises events, and OnUpdate
 * refreshes the figures at most twice a second. The prop list is shared state: Spawn adds and
 * evicts, Explode takes out a barrel, and OnUpdate sweeps up what has fallen or been destroyed.
 */
using System.Numerics;
using R3;

namespace Kestrow.Sandbox;

/// <summary>
/// Runs the sandbox: owns the humanoids, props, cameras, blast, sounds and canvas, answers the
/// buttons and dev panel commands, shows the local interstitial advert on request, and keeps
/// the figures line current.
/// </summary>
public sealed class SandboxDirector : SceneScript
{
    public const string AdvertUnit = "sandbox-interstitial";
    /// <summary>
    /// Enforced in Spawn only; Build places one prop on each spot without checking it.
    /// </summary>
    public const int MaxProps = 40;

    /// <summary>Height under which a prop has fallen off the floor's collider and is removed.</summary>
    public const float FallenBelow = -20f;

    private readonly List<Walker> _walkers = [];
    private readonly List<Prop> _props = [];
    private readonly DisposableBag _subscriptions = new();
    private PropFactory _factory = null!;
    private SandboxSounds _sounds = null!;
    private SandboxHud _hud = null!;
    private AdNetwork? _ads;
    /// <summary>
    /// Remembers a press made while no advert was ready. OnAdvertLoaded uses it up, and a failed
    /// load clears it, so an old press can't bring up an advert much later.
    /// </summary>
    private bool _showAdvertWhenLoaded;
    private float _statsClock;
    private int _statsFrames;
    /// <summary>
    /// Counts calls to Spawn, so that each batch carries on from the spots where the last one
    /// ended.
    /// </summary>
    private int _spawnRound;

    public IReadOnlyList<Walker> Walkers => _walkers;

    public IReadOnlyList<Prop> Props => _props;

    public SandboxCameras Cameras { get; private set; } = null!;

    public ExplosionEffect Explosion { get; private set; } = null!;

    public PointerTool Pointer { get; private set; } = null!;

    public SandboxHud Hud => _hud;

    public SandboxOptions Options { get; private set; } = null!;

    /// <summary>Interstitials shown (displayed callbacks) since the scene started.</summary>
    public int AdvertsShown { get; private set; }

    /// <summary>Builds everything under the scene's construction scope; the scripts start when it closes.</summary>
    public void Build()
    {
        // The order below counts: the sounds exist before the explosion and the pointer tool that
        // receive them, and the walkers before the cameras, which start out following the first
        // one.
        SandboxLevel.Build();
        Navigation.Mesh = SandboxLevel.BuildNavMesh();
        _sounds = new SandboxSounds(SceneObject);
        _factory = new PropFactory();

        // HumanoidStarts needs an entry for each index below HumanoidCount, and the count must be
        // at least one, since walker 0 becomes the follow target.
        for (var i = 0; i < SandboxLayout.HumanoidCount; i++) _walkers.Add(SpawnWalker(i));
        // Indices 2, 5, 8 and so on become barrels. The yaw grows by 23 degrees per spot, so spot
        // 2 holds a barrel turned by 46.
        for (var i = 0; i < SandboxLayout.PropSpots.Length; i++)
            _props.Add(_factory.Spawn(i % 3 == 2 ? PropKind.Barrel : PropKind.Crate, SandboxLayout.PropSpots[i], i * 23f));

        var first = _walkers[0].Humanoid;
        Cameras = SandboxCameras.Create(first.Root.Transform, first[HumanBone.Chest]);
        Explosion = ExplosionEffect.Create(_sounds);
        Pointer = AddScript<PointerTool>();
        Pointer.Attach(_sounds);

        _hud = SandboxHud.Build();
        Subscribe(_hud.Spawn, Spawn);
        Subscribe(_hud.Explode, Explode);
        Subscribe(_hud.Shadows, () => SetShadows(!RenderSettings.Shadows));
        Subscribe(_hud.Camera, SwitchCamera);
        Subscribe(_hud.Advert, ShowAdvert);

        Options = new SandboxOptions(this);
        DevPanel.Current.SetOptions(Options);
    }

    /// <summary>Drops two crates and a barrel in from above.</summary>
    public void Spawn()
    {
        // Destroyed props still in the list would count towards the cap and push out live ones.
        _props.RemoveAll(static p => p.IsDestroyed);
        for (var i = 0; i < 3; i++)
        {
            // New props go to the end, so index 0 is the oldest. With 39 in place, the first new
            // prop makes 40 and the other two each push one out. If the pointer is holding the
            // evicted prop, PointerTool sees that it is destroyed and lets go.
            if (_props.Count >= MaxProps)
            {
                SceneObject.Destroy(_props[0].SceneObject);
                _props.RemoveAt(0);
            }

            var spot = SandboxLayout.PropSpots[(_spawnRound * 3 + i) % SandboxLayout.PropSpots.Length];
            // Bases start 3.5, 4.7 and 5.9 above their spots. The 1.2 step is more than a prop's
            // height, so a batch doesn't start overlapped even where spots are close together.
            var drop = spot + new Vector3(Rng.Range(-0.6f, 0.6f), 3.5f + i * 1.2f, Rng.Range(-0.6f, 0.6f));
            _props.Add(_factory.Spawn(i == 2 ? PropKind.Barrel : PropKind.Crate, drop, Rng.Range(0f, 90f)));
        }

        _spawnRound++;
        _sounds.Click();
    }

    /// <summary>Blows up the barrel nearest to where the camera looks, or that spot itself when no barrel is near.</summary>
    public void Explode()
    {
        var look = Cameras.LookPoint();
        Prop? barrel = null;
        // Squared to match DistanceSquared: a barrel counts only when closer than 12 to the look
        // point, and each nearer one tightens the bound.
        var best = 12f * 12f;
        foreach (var prop in _props)
        {
            if (prop.IsDestroyed || prop.Kind != PropKind.Barrel || prop.IsHeld) continue;
            var d = Vector3.DistanceSquared(prop.Transform.Position, look);
            if (d >= best) continue;
            best = d;
            barrel = prop;
        }

        // The ?? binds more loosely than the +, so the 0.4 lift applies only to the bare spot. The
        // barrel's position is read now because the barrel is destroyed next.
        var at = barrel?.Transform.Position ?? look + new Vector3(0f, 0.4f, 0f);
        if (barrel != null)
        {
            _props.Remove(barrel);
            SceneObject.Destroy(barrel.SceneObject);
        }

        Explosion.Detonate(at);
    }

    public void SetShadows(bool on)
    {
        RenderSettings.Shadows = on;
        _hud.ShadowsLabel.Value = on ? "SHADOWS ON" : "SHADOWS OFF";
        _sounds.Click();
    }

    public void SwitchCamera()
    {
        // The close camera picks up someone still on their feet, if anyone is.
        if (!Cameras.FollowIsLive)
        {
            // The first standing walker in list order is taken, not the nearest. With everyone
            // limp, the earlier targets stay.
            foreach (var walker in _walkers)
            {
                if (walker.IsRagdoll) continue;
                Cameras.Follow.Follow = walker.Transform;
                Cameras.Follow.LookAt = walker.Humanoid[HumanBone.Chest];
                break;
            }
        }

        Cameras.Switch();
        // Read after the switch. The caption names where the next press leads, so it says OVERVIEW
        // while the follow camera is live, whereas the shadows caption names the present state.
        _hud.CameraLabel.Value = Cameras.FollowIsLive ? "OVERVIEW" : "CAMERA";
        _sounds.Click();
    }

    /// <summary>Shows the interstitial, loading it first if it is not ready.</summary>
    public void ShowAdvert()
    {
        _sounds.Click();
        var ads = _ads ??= AdNetwork.Current;
        if (!ads.IsInitialized)
        {
            // Noting the press is enough here: OnAdsReady starts the load and OnAdvertLoaded then
            // shows the advert.
            _showAdvertWhenLoaded = true;
            return;
        }

        if (ads.IsInterstitialReady(AdvertUnit))
        {
            ads.ShowInterstitial(AdvertUnit, "sandbox");
            return;
        }

        // Set before the load call, so the request is on record whenever the callback comes.
        _showAdvertWhenLoaded = true;
        ads.LoadInterstitial(AdvertUnit);
        _hud.AdvertLabel.Value = "AD …";
    }

    public void StandEveryoneUp()
    {
        foreach (var walker in _walkers) walker.GetUp();
    }

    /// <summary>
    /// The handlers go on before InitializeSdk, so an event raised during that call is not missed.
    /// A key that is already set is kept.
    /// </summary>
    protected override void OnEnabled()
    {
        var ads = _ads = AdNetwork.Current;
        ads.SdkInitialized += OnAdsReady;
        ads.InterstitialLoaded += OnAdvertLoaded;
        ads.InterstitialDisplayed += OnAdvertDisplayed;
        ads.InterstitialHidden += OnAdvertGone;
        ads.InterstitialDisplayFailed += OnAdvertFailed;
        ads.InterstitialLoadFailed += OnAdvertLoadFailed;
        if (ads.SdkKey == null) ads.SetSdkKey("kestrow-sandbox");
        ads.InitializeSdk();
    }

    /// <summary>
    /// Undoes each subscription made in OnEnabled. A handler left behind would be added again on
    /// the next enable, and AdvertsShown would then count each display twice.
    /// </summary>
    protected override void OnDisabled()
    {
        if (_ads == null) return;
        _ads.SdkInitialized -= OnAdsReady;
        _ads.InterstitialLoaded -= OnAdvertLoaded;
        _ads.InterstitialDisplayed -= OnAdvertDisplayed;
        _ads.InterstitialHidden -= OnAdvertGone;
        _ads.InterstitialDisplayFailed -= OnAdvertFailed;
        _ads.InterstitialLoadFailed -= OnAdvertLoadFailed;
    }

    protected override void OnDestroyed() => _subscriptions.Dispose();

    protected override void OnUpdate()
    {
        // Frames and unscaled time gather for at least half a second, so slow motion doesn't
        // distort the rate: 30 frames in 0.5 seconds give 60. Everything after the early return
        // runs at that slower pace, the removal of fallen props included.
        _statsFrames++;
        _statsClock += Time.UnscaledDeltaTime;
        if (_statsClock < 0.5f) return;
        var fps = (int)MathF.Round(_statsFrames / _statsClock);
        _statsClock = 0f;
        _statsFrames = 0;
        var limp = 0;
        foreach (var walker in _walkers)
            if (walker.IsRagdoll) limp++;
        // A prop thrown off the edge of the world is gone for good: let it go.
        foreach (var prop in _props)
            if (!prop.IsDestroyed && prop.Transform.Position.Y < FallenBelow) SceneObject.Destroy(prop.SceneObject);
        // Done after the loop because a list must not change while it is being enumerated, and
        // before ShowStats so that destroyed props aren't counted.
        _props.RemoveAll(static p => p.IsDestroyed);
        _hud.ShowStats(fps, _walkers.Count - limp, limp, _props.Count, Explosion.Count);
    }

    /// <summary>
    /// The index sets the variation: heights cycle through 1.70, 1.75 and 1.80, shirts wrap round,
    /// and each humanoid is turned 40 degrees further than the last. Index 4 is thus 1.75 tall with
    /// a yaw of 340.
    /// </summary>
    private Walker SpawnWalker(int index)
    {
        var humanoid = HumanoidBuilder.Build(new HumanoidOptions
        {
            Name = "Humanoid " + (index + 1),
            Controller = SandboxClips.Controller,
            WithPhysics = true,
            Height = 1.7f + 0.05f * (index % 3),
        });
        var start = SandboxLayout.HumanoidStarts[index];
        humanoid.Root.Transform.SetPositionAndRotation(start, Rotations.Euler(0f, 180f + index * 40f, 0f));
        HumanoidLook.Dress(humanoid, SandboxPalette.Shirts[index % SandboxPalette.Shirts.Length]);
        var walker = humanoid.Root.AddScript<Walker>();
        walker.Attach(humanoid);
        return walker;
    }

    /// <summary>
    /// The action travels as the subscription's state, so the lambda can be static and capture
    /// nothing.
    /// </summary>
    private void Subscribe(Button button, Action action) =>
        _subscriptions.Add(button.OnClick.Subscribe(action, static (_, a) => a()));

    /// <summary>
    /// Loads ahead of any press; if one is already waiting, OnAdvertLoaded shows the advert on
    /// arrival.
    /// </summary>
    private void OnAdsReady()
    {
        _ads!.LoadInterstitial(AdvertUnit);
        _hud.AdvertLabel.Value = "AD …";
    }

    private void OnAdvertLoaded(string unit, AdInfo info)
    {
        _hud.AdvertLabel.Value = "AD";
        if (!_showAdvertWhenLoaded) return;
        // Cleared before showing, so the replacement that OnAdvertGone loads waits for a press of
        // its own.
        _showAdvertWhenLoaded = false;
        _ads!.ShowInterstitial(unit, "sandbox");
    }

    private void OnAdvertDisplayed(string unit, AdInfo info) => AdvertsShown++;

    private void OnAdvertGone(string unit, AdInfo info)
    {
        _ads!.LoadInterstitial(unit);
        _hud.AdvertLabel.Value = "AD …";
    }

    /// <summary>
    /// A failed display is handled like a closed advert: either way a fresh one is loaded.
    /// </summary>
    private void OnAdvertFailed(string unit, AdError error, AdInfo info) => OnAdvertGone(unit, info);

    /// <summary>
    /// Starts no new load itself; the next press finds nothing ready and does so.
    /// </summary>
    private void OnAdvertLoadFailed(string unit, AdError error)
    {
        _hud.AdvertLabel.Value = "NO AD";
        _showAdvertWhenLoaded = false;
    }
}
