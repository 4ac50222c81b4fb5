using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Shakes the cameras: each <see cref="GenerateImpulse(float)"/> starts a shake of
/// <see cref="Amplitude"/> × strength metres that oscillates at <see cref="Frequency"/> and dies
/// away smoothly over <see cref="DecayTime"/> seconds. Every brain that reacts to impulses adds
/// the sum of live shakes to its camera's position.
/// </summary>
public sealed class ImpulseSource : SceneScript
{
    public float Amplitude { get; set; } = 0.25f;
    public float Frequency { get; set; } = 12f;
    public float DecayTime { get; set; } = 0.5f;

    /// <summary>Direction of the shake; a random direction per impulse when zero.</summary>
    public Vector3 Direction { get; set; }

    public void GenerateImpulse(float strength = 1f) => GenerateImpulseWithVelocity(Direction * strength, strength);

    /// <summary>A shake along <paramref name="velocity"/>, of its length as strength.</summary>
    public void GenerateImpulse(Vector3 velocity) => GenerateImpulseWithVelocity(velocity, velocity.Length());

    private void GenerateImpulseWithVelocity(Vector3 velocity, float strength)
    {
        var rig = SceneObject.Runtime.GetService<CameraRigService>();
        var dir = velocity.LengthSquared() > 1e-12f ? Vector3.Normalize(velocity) : SceneObject.Runtime.Random.OnUnitSphere();
        rig.AddImpulse(new CameraImpulse(dir, strength * Amplitude, Frequency, MathF.Max(DecayTime, 1e-3f), SceneObject.Runtime.Random.Value * MathF.Tau));
    }
}

/// <summary>One live shake.</summary>
internal struct CameraImpulse(Vector3 direction, float amplitude, float frequency, float decay, float phase)
{
    public Vector3 Direction = direction;
    public float Amplitude = amplitude;
    public float Frequency = frequency;
    public float Decay = decay;
    public float Phase = phase;
    public float Age;

    /// <summary>1 at the start, falling smoothly to 0 at the decay time.</summary>
    public readonly float Envelope => Age >= Decay ? 0f : (1f - Age / Decay) * (1f - Age / Decay);

    public readonly Vector3 Offset
    {
        get
        {
            var e = Envelope * Amplitude;
            var main = MathF.Sin(MathF.Tau * Frequency * Age + Phase);
            var side = MathF.Sin(MathF.Tau * Frequency * 1.37f * Age + Phase * 2.1f);
            var perpendicular = Vector3.Cross(Direction, MathF.Abs(Direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            return e * (Direction * main + Vector3.Normalize(perpendicular) * (0.35f * side));
        }
    }
}
