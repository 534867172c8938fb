/*
 * Serves HTTP to tests on a free loopback port. The constructor starts the listener and sets Serve
 * going on the pool; Serve notes each request in Requests, then runs the test's handler in a task
 * of its own, so a slow answer does not hold up the next request. Both treat a cancelled _stop as
 * the sign that an exception is only shutdown.
 */
using System.Net;
using System.Net.Sockets;

namespace Quorvane.Tests.Remote;

/// <summary>An HTTP server on 127.0.0.1 only, answering each request with a test's handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handle;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Func<HttpListenerContext, Task> handle)
    {
        _handle = handle;
        var port = FreePort();
        BaseUri = new Uri($"http://127.0.0.1:{port}/");
        _listener.Prefixes.Add(BaseUri.ToString());
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public Uri BaseUri { get; }

    public Uri Settings => new(BaseUri, "settings.json");

    public List<(string Path, string? IfNoneMatch, string? User, string? App)> Requests { get; } = new();

    public void Dispose()
    {
        // Cancelled before the listener closes, because closing makes the waiting GetContextAsync
        // throw and the catch filters look at this token.
        _stop.Cancel();
        _listener.Close();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. HttpListener needs a definite number in its
        // prefix, so the choice is read here before the probe stops.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }

            lock (Requests)
            {
                // Noted before the handler runs, so a client that has its answer is already
                // listed. A header that was not sent is recorded as null.
                var h = context.Request.Headers;
                Requests.Add((context.Request.Url!.AbsolutePath, h["If-None-Match"], h[Quorvane.Remote.RemoteSettingsService.UserAttributesHeader], h[Quorvane.Remote.RemoteSettingsService.AppAttributesHeader]));
            }

            _ = Task.Run(async () =>
            {
                try
                {
                    await _handle(context);
                }
                catch (Exception) when (_stop.IsCancellationRequested)
                {
                }
                catch (HttpListenerException)
                {
                }
            });
        }
    }
}
