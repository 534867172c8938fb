/*
 * Runs the built game as a separate process and checks its exit code, messages, log and the saved
 * data it leaves behind. xunit creates the class anew for each test, so each works in its own
 * temporary folder, which the constructor makes and Dispose deletes. The AppProcess in a test is
 * disposed before that, so the child is gone when its folder is removed. The signal and kill tests
 * finish with AssertLevelsAndCoinsAgree, which opens the saved data directly once the child has
 * ended.
 */
using System.Runtime.InteropServices;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Tests.App;

/// <summary>The real executable: how it starts without a display, and how it ends on a signal or a kill.</summary>
public sealed class AppProcessTests : IDisposable
{
    /// <summary>
    /// An upper limit, not a delay: the waits return as soon as the process ends or the text
    /// appears.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-app-" + Guid.NewGuid().ToString("N"));

    public AppProcessTests() => Directory.CreateDirectory(_folder);

    private string DataDir => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The rows with a value name a display at which nothing is expected to answer, so a variable
    /// that is merely set must not pass for a working display.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(":9173", null)]
    [InlineData(null, "wayland-9173")]
    public void Without_a_display_it_says_so_in_one_line_and_exits_1(string? display, string? wayland)
    {
        using var app = new AppProcess(_folder, ["--frames", "5", "--data-dir", DataDir], new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
        });

        Assert.Equal(1, app.WaitForExit(Patience));
        var lines = app.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("display", line, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void A_showcase_without_a_display_says_so_in_one_line_exits_1_and_makes_nothing()
    {
        var pictures = Path.Combine(_folder, "pictures");
        using var app = new AppProcess(_folder, ["--showcase", pictures], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, app.WaitForExit(Patience));
        Assert.Contains("--showcase needs a window", Assert.Single(app.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The missing folder shows that the display is checked before any output is prepared.
        Assert.False(Directory.Exists(pictures));
    }

    [Fact]
    public void A_data_dir_that_names_a_file_is_a_bad_value()
    {
        var file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(file, "x");
        using var app = new AppProcess(_folder, ["--headless", "--frames", "5", "--data-dir", file]);

        // A bad value exits with 2, which sets it apart from the 1 of a missing display. The file
        // must also keep its content.
        Assert.Equal(2, app.WaitForExit(Patience));
        Assert.Single(app.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_headless_bot_plays_through_the_shipped_ad_settings_keeping_every_coin_and_logging_no_error()
    {
        // The frame limit ends the run by itself, so exit code 0 here means a normal stop without
        // any signal.
        using var app = new AppProcess(_folder, ["--headless", "--autoplay", "--frames", "60000", "--seed", "3", "--data-dir", DataDir]);
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromMinutes(3)));
        var log = app.ReadLog();
        Assert.Contains("RemotConfig End", log);
        Assert.Contains("FB_In_Show is call", log);
        Assert.DoesNotContain(" ERROR ", log);
        Assert.DoesNotContain(" WARN ", log);
        var end = System.Text.RegularExpressions.Regex.Match(log, @"level (\d+), coins (\d+)");
        // On failure the message shows at most the last 400 characters of the log.
        Assert.True(end.Success, log[^Math.Min(log.Length, 400)..]);
        var level = int.Parse(end.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(level >= 6, $"level {level}");
        // Play starts at level 1 with no coins and each completed level pays 10, so reaching level
        // 6 must leave exactly 50.
        Assert.Equal(10 * (level - 1), int.Parse(end.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_version_is_printed_on_its_own()
    {
        using var app = new AppProcess(_folder, ["--version"]);
        Assert.Equal(0, app.WaitForExit(Patience));
        Assert.Equal(Quorvane.Content.AppSettings.Version, app.Stdout.Trim());
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGHUP)]
    public void A_signal_closes_the_game_as_the_window_does(PosixSignal signal)
    {
        using var app = new AppProcess(_folder, ["--headless", "--autoplay", "--seed", "2", "--data-dir", DataDir]);
        Assert.True(app.WaitForLog("Chage color level", Patience), app.Stderr);
        // Lets the bot play on for a moment, so the signal arrives during play and not right at
        // the first level's start.
        Thread.Sleep(300);

        if (signal == PosixSignal.SIGHUP && HangupIgnored())
        {
            // Started under nohup, the tests hand the game a hangup it was told to ignore: it plays on, as nohup asks.
            app.Signal(signal);
            Assert.False(app.WaitForExit(TimeSpan.FromSeconds(1)).HasValue, "a hangup ignored by nohup closed the game");
            // The variable is replaced as well as the signal sent, because the log check below
            // looks for the name of the signal that closed the game.
            signal = PosixSignal.SIGTERM;
        }

        app.Signal(signal);

        Assert.Equal(0, app.WaitForExit(Patience));
        var log = app.ReadLog();
        Assert.Contains("Quorvane stopping after", log);
        Assert.Contains($"Closed on {signal}", log);
        AssertLevelsAndCoinsAgree(out _, $"after {signal}");
    }

    /// <summary>This process ignores hangups (nohup), and so does every process it starts.</summary>
    private static bool HangupIgnored()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // SigIgn is a hexadecimal mask in which bit n-1 stands for signal n. Hangup is signal 1,
        // so the lowest bit decides: a mask ending in 1 means ignored, while 1000 is signal 13
        // alone and does not count. Without such a line the answer is false.
        return line is not null && (ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) & 1) != 0;
    }

    /// <summary>
    /// The bot completes a level every few hundred milliseconds here, so kills at random moments land in every
    /// part of a level, the goal and its reward among them.
    /// </summary>
    [Fact]
    public void A_kill_at_any_moment_keeps_a_level_and_its_coins_together()
    {
        // The seed appears in the failure messages, so the delays of a failed run can be drawn
        // again, though the exact moment of a kill still depends on the machine.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var completed = 0;
        for (var trial = 0; trial < 24; trial++)
        {
            // All trials share one data folder, so each start loads what the previous kill left
            // and progress adds up. The block ends before the check, which needs the child gone.
            using (var app = new AppProcess(_folder, ["--headless", "--autoplay", "--seed", trial.ToString(), "--data-dir", DataDir]))
            {
                Assert.True(app.WaitForLog("Quorvane starting", Patience), app.Stderr);
                // The upper bound is exclusive, so the delay is 50 to 899 milliseconds after the
                // start message.
                Thread.Sleep(random.Next(50, 900));
                app.KillHard();
            }

            AssertLevelsAndCoinsAgree(out completed, $"trial {trial}, timing seed {seed}");
        }

        // Guards against an empty success: with no level completed, zero coins would agree in each
        // trial. The value is from the last trial, which includes the progress of the earlier
        // ones.
        Assert.True(completed > 0, $"no level was completed (seed {seed})");
    }

    /// <summary>
    /// Opens the store the child has left, so call it only after the process has ended. Level 4
    /// means three completed levels and requires 30 coins and stage 4. An empty store passes, since
    /// the defaults are level 1, no coins and a stage equal to the level, which is why the caller
    /// checks the completed count itself.
    /// </summary>
    private void AssertLevelsAndCoinsAgree(out int completed, string when)
    {
        using var store = KeyValueStoreFactory.Open(DataDir, new Log());
        var level = store.GetInt("Level", 1);
        completed = level - 1;
        var coins = store.GetInt("PlayerCoin", 0);
        var stage = store.GetInt("stage", level);
        Assert.True(coins == 10 * completed && stage == level, $"{when}: Level {level}, stage {stage}, PlayerCoin {coins}");
    }
}
