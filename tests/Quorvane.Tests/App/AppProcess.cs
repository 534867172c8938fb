/*
 * Starts the built game under the dotnet host and lets a test read its output and log, send it
 * signals, wait for it or kill it. The constructor launches the child at once, and event handlers
 * then collect its output on other threads into two locked buffers. The log is read afresh from
 * disk at each request. State and config go below the given folder, so runs meant to be
 * independent need separate folders. Dispose kills a child that is still running.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Quorvane.Tests.App;

/// <summary>The real game as a child process (the app built next to these tests), with its own data and log folders.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stderr = new();
    private readonly StringBuilder _stdout = new();

    public AppProcess(string folder, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        Folder = folder;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvane.App.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        // The caller's entries are applied last, so they win over inherited variables and over the
        // two folders set above.
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[key] = value;
        }

        _process = Process.Start(start)!;
        // Data is null when the stream ends, which appends one blank line. Readers of the text
        // therefore trim it or drop empty lines.
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_stderr)
            {
                _stderr.AppendLine(e.Data);
            }
        };
        _process.OutputDataReceived += (_, e) =>
        {
            lock (_stdout)
            {
                _stdout.AppendLine(e.Data);
            }
        };
        // Reading starts once the handlers are attached, so no line is lost, and both pipes are
        // drained together so the child cannot block on a full one.
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public string Folder { get; }

    public string LogPath => Path.Combine(Folder, "state", "quorvane", "quorvane.log");

    public string Stdout
    {
        get
        {
            lock (_stdout)
            {
                return _stdout.ToString();
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    public int Id => _process.Id;

    public string ReadLog()
    {
        try
        {
            // The sharing flags let the child go on writing, renaming or deleting the log during
            // the read. A log that does not exist yet raises an IOException and reads as empty.
            using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    /// <summary>Waits until the log holds <paramref name="text"/>; false if the process ended or time ran out first.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            // The log is checked before the exit, so text that was already written counts even if
            // the process has ended.
            if (ReadLog().Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                return false;
            }

            Thread.Sleep(10);
        }

        return false;
    }

    public void Signal(PosixSignal signal)
    {
        // PosixSignal values are negative placeholders, not the system's numbers, so the signals
        // are mapped by hand for kill.
        var number = signal switch
        {
            PosixSignal.SIGHUP => 1,
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGTERM => 15,
            _ => throw new ArgumentOutOfRangeException(nameof(signal)),
        };
        if (Kill(_process.Id, number) != 0)
        {
            throw new InvalidOperationException($"kill({_process.Id}, {number}) failed");
        }
    }

    /// <summary>
    /// Gives the game no chance to save or clean up. The wait makes sure the process is gone before
    /// its files are opened.
    /// </summary>
    public void KillHard()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>The exit code, or null if the process is still running after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return null;
        }

        // The wait with a timeout can return before the output handlers are done. This one also
        // waits for both streams to end, so Stdout and Stderr are complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    public static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        // The runtime lies in shared/Microsoft.NETCore.App/version below the dotnet root, so three
        // levels up is the folder that holds the host.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        return Path.GetFullPath(Path.Combine(runtime, "..", "..", "..", "dotnet"));
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
