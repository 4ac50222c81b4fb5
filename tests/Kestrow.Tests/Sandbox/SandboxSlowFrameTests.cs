using Kestrow.Sandbox;

namespace Kestrow.Tests.Sandbox;

/// <summary>
/// The sandbox left alone on a slow machine: large frame steps (several physics steps a
/// frame) must not make walkers fall, props fly off or walkers lock into a clump.
/// </summary>
public sealed class SandboxSlowFrameTests
{
    [Theory]
    [InlineData(15)]
    [InlineData(60)]
    public void A_minute_with_no_input_knocks_nobody_down_loses_no_prop_and_every_walker_gets_on(int framesPerSecond)
    {
        using var host = new HeadlessHost(new EngineOptions { HeadlessFrameTime = 1f / framesPerSecond });
        var sandbox = SandboxScene.Show(host.Runtime);
        var props = sandbox.Props.ToArray();
        var walkers = sandbox.Walkers;
        var noProgressFor = new float[walkers.Count];
        var longestNoProgress = new float[walkers.Count];
        var bestRemaining = new float[walkers.Count];
        var destinations = new System.Numerics.Vector3[walkers.Count];
        Array.Fill(bestRemaining, float.MaxValue);
        var dt = 1f / framesPerSecond;

        for (var frame = 0; frame < framesPerSecond * 60; frame++)
        {
            host.RunFrame();
            for (var i = 0; i < walkers.Count; i++)
            {
                Assert.False(walkers[i].IsRagdoll, $"{walkers[i].Name} fell over by itself after {frame * dt:F1} s");

                // On its way somewhere: the distance left must keep shrinking (half a metre in five seconds at least).
                var agent = walkers[i].Agent!;
                var remaining = agent.RemainingDistance;
                var newWay = agent.Destination != destinations[i];
                destinations[i] = agent.Destination;
                if (!agent.HasPath || newWay || remaining < 0.3f || remaining < bestRemaining[i] - 0.5f)
                {
                    bestRemaining[i] = agent.HasPath ? remaining : float.MaxValue;
                    noProgressFor[i] = 0f;
                    continue;
                }

                noProgressFor[i] += dt;
                longestNoProgress[i] = MathF.Max(longestNoProgress[i], noProgressFor[i]);
            }
        }

        for (var i = 0; i < walkers.Count; i++)
            Assert.True(longestNoProgress[i] < 5f, $"{walkers[i].Name} made no headway for {longestNoProgress[i]:F1} s");
        foreach (var prop in props)
        {
            Assert.False(prop.IsDestroyed, $"{prop.Name} was lost");
            var p = prop.Transform.Position;
            Assert.True(p.Y > -0.5f && MathF.Abs(p.X) < SandboxLayout.HalfSize && MathF.Abs(p.Z) < SandboxLayout.HalfSize, $"{prop.Name} ended at {p}");
            Assert.Equal(0, prop.Knocks);
        }

        Assert.Empty(host.LogCapture.Errors);
    }
}
