using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorvane.Tests.App;

/// <summary>An X server of the test's own (Xvfb on a free display it picks itself), for the real game's window.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process _process;

    public XvfbServer()
    {
        // -displayfd 1: the server picks a free display and writes its number once it accepts connections.
        var start = new ProcessStartInfo(Program!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        _process = Process.Start(start)!;
        _ = _process.StandardError.ReadToEndAsync();
        var reading = _process.StandardOutput.ReadLineAsync();
        if (!reading.Wait(TimeSpan.FromSeconds(30)) || reading.Result is not { Length: > 0 } number)
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }

        Display = ":" + number.Trim();
    }

    /// <summary>Xvfb on PATH, or null.</summary>
    public static string? Program { get; } = Find("Xvfb");

    /// <summary>The DISPLAY value of this server.</summary>
    public string Display { get; }

    /// <summary>A program on PATH, or null.</summary>
    public static string? Find(string name) => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(folder => Path.Combine(folder, name))
        .FirstOrDefault(File.Exists);

    /// <summary>Runs an X tool on this display; its output.</summary>
    public string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(Find(name)!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
        }

        process.WaitForExit();
        return output.Result;
    }

    /// <summary>Starts a long-running X client on this display (a window manager); ended with the server.</summary>
    public Process StartClient(string name)
    {
        var start = new ProcessStartInfo(Find(name)!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>
    /// Ends the server at once, as a session's end does: every client's connection breaks. SIGTERM, so the server
    /// removes its lock and socket files and leaves the display free for the next test.
    /// </summary>
    public void Kill()
    {
        if (!_process.HasExited && (SendSignal(_process.Id, 15) != 0 || !_process.WaitForExit(TimeSpan.FromSeconds(10))))
        {
            _process.Kill();
        }

        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
