using System.Numerics;
using Kestrow.AppManagers;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Components;

/// <summary>Anything the gravity gun can grab: its body, throw settings, outline and grab state.</summary>
public sealed class CGravitatable : EntityComponent<CGravitatable>
{
    /// <summary>Grab state of the body.</summary>
    public enum State
    {
        Initial = 0,
        Grabbed = 1,
        Thrown = 2,
    }

    /// <summary>The body moved by the gun; <see cref="ResetReferences"/> fills it from the object.</summary>
    public RigidBody? RB;

    /// <summary>The collider made a trigger while held.</summary>
    public Collider? Col;

    /// <summary>Point brought to the hold point; empty means the object's origin.</summary>
    public Transform? GrabPoint;

    /// <summary>Impulse of a throw.</summary>
    public float OnThrowForce = 800f;

    /// <summary>Degrees by which the throw direction is raised.</summary>
    public float OnThrowDirectionAdditionalYAngle = 7f;

    /// <summary>Layer given to <see cref="OutlinedRenderersGOs"/> while grabbed.</summary>
    public int OutlinedLayer = 13;

    /// <summary>Objects moved to the outline layer while grabbed.</summary>
    public readonly List<SceneObject> OutlinedRenderersGOs = [];

    /// <summary>Game time of the last throw.</summary>
    public float LastThrowTime;

    public readonly ObservableValue<State> CurrentState = new(State.Initial);

    /// <summary>
    /// World-space offset from the grab point to the object's origin (rotation and scale, no
    /// translation): the hold point plus this puts the grab point on the hold point.
    /// </summary>
    public Vector3 GrabPointOffset => GrabPoint == null ? Vector3.Zero : Transform.TransformVector(-GrabPoint.LocalPosition);

    /// <summary>Authoring reset: the object's own body and collider where none is set.</summary>
    public void ResetReferences()
    {
        RB ??= SceneObject.GetScript<RigidBody>() ?? SceneObject.AddScript<RigidBody>();
        Col ??= SceneObject.GetScript<Collider>() ?? SceneObject.GetScriptInChildren<Collider>();
    }

    protected override void OnComponentEnable()
    {
        CurrentState.Value = State.Initial;
        // So old that "thrown within the last seconds" is false for a fresh body.
        LastThrowTime = float.MinValue;
    }

    protected override void OnComponentDisable()
    {
        var aim = Managers.Resolve<MPlayerAim>();
        if (aim != null && ReferenceEquals(aim.CurrentlyGrabbedObject, this)) aim.ResetGrab.Fire();
    }
}
