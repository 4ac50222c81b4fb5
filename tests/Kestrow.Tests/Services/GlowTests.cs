/*
 * Checks the glow effect: a mask camera draws glowing bodies into a texture, a smaller blurred
 * copy is made from it, and a compose step limits the halo to screen regions. AddGlow attaches the
 * parts to a new main camera, and the tests then change the screen, the switches or the bodies and
 * read the result. The textures are static on GlowPrePass and also published as global shader
 * textures, so they are shared state. Some changes act at once, while a new screen size and the
 * mask camera's rest take effect when a frame runs.
 */
using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Tests.Services;

public sealed class GlowTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private GlowEffect.Parts AddGlow(int downscale = 2, float blur = 1.5f)
    {
        var cam = new SceneObject("Main Camera").AddScript<Camera>();
        cam.IsMain = true;
        return GlowEffect.AddTo(cam, downscaleFactor: downscale, blurSize: blur);
    }

    /// <summary>
    /// Counts how often the textures were made, by the exact log message.
    /// </summary>
    private int InitLogs => _host.LogCapture.Entries.Count(e => e.Message == "Glow render textures are initiated");

    [Fact]
    public void On_a_1080_by_1920_screen_the_mask_is_half_size_and_the_blur_works_on_a_quarter_size_texture_with_steps_of_its_texels()
    {
        // The size is set before AddGlow because the textures are made while the effect is being
        // added, with no frame in between.
        _host.Runtime.Screen.SetSize(1080, 1920);
        var glow = AddGlow(downscale: 2, blur: 1.5f);
        Assert.Equal((540, 960, RenderTextureFormat.R8), (GlowPrePass.PrePass!.Width, GlowPrePass.PrePass.Height, GlowPrePass.PrePass.Format));
        Assert.Equal((270, 480), (GlowPrePass.Blurred!.Width, GlowPrePass.Blurred.Height));
        // One blur step is 1.5 texels of the blurred texture, so the divisors are its 270 by 480
        // and not the mask's 540 by 960.
        Assert.Equal(new Vector4(1.5f / 270, 1.5f / 480, 0, 0), glow.PrePass.BlurMaterial!.GetVector("_BlurSize"));
        Assert.Same(GlowPrePass.PrePass, Graphics.GetGlobalTexture("_GlowPrePassTex"));
        Assert.Same(GlowPrePass.Blurred, Graphics.GetGlobalTexture("_GlowBlurredTex"));
        Assert.Same(GlowPrePass.PrePass, glow.MaskCamera.TargetTexture);
        Assert.Equal(GlowShaders.ReplaceName, glow.MaskCamera.ReplacementShader!.Name);
    }

    [Fact]
    public void Turning_the_screen_makes_new_textures_of_the_new_size_on_the_next_frame()
    {
        _host.Runtime.Screen.SetSize(1080, 1920);
        AddGlow();
        var before = GlowPrePass.PrePass;
        _host.Runtime.Screen.SetSize(1920, 1080);
        _host.RunFrame();
        Assert.NotSame(before, GlowPrePass.PrePass);
        Assert.Equal((960, 540), (GlowPrePass.PrePass!.Width, GlowPrePass.PrePass.Height));
        Assert.Equal((480, 270), (GlowPrePass.Blurred!.Width, GlowPrePass.Blurred.Height));
        // One set was made by AddGlow and one by the turn. The three further frames add none, so
        // an unchanged size does not cause new textures.
        Assert.Equal(2, InitLogs);
        _host.RunFrames(3);
        Assert.Equal(2, InitLogs);
    }

    [Fact]
    public void Switching_the_glow_off_releases_its_textures_and_on_again_makes_one_set()
    {
        var glow = AddGlow();
        GlowEffect.SetEnabled(glow, false);
        Assert.Null(GlowPrePass.PrePass);
        Assert.Null(Graphics.GetGlobalTexture("_GlowPrePassTex"));
        Assert.Null(glow.MaskCamera.TargetTexture);
        GlowEffect.SetEnabled(glow, true);
        GlowEffect.SetEnabled(glow, true);
        Assert.NotNull(GlowPrePass.PrePass);
        // The first set came from AddGlow and the second from switching on again. Repeating the
        // switch while it is on makes nothing.
        Assert.Equal(2, glow.PrePass.InitCount);
    }

    /// <summary>
    /// The factor counts halvings: 540 by 960 with 2 gives 135 by 240, and 0 leaves the size alone.
    /// Twelve halvings would bring both sides to 0, so they are held at 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 2, 135, 240)]
    [InlineData(540, 960, 12, 1, 1)]
    [InlineData(3, 5, 3, 1, 1)]
    [InlineData(540, 960, 0, 540, 960)]
    public void The_blurred_size_is_never_zero(int w, int h, int factor, int bw, int bh)
    {
        var size = GlowPrePass.BlurredSize(w, h, factor);
        Assert.Equal((bw, bh), (size.x, size.y));
    }

    [Fact]
    public void A_glowing_body_draws_with_glow_tagged_materials_and_gets_its_own_back()
    {
        var lit = new Material("Engine/Lit") { Color = new Color(0.7f, 0.4f, 0.2f) };
        var sprite = new Material("Engine/Sprite");
        var body = new SceneObject("Crate");
        var part = new SceneObject("Lid", body.Transform);
        var r1 = MeshRenderer.Add(body, Mesh.Box(Vector3.One), lit);
        var r2 = MeshRenderer.Add(part, Mesh.Box(Vector3.One), lit);
        // The second slot holds a sprite material, to show that the swap works slot by slot.
        r2.SharedMaterials = [lit, sprite];

        var glowing = body.AddScript<Glowing>();
        Assert.Equal("Glow", r1.SharedMaterial!.Shader.GetTag("RenderType"));
        Assert.Equal(lit.Color, r1.SharedMaterial.Color);
        // Both renderers used the same lit material, so they share one glowing counterpart.
        Assert.Same(r1.SharedMaterial, r2.SharedMaterials[0]);
        // The sprite slot keeps its own material.
        Assert.Same(sprite, r2.SharedMaterials[1]);
        // The swap must not alter the source material, which other bodies may be using.
        Assert.Equal("Engine/Lit", lit.Shader.Name);

        glowing.Enabled = false;
        Assert.Same(lit, r1.SharedMaterial);
        Assert.Equal([lit, sprite], r2.SharedMaterials);

        // A recoloured shared material glows in its new colour.
        lit.Color = Color.White;
        glowing.Enabled = true;
        // The colour is read again on enabling, so a glowing material made earlier must not bring
        // back the old one.
        Assert.Equal(Color.White, r1.SharedMaterial!.Color);
    }

    [Fact]
    public void While_nothing_glows_the_mask_camera_rests_and_the_halo_covers_only_the_glowing_body()
    {
        var glow = AddGlow();
        var cam = glow.Compose.SceneObject.GetScript<Camera>()!;
        cam.Transform.Position = new Vector3(0, 0, 10);
        // The mask camera's switch follows the presence of glowing bodies when a frame runs.
        _host.RunFrame();
        Assert.False(glow.MaskCamera.Enabled);
        Assert.False(glow.Compose.TryGlowRegion(cam, out _));

        var body = new SceneObject("Held");
        MeshRenderer.Add(body, Mesh.Box(Vector3.One), new Material("Engine/Lit"));
        var glowing = body.AddScript<Glowing>();
        _host.RunFrame();
        Assert.True(glow.MaskCamera.Enabled);
        Assert.True(glow.Compose.TryGlowRegion(cam, out var region));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.True(region.Contains(new Vector2(centre.X, centre.Y)));
        Assert.True(region.Width < Screen.Width / 2f && region.Height < Screen.Height / 2f, $"a 1 m box 10 m away needs a small region, not {region}");
        Assert.True(region.X >= 0 && region.XMax <= Screen.Width);

        // A body reaching behind the camera takes the whole image.
        body.Transform.Position = new Vector3(0, 0, 10.2f);
        // The box now spans z from 9.7 to 10.7 with the camera at 10, so part of it has no usable
        // projection. The region is worked out at the call, without another frame.
        Assert.True(glow.Compose.TryGlowRegion(cam, out var whole));
        Assert.Equal(new Rect(0, 0, Screen.Width, Screen.Height), whole);

        glowing.Enabled = false;
        _host.RunFrame();
        Assert.False(glow.MaskCamera.Enabled);
    }

    [Fact]
    public void Bodies_apart_glow_in_regions_of_their_own_and_overlapping_ones_share_one()
    {
        var glow = AddGlow();
        var cam = glow.Compose.SceneObject.GetScript<Camera>()!;
        cam.Transform.Position = new Vector3(0, 0, 20);
        SceneObject Body(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            MeshRenderer.Add(o, Mesh.Box(Vector3.One * 0.5f), new Material("Engine/Lit"));
            o.AddScript<Glowing>();
            return o;
        }

        Body("Left", new Vector3(-6, 0, 0));
        Body("Right", new Vector3(6, 0, 0));
        _host.RunFrame();
        // GlowRegions fills this buffer and returns how many entries count; the rest are not
        // meaningful.
        var regions = new Rect[GlowCompose.MaxRegions];
        Assert.Equal(2, glow.Compose.GlowRegions(cam, regions));
        Assert.False(regions[0].Overlaps(regions[1]));
        Assert.True(glow.Compose.TryGlowRegion(cam, out var union));
        // The union has to span from one body to the other, which is why separate regions cover
        // less of the screen.
        Assert.True(union.Width > regions[0].Width + regions[1].Width, "the single box would also cover the gap between the bodies");

        // A third body bridging the two joins all three into one region, covering each body's centre.
        Body("Middle", Vector3.Zero).Transform.LocalScale = new Vector3(20, 1, 1);
        _host.RunFrame();
        // The middle box is 0.5 m times 20, so it reaches from -5 to 5, while the outer bodies
        // begin at 5.75 from the centre. The regions join across that gap because they reach
        // beyond the bodies themselves.
        Assert.Equal(1, glow.Compose.GlowRegions(cam, regions));
        foreach (var x in new[] { -6f, 0f, 6f })
        {
            var p = cam.WorldToScreenPoint(new Vector3(x, 0, 0));
            Assert.True(regions[0].Contains(new Vector2(p.X, p.Y)), $"the joined region {regions[0]} misses the body at x = {x}");
        }
    }
}
