/*
 * Sends bodies flying at enemies and checks which contacts turn into damage. An accepted hit
 * raises Receiver.Hit and takes one point of health, while Col.CollisionEnter reports the bare
 * contact, so a test can prove that a touch happened even where no damage may follow. ActiveEnemy
 * prepares the targets. A thrown body counts once per throw, and a thrown ragdoll counts as one
 * body, however many bones touch.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Templates;
using Kestrow.Tests.Enemies;
using R3;

namespace Kestrow.Tests.Damage;

public sealed class DamageReceiverTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Writes CurrentHealth as well as MaxHealth, so the count starts at the requested health
    /// whatever the enemy was given when it was spawned. Activation comes last, with two frames to
    /// take effect. With the default of 5, one hit leaves 4.
    /// </summary>
    private Enemy ActiveEnemy(Vector3 at, int health = 5)
    {
        var enemy = _scene.SpawnEnemy(at);
        enemy.Health.MaxHealth = health;
        _scene.RunFrames(2);
        enemy.Health.CurrentHealth.Value = health;
        enemy.Activation.Activated.Value = true;
        _scene.RunFrames(2);
        return enemy;
    }

    [Fact]
    public void A_thrown_body_hits_an_enemy_once_however_often_it_bounces_and_another_body_hits_again()
    {
        var enemy = ActiveEnemy(Vector3.Zero);
        var hits = 0;
        enemy.Receiver.Hit.Subscribe(_ => hits++);
        var crate = _scene.Ball(new Vector3(0f, 1.2f, -3f), new Vector3(0f, 0f, 9f));
        Assert.True(_scene.RunUntil(() => hits == 1, 2f));

        // The hit shows: the pooled puff at the contact, on the enemy's capsule.
        Assert.Equal(1, _scene.Pool.SpawnedCount);
        var puff = Scenes.FindObjectOfType<EffectKick>()!.Transform.Position;
        // The ball comes from negative Z towards an enemy at the origin, so the contact lies on
        // that side, near the flight height of 1.2.
        Assert.InRange(puff.Z, -0.7f, -0.1f);
        Assert.InRange(puff.Y, 0.8f, 1.6f);

        // Back at the enemy a second time: the same throw does no more damage.
        _scene.RunSeconds(0.3f);
        // Only position and velocity are written. The state is left alone, so to the receiver this
        // is still the same throw.
        crate.RB!.Position = new Vector3(0f, 1.2f, -2f);
        crate.RB.Velocity = new Vector3(0f, 0f, 9f);
        var contacts = 0;
        // Subscribed after the first hit, so any count above zero is a new contact. Without it, an
        // unchanged hit count might only mean that the crate missed.
        enemy.Receiver.Col!.CollisionEnter.Subscribe(_ => contacts++);
        Assert.True(_scene.RunUntil(() => contacts > 0, 2f), "the crate came back to the enemy");
        _scene.RunSeconds(0.3f);
        Assert.Equal(1, hits);
        Assert.Equal(4, enemy.Health.CurrentHealth.Value);

        // A different body from the other side: the memory of past hits is kept per body, so
        // health drops from 4 to 3.
        _scene.Ball(new Vector3(0f, 1.2f, 3f), new Vector3(0f, 0f, -9f), name: "Other");
        Assert.True(_scene.RunUntil(() => hits == 2, 2f));
        Assert.Equal(3, enemy.Health.CurrentHealth.Value);
    }

    [Theory]
    [InlineData(CGravitatable.State.Initial, false)]
    [InlineData(CGravitatable.State.Grabbed, false)]
    [InlineData(CGravitatable.State.Thrown, true)]
    public void Only_a_thrown_body_hurts(CGravitatable.State state, bool hurts)
    {
        var enemy = ActiveEnemy(Vector3.Zero);
        var contacts = 0;
        enemy.Receiver.Col!.CollisionEnter.Subscribe(_ => contacts++);
        _scene.Ball(new Vector3(0f, 1.2f, -3f), new Vector3(0f, 0f, 9f), state);
        Assert.True(_scene.RunUntil(() => contacts > 0, 2f));
        // One more frame lets damage from the contact reach the health before it is read.
        _scene.RunFrame();
        Assert.Equal(hurts ? 4 : 5, enemy.Health.CurrentHealth.Value);
    }

    [Fact]
    public void A_movable_obstacle_hurts_on_its_first_contact_whatever_its_state()
    {
        var enemy = ActiveEnemy(new Vector3(0f, 0f, 0f));
        var log = _scene.Spawn(MovableObstacleTemplate.Key, new Vector3(0f, 0f, -2.5f));
        _scene.RunFrames(2);
        log.GetScript<CActivation>()!.Activated.Value = true;
        _scene.RunFrames(2);
        var body = log.GetScript<CMovable>()!.RB!;
        // Activation must have released the body before it is given a velocity to travel with.
        Assert.False(body.IsKinematic);
        body.Velocity = new Vector3(0f, 0f, 6f);
        Assert.True(_scene.RunUntil(() => enemy.Health.CurrentHealth.Value < 5, 2f));
        // The log goes on touching or rolling against the enemy for a second, yet only the first
        // contact may cost health.
        _scene.RunSeconds(1f);
        Assert.Equal(4, enemy.Health.CurrentHealth.Value);
    }

    [Fact]
    public void A_thrown_enemy_hits_another_enemy_once_for_all_its_bones()
    {
        var victim = ActiveEnemy(Vector3.Zero);
        var thrown = ActiveEnemy(new Vector3(0f, 0f, -3f));
        var hits = new List<SceneObject>();
        victim.Receiver.Hit.Subscribe(c => hits.Add(c.SceneObject));

        // A thrown ragdoll: its bones on the colliding layer, flying at the victim.
        thrown.Gravitatable.CurrentState.Value = CGravitatable.State.Grabbed;
        thrown.Gravitatable.CurrentState.Value = CGravitatable.State.Thrown;
        thrown.Root.Transform.Position = new Vector3(0f, 0.3f, -2.2f);
        // The layer and the trigger are set by hand so that the bones, and not the enemy's own
        // body collider, strike the victim.
        foreach (var c in thrown.Ragdoll.AllRagdollColliders) c.SceneObject.Layer = GameLayers.RagdollColliding;
        thrown.Gravitatable.Col!.IsTrigger = true;
        _scene.RunFrame();
        foreach (var b in thrown.Ragdoll.AllRagdollRBs)
        {
            b.IsKinematic = false;
            // Without gravity the bones fly level. They cover the 2.2 m at 7 m/s in about 0.3 s,
            // well within the 1.5 s run below.
            b.UseGravity = false;
            b.Velocity = new Vector3(0f, 0f, 7f);
        }

        _scene.RunSeconds(1.5f);
        // The message names the objects that hit, which shows the bones that were wrongly counted
        // apart if there is more than one.
        Assert.True(hits.Count == 1, $"hits by {string.Join(", ", hits.Select(h => h.Name))}");
        Assert.Equal(4, victim.Health.CurrentHealth.Value);
    }
}
