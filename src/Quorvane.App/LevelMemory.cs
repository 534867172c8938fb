using System.Diagnostics;
using System.Runtime;
using Quorvane.Engine.Core;

namespace Quorvane.App;

/// <summary>
/// Hands back what the levels left once it has piled up. A level's objects live through the collections of the
/// youngest generations, so they die in the oldest, which is collected only when its own budget runs out: over a
/// session the heap came to hold several levels' worth of dead objects, and kept their pages. In the frame after a
/// scene load (the last level just let go) the heap is collected whole once it has grown this far past what the last
/// whole collection kept; it takes a few milliseconds, a handful of times an hour.
/// </summary>
public sealed class LevelMemory : Behaviour
{
    /// <summary>Growth of the heap since the last whole collection that is worth one.</summary>
    public const long GrowthBytes = 4L << 20;

    private int _loads = -1;
    private bool _loaded;
    private long _kept = -1;

    /// <summary>Keeps one on a kept object of <paramref name="world"/>.</summary>
    public static void Attach(World world)
    {
        var keeper = world.CreateObject("LevelMemory");
        keeper.AddComponent<LevelMemory>();
        world.DontDestroyOnLoad(keeper);
    }

    protected override void LateUpdate()
    {
        var loads = GameObject.World!.Scenes.LoadCount;
        if (loads != _loads)
        {
            // A load ran at the end of the last frame (the first one seen is the scene this started in); the old
            // scene's objects are gone, and this frame has shown the new one.
            _loaded = _loads >= 0;
            _loads = loads;
        }

        if (!_loaded)
        {
            return;
        }

        _loaded = false;
        var older = OlderGenerationsBytes();
        if (_kept < 0)
        {
            _kept = older;
        }

        if (older - _kept < GrowthBytes)
        {
            return;
        }

        var start = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _kept = OlderGenerationsBytes();
        GameObject.World.Log.Info($"Heap collected after a level: {older / 1048576.0:0.0} MB of older objects, {_kept / 1048576.0:0.0} MB kept, {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");

        // Walking the native arenas takes longer and needs no frame.
        _ = Task.Run(NativeHeap.Trim);
    }

    /// <summary>What the last collection left beyond the youngest generation (the objects that outlived one).</summary>
    private static long OlderGenerationsBytes()
    {
        var info = GC.GetGCMemoryInfo();
        long bytes = 0;
        var generations = info.GenerationInfo;
        for (var g = 1; g < generations.Length; g++)
        {
            bytes += generations[g].SizeAfterBytes;
        }

        return bytes;
    }
}
