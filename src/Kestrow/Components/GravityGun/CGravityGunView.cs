using System.Numerics;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>The gun's looks: beam and throw effects, and either animated hands or mechanical grab arms.</summary>
public sealed class CGravityGunView : EntityComponent<CGravityGunView>
{
    /// <summary>Show the hands model instead of the gun model.</summary>
    public bool UseHandsVariant;

    /// <summary>Play the beam effect while aiming without holding.</summary>
    public bool ShowBeamFx = true;

    /// <summary>Play the throw effect on every throw.</summary>
    public bool ShowThrowFx = true;

    public ParticleSystem? BeamFx;

    public ParticleSystem? ThrowFx;

    public SceneObject? HandsViewGO;

    public SceneObject? GunViewGO;

    /// <summary>Arms of the gun model that close on a grab.</summary>
    public readonly List<Transform> GrabArms = [];

    /// <summary>Arm angle (degrees about the arm's local x axis) when not holding.</summary>
    public float FreeAngle = -15f;

    /// <summary>Arm angle when holding.</summary>
    public float HoldAngle = 45f;

    /// <summary>Seconds to turn the arms on a grab.</summary>
    public float ArmsGrabRotationDuration = 0.1f;

    /// <summary>Seconds to turn them on a release.</summary>
    public float ArmsReleaseRotationDuration = 0.1f;

    public Animator? RightHandAnimator;

    public Animator? LeftHandAnimator;

    /// <summary>Local rotation of each grab arm at creation, in the order of <see cref="GrabArms"/>.</summary>
    public readonly List<Quaternion> GunGrabArmsDefaultRotations = [];

    /// <summary>Start angle of an arm turn.</summary>
    public float CurrentGunArmsAngle;

    public bool UseGunViewVariant => !UseHandsVariant;

    protected override void OnComponentCreation()
    {
        GunGrabArmsDefaultRotations.Clear();
        foreach (var arm in GrabArms) GunGrabArmsDefaultRotations.Add(arm.LocalRotation);
    }

    protected override void OnComponentEnable()
    {
        CurrentGunArmsAngle = 0f;
        BeamFx?.Stop(true, ParticleStopBehavior.StopEmitting);
    }
}
