using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Threading.Tasks;
using Quorvane.Platform;

namespace Quorvane.Remote;

/// <summary>
/// The HTTP side of the remote settings: one client, a GET with the attribute headers and If-None-Match, redirects
/// followed by hand (<see cref="RemoteRedirect"/>), so the headers only ever go to an http or https address. Kept
/// apart so a file source never loads the HTTP stack.
/// </summary>
internal sealed class RemoteWebClient : IDisposable
{
    private readonly HttpClient _http;
    private readonly Action<string?, byte[]> _writeCache;

    /// <param name="writeCache">Keeps a good answer's ETag and body.</param>
    /// <param name="trust">Checks the server's certificate in place of the system's trust (a test's own loopback server).</param>
    public RemoteWebClient(Action<string?, byte[]> writeCache, RemoteCertificateValidationCallback? trust = null)
    {
        _writeCache = writeCache;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = RemoteSettingsService.FetchTimeout,
        };
        if (trust is not null)
        {
            handler.SslOptions.RemoteCertificateValidationCallback = trust;
        }

        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// The document at <paramref name="source"/>, or why there is none; the cached one when the server says it is
    /// unchanged. Failures of the connection are thrown, for the caller to report like any other.
    /// </summary>
    public async Task<(RemoteDocument? Document, string? Problem)> FetchAsync(Uri source, UserAttributes user, AppAttributes app, (string? ETag, RemoteDocument Document)? cache, CancellationToken token)
    {
        var (userJson, appJson) = RemoteSettingsService.AttributeHeaders(user, app);
        var at = source;
        for (var followed = 0; ; followed++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, at);
            request.Headers.TryAddWithoutValidation(RemoteSettingsService.UserAttributesHeader, userJson);
            request.Headers.TryAddWithoutValidation(RemoteSettingsService.AppAttributesHeader, appJson);
            if (cache is { ETag: { } etag } && EntityTagHeaderValue.TryParse(etag, out var tag))
            {
                request.Headers.IfNoneMatch.Add(tag);
            }

            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (RemoteRedirect.IsRedirect((int)response.StatusCode))
            {
                var location = response.Headers.NonValidated.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
                at = RemoteRedirect.Next(at, location, followed, out var problem)!;
                if (problem is not null)
                {
                    return (null, problem);
                }

                continue;
            }

            return await ReadAsync(response, cache, token).ConfigureAwait(false);
        }
    }

    public void Dispose() => _http.Dispose();

    private async Task<(RemoteDocument? Document, string? Problem)> ReadAsync(HttpResponseMessage response, (string? ETag, RemoteDocument Document)? cache, CancellationToken token)
    {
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

        _writeCache(response.Headers.ETag?.ToString(), body);
        return (document, null);
    }
}
