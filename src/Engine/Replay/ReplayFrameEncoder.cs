/*
 * Encodes one frame per call into the output buffer, which it clears first. WriteEvents compares
 * the raw input with the remembered keys, buttons and pointer and gathers the events in a side
 * buffer; Encode then writes the flags, the fields they announce and those events. The remembered
 * values must match what ReplayFrameDecoder holds at the same point, so every encoded frame has to
 * be stored, in order, with one encoder per replay.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Replay;

/// <summary>
/// Turns each frame into its replay bytes: its length (one byte when it repeats the last), a
/// new screen size, and the input the source reported, as changes from the frame before
/// (key and button states, the pointer) plus everything that belongs to the frame alone
/// (scroll, ordered press and release edges, extra fingers), in the order the input system reads them.
/// </summary>
internal sealed class ReplayFrameEncoder
{
    private readonly bool[] _keys = new bool[RawInputFrame.KeyCount];
    private readonly bool[] _buttons = new bool[3];
    private readonly ReplayBytes _events = new(256);
    private Vector2 _pointer;
    /// <summary>
    /// NaN matches no ordinary length, so the first frame writes its own instead of claiming to
    /// repeat one.
    /// </summary>
    private float _delta = float.NaN;
    private double _realDelta = double.NaN;
    private int _width;
    private int _height;

    public ReplayFrameEncoder(int screenWidth, int screenHeight)
    {
        _width = screenWidth;
        _height = screenHeight;
    }

    public void Encode(float delta, double realDelta, int screenWidth, int screenHeight, RawInputFrame raw, ReplayBytes output)
    {
        output.Clear();
        // Events are gathered first because the flags and the event count come before them in the
        // output.
        var count = WriteEvents(raw);
        byte flags = 0;
        // Bits are compared rather than values, so a length counts as repeated only if playback
        // gets exactly the same number.
        var sameLength = BitConverter.SingleToUInt32Bits(delta) == BitConverter.SingleToUInt32Bits(_delta)
            && BitConverter.DoubleToUInt64Bits(realDelta) == BitConverter.DoubleToUInt64Bits(_realDelta);
        // The float is widened to double here: 0.5 matches 0.5f and is left out, but 0.1 differs
        // from 0.1f and is written. A frame's flags and length thus take 1, 5 or 13 bytes.
        var realDiffers = BitConverter.DoubleToUInt64Bits(realDelta) != BitConverter.DoubleToUInt64Bits(delta);
        // The two flags are never set together; the decoder refuses a frame that has both.
        if (sameLength) flags |= ReplayFormat.SameLength;
        else if (realDiffers) flags |= ReplayFormat.RealLengthDiffers;
        var resized = screenWidth != _width || screenHeight != _height;
        if (resized) flags |= ReplayFormat.ScreenResized;
        if (count > 0) flags |= ReplayFormat.HasEvents;

        output.WriteByte(flags);
        if (!sameLength)
        {
            output.WriteFloat(delta);
            if (realDiffers) output.WriteDouble(realDelta);
        }

        if (resized)
        {
            output.WriteVarUInt((uint)screenWidth);
            output.WriteVarUInt((uint)screenHeight);
        }

        if (count > 0)
        {
            output.WriteVarUInt((uint)count);
            output.WriteBytes(_events.Span);
        }

        _delta = delta;
        _realDelta = realDelta;
        _width = screenWidth;
        _height = screenHeight;
    }

    private int WriteEvents(RawInputFrame raw)
    {
        _events.Clear();
        var count = 0;
        for (var k = 0; k < _keys.Length; k++)
        {
            if (raw.Keys[k] == _keys[k]) continue;
            // Remembered as it is written, so a change is reported once; all keys start as up.
            _keys[k] = raw.Keys[k];
            _events.WriteByte(ReplayFormat.KeyState);
            _events.WriteByte(Packed(k, _keys[k]));
            count++;
        }

        for (var b = 0; b < _buttons.Length; b++)
        {
            if (raw.Buttons[b] == _buttons[b]) continue;
            _buttons[b] = raw.Buttons[b];
            _events.WriteByte(ReplayFormat.ButtonState);
            _events.WriteByte(Packed(b, _buttons[b]));
            count++;
        }

        var pointer = raw.PointerPosition;
        if (!SameBits(pointer, _pointer))
        {
            _pointer = pointer;
            _events.WriteByte(ReplayFormat.PointerMoved);
            WriteVector(pointer);
            count++;
        }

        // Scroll belongs to this frame alone, so it is compared with zero and not with the last
        // frame.
        if (raw.Scroll != Vector2.Zero)
        {
            _events.WriteByte(ReplayFormat.Scrolled);
            WriteVector(raw.Scroll);
            count++;
        }

        // Edges are written in the order given, even if a button goes down and up within one frame
        // and its state shows no change.
        foreach (var (button, down, position) in raw.ButtonEdges)
        {
            _events.WriteByte(ReplayFormat.ButtonEdge);
            _events.WriteByte(Packed(button, down));
            WriteVector(position);
            count++;
        }

        foreach (var (key, down) in raw.KeyEdges)
        {
            _events.WriteByte(ReplayFormat.KeyEdge);
            _events.WriteByte(Packed((int)key, down));
            count++;
        }

        foreach (var (id, position) in raw.ExtraFingers)
        {
            _events.WriteByte(ReplayFormat.Finger);
            // Ids must be positive: the decoder refuses 0, and a negative id becomes a number too
            // large for it.
            _events.WriteVarUInt((uint)id);
            WriteVector(position);
            count++;
        }

        return count;
    }

    /// <summary>
    /// Index 5 gives 0x85 when down and 0x05 when up. Only seven bits are kept, so an index must be
    /// below 128.
    /// </summary>
    private static byte Packed(int index, bool down) => (byte)((index & 0x7F) | (down ? ReplayFormat.DownBit : 0));

    /// <summary>
    /// Unlike ==, this treats 0 and -0 as different and a NaN as equal to itself, so an unchanged
    /// pointer is never written again.
    /// </summary>
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
        && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

    private void WriteVector(Vector2 v)
    {
        _events.WriteFloat(v.X);
        _events.WriteFloat(v.Y);
    }
}
