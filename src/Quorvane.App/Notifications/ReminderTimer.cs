using Quorvane.Engine.Logging;
using Quorvane.Platform;

namespace Quorvane.App.Notifications;

/// <summary>
/// The reminder's user units in the user's service manager: written under <c>systemd/user/</c> of the config folder,
/// loaded, and the timer enabled, so it fires while the game is closed and after a restart; a stop disables it.
/// Only a missing <c>systemctl</c> or a manager it cannot reach means there is none for the rest of the run; any other
/// failure is logged and the next send tries again. Runs on the notifications' worker only.
/// </summary>
public sealed class ReminderTimer
{
    /// <summary>The flag that starts the game only to show the pending reminder.</summary>
    public const string DeliveryFlag = "--deliver-reminder";

    public const string Systemctl = "systemctl";

    private readonly NotificationSession _session;
    private readonly Log _log;
    private readonly CancellationToken _closing;
    // The last line said about each operation that failed, until it works again.
    private readonly Dictionary<string, string> _problems = new();

    /// <param name="closing">Signalled when the game may wait no longer: a command still running then is cut.</param>
    public ReminderTimer(NotificationSession session, Log log, CancellationToken closing)
    {
        _session = session;
        _log = log;
        _closing = closing;
    }

    /// <summary>False once the session is known to have no user service manager (or no unit can be written for it).</summary>
    public bool Available { get; private set; } = true;

    public string ServicePath => Path.Combine(_session.UnitDirectory, ReminderUnits.ServiceFile);

    public string TimerPath => Path.Combine(_session.UnitDirectory, ReminderUnits.TimerFile);

    public static IReadOnlyList<string> DaemonReload { get; } = ["--user", "daemon-reload"];

    public static IReadOnlyList<string> Stop { get; } = ["--user", "stop", ReminderUnits.TimerFile];

    /// <summary>Forgets the last firing, or the timer would catch up at once on a day passed since it.</summary>
    public static IReadOnlyList<string> Clean { get; } = ["--user", "clean", "--what=state", ReminderUnits.TimerFile];

    public static IReadOnlyList<string> Enable { get; } = ["--user", "enable", "--now", ReminderUnits.TimerFile];

    public static IReadOnlyList<string> Disable { get; } = ["--user", "disable", "--now", ReminderUnits.TimerFile];

    /// <summary>Whether the command's failure means there is no user service manager to talk to.</summary>
    public static bool MeansNoManager(CommandResult result) =>
        !result.Started
        || (result.ExitCode != 0 && result.Error.Contains("Failed to connect to", StringComparison.Ordinal) && result.Error.Contains("bus", StringComparison.Ordinal));

    /// <summary>Writes and starts the timer for <paramref name="reminder"/>; false (logged) when it is not running.</summary>
    public bool Start(LocalNotification reminder)
    {
        if (!Available)
        {
            return false;
        }

        var zone = _session.Clock.LocalTimeZone;
        var units = ReminderUnits.Build(reminder, zone, _session.Clock.GetUtcNow(), _session.Launch, _session.DataDirectory, _session.BusAddress, out var refusal);
        if (units is null)
        {
            Available = false;
            _log.Warning($"Reminders cannot be scheduled while the game is closed: {refusal}; one due while the game runs is shown by the game");
            return false;
        }

        try
        {
            Directory.CreateDirectory(_session.UnitDirectory);
            AtomicFile.Write(ServicePath, System.Text.Encoding.UTF8.GetBytes(units.Service));
            AtomicFile.Write(TimerPath, System.Text.Encoding.UTF8.GetBytes(units.Timer));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem("set", $"Return reminder timer not set: its unit cannot be written ({e.Message}); tried again at the next focus change");
            return false;
        }

        if (!Run(DaemonReload, "set") || !Run(Stop, "set"))
        {
            return false;
        }

        // An older manager without clean (before systemd 243) only risks one early catch-up firing.
        Run(Clean, null);
        if (!Run(Enable, "set"))
        {
            return false;
        }

        _problems.Remove("set");
        return true;
    }

    /// <summary>Stops and disables the timer, if its unit was ever written. The unit files stay: disabled, they do nothing.</summary>
    public void Cancel()
    {
        if (Available && File.Exists(TimerPath) && Run(Disable, "stopped"))
        {
            _problems.Remove("stopped");
        }
    }

    /// <summary>Runs one <c>systemctl</c> command; false when it failed, logged unless <paramref name="outcome"/> is null.</summary>
    private bool Run(IReadOnlyList<string> arguments, string? outcome)
    {
        var result = CommandRunner.Run(Systemctl, arguments, _session.SearchPath, _session.CommandTimeout, _closing, _session.Clock);
        if (result.Succeeded)
        {
            return true;
        }

        if (MeansNoManager(result))
        {
            Available = false;
            _log.Warning($"Reminders cannot be scheduled while the game is closed: no user service manager ({FirstLine(result.Error)}); one due while the game runs is shown by the game");
        }
        else if (outcome is not null)
        {
            Problem(outcome, $"Return reminder timer not {outcome}: {Systemctl} {string.Join(' ', arguments)}: {FirstLine(result.Error)}{(result.Started && result.ExitCode >= 0 ? $" (exit {result.ExitCode})" : string.Empty)}; tried again at the next focus change");
        }

        return false;
    }

    // One line per problem: the same failure at every focus change is said once, until that operation works again.
    private void Problem(string operation, string line)
    {
        if (!_problems.TryGetValue(operation, out var said) || said != line)
        {
            _problems[operation] = line;
            _log.Warning(line);
        }
    }

    private static string FirstLine(string text)
    {
        var line = text.Split('\n', 2)[0].Trim();
        return line.Length == 0 ? "no reason given" : line;
    }
}
