using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Templates;

/// <summary>
/// The enemy's four drawn faces, one per <see cref="CEnemyFace.FaceExpression"/>: waiting (calm
/// eyes, a flat mouth), angry (frowning brows, bared teeth), grabbed (wide eyes, a shocked "O")
/// and dead (crossed-out eyes, a tongue out). Painted once per process; sprites are plain pixels
/// and each run uploads its own texture.
/// </summary>
public static class EnemyFaces
{
    /// <summary>
    /// Pixels per side. EnemyTemplate scales its pixels per unit by this, so a change alters
    /// sharpness and not the face's size on the head.
    /// </summary>
    public const int Size = 128;

    private static readonly Color Ink = Color.FromHex("#1E1A24");
    private static readonly Color White = Color.FromHex("#FFFFFF");
    private static readonly Color Mouth = Color.FromHex("#7A1F2B");
    private static readonly Color Tongue = Color.FromHex("#F0627A");
    private static readonly Color Blush = new(0.95f, 0.35f, 0.35f, 0.45f);

    private static readonly Lazy<Sprite> WaitingFace = new(() => Waiting().ToSprite("Face Waiting"));
    private static readonly Lazy<Sprite> AngryFace = new(() => Angry().ToSprite("Face Angry"));
    private static readonly Lazy<Sprite> GrabbedFace = new(() => Grabbed().ToSprite("Face Grabbed"));
    private static readonly Lazy<Sprite> DeadFace = new(() => Dead().ToSprite("Face Dead"));

    public static Sprite For(CEnemyFace.FaceExpression expression) => expression switch
    {
        CEnemyFace.FaceExpression.Waiting => WaitingFace.Value,
        CEnemyFace.FaceExpression.InAgro => AngryFace.Value,
        CEnemyFace.FaceExpression.Grabbed => GrabbedFace.Value,
        CEnemyFace.FaceExpression.Dead => DeadFace.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(expression), expression, "No face is drawn for this expression."),
    };

    /// <summary>Fills a component's map with all four faces.</summary>
    public static void FillSprites(FaceSpritesDictionary sprites)
    {
        // Walks the enum itself, so a new expression without an arm in For throws here, while an
        // enemy is being built.
        foreach (var e in Enum.GetValues<CEnemyFace.FaceExpression>()) sprites[e] = For(e);
    }

    // Features are drawn big and in thick strokes: the face is read at a glance on a head a few
    // dozen pixels wide at the far end of a lane.
    private static FacePainter Waiting() => new FacePainter(Size)
        .Oval(0.31f, 0.42f, 0.095f, 0.12f, Ink)
        .Oval(0.69f, 0.42f, 0.095f, 0.12f, Ink)
        .Disc(0.34f, 0.38f, 0.032f, White)
        .Disc(0.72f, 0.38f, 0.032f, White)
        .Line(0.2f, 0.24f, 0.4f, 0.23f, 0.055f, Ink)
        .Line(0.6f, 0.23f, 0.8f, 0.24f, 0.055f, Ink)
        .Curve(new Vector2(0.34f, 0.72f), new Vector2(0.5f, 0.78f), new Vector2(0.66f, 0.72f), 0.065f, Ink);

    private static FacePainter Angry() => new FacePainter(Size)
        .Disc(0.32f, 0.45f, 0.09f, Ink)
        .Disc(0.68f, 0.45f, 0.09f, Ink)
        .Disc(0.345f, 0.42f, 0.026f, White)
        .Disc(0.705f, 0.42f, 0.026f, White)
        .Line(0.14f, 0.22f, 0.44f, 0.36f, 0.09f, Ink)
        .Line(0.56f, 0.36f, 0.86f, 0.22f, 0.09f, Ink)
        .Oval(0.5f, 0.76f, 0.23f, 0.125f, Mouth)
        .Line(0.31f, 0.71f, 0.69f, 0.71f, 0.06f, White)
        .Line(0.33f, 0.81f, 0.67f, 0.81f, 0.05f, White)
        .Line(0.41f, 0.68f, 0.41f, 0.84f, 0.02f, Mouth)
        .Line(0.5f, 0.68f, 0.5f, 0.84f, 0.02f, Mouth)
        .Line(0.59f, 0.68f, 0.59f, 0.84f, 0.02f, Mouth);

    private static FacePainter Grabbed() => new FacePainter(Size)
        .Disc(0.3f, 0.4f, 0.145f, White)
        .Disc(0.7f, 0.4f, 0.145f, White)
        .Ring(0.3f, 0.4f, 0.145f, 0.04f, Ink)
        .Ring(0.7f, 0.4f, 0.145f, 0.04f, Ink)
        .Disc(0.3f, 0.42f, 0.055f, Ink)
        .Disc(0.7f, 0.42f, 0.055f, Ink)
        .Line(0.17f, 0.17f, 0.38f, 0.11f, 0.05f, Ink)
        .Line(0.62f, 0.11f, 0.83f, 0.17f, 0.05f, Ink)
        .Oval(0.5f, 0.77f, 0.11f, 0.14f, Ink)
        .Oval(0.5f, 0.8f, 0.065f, 0.075f, Mouth)
        .Disc(0.13f, 0.63f, 0.07f, Blush)
        .Disc(0.87f, 0.63f, 0.07f, Blush);

    private static FacePainter Dead() => new FacePainter(Size)
        .Line(0.18f, 0.28f, 0.44f, 0.54f, 0.08f, Ink)
        .Line(0.44f, 0.28f, 0.18f, 0.54f, 0.08f, Ink)
        .Line(0.56f, 0.28f, 0.82f, 0.54f, 0.08f, Ink)
        .Line(0.82f, 0.28f, 0.56f, 0.54f, 0.08f, Ink)
        .Oval(0.59f, 0.82f, 0.075f, 0.1f, Tongue)
        .Line(0.59f, 0.77f, 0.59f, 0.87f, 0.016f, Mouth)
        .Curve(new Vector2(0.3f, 0.74f), new Vector2(0.42f, 0.69f), new Vector2(0.5f, 0.74f), 0.06f, Ink)
        .Curve(new Vector2(0.5f, 0.74f), new Vector2(0.6f, 0.79f), new Vector2(0.72f, 0.71f), 0.06f, Ink);
}
