namespace Kestrow.Components;

/// <summary>Authored map from a face expression to its sprite.</summary>
public sealed class FaceSpritesDictionary : Dictionary<CEnemyFace.FaceExpression, Sprite>
{
}
