/*
 * Checks that a settings fetch is abandoned once its timeout has passed on a fake clock, and that
 * a late answer then has no effect. A loopback server signals when the request arrives and then
 * holds its reply, while the service posts its work to a queue standing in for the frame loop.
 * Nothing queued runs until Turn drains it on the test's side, so each step moves the clock first
 * and turns the loop afterwards.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Engine.Logging;
using Quorvane.Platform;
using Quorvane.Remote;

namespace Quorvane.Tests.Remote;

/// <summary>Servers that keep a fetch waiting, with the fetch's timeout counted on a clock the test moves.</summary>
public sealed class RemoteSettingsTimeoutTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-remote-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<Action> _frameLoop = new();
    private readonly CaptureLogSink _lines = new();
    private readonly Log _log = new();
    private readonly FakeTimeProvider _clock = new();

    public RemoteSettingsTimeoutTests() => _log.AddSink(_lines);

    [Theory]
    [InlineData("answers too late")]
    [InlineData("never answers")]
    public async Task A_server_that_keeps_the_fetch_waiting_is_given_up_after_five_seconds(string what)
    {
        // Released by the server handler, so the clock is moved only after the request is known to
        // have arrived.
        using var asked = new SemaphoreSlim(0);
        var answer = new TaskCompletionSource();
        using var server = new LoopbackServer(async c =>
        {
            asked.Release();
            if (what == "answers too late")
            {
                await answer.Task;
                await RemoteFetch.Reply(c, 200, "{\"Version\":\"9.9.9\"}");
            }
            else
            {
                await Task.Delay(Timeout.InfiniteTimeSpan);
            }
        });

        using var service = new RemoteSettingsService(server.Settings, _folder, _frameLoop.Enqueue, _log, _clock);
        ConfigOrigin? told = null;
        service.SetFetchCompletedHandler(r => told = r.RequestOrigin);
        service.FetchConfigs(new UserAttributes(false), new AppAttributes(0, 0, null));
        Assert.True(await asked.WaitAsync(TimeSpan.FromSeconds(10)), "the request never reached the server");

        // Just short of the timeout the fetch still waits for its answer.
        _clock.Advance(RemoteSettingsService.FetchTimeout - TimeSpan.FromMilliseconds(1));
        // The condition is never met, so the loop turns for the full 100 ms of real time and a
        // premature give-up has a chance to show.
        await Turn(() => false, TimeSpan.FromMilliseconds(100));
        Assert.Null(told);

        // This last millisecond brings the total advance to exactly FetchTimeout.
        _clock.Advance(TimeSpan.FromMilliseconds(1));
        await Turn(() => told is not null, TimeSpan.FromSeconds(3));
        Assert.Equal(ConfigOrigin.Default, told);
        Assert.Contains(_lines.Lines, l => l.Message.Contains("no answer within 5 s"));

        // An answer after the give-up changes nothing the game reads.
        answer.SetResult();
        // Only the "answers too late" server waits on this answer; in the other case completing it
        // releases nobody.
        await Turn(() => false, TimeSpan.FromMilliseconds(200));
        Assert.Equal("", service.GetString("Version"));
        Assert.False(File.Exists(Path.Combine(_folder, RemoteSettingsService.CacheFileName)));
    }

    public void Dispose()
    {
        // Deleting a missing folder throws, and a run that cached nothing may not have created it.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Turns the frame loop until <paramref name="done"/> or <paramref name="bound"/> of real time.</summary>
    private async Task Turn(Func<bool> done, TimeSpan bound)
    {
        // Measured in real time, because the fake clock stands still between calls to Advance.
        var until = DateTime.UtcNow + bound;
        while (!done() && DateTime.UtcNow < until)
        {
            while (_frameLoop.TryDequeue(out var work))
            {
                work();
            }

            await Task.Delay(10);
        }
    }
}
