/*
 * Starts the real game as a child process on a private Xvfb display and judges it from outside:
 * exit code, standard error, log, stored progress, the calls a fake service manager received and
 * the X state of the window. Each test builds the fake manager, then the X server, then the game's
 * environment with Desktop, and waits for the log line "First frame drawn" before it acts. Starts
 * that are to meet each other share one data folder. The using declarations dispose in reverse
 * order, so the game is disposed before its display.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;
using Quorvane.Tests.Notifications;

namespace Quorvane.Tests.App;

/// <summary>The real game in a window on an X server of the test's own: the server dying under it, a second start.</summary>
public sealed class WindowProcessTests : IDisposable
{
    /// <summary>
    /// Upper limit of a single wait, not of a whole test: a test with several waits can take a
    /// multiple of it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// xUnit makes a new instance for each test, so the random suffix gives each test its own
    /// folder and no stored progress carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-window-" + Guid.NewGuid().ToString("N"));

    public WindowProcessTests() => Directory.CreateDirectory(_folder);

    private string DataDir => Path.Combine(_folder, "data");

    /// <summary>
    /// xUnit calls this after the test method, when the processes declared there have been
    /// disposed. A folder that can't be deleted for an IOException stays behind without failing the
    /// test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The data folder is given relative: the reminder the close path schedules must still find it.</summary>
    [XvfbFact]
    public void The_x_server_dying_mid_run_saves_schedules_the_reminder_says_so_and_exits_1()
    {
        var manager = new FakeServiceManager(Path.Combine(_folder, "manager"), Path.Combine(_folder, "config", "systemd", "user"), ServiceManagerKind.Working);
        using var x = new XvfbServer();
        // The game gets the bare name "data", while the store is opened below at DataDir, so the
        // name has to resolve to that same folder.
        using var app = new AppProcess(_folder, ["--autoplay", "--seed", "5", "--data-dir", "data"], Desktop(x, manager), _folder);
        Assert.True(app.WaitForLog("First frame drawn", Patience), app.Stderr + app.ReadLog());

        // Kill returns only once the server process has ended, so the display is gone for certain
        // when the waiting starts.
        x.Kill();

        Assert.Equal(1, app.WaitForExit(Patience));
        var log = app.ReadLog();
        var gone = log.IndexOf("The display went away", StringComparison.Ordinal);
        var stopping = log.IndexOf("Quorvane stopping after", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line. With gone at 0 or more, gone < stopping also proves
        // that the closing line exists. The message shows at most the last 1500 characters, and
        // Min keeps a shorter log in range.
        Assert.True(gone >= 0 && gone < stopping, log[^Math.Min(log.Length, 1500)..]);
        Assert.Contains("The display went away", app.Stderr);

        // The closing line's progress is the file's, and the reminder was handed to the service manager at close.
        var end = Regex.Match(log, @"stopping after \d+ frames; level (\d+), coins (\d+)");
        using (var store = KeyValueStoreFactory.Open(DataDir, new Log()))
        {
            // Without a match the group is empty and int.Parse throws, so a missing closing line
            // fails the test too.
            Assert.Equal(int.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture), store.GetInt("Level", 1));
            Assert.Equal(int.Parse(end.Groups[2].Value, CultureInfo.InvariantCulture), store.GetInt("PlayerCoin", 0));
        }

        Assert.Contains(manager.Calls, c => c.Contains("--deliver-reminder") || c.Contains("enable"));
        // The bare relative name must not be handed on: a reminder started later may run in
        // another working directory and would look for its data there.
        Assert.DoesNotContain(manager.Calls, c => c.Contains("data"));
    }

    [XvfbFact]
    public void A_second_start_raises_the_first_window_and_leaves_without_playing()
    {
        var manager = new FakeServiceManager(Path.Combine(_folder, "manager"), Path.Combine(_folder, "config", "systemd", "user"), ServiceManagerKind.Working);
        var runtime = Path.Combine(_folder, "runtime");
        Directory.CreateDirectory(runtime);
        using var x = new XvfbServer();
        var environment = Desktop(x, manager);
        // Replaces the null from Desktop, so that both starts share a runtime folder which the
        // test can inspect at the end.
        environment["XDG_RUNTIME_DIR"] = runtime;
        using var first = new AppProcess(_folder, ["--data-dir", DataDir], environment);
        Assert.True(first.WaitForLog("First frame drawn", Patience), first.Stderr + first.ReadLog());

        using (var second = new AppProcess(_folder, ["--autoplay", "--data-dir", DataDir], environment))
        {
            Assert.Equal(0, second.WaitForExit(Patience));
            // The second start may write nothing but this one line, although it was told to
            // autoplay.
            var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"Quorvane: already running on {DataDir}; its window was raised", line);
        }

        // Read from the first process's log: the request has to have reached the running game, not
        // just been reported by the second.
        Assert.Contains("Window raised", first.ReadLog(), StringComparison.Ordinal);
        first.Signal(PosixSignal.SIGTERM);
        Assert.Equal(0, first.WaitForExit(Patience));
        Assert.Single(Regex.Matches(first.ReadLog(), "Quorvane starting"));
        // Checked after the exit, since files may lie here while the game runs; a normal end has
        // to leave none.
        Assert.Empty(Directory.GetFiles(runtime));
    }

    /// <summary>A minimised window sleeps in its event wait: the second start must still bring it back.</summary>
    [WindowManagerFact]
    public void A_second_start_restores_and_focuses_the_first_window_when_it_is_minimised()
    {
        var manager = new FakeServiceManager(Path.Combine(_folder, "manager"), Path.Combine(_folder, "config", "systemd", "user"), ServiceManagerKind.Working);
        using var x = new XvfbServer();
        // Minimising is the window manager's work, and so is the WM_STATE property read below. It
        // starts before the game so that it manages the window from the beginning.
        using var windowManager = x.StartClient("openbox");
        try
        {
            var environment = Desktop(x, manager);
            using var first = new AppProcess(_folder, ["--data-dir", DataDir], environment);
            Assert.True(first.WaitForLog("First frame drawn", Patience), first.Stderr + first.ReadLog());
            var window = WaitForWindow(x, first.Id);
            // --sync makes xdotool wait for the change, so the next line doesn't read the old
            // state.
            x.Tool("xdotool", "windowminimize", "--sync", window);
            Assert.Contains("Iconic", x.Tool("xprop", "-id", window, "WM_STATE"));

            using (var second = new AppProcess(_folder, ["--data-dir", DataDir], environment))
            {
                Assert.Equal(0, second.WaitForExit(Patience));
                Assert.EndsWith("its window was raised", second.Stderr.Trim());
            }

            // Read once, without polling: the second start has exited, and the window has to be
            // back by then.
            Assert.Contains("Normal", x.Tool("xprop", "-id", window, "WM_STATE"));
            // Both ids are printed by xdotool in the same decimal form, so they can be compared as
            // text.
            Assert.Equal(window, x.Tool("xdotool", "getwindowfocus").Trim());
            first.Signal(PosixSignal.SIGTERM);
            Assert.Equal(0, first.WaitForExit(Patience));
        }
        finally
        {
            // Disposing a Process doesn't end the program, so it is killed and awaited here, while
            // the X server still runs.
            windowManager.Kill();
            windowManager.WaitForExit();
        }
    }

    /// <summary>
    /// Asks xdotool about every 50 ms until it prints a window of this process, and returns the
    /// first id. Empty output skips the loop body and leads to the next try; after Patience it
    /// throws.
    /// </summary>
    private static string WaitForWindow(XvfbServer x, int pid)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            // The managed window is the one the manager lists; the library's helper windows are never mapped.
            foreach (var window in x.Tool("xdotool", "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                return window.Trim();
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException("the game's window was not mapped");
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a test can change its own copy. The fake manager's
    /// path stands before /usr/bin and /bin, so a program name is looked up there first.
    /// </summary>
    private static Dictionary<string, string?> Desktop(XvfbServer x, FakeServiceManager manager) => new()
    {
        ["DISPLAY"] = x.Display,
        ["WAYLAND_DISPLAY"] = null,
        ["XDG_RUNTIME_DIR"] = null,
        ["DBUS_SESSION_BUS_ADDRESS"] = string.Empty,
        ["PATH"] = manager.SearchPath + Path.PathSeparator + "/usr/bin" + Path.PathSeparator + "/bin",
    };
}
