/*
 * Runs the real app with --record to write a recording, then starts it again with --replay and
 * judges it by exit code and standard error. A faithful replay exits with 0 and reports a match; a
 * file that was altered or shortened exits with 2 and a one-line reason. Play and Replay each
 * start one process and wait for its end, so the recording is complete before it is read.
 */
using Quorvane.Tests.Notifications;

namespace Quorvane.Tests.App;

public sealed class RecordReplayProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-replay-test-" + Guid.NewGuid().ToString("N"));

    public RecordReplayProcessTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Recording => Path.Combine(_folder, "run.qvrun");

    private int? Play(params string[] args)
    {
        using var app = new AppProcess(_folder, args);
        return app.WaitForExit(Patience);
    }

    private (int? Code, string Said) Replay(string file)
    {
        using var app = new AppProcess(_folder, ["--replay", file]);
        var code = app.WaitForExit(Patience);
        // Trimming drops the final line break, so the checks that split on line breaks count a
        // one-line message as one.
        return (code, app.Stderr.Trim());
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--autoplay-lose")]
    public void A_recorded_bot_run_replays_on_a_fresh_folder_to_the_same_states_and_progress(string bot)
    {
        // No seed given: the recording names the one the run chose.
        Assert.Equal(0, Play("--headless", bot, "--frames", "6000", "--data-dir", Path.Combine(_folder, "data"), "--record", Recording));
        var (code, said) = Replay(Recording);
        Assert.Equal(0, code);
        // 100 digests over 6000 frames come to one per 60 frames, so a change to that spacing
        // changes this text.
        Assert.Contains("matches: 6000 frames, 100 digests and the progress it left", said);
        Assert.Single(said.Split('\n'));
    }

    [XvfbFact]
    public void A_window_run_with_its_real_frame_times_and_the_ad_networks_thread_replays_headless_to_the_same_end()
    {
        using var x = new XvfbServer();
        // The block disposes the recording app before the replay opens its file.
        using (var app = new AppProcess(_folder, ["--autoplay", "--frames", "600", "--data-dir", Path.Combine(_folder, "data"), "--record", Recording], new Dictionary<string, string?>
        {
            ["DISPLAY"] = x.Display,
            ["WAYLAND_DISPLAY"] = null,
            ["DBUS_SESSION_BUS_ADDRESS"] = string.Empty,
        }))
        {
            Assert.Equal(0, app.WaitForExit(Patience));
        }

        var (code, said) = Replay(Recording);
        Assert.Equal(0, code);
        Assert.Contains("matches: 600 frames", said);
    }

    /// <summary>
    /// The number is the offset of the byte to alter; a negative one means that the end is cut off
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(100, "damaged")]
    [InlineData(-1, "cut short")]
    public void A_damaged_or_cut_recording_is_refused_with_one_line_and_exit_2(int flipAt, string reason)
    {
        Assert.Equal(0, Play("--headless", "--autoplay", "--frames", "1200", "--seed", "4", "--data-dir", Path.Combine(_folder, "data"), "--record", Recording));
        var bytes = File.ReadAllBytes(Recording);
        var damaged = Path.Combine(_folder, "damaged.qvrun");
        if (flipAt >= 0)
        {
            // XOR with 0x10 flips a single bit, so the byte changes whatever it held: 0x41 would
            // become 0x51.
            bytes[flipAt] ^= 0x10;
            File.WriteAllBytes(damaged, bytes);
        }
        else
        {
            // Drops the last three bytes and leaves the rest as recorded.
            File.WriteAllBytes(damaged, bytes[..^3]);
        }

        var (code, said) = Replay(damaged);
        Assert.Equal(2, code);
        Assert.Contains(reason, said);
        Assert.Single(said.Split('\n'));
    }
}
