using Tollmark.Core.UI;
using Tollmark.Core.UI.Manager;

namespace Tollmark.Tests.UI;

/// <summary>A headless run with helpers to author UI templates, start a UI manager over them and read its state.</summary>
public abstract class UITest : HostTest
{
    protected UITest() => UIJournal.Clear();

    protected UIManager Manager { get; private set; } = null!;

    /// <summary>A template whose root carries <typeparamref name="T"/> (named after the class), stretched over its parent.</summary>
    protected static ObjectTemplate Screen<T>(Action<T, SceneObject>? configure = null, string? name = null)
        where T : SceneScript, new() =>
        new(name ?? typeof(T).Name, root =>
        {
            UiObjects.RequireRect(root).Stretch();
            var script = root.AddScript<T>();
            configure?.Invoke(script, root);
        });

    protected static UIEntityData Entry(ObjectTemplate template, bool atStartUp = true) => new() { Template = template, LoadAtStartUp = atStartUp };

    protected static UIConfig Config(params UIEntityData[] entries)
    {
        var config = new UIConfig();
        config.UIEntities.AddRange(entries);
        return config;
    }

    /// <summary>Starts a UI manager on a main canvas the way a scene loads it, and runs two frames.</summary>
    protected UIManager StartUI(UIConfig? config, bool startFaded = false, Action<UIManager>? configure = null)
    {
        UIManager manager = null!;
        Build(() =>
        {
            var canvas = UiObjects.CreateCanvas("MainCanvas");
            manager = canvas.SceneObject.AddScript<UIManager>();
            manager.UIConfig = config;
            manager.StartFaded = startFaded;
            configure?.Invoke(manager);
        });
        Manager = manager;
        Host.RunFrames(2);
        return manager;
    }

    protected T Get<T>() where T : UIEntity => Manager.ResolveUIEntity<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not registered");

    protected TTransition Transition<TTransition>() where TTransition : UITransition =>
        Manager.SceneObject.GetScriptInChildren<TTransition>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(TTransition).Name);

    /// <summary>Runs frames until the task is done and returns at once if it already is.</summary>
    protected void Await(Task task, float maxSeconds = 10f)
    {
        Host.RunUntil(task, maxSeconds);
        Assert.True(task.IsCompleted, "the task did not complete");
        if (task.IsFaulted) throw task.Exception!;
    }

    /// <summary>Authoring for a window: lists the panel classes, in order.</summary>
    protected static Action<RecordingWindow> Lists(params Type[] panelClasses) => window =>
    {
        foreach (var type in panelClasses) window.AddAccompanyingPanel((UIPanel)Activator.CreateInstance(type)!);
    };

    protected static string Prefixed(string message) => "<b>[UIManager]:</b> " + message;

    protected List<string> Warnings => Messages(LogLevel.Warning);
}
