using System.Buffers.Binary;
using System.Text;

namespace Quorvane.Engine.Recording;

/// <summary>Reads what <see cref="ByteWriter"/> wrote; anything short or out of range is a <see cref="RecordingException"/>.</summary>
public ref struct ByteReader
{
    // Throws on a byte that is no UTF-8, where the default encoding would put a replacement character in its place.
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly ReadOnlySpan<byte> _bytes;
    private int _at;

    public ByteReader(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        _at = 0;
    }

    public readonly bool AtEnd => _at == _bytes.Length;

    public byte Byte()
    {
        Need(1);
        return _bytes[_at++];
    }

    public ulong VarUInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 70; shift += 7)
        {
            var b = Byte();
            if (shift == 63 && b > 1)
            {
                break;
            }

            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        throw new RecordingException("a number in it is too long");
    }

    public long VarInt()
    {
        var raw = VarUInt();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A count or size that must fit what is left of the bytes (each item at least one byte).</summary>
    public int Count()
    {
        var value = VarUInt();
        if (value > (ulong)(_bytes.Length - _at))
        {
            throw new RecordingException("a count in it runs past its end");
        }

        return (int)value;
    }

    public uint UInt32()
    {
        Need(4);
        var value = BinaryPrimitives.ReadUInt32LittleEndian(_bytes[_at..]);
        _at += 4;
        return value;
    }

    public ulong UInt64()
    {
        Need(8);
        var value = BinaryPrimitives.ReadUInt64LittleEndian(_bytes[_at..]);
        _at += 8;
        return value;
    }

    public string Text()
    {
        var count = Count();
        Need(count);
        try
        {
            var text = StrictUtf8.GetString(_bytes.Slice(_at, count));
            _at += count;
            return text;
        }
        catch (DecoderFallbackException)
        {
            throw new RecordingException("a text in it is not UTF-8");
        }
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        Need(count);
        var slice = _bytes.Slice(_at, count);
        _at += count;
        return slice;
    }

    private readonly void Need(int count)
    {
        if (count < 0 || _bytes.Length - _at < count)
        {
            throw new RecordingException("it ends in the middle of a value");
        }
    }
}
