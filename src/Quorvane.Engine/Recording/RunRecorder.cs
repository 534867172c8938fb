/*
 * Takes a run from the frame loop to a stream. Between BeginFrame and EndFrame, calls gather one
 * frame's flags, events and marks; EndFrame encodes them into the current chunk, and a full chunk
 * goes through a queue to the recorder's thread, which deflates, checksums and writes it. The
 * queue keeps its order, so the header queued by the constructor is written before the frames, and
 * the end queued by Finish after them. The two threads share the queues, the semaphore, the
 * waiting count and the problem text.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using Quorvane.Engine.Input;

namespace Quorvane.Engine.Recording;

/// <summary>
/// Writes a run as it is played. The frame thread only appends bytes to room it already has; every
/// <see cref="FramesPerChunk"/> frames a chunk is handed to the recorder's own thread, which deflates and writes it.
/// A disk that fails or falls behind never holds a frame: the recording stops and <see cref="Problem"/> says why.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    /// <summary>Ten seconds of frames a chunk: one hand-over and one write that often.</summary>
    public const int FramesPerChunk = 600;

    /// <summary>Chunks waiting for the disk before the recording gives up rather than grow without end.</summary>
    private const int MaxWaiting = 64;

    private readonly Stream _output;
    private readonly Thread _thread;
    private readonly ConcurrentQueue<Pending> _queue = new();
    private readonly ConcurrentQueue<ByteWriter> _spare = new();
    private readonly SemaphoreSlim _wake = new(0);
    /// <summary>
    /// Events and marks are staged apart from the chunk because a frame opens with its flags byte,
    /// which is not final until EndFrame.
    /// </summary>
    private readonly ByteWriter _events = new(256);
    private readonly ByteWriter _marks = new(64);
    private readonly ByteWriter _prefix = new(RunFormat.ChunkPrefix);
    /// <summary>
    /// A struct, so it must not be readonly: calls would then work on a copy and lose any state
    /// kept between frames.
    /// </summary>
    private FrameCodec _codec;
    private ByteWriter _chunk;
    private int _chunkFirst;
    private int _chunkFrames;
    private int _frames;
    /// <summary>
    /// Frame chunks queued or being written. The frame thread raises it and the recorder's thread
    /// lowers it, hence Interlocked.
    /// </summary>
    private int _waiting;

    // The frame being recorded.
    private float _delta;
    private byte _flags;
    private (int Width, int Height) _size;
    private int _eventCount;
    private int _markCount;
    private ulong _digest;
    private int _posted;
    private bool _inFrame;
    private bool _finished;
    /// <summary>
    /// Either thread may set it and both read it, so it is volatile: a failed write soon stops the
    /// frame thread from encoding more.
    /// </summary>
    private volatile string? _problem;

    public RunRecorder(Stream output, RunHeader header)
    {
        _output = output;
        _chunk = new ByteWriter(16 << 10);
        // With the current chunk these make three buffers in rotation, so a disk that keeps up
        // costs no new ones.
        for (var i = 0; i < 2; i++)
        {
            _spare.Enqueue(new ByteWriter(16 << 10));
        }

        var head = new ByteWriter(512);
        RunFileWriter.Header(head, header);
        _queue.Enqueue(new Pending(RunFormat.HeaderChunk, head, 0, 0));
        _thread = new Thread(Run) { IsBackground = true, Name = "run recorder" };
        _thread.Start();
        _wake.Release();
    }

    /// <summary>Why the recording stopped early, or null while it goes on.</summary>
    public string? Problem => _problem;

    public int FrameCount => _frames;

    /// <summary>
    /// Wipes the flags and counts, so whatever a frame is to hold must be reported after this call
    /// and before EndFrame.
    /// </summary>
    public void BeginFrame(float realDelta)
    {
        _delta = realDelta;
        _flags = 0;
        _events.Clear();
        _marks.Clear();
        _eventCount = 0;
        _markCount = 0;
        _posted = 0;
        _inFrame = true;
    }

    /// <summary>
    /// The value bit is cleared first so that the frame's last call wins: true gives 3, and a later
    /// false in the same frame gives 1.
    /// </summary>
    public void Focus(bool focused) => _flags = (byte)((_flags & ~RunFormat.FocusValue) | RunFormat.FocusChanged | (focused ? RunFormat.FocusValue : 0));

    public void Size(int width, int height)
    {
        _flags |= RunFormat.SizeChanged;
        _size = (width, height);
    }

    public void Event(in InputEvent e)
    {
        _flags |= RunFormat.HasEvents;
        _codec.WriteEvent(_events, e);
        _eventCount++;
    }

    /// <summary>Something from outside the frame loop (a thread's result, a timer) landed in this frame.</summary>
    public void Mark(int what)
    {
        _flags |= RunFormat.HasMarks;
        _marks.VarInt(what);
        _markCount++;
    }

    /// <summary>The frame ran this many items of work posted from other threads.</summary>
    public void Posted(int count)
    {
        // Without the flag the frame has no posted count to read back; several calls in one frame
        // add up.
        if (count > 0)
        {
            _flags |= RunFormat.HasPosted;
            _posted += count;
        }
    }

    public void Digest(ulong digest)
    {
        _flags |= RunFormat.HasDigest;
        _digest = digest;
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }

        _inFrame = false;
        if (_problem is not null || _finished)
        {
            return;
        }

        _codec.WriteFrame(_chunk, _delta, _flags, _size, _events, _eventCount, _digest, _marks, _markCount, _posted);
        _frames++;
        // The frame count has already gone up here, so HandOver can take it as the next chunk's
        // first index: 600 after the first full chunk.
        if (++_chunkFrames == FramesPerChunk)
        {
            HandOver();
        }
    }

    /// <summary>Writes what is left and the end of the run, then waits (bounded) for the disk.</summary>
    public bool Finish(RunEnd end, TimeSpan wait)
    {
        if (_finished)
        {
            return _problem is null;
        }

        HandOver();
        var tail = new ByteWriter(256);
        // The recorder's own count replaces the caller's, since loading refuses a file whose end
        // disagrees with its frames.
        RunFileWriter.End(tail, end with { FrameCount = _frames });
        _queue.Enqueue(new Pending(RunFormat.EndChunk, tail, 0, 0));
        _finished = true;
        _wake.Release();
        if (!_thread.Join(wait))
        {
            // An earlier reason is kept, as it is the likelier cause of the wait.
            _problem ??= "the disk did not take the recording's end in time";
            return false;
        }

        return _problem is null;
    }

    public void Dispose()
    {
        _finished = true;
        // A default item has null Bytes, which tells the thread to leave; what was queued before
        // it is still handled first.
        _queue.Enqueue(default);
        _wake.Release();
        _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void HandOver()
    {
        if (_chunkFrames == 0 || _problem is not null)
        {
            return;
        }

        // The 65th chunk outstanding ends the recording, so at most 64 × 600 = 38,400 frames wait
        // in memory.
        if (Interlocked.Increment(ref _waiting) > MaxWaiting)
        {
            _problem = "the disk fell too far behind the recording";
            return;
        }

        // From here the buffer belongs to the recorder's thread until it comes back through the
        // spares, still full, which is why the one taken next is cleared.
        _queue.Enqueue(new Pending(RunFormat.FramesChunk, _chunk, _chunkFirst, _chunkFrames));
        _chunk = _spare.TryDequeue(out var spare) ? spare : new ByteWriter(16 << 10);
        _chunk.Clear();
        _chunkFirst = _frames;
        _chunkFrames = 0;
        _wake.Release();
    }

    private void Run()
    {
        var deflated = new MemoryStream();
        var payload = new ByteWriter(16 << 10);
        while (true)
        {
            _wake.Wait();
            // One wake drains the queue, so a later Wait may return at once and find nothing,
            // which does no harm.
            while (_queue.TryDequeue(out var item))
            {
                if (item.Bytes is null)
                {
                    return;
                }

                try
                {
                    // After a failure items are still taken but not written, so nothing lands
                    // behind a half-written chunk and the thread still reaches its stop item.
                    if (_problem is null)
                    {
                        Write(item, deflated, payload);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    _problem = $"the recording could not be written ({e.Message})";
                }

                if (item.Kind == RunFormat.FramesChunk)
                {
                    Interlocked.Decrement(ref _waiting);
                    _spare.Enqueue(item.Bytes);
                }

                if (item.Kind == RunFormat.EndChunk)
                {
                    return;
                }
            }
        }
    }

    private void Write(Pending item, MemoryStream deflated, ByteWriter payload)
    {
        payload.Clear();
        if (item.Kind == RunFormat.HeaderChunk)
        {
            _output.Write(RunFormat.Magic);
            // The version goes low byte first: version 1 is the bytes 1, 0.
            _output.Write([RunFormat.Version & 0xFF, RunFormat.Version >> 8]);
        }

        if (item.Kind == RunFormat.FramesChunk)
        {
            deflated.SetLength(0);
            // The deflater must be disposed before its output is used, as that writes the final
            // block; leaveOpen keeps the memory stream usable for this and later chunks.
            using (var deflate = new DeflateStream(deflated, CompressionLevel.Optimal, leaveOpen: true))
            {
                deflate.Write(item.Bytes.Written);
            }

            payload.UInt32((uint)item.First);
            payload.UInt32((uint)item.Count);
            payload.UInt32((uint)item.Bytes.Length);
            payload.Bytes(deflated.GetBuffer().AsSpan(0, (int)deflated.Length));
        }
        else
        {
            payload.Bytes(item.Bytes.Written);
        }

        var prefix = _prefix;
        prefix.Clear();
        prefix.Byte(item.Kind);
        prefix.UInt32((uint)payload.Length);
        // The check covers the payload as stored, so for frames it includes the three leading
        // numbers and the deflated bytes.
        prefix.UInt32(Crc32.Of(payload.Written));
        _output.Write(prefix.Written);
        _output.Write(payload.Written);
        _output.Flush();
    }

    private readonly record struct Pending(byte Kind, ByteWriter Bytes, int First, int Count);
}
