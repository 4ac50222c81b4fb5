namespace Kestrow.Levels;

/// <summary>
/// Puts to rest every body of the level that has fallen <see cref="Depth"/> metres below its
/// lowest ground: thrown or blasted past the edge, it would otherwise fall for the rest of the
/// round, far from anything it could touch, costing a physics body every step. At rest it is
/// kinematic and still. Bodies are looked at a few times a second, not every frame.
/// </summary>
public sealed class LevelFallLimit : SceneScript
{
    /// <summary>How far below the lowest ground a body is given up.</summary>
    public const float Depth = 30f;

    /// <summary>Seconds of game time between two looks.</summary>
    public const float Period = 0.25f;

    private readonly List<RigidBody> _bodies = [];
    private float _sinceLook;

    /// <summary>Height of the lowest ground's top above the level's origin.</summary>
    public float LowestGround { get; set; }

    /// <summary>The height below which a body is put to rest, in world space.</summary>
    public float RestBelow => Transform.Position.Y + LowestGround - Depth;

    /// <summary>How many bodies this level has put to rest.</summary>
    public int Rested { get; private set; }

    protected override void OnUpdate()
    {
        _sinceLook += Time.DeltaTime;
        if (_sinceLook < Period) return;
        _sinceLook = 0f;
        var limit = RestBelow;
        _bodies.Clear();
        SceneObject.GetScriptsInChildren(_bodies);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic || !body.IsSimulated || body.Position.Y >= limit) continue;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            body.IsKinematic = true;
            Rested++;
        }

        _bodies.Clear();
    }
}
