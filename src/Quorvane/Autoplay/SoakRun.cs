using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.UI;

namespace Quorvane.Autoplay;

/// <summary>
/// The bot playing headless from an empty progress file until it has completed a number of levels, watching for a
/// ball that stands still while a run is on. The soak test and the soak benchmark both run it.
/// </summary>
public sealed class SoakRun
{
    /// <summary>Frames of 1/60 s a ball may stand still during a run before it counts as stuck (2 s).</summary>
    public const int StillFrames = 120;

    private float _lastY = float.NaN;
    private int _stillFor;

    private SoakRun(int seed) => Seed = seed;

    public int Seed { get; }

    public int LevelsCompleted { get; private set; }

    public int StoredLevel { get; private set; }

    public int StoredCoins { get; private set; }

    public long Frames { get; private set; }

    /// <summary>Times the ball stood still for <see cref="StillFrames"/> while a run was on.</summary>
    public int StillBalls { get; private set; }

    /// <summary>Error and "stall" warning lines the run logged.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Plays until <paramref name="levels"/> levels are complete or <paramref name="maxFrames"/> have run.</summary>
    public static SoakRun Play(int seed, int levels, long maxFrames, string dataDirectory)
    {
        var run = new SoakRun(seed);
        var capture = new CaptureLogSink();
        var log = new Log();
        log.AddSink(capture);
        using (var store = KeyValueStoreFactory.Open(dataDirectory, log))
        {
            var world = new World(store, log, seed);
            GameSetup.Start(world, new RecordingVibration());
            world.InputSource = new AutoPlayer(world);
            var startLevel = StoredKeys.Level.Read(store);
            while (run.Frames < maxFrames && StoredKeys.Level.Read(store) - startLevel < levels)
            {
                world.Tick(1f / 60f);
                run.Frames++;
                run.Watch();
            }

            world.DestroyAll();
        }

        using (var reopened = KeyValueStoreFactory.Open(dataDirectory, log))
        {
            run.StoredLevel = StoredKeys.Level.Read(reopened);
            run.StoredCoins = StoredKeys.PlayerCoin.Read(reopened);
            run.LevelsCompleted = run.StoredLevel - 1;
        }

        foreach (var line in capture.Lines)
        {
            if (line.Level == LogLevel.Error || (line.Level == LogLevel.Warning && line.Message.Contains("stall", StringComparison.OrdinalIgnoreCase)))
            {
                run.Problems.Add($"{line.Level}: {line.Message}");
            }
        }

        return run;
    }

    private void Watch()
    {
        var ui = UIManager.instance;
        var ball = Platfroms.ball;
        if (!GameObject.Alive(ui) || !GameObject.Alive(ball) || !ui!.steber.isStart)
        {
            _stillFor = 0;
            return;
        }

        var b = ball!.GetComponent<Ball>();
        if (b is null || b.isLevelComplete || b.rb.IsKinematic)
        {
            _stillFor = 0;
            return;
        }

        var y = ball.Transform.Position.Y;
        _stillFor = MathF.Abs(y - _lastY) < 1e-4f ? _stillFor + 1 : 0;
        _lastY = y;
        if (_stillFor == StillFrames)
        {
            StillBalls++;
        }
    }
}
