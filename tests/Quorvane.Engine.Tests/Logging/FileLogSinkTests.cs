using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-log-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The game and its reminder's delivery write one log at the same time: each open of the file keeps its own
    /// place, so without appending at the file's end one overwrites the other's lines.
    /// </summary>
    [Fact]
    public void Two_writers_of_one_log_keep_every_line_of_both()
    {
        var path = Path.Combine(_folder, "quorvane.log");
        using (var game = new FileLogSink(path))
        using (var delivery = new FileLogSink(path))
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
