namespace Kestrow.Templates;

/// <summary>The hazard sign on explosive barrels: a yellow triangle with a black rim and an exclamation mark.</summary>
public static class WarningMark
{
    public const int Size = 128;

    private static readonly Lazy<Sprite> Shared = new(Paint);

    public static Sprite Sprite => Shared.Value;

    private static Sprite Paint()
    {
        var ink = Color.FromHex("#141414");
        var p = new FacePainter(Size);
        // A rounded triangle: thick strokes along its edges filled between them.
        const float Top = 0.1f, Bottom = 0.86f, Left = 0.08f, Right = 0.92f;
        for (var i = 0; i <= 20; i++)
        {
            var t = i / 20f;
            var y = Top + (Bottom - Top) * t;
            var half = 0.5f * (Right - Left) * t;
            p.Line(0.5f - half, y, 0.5f + half, y, 0.06f, FightPalette.Warning);
        }

        p.Line(0.5f, Top, Left, Bottom, 0.07f, ink)
            .Line(0.5f, Top, Right, Bottom, 0.07f, ink)
            .Line(Left, Bottom, Right, Bottom, 0.07f, ink)
            .Line(0.5f, 0.36f, 0.5f, 0.62f, 0.085f, ink)
            .Disc(0.5f, 0.74f, 0.05f, ink);
        return p.ToSprite("Warning Mark");
    }
}
