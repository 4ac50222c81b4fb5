using System.Numerics;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.Templates.Scenes;

namespace Kestrow.Tests.Gameplay;

/// <summary>
/// A headless run of the gravity-gun lane on a portrait screen. The pointer is driven through
/// the input simulator, so every press and drag reaches the aim manager through the engine's
/// event system and the input module, as a player's finger does.
/// </summary>
public abstract class GameplayTest : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    protected GameplayTest(float frameTime = 0.02f)
    {
        Host = new HeadlessHost(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, HeadlessFrameTime = frameTime, FixedDeltaTime = 0.02f });
        Sim = Host.Input();
    }

    protected HeadlessHost Host { get; }

    protected InputSimulator Sim { get; }

    protected GravityGunScene Scene { get; private set; } = null!;

    protected List<string> Errors => Host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Builds the lane, waits until it is ready and starts play (aim enabled).</summary>
    protected GravityGunScene Start(CoreConfig? core = null, bool hands = false, Action<GravityGunScene>? populate = null)
    {
        Scene = GravityGunScene.Build(Host.Runtime, core, hands, populate);
        Assert.True(Host.RunUntil(() => Scene.IsReady, 5f), "the lane never became ready: " + string.Join(" | ", Errors));
        Scene.StartPlaying();
        Host.RunFrames(3);
        return Scene;
    }

    /// <summary>The point of a body the gun holds it by (its grab point, or its origin).</summary>
    protected static Vector3 Centre(CGravitatable g) => g.GrabPoint?.Position ?? g.Transform.Position;

    /// <summary>Where a world point shows on the screen, in pixels from the bottom left.</summary>
    protected Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Scene.Camera.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The viewport point (0..1) a world point shows at.</summary>
    protected Vector2 ViewportPointOf(Vector3 world)
    {
        var p = Scene.Camera.MainCamera!.WorldToViewportPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the finger at the screen centre (hold-and-drag aiming starts at the centre) and drags the aim onto a world point.</summary>
    protected void PressAndAimAt(Vector3 world, int frames = 6)
    {
        var centre = new Vector2(Width / 2f, Height / 2f);
        Sim.PointerDown(centre);
        Host.RunFrame();
        DragAimTo(world, frames);
    }

    /// <summary>
    /// Drags the finger so that the aim point lands on a world point, correcting as a player
    /// does (the first few pixels of a drag go to the drag threshold, not to the aim).
    /// </summary>
    protected void DragAimTo(Vector3 world, int frames = 6)
    {
        var target = ViewportPointOf(world);
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var start = Scene.Aim.CurrentAimCoord.Value;
            if (attempt > 0 && Vector2.Distance(start, target) < 0.002f) return;
            var from = Sim.PointerPosition;
            var to = from + ((target - start) * new Vector2(Width, Height));
            var steps = attempt == 0 ? frames : 2;
            for (var i = 1; i <= steps; i++)
            {
                Sim.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
                Host.RunFrame();
            }
        }
    }

    protected void Release()
    {
        Sim.PointerUp();
        Host.RunFrame();
    }

    protected void Tap(Vector2 screen)
    {
        Sim.PointerDown(screen);
        Host.RunFrame();
        Sim.PointerUp();
        Host.RunFrame();
    }

    /// <summary>Runs frames until the gun's pull has ended and the body rides at the hold point.</summary>
    protected void RunUntilHeld(CGravitatable g, float maxSeconds = 3f) =>
        Assert.True(Host.RunUntil(() => Vector3.Distance(g.Transform.Position, Scene.Gun.GrabbedObjectPosT!.Position + g.GrabPointOffset) < 0.05f, maxSeconds), $"{g.Name} never reached the hold point; it is at {g.Transform.Position}");
}
