/*
 * Checks when a sleeping behaviour is called, by comparing exact lists of callbacks. Behaviours
 * made through Add all write to one shared journal, and Frame clears it, ticks the world once and
 * returns what was written, so each list covers a single frame in calling order. To sleep or wake
 * another behaviour in the middle of a phase, a test fills ToWake or ToSleep, which Act works
 * through during the next callback.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Core;

/// <summary>A sleeping behaviour is out of the per-frame callbacks; woken, it is back in its old place.</summary>
public sealed class SleepTests
{
    internal class Journaled : Behaviour
    {
        public List<string> Journal = null!;

        /// <summary>Behaviours this one wakes in its next callback.</summary>
        public List<Behaviour> ToWake = new();

        /// <summary>Behaviours this one puts to sleep in its next callback.</summary>
        public List<Behaviour> ToSleep = new();

        protected override void Start() => Journal.Add($"{GameObject.Name}.Start");

        protected override void OnDisable() => Journal.Add($"{GameObject.Name}.OnDisable");

        /// <summary>
        /// Journals the callback first, then wakes and puts to sleep, so the caller's own line
        /// stands before those of behaviours it woke.
        /// </summary>
        protected void Act(string callback)
        {
            Journal.Add($"{GameObject.Name}.{callback}");
            foreach (var b in ToWake)
            {
                b.Wake();
            }

            foreach (var b in ToSleep)
            {
                b.Sleep();
            }

            // Emptied so that the orders are carried out once and later frames run undisturbed.
            ToWake.Clear();
            ToSleep.Clear();
        }
    }

    internal sealed class Updater : Journaled
    {
        protected override void Update() => Act("Update");
    }

    internal sealed class Fixed : Journaled
    {
        protected override void FixedUpdate() => Act("FixedUpdate");
    }

    internal sealed class Late : Journaled
    {
        protected override void LateUpdate() => Act("LateUpdate");
    }

    private readonly World _world = new(new MemoryKeyValueStore(), new Log());
    private readonly List<string> _journal = new();

    private T Add<T>(string name) where T : Journaled, new()
    {
        var b = _world.CreateObject(name).AddComponent<T>();
        // Set only after AddComponent returns, so a callback that runs inside AddComponent must
        // not write to the journal.
        b.Journal = _journal;
        return b;
    }

    private List<string> Frame()
    {
        _journal.Clear();
        // One fixed step's worth of time, so that a frame holds one FixedUpdate, as the fixed step
        // test expects.
        _world.Tick(Time.FixedDeltaTime);
        // A copy, because the next Frame clears the shared list.
        return _journal.ToList();
    }

    [Fact]
    public void A_sleeper_misses_frames_until_woken_then_runs_in_its_old_place()
    {
        var a = Add<Updater>("a");
        var b = Add<Updater>("b");
        Add<Updater>("c");
        // Gets the Start lines out of the way, leaving only updates in the lists compared below.
        Frame();

        b.Sleep();
        Assert.True(b.IsSleeping);
        Assert.Equal(new[] { "a.Update", "c.Update" }, Frame());
        Assert.Equal(new[] { "a.Update", "c.Update" }, Frame());

        // Woken twice over: it still runs once a frame.
        b.Wake();
        b.Wake();
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update" }, Frame());

        // Asleep and awake again before any frame saw it: nothing lost, nothing doubled.
        a.Sleep();
        a.Wake();
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update" }, Frame());
    }

    [Fact]
    public void Woken_mid_phase_it_runs_in_this_pass_only_when_its_turn_is_still_to_come()
    {
        var early = Add<Updater>("early");
        var waker = Add<Updater>("waker");
        var late = Add<Updater>("late");
        Frame();
        early.Sleep();
        late.Sleep();
        Frame();

        // The waker stands between the two: the turn of early has passed in this pass, that of
        // late has not.
        waker.ToWake.AddRange(new Behaviour[] { early, late });

        // The waker is not called again although a behaviour now stands before it.
        Assert.Equal(new[] { "waker.Update", "late.Update" }, Frame());
        Assert.Equal(new[] { "early.Update", "waker.Update", "late.Update" }, Frame());
    }

    [Fact]
    public void Put_to_sleep_later_in_the_pass_it_is_not_called_in_that_pass()
    {
        var first = Add<Updater>("first");
        Add<Updater>("second");
        var third = Add<Updater>("third");
        Frame();

        // Here third is still awake as the pass begins and is put to sleep before its turn comes.
        first.ToSleep.Add(third);
        Assert.Equal(new[] { "first.Update", "second.Update" }, Frame());
    }

    [Fact]
    public void Woken_in_a_fixed_step_it_updates_in_the_same_frame()
    {
        var waker = Add<Fixed>("waker");
        var sleeper = Add<Updater>("sleeper");
        var late = Add<Late>("late");
        Frame();
        sleeper.Sleep();
        late.Sleep();
        Assert.Equal(new[] { "waker.FixedUpdate" }, Frame());

        // Both later phases of the frame are still ahead of the fixed step, so neither behaviour
        // waits for the next frame.
        waker.ToWake.AddRange(new Behaviour[] { sleeper, late });
        Assert.Equal(new[] { "waker.FixedUpdate", "sleeper.Update", "late.LateUpdate" }, Frame());
    }

    [Fact]
    public void A_sleeper_still_starts_and_is_disabled_and_a_destroyed_one_stays_out()
    {
        var a = Add<Updater>("a");
        a.Sleep();
        // Put to sleep before its first frame, it gets its Start but no Update.
        Assert.Equal(new[] { "a.Start" }, Frame());

        _journal.Clear();
        a.Enabled = false;
        // OnDisable comes at once from the setter, without a tick, so the journal is read
        // directly.
        Assert.Equal(new[] { "a.OnDisable" }, _journal);

        a.Enabled = true;
        a.Wake();
        Assert.Equal(new[] { "a.Update" }, Frame());

        a.Sleep();
        Frame();
        _world.DestroyImmediate(a.GameObject);
        // Waking after the object is destroyed must neither throw nor bring the behaviour back
        // into the frame.
        a.Wake();
        Assert.Empty(Frame());
    }
}
