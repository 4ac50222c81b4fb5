/*
 * Checks the drawn icons by reading the pixels of their sprites: how much is covered at two sizes,
 * the alpha or colour at chosen points, and which size an icon image picks on screen. Alpha and
 * Rgb take u, v from the lower-left and turn them into an index into rows stored top first, four
 * bytes a pixel. Coverage sums up the alpha of a whole sprite. Only the image test uses the canvas
 * and the host's frames.
 */
using Kestrow.UI;

namespace Kestrow.Tests.UI;

public sealed class IconTests : ScreensTest
{
    private static byte Alpha(Sprite s, float u, float v)
    {
        // u, v in 0..1 from the icon's lower-left, as the shapes are drawn.
        var x = Math.Clamp((int)(u * s.Width), 0, s.Width - 1);
        // Rows run from the top, so v is flipped: at height 320, v = 0.99 gives row 3. Without the
        // clamp v = 0 would give row 320, one past the last.
        var y = Math.Clamp((int)((1f - v) * s.Height), 0, s.Height - 1);
        return s.Pixels[((y * s.Width) + x) * 4 + 3];
    }

    public static TheoryData<UIIcons.Kind> Kinds()
    {
        var data = new TheoryData<UIIcons.Kind>();
        // Taken from the enum, so a new kind is tested without a change here.
        foreach (var k in Enum.GetValues<UIIcons.Kind>()) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_icon_covers_the_same_share_at_a_small_and_a_large_size_with_a_one_pixel_rim(UIIcons.Kind kind)
    {
        var small = UIIcons.Get(kind, 80);
        var large = UIIcons.Get(kind, 320);

        var (smallCover, smallRim) = Coverage(small);
        var (largeCover, largeRim) = Coverage(large);
        Assert.InRange(largeCover, 0.04, 0.9);
        // The shape scales with the icon, so its share stays put; 0.02 leaves room for the edge
        // pixels.
        Assert.InRange(Math.Abs(smallCover - largeCover), 0, 0.02);
        // Crisp: partly covered pixels are only the edge, so their share falls with the size.
        Assert.True(largeRim < smallRim, $"{kind}: rim {largeRim:P1} at 320 px, {smallRim:P1} at 80 px");
        Assert.Equal(0, Alpha(large, 0.01f, 0.99f));
        // The same kind and size must return the same sprite, not a second drawing of it.
        Assert.Same(large, UIIcons.Get(kind, 320));
    }

    [Fact]
    public void Shapes_are_where_a_player_expects_them()
    {
        var gear = UIIcons.Get(UIIcons.Kind.Gear, 256);
        Assert.Equal(0, Alpha(gear, 0.5f, 0.5f)); // the axle hole
        Assert.Equal(255, Alpha(gear, 0.5f, 0.75f)); // the body

        var star = UIIcons.Get(UIIcons.Kind.Star, 256);
        Assert.Equal(255, Alpha(star, 0.5f, 0.5f));
        Assert.Equal(255, Alpha(star, 0.5f, 0.9f)); // the top point
        Assert.Equal(0, Alpha(star, 0.5f, 0.1f)); // between the two lower points

        var off = UIIcons.Get(UIIcons.Kind.SoundOff, 256);
        var on = UIIcons.Get(UIIcons.Kind.SoundOn, 256);
        Assert.Equal(255, Alpha(off, 0.74f, 0.5f)); // the cross where the waves were
        Assert.Equal(255, Alpha(on, 0.46f + 0.32f, 0.5f)); // the outer wave
        Assert.Equal(255, Alpha(on, 0.2f, 0.5f));
    }

    [Fact]
    public void The_coin_is_gold_and_the_advert_badge_red_with_a_white_play_sign()
    {
        var coin = UIIcons.Get(UIIcons.Kind.Coin, 128);
        var (r, g, b) = Rgb(coin, 0.3f, 0.45f);
        Assert.True(r > 200 && g > 150 && b < 100, $"coin face {r},{g},{b}");

        var badge = UIIcons.Get(UIIcons.Kind.AdBadge, 128);
        (r, g, b) = Rgb(badge, 0.2f, 0.5f);
        Assert.True(r > 200 && g < 120 && b < 120, $"badge {r},{g},{b}");
        (r, g, b) = Rgb(badge, 0.5f, 0.5f);
        Assert.True(r > 240 && g > 240 && b > 240, $"play sign {r},{g},{b}");
    }

    [Fact]
    public void An_icon_image_rasterises_for_the_size_it_covers_on_screen_and_again_after_a_resize()
    {
        Image image = null!;
        Build(() => image = UIIcon.On(UiObjects.CreateChild(Canvas.Transform, "Gear", new System.Numerics.Vector2(0.5f), default, new System.Numerics.Vector2(150, 150)), UIIcons.Kind.Gear));
        Host.RunFrame();
        // On the 1080-wide screen 150 canvas units are 150 pixels, and the sprite chosen for them
        // is 160 wide.
        Assert.Equal(160, image.Sprite!.Width);

        Host.Runtime.Screen.SetSize(540, 960);
        Host.RunFrame();
        // Half the screen halves the canvas scale: 75 pixels, served by the 80 sprite.
        Assert.Equal(80, image.Sprite!.Width);
    }

    /// <summary>
    /// Returns the mean alpha and the share of partly covered pixels. Alphas of 255, 255, 128 and 0
    /// give a cover of about 0.63 and a rim of 0.25.
    /// </summary>
    private static (double Cover, double Rim) Coverage(Sprite s)
    {
        double sum = 0;
        var rim = 0;
        var px = s.Pixels;
        for (var i = 3; i < px.Length; i += 4)
        {
            sum += px[i] / 255.0;
            if (px[i] is > 0 and < 255) rim++;
        }

        var n = s.Width * s.Height;
        return (sum / n, (double)rim / n);
    }

    /// <summary>
    /// Has no clamp, so u must be below 1 and v above 0. For (0.2, 0.5) at 128 pixels: x = 25, y =
    /// 64, index (64 × 128 + 25) × 4 = 32868.
    /// </summary>
    private static (int R, int G, int B) Rgb(Sprite s, float u, float v)
    {
        var x = (int)(u * s.Width);
        var y = (int)((1f - v) * s.Height);
        var i = ((y * s.Width) + x) * 4;
        var p = s.Pixels;
        return (p[i], p[i + 1], p[i + 2]);
    }
}
