using System.Numerics;

namespace Kestrow.Systems;

/// <summary>The speed and stopping rules both free-moving controllers follow.</summary>
internal static class CharacterMotion
{
    /// <summary>The speed after the multipliers and the cap.</summary>
    public static float Speed(float baseVelocity, List<float> multipliers, float maxVelocity)
    {
        var v = baseVelocity;
        foreach (var m in multipliers) v *= m;
        return maxVelocity > 0f ? Math.Clamp(v, 0f, maxVelocity) : v;
    }

    /// <summary>Stops a character that stops moving: a fall goes on, a jump and the run do not.</summary>
    public static void Halt(RigidBody? body)
    {
        if (body != null) body.Velocity = new Vector3(0f, MathF.Min(body.Velocity.Y, 0f), 0f);
    }
}
