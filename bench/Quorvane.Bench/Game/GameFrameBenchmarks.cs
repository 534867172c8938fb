using BenchmarkDotNet.Attributes;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Bench.Game;

/// <summary>
/// The real game headless on a 50-ring level (stage 41+), the ball bouncing on the top ring: the steady state of
/// play. Budget: 50 µs and 0 bytes a frame; 2 ms to build the level.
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
        GameSetup.Start(_host.World, new RecordingVibration());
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

    [Benchmark(Description = "build a 50-ring level")]
    public void BuildLevel() => UIManager.instance!.steber.LevelCreat();
}
