namespace Quorvane.Engine.Storage;

/// <summary>
/// What the player is told when progress cannot be saved (short: it follows "Progress can't be saved:" in a toast),
/// and how long the writer waits before trying again.
/// </summary>
public static class SaveProblems
{
    public const string DiskFull = "the disk is full";
    public const string ReadOnly = "the file is read-only";
    public const string Locked = "another program holds the file";
    public const string Generic = "the file cannot be written";
    public const string Damaged = "the file is damaged and cannot be set aside";
    public const string Unusable = "no progress file can be used";

    /// <summary>Told once, in the run that found the file damaged: saving goes on in a new file.</summary>
    public const string SetAside = "The progress file was damaged.\nIt was set aside and a new one started.";

    /// <summary>How long writes may keep failing before the player is told (a lock held for a moment is no news).</summary>
    public static readonly TimeSpan GracePeriod = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(2);

    /// <summary>The reason for a SQLite primary result code (the low byte of an extended one), or <see cref="Generic"/>.</summary>
    public static string Describe(int sqliteCode) => (sqliteCode & 0xFF) switch
    {
        5 or 6 => Locked,   // SQLITE_BUSY, SQLITE_LOCKED
        8 => ReadOnly,      // SQLITE_READONLY
        13 => DiskFull,     // SQLITE_FULL
        _ => Generic,
    };

    /// <summary>True when the player should hear of it at once: waiting will not make a read-only file writable.</summary>
    public static bool IsImmediate(string reason) => string.Equals(reason, ReadOnly, StringComparison.Ordinal);

    /// <summary>The wait after the <paramref name="failures"/>-th failure in a row: doubling from 50 ms up to 2 s.</summary>
    public static TimeSpan RetryDelay(int failures)
    {
        if (failures <= 1)
        {
            return FirstRetry;
        }

        var shift = Math.Min(failures - 1, 16);
        var delay = FirstRetry * (1 << shift);
        return delay < LongestRetry ? delay : LongestRetry;
    }
}
