/*
 * Measures what the bot's play allocates, attempt by attempt, on one headless world. Run reads the
 * thread's allocation counter around each frame, and takes a change of UIManager.instance as the
 * end of an attempt. Sampler listens to the runtime's events from before the host exists until the
 * end, so its totals by type also cover set-up and scene loads. The first two attempts get their
 * own printed line but stay out of the average and the frame list.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using Quorvane.Autoplay;
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Bench.Scaling;

/// <summary>
/// Where the bot's attempts allocate, for hunting what the report's per-frame figure counts: every frame in play that
/// allocates and when in its attempt, then the types the runtime's allocation sampling saw over the whole run (the
/// sampling's events arrive late, on another thread, so they cannot be told apart by frame).
/// <c>dotnet run -c Release --project bench/Quorvane.Bench -- play-allocs [attempts] [frames to list]</c>
/// </summary>
public static class PlayAllocations
{
    public static int Run(string[] args)
    {
        var attempts = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 12;
        var listed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        using var sampler = new Sampler();
        using var host = new HeadlessHost(seed: 3, memoryStore: true);
        GameSetup.Start(host.World, new NoVibration());
        host.World.InputSource = new AutoPlayer(host.World);
        long playBytes = 0, playFrames = 0;
        var frames = new List<string>();
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var scene = UIManager.instance;
            var bounced = false;
            long attemptBytes = 0, attemptFrames = 0;
            // The cap of 60 * 300 = 18,000 frames ends an attempt whose scene never changes.
            for (var frame = 0; frame < 60 * 300; frame++)
            {
                // The counter covers this thread alone, so allocations made on other threads don't
                // show in the difference.
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // Leaving before the sums below keeps the frame that loads the next scene out of
                // the figures.
                if (scene != UIManager.instance)
                {
                    break;
                }

                if (bounced)
                {
                    attemptBytes += bytes;
                    attemptFrames++;
                    if (bytes > 0 && attempt >= 2 && frames.Count < listed)
                    {
                        frames.Add(FormattableString.Invariant($"  attempt {attempt,3} frame {frame,5} (+{attemptFrames,5} in play): {bytes,7} B"));
                    }
                }
                else
                {
                    // Upward speed marks the first bounce. The frame that detects it isn't
                    // counted, so the next one is listed as +1 in play.
                    bounced = host.World.FindWithTag(Tags.Player)?.GetComponent<Ball>() is { } ball && ball.rb.Velocity.Y > 0;
                }
            }

            if (attempt >= 2)
            {
                playBytes += attemptBytes;
                playFrames += attemptFrames;
            }

            Console.WriteLine(FormattableString.Invariant($"attempt {attempt,3}: {attemptBytes,8} B over {attemptFrames,6} frames in play"));
        }

        // Math.Max avoids dividing zero by zero: with two attempts or fewer nothing is summed and
        // this prints 0.
        Console.WriteLine(FormattableString.Invariant($"in play after the first two: {playBytes / (double)Math.Max(1, playFrames):0.###} B a frame"));
        foreach (var line in frames)
        {
            Console.WriteLine(line);
        }

        Thread.Sleep(1500);
        sampler.Print();
        return 0;
    }

    /// <summary>The runtime's randomised allocation sampling (about one object per 100 KB), counted by type.</summary>
    private sealed class Sampler : EventListener
    {
        /// <summary>
        /// Written by the thread that delivers events while Run plays on, hence a concurrent
        /// dictionary.
        /// </summary>
        private readonly ConcurrentDictionary<string, long> _bytes = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // The allocation sampling keyword.
                EnableEvents(source, EventLevel.Informational, (EventKeywords)0x80000000000);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "AllocationSampled" || e.Payload is null)
            {
                return;
            }

            var name = e.PayloadNames!.IndexOf("TypeName") is var i and >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            // Adds the sampled object's own size, not scaled up to what the sample represents, so
            // totals rank types rather than measure their full allocation.
            var size = e.PayloadNames.IndexOf("ObjectSize") is var j and >= 0 ? Convert.ToInt64(e.Payload[j], CultureInfo.InvariantCulture) : 0;
            _bytes.AddOrUpdate(name, size, (_, v) => v + size);
        }

        public void Print()
        {
            foreach (var (name, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(20))
            {
                Console.WriteLine(FormattableString.Invariant($"  sampled {name}: {bytes} B"));
            }
        }
    }
}
