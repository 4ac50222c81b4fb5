using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Tests.Enemies;

/// <summary>An enemy whose ragdoll is active when its point freezes stops where it is.</summary>
public sealed class FreezeTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    public static TheoryData<string, float?, bool> Cases() => new()
    {
        // How the enemy last left the gun: thrown so many seconds ago (null: never), or held now.
        { "never-grabbed", null, false },
        { "thrown-long-ago", 5f, false },
        { "thrown-just-now", 0.5f, false },
        { "held", null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frozen_enemy_with_an_active_ragdoll_has_a_kinematic_carrier_and_stays_put(string shape, float? thrownAgo, bool held)
    {
        var enemy = _scene.SpawnEnemy(new Vector3(0f, 0f, -4f));
        _scene.RunFrames(2);
        enemy.Activation.Activated.Value = true;
        _scene.RunFrames(2);
        var carrier = enemy.Gravitatable.RB!;
        // As after a grab: the ragdoll on, the carrier a free body.
        enemy.Ragdoll.ActiveRagdoll.Value = true;
        carrier.IsKinematic = false;
        if (held) enemy.Gravitatable.CurrentState.Value = CGravitatable.State.Grabbed;
        if (thrownAgo is { } ago)
        {
            enemy.Gravitatable.CurrentState.Value = CGravitatable.State.Thrown;
            enemy.Gravitatable.LastThrowTime = _scene.Time - ago;
        }
        carrier.Velocity = new Vector3(2f, 0f, 0f);

        enemy.Activation.Activated.Value = false;
        Assert.True(carrier.IsKinematic, shape);
        var at = carrier.Position;
        _scene.RunSeconds(2f);

        Assert.True((carrier.Position - at).Length() < 0.05f, $"{shape}: the carrier moved from {at} to {carrier.Position}");
    }
}
