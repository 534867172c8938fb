using System.Collections.Concurrent;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>
/// The thread that owns the progress file's connection. It takes the frames' batches in order, folds every batch
/// that is waiting into one transaction (so the file moves from the end of one frame to the end of a later one),
/// and keeps a failed transaction to retry it with backoff: later batches join it and never land before it.
/// The game thread talks to it only through lock-free queues and volatile fields. Waking a sleeping thread costs
/// the game a system call, so the game only wakes the writer when it has said it is going to sleep: for
/// <see cref="Linger"/> after each write the writer looks at the queue every <see cref="Poll"/> unasked, and a
/// batch handed over meanwhile waits at most one poll before its transaction starts. Retries, the grace before a
/// problem is told and the quiet before a checkpoint count on the store's clock.
/// </summary>
internal sealed class StoreWriter
{
    /// <summary>Quiet time after a write before the WAL is merged back and truncated.</summary>
    private static readonly TimeSpan IdleCheckpoint = TimeSpan.FromMilliseconds(250);

    /// <summary>How long after a write the writer keeps looking for the next batches without being woken.</summary>
    internal static readonly TimeSpan Linger = TimeSpan.FromMilliseconds(50);

    /// <summary>How often a lingering writer looks: the longest a batch handed over then waits for its transaction.</summary>
    internal static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(1);

    private readonly string _path;
    private readonly SqliteFile _connection;
    private readonly SqliteStatement _setInt;
    private readonly SqliteStatement _setString;
    // Every save opens and ends a transaction: compiled once with the writer.
    private readonly SqliteStatement _begin;
    private readonly SqliteStatement _commit;
    private readonly ConcurrentQueue<StoreBatch> _queue = new();
    private readonly ConcurrentQueue<StoreBatch> _pool;
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _messages = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _gate = new();
    private readonly Thread _thread;
    private readonly TimeProvider _time;
    // Another clock than the system's moves when it is told: its timer wakes the writer when a wait is over.
    private readonly ITimer? _alarm;

    // Writer-thread state: everything taken in but not yet in the file, newest value per key.
    private readonly Dictionary<string, int> _pendingInts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _pendingStrings = new(StringComparer.Ordinal);
    private long _takenThrough;

    private volatile string? _problem;
    private long _landed;
    private long _failedThrough;
    private int _attempts;
    private int _wakeRequested;
    // 1 while the writer waits longer than a poll: the next batch handed over has to wake it.
    private int _asleep;
    private volatile bool _attemptNow;
    // Raised after each message, so a frame with nothing to log reads one field instead of the queue.
    private int _told;
    private volatile bool _stopping;

    public StoreWriter(string path, SqliteFile connection, SqliteStatement setInt, SqliteStatement setString, ConcurrentQueue<StoreBatch> pool, TimeProvider time)
    {
        _path = path;
        _time = time;
        if (time != TimeProvider.System)
        {
            _alarm = time.CreateTimer(static w => ((StoreWriter)w!)._wake.Release(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }

        _connection = connection;
        _setInt = setInt;
        _setString = setString;
        _begin = connection.Prepare("BEGIN IMMEDIATE");
        _commit = connection.Prepare("COMMIT");
        _pool = pool;
        _thread = new Thread(Run) { IsBackground = true, Name = "Progress writer" };
        _thread.Start();
    }

    public string? Problem => _problem;

    /// <summary>How many handed-over batches found the writer asleep and woke it. Game thread.</summary>
    public int WakesByBatches { get; private set; }

    /// <summary>The sequence of the newest batch that is in the file.</summary>
    public long Landed => Interlocked.Read(ref _landed);

    /// <summary>
    /// Game thread: queue a frame's batch, waking the writer only when it sleeps; awake or lingering it finds the
    /// batch on its own. Takes no lock that the writer holds while it writes.
    /// </summary>
    public void Enqueue(StoreBatch batch)
    {
        _queue.Enqueue(batch);

        // The queue's interlocked write comes before this read, and the writer says it sleeps before it looks at
        // the queue a last time: one of the two sees the other.
        if (Volatile.Read(ref _asleep) != 0 && Interlocked.Exchange(ref _asleep, 0) != 0)
        {
            WakesByBatches++;
            _wake.Release();
        }
    }

    /// <summary>Game thread: passes on what the writer wants logged, since the log belongs to the game thread.</summary>
    public void DrainMessages(Log log)
    {
        // Cleared, with a full fence, before the queue is read: a message told meanwhile is read now or raises it again.
        if (Volatile.Read(ref _told) == 0 || Interlocked.Exchange(ref _told, 0) == 0)
        {
            return;
        }

        while (_messages.TryDequeue(out var m))
        {
            log.Write(m.Level, m.Message);
        }
    }

    /// <summary>
    /// Asks for an attempt now and waits until batch <paramref name="target"/> has landed or an attempt that holds it
    /// has failed, or <paramref name="timeout"/> passes. True when it landed.
    /// </summary>
    public bool WaitFor(long target, TimeSpan timeout)
    {
        var deadline = _time.GetTimestamp() + Ticks(timeout);
        lock (_gate)
        {
            var attempts = _attempts;
            _attemptNow = true;
            Wake();
            while (Landed < target && !(_attempts != attempts && Interlocked.Read(ref _failedThrough) >= target))
            {
                var left = Until(_time.GetTimestamp(), deadline);
                if (left <= TimeSpan.Zero)
                {
                    break;
                }

                Monitor.Wait(_gate, left);
            }
        }

        return Landed >= target;
    }

    /// <summary>Ends the thread, which merges the WAL into the file and closes it. What has not landed by now is given up.</summary>
    public void Stop(TimeSpan timeout)
    {
        _stopping = true;
        Wake();
        _thread.Join(timeout);
    }

    private void Wake()
    {
        if (Interlocked.Exchange(ref _wakeRequested, 1) == 0)
        {
            _wake.Release();
        }
    }

    private void Run()
    {
        var failures = 0;
        var retryAt = 0L;
        var failingSince = 0L;
        var checkpointDue = false;
        var lastWrite = 0L;
        string? reason = null;
        string? detail = null;
        while (true)
        {
            var now = _time.GetTimestamp();
            var timeout = Timeout.InfiniteTimeSpan;
            if (HasPending)
            {
                timeout = Until(now, retryAt);
                if (reason is not null && _problem is null)
                {
                    var told = Until(now, failingSince + Ticks(SaveProblems.GracePeriod));
                    timeout = told < timeout ? told : timeout;
                }
            }
            else if (checkpointDue)
            {
                timeout = Until(now, lastWrite + Ticks(IdleCheckpoint));
            }

            // A failed write waits for its retry: lingering would only look at batches that have to wait anyway.
            if (reason is null && now - lastWrite < Ticks(Linger) && (timeout == Timeout.InfiniteTimeSpan || timeout > Poll))
            {
                timeout = Poll;
            }

            Sleep(timeout);
            ClearIfSet(ref _wakeRequested);
            TakeQueued();
            if (_stopping)
            {
                break;
            }

            now = _time.GetTimestamp();
            if (!HasPending)
            {
                if (checkpointDue && now - lastWrite >= Ticks(IdleCheckpoint))
                {
                    checkpointDue = false;
                    Checkpoint();
                }

                continue;
            }

            if (now < retryAt && !_attemptNow)
            {
                TellAfterGrace(now, failingSince, reason, detail);
                continue;
            }

            _attemptNow = false;
            var through = _takenThrough;
            if (TryWrite(out var code, out var message))
            {
                Interlocked.Exchange(ref _landed, through);
                failures = 0;
                retryAt = 0;
                reason = null;
                checkpointDue = true;
                lastWrite = _time.GetTimestamp();
                if (_problem is not null)
                {
                    _problem = null;
                    Tell((LogLevel.Information, $"Progress store {_path}: saving again"));
                }
            }
            else
            {
                if (failures++ == 0)
                {
                    failingSince = now;
                }

                retryAt = now + Ticks(SaveProblems.RetryDelay(failures));
                reason = SaveProblems.Describe(code);
                detail = message;
                if (string.Equals(reason, SaveProblems.DiskFull, StringComparison.Ordinal))
                {
                    // Handing the WAL's pages back to the main file frees the side file's space for the retry.
                    Checkpoint();
                }

                Interlocked.Exchange(ref _failedThrough, through);
                TellAfterGrace(_time.GetTimestamp(), failingSince, reason, detail);
            }

            lock (_gate)
            {
                _attempts++;
                Monitor.PulseAll(_gate);
            }
        }

        Close();
        lock (_gate)
        {
            _attempts++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits for a wake or the timeout. A wait longer than a poll is announced first, so the game wakes it for the
    /// next batch; the queue is looked at once more after that, for a batch that came before the game could see it.
    /// </summary>
    private void Sleep(TimeSpan timeout)
    {
        // Batches handed over during the last write are taken at once.
        if (!_queue.IsEmpty)
        {
            return;
        }

        // On another clock even a poll may last: the game has to wake it.
        if (timeout == Timeout.InfiniteTimeSpan || timeout > Poll || _alarm is not null)
        {
            Interlocked.Exchange(ref _asleep, 1);
            if (!_queue.IsEmpty)
            {
                timeout = TimeSpan.Zero;
            }
        }

        if (_alarm is null)
        {
            _wake.Wait(timeout);
        }
        else if (timeout != TimeSpan.Zero)
        {
            if (timeout != Timeout.InfiniteTimeSpan)
            {
                _alarm.Change(timeout, Timeout.InfiniteTimeSpan);
            }

            _wake.Wait();
            _alarm.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }

        ClearIfSet(ref _asleep);
    }

    /// <summary>
    /// Writes the flag only when it is set: these share a cache line with what the game reads every frame, and a
    /// lingering writer waking every millisecond would otherwise take the line from the game's core each time.
    /// </summary>
    private static void ClearIfSet(ref int flag)
    {
        if (Volatile.Read(ref flag) != 0)
        {
            Volatile.Write(ref flag, 0);
        }
    }

    private void Tell((LogLevel Level, string Message) message)
    {
        _messages.Enqueue(message);
        Volatile.Write(ref _told, 1);
    }

    private bool HasPending => _pendingInts.Count > 0 || _pendingStrings.Count > 0;

    private void TakeQueued()
    {
        while (_queue.TryDequeue(out var batch))
        {
            for (var i = 0; i < batch.Ints.Count; i++)
            {
                var (key, value) = batch.Ints[i];
                _pendingInts[key] = value;
            }

            for (var i = 0; i < batch.Strings.Count; i++)
            {
                var (key, value) = batch.Strings[i];
                _pendingStrings[key] = value;
            }

            _takenThrough = batch.Sequence;
            batch.Clear();
            _pool.Enqueue(batch);
        }
    }

    private void TellAfterGrace(long now, long failingSince, string? reason, string? detail)
    {
        if (reason is null)
        {
            return;
        }

        if (_problem is null && (SaveProblems.IsImmediate(reason) || now - failingSince >= Ticks(SaveProblems.GracePeriod)))
        {
            Tell((LogLevel.Warning, $"Progress store {_path}: saving has stopped because {reason} ({detail}); progress is kept and saved once the file takes writes again"));
        }

        if (_problem is not null || SaveProblems.IsImmediate(reason) || now - failingSince >= Ticks(SaveProblems.GracePeriod))
        {
            _problem = reason;
        }
    }

    private bool TryWrite(out int code, out string message)
    {
        code = 0;
        message = "";
        try
        {
            _begin.Run();
            foreach (var (key, value) in _pendingInts)
            {
                _setInt.Bind(1, key);
                _setInt.Bind(2, value);
                _setInt.Run();
            }

            foreach (var (key, value) in _pendingStrings)
            {
                _setString.Bind(1, key);
                _setString.Bind(2, value);
                _setString.Run();
            }

            _commit.Run();
        }
        catch (Exception e)
        {
            code = e is SqliteFailure sqlite ? sqlite.ExtendedCode : 0;
            message = e.Message;
            RollBack();
            return false;
        }

        // A removed file still takes writes through the open handle, but they vanish with the process.
        if (!File.Exists(_path))
        {
            message = "the file was removed";
            return false;
        }

        _pendingInts.Clear();
        _pendingStrings.Clear();
        return true;
    }

    private void RollBack()
    {
        try
        {
            if (_connection.InTransaction)
            {
                _connection.Execute("ROLLBACK");
            }
        }
        catch (SqliteFailure)
        {
            // SQLite has rolled back on its own after some errors; nothing is left open.
        }
    }

    private void Checkpoint()
    {
        try
        {
            _connection.Execute("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteFailure)
        {
            // A reader or a full disk can stop it; the next idle moment tries again and the WAL stays bounded.
        }
    }

    private void Close()
    {
        try
        {
            _setInt.Dispose();
            _setString.Dispose();
            _begin.Dispose();
            _commit.Dispose();
            _connection.Execute("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (Exception e)
        {
            // The WAL left behind is replayed on the next open.
            Tell((LogLevel.Warning, $"Progress store {_path} could not be checkpointed on close ({e.Message})"));
        }
        finally
        {
            _connection.Dispose();
            _alarm?.Dispose();
        }
    }

    private TimeSpan Until(long now, long due) =>
        due <= now ? TimeSpan.Zero : _time.GetElapsedTime(now, due);

    private long Ticks(TimeSpan span) => (long)(span.TotalSeconds * _time.TimestampFrequency);
}
