using System.Globalization;
using Quorvane.Platform;

namespace Quorvane.App.Notifications;

/// <summary>
/// The command lines of the user's service manager that keep the reminder: a transient timer of one fixed name that
/// starts the game in its delivery mode, and the stop that ends it. One name means one reminder at a time.
/// </summary>
public static class ReminderTimer
{
    public const string Unit = "quorvane-reminder";

    /// <summary>The flag that starts the game only to show the pending reminder.</summary>
    public const string DeliveryFlag = "--deliver-reminder";

    public const string SystemdRun = "systemd-run";
    public const string Systemctl = "systemctl";

    /// <summary>
    /// <c>systemd-run</c>'s arguments: first at the reminder's fire time, then again after each repeat interval. A
    /// daily repeat is a calendar time of day, so the first firing is the next day at the same local time.
    /// </summary>
    public static IReadOnlyList<string> Start(LocalNotification reminder, DateTimeOffset now, IReadOnlyList<string> launch, string dataDirectory, string? busAddress)
    {
        var arguments = new List<string>
        {
            "--user",
            $"--unit={Unit}",
            "--description=Quorvane return reminder",
            "--collect",
            "--quiet",
            "--timer-property=AccuracySec=1s",
        };
        arguments.AddRange(When(reminder, now));
        if (!string.IsNullOrEmpty(busAddress))
        {
            arguments.Add($"--setenv=DBUS_SESSION_BUS_ADDRESS={busAddress}");
        }

        arguments.Add("--");
        arguments.AddRange(launch);
        arguments.AddRange([DeliveryFlag, "--data-dir", dataDirectory]);
        return arguments;
    }

    public static IReadOnlyList<string> Stop { get; } = ["--user", "stop", Unit + ".timer"];

    private static IEnumerable<string> When(LocalNotification reminder, DateTimeOffset now)
    {
        var time = reminder.FireTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        if (reminder.RepeatInterval == TimeSpan.FromDays(1))
        {
            // Persistent: a day the computer was off at that time is shown at the next login.
            return [$"--on-calendar=*-*-* {time}", "--timer-property=Persistent=true"];
        }

        if (reminder.RepeatInterval is null)
        {
            return [$"--on-calendar={reminder.FireTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)} {time}"];
        }

        var first = Math.Max(1, (long)Math.Ceiling((reminder.FireTime - now).TotalSeconds));
        var every = Math.Max(1, (long)Math.Round(reminder.RepeatInterval.Value.TotalSeconds));
        return [$"--on-active={first}s", $"--on-unit-active={every}s"];
    }
}
