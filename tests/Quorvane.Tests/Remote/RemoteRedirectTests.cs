/*
 * Checks where a redirect may lead, both through whole fetches and directly on
 * RemoteRedirect.Next. The fetch tests first store a good copy from an address, then make that
 * same address redirect, so a refusal shows up as the cached version 1.0.0 and a followed redirect
 * as 2.0.0. The direct tests cover address resolution, the redirect limit and the text of the
 * problem.
 */
using System.Collections.Concurrent;
using System.Net;
using Quorvane.Engine.Logging;
using Quorvane.Platform;
using Quorvane.Remote;

namespace Quorvane.Tests.Remote;

/// <summary>Redirects a settings server may send, followed by hand: http and https only, never down to http, at most three.</summary>
public sealed class RemoteRedirectTests : IDisposable
{
    private const string First = """{"ADS_Source":2,"Version":"1.0.0"}""";
    private const string Moved = """{"ADS_Source":4,"Version":"2.0.0"}""";

    /// <summary>
    /// xUnit builds a new instance for each row, so each has its own folder, queue and log, and no
    /// cached copy leaks from one to the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-redirect-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<Action> _frameLoop = new();
    private readonly CaptureLogSink _lines = new();
    private readonly Log _log = new();

    public RemoteRedirectTests() => _log.AddSink(_lines);

    /// <summary>
    /// With /hop/2 the redirects lead to /hop/2, /hop/1 and /moved.json, three in all and so
    /// allowed. /hop/3 would need a fourth and is refused there.
    /// </summary>
    public static TheoryData<string, bool> Locations => new()
    {
        // (the Location the server sends, {base} standing for its own address; whether the fetch follows it)
        { "/moved.json", true },
        { "moved.json", true },
        { "{base}moved.json", true },
        { "/hop/2", true },
        { "/hop/3", false },
        { "ftp://{host}/settings.json", false },
        { "file:///etc/passwd", false },
        { "mailto:x@y", false },
        { "javascript:alert(1)", false },
        { "data:application/json,{}", false },
        { "\\\\{host}\\share", false },
        { "http://[::1", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public async Task A_redirect_is_followed_only_to_http_within_three_hops_else_the_cached_copy_applies(string location, bool followed)
    {
        // The handler reads this flag on each request, so one server can first serve the settings
        // and later redirect. The address has to stay the same, since a cached copy is used only
        // for the address it came from.
        var redirecting = false;
        // Declared before it is assigned because the handler needs the server's own address, known
        // only once the server exists.
        LoopbackServer? server = null;
        server = new LoopbackServer(c =>
        {
            var path = c.Request.Url!.AbsolutePath;
            if (path == "/moved.json")
            {
                return RemoteFetch.Reply(c, 200, Moved);
            }

            if (path.StartsWith("/hop/", StringComparison.Ordinal))
            {
                // /hop/n sends n more redirects, the last to the moved document.
                var n = int.Parse(path["/hop/".Length..]);
                return Redirect(c, n == 1 ? "/moved.json" : $"/hop/{n - 1}");
            }

            // {host} becomes the live server's host and port, so those rows name a host that
            // really answers and are turned down for the form of the address.
            return redirecting
                ? Redirect(c, location.Replace("{base}", server!.BaseUri.ToString()).Replace("{host}", server.BaseUri.Authority))
                : RemoteFetch.Reply(c, 200, First, etag: "\"one\"");
        });
        using (server)
        {
            Assert.Equal(ConfigOrigin.Remote, await FetchOnce(server.Settings));
            redirecting = true;
            // The fetch that filled the cache has its request counted too, so only those after
            // this point are judged.
            var before = server.Requests.Count;

            var (origin, service) = await RemoteFetch.Run(server.Settings, _folder, _frameLoop, _log, TimeSpan.FromSeconds(10));
            using (service)
            {
                Assert.Equal(followed ? ConfigOrigin.Remote : ConfigOrigin.Cached, origin);
                Assert.Equal(followed ? "2.0.0" : "1.0.0", service.GetString("Version"));
            }

            // Every request went to this http server, each with the attribute records; a refused redirect asks nothing more.
            var asked = server.Requests.Skip(before).ToList();
            Assert.All(asked, r => Assert.Equal("""{"expansionFlag":false}""", r.User));
            if (!followed)
            {
                // For /hop/3 the four requests are the settings address, /hop/3, /hop/2 and
                // /hop/1; the redirect sent by the last is the one refused. In the other refused
                // rows the first answer already ends the fetch.
                Assert.Equal(location == "/hop/3" ? 4 : 1, asked.Count);
                Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be fetched", StringComparison.Ordinal) && l.Message.EndsWith("using the cached settings", StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public async Task An_https_server_redirecting_down_to_http_is_not_followed_and_the_cached_copy_applies()
    {
        // This server would answer happily with version 2.0.0, so an empty request list at the end
        // proves the downgrade was not followed.
        using var plain = new LoopbackServer(c => RemoteFetch.Reply(c, 200, Moved));
        // The replies are used in turn: the settings for the first run, the redirect for the
        // second.
        using var secure = new TlsLoopbackServer(TlsLoopbackServer.Ok(First, "\"one\""), TlsLoopbackServer.Found(plain.Settings.ToString()));
        for (var run = 0; run < 2; run++)
        {
            // Built here and not through RemoteFetch.Run, which has no parameter for the trust
            // this TLS server needs.
            using var service = new RemoteSettingsService(secure.Settings, _folder, _frameLoop.Enqueue, _log, TimeProvider.System, secure.Trust);
            ConfigOrigin? told = null;
            service.SetFetchCompletedHandler(r => told = r.RequestOrigin);
            service.FetchConfigs(default, default);
            // At most 1,000 waits of 10 ms, about ten seconds; if the fetch never completes, told
            // stays null and the origin check fails.
            for (var waited = 0; told is null && waited < 1000; waited++)
            {
                while (_frameLoop.TryDequeue(out var work))
                {
                    work();
                }

                await Task.Delay(10);
            }

            Assert.Equal(run == 0 ? ConfigOrigin.Remote : ConfigOrigin.Cached, told);
            Assert.Equal("1.0.0", service.GetString("Version"));
        }

        Assert.Equal(2, secure.Served);
        Assert.Empty(plain.Requests);
        Assert.Contains(_lines.Lines, l => l.Message.Contains("a redirect from https down to", StringComparison.Ordinal));
    }

    /// <summary>
    /// A location without a scheme takes that of the address it came from, so //b.test stays on
    /// https. A relative path resolves against the folder: ../t.json from /d/s.json gives /t.json.
    /// </summary>
    [Theory]
    [InlineData("https://a.test/s.json", "http://a.test/s.json", null)]
    [InlineData("https://a.test/s.json", "//b.test/s.json", "https://b.test/s.json")]
    [InlineData("https://a.test/s.json", "https://b.test/s.json", "https://b.test/s.json")]
    [InlineData("http://a.test/s.json", "https://b.test/s.json", "https://b.test/s.json")]
    [InlineData("http://a.test/d/s.json", "../t.json", "http://a.test/t.json")]
    [InlineData("http://a.test/s.json", "FTP://a.test/s.json", null)]
    [InlineData("http://a.test/s.json", "file:/etc/passwd", null)]
    [InlineData("http://a.test/s.json", "   ", null)]
    public void Only_http_and_https_addresses_are_followed_and_never_down_from_https(string from, string location, string? next)
    {
        var to = RemoteRedirect.Next(new Uri(from), location, 0, out var problem);
        Assert.Equal(next, to?.AbsoluteUri);
        // A problem is given exactly when there is no next address, so a caller can go by either.
        Assert.Equal(next is null, problem is not null);
    }

    [Fact]
    public void A_redirect_past_the_third_is_refused_and_a_hostile_location_is_logged_on_one_short_line()
    {
        // The third argument is the number of redirects already followed: with two behind it the
        // third is allowed, with three the next is refused.
        Assert.NotNull(RemoteRedirect.Next(new Uri("http://a.test/"), "/x", RemoteSettingsService.MaxRedirects - 1, out _));
        Assert.Null(RemoteRedirect.Next(new Uri("http://a.test/"), "/x", RemoteSettingsService.MaxRedirects, out var tooMany));
        Assert.Equal("more than 3 redirects", tooMany);

        Assert.Null(RemoteRedirect.Next(new Uri("http://a.test/"), "gopher://x/\n2027-01-04 [Info] forged" + new string('a', 5000), 0, out var hostile));
        Assert.DoesNotContain('\n', hostile!);
        // The location alone is over 5,000 characters, so staying under 400 shows it was cut
        // before it went into the problem text.
        Assert.True(hostile!.Length < 400, hostile);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static Task Redirect(HttpListenerContext c, string to)
    {
        c.Response.StatusCode = 302;
        c.Response.Headers["Location"] = to;
        c.Response.Close();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Disposes the service at once and leaves only the cache file in the folder for the next fetch
    /// to find.
    /// </summary>
    private async Task<ConfigOrigin> FetchOnce(Uri source)
    {
        var (origin, service) = await RemoteFetch.Run(source, _folder, _frameLoop, _log, TimeSpan.FromSeconds(10));
        service.Dispose();
        return origin;
    }
}
