using System.Diagnostics;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>A tiny tmpfs of its own, so a test can fill the disk or make the folder read-only. Needs root.</summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    private readonly TempFolder _mountPoint = new();

    public SmallDisk(string size = "1m")
    {
        Mount("-t", "tmpfs", "-o", $"size={size}", "tmpfs", Path);
    }

    /// <summary>Why no small disk can be mounted here, or null when it can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    public string Path => _mountPoint.Path;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void ReadOnly() => Mount("-o", "remount,ro", Path);

    public void Writable() => Mount("-o", "remount,rw", Path);

    /// <summary>Writes a filler file until the disk takes no more; returns its path.</summary>
    public string Fill()
    {
        var filler = File("filler");
        var chunk = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                stream.Write(chunk);
            }
        }
        catch (IOException)
        {
            // The disk is full: what is left is less than one chunk.
        }

        return filler;
    }

    public void Dispose()
    {
        Run("umount", Path);
        _mountPoint.Dispose();
    }

    private static void Mount(params string[] args)
    {
        var error = Run("mount", args);
        if (error is not null)
        {
            throw new InvalidOperationException(error);
        }
    }

    /// <summary>Runs a tool; null when it succeeded, otherwise what went wrong.</summary>
    private static string? Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{tool} {string.Join(' ', args)} failed: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{tool} cannot be run: {e.Message}";
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small tmpfs disk needs Linux";
        }

        using var folder = new TempFolder();
        var error = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder.Path);
        if (error is not null)
        {
            return $"a small tmpfs disk cannot be mounted here (needs root): {error}";
        }

        Run("umount", folder.Path);
        return null;
    }
}
