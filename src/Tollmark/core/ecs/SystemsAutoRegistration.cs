using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tollmark.Core.ECS;

/// <summary>
/// Creates the systems marked <see cref="RegisterAutomaticallyAttribute"/> once per
/// application run, when its first scene has loaded: every concrete marked system class of
/// the loaded code modules that is not catalogued yet gets an instance on the systems
/// container's object (which survives scene loads).
/// </summary>
internal static class SystemsAutoRegistration
{
    private static readonly string FrameworkName = typeof(BaseSystem).Assembly.GetName().Name!;

#pragma warning disable CA2255 // Runs need this hook before any scene of theirs loads; nothing else sees the run start.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        EngineRuntime.RunStarted += Watch;
        if (EngineRuntime.CurrentOrNull is { } running) Watch(running);
    }

    private static void Watch(EngineRuntime runtime)
    {
        var scenes = runtime.Scenes;
        void OnFirstScene(Scene scene)
        {
            scenes.SceneLoaded -= OnFirstScene;
            if (EngineRuntime.CurrentOrNull == runtime) RegisterAutomatically(MarkedSystemClasses());
        }

        scenes.SceneLoaded += OnFirstScene;
    }

    /// <summary>Attaches one instance of each class that is not catalogued yet; an already catalogued one is reported.</summary>
    internal static void RegisterAutomatically(IEnumerable<Type> systemClasses)
    {
        var container = SystemsContainer.Instance;
        if (container == null) return;
        foreach (var type in systemClasses)
        {
            if (container.CheckIfSystemCataloged(type))
            {
                Log.Info(string.Format("System {0} is already registered.", type.FullName));
                continue;
            }

            container.SceneObject.AddScript(type);
        }
    }

    /// <summary>The concrete marked system classes of every loaded module that can see the framework.</summary>
    internal static List<Type> MarkedSystemClasses()
    {
        var found = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !SeesFramework(assembly)) continue;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type is not { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }) continue;
                if (!type.IsSubclassOf(typeof(BaseSystem)) || !type.IsDefined(typeof(RegisterAutomaticallyAttribute), false)) continue;
                found.Add(type);
            }
        }

        return found;
    }

    private static bool SeesFramework(Assembly assembly)
    {
        if (assembly == typeof(BaseSystem).Assembly) return true;
        foreach (var reference in assembly.GetReferencedAssemblies())
            if (reference.Name == FrameworkName) return true;
        return false;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t != null)!;
        }
    }
}
