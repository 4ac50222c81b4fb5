using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>The sprite face of an enemy.</summary>
public sealed class CEnemyFace : EntityComponent<CEnemyFace>
{
    /// <summary>
    /// Shown expressions. <see cref="Waiting"/> and <see cref="InAgro"/> double as the enemy's
    /// moving flag (false and true).
    /// </summary>
    public enum FaceExpression
    {
        Waiting = 0,
        InAgro = 1,
        Grabbed = 2,
        Dead = 3,
    }

    /// <summary>One sprite per expression.</summary>
    public readonly FaceSpritesDictionary FaceSprites = [];

    /// <summary>Renderer that shows the face.</summary>
    public SpriteRenderer? FaceSR;

    public readonly ObservableValue<FaceExpression> CurrentExpression = new(FaceExpression.Waiting);

    protected override void OnComponentEnable() => CurrentExpression.Value = FaceExpression.Waiting;
}
