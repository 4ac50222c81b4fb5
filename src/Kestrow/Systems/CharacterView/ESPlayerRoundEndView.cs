using Kestrow.Components;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// The player's character at the end of a round: a dance for a win, the fall of the beaten for a
/// loss (the enemy that reached the player knocks it down, and the death camera looks at it). The
/// character view only knows its states; the round is decided elsewhere, so this is where the
/// two meet. It listens to the round's end itself rather than to the win and lose conditions: a
/// second condition in the same round (an enemy arriving just after the last point is cleared)
/// ends nothing and must not change the pose. The gun, which rides the player's root during play
/// (the aim turns it, the hold point ahead of it must not bob with the chest), is handed to the
/// right hand for the end pose when the character holds it in its hands (to the chest when it
/// does not), so it goes with the dancing or falling body instead of hanging in the air.
/// </summary>
[OnEntitiesWithComponents(typeof(CPlayer), typeof(CCharacterView))]
public sealed class ESPlayerRoundEndView : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity)
    {
        var view = entity.EComponent<CCharacterView>()!;
        Events.RoundFinished.Subscribe(view, static (won, v) =>
        {
            v.CurrentState.Value = won ? CharacterViewStates.Dance : CharacterViewStates.Dead;
            // A gun held in the hands stays in the right hand; one carried otherwise goes with the chest.
            var carrier = v.Body != null && v.HeldGun != null ? v.Body[HumanBone.RightHand] : v.UpperBodyTransform;
            if (carrier != null && v.SceneObject.GetScriptInChildren<CGravityGun>() is { } gun) gun.Transform.SetParent(carrier);
        }).AddToEntityDisposable(this, entity);
    }
}
