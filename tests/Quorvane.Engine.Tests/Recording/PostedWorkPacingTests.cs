/*
 * Checks that work posted to a world runs in the same frames in a replay as when it was recorded.
 * Each test drives a HeadlessHost whose RecordingPacing reports to a RunRecorder, finishes the
 * recorder, reads the bytes back, then ticks a second host under ReplayPacing. BeginFrame has to
 * come before the tick in both halves, and the recorder also needs EndFrame after it.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Recording;
using Xunit;

namespace Quorvane.Engine.Tests.Recording;

public class PostedWorkPacingTests
{
    private const int Items = 10;
    private const int Frames = 200;

    private static readonly RunHeader Header = new("test", 1, DateTimeOffset.UnixEpoch, [], null, []);

    /// <summary>
    /// Another thread posts ten results at moments of its own while the frames run; the frame each one ran in is
    /// noted. The replay's thread posts the same results at other moments (all at once, late), yet each runs in the
    /// frame its recording says.
    /// </summary>
    [Fact]
    public void Work_from_another_thread_runs_in_a_replay_in_the_frames_it_ran_in_when_recorded()
    {
        var recorded = new List<(int Item, int Frame)>();
        var file = new MemoryStream();
        using (var host = new HeadlessHost(memoryStore: true))
        using (var recorder = new RunRecorder(file, Header))
        {
            host.World.PostedWorkPacing = new RecordingPacing(recorder);
            var frame = 0;
            // The lambda captures the variable frame, not its value, so each item notes the frame
            // that is current when it runs.
            var poster = Poster(host, item => recorded.Add((item, frame)), pause: 3);
            poster.Start();
            for (; frame < Frames; frame++)
            {
                recorder.BeginFrame(host.FrameTime);
                host.Frame();
                recorder.EndFrame();
                // Stretches the 200 frames over at least 200 ms or so, leaving room for ten posts
                // 3 ms apart to land among them.
                Thread.Sleep(1);
            }

            poster.Join();
            Assert.True(recorder.Finish(new RunEnd(0, []), TimeSpan.FromSeconds(30)));
        }

        // Without this, two runs that both lost items could still compare equal.
        Assert.Equal(Items, recorded.Count);
        var run = RunRecording.Read(file.ToArray());
        var replayed = new List<(int Item, int Frame)>();
        using (var host = new HeadlessHost(memoryStore: true))
        {
            var pacing = new ReplayPacing(run);
            host.World.PostedWorkPacing = pacing;
            var frame = 0;
            // Nothing is posted for 50 ms, then everything at once, so the frames match only if
            // the pacing, not the arrival, decides when an item runs.
            var poster = Poster(host, item => replayed.Add((item, frame)), pause: 0, delay: 50);
            poster.Start();
            for (; frame < run.Frames.Count; frame++)
            {
                pacing.BeginFrame(frame);
                host.World.Tick(run.Frames[frame].Delta);
            }

            poster.Join();
            Assert.Null(pacing.FirstShortFrame);
        }

        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void A_replay_whose_work_never_comes_names_the_first_frame_short_of_it()
    {
        var file = new MemoryStream();
        using (var host = new HeadlessHost(memoryStore: true))
        using (var recorder = new RunRecorder(file, Header))
        {
            host.World.PostedWorkPacing = new RecordingPacing(recorder);
            for (var frame = 0; frame < 5; frame++)
            {
                recorder.BeginFrame(host.FrameTime);
                // Posted between BeginFrame and the tick, so the item counts towards frame 3, as
                // the Posted check below confirms.
                if (frame == 3)
                {
                    host.World.Post(() => { });
                }

                host.Frame();
                recorder.EndFrame();
            }

            Assert.True(recorder.Finish(new RunEnd(0, []), TimeSpan.FromSeconds(30)));
        }

        var run = RunRecording.Read(file.ToArray());
        Assert.Equal(1, run.Frames[3].Posted);
        using (var host = new HeadlessHost(memoryStore: true))
        {
            // Nothing is posted to this second host, so frame 3 can't get its one recorded item
            // and must be the frame named.
            var pacing = new ReplayPacing(run, TimeSpan.FromMilliseconds(100));
            host.World.PostedWorkPacing = pacing;
            for (var frame = 0; frame < run.Frames.Count; frame++)
            {
                pacing.BeginFrame(frame);
                host.World.Tick(run.Frames[frame].Delta);
            }

            Assert.Equal(3, pacing.FirstShortFrame);
        }
    }

    /// <summary>
    /// Returns the thread unstarted; the caller starts it, and joins it before the host is
    /// disposed.
    /// </summary>
    private static Thread Poster(HeadlessHost host, Action<int> ran, int pause, int delay = 0) => new(() =>
    {
        Thread.Sleep(delay);
        for (var i = 0; i < Items; i++)
        {
            // A for loop's variable is shared by its closures; without this copy, a callback that
            // runs late would report a later i.
            var item = i;
            host.World.Post(() => ran(item));
            Thread.Sleep(pause);
        }
    });
}
