/*
 * Checks how an enemy loses health, how it dies and what its body, face and shirt show afterwards.
 * The first test throws real balls at it and follows the hit from the damage receiver through
 * health to the ragdoll. The other two drive the reactive values and the Died event directly and
 * watch the face sprite, the material and the chase. Frames are run after spawning and after most
 * changes, because the systems need them to bind to the enemy and react.
 */
using System.Numerics;
using Kestrow.Components;
using R3;

namespace Kestrow.Tests.Enemies;

public sealed class EnemyHealthTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Each_hit_costs_one_point_and_the_last_kills_giving_the_bones_a_share_of_its_velocity()
    {
        var enemy = _scene.SpawnEnemy(Vector3.Zero);
        enemy.Health.MaxHealth = 2;
        _scene.RunFrames(2);
        // Two points separate the cases: the first ball only wounds, the second kills.
        enemy.Health.CurrentHealth.Value = 2;

        // Only an enemy of the point in play takes part (a frozen one cannot be hurt).
        enemy.Activation.Activated.Value = true;
        _scene.RunFrames(2);
        var hits = new List<Collision>();
        var deaths = 0;
        var boneVelocityAtDeath = Vector3.Zero;
        enemy.Receiver.Hit.Subscribe(hits.Add);
        enemy.Health.Died.Subscribe(_ => deaths++);

        // The balls start 3 m away on opposite sides at 9 m/s, so each should arrive in about a
        // third of a second, well within the 2 s limit.
        _scene.Ball(new Vector3(0f, 1.2f, -3f), new Vector3(0f, 0f, 9f), name: "First");
        Assert.True(_scene.RunUntil(() => hits.Count == 1, 2f));
        Assert.Equal(1, enemy.Health.CurrentHealth.Value);
        Assert.Equal(0, deaths);
        Assert.False(enemy.IsDead);

        // The bone's velocity is read inside the event, since later physics steps would alter it
        // before the assertions run.
        enemy.Health.Died.Subscribe(_ => boneVelocityAtDeath = enemy.Ragdoll.AllRagdollRBs[0].Velocity);
        _scene.Ball(new Vector3(0f, 1.2f, 3f), new Vector3(0f, 0f, -9f), name: "Second");
        Assert.True(_scene.RunUntil(() => hits.Count == 2, 2f));
        _scene.RunFrame();
        Assert.Equal(0, enemy.Health.CurrentHealth.Value);
        Assert.Equal(1, deaths);
        Assert.True(enemy.IsDead);
        // The killing hit sets the push, so hits[1] is used. Its Z is negative as the second ball
        // flew towards -Z; the first ball's hit would give the opposite sign.
        var expected = hits[1].RelativeVelocity * enemy.Health.OnDeathVelocityCoef;
        Assert.True(expected.Z < -1f, $"the second ball came from +Z: {expected}");
        Assert.Equal(expected.X, boneVelocityAtDeath.X, 2);
        Assert.Equal(expected.Z, boneVelocityAtDeath.Z, 2);

        // The carrier lets go of the body, stops and can no longer be aimed at.
        var carrier = enemy.Gravitatable.RB!;
        Assert.True(carrier.IsKinematic);
        Assert.Equal(Vector3.Zero, carrier.Velocity);
        Assert.False(carrier.UseGravity);
        Assert.True(carrier.Mass <= RigidBody.MinimumMass);
        Assert.False(enemy.Gravitatable.Col!.Enabled);
        Assert.False(enemy.Gravitatable.Enabled);
        Assert.True(enemy.Ragdoll.ActiveRagdoll.Value);
        Assert.True(enemy.Ragdoll.UseGravity.Value);
        Assert.False(enemy.Ragdoll.WeightLess.Value);

        // Dead is dead: a further hit changes nothing.
        enemy.Receiver.Hit.Fire(hits[0]);
        // Health stays at 0 instead of dropping to -1, and Died does not fire a second time.
        Assert.Equal(0, enemy.Health.CurrentHealth.Value);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void Face_follows_running_and_standing_until_a_grab_then_stays_grabbed_until_death()
    {
        var enemy = _scene.SpawnEnemy(new Vector3(0f, 0f, -6f));
        _scene.RunFrames(2);
        var shown = new List<CEnemyFace.FaceExpression>();
        // Subscribing delivers the current value straight away, which is why the expected list
        // opens with Waiting.
        enemy.Face.CurrentExpression.Subscribe(shown.Add);
        Assert.Same(enemy.Face.FaceSprites[CEnemyFace.FaceExpression.Waiting], enemy.Face.FaceSR!.Sprite);

        enemy.Movement.IsMoving.Value = true;
        Assert.Same(enemy.Face.FaceSprites[CEnemyFace.FaceExpression.InAgro], enemy.Face.FaceSR.Sprite);
        enemy.Movement.IsMoving.Value = false;
        enemy.Gravitatable.Enable();
        enemy.Gravitatable.CurrentState.Value = CGravitatable.State.Grabbed;
        // Starting and stopping again after the grab must add nothing to the list; before the grab
        // the same two steps added InAgro and Waiting.
        enemy.Movement.IsMoving.Value = true;
        enemy.Movement.IsMoving.Value = false;
        Assert.Equal(CEnemyFace.FaceExpression.Grabbed, enemy.Face.CurrentExpression.Value);
        enemy.Marker.IsDead.Value = true;
        // Moving once dead must not bring InAgro back, so Dead remains the last entry.
        enemy.Movement.IsMoving.Value = true;
        Assert.Equal(
            [CEnemyFace.FaceExpression.Waiting, CEnemyFace.FaceExpression.InAgro, CEnemyFace.FaceExpression.Waiting, CEnemyFace.FaceExpression.Grabbed, CEnemyFace.FaceExpression.Dead],
            shown);
        Assert.Same(enemy.Face.FaceSprites[CEnemyFace.FaceExpression.Dead], enemy.Face.FaceSR.Sprite);
        // Four distinct sprites in the map, so the expressions cannot all pass by sharing one
        // picture.
        Assert.Equal(4, enemy.Face.FaceSprites.Values.Distinct().Count());
    }

    [Fact]
    public void Death_turns_the_shirt_grey_and_stops_the_chase()
    {
        var enemy = _scene.SpawnEnemy(new Vector3(0f, 0f, -6f));
        _scene.SpawnPlayer(Vector3.Zero);
        _scene.RunFrames(2);
        enemy.Activation.Activated.Value = true;
        _scene.RunFrames(2);
        Assert.True(enemy.Chase.Enabled);
        // Each entry pairs a renderer with the material it takes on death. Checking that they
        // differ beforehand makes the later match proof of a swap.
        var (renderer, grey) = enemy.View.OnDeathMatChanges.First();
        Assert.NotSame(grey, renderer.SharedMaterial);

        // Does by hand what a killing hit does, emptying the health and then announcing the death,
        // so no ball is needed.
        enemy.Health.CurrentHealth.Value = 0;
        enemy.Health.Died.Fire();
        _scene.RunFrames(2);
        Assert.False(enemy.Chase.Enabled);
        Assert.Same(grey, renderer.SharedMaterial);
        Assert.Equal(CEnemyFace.FaceExpression.Dead, enemy.Face.CurrentExpression.Value);
    }
}
