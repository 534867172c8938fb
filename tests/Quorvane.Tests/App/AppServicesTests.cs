/*
 * Starts the game in a headless host and checks that the world hands out the very services record
 * given to GameSetup.Start, with the ad sandbox reachable through that record and not registered
 * as a world service of its own.
 */
using Quorvane.App;
using Quorvane.Content;
using Quorvane.Engine.Hosting;
using Quorvane.Platform;
using Quorvane.Sandbox;

namespace Quorvane.Tests.App;

public sealed class AppServicesTests
{
    /// <summary>The app's wiring puts one record in the world: the sandbox is reached through it, not beside it.</summary>
    [Fact]
    public void The_world_holds_the_services_record_once_and_the_sandbox_only_inside_it()
    {
        using var host = new HeadlessHost();
        var options = AppOptions.Parse(["--headless", "--remote-settings", "none"], out _)!;
        using var services = new AppServices(host.World, options, new RecordingVibration(), host.DataDirectory, host.DataDirectory);
        GameSetup.Start(host.World, services.Services);
        host.RunFrames(3);

        var held = GameServices.Of(host.World);
        Assert.Same(services.Services, held);
        Assert.NotNull(held.Sandbox);
        Assert.Same(held.Sandbox!.Admob, held.Admob);
        Assert.Same(held.Sandbox.Ovanta, held.Ovanta);
        Assert.False(host.World.Services.TryGet<AdSandbox>(out _));
        // The world holds a record since the first Start, so a second one must throw instead of
        // replacing it.
        Assert.Throws<InvalidOperationException>(() => GameSetup.Start(host.World, services.Services));
    }
}
