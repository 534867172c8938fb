/*
 * Pins both ways a world can treat an exception thrown by a behaviour: by default it is logged and
 * the frame carries on, and with RethrowFaults set it leaves Tick.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Core;

public sealed class FaultTests
{
    internal sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_fault_in_one_behaviour_is_logged_and_the_frame_goes_on()
    {
        var capture = new CaptureLogSink();
        var log = new Log();
        log.AddSink(capture);
        var world = new World(new MemoryKeyValueStore(), log);
        var journal = new List<string>();
        // The faulty object is created before the recorder, so its exception comes up before the
        // recorder's Update in the same phase.
        world.CreateObject("faulty").AddComponent<Faulty>();
        Fixture.Add(world, journal, "after");

        world.Tick(1f / 60);
        world.Tick(1f / 60);

        Assert.Equal(2, journal.Count(l => l == "after.Update"));
        // Two ticks give two errors: a behaviour that threw is called again in the next frame.
        Assert.Equal(2, capture.Errors.Count(e => e.Message.StartsWith("Faulty.Update on 'faulty' failed: System.InvalidOperationException: boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Engine_tests_can_ask_for_faults_to_escape()
    {
        var world = new World(new MemoryKeyValueStore(), new Log()) { RethrowFaults = true };
        world.CreateObject("faulty").AddComponent<Faulty>();
        Assert.Throws<InvalidOperationException>(() => world.Tick(1f / 60));
    }
}
