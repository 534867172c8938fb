/*
 * Writes runs through RunRecorder and reads them back with RunRecording.Read, checking that every
 * scripted value survives and that cut, damaged, extended or other-format files are refused.
 * Record returns a script together with its file, and most tests start from that pair. A recorder
 * is driven with BeginFrame, then what happened in the frame, then EndFrame, and Finish has to
 * succeed before the bytes are used. The last two tests drive a recorder directly, to see how it
 * behaves on a failing stream and what a frame allocates.
 */
using System.Numerics;
using Quorvane.Engine.Input;
using Quorvane.Engine.Recording;
using Xunit;

namespace Quorvane.Engine.Tests.Recording;

public class RunRecordingTests
{
    /// <summary>
    /// The values are chosen to be easy to lose: a negative seed, a start time with an offset, rows
    /// with a number, a text or both, and a letter outside ASCII.
    /// </summary>
    private static readonly RunHeader Header = new(
        "1.4.0",
        -42,
        new DateTimeOffset(2027, 1, 4, 21, 5, 0, TimeSpan.FromHours(1)),
        [new RecordedRow("coins", 130, null), new RecordedRow("skin", null, "lava"), new RecordedRow("both", 2, "två")],
        "{\"adFrequency\": 3}",
        [new("admob.fill", "0.8"), new("ads.random", "12345")]);

    /// <summary>A scripted run: jittery deltas, a drag, keys, a pad, a focus loss, a resize, digests and marks.</summary>
    private static (byte[] File, List<(float Delta, bool? Focus, (int, int)? Size, InputEvent[] Events, int[] Marks, ulong? Digest)> Frames) Record(int frames)
    {
        var script = new List<(float, bool?, (int, int)?, InputEvent[], int[], ulong?)>();
        var random = new Random(7);
        for (var i = 0; i < frames; i++)
        {
            // Whole microseconds as the window's clock gives them, and any other float as a test's host might.
            var delta = i % 97 == 0 ? 0.3333f : i % 3 == 0 ? 1f / 60f + (float)(random.NextDouble() - 0.5) * 0.002f : FrameDeltas.FromMicros(16_500 + random.Next(400));
            // Null means nothing is recorded that frame. The length of a run decides what it
            // covers: focus changes need more than 300 frames, the second size more than 500.
            bool? focus = i == 300 ? false : i == 420 ? true : null;
            (int, int)? size = i == 0 ? (540, 960) : i == 500 ? (1080, 1920) : null;
            // A cycle of ten frames: 0 to 5 carry events, 6 to 9 none. Case 2 includes negative
            // zeros, which only the bit comparison in the round-trip test can tell from zero.
            var events = (i % 10) switch
            {
                0 => [InputEvent.PointerDown(new Vector2(270.25f, 600f))],
                1 or 3 => [InputEvent.PointerMove(new Vector2(270.25f + (i % 50), 600f - (i % 7) * 0.5f))],
                2 => [InputEvent.PointerMove(new Vector2(270.3f + (i % 50) * 1.8f, 611.1f)), InputEvent.PointerMove(new Vector2(300f, -0f)), InputEvent.PointerMove(new Vector2(-0f, 0f))],
                4 => [InputEvent.PointerUp(new Vector2(290f, 598.5f)), InputEvent.KeyDown(Key.Tab, shift: true), InputEvent.KeyDown(Key.Tab, repeat: true), InputEvent.KeyUp(Key.Tab)],
                5 => [InputEvent.PadConnected(), InputEvent.PadDown(PadButton.A), InputEvent.PadUp(PadButton.A), InputEvent.PadStick(-0.37f), InputEvent.PadDisconnected()],
                _ => Array.Empty<InputEvent>(),
            };
            int[] marks = i % 33 == 0 ? [1, -5, 1_000_000] : [];
            // Frames 59, 119 and so on carry a digest, so a run of one frame has none.
            ulong? digest = i % 60 == 59 ? (ulong)i * 0x9E37_79B9_7F4A_7C15 : null;
            script.Add((delta, focus, size, events, marks, digest));
        }

        var output = new MemoryStream();
        using (var recorder = new RunRecorder(output, Header))
        {
            foreach (var (delta, focus, size, events, marks, digest) in script)
            {
                recorder.BeginFrame(delta);
                // The pattern tests for null, not for true, so a focus loss (false) is recorded as
                // well.
                if (focus is { } f)
                {
                    recorder.Focus(f);
                }

                if (size is { } s)
                {
                    recorder.Size(s.Item1, s.Item2);
                }

                foreach (var e in events)
                {
                    recorder.Event(e);
                }

                foreach (var m in marks)
                {
                    recorder.Mark(m);
                }

                if (digest is { } d)
                {
                    recorder.Digest(d);
                }

                recorder.EndFrame();
            }

            Assert.True(recorder.Finish(new RunEnd(0, [new RecordedRow("coins", 150, null)]), TimeSpan.FromSeconds(30)));
        }

        // MemoryStream.ToArray still works after the stream is closed, so it doesn't matter
        // whether disposing the recorder closes it.
        return (output.ToArray(), script);
    }

    /// <summary>
    /// The lengths cover a lone frame, one exactly full chunk, and two full chunks followed by a
    /// partial one of 17 frames.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(RunRecorder.FramesPerChunk)]
    [InlineData((RunRecorder.FramesPerChunk * 2) + 17)]
    public void A_run_reads_back_frame_for_frame_and_bit_for_bit(int frames)
    {
        var (file, script) = Record(frames);
        var run = RunRecording.Read(file);

        Assert.Equal(Header.AppVersion, run.Header.AppVersion);
        Assert.Equal(Header.Seed, run.Header.Seed);
        Assert.Equal(Header.StartedAt, run.Header.StartedAt);
        // DateTimeOffset equality compares instants only: 21:05 at +01:00 equals 20:05 at +00:00.
        // The offset needs a check of its own.
        Assert.Equal(Header.StartedAt.Offset, run.Header.StartedAt.Offset);
        Assert.Equal(Header.Rows, run.Header.Rows);
        Assert.Equal(Header.RemoteDocument, run.Header.RemoteDocument);
        Assert.Equal("0.8", run.Header.Value("admob.fill"));
        Assert.Equal(frames, run.End.FrameCount);
        Assert.Equal([new RecordedRow("coins", 150, null)], run.End.Rows);
        Assert.Equal(frames, run.Frames.Count);
        for (var i = 0; i < frames; i++)
        {
            var frame = run.Frames[i];
            var (delta, focus, size, events, marks, digest) = script[i];
            Assert.Equal(BitConverter.SingleToInt32Bits(delta), BitConverter.SingleToInt32Bits(frame.Delta));
            Assert.Equal(focus, frame.Focus);
            Assert.Equal(size, frame.Size);
            var read = run.EventsOf(frame).ToArray();
            Assert.Equal(events, read);
            // Equality takes −0 for 0: the bits must match as well.
            Assert.Equal(events.Select(e => (BitConverter.SingleToInt32Bits(e.Position.X), BitConverter.SingleToInt32Bits(e.Position.Y))), read.Select(e => (BitConverter.SingleToInt32Bits(e.Position.X), BitConverter.SingleToInt32Bits(e.Position.Y))));
            Assert.Equal(marks, run.MarksOf(frame).ToArray());
            Assert.Equal(digest, frame.Digest);
        }
    }

    [Fact]
    public void A_run_without_a_remote_document_or_values_reads_back_as_such()
    {
        var output = new MemoryStream();
        // The with expression copies the header, leaving the shared one as it was. No frame is
        // begun, so this also covers a recording of zero frames.
        using (var recorder = new RunRecorder(output, Header with { RemoteDocument = null, Rows = [], Values = [] }))
        {
            Assert.True(recorder.Finish(new RunEnd(0, []), TimeSpan.FromSeconds(30)));
        }

        var run = RunRecording.Read(output.ToArray());
        Assert.Null(run.Header.RemoteDocument);
        Assert.Empty(run.Header.Rows);
        Assert.Empty(run.Frames);
    }

    [Fact]
    public void Every_cut_of_a_recording_is_refused_as_cut_short_or_not_a_recording()
    {
        var (file, _) = Record(RunRecorder.FramesPerChunk + 40);
        // Tries each proper prefix, from the empty one to one byte short. The run is 40 frames
        // longer than a chunk, so cuts fall within a chunk as well as after a whole one.
        for (var length = 0; length < file.Length; length++)
        {
            var e = Assert.Throws<RecordingException>(() => RunRecording.Read(file.AsSpan(0, length)));
            // Both messages are allowed, since a very short prefix may hold too little to be
            // recognised as a recording.
            Assert.Matches("cut short|not a recording", e.Message);
        }
    }

    [Fact]
    public void Every_flipped_bit_of_a_recording_is_refused()
    {
        var (file, _) = Record(120);
        for (var at = 0; at < file.Length; at++)
        {
            // Flips the lowest and then the highest bit of each byte, each time in a fresh copy so
            // that damage doesn't add up.
            foreach (var bit in new[] { 0x01, 0x80 })
            {
                var damaged = file.ToArray();
                damaged[at] ^= (byte)bit;
                Assert.Throws<RecordingException>(() => RunRecording.Read(damaged));
            }
        }
    }

    [Theory]
    [InlineData(2, "newer version (format 2; this one reads 1)")]
    [InlineData(0xFFFF, "newer version (format 65535; this one reads 1)")]
    [InlineData(0, "not a recording")]
    public void A_recording_of_another_format_is_refused_with_its_reason(int version, string reason)
    {
        var (file, _) = Record(10);
        // The format number sits in bytes 4 and 5, low byte first: 2 is written as 2, 0 and 0xFFFF
        // as 255, 255. The rest of the file is unchanged, so the reason must name the version and
        // not some general damage.
        file[4] = (byte)version;
        file[5] = (byte)(version >> 8);
        var e = Assert.Throws<RecordingException>(() => RunRecording.Read(file));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Bytes_after_the_end_are_refused()
    {
        var (file, _) = Record(10);
        // The appended tail is the file's own content after the format number, so it is refused
        // for its place, not for being noise.
        var e = Assert.Throws<RecordingException>(() => RunRecording.Read([.. file, .. file[6..]]));
        Assert.Contains("after its end", e.Message);
    }

    [Fact]
    public void A_disk_that_fails_stops_the_recording_with_its_reason_and_never_the_frames()
    {
        var disk = new FailingStream(failAfter: 20);
        using var recorder = new RunRecorder(disk, Header);
        // Three chunks of frames keep the recorder busy past the 20 bytes the stream accepts; an
        // exception reaching this loop would fail the test.
        for (var i = 0; i < RunRecorder.FramesPerChunk * 3; i++)
        {
            recorder.BeginFrame(1f / 60f);
            recorder.Event(InputEvent.PointerMove(new Vector2(i, i)));
            recorder.EndFrame();
        }

        Assert.False(recorder.Finish(new RunEnd(0, []), TimeSpan.FromSeconds(30)));
        Assert.Contains("could not be written", recorder.Problem);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing_on_the_frame_thread()
    {
        // Stream.Null drops what it is given, so no growing target buffer can add to the count.
        using var recorder = new RunRecorder(Stream.Null, Header);
        void Frame(int i)
        {
            recorder.BeginFrame(1f / 60f);
            recorder.Event(InputEvent.PointerMove(new Vector2(i * 0.5f, 300f)));
            recorder.Mark(3);
            recorder.Digest((ulong)i);
            recorder.EndFrame();
        }

        // Two whole chunks of warm-up let buffers and first-call costs settle, and end exactly on
        // a chunk boundary.
        for (var i = 0; i < RunRecorder.FramesPerChunk * 2; i++)
        {
            Frame(i);
        }

        // Counts this thread's allocations only; work done on another thread doesn't show here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Starting at a chunk's first frame and stopping one short of its last, the measured
        // frames never complete a chunk.
        for (var i = 0; i < RunRecorder.FramesPerChunk - 1; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class FailingStream(int failAfter) : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Checked before writing, so a refused write leaves nothing behind. With a limit of
            // 20, writes of 12 and 8 bytes pass and one more byte throws.
            if (Length + buffer.Length > failAfter)
            {
                throw new IOException("No space left on device");
            }

            base.Write(buffer);
        }
    }
}
