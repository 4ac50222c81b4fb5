using System.Numerics;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Input;

/// <summary>
/// Reads the Raylib window's keyboard and mouse (the mouse is the first touch). Raylib keeps
/// only the state at each poll, so presses between polls come from elsewhere: key presses
/// from raylib's queue of pressed keys, button presses and releases from the X server's raw
/// events (<see cref="X11RawButtons"/>). Every press and release between two frames then
/// reaches the game in order, however short, at any frame rate.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly int[] KeyByRaylibCode = BuildReverseMap();

    private const int MaxDisagreeingPolls = 60;

    private readonly X11RawButtons? _rawButtons;
    private readonly List<(int Button, bool Down)> _rawEdges = [];
    private readonly bool[] _buttonDown = new bool[3];
    private readonly int[] _disagreeingPolls = new int[3];
    private readonly KeyPressTracker _keys = new();

    public RaylibInputSource(LogHub? log = null)
    {
        _rawButtons = X11RawButtons.TryOpen(out var problem);
        if (_rawButtons == null)
            log?.Info($"Clicks shorter than a frame cannot be seen: {problem}. Mouse buttons are read once a frame.");
    }

    /// <summary>True when button presses between polls are read from the X server.</summary>
    public bool SeesSubFrameClicks => _rawButtons != null;

    public void Dispose() => _rawButtons?.Dispose();

    private static int[] BuildReverseMap()
    {
        var map = new int[512];
        foreach (var (key, raylib) in KeyMap) map[(int)raylib] = (int)key + 1;
        return map;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Grave, KeyboardKey.Grave),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash),
        };
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        return [.. map];
    }

    public void Poll(RawInputFrame frame)
    {
        PollKeys(frame);
        var height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        var position = new Vector2(m.X, height - m.Y);
        frame.PointerPosition = position;
        frame.Scroll = Raylib.GetMouseWheelMoveV();
        if (_rawButtons == null)
        {
            for (var b = 0; b < 3; b++) frame.SetButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
            return;
        }

        _rawEdges.Clear();
        _rawButtons.Drain(_rawEdges);
        var onWindow = Raylib.IsCursorOnScreen() || (m.X >= 0 && m.Y >= 0 && m.X < Raylib.GetScreenWidth() && m.Y < height);
        foreach (var (b, down) in _rawEdges)
        {
            // Raw events come from the whole screen: a press counts over this window, and the
            // release of a press it took counts wherever it happens.
            if (down == _buttonDown[b] || (down && !onWindow)) continue;
            _buttonDown[b] = down;
            _disagreeingPolls[b] = 0;
            frame.AddButtonEdge(b, down, position);
        }

        for (var b = 0; b < 3; b++)
        {
            // The window's own state lags the raw events by a few polls; if it disagrees for
            // longer (a release the raw stream never saw), it wins.
            var windowDown = Raylib.IsMouseButtonDown((MouseButton)b);
            if (windowDown == _buttonDown[b]) _disagreeingPolls[b] = 0;
            else if (++_disagreeingPolls[b] > MaxDisagreeingPolls)
            {
                _buttonDown[b] = windowDown;
                _disagreeingPolls[b] = 0;
                frame.AddButtonEdge(b, windowDown, position);
            }

            frame.SetButton(b, _buttonDown[b]);
        }
    }

    private void PollKeys(RawInputFrame frame)
    {
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var k = (uint)code < KeyByRaylibCode.Length ? KeyByRaylibCode[code] - 1 : -1;
            if (k >= 0) _keys.Pressed((Key)k, frame);
        }

        foreach (var (key, raylib) in KeyMap) _keys.State(key, Raylib.IsKeyDown(raylib), frame);
    }
}
