namespace Tollmark.Utilities;

/// <summary>
/// The single scene-wide instance of <typeparamref name="T"/>: found in the loaded scenes, or
/// created on a new object (named after the class) that survives scene loads. Once the
/// instance has been destroyed or the application quits, <see cref="Instance"/> returns null
/// for the rest of the run, so late callers cannot resurrect a registry during shutdown. The
/// state belongs to one application run and is reset when the next run starts.
/// </summary>
public abstract class Singleton<T> : SceneScript
    where T : Singleton<T>, new()
{
    private static readonly Lock _lock = new();
    private static bool _shuttingDown;
    private static T? _instance;

    static Singleton() => EngineRuntime.RunStarted += static _ =>
    {
        lock (_lock)
        {
            _shuttingDown = false;
            _instance = null;
        }
    };

    public static T? Instance
    {
        get
        {
            if (_shuttingDown)
            {
                Engine.Logging.Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }

            lock (_lock)
            {
                if (_instance.IsAlive()) return _instance;
                _instance = Scenes.FindObjectOfType<T>();
                if (_instance != null) return _instance;
                var holder = new SceneObject(LogNames.ShortName(typeof(T)));
                _instance = holder.AddScript<T>();
                holder.MarkSurviveSceneLoads();
                return _instance;
            }
        }
    }

    /// <summary>The instance if one has been taken and is still alive; never creates one, never warns.</summary>
    public static T? ExistingInstance => _shuttingDown || !_instance.IsAlive() ? null : _instance;

    /// <summary>True once the instance has been destroyed or the application is quitting.</summary>
    public static bool IsShuttingDown => _shuttingDown;

    protected sealed override void OnApplicationQuit() => _shuttingDown = true;

    protected sealed override void OnDestroyed()
    {
        // Only the instance in use ends the singleton; a stray duplicate going away must not
        // make the live one unreachable.
        if (ReferenceEquals(_instance, this)) _shuttingDown = true;
    }
}
