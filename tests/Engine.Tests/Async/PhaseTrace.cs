namespace Engine.Tests.Async;

/// <summary>A script that writes where the frame is into a shared trace: "update N", "late N", "step".</summary>
public sealed class PhaseTrace : SceneScript
{
    public List<string> Trace = [];

    public static PhaseTrace Create(List<string> trace)
    {
        var probe = new SceneObject("trace").AddScript<PhaseTrace>();
        probe.Trace = trace;
        return probe;
    }

    protected override void OnUpdate() => Trace.Add($"update {Time.FrameCount}");

    protected override void OnLateUpdate() => Trace.Add($"late {Time.FrameCount}");

    protected override void OnPhysicsStep() => Trace.Add("step");
}
