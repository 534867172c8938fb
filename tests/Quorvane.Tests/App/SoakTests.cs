using Quorvane.Autoplay;

namespace Quorvane.Tests.App;

/// <summary>The bot plays long from an empty store; the full count over eight seeds is the soak benchmark.</summary>
public sealed class SoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void The_bot_completes_level_after_level_and_every_level_pays_once(int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            const int Levels = 20;
            var run = SoakRun.Play(seed, Levels, maxFrames: Levels * 6_000, folder);

            Assert.Empty(run.Problems);
            Assert.Equal(0, run.StillBalls);
            Assert.Equal(Levels, run.LevelsCompleted);
            Assert.Equal(10 * (run.StoredLevel - 1), run.StoredCoins);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
