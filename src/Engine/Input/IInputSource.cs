using System.Numerics;

namespace Engine.Input;

/// <summary>Where raw input comes from: the window, or a test simulator.</summary>
public interface IInputSource
{
    /// <summary>Writes the current raw state (keys, pointer, extra fingers) into <paramref name="frame"/>.</summary>
    void Poll(RawInputFrame frame);
}

/// <summary>The raw state an input source reports for one frame.</summary>
public sealed class RawInputFrame
{
    internal readonly bool[] Keys = new bool[KeyCount];
    internal readonly bool[] Buttons = new bool[3];
    internal readonly List<(int Id, Vector2 Position)> ExtraFingers = [];

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public Vector2 PointerPosition { get; set; }

    public Vector2 Scroll { get; set; }

    /// <summary>Ordered press/release changes within the frame, so a press and release between two polls is not lost.</summary>
    internal readonly List<(int Button, bool Down, Vector2 Position)> ButtonEdges = [];

    /// <summary>Ordered key presses and releases within the frame (a tap between two polls shows in no key state).</summary>
    internal readonly List<(Key Key, bool Down)> KeyEdges = [];

    public void SetKey(Key key, bool down) => Keys[(int)key] = down;

    public bool GetKey(Key key) => Keys[(int)key];

    public void SetButton(int button, bool down)
    {
        if ((uint)button < Buttons.Length) Buttons[button] = down;
    }

    /// <summary>Records a press or release that happened between polls at <paramref name="position"/>.</summary>
    public void AddButtonEdge(int button, bool down, Vector2 position) => ButtonEdges.Add((button, down, position));

    /// <summary>Records a key press or release that happened between polls; the key's state still comes from <see cref="SetKey"/>.</summary>
    public void AddKeyEdge(Key key, bool down) => KeyEdges.Add((key, down));

    /// <summary>A further finger beyond the pointer (touch screens and the simulator only).</summary>
    public void AddFinger(int fingerId, Vector2 position) => ExtraFingers.Add((fingerId, position));

    internal void BeginPoll()
    {
        Scroll = Vector2.Zero;
        ExtraFingers.Clear();
        ButtonEdges.Clear();
        KeyEdges.Clear();
    }
}

/// <summary>Sees the raw input of each frame as the input system reads it, in the input phase.</summary>
public interface IRawInputObserver
{
    void OnPolled(RawInputFrame frame);
}
