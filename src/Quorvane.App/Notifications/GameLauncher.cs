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

    private static readonly TimeSpan MoveLimit = TimeSpan.FromSeconds(3);

    public static bool Start(ReminderClick click, string dataDirectory, Log log)
    {
        var command = click.Launch.Concat(["--data-dir", dataDirectory]).ToList();
        if (click.InService && CommandRunner.Find(SystemdRun, click.SearchPath) is { } systemdRun)
        {
            if (Spawn(systemdRun, ["--user", "--scope", "--quiet", "--collect", "--", .. command], log) is { } scoped)
            {
                using (scoped)
                {
                    if (WaitUntilMoved(scoped, click.Clock))
                    {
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
    /// Whether <paramref name="scoped"/> left this process's control group (the manager moved it into its scope) before
    /// it ended or the bound passed: only then does the game outlive the delivery.
    /// </summary>
    private static bool WaitUntilMoved(Process scoped, TimeProvider clock)
    {
        var ours = Group("self");
        var started = clock.GetTimestamp();
        while (clock.GetElapsedTime(started) < MoveLimit)
        {
            if (scoped.HasExited)
            {
                return false;
            }

            if (Group(scoped.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } theirs && theirs != ours)
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return false;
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
}
