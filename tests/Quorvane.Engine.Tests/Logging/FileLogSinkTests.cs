/*
 * Writes real log files in a temporary folder and reads them back, to check that two sinks can
 * share a file and how lines are stamped. Each test closes its sinks before reading, and Dispose
 * removes the folder.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// The random name keeps test instances apart. Nothing here creates the folder, so the sink has
    /// to.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-log-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The game and its reminder's delivery write one log at the same time: each open of the file keeps its own
    /// place, so without appending at the file's end one overwrites the other's lines.
    /// </summary>
    [Fact]
    public void Two_writers_of_one_log_keep_every_line_of_both()
    {
        var path = Path.Combine(_folder, "quorvane.log");
        using (var game = new FileLogSink(path, TimeProvider.System))
        using (var delivery = new FileLogSink(path, TimeProvider.System))
        {
            for (var i = 0; i < 50; i++)
            {
                game.Write(LogLevel.Information, $"game {i}");
                delivery.Write(LogLevel.Information, $"delivery {i}");
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(100, lines.Length);
        for (var i = 0; i < 50; i++)
        {
            Assert.EndsWith($"game {i}", lines[2 * i]);
            Assert.EndsWith($"delivery {i}", lines[(2 * i) + 1]);
        }
    }

    [Fact]
    public void A_line_is_stamped_with_its_clocks_utc_time_to_the_millisecond()
    {
        var path = Path.Combine(_folder, "quorvane.log");
        // 18:15 at two hours ahead of UTC is 16:15 in the stamp.
        var clock = new FakeTimeProvider(new DateTimeOffset(2027, 1, 4, 18, 15, 0, 250, TimeSpan.FromHours(2)));
        using (var sink = new FileLogSink(path, clock))
        {
            sink.Write(LogLevel.Warning, "first");
            // This brings the clock to 251.5 ms, and the stamp must cut it to .251, not round up
            // to .252.
            clock.Advance(TimeSpan.FromMilliseconds(1.5));
            sink.Write(LogLevel.Information, "second");
        }

        var lines = File.ReadAllLines(path);
        Assert.StartsWith("2027-01-04T16:15:00.250Z ", lines[0]);
        Assert.StartsWith("2027-01-04T16:15:00.251Z ", lines[1]);
    }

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
}
