namespace Kestrow.Templates;

/// <summary>
/// The game's physics and render layers and which of them meet. Level geometry stays on
/// <see cref="Layers.Default"/>; the aim ray hits it too, so nothing is grabbed through a wall.
/// </summary>
public static class GameLayers
{
    /// <summary>Pieces of broken props.</summary>
    public const int DestructedParts = 6;

    /// <summary>The player's character (the aim ray passes through it).</summary>
    public const int Player = 7;

    /// <summary>Level surfaces to stand on (the level format's ground).</summary>
    public const int Ground = Kestrow.Levels.LevelLayers.Ground;

    /// <summary>Level pieces that block walking and throws (the level format's obstacles).</summary>
    public const int Obstacle = Kestrow.Levels.LevelLayers.Obstacle;

    /// <summary>The spiked zone of a spike wall (a trigger).</summary>
    public const int SpikeWall = 10;

    /// <summary>Loose bodies that can be grabbed: crates, barrels, breakable props, enemy carriers.</summary>
    public const int Gravitatable = 11;

    /// <summary>Ragdoll bones that must hit things (flying or dead).</summary>
    public const int RagdollColliding = 14;

    /// <summary>Ragdoll bones that must not (animated or held): they meet nothing.</summary>
    public const int RagdollTransparent = 15;

    /// <summary>Renderers of a held body: drawn with the outline.</summary>
    public const int Outlined = 13;

    /// <summary>What the aim ray hits: level geometry (so nothing is grabbed through a wall) and grabbable bodies.</summary>
    public static LayerMask AimMask => LayerMask.Of(Layers.Default, Ground, Obstacle, Gravitatable);

    public static LayerMask RagdollMask => LayerMask.Of(RagdollColliding);

    public static LayerMask SpikeWallsMask => LayerMask.Of(SpikeWall);

    /// <summary>
    /// Names the layers, sets the collision matrix and the outline, and has collisions told
    /// through reused objects (the game's handlers read a collision only while told of it, so
    /// a contact costs no allocation): once per run, before the level is built.
    /// </summary>
    public static void Apply()
    {
        Layers.SetName(DestructedParts, "DestructedParts");
        Layers.SetName(Player, "Player");
        Layers.SetName(Gravitatable, "Gravitatable");
        Layers.SetName(RagdollColliding, "RagdollColliding");
        Layers.SetName(RagdollTransparent, "RagdollTransparent");
        Layers.SetName(SpikeWall, "SpikeWall");
        Layers.SetName(Outlined, "Outlined");
        for (var layer = 0; layer < Layers.Count; layer++) Physics.IgnoreLayerCollision(RagdollTransparent, layer);
        // Spikes only catch ragdoll bones; props and carriers bounce off the wall behind them.
        for (var layer = 0; layer < Layers.Count; layer++)
            if (layer != RagdollColliding) Physics.IgnoreLayerCollision(SpikeWall, layer);
        Physics.IgnoreLayerCollision(SpikeWall, RagdollColliding, false);
        RenderSettings.OutlineLayers = LayerMask.Of(Outlined);
        Physics.ReuseCollisionCallbacks = true;
    }
}
