/*
 * Runs small shell scripts through CommandRunner.Run and checks the result it reports for a normal
 * exit, a command cut short and a command that does not exist. The scripts need sh, so those cases
 * return early on Windows and count as passed there.
 */
using Quorvane.App.Notifications;

namespace Quorvane.Tests.Notifications;

public sealed class CommandRunnerTests
{
    private static readonly string? SearchPath = Environment.GetEnvironmentVariable("PATH");

    [Theory]
    [InlineData("exit 0", 0, "")]
    [InlineData("echo 'no such unit' >&2; exit 5", 5, "no such unit")]
    // More than a pipe holds on both streams at once: neither may stall the other.
    [InlineData("head -c 300000 /dev/zero; head -c 200000 /dev/zero | tr '\\0' x >&2; echo end >&2; exit 1", 1, "end")]
    public void A_command_ends_with_its_exit_code_and_its_error_text(string script, int exitCode, string errorEnd)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var result = CommandRunner.Run("sh", ["-c", script], SearchPath);

        Assert.True(result.Started);
        Assert.Equal(exitCode, result.ExitCode);
        Assert.EndsWith(errorEnd, result.Error);
    }

    [Theory]
    [InlineData(false, "sh did not finish in 0.2 s")]
    [InlineData(true, "sh was still running when the game closed")]
    public void A_command_that_hangs_is_killed_at_its_bound_or_when_the_game_closes(bool closing, string error)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Each case leaves one way out: with closing the token is cancelled before the start and
        // the bound is 30 s, otherwise the token stays quiet and the bound is 200 ms.
        using var stop = new CancellationTokenSource();
        if (closing)
        {
            stop.Cancel();
        }

        // With exec, sleep takes over the shell's process, so killing that one process leaves no
        // sleep behind.
        var result = CommandRunner.Run("sh", ["-c", "exec sleep 30"], SearchPath, closing ? TimeSpan.FromSeconds(30) : TimeSpan.FromMilliseconds(200), stop.Token);

        Assert.Equal((true, -1, error), (result.Started, result.ExitCode, result.Error));
        Assert.False(result.Succeeded);
    }

    [Fact]
    public void A_command_not_on_the_path_is_reported_missing()
    {
        var result = CommandRunner.Run("quorvane-no-such-command", [], SearchPath);

        Assert.False(result.Started);
    }
}
