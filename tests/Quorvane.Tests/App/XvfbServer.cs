using System.Diagnostics;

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
    public static string? Program { get; } = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(folder => Path.Combine(folder, "Xvfb"))
        .FirstOrDefault(File.Exists);

    /// <summary>The DISPLAY value of this server.</summary>
    public string Display { get; }

    /// <summary>Ends the server at once, as a crash or a session's end does.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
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
}
