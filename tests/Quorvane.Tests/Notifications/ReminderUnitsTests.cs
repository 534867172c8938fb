/*
 * Builds the text of the reminder's service and timer units and checks it without installing
 * anything. Most tests read the text back through UnitFileReader, which undoes the quoting, and
 * compare it with the words that went in; the last one hands the files to systemd's own checker
 * where there is one. ReminderUnits.Build gives either the units or null with a refusal, so tests
 * look at one or the other. Now, Berlin and the Daily helper fix the moment, so the timer lines
 * can be compared as whole strings.
 */
using Quorvane.App.Notifications;
using Quorvane.Platform;

namespace Quorvane.Tests.Notifications;

/// <summary>The reminder's unit files as text: what the manager reads back from them, for paths of every shape.</summary>
public sealed class ReminderUnitsTests
{
    /// <summary>
    /// A zone with summer time is needed: the test of the skipped hour rests on its clock changes.
    /// </summary>
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
    /// <summary>
    /// +02:00 is Berlin's own summer offset, so 18:05:31 is also the wall time expected in the
    /// timer lines.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 18, 5, 31, TimeSpan.FromHours(2));

    /// <summary>
    /// Characters that a unit file treats specially: quotes and backslashes, % for specifiers, $
    /// for variables, and signs that matter alone or at the start of a word or line.
    /// </summary>
    public static TheoryData<string> NastyNames => new()
    {
        "plain",
        "with space",
        "  leading and trailing  ",
        "double\"quote",
        "single'quote",
        "back\\slash",
        "ends in a backslash\\",
        "percent %h %% %",
        "dollar $HOME ${HOME} $$",
        "semicolon ; alone",
        "-dash first",
        "@at first",
        "#hash",
        "ünïcödé 日本",
    };

    [Theory]
    [MemberData(nameof(NastyNames))]
    public void The_manager_reads_back_the_very_command_line_the_game_wrote(string name)
    {
        var folder = "/home/player/" + name;
        // A name with a quote or a backslash cannot be in the first word, which Build refuses, so
        // Executable gives the plain path for it. The second word and the data folder carry the
        // name in every case.
        IReadOnlyList<string> launch = [Executable(name, "/usr/lib/dotnet/dotnet"), folder + "/Quorvane.App.dll"];

        var units = ReminderUnits.Build(Daily(Now), Berlin, Now, launch, folder + "/data", null, out var refusal);

        Assert.Null(refusal);
        var exec = Assert.Single(UnitFileReader.Values(units!.Service, "Service", "ExecStart"));
        Assert.Equal([.. launch, "--deliver-reminder", "--data-dir", folder + "/data"], UnitFileReader.CommandLine(exec));
        // No bus address was given, so no Environment line may appear.
        Assert.Empty(UnitFileReader.Values(units.Service, "Service", "Environment"));
    }

    [Theory]
    [InlineData("unix:path=/run/user/1000/bus")]
    [InlineData("unix:path=/tmp/my%20bus,guid=0123456789abcdef")]
    [InlineData("unix:path=/tmp/a \"quoted\" $bus\\here")]
    public void The_session_bus_reaches_the_service_as_given(string address)
    {
        var units = ReminderUnits.Build(Daily(Now), Berlin, Now, ["/opt/q"], "/data", address, out _);

        var line = Assert.Single(UnitFileReader.Values(units!.Service, "Service", "Environment"));
        // The reader splits at the first equals sign only, so those inside the address stay in the
        // value. It also fails on a single %, so the %20 in the second address must stand doubled
        // in the file and come back as given.
        Assert.Equal(address, Assert.Single(UnitFileReader.Environment(line)).Value);
    }

    [Theory]
    [InlineData("/opt/q", "/data/line\nbreak", "line break")]
    [InlineData("/opt/q", "/data/carriage\rreturn", "line break")]
    [InlineData("/opt/q", "/data/tab\there", "control character")]
    [InlineData("relative/q", "/data", "not an absolute path")]
    [InlineData("/opt/double\"quote/q", "/data", "a quote or a backslash")]
    [InlineData("/opt/single'quote/q", "/data", "a quote or a backslash")]
    [InlineData("/opt/back\\slash/q", "/data", "a quote or a backslash")]
    public void A_word_no_unit_line_can_hold_is_refused(string executable, string data, string reason)
    {
        // Quotes and backslashes are refused in the executable only; the same characters in later
        // words are written escaped, as the command line test shows.
        var units = ReminderUnits.Build(Daily(Now), Berlin, Now, [executable], data, null, out var refusal);

        Assert.Null(units);
        Assert.Contains(reason, refusal, StringComparison.Ordinal);
        // The refusal must stay on one line even when the refused word holds a line break itself.
        Assert.DoesNotContain('\n', refusal!);
    }

    [Theory]
    [InlineData(null, new[] { "OnCalendar=2026-06-02 18:05:31 Europe/Berlin", "Persistent=true" })]
    [InlineData(24.0, new[] { "OnCalendar=*-*-* 18:05:31 Europe/Berlin", "Persistent=true" })]
    [InlineData(6.0, new[] { "OnActiveSec=86400s", "OnUnitActiveSec=21600s" })]
    public void The_timer_fires_first_at_the_fire_time_then_after_each_repeat(double? repeatHours, string[] timing)
    {
        // The first firing is a day after Now in each case. No repeat gives one dated line, 24
        // hours a daily wall time, and 6 hours gives delays instead: 86400 seconds to the first
        // firing, then 21600 between firings.
        var reminder = new LocalNotification("t", "x", "icon_0", Now.AddDays(1), repeatHours is { } h ? TimeSpan.FromHours(h) : null);

        var units = ReminderUnits.Build(reminder, Berlin, Now, ["/opt/q"], "/data", null, out _);

        Assert.Equal(timing, TimerLines(units!.Timer));
    }

    [Fact]
    public void A_daily_wall_time_the_clock_skips_on_some_days_comes_at_the_jump_on_those_days()
    {
        // In Berlin 02:30 does not exist on the last Sunday of March, when the clock jumps from
        // 02:00 to 03:00.
        var lost = new DateTimeOffset(2026, 6, 1, 2, 30, 0, TimeSpan.FromHours(2));

        var units = ReminderUnits.Build(Daily(lost), Berlin, lost, ["/opt/q"], "/data", null, out _);

        // The daily line alone would miss the days of the jump, so each of the next three gets a
        // dated line at 03:00.
        Assert.Equal(
            [
                "OnCalendar=*-*-* 02:30:00 Europe/Berlin",
                "OnCalendar=2027-03-28 03:00:00 Europe/Berlin",
                "OnCalendar=2028-03-26 03:00:00 Europe/Berlin",
                "OnCalendar=2029-03-25 03:00:00 Europe/Berlin",
                "Persistent=true",
            ],
            TimerLines(units!.Timer));
    }

    [Theory]
    [InlineData("Test", false)]
    [InlineData("Europe/Berlin", true)]
    [InlineData("UTC", true)]
    public void The_zone_is_named_only_where_it_has_an_iana_name(string zone, bool named)
    {
        // A custom zone exists only in this process; the manager could not look up its name, so
        // ZoneName must give null.
        var info = zone == "Test" ? TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.FromHours(2), "Test", "Test") : TimeZoneInfo.FindSystemTimeZoneById(zone);

        Assert.Equal(named ? zone : null, ReminderUnits.ZoneName(info));
    }

    [Theory]
    [MemberData(nameof(NastyNames))]
    public void Systemd_itself_accepts_the_units(string name)
    {
        // Without systemd-analyze on the search path there is nothing to ask, so the test ends
        // here.
        if (OperatingSystem.IsWindows() || CommandRunner.Find("systemd-analyze", Environment.GetEnvironmentVariable("PATH")) is null)
        {
            return;
        }

        var folder = Path.Combine(Path.GetTempPath(), "quorvane-units-" + Guid.NewGuid().ToString("N"));
        try
        {
            var install = Path.Combine(folder, name);
            Directory.CreateDirectory(install);
            // With a quote or a backslash in the name the executable goes beside the install
            // folder instead of into it; the data path still holds the name.
            var executable = Executable(name, Path.Combine(folder, "quorvane"), Path.Combine(install, "quorvane"));
            // The checker also looks at whether the command exists and may be run, so a real file
            // with the execute bit has to be there.
            File.WriteAllText(executable, "#!/bin/sh\n");
            File.SetUnixFileMode(executable, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var units = ReminderUnits.Build(Daily(Now), Berlin, Now, [executable], Path.Combine(install, "data"), "unix:path=/run/user/1000/bus", out _)!;
            var service = Path.Combine(folder, ReminderUnits.ServiceFile);
            var timer = Path.Combine(folder, ReminderUnits.TimerFile);
            File.WriteAllText(service, units.Service);
            File.WriteAllText(timer, units.Timer);

            var result = CommandRunner.Run("systemd-analyze", ["verify", "--man=no", service, timer], Environment.GetEnvironmentVariable("PATH"), TimeSpan.FromSeconds(30));

            // It may complain about the machine (no manager running here), never about what is in the files.
            Assert.DoesNotContain(folder, result.Error, StringComparison.Ordinal);
            // A complaint may name the unit without its folder, so the unit's name is looked for
            // as well.
            Assert.DoesNotContain("quorvane-reminder.", result.Error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>An executable under the nasty folder where the manager can run one from there, else the plain one.</summary>
    private static string Executable(string name, string plain, string? nasty = null) =>
        name.IndexOfAny(['"', '\'', '\\']) >= 0 ? plain : nasty ?? "/home/player/" + name + "/dotnet";

    /// <summary>
    /// The reminder comes from the game's own method, so a change to its fire time or repeat shows
    /// up here: a loss on 1 June at 18:05:31 fires first on 2 June at that time.
    /// </summary>
    private static LocalNotification Daily(DateTimeOffset lost) =>
        Quorvane.Notifications.NotifiacationManger.Reminder(lost, Berlin);

    /// <summary>
    /// Keeps only the lines that decide when the timer fires, in file order, so a comparison also
    /// notices a missing, extra or moved one.
    /// </summary>
    private static string[] TimerLines(string timer) => timer.Split('\n')
        .Where(l => l.StartsWith("On", StringComparison.Ordinal) || l.StartsWith("Persistent", StringComparison.Ordinal))
        .ToArray();
}
