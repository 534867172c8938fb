using System.ComponentModel;
using System.Diagnostics;
using System.IO.Pipes;
using Microsoft.Win32.SafeHandles;

namespace Quorvane.App.Notifications;

/// <summary>Runs a command found on a search path, with an argument list and no shell, and waits for it (off the frame loop).</summary>
public static class CommandRunner
{
    /// <summary>How long a command may take unless told otherwise: the service manager answers in well under a second.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(3);

    /// <summary>The full path of <paramref name="command"/> in the folders of <paramref name="searchPath"/>; null if none has it.</summary>
    public static string? Find(string command, string? searchPath)
    {
        foreach (var folder in (searchPath ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, command);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs <paramref name="command"/>; one that takes longer than <paramref name="patience"/> on <paramref name="clock"/>
    /// (the system's unless given), or is still running when <paramref name="stop"/> is signalled, is killed and reported.
    /// </summary>
    public static CommandResult Run(string command, IReadOnlyList<string> arguments, string? searchPath, TimeSpan? patience = null, CancellationToken stop = default, TimeProvider? clock = null)
    {
        var limit = patience ?? DefaultPatience;
        if (Find(command, searchPath) is not { } path)
        {
            return CommandResult.Missing($"{command} is not installed");
        }

        var start = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start)!;
            process.StandardInput.Close();

            // Both pipes drained, each on a thread of its own, so the command never waits on a full one.
            var error = string.Empty;
            var errors = new Thread(() => error = ReadAll(process.StandardError)) { IsBackground = true, Name = "command stderr" };
            errors.Start();
            var drained = new Thread(() => ReadAll(process.StandardOutput)) { IsBackground = true, Name = "command stdout" };
            drained.Start();
            using (var bound = new CancellationTokenSource(limit, clock ?? TimeProvider.System))
            using (var waiting = CancellationTokenSource.CreateLinkedTokenSource(stop, bound.Token))
            {
                try
                {
                    process.WaitForExitAsync(waiting.Token).GetAwaiter().GetResult();
                }
                catch (OperationCanceledException)
                {
                    Kill(process);
                    return new CommandResult(true, -1, stop.IsCancellationRequested ? $"{command} was still running when the game closed" : $"{command} did not finish in {limit.TotalSeconds:0.#} s");
                }
            }

            process.WaitForExit();
            drained.Join();
            errors.Join();
            return new CommandResult(true, process.ExitCode, error.Trim());
        }
        catch (Win32Exception e)
        {
            return CommandResult.Missing($"{command} cannot be started ({e.Message})");
        }
    }

    private static void Kill(Process process)
    {
        // The command alone: finding its whole tree reads every process of the machine and takes a good part of
        // a second, more than a closing game has; a child it left holds only pipes no one waits for.
        try
        {
            process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // Gone on its own meanwhile, or not ours to end: either way nothing waits on it.
        }
    }

    /// <summary>
    /// The text of a child's output pipe, read with plain blocking reads of its handle: reading the pipe stream
    /// itself goes through a socket, and brings the whole socket stack into the game for a few lines of text.
    /// </summary>
    private static string ReadAll(StreamReader output)
    {
        if (output.BaseStream is not PipeStream pipe || OperatingSystem.IsWindows())
        {
            return output.ReadToEnd();
        }

        using var raw = new FileStream(new SafeFileHandle(pipe.SafePipeHandle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, bufferSize: 0);
        using var reader = new StreamReader(raw, output.CurrentEncoding);
        return reader.ReadToEnd();
    }
}
