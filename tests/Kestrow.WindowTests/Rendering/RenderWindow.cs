/*
 * Opens a real engine window for a rendering test and supplies the scene building and pixel
 * reading around it. A test calls Open first, then the static helpers, which take no window and
 * work on the engine's current scene and settings, and then Capture to get a picture. Pixel,
 * Luminance and Distance turn that picture into numbers to compare. The instance owns its host, so
 * disposing it ends the window.
 */
using System.Numerics;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Rendering;

/// <summary>A real window for a rendering test, with helpers to build a daylight scene and read back its pixels.</summary>
internal sealed class RenderWindow : IDisposable
{
    /// <summary>
    /// Holds the screenshots and, in a subfolder, the engine's data directory, which keeps test
    /// output out of the source tree.
    /// </summary>
    private static readonly string ShotDirectory = Path.Combine(Path.GetTempPath(), "kestrow-render-tests");

    private RenderWindow(WindowHost host) => Host = host;

    public WindowHost Host { get; }

    /// <summary>
    /// The default size is portrait, 540 by 960. The fixed frame time advances each frame by 1/60
    /// second however long it really took, so captures do not depend on machine speed.
    /// </summary>
    public static RenderWindow Open(int width = 540, int height = 960)
    {
        var host = WindowHost.TryCreate(
            new EngineOptions { LogToConsole = false, DataDirectory = Path.Combine(ShotDirectory, "data") },
            new WindowOptions { Width = width, Height = height, Hidden = false, Resizable = false, Msaa = false, TargetFps = 0, FixedFrameTime = 1f / 60f },
            out var error);
        // Has to come before the host is wrapped, since TryCreate reports failure through its
        // result and error.
        WindowTestDisplay.RequireWindow(host, error);
        return new RenderWindow(host);
    }

    public static Camera AddCamera(Vector3 at, Vector3 lookAt)
    {
        var o = new SceneObject("Main Camera");
        o.Transform.Position = at;
        // The position is set first because the aim depends on where the camera stands.
        o.Transform.LookAt(lookAt);
        var cam = o.AddScript<Camera>();
        cam.IsMain = true;
        return cam;
    }

    /// <summary>A main camera with the sky, and a sun shining down from the front left.</summary>
    public static Camera AddCameraAndSun(Vector3 cameraAt, Vector3 lookAt)
    {
        var cam = AddCamera(cameraAt, lookAt);
        RenderSettings.Skybox = new Material("Engine/Sky");

        var sun = new SceneObject("Sun");
        // The light travels down, towards +X and -Z, so shadows fall on that side of a shape.
        // Tests pick their sample points from this direction.
        sun.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.45f, -1f, -0.35f)));
        sun.AddScript<Light>();
        return cam;
    }

    public static MeshRenderer AddShape(string name, Mesh mesh, Material material, Vector3 position, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        if (scale.HasValue) o.Transform.LocalScale = scale.Value;
        return MeshRenderer.Add(o, mesh, material);
    }

    public static Material Lit(Color color)
    {
        var m = new Material("Engine/Lit") { Color = color };
        return m;
    }

    /// <summary>Runs a few frames, then one more that writes a screenshot, and loads it (row 0 = bottom).</summary>
    public Texture2D Capture(string name, int warmupFrames = 3)
    {
        Host.RunFrames(warmupFrames);
        Directory.CreateDirectory(ShotDirectory);
        var path = Path.Combine(ShotDirectory, name + ".png");
        // A picture left by an earlier run under the same name would otherwise be loaded if no new
        // one were written.
        if (File.Exists(path)) File.Delete(path);
        // The request goes in before the frame that fulfils it, so a capture runs warmupFrames + 1
        // frames.
        Host.RequestScreenshot(path);
        Host.RunFrame();
        return Texture2D.Load(path);
    }

    /// <summary>
    /// Fractions are cut off and points outside the picture are clamped to its border: x = 612.7 in
    /// a 540 wide shot reads column 539. A point that is off screen therefore gives an edge colour,
    /// not an error.
    /// </summary>
    public static Color Pixel(Texture2D shot, Vector3 screenPoint) =>
        shot.GetPixel(Math.Clamp((int)screenPoint.X, 0, shot.Width - 1), Math.Clamp((int)screenPoint.Y, 0, shot.Height - 1));

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0.
    /// </summary>
    public static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>
    /// Straight-line distance over red, green and blue, with alpha left out; black to white is
    /// about 1.73.
    /// </summary>
    public static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    public void Dispose() => Host.Dispose();
}
