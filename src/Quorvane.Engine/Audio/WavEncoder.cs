/*
 * Builds a mono 16-bit WAV image in memory from a clip's float samples. The array overload sizes a
 * buffer exactly and hands it to the span overload, which checks the room, writes the header field
 * by field and then the samples. Numbers are little-endian, as RIFF requires.
 */
using System.Buffers.Binary;

namespace Quorvane.Engine.Audio;

/// <summary>Writes a clip as a 16-bit PCM mono WAV file image.</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var bytes = new byte[HeaderSize + (clip.SampleCount * 2)];
        Encode(clip, bytes);
        return bytes;
    }

    /// <summary>Writes into <paramref name="into"/>, which holds at least <see cref="HeaderSize"/> + 2 bytes a sample.</summary>
    public static void Encode(AudioClip clip, Span<byte> into)
    {
        var dataSize = clip.SampleCount * 2;
        if (into.Length < HeaderSize + dataSize)
        {
            throw new ArgumentException("The buffer is too small for the clip.", nameof(into));
        }

        "RIFF"u8.CopyTo(into);
        // Counts the bytes after this field, so 8 less than the whole image: 3 samples give 6 data
        // bytes, 42 here and 50 in all.
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(into[8..]);
        "fmt "u8.CopyTo(into[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataSize);

        var samples = clip.Samples;
        var data = into[HeaderSize..];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the product within a short: 2.0 becomes 32767 and -1 becomes
            // -32767, while 0.5 gives 16383.5, which rounds to the even 16384.
            var s = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], s);
        }
    }
}
