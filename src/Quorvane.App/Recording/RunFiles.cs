using System.Globalization;

namespace Quorvane.App.Recording;

/// <summary>
/// The window's own recordings under <c>$XDG_STATE_HOME/quorvane/runs/</c>: one file a run, named by its start,
/// and only the newest few kept, so the last run is always there to attach to a bug report.
/// </summary>
public static class RunFiles
{
    public const int Kept = 5;

    public const string Extension = ".qvrun";

    public static string Folder(DataFolders folders) => Path.Combine(folders.State, "runs");

    /// <summary>A new recording's name: its start in UTC, then the process id, so two starts in a second differ.</summary>
    public static string NameFor(DateTimeOffset startedAt, int processId) =>
        string.Create(CultureInfo.InvariantCulture, $"run-{startedAt.UtcDateTime:yyyyMMdd-HHmmss}-{processId}{Extension}");

    /// <summary>
    /// Which of a folder's recordings go once a new one is started: all but the newest <paramref name="keep"/>
    /// (the one just started among them), newest by name (names sort by their start), other files left alone.
    /// </summary>
    public static IReadOnlyList<string> ToDelete(IEnumerable<string> names, int keep = Kept)
    {
        var runs = names.Where(IsRun).OrderByDescending(n => n, StringComparer.Ordinal).ToList();
        return runs.Count <= keep ? [] : runs.Skip(keep).ToList();
    }

    /// <summary>
    /// The file for a new window run's recording, the folder made and the older recordings beyond the newest few
    /// deleted; null, with one warning, when the folder cannot be used (the run plays on unrecorded).
    /// </summary>
    public static string? Prepare(DataFolders folders, Engine.Logging.Log log)
    {
        var folder = Folder(folders);
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, NameFor(DateTimeOffset.UtcNow, Environment.ProcessId));
            var names = Directory.EnumerateFiles(folder).Select(Path.GetFileName).OfType<string>().Append(Path.GetFileName(path)).Distinct();
            foreach (var old in ToDelete(names))
            {
                File.Delete(Path.Combine(folder, old));
            }

            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"This run is not recorded: {folder} cannot be used ({e.Message})");
            return null;
        }
    }

    private static bool IsRun(string name) =>
        name.StartsWith("run-", StringComparison.Ordinal) && name.EndsWith(Extension, StringComparison.Ordinal) && name.IndexOfAny(['/', '\0']) < 0;
}
