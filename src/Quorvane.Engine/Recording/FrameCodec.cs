/*
 * Turns one frame of a recording into bytes and back: WriteEvent encodes input events into a side
 * buffer, WriteFrame copies that buffer in among the frame's other fields, and ReadFrame takes the
 * same fields in the same order, calling ReadEvent for the events. The flags byte that opens a
 * frame says which optional fields follow. Times and pointer positions are stored as differences
 * from values kept in this struct, so frames and events must be read in the order they were
 * written, from the first. Use one instance per direction, starting from default, and pass it by
 * reference, since a copy's state would drift apart.
 */
using System.Numerics;
using Quorvane.Engine.Input;

namespace Quorvane.Engine.Recording;

/// <summary>
/// A frame's bytes. Floats are kept bit for bit, each written as its difference from the value before it: a delta as
/// whole microseconds (the window's clock gives no finer ones), a pointer coordinate as whole sixteenths of a canvas
/// unit (a window of a power-of-two scale gives no finer ones), and any other float as the difference of its bits.
/// </summary>
internal struct FrameCodec
{
    private const float Sixteenths = 16f;

    /// <summary>
    /// The float-bit and whole-number forms keep separate running values; a value written in one
    /// form leaves the other's untouched, and the reader must do the same.
    /// </summary>
    private int _lastDelta;
    private long _lastMicros;
    private int _lastX;
    private int _lastY;
    private long _lastFixedX;
    private long _lastFixedY;

    /// <summary>
    /// The caller's flags decide which arguments are written, so they must agree with them; only
    /// DeltaBits is added here. The counts must match what the two buffers hold, as the reader
    /// relies on them to find the next field.
    /// </summary>
    public void WriteFrame(ByteWriter output, float delta, byte flags, (int Width, int Height) size, ByteWriter events, int eventCount, ulong digest, ByteWriter marks, int markCount, int posted)
    {
        if (FrameDeltas.Micros(delta) is { } micros)
        {
            output.Byte(flags);
            // With micros of 16667 and then 16683, the first frame stores 16667 in three bytes and
            // the second stores 16 in one.
            output.VarInt(micros - _lastMicros);
            _lastMicros = micros;
        }
        else
        {
            output.Byte((byte)(flags | RunFormat.DeltaBits));
            var bits = BitConverter.SingleToInt32Bits(delta);
            output.VarInt((long)bits - _lastDelta);
            _lastDelta = bits;
        }
        if ((flags & RunFormat.SizeChanged) != 0)
        {
            output.VarUInt((ulong)size.Width);
            output.VarUInt((ulong)size.Height);
        }

        if ((flags & RunFormat.HasEvents) != 0)
        {
            output.VarUInt((ulong)eventCount);
            output.Bytes(events.Written);
        }

        if ((flags & RunFormat.HasDigest) != 0)
        {
            output.UInt64(digest);
        }

        if ((flags & RunFormat.HasMarks) != 0)
        {
            output.VarUInt((ulong)markCount);
            output.Bytes(marks.Written);
        }

        if ((flags & RunFormat.HasPosted) != 0)
        {
            output.VarUInt((ulong)posted);
        }
    }

    /// <summary>
    /// Every event encoded here moves the running position, so its bytes must reach the recording,
    /// in call order; dropping one would shift the pointer events after it.
    /// </summary>
    public void WriteEvent(ByteWriter output, in InputEvent e)
    {
        if (e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp)
        {
            // One form covers both coordinates, as the tag has a single bit for it: if either is
            // not a whole sixteenth, both go as bits.
            if (Fixed(e.Position.X) is { } fx && Fixed(e.Position.Y) is { } fy)
            {
                output.Byte((byte)e.Kind);
                output.VarInt(fx - _lastFixedX);
                output.VarInt(fy - _lastFixedY);
                _lastFixedX = fx;
                _lastFixedY = fy;
            }
            else
            {
                output.Byte((byte)((byte)e.Kind | RunFormat.PositionBits));
                var x = BitConverter.SingleToInt32Bits(e.Position.X);
                var y = BitConverter.SingleToInt32Bits(e.Position.Y);
                // Widened to long because the difference can exceed an int: from 1 to -0.5 the
                // bits differ by -2155872256.
                output.VarInt((long)x - _lastX);
                output.VarInt((long)y - _lastY);
                _lastX = x;
                _lastY = y;
            }

            return;
        }

        // A kind without a case below is its tag alone, such as PadConnected.
        output.Byte((byte)e.Kind);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                output.Byte((byte)e.Key);
                output.Byte((byte)((e.Shift ? 1 : 0) | (e.Repeat ? 2 : 0)));
                break;
            case InputEventKind.KeyUp:
                output.Byte((byte)e.Key);
                break;
            case InputEventKind.PadButtonDown:
            case InputEventKind.PadButtonUp:
                output.Byte((byte)e.Button);
                break;
            case InputEventKind.PadStick:
                output.UInt32((uint)BitConverter.SingleToInt32Bits(e.Value));
                break;
        }
    }

    /// <summary>
    /// Appends to the shared lists without clearing them; the returned frame finds its own entries
    /// by start index and count.
    /// </summary>
    public RecordedFrame ReadFrame(ref ByteReader input, List<InputEvent> events, List<int> marks)
    {
        var flags = input.Byte();
        // An unknown flag could announce a field of unknown length, after which nothing could be
        // read in step.
        if ((flags & ~RunFormat.KnownFlags) != 0)
        {
            throw new RecordingException("a frame in it is damaged");
        }

        float delta;
        if ((flags & RunFormat.DeltaBits) != 0)
        {
            _lastDelta = (int)(_lastDelta + input.VarInt());
            delta = BitConverter.Int32BitsToSingle(_lastDelta);
        }
        else
        {
            _lastMicros += input.VarInt();
            delta = FrameDeltas.FromMicros(_lastMicros);
        }

        // FocusValue counts only alongside FocusChanged; otherwise focus is null, meaning no
        // change.
        bool? focus = (flags & RunFormat.FocusChanged) != 0 ? (flags & RunFormat.FocusValue) != 0 : null;
        (int, int)? size = null;
        if ((flags & RunFormat.SizeChanged) != 0)
        {
            // Tuple items are evaluated left to right, so the width is read first, as written.
            size = (Dimension(ref input), Dimension(ref input));
        }

        var firstEvent = events.Count;
        var eventCount = 0;
        if ((flags & RunFormat.HasEvents) != 0)
        {
            // Count refuses more events than there are bytes left, which bounds this loop on
            // damaged input.
            eventCount = input.Count();
            for (var i = 0; i < eventCount; i++)
            {
                events.Add(ReadEvent(ref input));
            }
        }

        ulong? digest = (flags & RunFormat.HasDigest) != 0 ? input.UInt64() : null;
        var firstMark = marks.Count;
        var markCount = 0;
        if ((flags & RunFormat.HasMarks) != 0)
        {
            markCount = input.Count();
            for (var i = 0; i < markCount; i++)
            {
                marks.Add((int)Math.Clamp(input.VarInt(), int.MinValue, int.MaxValue));
            }
        }

        var posted = 0;
        if ((flags & RunFormat.HasPosted) != 0)
        {
            var count = input.VarUInt();
            // The flag promises at least one, so a zero is refused like a number too large for an
            // int.
            posted = count is > 0 and <= int.MaxValue ? (int)count : throw new RecordingException("a frame in it is damaged");
        }

        return new RecordedFrame(delta, focus, size, firstEvent, eventCount, firstMark, markCount, digest, posted);
    }

    private InputEvent ReadEvent(ref ByteReader input)
    {
        var tag = input.Byte();
        var kind = (InputEventKind)(tag & ~RunFormat.PositionBits);
        var isPointer = kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp;
        // Only pointer events have two forms, so the bit on any other kind means damage.
        if (!isPointer && (tag & RunFormat.PositionBits) != 0)
        {
            throw new RecordingException("an input event in it is of no known kind");
        }

        switch (kind)
        {
            case InputEventKind.PointerMove:
            case InputEventKind.PointerDown:
            case InputEventKind.PointerUp:
                Vector2 at;
                if ((tag & RunFormat.PositionBits) != 0)
                {
                    _lastX = (int)(_lastX + input.VarInt());
                    _lastY = (int)(_lastY + input.VarInt());
                    at = new Vector2(BitConverter.Int32BitsToSingle(_lastX), BitConverter.Int32BitsToSingle(_lastY));
                }
                else
                {
                    _lastFixedX += input.VarInt();
                    _lastFixedY += input.VarInt();
                    at = new Vector2(FromFixed(_lastFixedX), FromFixed(_lastFixedY));
                }

                return kind switch
                {
                    InputEventKind.PointerMove => InputEvent.PointerMove(at),
                    InputEventKind.PointerDown => InputEvent.PointerDown(at),
                    _ => InputEvent.PointerUp(at),
                };
            case InputEventKind.KeyDown:
                var key = (Key)input.Byte();
                var keyFlags = input.Byte();
                return InputEvent.KeyDown(key, (keyFlags & 1) != 0, (keyFlags & 2) != 0);
            case InputEventKind.KeyUp:
                return InputEvent.KeyUp((Key)input.Byte());
            case InputEventKind.PadButtonDown:
                return InputEvent.PadDown((PadButton)input.Byte());
            case InputEventKind.PadButtonUp:
                return InputEvent.PadUp((PadButton)input.Byte());
            case InputEventKind.PadStick:
                return InputEvent.PadStick(BitConverter.Int32BitsToSingle((int)input.UInt32()));
            case InputEventKind.PadConnected:
                return InputEvent.PadConnected();
            case InputEventKind.PadDisconnected:
                return InputEvent.PadDisconnected();
            default:
                throw new RecordingException("an input event in it is of no known kind");
        }
    }

    private static long? Fixed(float value)
    {
        // Exact: scaling by a power of two loses nothing; a negative zero keeps its own bits.
        var scaled = value * Sixteenths;
        // 12.3125 becomes 197, while 0.1 gives 1.6 and returns null. Below 2^24 a float holds
        // every whole number exactly, so FromFixed restores the same bits. NaN and infinity fail
        // the range test, and negative zero, whose bits equal int.MinValue, would lose its sign as
        // a long.
        return MathF.Abs(scaled) < 1 << 24 && MathF.Round(scaled) == scaled && BitConverter.SingleToInt32Bits(value) != int.MinValue ? (long)scaled : null;
    }

    private static float FromFixed(long value) => value / Sixteenths;

    private static int Dimension(ref ByteReader input)
    {
        var value = input.VarUInt();
        // Accepts 0 to 65536; a negative size, cast to ulong on writing, comes back huge and is
        // refused.
        return value <= 1 << 16 ? (int)value : throw new RecordingException("a window size in it is out of range");
    }
}
