/*
 * Drives RemoteSettingsService through real fetches, from loopback servers and from files, and
 * checks the origin it reports, the values it then gives and the requests it sent. Fetches in a
 * test share one cache folder, so an earlier good fetch sets up the cached state that a later one
 * falls back on. The work a service posts runs only when the test drains the queue. The last test
 * leaves the service out and feeds random documents straight to RemoteDocument.
 */
using System.Collections.Concurrent;
using System.Net;
using Quorvane.Engine.Logging;
using Quorvane.Platform;
using Quorvane.Remote;

namespace Quorvane.Tests.Remote;

/// <summary>The remote settings fetched from a server on 127.0.0.1, the way a player's copy fetches them.</summary>
public sealed class RemoteSettingsServiceTests : IDisposable
{
    private const string Good = """{"ADS_Source":4,"AdFrequency":3,"Version":"1.2.0","Is_interstital_Alter":true,"ADS_BannerID":"ca-app-pub-1/2"}""";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-remote-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<Action> _frameLoop = new();
    private readonly CaptureLogSink _lines = new();
    private readonly Log _log = new();

    public RemoteSettingsServiceTests() => _log.AddSink(_lines);

    /// <summary>
    /// A 304 counts as Remote when a cached copy exists, since the server has just confirmed it;
    /// without one there is nothing to reuse and the defaults apply. The status is sent only in the
    /// server error rows, as the other answers set their own.
    /// </summary>
    public static TheoryData<string, int, bool, ConfigOrigin> Answers => new()
    {
        // (what the server does, its status, whether a cache exists from an earlier good run, the origin told)
        { "a good body", 200, false, ConfigOrigin.Remote },
        { "a server error", 500, false, ConfigOrigin.Default },
        { "a server error", 500, true, ConfigOrigin.Cached },
        { "not modified", 304, true, ConfigOrigin.Remote },
        { "not modified", 304, false, ConfigOrigin.Default },
        { "a malformed body", 200, false, ConfigOrigin.Default },
        { "a malformed body", 200, true, ConfigOrigin.Cached },
        { "a JSON array", 200, false, ConfigOrigin.Default },
        { "an oversized body", 200, true, ConfigOrigin.Cached },
        { "a redirect loop", 302, false, ConfigOrigin.Default },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Each_answer_of_the_server_gives_its_origin_and_its_settings(string what, int status, bool cached, ConfigOrigin expected)
    {
        // One address for both runs: a cached copy belongs to the address it was fetched from.
        var answer = (HttpListenerContext c) => RemoteFetch.Reply(c, 200, Good, etag: "\"v1\"");
        // The lambda looks up the variable on each request, so assigning a new answer later
        // changes what the running server does. Passing the delegate itself would tie the server
        // to the first answer.
        using var server = new LoopbackServer(c => answer(c));
        if (cached)
        {
            Assert.Equal(ConfigOrigin.Remote, await FetchOnce(server.Settings));
        }

        // The oversized body is well-formed JSON of MaxBytes nines plus 14 characters around them,
        // so only its size can get it refused. The loop goes from /settings.json to /a, /b and /a
        // again.
        answer = c => what switch
        {
            "a good body" => RemoteFetch.Reply(c, 200, Good, etag: "\"v2\""),
            "not modified" => RemoteFetch.Reply(c, 304, null),
            "a malformed body" => RemoteFetch.Reply(c, 200, "{\"ADS_Source\": 4,"),
            "a JSON array" => RemoteFetch.Reply(c, 200, "[1,2,3]"),
            "an oversized body" => RemoteFetch.Reply(c, 200, "{\"Version\":\"" + new string('9', RemoteDocument.MaxBytes) + "\"}"),
            "a redirect loop" => Redirect(c, c.Request.Url!.AbsolutePath == "/a" ? "/b" : "/a"),
            _ => RemoteFetch.Reply(c, status, "oops"),
        };
        var before = server.Requests.Count;

        var (origin, service) = await Fetch(server.Settings);
        using (service)
        {
            Assert.Equal(expected, origin);
            var hasSettings = expected != ConfigOrigin.Default;
            // A cached copy holds the same document as a fresh answer, so both must give the same
            // values; only the origin tells them apart.
            Assert.Equal(hasSettings ? 4 : 0, service.GetInt("ADS_Source"));
            Assert.Equal(hasSettings ? "1.2.0" : "", service.GetString("Version"));
            Assert.Equal(hasSettings, service.GetBool("Is_interstital_Alter"));
            // The count covers the whole log, so the fetch that filled the cache must not have
            // warned either. A 304 that confirms the cache is no failure and logs no such warning.
            Assert.Equal(expected == ConfigOrigin.Remote ? 0 : 1, _lines.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("could not be fetched")));
        }

        var asked = server.Requests.Skip(before).ToList();
        // The tag sent is v1, from the copy stored by the first fetch; with no copy the header is
        // left out.
        Assert.All(asked, r => Assert.Equal(cached ? "\"v1\"" : null, r.IfNoneMatch));
        if (what == "a redirect loop")
        {
            // The first ask and the three redirects followed.
            Assert.Equal(RemoteSettingsService.MaxRedirects + 1, asked.Count);
        }
    }

    [Fact]
    public async Task The_server_receives_both_attribute_records_and_the_cache_survives_the_run()
    {
        using var server = new LoopbackServer(c => RemoteFetch.Reply(c, 200, Good, etag: "\"abc\""));
        var (origin, service) = await Fetch(server.Settings);
        service.Dispose();

        Assert.Equal(ConfigOrigin.Remote, origin);
        var request = server.Requests.Single();
        Assert.Equal("/settings.json", request.Path);
        Assert.Equal("""{"expansionFlag":false}""", request.User);
        // These are the values RemoteFetch.Run passes in; a null version is written out as null
        // and not dropped.
        Assert.Equal("""{"level":0,"score":0,"appVersion":null}""", request.App);
        Assert.True(File.Exists(Path.Combine(_folder, RemoteSettingsService.CacheFileName)));
        // No temporary file may be left beside the finished cache.
        Assert.False(File.Exists(Path.Combine(_folder, RemoteSettingsService.CacheFileName + ".tmp")));
    }

    [Fact]
    public async Task Wrong_typed_and_out_of_range_values_read_as_defaults_each_named_once_and_unknown_keys_are_ignored()
    {
        // Each bad value fails in its own way: a string for an int, a fraction, an int outside its
        // range, a number for a string and a number for a bool. FirstADShow and ADS_FB_BannerID
        // are good and must come through unharmed.
        const string Body = """{"ADS_Source":"4","AdFrequency":2.5,"CurentBannerADS":7,"FirstADShow":1,"Version":12,"Is_interstital_Alter":1,"Extra":"x","ADS_FB_BannerID":"1_2"}""";
        using var server = new LoopbackServer(c => RemoteFetch.Reply(c, 200, Body));
        var (origin, service) = await Fetch(server.Settings);
        using (service)
        {
            // Bad values cost only their own keys; the document still counts as fetched.
            Assert.Equal(ConfigOrigin.Remote, origin);
            Assert.Equal(0, service.GetInt("ADS_Source"));
            Assert.Equal(0, service.GetInt("AdFrequency"));
            Assert.Equal(0, service.GetInt("CurentBannerADS"));
            Assert.Equal(1, service.GetInt("FirstADShow"));
            Assert.Equal("", service.GetString("Version"));
            Assert.False(service.GetBool("Is_interstital_Alter"));
            Assert.Equal("1_2", service.GetString("ADS_FB_BannerID"));
            var named = _lines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
            foreach (var key in new[] { "ADS_Source", "AdFrequency", "CurentBannerADS", "Version", "Is_interstital_Alter" })
            {
                // The quotes in the pattern keep a key from matching inside a longer name, and
                // Single fails on a missing warning as well as on a repeated one.
                Assert.Single(named, m => m.Contains($"\"{key}\""));
            }

            Assert.DoesNotContain(named, m => m.Contains("Extra") || m.Contains("FirstADShow"));
        }
    }

    [Fact]
    public async Task A_file_source_is_read_and_a_missing_one_falls_back()
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "default.json");
        await File.WriteAllTextAsync(file, Good);

        var (origin, service) = await Fetch(new Uri(file));
        service.Dispose();
        // A file counts as Remote too: the origin says the configured source was read, not that a
        // network was used.
        Assert.Equal(ConfigOrigin.Remote, origin);

        // The copy cached by the fetch above belongs to another address, so it does not stand in
        // for the absent file.
        var (missing, other) = await Fetch(new Uri(Path.Combine(_folder, "absent.json")));
        other.Dispose();
        Assert.Equal(ConfigOrigin.Default, missing);
    }

    /// <summary>
    /// Two servers on different ports give two addresses that share one cache folder. When the
    /// second fails, or sends a 304 for a copy it never supplied, the first one's settings must not
    /// be used in its place.
    /// </summary>
    [Theory]
    [InlineData(500, ConfigOrigin.Default)]
    [InlineData(304, ConfigOrigin.Default)]
    [InlineData(200, ConfigOrigin.Remote)]
    public async Task A_cached_copy_belongs_to_its_address_and_another_never_sees_its_etag(int status, ConfigOrigin expected)
    {
        using var first = new LoopbackServer(c => RemoteFetch.Reply(c, 200, Good, etag: "\"first\""));
        Assert.Equal(ConfigOrigin.Remote, await FetchOnce(first.Settings));

        using var other = new LoopbackServer(c => RemoteFetch.Reply(c, status, status == 200 ? """{"Version":"7.0.0"}""" : null, etag: "\"other\""));
        var (origin, service) = await Fetch(other.Settings);
        using (service)
        {
            Assert.Equal(expected, origin);
            Assert.Equal(expected == ConfigOrigin.Remote ? "7.0.0" : "", service.GetString("Version"));
        }

        Assert.Null(other.Requests.Single().IfNoneMatch);

        // The first address still finds its own copy (when the other's answer did not replace it) and asks with its ETag.
        await FetchOnce(first.Settings);
        // The folder holds one cached copy, so a 200 from the other server replaces the first
        // one's, which is then asked for without a tag. After a 500 or 304 the old copy and its
        // tag are still there.
        Assert.Equal(status == 200 ? null : "\"first\"", first.Requests[^1].IfNoneMatch);
    }

    [Fact]
    public async Task A_cache_written_before_it_named_its_address_is_not_used()
    {
        Directory.CreateDirectory(_folder);
        // Holds a tag and a body but no address. If it were used, the failed fetch would report
        // Cached and the request would carry the old tag.
        await File.WriteAllTextAsync(Path.Combine(_folder, RemoteSettingsService.CacheFileName), "{\"etag\":\"\\\"old\\\"\",\"body\":" + System.Text.Json.JsonSerializer.Serialize(Good) + "}");
        using var server = new LoopbackServer(c => RemoteFetch.Reply(c, 500, null));
        var (origin, service) = await Fetch(server.Settings);
        service.Dispose();
        Assert.Equal(ConfigOrigin.Default, origin);
        Assert.Null(server.Requests.Single().IfNoneMatch);
    }

    /// <summary>
    /// Opening a FIFO to read normally blocks until something opens it to write, and nothing does
    /// here, so the kind of file has to be found out before reading. The rows rely on mkfifo and
    /// /dev/null, hence on a Unix-like system.
    /// </summary>
    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a directory")]
    [InlineData("a character device")]
    [InlineData("a link to a regular file")]
    [InlineData("a regular file")]
    public async Task A_file_source_must_be_a_regular_file_and_anything_else_fails_at_once(string kind)
    {
        Directory.CreateDirectory(_folder);
        var regular = Path.Combine(_folder, "settings.json");
        await File.WriteAllTextAsync(regular, Good);
        var path = kind switch
        {
            "a FIFO" => MakeFifo(Path.Combine(_folder, "fifo")),
            "a directory" => _folder,
            "a character device" => "/dev/null",
            "a link to a regular file" => File.CreateSymbolicLink(Path.Combine(_folder, "link.json"), regular).FullName,
            _ => regular,
        };

        var (origin, service) = await Fetch(new Uri(path));
        service.Dispose();
        // Both the plain file and the link end in these words, so a link is judged by what it
        // points to.
        var regularFile = kind.EndsWith("regular file", StringComparison.Ordinal);
        Assert.Equal(regularFile ? ConfigOrigin.Remote : ConfigOrigin.Default, origin);
        if (!regularFile)
        {
            var failure = Assert.Single(_lines.Lines, l => l.Message.Contains("could not be fetched", StringComparison.Ordinal)).Message;
            // The kind is worded as the message has it, for example "is a FIFO, not a regular
            // file", so the row's name doubles as the expected text.
            Assert.Contains($"is {kind}, not a regular file", failure);
        }
    }

    [Fact]
    public async Task Nothing_reaches_the_frame_loop_after_the_service_is_closed()
    {
        using var server = new LoopbackServer(async c =>
        {
            // Holds the answer back so that the service is disposed while its request is still
            // open.
            await Task.Delay(300);
            await RemoteFetch.Reply(c, 200, Good);
        });
        var told = 0;
        var service = new RemoteSettingsService(server.Settings, _folder, _frameLoop.Enqueue, _log, TimeProvider.System);
        service.SetFetchCompletedHandler(_ => told++);
        service.FetchConfigs(default, default);
        service.Dispose();

        // Longer than the server's 300 ms, so a late answer has time to arrive before the queue is
        // checked.
        await Task.Delay(1000);
        // Whatever was queued is run, so a callback that slipped past Dispose would raise told.
        while (_frameLoop.TryDequeue(out var work))
        {
            work();
        }

        Assert.Equal(0, told);
        Assert.Equal("", service.GetString("Version"));
    }

    [Fact]
    public void Ten_thousand_random_and_mutated_documents_never_throw_and_never_apply_a_wrong_type()
    {
        // The seed is fixed, so a body that fails comes up again on the next run.
        var random = new Random(12345);
        var pieces = new[] { "{", "}", "[", "]", ":", ",", "\"", "null", "true", "false", "-1", "4", "2147483648", "1e3", "0.5", "\"x\"", "\\u0000", " " };
        // The extra name is no known key, so unknown entries get mixed in with real ones.
        var names = RemoteKeys.All.Select(k => k.Name).Append("junk").ToArray();
        for (var i = 0; i < 10_000; i++)
        {
            string body;
            if (i % 2 == 0)
            {
                // A well-formed object with random values of random types.
                var parts = Enumerable.Range(0, random.Next(0, 14)).Select(_ => $"\"{names[random.Next(names.Length)]}\":{pieces[random.Next(6, pieces.Length)]}");
                body = "{" + string.Join(",", parts) + "}";
            }
            else
            {
                var chars = Good.ToCharArray().ToList();
                for (var m = random.Next(1, 6); m > 0; m--)
                {
                    // The upper bound lets an insertion go at the very end; a removal there takes
                    // the last character.
                    var at = random.Next(chars.Count + 1);
                    if (random.Next(2) == 0 && chars.Count > 0)
                    {
                        chars.RemoveAt(Math.Min(at, chars.Count - 1));
                    }
                    else
                    {
                        chars.InsertRange(at, pieces[random.Next(pieces.Length)]);
                    }
                }

                body = new string(chars.ToArray());
            }

            var doc = RemoteDocument.TryParse(body, out _);
            // A refusal is a fine outcome for a broken body. The test asks only that parsing does
            // not throw and that whatever is taken has the right type.
            if (doc is null)
            {
                continue;
            }

            foreach (var key in RemoteKeys.All)
            {
                // Each key is read through all three getters, and the defaults serve as markers:
                // getting one back from a getter of another kind shows that the value was not
                // converted, so an Int key holding 4 must still read "default" as a string.
                var s = doc.GetString(key.Name, "default");
                var n = doc.GetInt(key.Name, int.MinValue);
                var b = doc.GetBool(key.Name, false);
                if (key.Kind != RemoteValueKind.String)
                {
                    Assert.Equal("default", s);
                }

                if (key.Kind != RemoteValueKind.Int)
                {
                    Assert.Equal(int.MinValue, n);
                }
                else if (n != int.MinValue)
                {
                    // Reached only when a number was taken, and then it must lie within the key's
                    // own limits; 2147483648 does not fit an int and so must never get here.
                    Assert.InRange(n, key.Min, key.Max);
                }

                if (key.Kind != RemoteValueKind.Bool)
                {
                    Assert.False(b);
                }
            }
        }
    }

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one throws.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static string MakeFifo(string path)
    {
        // C# has no octal literal, so the mode is parsed in base 8: 600 becomes 384, read and
        // write for the owner only. mkfifo returns 0 on success, and anything else fails the test
        // here and not later as a puzzling fetch result.
        Assert.Equal(0, Mkfifo(path, Convert.ToUInt32("600", 8)));
        return path;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, uint mode);

    private static Task Redirect(HttpListenerContext c, string to)
    {
        c.Response.StatusCode = 302;
        c.Response.RedirectLocation = to;
        c.Response.Close();
        return Task.CompletedTask;
    }

    private async Task<ConfigOrigin> FetchOnce(Uri source)
    {
        var (origin, service) = await Fetch(source);
        service.Dispose();
        return origin;
    }

    /// <summary>
    /// The caller gets the service still open to read its values, and must dispose it; FetchOnce is
    /// for when only the origin or the cache left behind matters.
    /// </summary>
    private Task<(ConfigOrigin Origin, RemoteSettingsService Service)> Fetch(Uri source, TimeSpan? patience = null) =>
        RemoteFetch.Run(source, _folder, _frameLoop, _log, patience ?? TimeSpan.FromSeconds(10));
}
