namespace Kestrow.Benchmarks;

/// <summary>
/// 50 humanoids playing idle and run (speed from a parameter), each cross-fading between them
/// every second or so. Measures one frame of animation and the bytes allocated per frame.
/// </summary>
public sealed class AnimationSuite : IBenchmarkSuite
{
    private const int Count = 50;

    public string Name => "anim";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var controller = new AnimatorController("locomotion").AddFloat("speed", 1f);
        controller.AddState("Idle", HumanoidClips.Idle());
        controller.AddState("Run", HumanoidClips.Run(), speedParameter: "speed");
        var speed = Animator.StringToHash("speed");
        var idle = Animator.StringToHash("Idle");
        var run = Animator.StringToHash("Run");
        var animators = new Animator[Count];
        for (var i = 0; i < Count; i++) animators[i] = HumanoidBuilder.Build(new HumanoidOptions { Name = "h" + i, Controller = controller }).Animator;

        var frame = 0;
        void Frame()
        {
            // Staggered: each humanoid switches state once every 64 frames, so a few fade at any time.
            for (var i = 0; i < Count; i++)
            {
                animators[i].SetFloat(speed, 0.8f + 0.01f * i);
                if ((frame + i) % 64 == 0) animators[i].CrossFadeInFixedTime(((frame + i) / 64 & 1) == 0 ? run : idle, 0.2f);
            }

            host.RunFrame();
            frame++;
        }

        report.Add("anim frame, 50 humanoids", Measure.MedianMilliseconds(Frame, samples: 600, warmup: 120), "ms");
        report.Add("anim bytes allocated per frame", Measure.AllocatedBytesPerCall(Frame, calls: 600), "B");
    }
}
