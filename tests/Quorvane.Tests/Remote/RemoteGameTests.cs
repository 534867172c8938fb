/*
 * Plays the whole game twice against one loopback server and one cache folder. The first run gets
 * a 200 with an ETag, the second sends that tag and gets a 304, and both must log the same steps
 * and end with the same settings. Frames are stepped by hand, because the answer is posted into
 * the world and handled in a frame.
 */
using Quorvane.Ads;
using Quorvane.Remote;
using Quorvane.Sandbox;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Remote;

/// <summary>The real game fetching its settings over HTTP from a server on 127.0.0.1.</summary>
public sealed class RemoteGameTests : IDisposable
{
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "quorvane-remote-game-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_served_document_is_applied_once_in_order_and_a_second_run_asks_with_its_etag()
    {
        var body = AdGame.ShippedDocument();
        body["Version"] = "1.4.0";
        // A 304 carries no body, so in the second run version 1.4.0 can come only from the cached
        // copy.
        using var server = new LoopbackServer(c => c.Request.Headers["If-None-Match"] == "\"s1\""
            ? RemoteFetch.Reply(c, 304, null)
            : RemoteFetch.Reply(c, 200, body.ToJsonString(), etag: "\"s1\""));
        Directory.CreateDirectory(_cache);

        for (var run = 0; run < 2; run++)
        {
            using var game = new GameHost(services: (world, given) =>
            {
                var sandbox = new AdSandbox(world, new AdSandboxSettings { Deterministic = true });
                return given.WithSandbox(sandbox) with
                {
                    RemoteSettings = new RemoteSettingsService(server.Settings, _cache, world.Post, world.Log, TimeProvider.System),
                };
            });

            // The fetch runs on the pool; frames go on while it does and the answer lands in one of them.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // Running out of the 20 seconds only ends the loop; the assertions below then report
            // the missing steps.
            while (!game.Host.LogCapture.Lines.Any(l => l.Message == "RemotConfig End") && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                game.Frame();
                Thread.Sleep(2);
            }

            // The last expected step, Version:1.4.0, is logged after the line that ended the wait,
            // so more frames are needed.
            game.RunSeconds(1.5f);
            var lines = game.Host.LogCapture.Lines.Select(l => l.Message).ToList();
            var steps = new[] { "New settings loaded this session; update values accordingly.", "remotVersionData:1.4.0 Length:5", "ADmanger request is call", "BannerADSLoad is Call", "RemotConfig End", "Version:1.4.0" };
            // Filtering keeps both order and repeats, so a step logged twice or out of turn fails
            // the comparison.
            Assert.Equal(steps, lines.Where(steps.Contains));
            Assert.True(game.Ui.updatePanel!.ActiveInHierarchy);
            Assert.Equal(3, ADSManager.I.adFrequency);
        }

        Assert.Equal(new string?[] { null, "\"s1\"" }, server.Requests.Select(r => r.IfNoneMatch));
        Assert.All(server.Requests, r => Assert.Equal("""{"expansionFlag":false}""", r.User));
    }

    public void Dispose()
    {
        if (Directory.Exists(_cache))
        {
            Directory.Delete(_cache, recursive: true);
        }
    }
}
