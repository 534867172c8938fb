using Quorvane.App;
using Quorvane.Engine;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Tests.App;

public sealed class SoakTests
{
    [Fact]
    public void The_bot_plays_many_levels_from_an_empty_store_and_every_level_pays()
    {
        var capture = new CaptureLogSink();
        var log = new Log();
        log.AddSink(capture);
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = KeyValueStoreFactory.Open(folder, log))
            {
                var world = new World(store, log, seed: 3);
                var options = AppOptions.Parse(new[] { "--headless", "--autoplay", "--frames", "60000", "--data-dir", folder }, out _)!;

                Assert.Equal(0, GameApp.RunHeadless(world, options));
            }

            using var reopened = KeyValueStoreFactory.Open(folder, new Log());
            var level = reopened.GetInt("Level", 1);
            var completed = level - 1;
            Assert.True(completed >= 5, $"only {completed} levels completed");
            Assert.Equal(10 * completed, reopened.GetInt("PlayerCoin", 0));
            Assert.Equal(level, reopened.GetInt("stage", 1));
            Assert.Empty(capture.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
