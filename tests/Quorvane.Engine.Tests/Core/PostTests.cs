/*
 * Checks World.Post, which queues an action from whatever thread calls it and runs it inside a
 * later Tick, on the thread that calls Tick. The tests fill the queue, tick, and read what the
 * actions recorded: the thread they ran on, their order, what a failure does to the rest, and
 * their place before the frame's updates.
 */
namespace Quorvane.Engine.Tests.Core;

/// <summary>Work handed to the frame loop from other threads.</summary>
public sealed class PostTests
{
    [Fact]
    public async Task Work_posted_from_many_threads_runs_on_the_frame_thread_in_each_threads_order()
    {
        var world = Fixture.NewWorld();
        const int Threads = 8;
        const int PerThread = 2_000;
        // A plain list without a lock will do, because the posting threads only queue the actions;
        // the list is added to during Tick, on one thread.
        var ran = new List<(int Thread, int Item, int On)>();
        var posters = Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // A for loop has a single variable that all its lambdas share, so without this
                // copy an action run later would record whatever value i had reached by then.
                var item = i;
                world.Post(() => ran.Add((t, item, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        await Task.WhenAll(posters);
        Assert.Empty(ran);

        world.Tick(1f / 60);

        Assert.Equal(Threads * PerThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.On));
        for (var t = 0; t < Threads; t++)
        {
            // Only the order within one thread is fixed; items of different threads may be mixed
            // in any way.
            Assert.Equal(Enumerable.Range(0, PerThread), ran.Where(r => r.Thread == t).Select(r => r.Item));
        }
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_rest_still_run_and_work_it_posts_waits_a_frame()
    {
        var world = Fixture.NewWorld();
        var capture = new Quorvane.Engine.Logging.CaptureLogSink();
        world.Log.AddSink(capture);
        var journal = new List<string>();
        world.Post(() => journal.Add("first"));
        world.Post(() => throw new InvalidOperationException("boom"));
        world.Post(() =>
        {
            journal.Add("third");
            // Posted while the queue is being run, so it must wait for the next Tick; an action
            // that keeps posting itself thus cannot hold up a frame.
            world.Post(() => journal.Add("posted by the third"));
        });

        world.Tick(1f / 60);
        Assert.Equal(new[] { "first", "third" }, journal);
        Assert.Contains(capture.Errors, l => l.Message.Contains("Posted work failed") && l.Message.Contains("boom"));

        world.Tick(1f / 60);
        Assert.Equal(new[] { "first", "third", "posted by the third" }, journal);
    }

    [Fact]
    public void Posted_work_runs_before_the_frames_updates()
    {
        var world = Fixture.NewWorld();
        var journal = new List<string>();
        Fixture.Add(world, journal, "r");
        world.Tick(1f / 60);
        journal.Clear();

        world.Post(() => journal.Add("posted"));
        world.Tick(1f / 60);

        // This second tick contains a fixed step as well, which the filter leaves out: the check
        // places posted work before Update, not relative to FixedUpdate.
        Assert.Equal("posted", journal.First(l => !l.Contains("Fixed")));
        Assert.Contains("r.Update", journal);
    }
}
