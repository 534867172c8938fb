/*
 * Checks when sequences start, resume and end: StartCoroutine runs a body at once to its first
 * wait, and later steps happen inside Tick. Most tests take a world, a host and a cleared journal
 * from Setup, start Recorder.Run with a list of waits, tick by hand and compare the journal. The
 * frame number in its lines shows the frame in which a step ran. Lines of FixedUpdate are filtered
 * out where whole frames are compared.
 */
using System.Collections;
using Quorvane.Engine.Core;
using Quorvane.Engine.Scenes;
using Quorvane.Engine.Sequences;

namespace Quorvane.Engine.Tests.Core;

public sealed class SequenceTests
{
    /// <summary>
    /// The tick gets the host's first callbacks out of the way and brings the frame count to 1, so
    /// a sequence started right after Setup logs begin@1.
    /// </summary>
    private static (World World, Recorder Host, List<string> Journal) Setup()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        var host = Fixture.Add(world, journal, "host");
        world.Tick(1f / 60);
        journal.Clear();
        return (world, host, journal);
    }

    [Fact]
    public void A_sequence_runs_at_once_up_to_its_first_wait()
    {
        var (world, host, journal) = Setup();
        host.StartCoroutine(host.Run(new object?[] { null }, "s"));
        Assert.Equal(new[] { "s:begin@1" }, journal);
    }

    [Fact]
    public void Next_frame_waits_resume_after_the_next_frames_updates()
    {
        var (world, host, journal) = Setup();
        // Null and WaitForNextFrame mean the same wait: started in frame 1, the sequence resumes
        // in frames 2 and 3, between Update and LateUpdate.
        host.StartCoroutine(host.Run(new object?[] { null, WaitForNextFrame.Instance }, "s"));
        world.Tick(1f / 60);
        world.Tick(1f / 60);

        Assert.Equal(new[] { "s:begin@1", "host.Update", "s:resumed@2", "host.LateUpdate", "host.Update", "s:resumed@3", "s:end", "host.LateUpdate" }, journal.Where(l => !l.Contains("Fixed")));
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_of_the_same_frame()
    {
        var (world, host, journal) = Setup();
        host.OnUpdate = h =>
        {
            // Unhooks itself first, so a later Update would not start a second sequence.
            h.OnUpdate = null;
            h.StartCoroutine(h.Run(new object?[] { WaitForEndOfFrame.Instance }, "s"));
        };

        world.Tick(1f / 60);

        Assert.Equal(new[] { "host.Update", "s:begin@2", "host.LateUpdate", "s:resumed@2", "s:end" }, journal.Where(l => !l.Contains("Fixed")));
    }

    /// <summary>
    /// A game wait of 1 s is still pending after 0.5 s, done after 1 s, and never done at scale 0,
    /// even after 5 s. A real wait of 1 s ends after 1 s at scale 0 and at 0.5 alike.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, false)]
    [InlineData(1f, 0f, 1.0f, true)]
    [InlineData(0f, 0f, 5.0f, false)]
    [InlineData(0f, 1f, 1.0f, true)]
    [InlineData(0.5f, 1f, 1.0f, true)]
    public void Game_second_waits_follow_the_time_scale_and_real_second_waits_do_not(float timeScale, float realSeconds, float elapsed, bool resumed)
    {
        var (world, host, journal) = Setup();
        // Zero real seconds picks the game-time wait, which is fixed at 1 s.
        object wait = realSeconds > 0 ? new WaitForSecondsRealtime(realSeconds) : new WaitForSeconds(1f);
        world.Time.TimeScale = timeScale;
        host.StartCoroutine(host.Run(new[] { wait }, "s"));

        // Rounded, as a bare cast would drop a frame if the product fell just under a whole
        // number.
        var frames = (int)Math.Round(elapsed * 60);
        for (var i = 0; i < frames; i++)
        {
            world.Tick(1f / 60);
        }

        Assert.Equal(resumed, journal.Contains("s:end"));
    }

    [Fact]
    public void A_sequence_ends_when_its_behaviour_is_destroyed()
    {
        var (world, host, journal) = Setup();
        var s = host.StartCoroutine(host.Run(new object?[] { new WaitForSeconds(0.1f), new WaitForSeconds(0.1f) }, "s"));
        world.DestroyImmediate(host.GameObject);
        // Thirty ticks are 0.5 s, well past both waits of 0.1 s, so a sequence still alive would
        // have resumed.
        for (var i = 0; i < 30; i++)
        {
            world.Tick(1f / 60);
        }

        Assert.DoesNotContain(journal, l => l.StartsWith("s:resumed", StringComparison.Ordinal));
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void A_stopped_sequence_never_resumes()
    {
        var (world, host, journal) = Setup();
        var s = host.StartCoroutine(host.Run(new object?[] { null, null }, "s"));
        // Stopped before any tick, so only the part run by StartCoroutine itself is in the
        // journal.
        host.StopCoroutine(s);
        world.Tick(1f / 60);
        Assert.Equal(new[] { "s:begin@1" }, journal.Where(l => l.StartsWith("s:", StringComparison.Ordinal)));
    }

    /// <summary>A second request in the same frame (async or not) overtakes the first; both waits still end.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_wait_resumes_once_the_scene_is_in_even_when_a_later_load_overtakes_it(bool? overtakenByAsync)
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        world.Scenes.Add("a", w => { });
        world.Scenes.Add("b", w => w.CreateObject("b-root"));
        world.Scenes.Add("c", w => w.CreateObject("c-root"));
        world.LoadSceneNow(0);
        var keeper = Fixture.Add(world, journal, "keeper");
        // The host must outlive the load, since a sequence ends with its behaviour.
        world.DontDestroyOnLoad(keeper.GameObject);
        world.Tick(1f / 60);

        LoadOperation op = world.Scenes.LoadSceneAsync(1);
        var completions = 0;
        op.Completed += _ => completions++;
        keeper.StartCoroutine(keeper.Run(new object?[] { op }, "load"));
        LoadOperation? later = null;
        // Null leaves the first load alone, true overtakes it with another async load, and false
        // with a plain LoadScene.
        if (overtakenByAsync == true)
        {
            later = world.Scenes.LoadSceneAsync(2);
            keeper.StartCoroutine(keeper.Run(new object?[] { later }, "later"));
        }
        else if (overtakenByAsync == false)
        {
            world.Scenes.LoadScene(2);
        }

        world.Tick(1f / 60);
        // The operation is done even when its own scene was overtaken; otherwise the sequence
        // waiting on it would hang.
        Assert.True(op.IsDone);
        Assert.Equal(1, completions);
        Assert.NotNull(world.Find(overtakenByAsync is null ? "b-root" : "c-root"));
        Assert.Equal(overtakenByAsync is null ? 1 : 2, world.Scenes.ActiveScene.BuildIndex);
        // The operations finish in the tick before; by the end of this one the sequences waiting
        // on them must have resumed.
        world.Tick(1f / 60);
        Assert.Contains("load:end", journal);
        Assert.Equal(overtakenByAsync == true, journal.Contains("later:end"));

        // Nothing is left pending: the next frame loads nothing.
        var root = world.Find(overtakenByAsync is null ? "b-root" : "c-root");
        world.Tick(1f / 60);
        // A load left pending would have replaced the scene and destroyed this root.
        Assert.True(root!.IsAlive);
    }

    [Fact]
    public void Nested_sequences_run_to_their_end_before_the_outer_one_goes_on()
    {
        var (world, host, journal) = Setup();
        host.StartCoroutine(Outer(host));
        for (var i = 0; i < 4; i++)
        {
            world.Tick(1f / 60);
        }

        Assert.Equal(new[] { "inner:begin@1", "inner:resumed@2", "inner:end", "outer:after" }, journal.Where(l => l.Contains("inner") || l.Contains("outer")));

        System.Collections.IEnumerator Outer(Recorder r)
        {
            // Yielding an enumerator runs it as a nested sequence: it begins at once in frame 1,
            // resumes in frame 2, and only after its end does the outer body go on.
            yield return r.Run(new object?[] { null }, "inner");
            journal.Add("outer:after");
        }
    }

    /// <summary>How an unheld sequence ended before the next unheld one took its state.</summary>
    public enum Ending
    {
        RanOut,
        OwnerDestroyedMidWait,
        /// <summary>
        /// Two routines are unfinished here, the outer one and the inner one it waits for, and
        /// neither may go on in the next sequence.
        /// </summary>
        OwnerDestroyedInANestedOne,
    }

    [Theory]
    [InlineData(Ending.RanOut)]
    [InlineData(Ending.OwnerDestroyedMidWait)]
    [InlineData(Ending.OwnerDestroyedInANestedOne)]
    public void An_unheld_sequence_after_another_runs_as_a_fresh_one(Ending ending)
    {
        var (world, host, journal) = Setup();
        var old = Fixture.Add(world, journal, "old");
        world.Tick(1f / 60);
        // Ten real seconds are far more than the few ticks of this test, so the wait is still
        // pending when the owner is destroyed.
        var longWait = new object?[] { new WaitForSecondsRealtime(10f), null };
        old.RunCoroutine(ending switch
        {
            Ending.RanOut => old.Run(new object?[] { null }, "old"),
            Ending.OwnerDestroyedMidWait => old.Run(longWait, "old"),
            _ => Outer(old),
        });
        world.Tick(1f / 60);
        world.Tick(1f / 60);
        if (ending != Ending.RanOut)
        {
            world.DestroyImmediate(old.GameObject);
        }

        world.Tick(1f / 60);
        journal.Clear();
        // Read after the old sequence is over, so the expected lines are relative: begin at this
        // frame, then both resumes in the next one, since the end-of-frame wait ends in the frame
        // where the null wait resumed.
        var frame = world.Time.FrameCount;
        host.RunCoroutine(host.Run(new object?[] { null, WaitForEndOfFrame.Instance }, "new"));
        world.Tick(1f / 60);
        world.Tick(1f / 60);

        // Neither the old wait, nor its nested routine, nor its owner reach the new one.
        Assert.Equal(new[] { $"new:begin@{frame}", $"new:resumed@{frame + 1}", $"new:resumed@{frame + 1}", "new:end" }, journal.Where(l => l.Contains(':')));

        IEnumerator Outer(Recorder r)
        {
            yield return r.Run(longWait, "inner");
            journal.Add("outer:after");
        }
    }

    [Fact]
    public void A_held_sequence_stopped_after_its_end_stops_nothing_else()
    {
        var (world, host, journal) = Setup();
        // The handle is kept past the end of its sequence, which has one wait and is over after
        // the two ticks.
        var held = host.StartCoroutine(host.Run(new object?[] { null }, "held"));
        world.Tick(1f / 60);
        world.Tick(1f / 60);

        host.RunCoroutine(host.Run(new object?[] { null, null }, "unheld"));
        // The old handle must not reach the sequence now running: if it did, the two null waits
        // would never finish and "unheld:end" would be missing.
        host.StopCoroutine(held);
        world.Tick(1f / 60);
        world.Tick(1f / 60);

        Assert.Contains("unheld:end", journal);
        Assert.False(held.IsRunning);
    }
}
