/*
 * Renders small scenes in a 320 by 320 window and checks single pixels of the captured image, at
 * places found by projecting world points through the camera. Shared helpers give a black
 * background without fog and unlit materials, so a pixel's colour comes from the object or effect
 * under test. Custom shaders are held as source strings, and two small scripts apply them as image
 * effects on the camera. In general each test pairs a pixel that must change with one that must
 * not, so an effect that floods the whole image fails too.
 */
using System.Numerics;

namespace Kestrow.WindowTests.Rendering;

/// <summary>Particles, the outline, game-supplied blur shaders through image effects, and replacement rendering into a one-channel texture.</summary>
public sealed class EffectsWindowTests
{
    /// <summary>
    /// Pass 0 blurs along X and pass 1 along Y. The weights add up to 0.227 + 2 * 0.316 + 2 * 0.070
    /// = 0.999, so flat areas keep their brightness. At 320 pixels a step of 0.004 is 1.28 pixels,
    /// and the outermost sample lies about 4.1 pixels away.
    /// </summary>
    private const string BlurShader = """
        #shader Test/Blur
        #property _BlurSize 0.004 0.004 0 0
        #common
        uniform sampler2D _MainTex;
        uniform vec4 _BlurSize;
        vec4 blur(vec2 uv, vec2 step)
        {
            vec4 c = texture(_MainTex, uv) * 0.227;
            c += (texture(_MainTex, uv + step * 1.38) + texture(_MainTex, uv - step * 1.38)) * 0.316;
            c += (texture(_MainTex, uv + step * 3.23) + texture(_MainTex, uv - step * 3.23)) * 0.070;
            return c;
        }
        #pass ztest=off zwrite=off cull=off
        #fragment
        in vec2 fragTexCoord;
        out vec4 finalColor;
        void main() { finalColor = blur(fragTexCoord, vec2(_BlurSize.x, 0.0)); }
        #pass ztest=off zwrite=off cull=off
        #fragment
        in vec2 fragTexCoord;
        out vec4 finalColor;
        void main() { finalColor = blur(fragTexCoord, vec2(0.0, _BlurSize.y)); }
        """;

    /// <summary>
    /// Runs the two blur passes four times over a camera's image. Material must be assigned before
    /// the next frame is rendered, and its shader needs passes 0 and 1.
    /// </summary>
    private sealed class BlurEffect : SceneScript, IImageEffect
    {
        public Material? Material;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Two textures are needed because a pass cannot read the texture it is writing; the
            // source is only read.
            var a = RenderTexture.GetTemporary(source.Width, source.Height);
            var b = RenderTexture.GetTemporary(source.Width, source.Height);
            Graphics.Blit(source, a, Material, 0);
            Graphics.Blit(a, b, Material, 1);
            // The image goes back and forth between the two textures, and each round ends in b, so
            // b holds the result whatever the number of rounds.
            for (var i = 0; i < 3; i++)
            {
                Graphics.Blit(b, a, Material, 0);
                Graphics.Blit(a, b, Material, 1);
            }

            Graphics.Blit(b, destination);
            // Released only after the last blit has read b. Both must be returned on every call,
            // since the method asks for two each time.
            RenderTexture.ReleaseTemporary(a);
            RenderTexture.ReleaseTemporary(b);
        }
    }

    /// <summary>
    /// Also turns fog off for the whole scene, since fog would tint the colours that the tests
    /// compare.
    /// </summary>
    private static Camera BlackCamera(Vector3 at, Vector3 lookAt)
    {
        var cam = RenderWindow.AddCamera(at, lookAt);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        RenderSettings.Fog = false;
        return cam;
    }

    /// <summary>
    /// Unlit, so the colour on screen does not depend on lights or on the angle of a face.
    /// </summary>
    private static Material Unlit(Color c) => new("Engine/Unlit") { Color = c };

    [SkippableFact]
    public void A_burst_of_particles_appears_and_stopping_with_clear_removes_it()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(320, 320);
        var cam = BlackCamera(new Vector3(0, 0, 6), Vector3.Zero);
        var fx = new SceneObject("Sparks").AddScript<ParticleSystem>();
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 1f;
        // With no speed and a lifetime of 10 seconds the particles stay in the sphere and alive
        // through the capture. With an emission rate of zero the burst is the only source, which
        // allows the exact count of 150 below.
        fx.StartSpeed = 0f;
        fx.StartSize = 0.5f;
        fx.StartLifetime = 10f;
        fx.EmissionRate = 0f;
        fx.Bursts.Add(new ParticleBurst(0f, 150));
        fx.StartColor = new Color(1f, 0.6f, 0.1f);
        fx.Material = new Material("Engine/ParticleAdditive") { MainTexture = Texture2D.SoftCircle() };
        fx.Play();

        var shot = window.Capture("particles");
        var centre = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(Vector3.Zero));
        var corner = shot.GetPixel(4, 4);
        Assert.True(centre.R > 0.5f && centre.G > 0.2f, $"particles should light the centre, got {centre}");
        Assert.True(corner.R < 0.05f, $"far from the effect the screen stays black, got {corner}");
        Assert.Equal(150, Graphics.Stats.Particles);

        fx.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        var cleared = window.Capture("particles-cleared", 1);
        Assert.True(RenderWindow.Pixel(cleared, cam.WorldToScreenPoint(Vector3.Zero)).R < 0.05f);
    }

    [SkippableFact]
    public void Objects_on_the_outline_layer_get_an_outline_of_the_outline_colour_around_them()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(320, 320);
        var cam = BlackCamera(new Vector3(0, 0, 6), Vector3.Zero);
        var box = RenderWindow.AddShape("Held", Mesh.Primitive(PrimitiveShape.Box), Unlit(Color.Gray), Vector3.Zero, new Vector3(2, 2, 2));
        var other = RenderWindow.AddShape("Other", Mesh.Primitive(PrimitiveShape.Box), Unlit(Color.Gray), new Vector3(0, 2.2f, -1), new Vector3(1, 0.6f, 1));
        // Off the middle, so an outline drawn only around the outlined bodies' place on screen is checked away from the centre too.
        var low = RenderWindow.AddShape("HeldLow", Mesh.Primitive(PrimitiveShape.Box), Unlit(Color.Gray), new Vector3(1.2f, -2.2f, -1), new Vector3(1, 0.6f, 1));
        const int outlined = 9;
        // Only two boxes move to the outlined layer; the third stays off it as the control.
        box.SceneObject.Layer = outlined;
        low.SceneObject.Layer = outlined;
        RenderSettings.OutlineLayers = LayerMask.Of(outlined);
        RenderSettings.OutlineColor = new Color(0f, 1f, 0f);
        RenderSettings.OutlineWidth = 4f;

        var shot = window.Capture("outline");
        // The box is 2 wide around the origin, so its right edge is at x = 1. The front face at z
        // = 1 is used because it is nearest to the camera and forms the silhouette.
        var edge = cam.WorldToScreenPoint(new Vector3(1f, 0f, 1f));
        // Two pixels outside falls within the outline width of 4, and 30 pixels falls well beyond
        // it. The sample 6 pixels inside must still be the box's own colour.
        var justOutside = RenderWindow.Pixel(shot, edge + new Vector3(2, 0, 0));
        var inside = RenderWindow.Pixel(shot, edge - new Vector3(6, 0, 0));
        var farAway = RenderWindow.Pixel(shot, edge + new Vector3(30, 0, 0));
        var otherEdge = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(new Vector3(0.5f, 2.2f, -0.5f)) + new Vector3(2, 0, 0));
        Assert.True(justOutside.G > 0.6f && justOutside.R < 0.3f, $"just outside the edge should be outline green, got {justOutside}");
        // Gray has equal red and green, so green spilling onto the box would show as a difference.
        Assert.True(MathF.Abs(inside.G - inside.R) < 0.05f, $"the object itself keeps its colour, got {inside}");
        Assert.True(farAway.G < 0.05f, $"away from the object there is no outline, got {farAway}");
        Assert.True(otherEdge.G < 0.05f, $"an object off the outline layer has no outline, got {otherEdge}");
        // The right edge is 1.2 + 0.5 = 1.7 and the front face is -1 + 0.5 = -0.5.
        var lowEdge = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(new Vector3(1.7f, -2.2f, -0.5f)) + new Vector3(2, 0, 0));
        Assert.True(lowEdge.G > 0.6f && lowEdge.R < 0.3f, $"the low outlined body is outlined too, got {lowEdge}");
    }

    [SkippableFact]
    public void A_blur_shader_loaded_from_a_file_softens_a_sharp_edge_as_an_image_effect()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(320, 320);
        var file = Path.Combine(Path.GetTempPath(), "kestrow-render-tests", "blur.shader");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, BlurShader);
        var blur = new Material(Shader.Load(file));
        // The effect addresses the passes by index, so both must have been parsed from the file.
        Assert.Equal(2, blur.Shader.PassCount);

        var cam = BlackCamera(new Vector3(0, 0, 6), Vector3.Zero);
        // Centred at -2.5 and 5 wide, the panel ends exactly at x = 0, which puts the edge in the
        // middle of the image.
        RenderWindow.AddShape("Panel", Mesh.Primitive(PrimitiveShape.Box), Unlit(Color.White), new Vector3(-2.5f, 0, 0), new Vector3(5, 5, 0.1f));
        var edgeAt = cam.WorldToScreenPoint(new Vector3(0, 0, 0.05f));

        var sharp = window.Capture("edge-sharp");
        // Reads red at a pixel offset from the edge: negative offsets lie on the white panel,
        // positive ones on the black background.
        float Across(Texture2D shot, int dx) => RenderWindow.Pixel(shot, edgeAt + new Vector3(dx, 0, 0)).R;
        Assert.True(Across(sharp, -3) > 0.95f && Across(sharp, 3) < 0.05f, "without the effect the edge is sharp");

        var effect = cam.SceneObject.AddScript<BlurEffect>();
        effect.Material = blur;
        var soft = window.Capture("edge-blurred", 1);
        // Three pixels from the edge the values must have moved towards each other without
        // crossing the middle. Four rounds reach about 4 * 4.1 = 17 pixels, so the samples 40
        // pixels away must be unchanged.
        Assert.InRange(Across(soft, -3), 0.55f, 0.97f);
        Assert.InRange(Across(soft, 3), 0.03f, 0.45f);
        Assert.True(Across(soft, -40) > 0.95f && Across(soft, 40) < 0.05f, "far from the edge the image is unchanged");
    }

    /// <summary>
    /// Writes plain white for whatever it draws. Its RenderType=Glow tag is the value that an
    /// object's own shader must carry to be drawn with it.
    /// </summary>
    private const string GlowReplace = """
        #shader Test/GlowReplace
        #tags RenderType=Glow
        #pass
        #fragment
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const string GlowShader = """
        #shader Test/GlowingLit
        #tags RenderType=Glow
        #property _Color 1 1 1 1
        #pass
        #fragment
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() { finalColor = _Color; }
        """;

    /// <summary>
    /// Adds the mask's red channel to the image's blue. Red and green pass through unchanged, so
    /// blue tells what is in the mask and red what is in the normal image.
    /// </summary>
    private const string Composite = """
        #shader Test/GlowComposite
        #pass ztest=off zwrite=off cull=off
        #fragment
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform sampler2D _GlowPrePassTex;
        out vec4 finalColor;
        void main() { finalColor = texture(_MainTex, fragTexCoord) + vec4(0.0, 0.0, texture(_GlowPrePassTex, fragTexCoord).r, 0.0); }
        """;

    private sealed class ComposeEffect : SceneScript, IImageEffect
    {
        public Material? Material;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, Material);
    }

    [SkippableFact]
    public void A_replacement_camera_draws_only_tagged_objects_into_a_single_channel_texture_read_through_a_global()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(320, 320);
        var cam = BlackCamera(new Vector3(0, 0, 6), Vector3.Zero);
        // Both boxes have the same dark red colour and differ in their shader's tag, so a
        // difference in blue can only come from the mask.
        var glowing = RenderWindow.AddShape("Glowing", Mesh.Primitive(PrimitiveShape.Box), new Material(Shader.Register(GlowShader, "test")) { Color = new Color(0.3f, 0f, 0f) }, new Vector3(-1.5f, 0, 0));
        var plain = RenderWindow.AddShape("Plain", Mesh.Primitive(PrimitiveShape.Box), Unlit(new Color(0.3f, 0f, 0f)), new Vector3(1.5f, 0, 0));

        var mask = new RenderTexture(320, 320, 24, RenderTextureFormat.R8);
        var maskCamObject = new SceneObject("Glow camera");
        // The mask camera copies the main camera's pose and the mask has the window's size, so
        // that both sample the same place at the same coordinates.
        maskCamObject.Transform.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
        var maskCam = maskCamObject.AddScript<Camera>();
        // The lower depth makes this camera draw first, so the mask is filled before the main
        // camera's effect reads it.
        maskCam.Depth = -1;
        maskCam.TargetTexture = mask;
        maskCam.ClearFlags = CameraClearFlags.SolidColor;
        maskCam.BackgroundColor = Color.Clear;
        maskCam.SetReplacementShader(Shader.Register(GlowReplace, "test"), "RenderType");
        // The composite material never receives this texture itself; its sampler finds it through
        // the matching global name.
        Graphics.SetGlobalTexture("_GlowPrePassTex", mask);
        cam.SceneObject.AddScript<ComposeEffect>().Material = new Material(Shader.Register(Composite, "test"));

        var sparks = new SceneObject("Sparks").AddScript<ParticleSystem>();
        sparks.Transform.Position = new Vector3(0, 1.8f, 0);
        sparks.EmissionRate = 0f;
        sparks.StartSpeed = 0f;
        sparks.StartLifetime = 10f;
        sparks.ShapeRadius = 0.3f;
        sparks.Shape = ParticleShape.Sphere;
        // The sparks have no blue of their own, so any blue at their place would mean that they
        // were drawn into the mask.
        sparks.StartColor = new Color(1f, 0.3f, 0f);
        sparks.Material = new Material("Engine/ParticleAdditive") { MainTexture = Texture2D.SoftCircle() };
        sparks.Bursts.Add(new ParticleBurst(0f, 40));
        sparks.Play();

        var shot = window.Capture("glow-replacement");
        var s = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(sparks.Transform.Position));
        Assert.True(s.R > 0.5f && s.B < 0.05f, $"untagged particles show in the image but not in the mask, got {s}");
        var g = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(glowing.Transform.Position));
        var p = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(plain.Transform.Position));
        Assert.True(g.B > 0.9f && g.R > 0.2f, $"the tagged object is in the mask, got {g}");
        Assert.True(p.B < 0.05f && p.R > 0.2f, $"the untagged object is not, got {p}");
        Assert.True(mask.IsCreated);
    }

    [SkippableFact]
    public void A_sprite_draws_its_texture_region_tinted_and_a_billboard_turns_to_the_camera()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(320, 320);
        var cam = BlackCamera(new Vector3(0, 0, 6), Vector3.Zero);
        var pixels = new byte[8 * 4 * 4];
        // Fills an 8 by 4 RGBA picture, red in columns 0 to 3 and white in columns 4 to 7. For
        // example, i = 13 is column 5 of its row and becomes white.
        for (var i = 0; i < 8 * 4; i++)
        {
            var white = i % 8 >= 4;
            pixels[i * 4] = 255;
            pixels[i * 4 + 1] = pixels[i * 4 + 2] = (byte)(white ? 255 : 0);
            pixels[i * 4 + 3] = 255;
        }

        var atlas = new Sprite("atlas", 8, 4, pixels);

        var flat = new SceneObject("Flat").AddScript<SpriteRenderer>();
        flat.Sprite = atlas;
        // Selects the white half, which shows the tint as pure green; the red half would turn
        // black. Four pixels at 2 per unit make the sprite 2 units wide.
        flat.SourceRect = new Rect(4, 0, 4, 4);
        flat.PixelsPerUnit = 2;
        flat.Color = new Color(0f, 1f, 0f);
        flat.Transform.Position = new Vector3(-1.2f, 0, 0);

        var board = new SceneObject("Billboard").AddScript<SpriteRenderer>();
        board.Sprite = atlas;
        board.SourceRect = new Rect(0, 0, 4, 4);
        board.PixelsPerUnit = 2;
        board.Billboard = true;
        board.Transform.Position = new Vector3(1.2f, 0, 0);
        board.Transform.Rotation = Rotations.Euler(0, 90, 0); // edge-on without the billboard

        var shot = window.Capture("sprites");
        var green = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(flat.Transform.Position));
        var red = RenderWindow.Pixel(shot, cam.WorldToScreenPoint(board.Transform.Position + new Vector3(0.4f, 0.4f, 0)));
        Assert.True(green.G > 0.9f && green.R < 0.1f, $"the white half of the atlas tinted green, got {green}");
        Assert.True(red.R > 0.9f && red.G < 0.1f, $"the red half facing the camera, got {red}");
    }

    [SkippableFact]
    public void Cameras_draw_in_depth_order_each_showing_only_its_layers_and_a_depth_only_clear_keeps_the_image_below()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(320, 320);
        const int overlayLayer = 8;
        var world = BlackCamera(new Vector3(0, 0, 6), Vector3.Zero);
        // The two culling masks do not overlap on the overlay layer, so the marker can reach the
        // image only through the overlay camera.
        world.CullingMask = LayerMask.Everything.Without(overlayLayer);
        var overlayObject = new SceneObject("Overlay camera");
        overlayObject.Transform.SetPositionAndRotation(world.Transform.Position, world.Transform.Rotation);
        var overlay = overlayObject.AddScript<Camera>();
        // Keeps the colours already drawn but resets depth. The marker at z = -4 is farther from
        // the camera at z = 6 than the backdrop at z = -2, so without the depth reset it would be
        // hidden.
        overlay.ClearFlags = CameraClearFlags.DepthOnly;
        overlay.CullingMask = LayerMask.Of(overlayLayer);
        overlay.Depth = 1;

        RenderWindow.AddShape("Backdrop", Mesh.Primitive(PrimitiveShape.Box), Unlit(new Color(1f, 0f, 0f)), new Vector3(0, 0, -2), new Vector3(20, 20, 0.1f));
        // In front of the backdrop for the world camera, but on the overlay layer: only the overlay camera draws it.
        var marker = RenderWindow.AddShape("Marker", Mesh.Primitive(PrimitiveShape.Box), Unlit(new Color(0f, 1f, 0f)), new Vector3(0, 0, -4), new Vector3(1, 1, 0.1f));
        marker.SceneObject.Layer = overlayLayer;

        var shot = window.Capture("camera-order");
        var centre = RenderWindow.Pixel(shot, world.WorldToScreenPoint(marker.Transform.Position));
        var corner = shot.GetPixel(10, 10);
        Assert.True(centre.G > 0.9f && centre.R < 0.1f, $"the overlay camera draws its layer on top, got {centre}");
        Assert.True(corner.R > 0.9f && corner.G < 0.1f, $"the world camera's image stays beneath, got {corner}");

        overlay.Depth = -1; // now it draws first and the world camera clears over it
        var reordered = window.Capture("camera-order-swapped", 1);
        var hidden = RenderWindow.Pixel(reordered, world.WorldToScreenPoint(marker.Transform.Position));
        // The world camera's solid clear and its backdrop now come last, and its mask leaves the
        // marker out, so only red remains.
        Assert.True(hidden.R > 0.9f && hidden.G < 0.1f, $"drawn first, the overlay is covered, got {hidden}");
    }
}
