using System.Globalization;

namespace Quorvane.Engine.Storage;

/// <summary>
/// What is done with a progress file that cannot be used as one: what can still be read of it is read, and it is
/// moved aside under a dated name with its side files, never deleted, so a new file can take its place.
/// </summary>
internal static class DamagedFile
{
    private static readonly string[] SideFiles = ["-wal", "-shm"];

    /// <summary>The first 16 bytes of every SQLite database.</summary>
    private static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;

    /// <summary>Why what stands at <paramref name="path"/> can never be opened as a file, or null when SQLite should try.</summary>
    public static string? WhyNotAFile(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder stands in its place";
        }

        var info = new FileInfo(path);
        if (info.LinkTarget is { } target && !LeadsSomewhere(info))
        {
            return $"a link to {target}, which does not exist";
        }

        // Told apart before SQLite opens it: on a file that is no database at all it would remove the side files
        // beside it, which belong to the damaged file.
        return IsForeignContent(path) ? "it is not a database" : null;
    }

    /// <summary>False for a link whose last target is missing, or a loop of links (which .NET's File.Exists takes for a file).</summary>
    private static bool LeadsSomewhere(FileInfo link)
    {
        try
        {
            return link.ResolveLinkTarget(returnFinalTarget: true) is { Exists: true };
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// True for a file whose header is not one SQLite opens (it checks the same fields and answers SQLITE_NOTADB); an
    /// empty file is a new database.
    /// </summary>
    private static bool IsForeignContent(string path)
    {
        Span<byte> header = stackalloc byte[100];
        int read;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Absent or unreadable: SQLite says which.
            return false;
        }

        if (read == 0)
        {
            return false;
        }

        if (read < header.Length || !header[..Magic.Length].SequenceEqual(Magic))
        {
            return true;
        }

        // The page size (1 stands for 65536) is a power of two from 512 up, and the payload fractions are fixed.
        var pageSize = (header[16] << 8) | header[17];
        pageSize = pageSize == 1 ? 65536 : pageSize;
        var goodPageSize = pageSize >= 512 && (pageSize & (pageSize - 1)) == 0;
        return !goodPageSize || header[21] != 64 || header[22] != 32 || header[23] != 32;
    }

    /// <summary>True for the failures that say the file's content is bad: locks and permissions never are.</summary>
    public static bool IsDamage(Exception e) => e switch
    {
        DamagedStoreException => true,
        SqliteFailure { Code: 11 or 26 } => true,   // SQLITE_CORRUPT, SQLITE_NOTADB
        _ => false,
    };

    /// <summary>
    /// Every row of the file's key table that can still be read, in the order the table yields them, up to the first
    /// that cannot. Writes nothing beside the file unless it has a WAL, which only a normal read replays.
    /// </summary>
    public static List<StoredRow> Salvage(string path)
    {
        var rows = new List<StoredRow>();
        if (WhyNotAFile(path) is not null || !File.Exists(path))
        {
            return rows;
        }

        if (File.Exists(path + "-wal"))
        {
            ReadInto(rows, path, immutable: false);
        }

        if (rows.Count == 0)
        {
            ReadInto(rows, path, immutable: true);
        }

        return rows;
    }

    /// <summary>
    /// Moves the file and its side files to <c>progress.db.damaged-YYYYMMDD-HHMMSS</c> (local time, a number added when
    /// that name is taken) and returns the new path. Throws when the folder cannot be written.
    /// </summary>
    public static string SetAside(string path, DateTimeOffset now)
    {
        var stamp = path + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 2; Exists(aside) || SideFiles.Any(s => Exists(aside + s)); n++)
        {
            aside = $"{stamp}-{n}";
        }

        // The main file first: once it has gone, what is left beside it is no longer taken for its side files.
        Move(path, aside);
        foreach (var side in SideFiles)
        {
            if (Exists(path + side))
            {
                Move(path + side, aside + side);
            }
        }

        return aside;
    }

    private static void ReadInto(List<StoredRow> rows, string path, bool immutable)
    {
        rows.Clear();
        try
        {
            var source = immutable ? new Uri(Path.GetFullPath(path)).AbsoluteUri + "?mode=ro&immutable=1" : path;
            using var file = SqliteFile.Open(source, readOnly: true, TimeSpan.Zero);

            // Lets SQLite read a file shorter than its header says (cut off) instead of refusing all of it.
            file.Execute("PRAGMA writable_schema = ON");
            using var select = file.Prepare("SELECT key, int_value, text_value FROM kv");
            while (select.Step())
            {
                if (select.IsNull(0))
                {
                    continue;
                }

                rows.Add(new StoredRow(
                    select.Text(0),
                    select.IsNull(1) ? null : select.Integer(1),
                    select.IsNull(2) ? null : select.Text(2)));
            }
        }
        catch (Exception e) when (e is SqliteFailure or UriFormatException or ArgumentException)
        {
            // The rows read before the damage are kept.
        }
    }

    /// <summary>True for a file, a folder or a link, even one that leads nowhere.</summary>
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static void Move(string from, string to)
    {
        // A link is moved as itself; a folder needs the folder call.
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null)
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to);
        }
    }
}
