using Tollmark.Core.UI;

namespace Tollmark.Tests.UI;

/// <summary>
/// A transition that runs a script of steps: "close" and "open" fire the signals, "task" awaits
/// the caller's work, "wait" waits <see cref="StepSeconds"/> of game time, "fail" throws. After
/// each step it calls <see cref="AfterStep"/>, so a test sees the manager's state at that instant.
/// </summary>
public sealed class ScriptedTransition : UITransition
{
    public string[] Steps { get; set; } = ["wait", "close", "task", "open", "wait"];

    public float StepSeconds { get; set; } = 0.2f;

    public Action<string>? AfterStep { get; set; }

    public List<(UIWindow? Current, UIWindow? Next)> Plays { get; } = [];

    public List<string> PanelLists { get; } = [];

    public bool RecordPanelLists { get; set; }

    protected override void BeforeStart() => UIJournal.Add(this, "BeforeStart");

    protected override async Task Transition(UIWindow? currentWindow, UIWindow? nextWindow, Func<Task> taskToAwait)
    {
        Plays.Add((currentWindow, nextWindow));
        if (RecordPanelLists)
        {
            PanelLists.Add("closing " + Names(GetClosingPanels()));
            PanelLists.Add("staying " + Names(GetStayingPanels()));
            PanelLists.Add("opening " + Names(GetOpeningPanels()));
        }

        foreach (var step in Steps)
        {
            switch (step)
            {
                case "close": CloseCurrentWindow.Fire(); break;
                case "open": OpenNextWindow.Fire(); break;
                case "task": await taskToAwait(); break;
                case "wait": await Frames.Delay(StepSeconds); break;
                case "fail": throw new InvalidOperationException("the effect broke");
            }

            UIJournal.Add(this, step);
            AfterStep?.Invoke(step);
        }
    }

    private static string Names(List<UIPanel> panels) => string.Join(",", panels.Select(p => p.GetType().Name));
}

/// <summary>A transition that keeps the defaults: fires nothing, awaits nothing.</summary>
public sealed class SilentTransition : UITransition
{
}
