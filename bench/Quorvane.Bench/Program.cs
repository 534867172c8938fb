/*
 * Chooses what the bench executable runs from its first argument. A recognised word starts that
 * hand-written benchmark with the remaining arguments, and the benchmark's return value becomes
 * the process exit code. Anything else, including no argument, falls through to BenchmarkDotNet,
 * which receives the arguments untouched. Some words are for a process that the program starts
 * itself, not for a person at a prompt.
 */
using BenchmarkDotNet.Running;

namespace Quorvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The match is exact and case-sensitive, and the word itself is cut off: "aa --frames 100"
        // reaches its Run as "--frames 100".
        if (args.Length > 0 && args[0] == "render")
        {
            return Rendering.RenderBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "aa")
        {
            return Rendering.AntiAliasBenchmark.Run(args[1..]);
        }

        // AntiAliasBenchmark.RunChild starts this executable again with this word, so the two
        // spellings must stay equal.
        if (args.Length > 0 && args[0] == "aa-child")
        {
            return Rendering.AntiAliasBenchmark.Child(args[1..]);
        }

        if (args.Length > 0 && args[0] == "report")
        {
            return Report.PerformanceReport.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "gameframe")
        {
            return Rendering.GameFrameWindowBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "pacing")
        {
            return Rendering.FramePacingBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "renderlist")
        {
            return Rendering.RenderListBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "scale")
        {
            return Scaling.ScalingBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "soak")
        {
            return Soak.SoakBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "startup")
        {
            return Startup.StartupBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "floor")
        {
            return Rendering.FloorBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "memory")
        {
            return Startup.MemoryBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "bare-child")
        {
            return Startup.MemoryBenchmark.BareChild(args[1..]);
        }

        if (args.Length > 0 && args[0] == "play-allocs")
        {
            return Scaling.PlayAllocations.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "reload-loop")
        {
            return Scaling.ReloadLoop.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "play")
        {
            return Rendering.TallLevelWindowBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "recording")
        {
            return Recording.RecordingBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "store")
        {
            return Storage.SavingFrameBenchmark.Run(args[1..]);
        }

        // The arguments go on whole because no mode word was taken from them, so BenchmarkDotNet's
        // own options such as --filter work here.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
