using System.Globalization;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Gameplay;
using Quorvane.Platform;

namespace Quorvane.Bench.Scaling;

/// <summary>
/// Reloads a 1,000-ring level over and over with a few frames between, for a profiler to watch:
/// <c>dotnet-trace collect -- dotnet bench/Quorvane.Bench/bin/Release/net10.0/Quorvane.Bench.dll reload-loop 500 [--whole]</c>
/// </summary>
public static class ReloadLoop
{
    public static int Run(string[] args)
    {
        var reloads = args.Length > 0 && args[0] != "--whole" ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        // --whole: every ring built at the start, to watch the engine with the whole tower in the world.
        var ahead = args.Contains("--whole") ? int.MaxValue : Steber.RingsBuiltAhead;
        using var host = new HeadlessHost(seed: 5, memoryStore: true);
        host.World.Services.Set(new TowerShape(1000, ahead));
        GameSetup.Start(host.World, new NoVibration());
        for (var i = 0; i < reloads; i++)
        {
            host.World.LoadSceneNow(0);
            host.RunFrames(6);
        }

        return 0;
    }
}
