using BenchmarkDotNet.Attributes;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Bench.Game;

/// <summary>
/// The real game headless on a 50-ring level (stage 41+), the ball bouncing on the top ring: the steady state of
/// play. Budget: 12 µs and 0 bytes a frame; 2 ms to build the level. A build is measured as the game makes one: the
/// old level destroyed, then compacted by the frame that follows, so destroyed objects never pile up between builds.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 5, memoryStore: true);
        _host.Store.SetInt("stage", 45);
        GameSetup.Start(_host.World, new NoVibration());
        _host.RunFrames(600);
        if (UIManager.instance!.steber.obstCount != 50)
        {
            throw new InvalidOperationException("expected a 50-ring level");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "headless frame, 50 rings, ball bouncing")]
    public void Frame() => _host.Frame();

    [Benchmark(Description = "build a 50-ring level (destroy, compact, build)")]
    public void BuildLevel()
    {
        UIManager.instance!.steber.LevelCreat();
        _host.Frame();
    }

    [Benchmark(Description = "scene reload, 50 rings (destroy, compact, build)")]
    public void ReloadScene()
    {
        _host.World.LoadSceneNow(0);
        _host.Frame();
    }
}
