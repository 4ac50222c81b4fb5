using Kestrow.AppManagers;
using Kestrow.AppOperations;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;
using Tollmark.Core.UI;
using Tollmark.Utilities;

namespace Kestrow.AppCore;

/// <summary>
/// Runs the start-up sequence once, before its first frame, and raises
/// <see cref="AppInitialized"/>. Every step is awaited before the next begins; a step that
/// cannot do its work says why in the log and the sequence goes on, so the player always
/// reaches the main menu.
/// </summary>
public sealed class AppCore : MBWithLog
{
    public const int TargetFrameRate = 60;

    static AppCore()
    {
        AppInitialized = new ObservableValue<bool>(false);
        EngineRuntime.RunStarted += static _ => AppInitialized = new ObservableValue<bool>(false);
    }

    /// <summary>True once the start-up sequence has initialised the application; never set back.</summary>
    public static ObservableValue<bool> AppInitialized { get; private set; }

    /// <summary>The options object the debug panel lists; the debug options replace the start-up one when they land.</summary>
    public static Func<object>? DevPanelOptions { get; set; }

    /// <summary>The sequence's task, for tools and tests that wait for the menu.</summary>
    public Task? StartUp { get; private set; }

    protected override void OnFirstFrame() => (StartUp = StartUpSequence()).Forget(this);

    private async Task StartUpSequence()
    {
        // Loading runs as fast as it can: the cap starts with the menu.
        Time.TargetFrameRate = 0;
        await Operations.Run<PreloadOperation>();
        var registration = Managers.AllManagersRegistration();
        var level = AppParameters.LoadLevelInMenu ? LoadLevelBehindMenu(registration) : Task.CompletedTask;
        await registration;
        await Tollmark.Core.ECS.Systems.AllSystemsInitialization();
        await level;

        AppInitialized.Value = true;

        // The registration wait above has already given the configuration its 30 seconds:
        // a manager missing now stays missing, so do not wait for it a second time.
        var config = Managers.Resolve<MConfig>();
        if (config == null)
        {
            LogError("MConfig is missing (see the configuration errors above); starting with logging on and no debug panel");
        }
        else
        {
            var devPanel = config.Dev.EnableDevPanel || AppLaunchSettings.ForceDevPanel;
            if (devPanel)
            {
                InitializeDevPanel();
            }
            else if (!Platform.IsDevelopmentBuild)
            {
                Input.MultiTouchEnabled = false;
                Engine.Logging.Log.Hub.Enabled = false;
            }
        }

        await UIM.ShowWindow<UIWMain>(true);
        // The start-up benchmark times the process to this line (a development run keeps logging on).
        Engine.Logging.Log.Info($"Main menu shown at frame {Time.FrameCount}.");
        Time.TargetFrameRate = AppLaunchSettings.TargetFrameRate ?? TargetFrameRate;
        AfterMenuWork.Run().Forget(this);
        await UIM.FadeOut(1.0f);
        UIM.SetFadeColor(Color.Black);
    }

    /// <summary>
    /// Loads the level shown behind the menu as soon as the world manager has registered, while
    /// the start-up still waits for slower managers (the advert network's start takes a quarter
    /// of a second), instead of after them.
    /// </summary>
    private async Task LoadLevelBehindMenu(Task registration)
    {
        await Frames.WaitUntil(() => Managers.Resolve<MWorld>() != null || registration.IsCompleted);
        // Registered by now unless the registration wait gave up on it; waiting again would change nothing.
        var world = Managers.Resolve<MWorld>();
        if (world != null) await world.LoadLevel();
        else LogError("MWorld is missing; the menu is shown over an empty world");
    }

    private static void InitializeDevPanel()
    {
        var options = DevPanelOptions?.Invoke() ?? Debug.DebugOptions.Current;
        DevPanel.Current.SetOptions(options);
    }
}
