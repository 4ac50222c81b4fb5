/*
 * Plays breakable props and one pooled effect through a live FightScene, stepping its clock by
 * frames or seconds. A prop is spawned, given frames to start, activated through CActivation, and
 * only then thrown or armed. When it breaks, UndestructedPart gives way to the pieces under
 * DestructedPartsParent, and ActivePhysicsTime and HideDuration then decide when the pieces
 * freeze, shrink and vanish with the prop. The last test covers DespawnInTime, whose countdown
 * starts afresh on enabling.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Templates;
using Kestrow.Tests.Enemies;
using Kestrow.Utilities;

namespace Kestrow.Tests.Damage;

public sealed class BreakableTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(BreakableTemplates.CrateKey, 8)]
    [InlineData(BreakableTemplates.VaseKey, 12)]
    public void A_thrown_prop_shatters_at_its_next_contact_and_its_pieces_shrink_sink_and_are_gone_on_time(string key, int pieces)
    {
        var prop = _scene.Spawn(key, new Vector3(0f, 0.6f, 0f));
        var d = prop.GetScript<CDestructible>()!;
        var g = prop.GetScript<CGravitatable>()!;
        Assert.Equal(pieces, d.DestructedPartsRBs.Count);
        Assert.All(d.DestructedPartsColliders, c => Assert.False(c.Enabled));
        Assert.All(d.DestructedPartsRBs, b => Assert.True(b.IsKinematic));
        _scene.RunFrames(2);
        prop.GetScript<CActivation>()!.Activated.Value = true;
        _scene.RunFrames(2);
        // Passing through Grabbed makes the throw arrive as a change from a held state, as when a
        // player lets go.
        g.CurrentState.Value = CGravitatable.State.Grabbed;
        g.CurrentState.Value = CGravitatable.State.Thrown;

        // It falls 0.6 m: the floor is its first contact after the arming delay.
        var brokeAt = -1f;
        Assert.True(_scene.RunUntil(() => d.DestructedPartsParent!.ActiveSelf, 2f), "the prop never broke");
        // Read before any more time is run, because the lifetime at the end of the test is
        // measured from this moment.
        brokeAt = _scene.Time;
        Assert.False(d.UndestructedPart!.ActiveSelf);
        Assert.False(g.Enabled);
        Assert.True(d.ParentRB!.IsKinematic);
        Assert.False(d.ActivationCollider!.Enabled);
        Assert.All(d.DestructedPartsRBs, b => Assert.False(b.IsKinematic));
        _scene.RunSeconds(0.5f);
        var spread = d.DestructedPartsTransforms.Max(t => Vector3.Distance(t.Position, prop.Transform.Position));
        Assert.True(spread > 0.5f, $"the pieces flew apart ({spread} m)");

        // Half a second of the physics time has already been run, so it is taken off; the extra
        // 0.05 s puts the clock just past the moment when the pieces freeze.
        _scene.RunSeconds(d.ActivePhysicsTime - 0.5f + 0.05f);
        Assert.All(d.DestructedPartsRBs, b => Assert.True(b.IsKinematic));
        Assert.All(d.DestructedPartsColliders, c => Assert.False(c.Enabled));
        var heights = d.DestructedPartsTransforms.Select(t => t.Position.Y).ToArray();
        // Stops halfway through hiding, where a piece must be smaller than full size but not yet
        // gone.
        _scene.RunSeconds(d.HideDuration * 0.5f);
        Assert.False(prop.IsDestroyed);
        Assert.All(d.DestructedPartsTransforms, t => Assert.InRange(t.LocalScale.X, 0.01f, 0.99f));
        // Taking the minimum means that even the piece that sank least went down by more than 0.2
        // m.
        Assert.True(d.DestructedPartsTransforms.Select((t, i) => heights[i] - t.Position.Y).Min() > 0.2f, "the pieces sink");

        Assert.True(_scene.RunUntil(() => prop.IsDestroyed, 1f));
        var destroyedAfter = _scene.Time - brokeAt;
        Assert.InRange(destroyedAfter, d.ActivePhysicsTime + d.HideDuration - 0.05f, d.ActivePhysicsTime + d.HideDuration + 0.1f);
    }

    [Fact]
    public void A_prop_that_is_not_thrown_breaks_only_once_armed_by_its_signal()
    {
        var prop = _scene.Spawn(BreakableTemplates.CrateKey, new Vector3(0f, 0f, 0f));
        var d = prop.GetScript<CDestructible>()!;
        _scene.RunFrames(2);
        prop.GetScript<CActivation>()!.Activated.Value = true;
        _scene.RunFrames(2);
        // At 6 m/s the ball covers the 2 m in about a third of a second, so the second run next is
        // ample for a contact. The prop must survive it, being neither thrown nor armed.
        _scene.Ball(new Vector3(-2f, 0.4f, 0f), new Vector3(6f, 0f, 0f), CGravitatable.State.Initial);
        _scene.RunSeconds(1f);
        Assert.True(d.UndestructedPart!.ActiveSelf);

        // Fired twice to show that a repeated signal does not disarm the prop. The second ball
        // then supplies the contact that breaks it.
        d.BindActivationUponCollision.Fire();
        d.BindActivationUponCollision.Fire();
        _scene.Ball(new Vector3(2f, 0.4f, 0f), new Vector3(-6f, 0f, 0f), CGravitatable.State.Initial, "Second");
        Assert.True(_scene.RunUntil(() => !d.UndestructedPart.ActiveSelf, 1f));
    }

    [Fact]
    public void A_pooled_effect_disabled_early_waits_its_full_time_again_when_enabled()
    {
        var fx = _scene.Pool.Spawn(_scene.Templates.Get(EffectTemplates.HitKey), Vector3.Zero, Quaternion.Identity).SceneObject;
        var despawn = fx.GetScript<DespawnInTime>()!;
        Assert.Equal(EffectTemplates.HitLife, despawn.DespawnTime);
        // The numbers need a life between 0.6 s and 1.1 s. If this first stretch counted, 1.2 s
        // would have been used up by the next check and the effect would already be back in the
        // pool.
        _scene.RunSeconds(0.6f);
        fx.SetActive(false);
        _scene.RunSeconds(1f);
        fx.SetActive(true);
        _scene.RunSeconds(0.6f);
        Assert.True(_scene.Pool.IsSpawned(fx), "a re-enabled effect waits its whole time again");
        _scene.RunSeconds(0.5f);
        Assert.False(_scene.Pool.IsSpawned(fx));
        Assert.False(fx.ActiveSelf);
        Assert.Empty(_scene.Messages(LogLevel.Warning));
    }
}
