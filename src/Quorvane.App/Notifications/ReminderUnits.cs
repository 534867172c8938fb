using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Quorvane.Notifications;
using Quorvane.Platform;

namespace Quorvane.App.Notifications;

/// <summary>
/// The texts of the user units that keep the reminder while the game is closed, also across a restart of the
/// computer: a service that runs the game in its delivery mode and a timer that starts it at the fire time. Every
/// word from outside (paths, the bus's address) is quoted and escaped for the unit file's own expansions.
/// </summary>
public static partial class ReminderUnits
{
    public const string Name = "quorvane-reminder";

    public const string ServiceFile = Name + ".service";

    public const string TimerFile = Name + ".timer";

    /// <summary>
    /// How long one delivery may run before the manager ends it: its wait for a click and a minute for its bounded
    /// calls.
    /// </summary>
    public static readonly TimeSpan RuntimeLimit = ReminderClick.DefaultWait + TimeSpan.FromMinutes(1);

    // Days a daily wall time is looked for on a day the clock skips it: the unit is written anew at every loss of focus.
    private const int SkippedDaysAhead = 3 * 366;

    /// <summary>
    /// The service and timer for <paramref name="reminder"/> in <paramref name="zone"/>; null, with the reason, when a
    /// word cannot be written into a unit file (a line break, a relative executable, one systemd will not run).
    /// </summary>
    public static UnitTexts? Build(LocalNotification reminder, TimeZoneInfo zone, DateTimeOffset now, IReadOnlyList<string> launch, string dataDirectory, string? busAddress, out string? refusal)
    {
        refusal = null;
        if (launch.Count == 0 || !Path.IsPathRooted(launch[0]))
        {
            refusal = $"the game's executable is not an absolute path ({(launch.Count == 0 ? "none" : launch[0])})";
            return null;
        }

        var command = launch.Concat([ReminderTimer.DeliveryFlag, "--data-dir", dataDirectory]).ToArray();
        if (command.FirstOrDefault(HasControlCharacter) is { } unwritable)
        {
            refusal = $"a path holds a line break or another control character ({Printable(unwritable)})";
            return null;
        }

        // The manager runs no executable whose name holds a quote or a backslash, however it is written.
        if (launch[0].IndexOfAny(['"', '\'', '\\']) >= 0)
        {
            refusal = $"the game's executable has a quote or a backslash in its path ({launch[0]})";
            return null;
        }

        var service = new StringBuilder()
            .Append("[Unit]\n")
            .Append("Description=Quorvane return reminder\n")
            .Append('\n')
            .Append("[Service]\n")
            .Append("ExecStart=").Append(ExecutableWord(command[0])).Append(' ').AppendJoin(' ', command.Skip(1).Select(ExecWord)).Append('\n');
        if (!string.IsNullOrEmpty(busAddress))
        {
            // The manager's own environment may lack the session bus the game saw.
            if (HasControlCharacter(busAddress))
            {
                refusal = $"the session bus's address holds a control character ({Printable(busAddress)})";
                return null;
            }

            service.Append("Environment=").Append(EnvironmentWord("DBUS_SESSION_BUS_ADDRESS", busAddress)).Append('\n');
        }

        service.Append(CultureInfo.InvariantCulture, $"RuntimeMaxSec={(long)RuntimeLimit.TotalSeconds}\n");

        var timer = new StringBuilder()
            .Append("[Unit]\n")
            .Append("Description=Quorvane return reminder, daily\n")
            .Append('\n')
            .Append("[Timer]\n");
        foreach (var line in When(reminder, zone, now))
        {
            timer.Append(line).Append('\n');
        }

        timer
            .Append(CultureInfo.InvariantCulture, $"Unit={ServiceFile}\n")
            .Append("AccuracySec=1s\n")
            .Append('\n')
            .Append("[Install]\n")
            .Append("WantedBy=timers.target\n");
        return new UnitTexts(service.ToString(), timer.ToString());
    }

    /// <summary>
    /// One word of an <c>ExecStart=</c> line: in double quotes, so spaces and quotes stay inside it; backslash and
    /// quote escaped; <c>%</c> doubled (specifiers) and <c>$</c> doubled (the command line's variables).
    /// </summary>
    private static string ExecWord(string word) => Quote(word.Replace("$", "$$", StringComparison.Ordinal));

    /// <summary>The first word of an <c>ExecStart=</c> line: the manager expands no variable in it, only specifiers.</summary>
    private static string ExecutableWord(string path) => Quote(path);

    /// <summary>One assignment of an <c>Environment=</c> line; there <c>$</c> is plain text, <c>%</c> still a specifier.</summary>
    private static string EnvironmentWord(string name, string value) => Quote(name + "=" + value);

    /// <summary>The IANA name systemd takes after a calendar time; null for a zone without one (the manager's own zone is used).</summary>
    public static string? ZoneName(TimeZoneInfo zone)
    {
        var name = zone.HasIanaId ? zone.Id : TimeZoneInfo.TryConvertWindowsIdToIanaId(zone.Id, out var iana) ? iana : null;
        return name is not null && IanaName().IsMatch(name) ? name : null;
    }

    private static IEnumerable<string> When(LocalNotification reminder, TimeZoneInfo zone, DateTimeOffset now)
    {
        var zoneName = ZoneName(zone);
        var suffix = zoneName is null ? string.Empty : " " + zoneName;
        var fire = TimeZoneInfo.ConvertTime(reminder.FireTime, zone);
        if (reminder.RepeatInterval == TimeSpan.FromDays(1))
        {
            var time = fire.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
            yield return $"OnCalendar=*-*-* {time}{suffix}";

            // On a day the clock jumps over that time the manager lets the day pass; these come at the jump instead.
            var wall = fire.DateTime;
            for (var day = 0; day < SkippedDaysAhead; day++)
            {
                var then = wall.AddDays(day);
                if (DailyTime.IsSkipped(then, zone))
                {
                    yield return $"OnCalendar={Calendar(DailyTime.At(then, zone).DateTime)}{suffix}";
                }
            }

            // Catches up a firing the computer was off for at the next start of the manager (the next login).
            yield return "Persistent=true";
            yield break;
        }

        if (reminder.RepeatInterval is null)
        {
            yield return $"OnCalendar={Calendar(fire.DateTime)}{suffix}";
            yield return "Persistent=true";
            yield break;
        }

        // Other intervals count from the timer's start, as the manager counts them; none of the game's reminders repeat so.
        var first = Math.Max(1, (long)Math.Ceiling((reminder.FireTime - now).TotalSeconds));
        var every = Math.Max(1, (long)Math.Round(reminder.RepeatInterval.Value.TotalSeconds));
        yield return string.Create(CultureInfo.InvariantCulture, $"OnActiveSec={first}s");
        yield return string.Create(CultureInfo.InvariantCulture, $"OnUnitActiveSec={every}s");
    }

    private static string Calendar(DateTime wall) => wall.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Quote(string text)
    {
        var escaped = text
            .Replace("\\", "\\\\", StringComparison.Ordinal)
            .Replace("\"", "\\\"", StringComparison.Ordinal)
            .Replace("%", "%%", StringComparison.Ordinal);
        return "\"" + escaped + "\"";
    }

    // A unit file is read line by line (a line ends at \n, \r or NUL): such a word cannot be written as one.
    private static bool HasControlCharacter(string word) => word.Any(char.IsControl);

    private static string Printable(string word) => Regex.Replace(word, @"\p{Cc}", m => $"\\x{(int)m.Value[0]:x2}");

    [GeneratedRegex(@"^[A-Za-z0-9_+\-]+(/[A-Za-z0-9_+\-]+)*$")]
    private static partial Regex IanaName();
}
