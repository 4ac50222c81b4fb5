using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Tests.Enemies;

/// <summary>
/// A dead enemy's carrier is no longer a body anyone sees: it stays where it is, and the aim
/// ray passes through it to whatever stands behind.
/// </summary>
public sealed class DeadCarrierTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    public static TheoryData<string, bool, bool> Cases() => new()
    {
        // How the enemy died, and whether its point froze and woke again after the death.
        { "killed", false, false },
        { "killed-then-frozen-and-woken", false, true },
        { "thrown", true, false },
        { "thrown-then-frozen-and-woken", true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_dead_carrier_stays_put_and_the_aim_ray_passes_through_it(string shape, bool thrown, bool refreeze)
    {
        _scene.SpawnPlayer(Vector3.Zero);
        var enemy = _scene.SpawnEnemy(new Vector3(0f, 0f, -8f));
        _scene.RunFrames(2);
        enemy.Activation.Activated.Value = true;
        _scene.RunSeconds(0.5f);
        var carrier = enemy.Gravitatable.RB!;
        if (thrown)
        {
            enemy.Gravitatable.CurrentState.Value = CGravitatable.State.Grabbed;
            _scene.RunFrames(2);
            // As the gun throws: the state first, then the body's speed.
            enemy.Gravitatable.LastThrowTime = _scene.Time;
            enemy.Gravitatable.CurrentState.Value = CGravitatable.State.Thrown;
            carrier.IsKinematic = false;
            carrier.UseGravity = true;
            carrier.Velocity = new Vector3(0f, 2f, 6f);
        }
        else
        {
            enemy.Health.CurrentHealth.Value = 0;
            enemy.Health.Died.Fire();
        }

        _scene.RunFrames(4);
        if (refreeze)
        {
            enemy.Activation.Activated.Value = false;
            _scene.RunFrames(2);
            enemy.Activation.Activated.Value = true;
        }

        _scene.RunFrames(2);
        var at = carrier.Position;
        _scene.RunSeconds(2f);

        Assert.True(enemy.IsDead, shape);
        Assert.False(enemy.Gravitatable.Enabled, shape);
        Assert.False(enemy.Chase.Enabled, shape);
        Assert.True((carrier.Position - at).Length() < 0.05f, $"{shape}: the carrier moved from {at} to {carrier.Position}");
        var mask = _scene.Config.AimLM;
        var ray = new Ray(carrier.Position + new Vector3(0f, 0f, 3f), -Vector3.UnitZ);
        var blocked = Physics.Raycast(ray, 6f, mask, out var hit) && hit.Transform.SceneObject == enemy.Root;
        Assert.False(blocked, $"{shape}: the aim ray stops on the dead carrier");
    }
}
