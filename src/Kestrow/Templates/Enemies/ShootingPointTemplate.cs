using Kestrow.Components;

namespace Kestrow.Templates;

/// <summary>
/// A stop of a level's route: the point (its root stands where the player will stand, facing
/// the way the player will face) with its <see cref="CShootingPoint"/>, the shooting position, and
/// <see cref="ShootingPointGroups"/>, which gathers what the level builder puts under the point.
/// </summary>
public static class ShootingPointTemplate
{
    public const string Key = "ShootingPoint";

    public static ObjectTemplate Create() => new(Key, Build);

    public static void Build(SceneObject root)
    {
        var position = new SceneObject("ShootingPosition", root.Transform);
        var point = root.AddScript<CShootingPoint>();
        point.ShootingPosition = position.Transform;
        root.AddScript<ShootingPointGroups>();
    }
}
