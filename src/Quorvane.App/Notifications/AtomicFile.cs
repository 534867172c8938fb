namespace Quorvane.App.Notifications;

/// <summary>Files another process may read while the game writes them: it sees the old file or the new one, never half of one.</summary>
public static class AtomicFile
{
    public static void Write(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);

            // On disk before the rename, so a restart right after finds the whole new file, not an empty one.
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }
}
