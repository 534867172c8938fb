/*
 * Checks the log's delivery of lines to its sinks through CaptureLogSink, which records what it
 * receives. One test has eight tasks write at once while the test's own thread keeps adding and
 * removing other sinks; the second pins down, on one thread, that removal cuts a sink off.
 */
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Tests.Logging;

public sealed class LogTests
{
    [Fact]
    public async Task Lines_written_from_many_threads_all_arrive_while_sinks_come_and_go()
    {
        var log = new Log();
        var kept = new CaptureLogSink();
        log.AddSink(kept);
        const int Threads = 8;
        const int PerThread = 5_000;
        using var go = new ManualResetEventSlim();
        var writers = Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
        {
            go.Wait();
            for (var i = 0; i < PerThread; i++)
            {
                log.Write(i % 3 == 0 ? LogLevel.Warning : LogLevel.Information, $"{t}:{i}");
            }
        })).ToArray();

        // Opened only once the tasks are all queued, so the writes overlap the sink changes below
        // instead of finishing before them.
        go.Set();
        for (var i = 0; i < 200; i++)
        {
            var passing = new CaptureLogSink();
            log.AddSink(passing);
            log.RemoveSink(passing);
        }

        await Task.WhenAll(writers);

        var lines = kept.Lines;
        Assert.Equal(Threads * PerThread, lines.Count);
        // A count alone would pass if one line were lost and another delivered twice; each message
        // is unique, so the distinct count rules that out.
        Assert.Equal(Threads * PerThread, lines.Select(l => l.Message).Distinct().Count());

        // Each thread's own lines keep their order.
        for (var t = 0; t < Threads; t++)
        {
            var prefix = t + ":";
            var mine = lines.Where(l => l.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(l => int.Parse(l.Message[prefix.Length..])).ToArray();
            Assert.Equal(Enumerable.Range(0, PerThread), mine);
        }
    }

    [Fact]
    public void A_removed_sink_hears_nothing_more()
    {
        var log = new Log();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        log.Info("one");
        log.RemoveSink(sink);
        log.Info("two");

        Assert.Equal(new[] { "one" }, sink.Lines.Select(l => l.Message));
    }
}
