using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Quorvane.App;
using Quorvane.App.Notifications;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Tests.App;

/// <summary>Two games on one data folder: the second never plays there, whatever it was asked to do.</summary>
public sealed class SecondInstanceTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-second-" + Guid.NewGuid().ToString("N"));

    public SecondInstanceTests() => Directory.CreateDirectory(_folder);

    private string DataDir => Path.Combine(_folder, "data");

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

    /// <summary>
    /// The first game plays headless for good; the second names the same folder another way (relative, with a
    /// trailing separator) and must leave at once without touching it. Without a display a window start still
    /// reaches the first, which has no window to raise.
    /// </summary>
    [Theory]
    [InlineData("--headless", 1, "a --headless run needs a data folder of its own")]
    [InlineData("--autoplay", 0, "(without a window)")]
    public void A_second_start_on_a_held_folder_leaves_in_one_line_and_the_first_keeps_its_progress(string mode, int exitCode, string said)
    {
        using var first = new AppProcess(_folder, ["--headless", "--autoplay", "--seed", "4", "--frames", "100000000", "--data-dir", DataDir]);
        Assert.True(first.WaitForLog("Chage color level", Patience), first.Stderr);

        using (var second = new AppProcess(_folder, [mode, "--frames", "100000", "--data-dir", "data/"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, _folder))
        {
            Assert.Equal(exitCode, second.WaitForExit(Patience));
            var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"Quorvane: already running on {DataDir}", line[..Math.Min(line.Length, $"Quorvane: already running on {DataDir}".Length)]);
            Assert.EndsWith(said, line);
        }

        Assert.False(first.HasExited);
        first.Signal(PosixSignal.SIGTERM);
        Assert.Equal(0, first.WaitForExit(Patience));

        // One game's start and end in the log, and its last word is what the file holds.
        var log = first.ReadLog();
        Assert.Single(Regex.Matches(log, "Quorvane starting"));
        var end = Regex.Match(log, @"stopping after \d+ frames; level (\d+), coins (\d+)");
        Assert.True(end.Success, log[^Math.Min(log.Length, 400)..]);
        using var store = KeyValueStoreFactory.Open(DataDir, new Log());
        Assert.Equal(int.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture), store.GetInt("Level", 1));
        Assert.Equal(int.Parse(end.Groups[2].Value, CultureInfo.InvariantCulture), store.GetInt("PlayerCoin", 0));
    }

    [Fact]
    public void The_reminder_is_delivered_beside_a_game_holding_the_folder()
    {
        using var game = new AppProcess(_folder, ["--headless", "--frames", "100000000", "--data-dir", DataDir]);
        Assert.True(game.WaitForLog("Quorvane starting", Patience), game.Stderr);

        // A log of its own: two processes appending to one file may overwrite each other's lines.
        using var delivery = new AppProcess(Path.Combine(_folder, "delivery"), [ReminderTimer.DeliveryFlag, "--data-dir", DataDir], new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = string.Empty });

        Assert.Equal(0, delivery.WaitForExit(Patience));
        Assert.Contains("No return reminder is pending", delivery.ReadLog(), StringComparison.Ordinal);
        Assert.False(game.HasExited);
    }

    [Fact]
    public void A_killed_game_leaves_no_lock_behind()
    {
        using (var killed = new AppProcess(_folder, ["--headless", "--autoplay", "--frames", "100000000", "--data-dir", DataDir]))
        {
            Assert.True(killed.WaitForLog("Quorvane starting", Patience), killed.Stderr);
            killed.KillHard();
        }

        using var next = new AppProcess(_folder, ["--headless", "--frames", "5", "--data-dir", DataDir]);
        Assert.Equal(0, next.WaitForExit(Patience));
        Assert.Equal(string.Empty, next.Stderr.Trim());
    }

    [Fact]
    public void The_lock_is_the_folders_own_and_not_shared_with_another_folder()
    {
        var other = Path.Combine(_folder, "other");
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(other);

        using var held = InstanceLock.TryAcquire(DataDir, out var busy, out var problem);
        Assert.NotNull(held);
        Assert.False(busy);
        Assert.Null(problem);

        // Another open of the same folder is refused even within one process: flock locks per open, not per process.
        Assert.Null(InstanceLock.TryAcquire(DataDir, out busy, out _));
        Assert.True(busy);
        using (var beside = InstanceLock.TryAcquire(other, out busy, out _))
        {
            Assert.NotNull(beside);
        }

        held.Dispose();
        using var again = InstanceLock.TryAcquire(DataDir, out busy, out _);
        Assert.NotNull(again);
    }

    /// <summary>A program the game starts (a browser for a link) outlives it: it must not keep the folder locked.</summary>
    [Fact]
    public void A_process_started_while_the_lock_is_held_does_not_inherit_it()
    {
        Directory.CreateDirectory(DataDir);
        var held = InstanceLock.TryAcquire(DataDir, out _, out _);
        Assert.NotNull(held);
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            held.Dispose();

            using var again = InstanceLock.TryAcquire(DataDir, out var busy, out _);
            Assert.False(busy);
            Assert.NotNull(again);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
    }

    [Fact]
    public void A_missing_folder_cannot_be_locked_and_says_why()
    {
        Assert.Null(InstanceLock.TryAcquire(Path.Combine(_folder, "missing"), out var busy, out var problem));
        Assert.False(busy);
        Assert.Contains("cannot be locked", problem);
    }
}
