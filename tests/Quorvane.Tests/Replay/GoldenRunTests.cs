using Quorvane.Tests.App;

namespace Quorvane.Tests.Replay;

/// <summary>
/// Recorded runs of the bot, replayed: a change to a rule of the game shows as the first frame whose state differs.
/// When gameplay changes on purpose, <c>tools/record-golden.sh</c> records them again.
/// </summary>
public sealed class GoldenRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-golden-" + Guid.NewGuid().ToString("N"));

    public GoldenRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("levels-won")]
    [InlineData("lost-and-revived")]
    [InlineData("theme-changed")]
    [InlineData("skin-bought")]
    public void A_golden_run_replays_to_the_same_state_every_second_and_the_same_progress(string name)
    {
        var recording = Path.Combine(AppContext.BaseDirectory, "Replay", "Golden", name + ".qvrun");
        using var app = new AppProcess(_folder, ["--replay", recording]);
        var code = app.WaitForExit(TimeSpan.FromMinutes(3));
        var said = app.Stderr.Trim();
        Assert.True(code == 0, $"exit {code}: {said}");
        Assert.Contains("matches", said);
    }
}
