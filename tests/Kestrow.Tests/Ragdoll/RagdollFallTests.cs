using System.Numerics;
using Kestrow.Components;
using Kestrow.Systems;
using Kestrow.Templates;
using Kestrow.Tests.Enemies;

namespace Kestrow.Tests.Ragdoll;

/// <summary>
/// Enemies knocked down the ways the game knocks them down, followed until their ragdolls lie
/// still: nothing of the body may end up in the floor, no bone may come off its joint or bend
/// past its limit on the way, and the body must come to rest instead of jittering.
/// </summary>
public sealed class RagdollFallTests : IDisposable
{
    // The floor is flat at y = 0; a low-poly mesh may dip its facets this far without showing it.
    private const float FloorTolerance = 0.03f;

    // How far a bone may stand off the place its parent holds its joint at, while falling and at
    // rest. Landing feet first at speed stretches an ankle by most of this for a step; a joint
    // that tears (a hand shot off by a blast) goes well past it.
    private const float JointSlackInFlight = 0.1f;
    private const float JointSlackAtRest = 0.03f;

    private const float SwingSlackDegrees = 10f;

    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    public enum Knock
    {
        StruckWhereItStands,
        ThrownIntoTheGround,
        Blast,
        HurledUpAndAway,
    }

    public static TheoryData<Knock> Knocks => [Knock.StruckWhereItStands, Knock.ThrownIntoTheGround, Knock.Blast, Knock.HurledUpAndAway];

    [Theory]
    [MemberData(nameof(Knocks))]
    public void A_knocked_down_enemy_falls_in_one_piece_and_comes_to_rest_on_the_floor(Knock knock)
    {
        // A blast sends a body some 25 m: it starts off-centre to land on the floor.
        var enemy = _scene.SpawnEnemy(knock == Knock.Blast ? new Vector3(14f, 0f, 9f) : Vector3.Zero);
        enemy.Health.MaxHealth = 1;
        _scene.RunFrames(2);
        enemy.Health.CurrentHealth.Value = 1;
        enemy.Activation.Activated.Value = true;
        _scene.RunFrames(20);

        KnockDown(enemy, knock);
        Assert.True(enemy.IsDead, $"{knock} killed the enemy");
        var bones = enemy.Ragdoll.AllRagdollRBs;
        var worstInFlight = 0f;
        var worstBone = "";
        var stillFor = 0;
        var settled = _scene.RunUntil(
            () =>
            {
                var (slack, bone) = WorstJoint(enemy);
                if (slack > worstInFlight) (worstInFlight, worstBone) = (slack, bone);
                stillFor = bones.All(b => b.IsSleeping || (b.Velocity.Length() < 0.05f && b.AngularVelocity.Length() < 0.5f)) ? stillFor + 1 : 0;
                return stillFor >= 30;
            },
            12f);

        Assert.True(worstInFlight < JointSlackInFlight, $"{worstBone} came {worstInFlight:0.###} m off its joint while falling");
        Assert.True(settled, "the body never came to rest: " + string.Join(", ", bones.Select(b => $"{b.Name} {b.Velocity.Length():0.###}/{b.AngularVelocity.Length():0.###}")));
        var (restSlack, restBone) = WorstJoint(enemy);
        Assert.True(restSlack < JointSlackAtRest, $"{restBone} lies {restSlack:0.###} m off its joint");

        var hips = enemy.Ragdoll.RagdollRoot!;
        foreach (var body in bones)
        {
            var bone = body.Transform;
            var name = body.Name;
            var lowest = LowestPoint(bone);
            Assert.True(lowest > -FloorTolerance, $"{name} is {-lowest:0.###} m into the floor");
            Assert.True(Vector3.Distance(bone.Position, hips.Position) < 1.3f, $"{name} lies {Vector3.Distance(bone.Position, hips.Position):0.##} m from the hips");
            if (bone.SceneObject.GetScript<CharacterJoint>() is not { } joint || joint.ConnectedBody == null) continue;
            var limit = HumanoidSkeleton.Shape(Enum.Parse<HumanBone>(name)).Limits.Swing;
            Assert.True(joint.SwingAngle <= limit + SwingSlackDegrees, $"{name} is bent {joint.SwingAngle:0.#}° at its joint (limit {limit}°)");
        }

        Assert.True(hips.Position.Y < 0.45f, $"the body lies down (hips at {hips.Position.Y:0.##} m)");
    }

    private void KnockDown(Enemy enemy, Knock knock)
    {
        switch (knock)
        {
            case Knock.StruckWhereItStands:
                StrikeChest(enemy, new Vector3(0f, 0f, 9f));
                break;
            case Knock.ThrownIntoTheGround:
                StrikeChest(enemy, new Vector3(0f, 0f, 9f));
                foreach (var b in enemy.Ragdoll.AllRagdollRBs) b.Velocity = new Vector3(2f, -14f, -9f);
                break;
            case Knock.HurledUpAndAway:
                StrikeChest(enemy, new Vector3(0f, 0f, 9f));
                foreach (var b in enemy.Ragdoll.AllRagdollRBs) b.Velocity = new Vector3(-4f, 7f, 6f);
                break;
            case Knock.Blast:
                {
                    var barrel = _scene.Spawn(BarrelTemplate.Key, enemy.Position + new Vector3(1.2f, 0f, 0.6f)).GetScript<CExplosionBarrel>()!;
                    _scene.RunFrames(2);
                    _ = _scene.System<ESExplosionBarrel>().Detonate(barrel);
                    _scene.RunFrames(2);
                    break;
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(knock), knock, null);
        }
    }

    private void StrikeChest(Enemy enemy, Vector3 velocity)
    {
        _scene.Ball(enemy.Position + new Vector3(0f, 1.3f, 0f) - (Vector3.Normalize(velocity) * 2f), velocity);
        Assert.True(_scene.RunUntil(() => enemy.IsDead, 2f), "the ball never struck the enemy down");
        _scene.RunFrame();
    }

    /// <summary>The bone farthest from where its parent holds its joint, and how far.</summary>
    private static (float Slack, string Bone) WorstJoint(Enemy enemy)
    {
        var root = enemy.Ragdoll.RagdollRoot!.Parent!;
        var scale = EnemyTemplate.Height / HumanoidSkeleton.ReferenceHeight;
        var worst = (0f, "");
        foreach (var shape in HumanoidSkeleton.Bones)
        {
            if (shape.Parent is not { } parent) continue;
            var bone = Find(root, shape.Bone);
            var expected = Find(root, parent).TransformPoint(shape.Offset * scale);
            var slack = Vector3.Distance(bone.Position, expected);
            if (slack > worst.Item1) worst = (slack, shape.Bone.ToString());
        }

        return worst;
    }

    private static Transform Find(Transform root, HumanBone bone) => root.FindPath(HumanoidSkeleton.PathOf(bone))!;

    /// <summary>The lowest point of what the bone draws, from its mesh's vertices.</summary>
    private static float LowestPoint(Transform bone)
    {
        var mesh = bone.SceneObject.GetScript<MeshRenderer>()!.Mesh!;
        var world = bone.LocalToWorldMatrix;
        var lowest = float.PositiveInfinity;
        foreach (var v in mesh.Vertices) lowest = MathF.Min(lowest, Vector3.Transform(v, world).Y);
        return lowest;
    }
}
