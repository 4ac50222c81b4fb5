using Engine;

namespace Kestrow.Templates;

/// <summary>
/// Physics layers of the fight's bodies and which of them meet. An enemy's bones rest on
/// <see cref="RagdollTransparent"/> while it is animated or held: they touch nothing, so a thrown
/// body meets the enemy's own capsule (its damage receiver) and not a limb. Thrown or dead, the
/// bones move to <see cref="RagdollColliding"/> and tumble against the world and other enemies.
/// </summary>
public static class FightLayers
{
    /// <summary>The enemies' carrier capsules (aimed at, grabbed, hit).</summary>
    public const int Enemy = 8;

    public const int RagdollTransparent = 9;

    public const int RagdollColliding = 10;

    /// <summary>The pieces of a broken prop.</summary>
    public const int DestructedParts = 6;

    /// <summary>The layer mask of bones that count as thrown-ragdoll hits (<c>CoreConfig.RagdollLM</c>).</summary>
    public const int RagdollMask = 1 << RagdollColliding;

    /// <summary>Sets the run's collision matrix for these layers.</summary>
    public static void Configure()
    {
        for (var other = 0; other < 32; other++) Physics.IgnoreLayerCollision(RagdollTransparent, other);

        // The pieces of a prop tumble over the floor and each other but do not trip enemies up.
        Physics.IgnoreLayerCollision(DestructedParts, Enemy);
        Physics.IgnoreLayerCollision(DestructedParts, RagdollColliding);
    }
}
