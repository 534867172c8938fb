/*
 * Starts the real app as a child process and judges it from outside, by its exit code, its log and
 * the files left in the data folder. One test checks the order of log lines over a short headless
 * run; the other prepares a pending reminder, or none, before it starts the delivery mode.
 */
using Quorvane.App.Notifications;
using Quorvane.Tests.App;

namespace Quorvane.Tests.Notifications;

/// <summary>The reminder in the real app as a process: its close path, and its delivery mode without a session bus.</summary>
public sealed class AppReminderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the random name keeps parallel or repeated
    /// runs out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-app-reminder-" + Guid.NewGuid().ToString("N"));

    private string DataDir => Path.Combine(_folder, "data");

    [Fact]
    public void A_headless_run_cancels_at_start_and_schedules_at_close_without_touching_the_desktop()
    {
        using var app = new AppProcess(_folder, ["--headless", "--frames", "5", "--data-dir", DataDir]);

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromMinutes(1)));
        var log = app.ReadLog();
        var gained = log.IndexOf("Application focus gained", StringComparison.Ordinal);
        var lost = log.IndexOf("Application focus lost", StringComparison.Ordinal);
        var sent = log.IndexOf("Return reminder asked for ", StringComparison.Ordinal);
        var stopping = log.IndexOf("Quorvane stopping", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line. Only the first position is tested against zero,
        // because the strictly rising chain then rules out -1 for the others.
        Assert.True(gained >= 0 && gained < lost && lost < sent && sent < stopping, log);
        Assert.False(Directory.Exists(new ReminderFiles(DataDir).Folder));
    }

    [Theory]
    [InlineData(false, 0, "No return reminder is pending")]
    [InlineData(true, 1, "Return reminder not shown")]
    public void The_delivery_mode_without_a_session_bus_says_what_it_could_not_do(bool pending, int exitCode, string logged)
    {
        if (pending)
        {
            new ReminderFiles(DataDir).WritePending(new PendingReminder("Quorvane", "text", "icon_0", 1));
        }

        using var app = new AppProcess(_folder, [ReminderTimer.DeliveryFlag, "--data-dir", DataDir], new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = string.Empty });

        Assert.Equal(exitCode, app.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.Contains(logged, app.ReadLog(), StringComparison.Ordinal);
        Assert.False(File.Exists(new ReminderFiles(DataDir).ShownPath));
    }

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that was never made does
        // not fail the test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
