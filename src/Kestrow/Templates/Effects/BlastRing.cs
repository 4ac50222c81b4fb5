using System.Numerics;

namespace Kestrow.Templates;

/// <summary>
/// The shockwave of a blast: a bright ring laid on the ground under the blast that spreads fast
/// to <see cref="Radius"/> (the reach of the blast, so the player sees what it caught) and fades
/// as it slows. It restarts each time the pooled effect is spawned; the floor is found straight
/// below, so a barrel that goes off in the air still marks the floor.
/// </summary>
public sealed class BlastRing : SceneScript
{
    /// <summary>How high above the ground the ring lies (clear of the floor's own depth).</summary>
    public const float GroundLift = 0.04f;

    private const float GroundSearch = 12f;

    // What the ring can lie on: the floor and the tops of scenery, never a body under the blast.
    private static readonly LayerMask Floor = LayerMask.Of(Layers.Default, GameLayers.Ground, GameLayers.Obstacle);

    private static readonly Color Tint = new(1f, 0.93f, 0.7f);

    private MeshRenderer? _ring;
    private float _age;

    /// <summary>The radius the wave reaches, in metres (the blast sets its own on each spawn).</summary>
    public float Radius { get; set; } = 4.5f;

    /// <summary>Seconds from the bang until the ring has gone.</summary>
    public float Duration { get; set; } = 0.75f;

    /// <summary>The ring's renderer: a flat unit square facing up.</summary>
    public MeshRenderer? Ring
    {
        get => _ring;
        set => _ring = value;
    }

    /// <summary>How far it has spread, 0 to 1 of <see cref="Radius"/>.</summary>
    public float Spread => EaseOut(Math.Clamp(_age / (Duration * SpreadShare), 0f, 1f));

    /// <summary>The share of <see cref="Duration"/> the wave takes to reach its radius; it fades out there after.</summary>
    public const float SpreadShare = 0.55f;

    /// <summary>The ring's current radius in metres.</summary>
    public float CurrentRadius => Radius * Spread;

    /// <summary>The ring's strength now, from 1 at the bang to 0 at the end.</summary>
    public float Strength
    {
        get
        {
            // Full while it spreads, then gone smoothly.
            var t = Math.Clamp((_age / Duration - 0.35f) / 0.65f, 0f, 1f);
            return 1f - t * t * (3f - 2f * t);
        }
    }

    /// <summary>Where the ring's centre lies, on the ground under the blast.</summary>
    public Vector3 Centre => _ring?.Transform.Position ?? Transform.Position;

    /// <summary>A wave that starts fast and slows as it spreads (a cubic ease out).</summary>
    public static float EaseOut(float t)
    {
        var u = 1f - t;
        return 1f - u * u * u;
    }

    protected override void OnEnabled()
    {
        _age = 0f;
        if (_ring == null) return;
        var p = Transform.Position;
        var y = Physics.Raycast(new Ray(p + Vector3.UnitY * 0.5f, -Vector3.UnitY), GroundSearch, Floor, out var hit) ? hit.Point.Y : p.Y;
        _ring.Transform.Position = new Vector3(p.X, y + GroundLift, p.Z);
        Apply();
    }

    protected override void OnUpdate()
    {
        if (_ring == null) return;
        _age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var ring = _ring!;
        var done = _age >= Duration;
        if (ring.Enabled == done) ring.Enabled = !done;
        if (done) return;
        // The band's middle lies at the current radius; a sliver at the start so the mesh never has zero size.
        var d = MathF.Max(2f * CurrentRadius / (1f - EffectShaders.Band), 0.05f);
        ring.Transform.LocalScale = new Vector3(d, 1f, d);
        ring.Material!.Color = Tint with { A = Strength };
    }
}
