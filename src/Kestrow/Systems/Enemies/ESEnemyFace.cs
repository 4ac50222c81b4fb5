using Kestrow.Components;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// An enemy's face: angry while it runs and waiting while it stands, until it is grabbed
/// (grabbed until death) or dies (dead for good).
/// </summary>
[OnEntitiesWithComponents(typeof(CEnemyFace))]
public sealed class ESEnemyFace : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity)
    {
        var face = entity.EComponent<CEnemyFace>()!;
        var enemy = entity.EComponent<CEnemy>();
        var gravitatable = entity.EComponent<CGravitatable>();
        var movement = entity.EComponent<CNMAMovement>();
        var deadScope = new DisposableBag();
        var grabScope = new DisposableBag();
        this.AddToEntityDisposable(entity, deadScope);
        this.AddToEntityDisposable(entity, grabScope);

        face.CurrentExpression.Subscribe(expression =>
        {
            if (face.FaceSR.IsAlive() && face.FaceSprites.TryGetValue(expression, out var sprite)) face.FaceSR!.Sprite = sprite;
        }).AddToEntityDisposable(this, entity);

        // A scope whose end was reached while subscribing (already dead, already held) must not
        // let the later, weaker expressions in: the flags carry that across the subscriptions.
        var dead = false;
        var grabbed = false;
        if (enemy != null)
        {
            deadScope.Add(enemy.IsDead.Where(static d => d).Take(1).Subscribe(_ =>
            {
                dead = true;
                face.CurrentExpression.Value = CEnemyFace.FaceExpression.Dead;
                deadScope.Clear();
            }));
        }

        if (dead) return;
        if (gravitatable != null)
        {
            deadScope.Add(gravitatable.CurrentState.Where(static s => s == CGravitatable.State.Grabbed).Take(1).Subscribe(_ =>
            {
                grabbed = true;
                face.CurrentExpression.Value = CEnemyFace.FaceExpression.Grabbed;
                grabScope.Clear();
            }));
        }

        if (grabbed || movement == null) return;
        var moving = movement.IsMoving.Subscribe(isMoving =>
            face.CurrentExpression.Value = isMoving ? CEnemyFace.FaceExpression.InAgro : CEnemyFace.FaceExpression.Waiting);
        deadScope.Add(moving);
        grabScope.Add(moving);
    }
}
