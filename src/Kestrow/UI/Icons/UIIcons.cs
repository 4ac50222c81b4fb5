/*
 * Builds the game's icon sprites from signed-distance formulas in a unit square, with y running
 * up. A request clamps its size and looks in a shared cache; on a miss the kind's layers are
 * assembled and IconRaster evaluates them at each pixel centre, and the resulting sprite is stored
 * for later requests. The private shape methods return a distance, negative inside, and combine
 * Sdf primitives by union (the smaller distance) or subtraction. Layers paint in array order, so a
 * later layer covers an earlier one.
 */
using System.Numerics;

namespace Kestrow.UI;

/// <summary>
/// Every icon of the screens, drawn by the game from vector shapes and rasterised when first
/// asked for at a pixel size (then kept): single-colour icons are white, so an image's colour
/// tints them (the settings colour theirs by state); the coin, the finger and the advert badge
/// carry their own colours.
/// </summary>
public static class UIIcons
{
    /// <summary>
    /// A new member also needs an arm in Layers, or Get throws for it. The first member has value
    /// 0, so it is the kind a UIIcon holds until its Kind is set.
    /// </summary>
    public enum Kind
    {
        Gear,
        SoundOn,
        SoundOff,
        VibrationOn,
        VibrationOff,
        Star,
        Coin,
        Finger,
        AdBadge,
        AimMarker,
        AimRing,
        ThreatArrow,

        /// <summary>A ball with speed lines: the game's motion effects are on.</summary>
        MotionOn,

        /// <summary>The ball without its speed lines, struck through: reduced motion.</summary>
        MotionOff,
    }

    /// <summary>
    /// Keyed by kind and clamped size, with entries kept for the life of the process. Callers
    /// asking for the same pair share one Sprite instance. The dictionary has no lock, so calls to
    /// Get must not overlap across threads.
    /// </summary>
    private static readonly Dictionary<(Kind, int), Sprite> Cache = [];

    /// <summary>The icon rasterised at <paramref name="pixels"/> (8 to 1024) a side.</summary>
    public static Sprite Get(Kind kind, int pixels)
    {
        // Clamped before the lookup so that the key matches the raster: requests for 1024 and 2000
        // pixels share one entry.
        pixels = Math.Clamp(pixels, 8, 1024);
        if (Cache.TryGetValue((kind, pixels), out var sprite)) return sprite;
        // The cost grows with the square of the size, as every layer's shape runs once per pixel.
        // If Layers throws, nothing is cached.
        sprite = IconRaster.Draw(kind + "@" + pixels, pixels, Layers(kind));
        Cache[(kind, pixels)] = sprite;
        return sprite;
    }

    private static readonly Color White = Color.White;

    /// <summary>
    /// Subtracting a constant from a distance grows the shape and rounds its outer corners: the
    /// finger's first layer is the hand grown by 0.035, which stays visible as a dark rim once the
    /// white hand is painted over it. An arc with half-angle PI accepts every direction, so it
    /// draws a closed ring.
    /// </summary>
    private static IconLayer[] Layers(Kind kind) => kind switch
    {
        Kind.Gear => [new(Gear, White)],
        Kind.SoundOn => [new(p => Sdf.Union(Speaker(p), Waves(p)), White)],
        Kind.SoundOff => [new(p => Sdf.Union(Speaker(p), Cross(p, new Vector2(0.74f, 0.5f), 0.12f)), White)],
        Kind.VibrationOn => [new(p => Sdf.Union(Phone(p), Buzz(p)), White)],
        Kind.VibrationOff => [new(p => Sdf.Union(Phone(p), Slash(p)), White)],
        Kind.Star => [new(p => Star(p, new Vector2(0.5f, 0.47f), 0.46f, 0.2f) - 0.02f, White)],
        Kind.Coin =>
        [
            new(p => Sdf.Circle(p, new Vector2(0.5f), 0.48f), Color.FromBytes(214, 132, 12)),
            new(p => Sdf.Circle(p, new Vector2(0.5f, 0.53f), 0.42f), Color.FromBytes(255, 196, 40)),
            new(p => Sdf.Arc(p, new Vector2(0.5f, 0.53f), 0.33f, 0.025f, MathF.PI * 0.75f, 0.55f), Color.FromBytes(255, 236, 150)),
            new(p => Star(p, new Vector2(0.5f, 0.51f), 0.24f, 0.1f), Color.FromBytes(214, 132, 12)),
        ],
        Kind.Finger =>
        [
            new(p => Hand(p) - 0.035f, Color.FromBytes(30, 34, 52)),
            new(Hand, White),
            new(p => Sdf.Capsule(p, new Vector2(0.395f, 0.82f), new Vector2(0.395f, 0.84f), 0.045f), Color.FromBytes(255, 214, 200)),
        ],
        Kind.AdBadge =>
        [
            new(p => Sdf.Box(p, new Vector2(0.5f), new Vector2(0.48f, 0.36f), 0.12f), Color.FromBytes(255, 70, 60)),
            new(p => Sdf.Polygon(p, [new(0.4f, 0.33f), new(0.4f, 0.67f), new(0.68f, 0.5f)]) - 0.02f, White),
        ],
        Kind.AimMarker =>
        [
            new(p => Sdf.Arc(p, new Vector2(0.5f), 0.3f, 0.035f, 0f, MathF.PI), White),
            new(p => Sdf.Circle(p, new Vector2(0.5f), 0.05f), White),
            new(p => Ticks(p), White),
        ],
        Kind.AimRing => [new(p => Sdf.Arc(p, new Vector2(0.5f), 0.44f, 0.05f, 0f, MathF.PI), White)],
        // Points along +x: the marker turns it towards the threat.
        Kind.ThreatArrow =>
        [
            new(p => Sdf.Polygon(p, [new(0.92f, 0.5f), new(0.22f, 0.9f), new(0.36f, 0.5f), new(0.22f, 0.1f)]) - 0.05f, Color.FromBytes(60, 10, 10)),
            new(p => Sdf.Polygon(p, [new(0.92f, 0.5f), new(0.22f, 0.9f), new(0.36f, 0.5f), new(0.22f, 0.1f)]) - 0.01f, White),
        ],
        Kind.MotionOn => [new(p => Sdf.Union(Sdf.Circle(p, new Vector2(0.64f, 0.5f), 0.17f), SpeedLines(p)), White)],
        Kind.MotionOff => [new(p => Sdf.Union(Sdf.Circle(p, new Vector2(0.5f, 0.5f), 0.17f), Slash(p)), White)],
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such icon"),
    };

    private static float Gear(Vector2 p)
    {
        var c = new Vector2(0.5f);
        var body = Sdf.Circle(p, c, 0.31f);
        for (var i = 0; i < 8; i++)
        {
            // Teeth sit 45 degrees apart, each box turned by the same angle so its first half-size
            // points outward. A tooth spans 0.275 to 0.445 from the centre, starting inside the
            // 0.31 disc so no gap shows at its root.
            var a = i * MathF.PI / 4f;
            var toothCentre = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.36f;
            body = Sdf.Union(body, Sdf.Box(p, toothCentre, new Vector2(0.085f, 0.075f), 0.025f, a));
        }

        return Sdf.Subtract(body, Sdf.Circle(p, c, 0.13f));
    }

    private static float Speaker(Vector2 p)
    {
        var box = Sdf.Box(p, new Vector2(0.2f, 0.5f), new Vector2(0.08f, 0.12f), 0.03f);
        // Starts at x = 0.22, inside the box that ends at 0.28, so the two join without a seam.
        var cone = Sdf.Polygon(p, [new(0.22f, 0.38f), new(0.46f, 0.18f), new(0.46f, 0.82f), new(0.22f, 0.62f)]) - 0.02f;
        return Sdf.Union(box, cone);
    }

    private static float Waves(Vector2 p)
    {
        // Both arcs are centred on the cone's wide end and open towards +x, reaching about 43 and
        // 46 degrees to each side.
        var c = new Vector2(0.46f, 0.5f);
        return Sdf.Union(Sdf.Arc(p, c, 0.16f, 0.038f, 0f, 0.75f), Sdf.Arc(p, c, 0.32f, 0.038f, 0f, 0.8f));
    }

    /// <summary>
    /// The half-extent r applies per axis and excludes the stroke: with r = 0.12 at x = 0.74 the
    /// cross covers 0.58 to 0.90, clear of the speaker's cone, which ends at 0.48.
    /// </summary>
    private static float Cross(Vector2 p, Vector2 c, float r) =>
        Sdf.Union(Sdf.Capsule(p, c + new Vector2(-r, -r), c + new Vector2(r, r), 0.04f), Sdf.Capsule(p, c + new Vector2(-r, r), c + new Vector2(r, -r), 0.04f));

    private static float Phone(Vector2 p)
    {
        var c = new Vector2(0.5f);
        // The difference of the half-sizes is the frame's thickness: 0.06 at the sides, 0.07 at
        // top and bottom.
        var outline = Sdf.Subtract(Sdf.Box(p, c, new Vector2(0.16f, 0.3f), 0.06f), Sdf.Box(p, c, new Vector2(0.1f, 0.23f), 0.02f));
        return Sdf.Union(outline, Sdf.Capsule(p, new Vector2(0.47f, 0.74f), new Vector2(0.53f, 0.74f), 0.012f));
    }

    private static float Buzz(Vector2 p)
    {
        // The largest float is neutral for Union, which takes the minimum, so the first bar
        // replaces it.
        var d = float.MaxValue;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = 0.5f + side * 0.26f;
            var x2 = 0.5f + side * 0.37f;
            d = Sdf.Union(d, Sdf.Capsule(p, new Vector2(x, 0.38f), new Vector2(x, 0.62f), 0.03f));
            d = Sdf.Union(d, Sdf.Capsule(p, new Vector2(x2, 0.43f), new Vector2(x2, 0.57f), 0.03f));
        }

        return d;
    }

    private static float SpeedLines(Vector2 p)
    {
        // The middle line ends at 0.395 with its cap, short of the ball's left edge at 0.47;
        // moving either must keep that gap or they merge.
        var d = Sdf.Capsule(p, new Vector2(0.14f, 0.5f), new Vector2(0.36f, 0.5f), 0.035f);
        d = Sdf.Union(d, Sdf.Capsule(p, new Vector2(0.2f, 0.34f), new Vector2(0.4f, 0.36f), 0.03f));
        return Sdf.Union(d, Sdf.Capsule(p, new Vector2(0.2f, 0.66f), new Vector2(0.4f, 0.64f), 0.03f));
    }

    private static float Slash(Vector2 p)
    {
        // A white bar with a cut either side, so it reads across the phone's outline.
        var bar = Sdf.Capsule(p, new Vector2(0.18f, 0.16f), new Vector2(0.82f, 0.84f), 0.04f);
        return bar;
    }

    private static float Star(Vector2 p, Vector2 c, float outer, float inner)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at 90 degrees so that vertex 0 points straight up, then steps 36 degrees,
            // even vertices on the outer radius and odd ones on the inner: five points in ten
            // vertices.
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return Sdf.Polygon(p, v);
    }

    /// <summary>A hand pointing up: the index finger raised, the other fingers folded into the palm, the thumb at the side.</summary>
    private static float Hand(Vector2 p)
    {
        var finger = Sdf.Capsule(p, new Vector2(0.395f, 0.55f), new Vector2(0.395f, 0.84f), 0.075f);
        // The palm covers y from 0.13 to 0.53, so the finger, knuckles and thumb all begin inside
        // it and the union reads as one outline.
        var palm = Sdf.Box(p, new Vector2(0.5f, 0.33f), new Vector2(0.19f, 0.2f), 0.11f);
        var knuckles = Sdf.Union(
            Sdf.Capsule(p, new Vector2(0.535f, 0.46f), new Vector2(0.535f, 0.56f), 0.065f),
            Sdf.Capsule(p, new Vector2(0.655f, 0.43f), new Vector2(0.655f, 0.51f), 0.06f));
        var thumb = Sdf.Capsule(p, new Vector2(0.33f, 0.3f), new Vector2(0.22f, 0.45f), 0.065f);
        return Sdf.Union(Sdf.Union(finger, palm), Sdf.Union(knuckles, thumb));
    }

    private static float Ticks(Vector2 p)
    {
        var c = new Vector2(0.5f);
        var d = float.MaxValue;
        for (var i = 0; i < 4; i++)
        {
            var dir = Sdf.Rotate(Vector2.UnitX, i * MathF.PI / 2f);
            // With its round caps a tick runs from 0.35 to 0.50 from the centre: just outside the
            // aim marker's ring, which ends at 0.335, and right up to the edge of the unit square,
            // so a longer tick would be cut off.
            d = Sdf.Union(d, Sdf.Capsule(p, c + dir * 0.38f, c + dir * 0.47f, 0.03f));
        }

        return d;
    }
}
