using System.Text.Json;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// A local advert network that speaks the operations and callbacks of a mobile advert-mediation
/// SDK: initialisation with an SDK key, privacy flags, a mediation debugger, interstitial and
/// rewarded units (load, ready, show) and banners. Nothing is fetched from the internet: loads
/// succeed or fail after <see cref="AdNetworkSettings.LoadLatencySeconds"/> according to
/// <see cref="AdNetworkSettings.FillRate"/>, and the adverts are drawn by the engine over
/// everything, holding all input while a full-screen one is up. No money is earned: revenue
/// figures are the configured placeholder. Callbacks arrive on the main loop in the update
/// phase, never inside the call that caused them, as with a real SDK. Tests drive it through
/// <see cref="CompleteShowing"/>, <see cref="CloseShowing"/>, <see cref="FailShowing"/>,
/// <see cref="FailNextLoads"/> and <see cref="FailNextDisplay"/>.
/// </summary>
public sealed partial class AdNetwork : IEngineService, IFramePhaseHandler
{
    private readonly Queue<Action> _callbacks = new();
    private EngineRuntime _runtime = null!;
    private GameRandom? _fill;
    private string? _sdkKey;
    private double _initDueAt = double.NaN;
    private int _failLoads;
    private AdErrorCode _failLoadCode;
    private string? _failDisplayMessage;
    private InputCapture? _capture;
    private AdOverlayCanvas _overlay = null!;
    private readonly CaptureClick _closeClick = new();

    public AdNetworkSettings Settings { get; } = new();

    public static AdNetwork Current => EngineRuntime.Current.GetService<AdNetwork>();

    public bool IsInitialized { get; private set; }

    public string? SdkKey => _sdkKey;

    /// <summary>Tablets get the taller banner. Desktop is not a tablet unless this is set.</summary>
    public bool IsTablet { get; set; }

    public bool HasUserConsent { get; private set; }

    public bool DoNotSell { get; private set; }

    public bool MediationDebuggerOpen { get; private set; }

    /// <summary>Raised once the SDK has initialised (again on each later initialise call).</summary>
    public event Action? SdkInitialized;

    private string PrivacyPath => Path.Combine(_runtime.DataDirectory, "ads", "privacy.json");

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        _overlay = new AdOverlayCanvas(runtime);
        LoadPrivacy();
        runtime.Loop.Register(FramePhase.Input, this, order: 50);
        runtime.Loop.Register(FramePhase.Update, this, order: -400);
        runtime.Loop.Register(FramePhase.Render, this, OverlayRenderer.AdvertOrder);
    }

    public void Dispose()
    {
        _capture?.Dispose();
        _runtime.Loop.Unregister(FramePhase.Input, this);
        _runtime.Loop.Unregister(FramePhase.Update, this);
        _runtime.Loop.Unregister(FramePhase.Render, this);
    }

    // ---- initialisation and privacy

    public void SetSdkKey(string key) => _sdkKey = key;

    /// <summary>Starts initialising; <see cref="SdkInitialized"/> follows after the configured latency. Without an SDK key it never initialises.</summary>
    public void InitializeSdk()
    {
        if (string.IsNullOrWhiteSpace(_sdkKey))
        {
            _runtime.LogHub.Error("The advert network cannot initialise without an SDK key (SetSdkKey).");
            return;
        }

        if (IsInitialized)
        {
            _callbacks.Enqueue(() => SdkInitialized?.Invoke());
            return;
        }

        if (double.IsNaN(_initDueAt)) _initDueAt = Now + Settings.InitLatencySeconds;
    }

    /// <summary>Stores the user's consent to personalised adverts (kept in the data directory).</summary>
    public void SetHasUserConsent(bool consent)
    {
        HasUserConsent = consent;
        SavePrivacy();
    }

    /// <summary>Stores the user's "do not sell my data" choice (kept in the data directory).</summary>
    public void SetDoNotSell(bool doNotSell)
    {
        DoNotSell = doNotSell;
        SavePrivacy();
    }

    /// <summary>Opens the overlay that lists the network's state; it holds all input until closed.</summary>
    public void ShowMediationDebugger() => MediationDebuggerOpen = true;

    public void HideMediationDebugger() => MediationDebuggerOpen = false;

    // ---- test controls

    /// <summary>The next <paramref name="count"/> loads of any format fail with <paramref name="code"/>.</summary>
    public void FailNextLoads(int count = 1, AdErrorCode code = AdErrorCode.NoFill)
    {
        _failLoads = count;
        _failLoadCode = code;
    }

    /// <summary>The next full-screen advert shown fails to display instead of appearing.</summary>
    public void FailNextDisplay(string message = "The advert could not be displayed.") => _failDisplayMessage = message;

    // ---- the frame loop

    private double Now => _runtime.Time.Realtime;

    public void OnFramePhase(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.Input:
                HandleInput();
                break;
            case FramePhase.Update:
                Poll();
                UpdateOverlay();
                break;
            case FramePhase.Render:
                Draw();
                break;
        }
    }

    private void Poll()
    {
        if (!double.IsNaN(_initDueAt) && Now >= _initDueAt - 1e-9)
        {
            _initDueAt = double.NaN;
            IsInitialized = true;
            _callbacks.Enqueue(() => SdkInitialized?.Invoke());
        }

        PollUnits(_interstitials);
        PollUnits(_rewarded);
        PollBanners();
        PollShowing();

        // Callbacks raised while these run (a load started from a hidden callback) wait a frame.
        var n = _callbacks.Count;
        for (var i = 0; i < n; i++)
        {
            var callback = _callbacks.Dequeue();
            try
            {
                callback();
            }
            catch (Exception e)
            {
                _runtime.LogHub.Exception(e, this);
            }
        }
    }

    /// <summary>Decides a load now: a forced failure, a fill roll, or a fill.</summary>
    private AdError? DecideLoad()
    {
        if (_failLoads > 0)
        {
            _failLoads--;
            return new AdError(_failLoadCode, "The load was made to fail.");
        }

        _fill ??= new GameRandom(Settings.Seed);
        if (Settings.FillRate >= 1f || _fill.Value < Settings.FillRate) return null;
        return new AdError(AdErrorCode.NoFill, "No advert is available to fill this request.");
    }

    private AdInfo Info(string unit, AdFormat format, string? placement = null, double revenue = 0) =>
        new(unit, format, Settings.NetworkName, placement, revenue);

    private void LoadPrivacy()
    {
        try
        {
            // A save cut short leaves its temporary file; the file itself is the last complete save.
            AtomicFile.DeleteLeftoverTempFilesOf(PrivacyPath);
            if (!File.Exists(PrivacyPath)) return;
            using var doc = JsonDocument.Parse(SafeFile.ReadAllBytes(PrivacyPath, 64 * 1024));
            HasUserConsent = doc.RootElement.TryGetProperty("hasUserConsent", out var c) && c.GetBoolean();
            DoNotSell = doc.RootElement.TryGetProperty("doNotSell", out var d) && d.GetBoolean();
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or UnauthorizedAccessException)
        {
            _runtime.LogHub.Warning($"The advert privacy flags in '{PrivacyPath}' could not be read ({e.Message}); they start unset.");
        }
    }

    private void SavePrivacy()
    {
        try
        {
            // Crash-safe and owner-only, through a temporary of its own like every saved file.
            AtomicFile.WriteAllBytes(PrivacyPath, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, bool>
            {
                ["hasUserConsent"] = HasUserConsent,
                ["doNotSell"] = DoNotSell,
            }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.LogHub.Warning($"The advert privacy flags could not be saved to '{PrivacyPath}': {e.Message}");
        }
    }
}
