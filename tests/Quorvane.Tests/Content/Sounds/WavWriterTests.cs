/*
 * Writes the sounds to WAV files in a fresh temporary folder and reads each one back. The header
 * fields are checked at their offsets in a 44-byte header, then the 16-bit samples are turned back
 * into floats and compared with the clip that SoundBank.Get returns.
 */
using System.Buffers.Binary;
using Quorvane.Content.Sounds;

namespace Quorvane.Tests.Content.Sounds;

public sealed class WavWriterTests
{
    [Fact]
    public void Every_sound_dumps_to_a_wav_file_that_reads_back_as_the_clip()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = WavWriter.WriteAll(folder);

            Assert.Equal(Enum.GetValues<SoundKind>().Length, paths.Count);
            foreach (var kind in Enum.GetValues<SoundKind>())
            {
                var clip = SoundBank.Get(kind);
                var bytes = File.ReadAllBytes(Path.Combine(folder, kind + ".wav"));
                var header = bytes.AsSpan();

                Assert.Equal("RIFF"u8.ToArray(), header[..4].ToArray());
                // The RIFF size leaves out the eight bytes of the tag and the size itself: with n
                // samples the file has 44 + 2n bytes and the field holds 36 + 2n.
                Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(header[4..]));
                Assert.Equal("WAVEfmt "u8.ToArray(), header[8..16].ToArray());
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(header[20..])); // PCM
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(header[22..])); // mono
                Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(header[24..]));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(header[34..]));
                Assert.Equal("data"u8.ToArray(), header[36..40].ToArray());
                Assert.Equal(clip.SampleCount * 2, BinaryPrimitives.ReadInt32LittleEndian(header[40..]));

                var worst = 0f;
                for (var i = 0; i < clip.SampleCount; i++)
                {
                    var back = BinaryPrimitives.ReadInt16LittleEndian(header[(44 + (2 * i))..]) / 32767f;
                    worst = Math.Max(worst, Math.Abs(back - clip.Samples[i]));
                }

                // One step of the 16-bit scale is allowed: 0.5 scales to 16383.5, which no whole
                // number holds.
                Assert.InRange(worst, 0, 1f / 32767);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the files do not stay behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
