/*
 * Times the bare tower loop in child processes, one for each mode, size and round. Measure starts
 * the children through RunChild, which launches this same executable with "aa-child"; Child opens
 * the window, times the frames and prints their median on standard output, where RunChild reads it
 * back. Measure gathers the values by mode and width, and Run prints them as a table while Figures
 * turns them into report entries. One failed child drops the whole measurement, so ratios are not
 * built on partial data.
 */
using Quorvane.Bench.Report;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Raylib.Window;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Storage;
using static Raylib_cs.Raylib;

namespace Quorvane.Bench.Rendering;

/// <summary>
/// What anti-aliased edges cost: the bare Raylib-cs loop drawing the bench tower without anti-aliasing, with 4× MSAA
/// and with an FXAA pass, at 540×960 and 1080×1920, each in a fresh window of its own (MSAA is chosen when the window
/// opens). Run under Xvfb: <c>dotnet run -c Release --project bench/Quorvane.Bench -- aa [--frames N]</c>.
/// </summary>
public static class AntiAliasBenchmark
{
    /// <summary>
    /// These words are also the child's first argument and half of the result key. Child tests for
    /// "msaa" and "fxaa" by name, and "none" must stay because the ratios divide by it.
    /// </summary>
    private static readonly string[] Modes = { "none", "msaa", "fxaa" };
    /// <summary>
    /// Results are keyed by width alone, so the widths must differ: adding (540, 1200) would mix
    /// its times with those of 540x960.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = { (540, 960), (1080, 1920) };

    /// <summary>The figures of the performance report: each option's frame against the frame without, at both sizes.</summary>
    public static IReadOnlyList<Figure> Figures()
    {
        var results = Measure(frames: 300, rounds: 3);
        var figures = new List<Figure>();
        if (results is null)
        {
            return figures;
        }

        foreach (var (w, h) in Sizes)
        {
            var size = FormattableString.Invariant($"{w}x{h}");
            // The median of the rounds, each of which is already a child's median over its frames.
            var none = Stats.Median(results[("none", w)]);
            // The plain frame time depends on the machine, so it gets an infinite limit; only the
            // ratios are held to 1.25. With 4.0 ms off and 4.6 ms under MSAA, the ratio is 1.15.
            figures.Add(new($"anti-aliasing off, frame, {size}", none, "ms", double.PositiveInfinity));
            figures.Add(new($"4x MSAA, frame / off, {size}", Stats.Median(results[("msaa", w)]) / none, "x", 1.25));
            figures.Add(new($"FXAA pass, frame / off, {size}", Stats.Median(results[("fxaa", w)]) / none, "x", 1.25));
        }

        return figures;
    }

    /// <summary>
    /// Returns 1 when a child failed, after RunChild has written the reason to standard error, and
    /// 0 once the table is printed.
    /// </summary>
    public static int Run(string[] args)
    {
        var frames = Option(args, "--frames", 300);
        var rounds = Option(args, "--rounds", 3);
        var results = Measure(frames, rounds);
        if (results is null)
        {
            return 1;
        }

        Console.WriteLine($"Anti-aliasing, bare Raylib-cs loop (merged rings in view), median of {rounds} runs of {frames} frames each:");
        Console.WriteLine($"  {"size",-10} {"mode",-6} {"frame ms",9} {"× none",8}  (budget 1.25)");
        foreach (var (w, h) in Sizes)
        {
            var none = Stats.Median(results[("none", w)]);
            foreach (var mode in Modes)
            {
                var ms = Stats.Median(results[(mode, w)]);
                Console.WriteLine($"  {w + "x" + h,-10} {mode,-6} {ms,9:F2} {ms / none,8:F2}");
            }
        }

        return 0;
    }

    /// <summary>
    /// With 3 rounds, 2 sizes and 3 modes this starts 18 processes one after another. Returns null
    /// at the first failure and discards what was gathered.
    /// </summary>
    private static Dictionary<(string, int), List<double>>? Measure(int frames, int rounds)
    {
        var results = new Dictionary<(string, int), List<double>>();
        for (var round = 0; round < rounds; round++)
        {
            // Interleaved rounds, so a noisy spell on the shared machine spreads over every mode.
            foreach (var (w, h) in Sizes)
            {
                foreach (var mode in Modes)
                {
                    var ms = RunChild(mode, w, h, frames);
                    if (ms is null)
                    {
                        return null;
                    }

                    // The first round creates the list for a mode and width; later rounds append
                    // to it, so each list ends with one value a round.
                    if (!results.TryGetValue((mode, w), out var list))
                    {
                        results[(mode, w)] = list = new List<double>();
                    }

                    list.Add(ms.Value);
                }
            }
        }

        return results;
    }

    /// <summary>One measurement in this process's own window.</summary>
    public static int Child(string[] args)
    {
        // The arguments are positional and must keep the order in which RunChild adds them: mode,
        // width, height, frames.
        var mode = args[0];
        var w = int.Parse(args[1], CultureInfo.InvariantCulture);
        var h = int.Parse(args[2], CultureInfo.InvariantCulture);
        var frames = int.Parse(args[3], CultureInfo.InvariantCulture);
        var log = new Log();
        log.AddSink(new StderrLogSink(LogLevel.Warning));
        // No vsync and no frame cap, so a frame takes as long as its work and isn't rounded up to
        // the display's refresh. The window is multisampled only for "msaa"; "fxaa" opens a plain
        // one and gets its pass below.
        var options = new DesktopOptions { Title = "Quorvane AA bench", Width = w, Height = h, VSync = false, TargetFps = 0, AntiAlias = mode == "msaa" ? Quorvane.Engine.Raylib.Rendering.AntiAliasMode.Msaa : Quorvane.Engine.Raylib.Rendering.AntiAliasMode.Off, ScaleWithScreen = false };
        using var host = new DesktopHost(options, log);
        var tower = new BenchTower();
        // Using declarations dispose in reverse order, so the loop and the post pass release their
        // GPU resources while the host's window still exists.
        using var bare = new BareRaylibLoop(tower);
        // This world is never ticked or drawn. It is built only to get the camera's frustum for
        // the culling below.
        var world = new World(new MemoryKeyValueStore(), new Log(), 1);
        tower.Build(world, batched: false);
        var view = Camera.GetMain(world)!.Frustum;
        for (var r = 0; r < BenchTower.Rings; r++)
        {
            // Tests a ring by its centre and the distance to the segment's far bounds corner.
            // Rings turn about their own centre, so the answer holds at every angle and one test
            // before the loop is enough.
            bare.InView[r] = view.Intersects(new Vector3(0, -r * BenchTower.Spacing, 0), tower.Segment.Bounds.Max.Length());
        }

        using var post = mode == "fxaa" ? new PostPass(GetRenderWidth(), GetRenderHeight()) : null;
        var times = new double[frames];
        // The first 60 frames warm up and are not recorded. With 300 frames the loop runs 360
        // times, and frames 60 to 359 fill slots 0 to 299.
        for (var i = 0; i < frames + 60; i++)
        {
            var start = Stopwatch.GetTimestamp();
            bare.Frame(i * 0.5f, merged: true, culled: true, post);
            if (i >= 60)
            {
                times[i - 60] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        // RunChild looks for this exact prefix and parses what follows with the invariant culture,
        // so change both ends together.
        Console.WriteLine(FormattableString.Invariant($"frame-ms {Stats.Median(times.ToList()):F4}"));
        return 0;
    }

    private static double? RunChild(string mode, int w, int h, int frames)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var entry = typeof(AntiAliasBenchmark).Assembly.Location;
        // Started through "dotnet", the process path is the runtime's host, which needs the
        // assembly as its first argument. The program's own executable needs no such argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(entry);
        }

        foreach (var a in new[] { "aa-child", mode, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(a);
        }

        using var child = Process.Start(info)!;
        var output = child.StandardOutput.ReadToEnd();
        var errors = child.StandardError.ReadToEnd();
        child.WaitForExit();
        // Picks the result out by its prefix, because Raylib's log lines can share standard
        // output.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("frame-ms ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"{mode} {w}x{h} failed ({child.ExitCode}): {errors}");
            return null;
        }

        return double.Parse(line["frame-ms ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns the integer after the option's name, or the fallback when the name is absent or is
    /// the last argument. Text that isn't a number throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

}
