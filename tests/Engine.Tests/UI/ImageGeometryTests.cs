/*
 * Checks the geometry UI graphics produce by measuring it instead of comparing whole vertex lists.
 * Tests build an element on the canvas made in the constructor, read its mesh and reduce it to a
 * triangle area, a mean vertex position or a vertex count. Filled builds the partly filled images,
 * while Area and Centroid do the reducing. Mesh positions are in canvas units relative to the
 * element's pivot, so an element placed at (540, 960) still has a mesh around zero. The last two
 * tests also need the event system for hits and host frames for the passing of time.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class ImageGeometryTests : UiHost
{
    private readonly Canvas _canvas;

    public ImageGeometryTests() => _canvas = NewCanvas();

    /// <summary>
    /// The 200 × 200 size sets the numbers the callers expect: a full fill has area 40000, and with
    /// the pivot in the middle the vertices lie between -100 and 100 on both axes.
    /// </summary>
    private Image Filled(FillMethod method, FillOrigin origin, float amount, bool clockwise = true)
    {
        var img = Add<Image>(_canvas.Transform, "Fill", new Vector2(540, 960), new Vector2(200, 200));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        return img;
    }

    /// <summary>
    /// Reads the vertices as a plain triangle list, three in a row per triangle, so the length must
    /// be a multiple of three. An empty mesh gives 0. Overlapping triangles are counted twice, so a
    /// match with the expected area also rules out overlaps in shapes that fill exactly.
    /// </summary>
    private static float Area(UiMesh mesh)
    {
        var v = mesh.Vertices;
        var a = 0f;
        for (var i = 0; i < v.Length; i += 3)
        {
            // Half the cross product of two edges is the triangle's area: (0,0), (10,0), (0,10)
            // gives 10 × 10 / 2 = 50. Taking the absolute value makes the winding order
            // irrelevant.
            var ab = v[i + 1].Position - v[i].Position;
            var ac = v[i + 2].Position - v[i].Position;
            a += MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) * 0.5f;
        }

        return a;
    }

    /// <summary>
    /// Averages vertices, not area, so corners used by several triangles weigh more. Rely on the
    /// sign of the result, or on whether it changed, not on its exact value. The mesh must not be
    /// empty, since the sum is divided by the count.
    /// </summary>
    private static Vector2 Centroid(UiMesh mesh)
    {
        var sum = Vector2.Zero;
        foreach (var v in mesh.Vertices) sum += v.Position;
        return sum / mesh.Count;
    }

    /// <summary>
    /// Area alone ignores where the fill lies; the next test checks that. For example, a radial
    /// 0.125 sweeps 45° and covers one triangle of 100 × 100 / 2 = 5000, which is 40000 × 0.125.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.75f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 1f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.625f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, 1f)]
    public void A_fill_covers_its_amount_of_the_rectangle(FillMethod method, FillOrigin origin, float amount)
    {
        var mesh = Filled(method, origin, amount).GetMesh();
        // Radial sweeps are checked at multiples of 45°, where a square's swept area is exactly proportional.
        Assert.Equal(200f * 200f * amount, Area(mesh), 1);
    }

    /// <summary>
    /// The two integers are the expected signs of the mean vertex position. A quarter fill from the
    /// left spans x from -100 to -50 over the full height, so x is negative and y is zero.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, -1, 0)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 1, 0)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0, 1)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, -1, -1)]  // from the bottom, clockwise: lower-left quarter
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, false, 1, -1)]  // anticlockwise: lower-right quarter
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 1, 1)]       // from the top, clockwise: upper-right quarter
    public void A_quarter_fill_starts_at_its_origin_and_turns_its_way(FillMethod method, FillOrigin origin, bool clockwise, int sx, int sy)
    {
        var c = Centroid(Filled(method, origin, 0.25f, clockwise).GetMesh());
        // Rounding first matters for the zero cases: a leftover such as 0.00001 would otherwise
        // have sign 1.
        Assert.Equal(sx, Math.Sign(MathF.Round(c.X, 3)));
        Assert.Equal(sy, Math.Sign(MathF.Round(c.Y, 3)));
    }

    [Fact]
    public void Fill_amount_is_clamped_and_empty_draws_nothing_and_changes_rebuild_the_mesh()
    {
        var img = Filled(FillMethod.Radial360, FillOrigin.Bottom, 2f);
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -0.5f;
        Assert.Equal(0f, img.FillAmount);
        Assert.Equal(0, img.GetMesh().Count);
        // The empty mesh has just been read, so returning a stale one would give 0 here and not
        // half of 40000.
        img.FillAmount = 0.5f;
        Assert.Equal(20000f, Area(img.GetMesh()), 1);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_can_leave_the_centre_out()
    {
        var img = Add<Image>(_canvas.Transform, "Panel", new Vector2(540, 960), new Vector2(300, 100));
        // The 10-pixel borders split the 30 × 30 sprite into thirds, which makes the expected
        // texture coordinates easy to work out.
        img.Sprite = new Sprite("frame", 30, 30, new byte[30 * 30 * 4]) { Border = new Vector4(10, 10, 10, 10) };
        img.Type = ImageType.Sliced;
        var mesh = img.GetMesh();
        // Nine slices, each two triangles of three vertices.
        Assert.Equal(9 * 6, mesh.Count);
        var v = mesh.Vertices;
        Assert.Equal(new Vector2(-150, -50), v[0].Position);
        Assert.Equal(new Vector2(-140, -40), v[2].Position); // the corner slice stays 10 × 10
        // The first quad runs from its outer corner v[0] to its inner corner v[2]. V is measured
        // from the top of the sprite, so 10 pixels up from the bottom is 1 - 10/30 = 2/3, while U
        // is simply 10/30.
        Assert.Equal(1f / 3f, v[2].Uv.X, 5);
        Assert.Equal(2f / 3f, v[2].Uv.Y, 5);
        Assert.Equal(300 * 100, Area(mesh), 1);

        img.FillCenter = false;
        Assert.Equal(8 * 6, img.GetMesh().Count);
        // Without the 10-unit borders the centre is 280 × 80 = 22400, leaving 30000 - 22400 =
        // 7600.
        Assert.Equal(300 * 100 - 280 * 80, Area(img.GetMesh()), 1);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_around_the_pivot()
    {
        var img = Add<Image>(_canvas.Transform, "Icon", new Vector2(540, 960), new Vector2(100, 100));
        img.Sprite = new Sprite("wide", 200, 100, new byte[200 * 100 * 4]);
        img.PreserveAspect = true;
        // A 2:1 sprite in a 100 × 100 box becomes 100 × 50. The 50 spare units of height are
        // shared out by the pivot: at 0.5 half go below, so y is -50 + 25; at 0 none do, so the
        // image sits on the bottom edge.
        Assert.Equal(new Rect(-50, -25, 100, 50), img.DrawingRect(img.RectTransform.Rect));
        img.RectTransform.Pivot = new Vector2(0.5f, 0f);
        Assert.Equal(new Rect(-50, 0, 100, 50), img.DrawingRect(img.RectTransform.Rect));
    }

    [Fact]
    public void A_rounded_image_has_its_corners_cut_by_the_radius()
    {
        var img = Add<RoundedImage>(_canvas.Transform, "Button", new Vector2(540, 960), new Vector2(400, 200));
        img.CornerRadius = 50;
        // Each corner loses a 50 × 50 square minus a quarter disc, about 2146 in all. The 1%
        // tolerance is there because triangles only approximate an arc.
        var expected = 400 * 200 - (4 - MathF.PI) * 50 * 50;
        Assert.Equal(expected, Area(img.GetMesh()), 0.01 * expected);
        img.CornerRadius = 500; // clamped to half the height: a pill
        // With the radius held at 100, what remains is a 200 × 200 square between two half discs.
        var pill = 200 * 200 + MathF.PI * 100 * 100;
        Assert.Equal(pill, Area(img.GetMesh()), 0.01 * pill);
    }

    [Fact]
    public void Resizing_the_rectangle_rebuilds_the_geometry()
    {
        var img = Add<Image>(_canvas.Transform, "Box", new Vector2(540, 960), new Vector2(100, 100));
        Assert.Equal(10000f, Area(img.GetMesh()), 1);
        img.RectTransform.SizeDelta = new Vector2(200, 100);
        img.RectTransform.EnsureLayout();
        Assert.Equal(20000f, Area(img.GetMesh()), 1);
    }

    [Fact]
    public void Transition_effect_covers_nothing_at_zero_and_everything_at_one()
    {
        var fx = UiObjects.CreateStretched(_canvas.Transform, "Fx").With<TransitionEffect>();
        var centre = Px(540, 960);
        // Going through the enum's values brings a newly added mode under the same rule: no mesh
        // and no hit at 0, full cover and a hit at 1.
        foreach (var mode in Enum.GetValues<TransitionEffectMode>())
        {
            fx.Mode = mode;
            fx.EffectFactor = 0f;
            Assert.Equal(0, fx.GetMesh().Count);
            Assert.False(EventSystem.Current.Raycast(centre).IsValid);
            fx.EffectFactor = 1f;
            // Only a lower limit is checked, because pieces that overlap or reach past the screen
            // add to the measured area.
            Assert.True(Area(fx.GetMesh()) >= 1080f * 1920f - 1f, mode.ToString());
            Assert.Same(fx, EventSystem.Current.Raycast(centre).Graphic);
        }

        fx.Mode = TransitionEffectMode.Iris;
        fx.EffectFactor = 0.5f;
        Assert.False(EventSystem.Current.Raycast(centre).IsValid); // the hole in the middle lets touches through
        Assert.True(EventSystem.Current.Raycast(Px(5, 5)).IsValid);
    }

    [Fact]
    public void Particles_burst_fly_and_die_on_their_own_clock()
    {
        var fx = UiObjects.CreateChild(_canvas.Transform, "Confetti", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).With<UiParticles>();
        fx.Burst = 30;
        // Equal bounds give the particles one shared lifetime of 0.5. All 30 must be alive after
        // 10 frames and gone after 35, so the test depends on a host frame step between 1/70 and
        // 1/20 of a second.
        fx.Lifetime = new Vector2(0.5f, 0.5f);
        fx.Duration = 0.2f;
        Time.TimeScale = 0f; // paused game: UI particles still play (unscaled clock)
        fx.Play(seed: 1);
        // No frame has run yet, so the burst has to be emitted inside Play itself.
        Assert.Equal(30, fx.ParticleCount);
        var before = Centroid(fx.GetMesh());
        Host.RunFrames(10);
        Assert.Equal(30, fx.ParticleCount);
        Assert.NotEqual(before, Centroid(fx.GetMesh()));
        Host.RunFrames(25);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }
}
