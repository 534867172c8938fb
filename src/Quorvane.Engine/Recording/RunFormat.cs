namespace Quorvane.Engine.Recording;

/// <summary>
/// The recording's layout. A file is the magic "QVRN", a 16-bit format version, then chunks: a kind byte, the
/// payload's length and its CRC-32 (32-bit little-endian each), the payload. First a header chunk, then frame
/// chunks (the first frame's index, the frame count, the raw length, then the frames deflated), then one end chunk.
/// A file without its end chunk is cut short, and is refused like a damaged one.
/// </summary>
internal static class RunFormat
{
    public const int Version = 1;

    public const byte HeaderChunk = (byte)'H';
    public const byte FramesChunk = (byte)'F';
    public const byte EndChunk = (byte)'E';

    public const int ChunkPrefix = 9;

    /// <summary>No recording of ours comes near this; a bigger file is not one.</summary>
    public const int MaxFileBytes = 256 << 20;

    public const int MaxChunkRawBytes = 16 << 20;

    public static ReadOnlySpan<byte> Magic => "QVRN"u8;

    // A frame's first byte says what follows its delta.
    public const byte FocusChanged = 1;
    public const byte FocusValue = 2;
    public const byte SizeChanged = 4;
    public const byte HasEvents = 8;
    public const byte HasDigest = 16;
    public const byte HasMarks = 32;

    /// <summary>The delta is no whole number of microseconds: its float's bits follow instead.</summary>
    public const byte DeltaBits = 64;
    /// <summary>Work posted from other threads ran in this frame: its count follows.</summary>
    public const byte HasPosted = 128;
    public const byte KnownFlags = 255;

    /// <summary>On an event's kind: its coordinates are no whole sixteenths, their floats' bits follow.</summary>
    public const byte PositionBits = 0x80;
}
