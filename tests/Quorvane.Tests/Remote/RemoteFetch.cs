/*
 * Gives the remote tests a canned HTTP reply and a fetch whose callbacks run on the test's own
 * loop. Run hands the service a queue's Enqueue as its way of posting work, then drains that queue
 * until the completion handler has run or patience ends.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Quorvane.Engine.Logging;
using Quorvane.Platform;
using Quorvane.Remote;

namespace Quorvane.Tests.Remote;

/// <summary>What the remote-settings tests share: a fetch run the way the game runs it, and a server's reply.</summary>
internal static class RemoteFetch
{
    public static async Task Reply(HttpListenerContext c, int status, string? body, string? etag = null)
    {
        c.Response.StatusCode = status;
        if (etag is not null)
        {
            c.Response.Headers["ETag"] = etag;
        }

        // A null body writes no content at all, which is what a 304 needs.
        if (body is not null)
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            c.Response.ContentType = "application/json";
            // The length has to be set before the first write, since writing sends the headers.
            c.Response.ContentLength64 = bytes.Length;
            await c.Response.OutputStream.WriteAsync(bytes);
        }

        c.Response.Close();
    }

    /// <summary>Starts a fetch and turns the frame loop until the answer arrives on it.</summary>
    public static async Task<(ConfigOrigin Origin, RemoteSettingsService Service)> Run(Uri source, string folder, ConcurrentQueue<Action> frameLoop, Log log, TimeSpan patience)
    {
        var service = new RemoteSettingsService(source, folder, frameLoop.Enqueue, log, TimeProvider.System);
        ConfigOrigin? told = null;
        service.SetFetchCompletedHandler(r => told = r.RequestOrigin);
        service.FetchConfigs(new UserAttributes(false), new AppAttributes(0, 0, null));
        var deadline = DateTime.UtcNow + patience;
        while (told is null && DateTime.UtcNow < deadline)
        {
            // The handler that sets told runs only when the queue is drained, so without this loop
            // the fetch would never appear complete.
            while (frameLoop.TryDequeue(out var work))
            {
                work();
            }

            await Task.Delay(10);
        }

        Assert.True(told.HasValue, "the fetch never completed");
        // The service is returned open, and the caller disposes it.
        return (told!.Value, service);
    }
}
