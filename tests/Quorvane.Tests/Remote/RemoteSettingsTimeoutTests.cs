/*
 * Checks that a fetch ends at the service's own time limit, with default settings and a logged
 * reason, whether the server answers after eight seconds or not at all. RemoteFetch.Run is given
 * 20 seconds, well beyond that limit, so it is the service that ends the wait and not the helper.
 */
using System.Collections.Concurrent;
using Quorvane.Engine.Logging;
using Quorvane.Platform;
using Quorvane.Remote;

namespace Quorvane.Tests.Remote;

/// <summary>Servers that keep a fetch waiting; a class of their own, so their seconds pass beside the other tests.</summary>
public sealed class RemoteSettingsTimeoutTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-remote-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<Action> _frameLoop = new();
    private readonly CaptureLogSink _lines = new();
    private readonly Log _log = new();

    public RemoteSettingsTimeoutTests() => _log.AddSink(_lines);

    [Theory]
    [InlineData("answers too late")]
    [InlineData("never answers")]
    public async Task A_server_that_keeps_the_fetch_waiting_is_given_up_after_five_seconds(string what)
    {
        using var server = new LoopbackServer(async c =>
        {
            if (what == "answers too late")
            {
                // Eight seconds lies past the five second limit, so version 9.9.9 comes too late
                // to make the origin Remote.
                await Task.Delay(TimeSpan.FromSeconds(8));
                await RemoteFetch.Reply(c, 200, "{\"Version\":\"9.9.9\"}");
            }
            else
            {
                await Task.Delay(Timeout.InfiniteTimeSpan);
            }
        });

        var started = DateTime.UtcNow;
        var (origin, service) = await RemoteFetch.Run(server.Settings, _folder, _frameLoop, _log, TimeSpan.FromSeconds(20));
        using (service)
        {
            var took = DateTime.UtcNow - started;
            Assert.Equal(ConfigOrigin.Default, origin);
            // The lower bound forgives 200 ms of timer and clock error, so giving up early still
            // fails; the upper one leaves a busy machine about seven seconds.
            Assert.InRange(took, RemoteSettingsService.FetchTimeout - TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(12));
            Assert.Contains(_lines.Lines, l => l.Message.Contains("no answer within 5 s"));
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
