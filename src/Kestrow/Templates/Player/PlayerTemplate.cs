using System.Numerics;
using Engine;
using Kestrow.Components;

namespace Kestrow.Templates;

// Interim: the full version comes with the gameplay work.

/// <summary>A plain player character: a capsule body with a navigation agent, and the camera anchors.</summary>
public static class PlayerTemplate
{
    public const string Key = "Player";

    public static readonly Color BodyColor = Color.FromHex("#3E7BFA");

    public static ObjectTemplate Create() => new(Key, root =>
    {
        root.AddScript<CPlayer>();
        var agent = root.AddScript<NavMeshAgent>();
        agent.Radius = 0.4f;
        agent.Speed = 4f;
        // Nothing walks the character yet: it stands where the level puts it.
        agent.IsStopped = true;

        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var material = new Material("Engine/Lit") { Color = BodyColor };
        MeshRenderer.Add(body, Mesh.Capsule(0.35f, 1.8f), material);

        // The main camera looks over the character's shoulder; the death camera from in front, lower.
        var mainAnchor = new SceneObject("MainCamAnchor", root.Transform);
        mainAnchor.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var deathAnchor = new SceneObject("DeathCamAnchor", root.Transform);
        deathAnchor.Transform.LocalPosition = new Vector3(0f, 1.0f, 0f);
        var shake = root.AddScript<ImpulseSource>();
        shake.Amplitude = 0.3f;

        var cam = root.AddScript<CPlayerCam>();
        cam.MainCamAnchor = mainAnchor.Transform;
        cam.DeathCamAnchor = deathAnchor.Transform;
        cam.OnDeathCmImpulseSource = shake;
    });
}
