namespace Quorvane.App;

/// <summary>
/// The game as install.sh lays it out: <c>PREFIX/lib/quorvane/</c> with the list of what it wrote, and the command
/// <c>PREFIX/bin/quorvane</c> linking to the executable there. A timer or a menu entry runs that command, which stays
/// put across updates, rather than the folder the download was unpacked in.
/// </summary>
public static class InstalledGame
{
    public const string Manifest = "installed-files.txt";

    public const string Command = "quorvane";

    /// <summary>
    /// The installed command that runs <paramref name="executable"/>; null when it is not an installed copy (a
    /// checkout, an unpacked bundle) or its command links elsewhere.
    /// </summary>
    public static string? CommandOf(string executable)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(executable));
            var lib = Path.GetDirectoryName(folder);
            if (folder is null || lib is null || Path.GetFileName(folder) != "quorvane" || Path.GetFileName(lib) != "lib"
                || !File.Exists(Path.Combine(folder, Manifest)))
            {
                return null;
            }

            var command = Path.Combine(Path.GetDirectoryName(lib)!, "bin", Command);
            var target = new FileInfo(command).ResolveLinkTarget(returnFinalTarget: true);
            return target is not null && SameFile(target.FullName, executable) ? command : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    // The process's own path has every link resolved (the prefix itself may be a link); so has the command's target.
    private static bool SameFile(string a, string b) => string.Equals(RealPath(a), RealPath(b), StringComparison.Ordinal);

    private static string RealPath(string path, int depth = 0)
    {
        if (depth > 40)
        {
            throw new IOException($"too many links in {path}");
        }

        var resolved = Path.GetPathRoot(Path.GetFullPath(path))!;
        foreach (var part in Path.GetFullPath(path)[resolved.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(resolved, part);
            resolved = new FileInfo(next).LinkTarget is { } target ? RealPath(Path.GetFullPath(target, resolved), depth + 1) : next;
        }

        return resolved;
    }
}
