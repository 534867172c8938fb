/*
 * Times the same spinning tower drawn in several ways in one window and prints mean, median and
 * p95 times with the ratios between them. Run measures the engine first, with and without ring
 * batches, then the bare loop in its three modes, the last of which needs the visibility flags
 * filled in beforehand. Both sides go through the one Measure loop and turn the tower by the same
 * angle at the same frame index, which keeps their numbers comparable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Window;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Storage;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// A whole rendered frame of a 50-ring tower at 540 × 960 through our engine and renderer, against a bare Raylib-cs
/// loop drawing the same meshes with the same shader. Run under Xvfb: the budget is ours within 1.25× of the bare loop.
/// <c>dotnet run -c Release --project bench/Quorvane.Bench -- render [--frames N]</c>
/// </summary>
public static class RenderBenchmark
{
    private const int Warmup = 60;

    public static int Run(string[] args)
    {
        var frames = 300;
        // Stops one short of the end so a value always follows the option: a trailing --frames is
        // ignored and 300 stays. The last of several wins, and text that is not an integer throws.
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        var log = new Log();
        log.AddSink(new StderrLogSink(LogLevel.Warning));
        // Vsync and the frame limiter are off so the timings hold work, not waiting.
        var options = new DesktopOptions { Title = "Quorvane render bench", VSync = false, TargetFps = 0, ScaleWithScreen = false };
        using var host = new DesktopHost(options, log);
        var tower = new BenchTower();

        var batched = MeasureOurs(host, tower, log, batched: true, frames, out var batchedDraws, out var allocated);
        var unbatched = MeasureOurs(host, tower, log, batched: false, frames, out var unbatchedDraws, out _);
        // Declared after the host, so it is disposed first, while the window is still open.
        using var bare = new BareRaylibLoop(tower);
        var view = ViewOf(tower);
        for (var r = 0; r < BenchTower.Rings; r++)
        {
            // Each ring is tested as a sphere centred on the tower's axis, its radius the distance
            // to the segment bounds' far corner. Turning the tower leaves these spheres in place,
            // so one test serves all frames.
            bare.InView[r] = view.Intersects(new Vector3(0, -r * BenchTower.Spacing, 0), tower.Segment.Bounds.Max.Length());
        }

        var barePerSegment = Measure(frames, i => bare.Frame(i * 0.5f, merged: false));
        var bareMerged = Measure(frames, i => bare.Frame(i * 0.5f, merged: true));
        var bareCulled = Measure(frames, i => bare.Frame(i * 0.5f, merged: true, culled: true));

        Console.WriteLine($"Rendered frame, {BenchTower.Rings} rings x {BenchTower.Segments} segments, 540x960, {frames} frames after {Warmup} warm-up:");
        Print($"ours, ring batches ({batchedDraws} draws)", batched);
        Print($"ours, no batches ({unbatchedDraws} draws)", unbatched);
        Print($"bare Raylib-cs, every segment ({BenchTower.Rings * BenchTower.Segments + 2} draws)", barePerSegment);
        Print("bare Raylib-cs, rings merged (~102 draws)", bareMerged);
        Print($"bare Raylib-cs, merged, only the {bare.InView.Count(v => v)} rings in view", bareCulled);
        Console.WriteLine($"ratio ours (batches) / bare every segment: {batched.Mean / barePerSegment.Mean:F2}");
        Console.WriteLine($"ratio ours (batches) / bare rings merged:  {batched.Mean / bareMerged.Mean:F2}");
        // The budget is only printed: 2.5 ms against 2.0 gives 1.25, and the exit code is 0
        // whatever the ratio.
        Console.WriteLine($"ratio ours (batches) / bare merged in view:  {batched.Mean / bareCulled.Mean:F2}  (budget 1.25)");
        Console.WriteLine($"ratio ours (no batches) / bare every segment: {unbatched.Mean / barePerSegment.Mean:F2}");
        Console.WriteLine($"managed allocation in our steady frames: {allocated:F1} bytes per frame");
        return 0;
    }

    // The frustum of the scene's camera, to pick the rings a culling loop would draw.
    private static Frustum ViewOf(BenchTower tower)
    {
        var world = new World(new MemoryKeyValueStore(), new Log(), 1);
        tower.Build(world, batched: false);
        return Camera.GetMain(world)!.Frustum;
    }

    private static Stats MeasureOurs(DesktopHost host, BenchTower tower, Log log, bool batched, int frames, out int draws, out double bytesPerFrame)
    {
        var world = new World(new MemoryKeyValueStore(), log, 1);
        var root = tower.Build(world, batched);
        world.Renderer = host.Renderer;
        var allocatedBefore = 0L;
        var stats = Measure(frames, i =>
        {
            if (i == Warmup)
            {
                // Read before the first timed frame's work, so warm-up allocations stay out of the
                // average.
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            }

            root.LocalRotation = MathUtil.Yaw(i * 0.5f);
            world.Tick(1f / 60f);
        });
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
        draws = host.Renderer.MeshDraws;
        // The host's renderer outlives this world and is attached to a new one by the next call.
        world.Renderer = null;
        return stats;
    }

    /// <summary>
    /// The callback's index counts warm-up too: with 300 frames it runs from 0 to 359, and 60
    /// onwards is kept. At least one frame is needed, as averaging an empty array throws.
    /// </summary>
    private static Stats Measure(int frames, Action<int> frame)
    {
        var times = new double[frames];
        for (var i = 0; i < Warmup + frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame(i);
            if (i >= Warmup)
            {
                times[i - Warmup] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        Array.Sort(times);
        // Sorted order makes these positions percentiles: of 300 times, index 150 is the median
        // and 285 the p95.
        return new Stats(times.Average(), times[frames / 2], times[(int)(frames * 0.95)]);
    }

    private static void Print(string name, Stats s) =>
        Console.WriteLine($"  {name,-48} mean {s.Mean,6:F2} ms  p50 {s.Median,6:F2}  p95 {s.P95,6:F2}");

    private readonly record struct Stats(double Mean, double Median, double P95);
}
