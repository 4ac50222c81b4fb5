using System.Numerics;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Input;

namespace Tollmark.Tests.Modules.Input;

/// <summary>
/// A run with a screen of a chosen size, a full-screen invisible input image on a canvas and the
/// input module reading it. The pointer is driven through the input simulator, so every event
/// comes through the engine's event system as a player's would.
/// </summary>
public abstract class InputTest : HostTest
{
    protected InputTest(int width = 1080, int height = 1920, float frameTime = 1f / 60f)
        : base(new EngineOptions { ScreenWidth = width, ScreenHeight = height, HeadlessFrameTime = frameTime })
    {
    }

    protected InputSimulator Sim => Host.Input();

    /// <summary>The tests' own subscriptions, released with the run.</summary>
    protected DisposableBag Bag { get; } = new();

    public override void Dispose()
    {
        Bag.Dispose();
        base.Dispose();
    }

    protected MInput AddInput(Action<MInput>? setUp = null)
    {
        MInput input = null!;
        Build(() =>
        {
            var canvas = UiObjects.CreateCanvas("InputCanvas");
            var image = UiObjects.CreateStretched(canvas.Transform, "InputImage").With<Image>();
            image.Color = Color.Clear;
            input = new SceneObject("MInput").AddScript<MInput>();
            input.InputImage = image;
            setUp?.Invoke(input);
        });
        Assert.Same(input, Managers.Resolve<MInput>());
        return input;
    }

    protected void Press(float x, float y)
    {
        Sim.PointerDown(new Vector2(x, y));
        Host.RunFrame();
    }

    protected void MoveTo(float x, float y)
    {
        Sim.MovePointer(new Vector2(x, y));
        Host.RunFrame();
    }

    protected void Release()
    {
        Sim.PointerUp();
        Host.RunFrame();
    }

    /// <summary>Every value a signal or observable value delivers, in order.</summary>
    protected List<T> Record<T>(Observable<T> signal)
    {
        var seen = new List<T>();
        signal.Subscribe(seen.Add).AddTo(Bag);
        return seen;
    }
}
