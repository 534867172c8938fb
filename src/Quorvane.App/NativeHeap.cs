using System.Runtime.InteropServices;

namespace Quorvane.App;

/// <summary>
/// glibc's allocator, set up for a long session. Most of a window's native memory is the software renderer's, taken
/// and given back on many threads: each thread that allocates gets an arena of its own, where what it frees waits
/// for that thread alone, and a large block freed once raises the size below which blocks stay in the arenas for good.
/// Over a session both left the heap holding ever more free memory. No more arenas, and large blocks always mapped
/// apart (given back to the system when freed), keep the heap near what is in use. Elsewhere this does nothing.
/// </summary>
internal static class NativeHeap
{
    // mallopt's parameters.
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    // glibc's own starting threshold: the renderer's per-frame blocks stay below it (no mapping per frame).
    private const int LargeBlockBytes = 128 * 1024;

    /// <summary>
    /// Call once the start's work is done: threads that have their arena keep it, new ones share the two, and large
    /// blocks from then on are mapped apart.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(ArenaMax, 2);
            _ = MallOpt(MmapThreshold, LargeBlockBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator keeps its own counsel.
        }
    }

    /// <summary>Hands the free pages of every arena back to the system.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
