/*
 * Reads a recording back into memory and refuses it with a RecordingException when a check fails.
 * Load fetches the bytes and Read walks the chunks, checking each one's length, CRC and place
 * before its payload is parsed. Frames, events and marks from all the frame chunks gather in three
 * lists, and one codec is carried through them by reference, as the recorder used one codec for
 * the whole run. Only when the end chunk has been seen and its frame count matches is the
 * recording built.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quorvane.Engine.Input;

namespace Quorvane.Engine.Recording;

/// <summary>A whole recording read back and checked: every chunk's CRC, the frames' order, the end of the run.</summary>
public sealed class RunRecording
{
    private RunRecording(RunHeader header, RecordedFrame[] frames, InputEvent[] events, int[] marks, RunEnd end)
    {
        Header = header;
        Frames = frames;
        Events = events;
        Marks = marks;
        End = end;
    }

    public RunHeader Header { get; }

    public IReadOnlyList<RecordedFrame> Frames { get; }

    public RunEnd End { get; }

    private InputEvent[] Events { get; }

    private int[] Marks { get; }

    /// <summary>
    /// The frame holds only a start and a count into the shared array, so it must come from this
    /// same recording; the span is a view, not a copy.
    /// </summary>
    public ReadOnlySpan<InputEvent> EventsOf(in RecordedFrame frame) => Events.AsSpan(frame.FirstEvent, frame.EventCount);

    public ReadOnlySpan<int> MarksOf(in RecordedFrame frame) => Marks.AsSpan(frame.FirstMark, frame.MarkCount);

    /// <summary>Reads a recording file; anything but a whole recording of a format this version reads is refused.</summary>
    public static RunRecording Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // The size is checked before the file is read, so a huge file is never pulled into
            // memory. A missing file passes on to ReadAllBytes, whose exception is an IOException
            // and is turned into a RecordingException below.
            if (info.Exists && info.Length > RunFormat.MaxFileBytes)
            {
                throw new RecordingException("it is far too large to be a recording");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"it cannot be read ({e.Message})");
        }

        return Read(bytes);
    }

    public static RunRecording Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < RunFormat.Magic.Length + 2 || !file[..RunFormat.Magic.Length].SequenceEqual(RunFormat.Magic))
        {
            throw new RecordingException("it is not a recording");
        }

        // Newer formats are refused here, before any chunk is touched, since their layout may
        // differ; version 0 is refused as no recording at all.
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[RunFormat.Magic.Length..]);
        if (version > RunFormat.Version)
        {
            throw new RecordingException($"it was recorded by a newer version (format {version}; this one reads {RunFormat.Version})");
        }

        if (version < 1)
        {
            throw new RecordingException("it is not a recording");
        }

        var at = RunFormat.Magic.Length + 2;
        RunHeader? header = null;
        RunEnd? end = null;
        var frames = new List<RecordedFrame>();
        var events = new List<InputEvent>();
        var marks = new List<int>();
        var codec = default(FrameCodec);
        var chunk = 0;
        while (at < file.Length)
        {
            // The end chunk must be the file's last bytes, so even a well-formed chunk after it is
            // refused.
            if (end is not null)
            {
                throw new RecordingException("it is damaged (bytes after its end)");
            }

            if (file.Length - at < RunFormat.ChunkPrefix)
            {
                throw new RecordingException("it is cut short (in the middle of a chunk)");
            }

            var kind = file[at];
            var length = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 1)..]);
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 5)..]);
            at += RunFormat.ChunkPrefix;
            // The comparison is unsigned and comes before any cast: a damaged length such as
            // 0xFFFFFFFF would turn into -1 as an int, but is caught here. Past this point the
            // length fits what is left of the file.
            if (length > (uint)(file.Length - at))
            {
                throw new RecordingException("it is cut short (in the middle of a chunk)");
            }

            var payload = file.Slice(at, (int)length);
            at += (int)length;
            if (Crc32.Of(payload) != crc)
            {
                throw new RecordingException($"it is damaged (chunk {chunk} fails its check)");
            }

            // Both sides must agree: with no header yet, only a header chunk will do, and once
            // there is one, a second is refused. A file that opens with a frame chunk gives true
            // against false and fails.
            if ((header is null) != (kind == RunFormat.HeaderChunk))
            {
                throw new RecordingException("it is damaged (its chunks are out of order)");
            }

            switch (kind)
            {
                case RunFormat.HeaderChunk:
                    header = ReadHeader(payload);
                    break;
                case RunFormat.FramesChunk:
                    // The codec goes by reference so that what it keeps from one chunk's frames is
                    // there for the next; a fresh one per chunk would not mirror the recorder.
                    ReadFrames(payload, frames, events, marks, ref codec);
                    break;
                case RunFormat.EndChunk:
                    end = ReadEnd(payload);
                    break;
                default:
                    throw new RecordingException($"it is damaged (a chunk of no known kind)");
            }

            chunk++;
        }

        if (header is null || end is null)
        {
            throw new RecordingException("it is cut short (the run's end is missing)");
        }

        // Catches frame chunks missing just before the end, which the index check in ReadFrames
        // cannot see because no later frame chunk follows them.
        if (end.FrameCount != frames.Count)
        {
            throw new RecordingException($"it is cut short ({frames.Count} of its {end.FrameCount} frames)");
        }

        return new RunRecording(header, frames.ToArray(), events.ToArray(), marks.ToArray(), end);
    }

    private static RunHeader ReadHeader(ReadOnlySpan<byte> payload)
    {
        var r = new ByteReader(payload);
        var appVersion = r.Text();
        var seed = r.VarInt();
        var ticks = r.VarInt();
        var offset = r.VarInt();
        // The ticks are UTC and the offset is in minutes; 14 × 60 = 840 is the widest offset a
        // DateTimeOffset accepts.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || Math.Abs(offset) > 14 * 60)
        {
            throw new RecordingException("its start time is out of range");
        }

        DateTimeOffset started;
        try
        {
            // Ticks at either edge of the calendar pass the check above, yet adding the offset can
            // carry them out of range: tick 0 with an offset of -60 minutes does.
            started = new DateTimeOffset(ticks, TimeSpan.Zero).ToOffset(TimeSpan.FromMinutes(offset));
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new RecordingException("its start time is out of range");
        }

        var rows = ReadRows(ref r);
        string? remote = r.Byte() switch
        {
            0 => null,
            1 => r.Text(),
            _ => throw new RecordingException("its header is damaged"),
        };
        var count = r.Count();
        var values = new List<KeyValuePair<string, string>>(count);
        for (var i = 0; i < count; i++)
        {
            // Arguments are evaluated left to right, so the key is read before the value, as the
            // writer put them.
            values.Add(new(r.Text(), r.Text()));
        }

        Done(ref r);
        return new RunHeader(appVersion, seed, started, rows, remote, values);
    }

    private static RunEnd ReadEnd(ReadOnlySpan<byte> payload)
    {
        var r = new ByteReader(payload);
        var frames = r.VarUInt();
        // Checked before the cast below, which would otherwise wrap a larger count into a wrong or
        // negative one.
        if (frames > int.MaxValue)
        {
            throw new RecordingException("its end is damaged");
        }

        var rows = ReadRows(ref r);
        Done(ref r);
        return new RunEnd((int)frames, rows);
    }

    private static List<RecordedRow> ReadRows(ref ByteReader r)
    {
        var count = r.Count();
        var rows = new List<RecordedRow>(count);
        for (var i = 0; i < count; i++)
        {
            var key = r.Text();
            var has = r.Byte();
            // Only bits 0 (number) and 1 (text) have a meaning. A 3 reads the number and then the
            // text, and a 4 is refused, since what follows could not be told apart.
            if ((has & ~3) != 0)
            {
                throw new RecordingException("a stored row in it is damaged");
            }

            long? n = (has & 1) != 0 ? r.VarInt() : null;
            var text = (has & 2) != 0 ? r.Text() : null;
            rows.Add(new RecordedRow(key, n, text));
        }

        return rows;
    }

    private static void ReadFrames(ReadOnlySpan<byte> payload, List<RecordedFrame> frames, List<InputEvent> events, List<int> marks, ref FrameCodec codec)
    {
        var r = new ByteReader(payload);
        var first = r.UInt32();
        var count = r.UInt32();
        var rawLength = r.UInt32();
        // Each chunk must start where the last one stopped: after one chunk of 600 frames the next
        // has to say 600. A lost, repeated or swapped chunk fails here although its CRC is right.
        if (first != frames.Count)
        {
            throw new RecordingException($"it is damaged (frames {frames.Count} on are missing)");
        }

        // Guards the allocation below, which takes its size from the file. A frame needs at least
        // its flags byte, so more frames than raw bytes is impossible.
        if (rawLength > RunFormat.MaxChunkRawBytes || count > rawLength)
        {
            throw new RecordingException("it is damaged (a chunk's size is out of range)");
        }

        var raw = new byte[rawLength];
        // The three 32-bit numbers above take 12 bytes, and the rest is the deflated frames.
        var compressed = payload[12..];
        int read;
        try
        {
            using var source = new MemoryStream(compressed.ToArray(), writable: false);
            using var inflate = new DeflateStream(source, CompressionMode.Decompress);
            read = inflate.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false);
            // A full buffer does not prove the stream has ended, so one more byte is tried. If it
            // comes, -1 makes the size check below fail, as it does when the stream ends too soon.
            if (read == raw.Length && inflate.ReadByte() >= 0)
            {
                read = -1;
            }
        }
        catch (InvalidDataException)
        {
            throw new RecordingException("it is damaged (a chunk does not inflate)");
        }

        if (read != raw.Length)
        {
            throw new RecordingException("it is damaged (a chunk inflates to the wrong size)");
        }

        var fr = new ByteReader(raw);
        for (var i = 0; i < count; i++)
        {
            frames.Add(codec.ReadFrame(ref fr, events, marks));
        }

        Done(ref fr);
    }

    /// <summary>
    /// Bytes left over mean the counts and the content disagree, so the values already read cannot
    /// be relied on even though the CRC matched.
    /// </summary>
    private static void Done(ref ByteReader r)
    {
        if (!r.AtEnd)
        {
            throw new RecordingException("it is damaged (a chunk holds more than it says)");
        }
    }
}
