/*
 * Checks that a frame phase calls just the behaviours whose type has its callback, and in the
 * order they were created. The small classes each override a different set of callbacks and write
 * the object's name and the phase to a shared journal. Add creates an object, attaches the
 * behaviour and hands it that journal. The frames last exactly one fixed step, so each phase,
 * FixedUpdate included, runs once per tick.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Core;

/// <summary>Each phase visits exactly the behaviours that have that callback, in creation order.</summary>
public sealed class PhaseOrderTests
{
    internal class Journaled : Behaviour
    {
        /// <summary>
        /// Stays null until it is assigned after AddComponent. That works because none of these
        /// types overrides Awake or OnEnable, which could write before the assignment.
        /// </summary>
        public List<string> Journal = null!;
    }

    internal class UpdateOnly : Journaled
    {
        protected override void Update() => Journal.Add($"{GameObject.Name}.Update");
    }

    /// <summary>
    /// Declares no callback of its own, yet must be visited in Update because its base overrides
    /// it.
    /// </summary>
    internal sealed class InheritsUpdate : UpdateOnly
    {
    }

    internal sealed class LateOnly : Journaled
    {
        protected override void LateUpdate() => Journal.Add($"{GameObject.Name}.LateUpdate");
    }

    internal sealed class FixedOnly : Journaled
    {
        protected override void FixedUpdate() => Journal.Add($"{GameObject.Name}.FixedUpdate");
    }

    internal sealed class Every : Journaled
    {
        protected override void FixedUpdate() => Journal.Add($"{GameObject.Name}.FixedUpdate");

        protected override void Update() => Journal.Add($"{GameObject.Name}.Update");

        protected override void LateUpdate() => Journal.Add($"{GameObject.Name}.LateUpdate");
    }

    /// <summary>Adds a behaviour on a new object while it updates, once.</summary>
    internal sealed class Spawner : Journaled
    {
        private bool _done;

        protected override void Update()
        {
            Journal.Add($"{GameObject.Name}.Update");
            if (!_done)
            {
                // Set before the object is added, so that later frames add no more and the second
                // journal has a single "spawned".
                _done = true;
                var late = World.CreateObject("spawned").AddComponent<Every>();
                late.Journal = Journal;
            }
        }
    }

    private static T Add<T>(World world, List<string> journal, string name) where T : Journaled, new()
    {
        var b = world.CreateObject(name).AddComponent<T>();
        b.Journal = journal;
        return b;
    }

    [Fact]
    public void Behaviours_of_mixed_callbacks_run_each_phase_in_creation_order()
    {
        var world = new World(new MemoryKeyValueStore(), new Log());
        var journal = new List<string>();
        Add<LateOnly>(world, journal, "a");
        Add<Every>(world, journal, "b");
        Add<InheritsUpdate>(world, journal, "c");
        Add<FixedOnly>(world, journal, "d");
        Add<UpdateOnly>(world, journal, "e");
        Add<Spawner>(world, journal, "f");

        // One fixed step in this frame.
        world.Tick(Time.FixedDeltaTime);
        Assert.Equal(
            new[] { "b.FixedUpdate", "d.FixedUpdate", "b.Update", "c.Update", "e.Update", "f.Update", "a.LateUpdate", "b.LateUpdate" },
            journal);

        // What was added while updating joins every phase from its first started frame, after its elders.
        journal.Clear();
        world.Tick(Time.FixedDeltaTime);
        Assert.Equal(
            new[] { "b.FixedUpdate", "d.FixedUpdate", "spawned.FixedUpdate", "b.Update", "c.Update", "e.Update", "f.Update", "spawned.Update", "a.LateUpdate", "b.LateUpdate", "spawned.LateUpdate" },
            journal);
    }

    [Fact]
    public void Disabled_and_destroyed_behaviours_drop_out_of_every_phase()
    {
        var world = new World(new MemoryKeyValueStore(), new Log());
        var journal = new List<string>();
        var a = Add<Every>(world, journal, "a");
        var b = Add<Every>(world, journal, "b");
        var c = Add<Every>(world, journal, "c");
        world.Tick(Time.FixedDeltaTime);

        a.Enabled = false;
        // Destroyed at once and not at the end of a frame, so b must already be missing from the
        // phases of the next tick.
        world.DestroyImmediate(b.GameObject);
        journal.Clear();
        world.Tick(Time.FixedDeltaTime);
        Assert.Equal(new[] { "c.FixedUpdate", "c.Update", "c.LateUpdate" }, journal);

        a.Enabled = true;
        journal.Clear();
        world.Tick(Time.FixedDeltaTime);
        // Once enabled again, a runs ahead of c: the place in a phase follows creation, not the
        // moment of enabling.
        Assert.Equal(new[] { "a.FixedUpdate", "c.FixedUpdate", "a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate" }, journal);
    }
}
