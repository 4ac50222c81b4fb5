using System.Numerics;
using Engine.Input;

namespace Engine.Replay;

/// <summary>
/// The input of the frame being replayed, rebuilt from the recorded changes; as an input source
/// it hands the input system exactly what the recorded source reported.
/// </summary>
internal sealed class ReplayInputState : IInputSource
{
    public readonly bool[] Keys = new bool[RawInputFrame.KeyCount];
    public readonly bool[] Buttons = new bool[3];
    public readonly List<(int Button, bool Down, Vector2 Position)> ButtonEdges = new(8);
    public readonly List<(Key Key, bool Down)> KeyEdges = new(8);
    public readonly List<(int Id, Vector2 Position)> Fingers = new(4);
    public Vector2 Pointer;
    public Vector2 Scroll;

    /// <summary>Forgets what belonged to the last frame alone; held keys, buttons and the pointer stay.</summary>
    public void BeginFrame()
    {
        ButtonEdges.Clear();
        KeyEdges.Clear();
        Fingers.Clear();
        Scroll = Vector2.Zero;
    }

    public void Poll(RawInputFrame frame)
    {
        for (var k = 0; k < Keys.Length; k++) frame.Keys[k] = Keys[k];
        for (var b = 0; b < Buttons.Length; b++) frame.Buttons[b] = Buttons[b];
        frame.PointerPosition = Pointer;
        frame.Scroll = Scroll;
        foreach (var e in ButtonEdges) frame.AddButtonEdge(e.Button, e.Down, e.Position);
        foreach (var e in KeyEdges) frame.AddKeyEdge(e.Key, e.Down);
        foreach (var f in Fingers) frame.AddFinger(f.Id, f.Position);
    }
}
