using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Quorvane.Engine.Core;

namespace Quorvane.App;

/// <summary>
/// With <c>QUORVANE_MEMORY_TRACE=N</c>, logs every N frames where the process's memory is: resident and anonymous
/// pages, the managed heap, the compiled code, and the native allocator's heap. The memory bench reads these lines
/// to tell what grows over a long session.
/// </summary>
public sealed class MemoryTrace : Behaviour
{
    public const string Variable = "QUORVANE_MEMORY_TRACE";

    public int EveryFrames;

    private int _frames;

    /// <summary>The frames between lines asked for in the environment, or 0 for none.</summary>
    public static int FromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;

    /// <summary>Starts the lines when the environment asks for them; they go on across scene loads.</summary>
    public static void Attach(World world)
    {
        if (FromEnvironment() is > 0 and var every)
        {
            var trace = world.CreateObject("MemoryTrace");
            trace.AddComponent<MemoryTrace>().EveryFrames = every;
            world.DontDestroyOnLoad(trace);
        }
    }

    protected override void LateUpdate()
    {
        if (EveryFrames <= 0 || ++_frames % EveryFrames != 0)
        {
            return;
        }

        GameObject.World!.Log.Info(Line(_frames));
    }

    /// <summary>The line for <paramref name="frame"/>; the memory bench reads the peak right after the frame.</summary>
    internal static string Line(long frame)
    {
        var gc = GC.GetGCMemoryInfo();
        var (rss, anon, peak) = Resident();
        var (inUse, held, free, mapped) = NativeHeap();
        return string.Create(CultureInfo.InvariantCulture,
            $"Memory at frame {frame}: peak {peak / 1024.0:0.0} MB, resident {rss / 1024.0:0.0} MB ({anon / 1024.0:0.0} anonymous), " +
            $"managed heap {gc.HeapSizeBytes / Mb:0.0} MB (committed {gc.TotalCommittedBytes / Mb:0.0}; {GC.CollectionCount(0)} collections, {GC.CollectionCount(2)} full; {GC.GetTotalAllocatedBytes() / Mb:0.0} MB allocated), " +
            $"{JitInfo.GetCompiledMethodCount()} methods compiled ({JitInfo.GetCompiledILBytes() / 1024.0:0} KB of IL), " +
            $"native heap {inUse / Mb:0.0} MB in use (arenas {held / Mb:0.0} MB with {free / Mb:0.0} free; {mapped / Mb:0.0} mapped apart)");
    }

    private static (long Rss, long Anon, long Peak) Resident()
    {
        long rss = 0, anon = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kb(line);
                }
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                {
                    anon = Kb(line);
                }
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    peak = Kb(line);
                }
            }
        }
        catch (IOException)
        {
            // No /proc: no figures.
        }

        return (rss, anon, peak);
    }

    private const double Mb = 1024 * 1024;

    private static long Kb(string line) =>
        long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>glibc's allocator, every arena: bytes in use, held in the arenas, free in them, and mapped apart (large blocks).</summary>
    private static (long InUse, long Held, long Free, long Mapped) NativeHeap()
    {
        try
        {
            var m = MallInfo2();
            return ((long)(m.Uordblks + m.Hblkhd), (long)m.Arena, (long)m.Fordblks, (long)m.Hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (or older than 2.33): no figures.
            return (0, 0, 0, 0);
        }
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo MallInfo2();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }
}
