/*
 * Pins the order in which a world calls its behaviours, from Awake through the frame phases to the
 * teardown at Close. Recorders write each callback into one shared journal, and the tests compare
 * that journal, or a filtered part of it, with the expected sequence. Many tests tick once and
 * clear the journal first, so that only the entries of the step under test remain. FocusSource
 * stands in for the window where focus has to change, and the last tests cover how frame time
 * becomes game time, real time and fixed steps.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;

namespace Quorvane.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        world.Build(() =>
        {
            Fixture.Add(world, journal, "a");
            Fixture.Add(world, journal, "b");
        });

        // A frame of 0.02 s holds exactly one fixed step, so FixedUpdate appears once for each
        // behaviour. Awake and OnEnable run as a pair for one behaviour before the next; the later
        // phases go through all behaviours before moving on.
        world.Tick(0.02f);

        Assert.Equal(
            new[]
            {
                "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
                "a.Focus(True)", "b.Focus(True)",
                "a.Start", "b.Start",
                "a.FixedUpdate", "b.FixedUpdate",
                "a.Update", "b.Update",
                "a.LateUpdate", "b.LateUpdate",
            },
            journal);
    }

    [Fact]
    public void Awake_of_a_build_sees_every_component_of_it()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        Recorder? seen = null;
        world.Build(() =>
        {
            var first = Fixture.Add(world, journal, "first");
            // Setting the hook after Add works only because Build holds Awake back until its
            // action has finished; that is also why "second", added afterwards, can be found.
            first.OnAwake = r => seen = r.World!.Find("second")?.GetComponent<Recorder>();
            Fixture.Add(world, journal, "second");
        });

        Assert.NotNull(seen);
    }

    [Fact]
    public void An_object_made_during_Update_starts_before_its_first_Update_in_the_next_frame()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        var spawner = Fixture.Add(world, journal, "spawner");
        var spawned = false;
        spawner.OnUpdate = _ =>
        {
            // Without the flag the spawner would add another "late" in each frame and mix their
            // entries.
            if (!spawned)
            {
                spawned = true;
                Fixture.Add(world, journal, "late");
            }
        };

        world.Tick(1f / 60);
        world.Tick(1f / 60);

        // Fixed steps are left out because they do not fall in every frame of 1/60 s: the first
        // tick has none, while the second brings the total to 0.033 s and so has one.
        var late = journal.Where(l => l.StartsWith("late.", StringComparison.Ordinal) && !l.Contains("Fixed")).ToList();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, late.Take(5));
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var child = parent.CreateChild("child");
        Fixture.Add(world, journal, "p", parent);
        Fixture.Add(world, journal, "c", child);
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched by the parent's change, which is how it can come back
        // when the parent does.
        Assert.True(child.ActiveSelf);

        journal.Clear();
        world.Tick(1f / 60);
        Assert.DoesNotContain("c.Update", journal);

        parent.SetActive(true);
        // These entries come first although a tick ran in between, so an inactive tree received no
        // callback at all in that frame.
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, journal.Take(2));
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_first_activated()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        var panel = world.CreateObject("panel");
        panel.SetActive(false);
        Fixture.Add(world, journal, "panel", panel);
        world.Tick(1f / 60);
        // Awake is not merely early or late here: an inactive object gets no callback until it is
        // activated, even through a whole frame.
        Assert.Empty(journal);

        panel.SetActive(true);
        world.Tick(1f / 60);
        Assert.Equal(new[] { "panel.Awake", "panel.OnEnable", "panel.Start" }, journal.Take(3));
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_only()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        var r = Fixture.Add(world, journal, "r");
        // This tick gets Awake, OnEnable and Start out of the way, so the journal afterwards can
        // show only what disabling causes.
        world.Tick(1f / 60);
        journal.Clear();

        r.Enabled = false;
        world.Tick(1f / 60);
        Assert.Equal(new[] { "r.OnDisable" }, journal);
    }

    [Fact]
    public void Focus_changes_reach_every_active_behaviour()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        Fixture.Add(world, journal, "a");
        var source = new FocusSource();
        world.InputSource = source;
        world.Tick(1f / 60);
        journal.Clear();

        source.HasFocus = false;
        world.Tick(1f / 60);
        source.HasFocus = true;
        world.Tick(1f / 60);

        // Focus is reported on a change and not in each frame: two changes over two ticks give two
        // entries.
        Assert.Equal(new[] { "a.Focus(False)", "a.Focus(True)" }, journal.Where(l => l.Contains("Focus")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Focus_is_gained_on_the_first_frame_and_lost_once_at_close_before_the_teardown(bool switchAwayFirst)
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        Fixture.Add(world, journal, "a");
        var source = new FocusSource();
        world.InputSource = source;

        world.Tick(1f / 60);
        if (switchAwayFirst)
        {
            // Already unfocused when the window closes: nothing more is lost.
            source.HasFocus = false;
            world.Tick(1f / 60);
        }

        world.Close();

        // Both cases give the same journal. With the switch, Focus(False) comes from the second
        // tick and Close adds none; without it, Close sends the loss itself before Quit.
        Assert.Equal(new[] { "a.Focus(True)", "a.Focus(False)", "a.Quit", "a.OnDisable", "a.OnDestroy" }, journal.Where(l => l.Contains("Focus") || l.Contains("Quit") || l.Contains("OnDisable") || l.Contains("OnDestroy")));
        // Without the switch the source still reports focus here, so Close must clear the world's
        // own state.
        Assert.False(world.HasFocus);
    }

    [Fact]
    public async System.Threading.Tasks.Task At_close_work_posted_from_another_thread_and_by_quit_handlers_runs_while_the_scene_is_whole()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        var a = Fixture.Add(world, journal, "a");
        var b = Fixture.Add(world, journal, "b");
        world.Tick(1f / 60);

        // Posted after the last frame, as a network's thread would; a quit handler posts what it must finish last.
        await System.Threading.Tasks.Task.Run(() => world.Post(() => journal.Add($"posted, b alive {b.GameObject.IsAlive}")));
        // This item joins the queue during the quit callbacks, behind the one posted earlier.
        // Close therefore has to run the queue after all quit handlers and before the first
        // OnDisable, with b still alive for both items.
        a.OnQuit = r => r.World!.Post(() => journal.Add($"a's last work, b alive {b.GameObject.IsAlive}"));

        world.Close();

        Assert.Equal(
            new[] { "a.Quit", "b.Quit", "posted, b alive True", "a's last work, b alive True", "a.OnDisable", "b.OnDisable" },
            journal.Where(l => l.Contains("Quit") || l.Contains("posted") || l.Contains("last work") || l.Contains("OnDisable")));
    }

    [Fact]
    public void A_world_that_never_ran_a_frame_closes_without_a_focus_change()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        Fixture.Add(world, journal, "a");

        world.Close();

        // Focus is gained in a first frame; with none run there is nothing to lose, but the
        // teardown still takes place.
        Assert.DoesNotContain(journal, l => l.Contains("Focus"));
        Assert.Contains("a.OnDestroy", journal);
    }

    [Theory]
    [InlineData(1f / 60, 0, 1)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(0.02f, 1, 1)]
    public void Fixed_steps_run_at_fifty_per_game_second(float frame, int stepsFirstFrame, int framesToCount)
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        Fixture.Add(world, journal, "a");
        world.Tick(frame);
        // Time left over is carried to the next frame: 0.05 s gives two steps of 0.02 s and leaves
        // 0.01 s, and 1/60 s gives none yet.
        Assert.Equal(stepsFirstFrame, journal.Count(l => l == "a.FixedUpdate"));

        for (var i = 1; i < framesToCount; i++)
        {
            world.Tick(frame);
        }

        // Five frames of 0.05 s make 0.25 s, or 12.5 steps, so 12 are expected. The small addition
        // keeps a quotient that rounding left just under a whole number from losing a step.
        var expected = (int)Math.Floor(framesToCount * frame / Time.FixedDeltaTime + 1e-6);
        Assert.Equal(expected, journal.Count(l => l == "a.FixedUpdate"));
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_fixed_steps_but_not_real_time()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        Fixture.Add(world, journal, "a");
        world.Time.TimeScale = 0;
        for (var i = 0; i < 30; i++)
        {
            world.Tick(1f / 60);
        }

        Assert.Equal(0, world.Time.GameTime);
        // Thirty frames of 1/60 s add up to half a second of real time, whatever the scale.
        Assert.Equal(0.5, world.Time.RealTime, 3);
        Assert.DoesNotContain("a.FixedUpdate", journal);
    }

    [Fact]
    public void A_long_stall_is_capped_at_a_third_of_a_second()
    {
        var world = Fixture.NewWorld();
        world.Tick(5f);
        // The cap applies to the unscaled delta too, so the 5 s passed in count as a third of a
        // second.
        Assert.Equal(1f / 3f, world.Time.UnscaledDeltaTime, 5);
    }

    /// <summary>
    /// An input source that delivers no events; a test sets HasFocus and the world notices at its
    /// next tick.
    /// </summary>
    private sealed class FocusSource : IInputSource
    {
        public bool HasFocus { get; set; } = true;

        public void Poll(InputEventQueue events)
        {
        }
    }
}
