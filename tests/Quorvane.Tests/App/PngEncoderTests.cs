/*
 * Encodes pictures with PngEncoder and takes the bytes apart again to check the file structure and
 * the pixels. Read walks the chunks, verifies each checksum and inflates the image data, then
 * returns the header and the raw rows. It uses PngEncoder.Crc32 for this, so that function is
 * first tested on its own against known values. The icon test looks at single pixels of AppIcon's
 * raw RGBA buffer.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quorvane.App;
using Quorvane.Content;

namespace Quorvane.Tests.App;

/// <summary>The PNG writer behind the reminder's icon: chunks any reader accepts, and the pixels given, unchanged.</summary>
public sealed class PngEncoderTests
{
    /// <summary>
    /// The digits 1 to 9 are the usual check input for CRC-32. The IEND value is the one found at
    /// the end of PNG files, as that chunk has no data.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    [InlineData("", 0u)]
    public void The_checksum_is_the_standard_crc32(string text, uint expected) =>
        Assert.Equal(expected, PngEncoder.Crc32(System.Text.Encoding.ASCII.GetBytes(text)));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(128, 128)]
    public void The_picture_reads_back_with_valid_chunks_and_the_same_pixels(int width, int height)
    {
        // The small sizes use a repeating byte pattern: index 7 gives 259, which wraps to 3. The
        // largest uses the real icon.
        var rgba = width == 128 ? AppIcon.Rgba(128) : Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 37)).ToArray();

        var (header, pixels) = Read(PngEncoder.Encode(width, height, rgba));

        Assert.Equal((uint)width, BinaryPrimitives.ReadUInt32BigEndian(header));
        Assert.Equal((uint)height, BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4)));
        // After width and height come bit depth 8 and colour type 6 (RGBA), then zeros for
        // compression, filter and interlace method.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);
        // Each row starts with filter byte 0, meaning unfiltered. A 3 by 2 picture therefore
        // inflates to 2 × (1 + 12) = 26 bytes.
        var rows = Enumerable.Range(0, height).SelectMany(y => new byte[] { 0 }.Concat(rgba.Skip(y * width * 4).Take(width * 4)));
        Assert.Equal(rows, pixels);
    }

    /// <summary>
    /// A 2 by 2 picture needs 16 bytes, so 15 is one short.
    /// </summary>
    [Fact]
    public void A_buffer_of_the_wrong_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));

    [Fact]
    public void The_icon_is_a_round_cornered_tile_with_the_ball_in_it()
    {
        const int Size = 64;
        var rgba = AppIcon.Rgba(Size);
        byte Alpha(int x, int y) => rgba[(y * Size + x) * 4 + 3];

        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(Size - 1, Size - 1));
        Assert.Equal(255, Alpha(Size / 2, Size / 2));

        // The ball sits above the rings, on the pole's line: mostly red there.
        var ball = ((int)(0.33f * Size) * Size + Size / 2 + 3) * 4;
        // The row is 0.33 × 64 cut down to 21 and the column is 35, so the pixel starts at byte
        // (21 × 64 + 35) × 4 = 5516.
        Assert.True(rgba[ball] > 200 && rgba[ball + 1] < 120, $"ball pixel {rgba[ball]},{rgba[ball + 1]},{rgba[ball + 2]}");
    }

    private static (byte[] Header, byte[] Pixels) Read(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (var at = 8; at < png.Length;)
        {
            // A chunk is a 4 byte length, a 4 byte type, the data and a 4 byte checksum. The
            // length counts only the data, while the checksum covers type and data, so the next
            // chunk starts 12 + length bytes on.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), PngEncoder.Crc32(typeAndData));
            chunks.Add((System.Text.Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + length;
        }

        // Exactly one IDAT chunk is expected, which is why the code below can inflate chunks[1]
        // without joining pieces.
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        return (chunks[0].Data, inflated.ToArray());
    }
}
