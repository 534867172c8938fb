using System.ComponentModel;
using System.Diagnostics;
using Quorvane.Engine.Logging;

namespace Quorvane.App.Notifications;

/// <summary>
/// Starts the game from a clicked reminder: its own command line and the reminder's data folder, no shell, not waited
/// for. Started by a unit of the service manager, it goes into a scope of its own first (<c>systemd-run --scope</c>),
/// since the manager ends every process of the unit once the delivery exits.
/// </summary>
public static class GameLauncher
{
    public const string SystemdRun = "systemd-run";

    // A busy manager may take seconds to move the game or to refuse, and a refusal must start the game here: past
    // this a command still running is taken for the game not yet moved (a second start would only raise it).
    private static readonly TimeSpan MoveLimit = TimeSpan.FromSeconds(15);

    public static bool Start(ReminderClick click, string dataDirectory, Log log)
    {
        var command = click.Launch.Concat(["--data-dir", dataDirectory]).ToList();
        if (click.InService && CommandRunner.Find(SystemdRun, click.SearchPath) is { } systemdRun)
        {
            // With --scope it becomes the game itself once the manager has made the scope.
            if (Spawn(systemdRun, ["--user", "--scope", "--quiet", "--collect", "--", .. command], log) is { } scoped)
            {
                using (scoped)
                {
                    switch (WaitUntilMoved(scoped, click.Clock))
                    {
                        case Move.Moved or Move.Ended:
                            return true;
                        case Move.Slow:
                            // Started all the same: a second start would only raise it.
                            log.Warning("Return reminder: the game's scope was not made in time; it may end with the delivery");
                            return true;
                    }
                }
            }

            log.Warning("Return reminder: the game could not be given a scope of its own; it starts beside the delivery");
        }

        using var direct = Spawn(command[0], command.Skip(1).ToList(), log);
        return direct is not null;
    }

    private static Process? Spawn(string file, IReadOnlyList<string> arguments, Log log)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            return Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Warning($"Return reminder: the game cannot be started ({file}: {e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Where <paramref name="scoped"/> stands once it left this process's control group (the manager moved it into its
    /// scope: the game outlives the delivery), ended, or the bound passed.
    /// </summary>
    private static Move WaitUntilMoved(Process scoped, TimeProvider clock)
    {
        var ours = Group("self");
        var started = clock.GetTimestamp();
        while (clock.GetElapsedTime(started) < MoveLimit)
        {
            // Read before the exit is asked: a process that has just ended shows another group while it is a zombie.
            var id = scoped.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var theirs = Group(id);
            if (scoped.HasExited || Ended(id))
            {
                // 0: the game ran (or raised the one already running) and ended; otherwise the manager refused.
                scoped.WaitForExit();
                return scoped.ExitCode == 0 ? Move.Ended : Move.Refused;
            }

            if (theirs is not null && theirs != ours)
            {
                return Move.Moved;
            }

            Thread.Sleep(20);
        }

        return Move.Slow;
    }

    /// <summary>The process has ended and waits to be reaped (a zombie), or is gone.</summary>
    private static bool Ended(string process)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{process}/stat");
            var end = stat.LastIndexOf(')');
            return end < 0 || end + 2 >= stat.Length || stat[end + 2] is 'Z' or 'X';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static string? Group(string process)
    {
        try
        {
            return File.ReadAllText($"/proc/{process}/cgroup");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private enum Move
    {
        Moved,
        Ended,
        Refused,
        Slow,
    }
}
