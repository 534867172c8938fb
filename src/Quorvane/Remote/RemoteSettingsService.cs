using System.Buffers;
using System.Net.Security;
using System.Text;
using System.Text.Json;
using System.Threading.Tasks;
using Quorvane.Engine.Logging;
using Quorvane.Platform;

namespace Quorvane.Remote;

/// <summary>
/// The remote settings of our own: one document fetched from an http(s) URL or a file. An http answer is cached
/// with its ETag and its URL in the data folder and asked for again with If-None-Match; a failed fetch, whatever
/// failed, falls back to the cache of the same URL.
/// Nothing here blocks the frame loop: the fetch runs on the thread pool and its answer is handed to the frame
/// loop through <c>post</c>, which is also where the current settings change. Disposing drops an answer still on
/// its way.
/// </summary>
public sealed class RemoteSettingsService : IRemoteSettings, IDisposable
{
    public const string CacheFileName = "remote-settings.cache.json";

    /// <summary>The whole fetch, redirects and body included.</summary>
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(5);

    public const int MaxRedirects = 3;

    /// <summary>Request headers that carry the two attribute records, each as a small JSON object.</summary>
    public const string UserAttributesHeader = "Quorvane-User-Attributes";

    public const string AppAttributesHeader = "Quorvane-App-Attributes";

    private readonly Uri? _source;
    private readonly string? _cachePath;
    private readonly Action<Action> _post;
    private readonly Log _log;
    private readonly TimeProvider _clock;
    // Only a web source needs a client: the game's default (a file) and "none" load no HTTP code at all.
    private readonly RemoteWebClient? _web;
    private readonly CancellationTokenSource _closing = new();
    private volatile RemoteDocument _current = RemoteDocument.Empty;
    private Action<RemoteSettingsResponse>? _handler;

    /// <param name="source">An http, https or file URL; null fetches nothing.</param>
    /// <param name="cacheFolder">Where the last good http answer is kept; null keeps none.</param>
    /// <param name="post">Runs an action on the frame loop (the world's <c>Post</c>).</param>
    /// <param name="clock">The clock the fetch's timeout counts on.</param>
    public RemoteSettingsService(Uri? source, string? cacheFolder, Action<Action> post, Log log, TimeProvider clock)
        : this(source, cacheFolder, post, log, clock, trust: null)
    {
    }

    /// <param name="trust">Checks an https server's certificate in place of the system's trust (a test's loopback server).</param>
    internal RemoteSettingsService(Uri? source, string? cacheFolder, Action<Action> post, Log log, TimeProvider clock, RemoteCertificateValidationCallback? trust)
    {
        if (source is not null && source.Scheme is not ("http" or "https" or "file"))
        {
            throw new ArgumentException($"Remote settings come over http, https or from a file, not {source.Scheme}", nameof(source));
        }

        _source = source;
        _cachePath = cacheFolder is null ? null : Path.Combine(cacheFolder, CacheFileName);
        _post = post;
        _log = log;
        _clock = clock;
        if (source is { IsFile: false })
        {
            _web = new RemoteWebClient(WriteCache, trust);
        }
    }

    public void SetFetchCompletedHandler(Action<RemoteSettingsResponse> handler) => _handler = handler;

    public void FetchConfigs(UserAttributes user, AppAttributes app)
    {
        if (_source is null)
        {
            return;
        }

        var token = _closing.Token;
        _ = Task.Run(async () =>
        {
            var (origin, document, notes) = await FetchAsync(_source, user, app, token).ConfigureAwait(false);
            if (token.IsCancellationRequested)
            {
                return;
            }

            _post(() =>
            {
                if (_closing.IsCancellationRequested)
                {
                    return;
                }

                foreach (var note in notes)
                {
                    _log.Warning(note);
                }

                _current = document;
                _handler?.Invoke(new RemoteSettingsResponse(origin));
            });
        }, CancellationToken.None);
    }

    public string GetString(string key, string defaultValue = "") => _current.GetString(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => _current.GetInt(key, defaultValue);

    public bool GetBool(string key, bool defaultValue = false) => _current.GetBool(key, defaultValue);

    public void Dispose()
    {
        _closing.Cancel();
        _web?.Dispose();
    }

    /// <summary>The JSON of the attribute records, as the request headers carry them.</summary>
    public static (string User, string App) AttributeHeaders(UserAttributes user, AppAttributes app) =>
        (JsonObject(w => w.WriteBoolean("expansionFlag", user.expansionFlag)),
         JsonObject(w =>
         {
             w.WriteNumber("level", app.level);
             w.WriteNumber("score", app.score);
             w.WriteString("appVersion", app.appVersion);
         }));

    /// <summary>One flat JSON object, written field by field (the serializer's reflection has no place in a native build).</summary>
    private static string JsonObject(Action<Utf8JsonWriter> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            fields(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private async Task<(ConfigOrigin Origin, RemoteDocument Document, List<string> Notes)> FetchAsync(Uri source, UserAttributes user, AppAttributes app, CancellationToken closing)
    {
        var notes = new List<string>();
        (string? ETag, RemoteDocument Document)? cache = null;
        string? failure;
        try
        {
            cache = ReadCache(source, notes);
            using var deadline = new CancellationTokenSource(FetchTimeout, _clock);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(closing, deadline.Token);
            var fetch = source.IsFile
                ? Task.Run(() => FetchFile(source), timeout.Token)
                : _web!.FetchAsync(source, user, app, cache, timeout.Token);

            // Waited for apart from the work itself, so even a read the system holds up gives its answer in time.
            var (fresh, why) = await fetch.WaitAsync(timeout.Token).ConfigureAwait(false);
            if (fresh is not null)
            {
                notes.AddRange(fresh.Warnings);
                return (ConfigOrigin.Remote, fresh, notes);
            }

            failure = why;
        }
        catch (OperationCanceledException)
        {
            failure = $"no answer within {FetchTimeout.TotalSeconds:0} s";
        }
        catch (Exception e)
        {
            // Whatever went wrong, the game hears of it as a failed fetch: an answer always arrives.
            failure = Common.LogText.Of(e.InnerException is { } inner ? $"{e.Message} {inner.Message}" : e.Message);
        }

        notes.Add($"Remote settings from {source} could not be fetched ({failure}); {(cache is null ? "using the defaults" : "using the cached settings")}");
        return cache is null ? (ConfigOrigin.Default, RemoteDocument.Empty, notes) : (ConfigOrigin.Cached, cache.Value.Document, notes);
    }

    private static (RemoteDocument? Document, string? Problem) FetchFile(Uri source)
    {
        using var stream = RegularFile.OpenRead(source.LocalPath);
        var body = ReadLimitedAsync(stream, CancellationToken.None).GetAwaiter().GetResult();
        if (body is null)
        {
            return (null, $"the file is over {RemoteDocument.MaxBytes} bytes");
        }

        var document = RemoteDocument.TryParse(body, out var problem);
        return (document, problem);
    }

    /// <summary>The whole body, or null once it passes the size limit (the rest is never read).</summary>
    internal static async Task<byte[]?> ReadLimitedAsync(Stream stream, CancellationToken token)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > RemoteDocument.MaxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>The cached answer of <paramref name="source"/>; a copy kept for another address is not this one's.</summary>
    private (string? ETag, RemoteDocument Document)? ReadCache(Uri source, List<string> notes)
    {
        if (_cachePath is null || !File.Exists(_cachePath))
        {
            return null;
        }

        return ReadCacheFile(_cachePath, source, notes);
    }

    private static (string? ETag, RemoteDocument Document)? ReadCacheFile(string path, Uri source, List<string> notes)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = json.RootElement;
            var url = root.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
            if (!string.Equals(url, source.AbsoluteUri, StringComparison.Ordinal))
            {
                // Its ETag would tell another server what this one sent, and its settings are not this address's.
                return null;
            }

            var etag = root.TryGetProperty("etag", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            var body = root.GetProperty("body").GetString() ?? "";
            var document = RemoteDocument.TryParse(body, out var problem);
            if (document is null)
            {
                notes.Add($"Remote settings cache {path} is unusable ({problem}); ignoring it");
                return null;
            }

            return (etag, document);
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            notes.Add($"Remote settings cache {path} is unusable ({Common.LogText.Of(e.Message)}); ignoring it");
            return null;
        }
    }

    /// <summary>Replaces the cache in one rename, so a kill mid-write leaves the old one or the new one.</summary>
    private void WriteCache(string? etag, byte[] body)
    {
        if (_cachePath is null || _source is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_cachePath)!);
            var temp = _cachePath + ".tmp";
            var json = JsonObject(w =>
            {
                w.WriteString("url", _source.AbsoluteUri);
                w.WriteString("etag", etag);
                w.WriteString("body", Encoding.UTF8.GetString(body));
            });
            File.WriteAllText(temp, json);
            File.Move(temp, _cachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _post(() => _log.Warning($"Remote settings cache {_cachePath} could not be written ({e.Message})"));
        }
    }
}
