/*
 * Turns replay frames back into state the caller reads after each Decode: the lengths, the screen
 * size, whether it changed, and the input. A frame leaves out what is the same as before, so one
 * decoder must read the frames in order from the first. Each is read as flags, lengths, screen
 * size and then events, the order ReplayFrameEncoder writes them in. If Decode throws, whatever it
 * stored before the damage stays changed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Replay;

/// <summary>
/// Reads frames back in order into their lengths, screen size and a <see cref="ReplayInputState"/>;
/// anything out of range (an unknown flag or event, a key or button that does not exist, a
/// length outside what the frame loop accepts) is a <see cref="ReplayFormatException"/> naming the frame.
/// </summary>
internal sealed class ReplayFrameDecoder
{
    /// <summary>
    /// These two stand until a frame carries a length of its own.
    /// </summary>
    private float _delta = 1f / 60f;
    private double _realDelta = 1.0 / 60.0;

    public ReplayFrameDecoder(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public ReplayInputState Input { get; } = new();

    public float Delta => _delta;

    public double RealDelta => _realDelta;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public bool Resized { get; private set; }

    /// <summary>Decodes the frame at the reader's position, <paramref name="frameNumber"/> (1-based) naming it in errors.</summary>
    public void Decode(ref ReplayReader reader, long frameNumber)
    {
        // Set before the first read, so that an error in any field can name this frame.
        reader.Frame = frameNumber;
        var flags = reader.ReadByte("a frame's flags");
        // An unknown flag could announce fields this code would misread as the next ones, so
        // decoding stops here.
        if ((flags & ~ReplayFormat.KnownFrameFlags) != 0) throw reader.Damaged($"the frame has unknown flags 0x{flags:x2}");
        if ((flags & ReplayFormat.SameLength) == 0)
        {
            var delta = reader.ReadFloat("the length");
            // Without the flag, the real length is the float widened to double, the same value the
            // encoder compared against before leaving it out.
            var real = (flags & ReplayFormat.RealLengthDiffers) != 0 ? reader.ReadDouble("the real length") : delta;
            if (delta < 0f || delta > TimeState.MaxFrameTime || real < 0.0)
                throw reader.Damaged($"the frame lasts {delta} s ({real} s of real time), outside what a frame can last");
            // Stored only after the check, so a later frame that repeats its length never repeats
            // a refused one.
            _delta = delta;
            _realDelta = real;
        }
        else if ((flags & ReplayFormat.RealLengthDiffers) != 0)
        {
            throw reader.Damaged("the frame both repeats its length and gives another");
        }

        Resized = (flags & ReplayFormat.ScreenResized) != 0;
        if (Resized)
        {
            var w = reader.ReadVarUInt("the screen width");
            var h = reader.ReadVarUInt("the screen height");
            // Checked while still unsigned, so the casts to int below cannot turn negative.
            if (w is 0 or > 65536 || h is 0 or > 65536) throw reader.Damaged($"the frame has a screen of {w}x{h}");
            ScreenWidth = (int)w;
            ScreenHeight = (int)h;
        }

        var input = Input;
        // Comes before the early return, so a frame without events also begins a new input frame.
        input.BeginFrame();
        if ((flags & ReplayFormat.HasEvents) == 0) return;
        // The shortest event takes two bytes, a tag and one packed byte.
        var count = reader.ReadCount("the number of input events", 2);
        for (var i = 0; i < count; i++)
        {
            var tag = reader.ReadByte("an input event");
            switch (tag)
            {
                case ReplayFormat.KeyState:
                    var (key, keyDown) = ReadKey(ref reader);
                    // States are set by index, while edges are added to a list, which keeps
                    // several presses and releases of one key in their order.
                    input.Keys[(int)key] = keyDown;
                    break;
                case ReplayFormat.ButtonState:
                    var (button, buttonDown) = ReadButton(ref reader);
                    input.Buttons[button] = buttonDown;
                    break;
                case ReplayFormat.PointerMoved:
                    input.Pointer = ReadVector(ref reader, "the pointer");
                    break;
                case ReplayFormat.Scrolled:
                    input.Scroll = ReadVector(ref reader, "a scroll");
                    break;
                case ReplayFormat.ButtonEdge:
                    var (edgeButton, edgeDown) = ReadButton(ref reader);
                    input.ButtonEdges.Add((edgeButton, edgeDown, ReadVector(ref reader, "a button edge")));
                    break;
                case ReplayFormat.KeyEdge:
                    input.KeyEdges.Add(ReadKey(ref reader));
                    break;
                case ReplayFormat.Finger:
                    var id = reader.ReadVarUInt("a finger");
                    // The number is read as unsigned, so values that would turn negative as an int
                    // are refused along with 0.
                    if (id is 0 or > int.MaxValue) throw reader.Damaged($"the frame has a finger numbered {id}");
                    input.Fingers.Add(((int)id, ReadVector(ref reader, "a finger")));
                    break;
                default:
                    throw reader.Damaged($"the frame has an unknown input event {tag}");
            }
        }
    }

    private static (Key Key, bool Down) ReadKey(ref ReplayReader reader)
    {
        var b = reader.ReadByte("a key");
        // The low seven bits are the index and the high bit means down: 0x85 is key 5 pressed,
        // 0x05 is key 5 released.
        var index = b & 0x7F;
        if (index >= RawInputFrame.KeyCount) throw reader.Damaged($"the frame names key {index}, which does not exist");
        return ((Key)index, (b & ReplayFormat.DownBit) != 0);
    }

    private static (int Button, bool Down) ReadButton(ref ReplayReader reader)
    {
        var b = reader.ReadByte("a button");
        var index = b & 0x7F;
        if (index >= 3) throw reader.Damaged($"the frame names mouse button {index}, which does not exist");
        return (index, (b & ReplayFormat.DownBit) != 0);
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so X is read before Y, as the encoder wrote them.
    /// </summary>
    private static Vector2 ReadVector(ref ReplayReader reader, string what) => new(reader.ReadFloat(what), reader.ReadFloat(what));
}
