using System.Runtime;

namespace Quorvane.App;

/// <summary>
/// Hands back what building the first scene left behind (meshes before merging, synthesis buffers, documents read
/// once), so the frames reuse those pages instead of touching new ones: the resident peak is a high-water mark. Run
/// again once the first frame is shown, for what its first paintings and uploads left: by then the heap is small
/// and the collection takes a couple of milliseconds. And once more when the window closes, before the close's own work.
/// </summary>
internal static class StartupMemory
{
    public static void Compact()
    {
        // Large arrays are never moved unless asked; the build's are all garbage by now. Aggressive: the pages the
        // collected heap no longer needs go back to the system instead of staying committed for later.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

        // Native scratch (glyph rasters, decoded images) freed on other threads stays in the arenas until trimmed.
        NativeHeap.Trim();
    }
}
