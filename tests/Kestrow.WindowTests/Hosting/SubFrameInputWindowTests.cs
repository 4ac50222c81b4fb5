using System.Runtime.InteropServices;
using Kestrow.WindowTests.Support;

namespace Kestrow.WindowTests.Hosting;

/// <summary>
/// Presses and releases that start and end between two frames, made by the X server itself
/// (XTest), read by the window's own input source: none may be lost, and their order is kept.
/// (Key taps are not made here: under Xvfb without a window manager, keyboard focus after
/// earlier tests' windows is not reliable; the key edges are tested headless.)
/// </summary>
public sealed partial class SubFrameInputWindowTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory();
    private readonly IntPtr _display;

    public SubFrameInputWindowTests()
    {
        if (DisplayProbe.CanOpenDisplay(out _)) _display = XOpenDisplay(null);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        Directory.Delete(_dir, recursive: true);
    }

    private WindowHost Open()
    {
        var host = WindowHost.TryCreate(new EngineOptions { DataDirectory = _dir, LogToConsole = false }, new WindowOptions { Width = 200, Height = 200 }, out var error);
        WindowTestDisplay.RequireWindow(host, error);
        // The pointer goes over the window's middle; no window manager here, so the window sits where raylib put it.
        // The pointer goes out and back in, so the window sees it enter whatever earlier tests left.
        var at = Raylib_cs.Raylib.GetWindowPosition();
        Send(() => XTestFakeMotionEvent(_display, -1, 0, 0, 0));
        host.RunFrames(2);
        Send(() => XTestFakeMotionEvent(_display, -1, (int)at.X + 100, (int)at.Y + 100, 0));
        host.RunFrames(3);
        return host;
    }

    /// <summary>Sends the events, waits until the server has them all, then gives the window's connection a moment to read them.</summary>
    private void Send(Action events)
    {
        events();
        XSync(_display, false);
        Thread.Sleep(50);
    }

    [SkippableFact]
    public void Five_clicks_between_two_frames_make_five_downs_and_ups_in_order()
    {
        WindowTestDisplay.Require();
        using var host = Open();
        var input = host.Runtime.GetService<InputSystem>();

        Send(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                XTestFakeButtonEvent(_display, 1, true, 0);
                XTestFakeButtonEvent(_display, 1, false, 0);
            }
        });
        host.RunFrame();

        var kinds = input.PointerEvents.Where(e => e.Type != PointerEventType.Move).Select(e => e.Type).ToList();
        Assert.Equal(Enumerable.Repeat(new[] { PointerEventType.Down, PointerEventType.Up }, 5).SelectMany(x => x), kinds);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));

        host.RunFrame();
        Assert.DoesNotContain(input.PointerEvents, e => e.Type != PointerEventType.Move);
        Assert.False(input.GetMouseButton(0));
    }

    [SkippableFact]
    public void A_held_press_stays_down_across_frames_and_its_release_comes_once()
    {
        WindowTestDisplay.Require();
        using var host = Open();
        var input = host.Runtime.GetService<InputSystem>();

        Send(() => XTestFakeButtonEvent(_display, 3, true, 0));
        host.RunFrame();
        Assert.True(input.GetMouseButtonDown(1));
        for (var i = 0; i < 40; i++)
        {
            host.RunFrame();
            Assert.True(input.GetMouseButton(1) && !input.GetMouseButtonDown(1));
        }

        Send(() => XTestFakeButtonEvent(_display, 3, false, 0));
        host.RunFrame();
        Assert.True(input.GetMouseButtonUp(1));
        host.RunFrame();
        Assert.False(input.GetMouseButton(1) || input.GetMouseButtonUp(1));
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
