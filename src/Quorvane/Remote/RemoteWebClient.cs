/*
 * Performs one conditional GET per FetchAsync call and turns the outcome into a document or a
 * problem text. FetchAsync leaves the exchange to SendAsync and converts only
 * HttpRequestException; cancellation and read errors go up to RemoteSettingsService, which picks
 * the fallback. A body that parses goes to the cache callback before its document is returned, so
 * its ETag can accompany a later request.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Threading.Tasks;
using Quorvane.Platform;

namespace Quorvane.Remote;

/// <summary>
/// The HTTP side of the remote settings: one client, a GET with the attribute headers and If-None-Match. Kept apart
/// so a file source never loads the HTTP stack.
/// </summary>
internal sealed class RemoteWebClient : IDisposable
{
    private readonly HttpClient _http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = RemoteSettingsService.MaxRedirects,
        ConnectTimeout = RemoteSettingsService.FetchTimeout,
    })
    {
        // The caller's token already carries the deadline, and it also covers reading the body,
        // which this timeout would not when only the headers are awaited.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly Action<string?, byte[]> _writeCache;

    /// <param name="writeCache">Keeps a good answer's ETag and body.</param>
    public RemoteWebClient(Action<string?, byte[]> writeCache) => _writeCache = writeCache;

    /// <summary>The document at <paramref name="source"/>, or why there is none; the cached one when the server says it is unchanged.</summary>
    public async Task<(RemoteDocument? Document, string? Problem)> FetchAsync(Uri source, UserAttributes user, AppAttributes app, (string? ETag, RemoteDocument Document)? cache, CancellationToken token)
    {
        try
        {
            return await SendAsync(source, user, app, cache, token).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return (null, e.Message);
        }
    }

    public void Dispose() => _http.Dispose();

    private async Task<(RemoteDocument? Document, string? Problem)> SendAsync(Uri source, UserAttributes user, AppAttributes app, (string? ETag, RemoteDocument Document)? cache, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, source);
        var (userJson, appJson) = RemoteSettingsService.AttributeHeaders(user, app);
        request.Headers.TryAddWithoutValidation(RemoteSettingsService.UserAttributesHeader, userJson);
        request.Headers.TryAddWithoutValidation(RemoteSettingsService.AppAttributesHeader, appJson);
        // Without a cached ETag, or with one that does not parse, the GET goes out unconditional.
        if (cache is { ETag: { } etag } && EntityTagHeaderValue.TryParse(etag, out var tag))
        {
            request.Headers.IfNoneMatch.Add(tag);
        }

        // Returns at the headers, so ReadLimitedAsync can stop at an oversized body instead of
        // having it buffered whole first.
        using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotModified)
        {
            return cache is { } cached ? (cached.Document, null) : (null, "the server said not modified, but nothing is cached");
        }

        if (response.StatusCode != HttpStatusCode.OK)
        {
            return (null, $"HTTP {(int)response.StatusCode}");
        }

        var body = await RemoteSettingsService.ReadLimitedAsync(await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false), token).ConfigureAwait(false);
        if (body is null)
        {
            return (null, $"the body is over {RemoteDocument.MaxBytes} bytes");
        }

        var document = RemoteDocument.TryParse(body, out var problem);
        if (document is null)
        {
            return (null, problem);
        }

        // Reached only after parsing succeeds, so a bad body cannot replace a good cache. Without
        // an ETag header null is stored, and a later fetch from that cache is unconditional.
        _writeCache(response.Headers.ETag?.ToString(), body);
        return (document, null);
    }
}
