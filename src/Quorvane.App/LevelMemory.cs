using System.Diagnostics;
using System.Runtime;
using Quorvane.Engine.Core;

namespace Quorvane.App;

/// <summary>
/// Gives back the heap's pages once they have piled up. The collector keeps the pages it once used for the objects
/// to come, and a level's objects live through the collections of the youngest generations, so over a session the
/// heap kept several levels' worth of room (its commit grew to twice what it held). In the frame after a scene load
/// (the last level just let go) the heap is collected whole and its spare pages handed back once its commit has grown
/// this far past what the last such collection kept: every few minutes while the levels grow, a few milliseconds each.
/// </summary>
public sealed class LevelMemory : Behaviour
{
    /// <summary>Growth of the heap's commit past the last collection's that is worth one: a bit more than the
    /// youngest generation's budget (capped in the project file), so a heap that only holds what it needs is left be.</summary>
    public const long GrowthBytes = 6L << 20;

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
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        if (_kept < 0)
        {
            _kept = committed;
        }

        if (committed - _kept < GrowthBytes)
        {
            return;
        }

        var start = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _kept = GC.GetGCMemoryInfo().TotalCommittedBytes;
        GameObject.World.Log.Info($"Heap collected after a level: {committed / 1048576.0:0.0} MB committed, {_kept / 1048576.0:0.0} MB kept, {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");

        // Walking the native arenas takes longer and needs no frame.
        _ = Task.Run(NativeHeap.Trim);
    }
}
