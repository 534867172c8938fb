/*
 * Plays a bot through a game while recording its input, then feeds the recording to a second game
 * from the same seed and compares state digests. The replay has no bot: everything it does,
 * including the deliberate loss, has to come from the recorded input and frame times. Both runs
 * take their digests after the same frames, so the two lists line up.
 */
using Quorvane.Autoplay;
using Quorvane.Engine.Recording;
using Quorvane.Replay;
using Quorvane.Tests.Gameplay;

namespace Quorvane.Tests.Replay;

public sealed class ReplayTests
{
    private static readonly RunHeader Header = new("test", 5, DateTimeOffset.UnixEpoch, [], null, []);

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_bot_run_replayed_from_its_input_alone_digests_the_same_every_second(int seed, bool loseOnce)
    {
        const int Frames = 3_000;
        var recordedDigests = new List<ulong>();
        var file = new MemoryStream();
        using (var game = PlayField.StartedGame(seed))
        using (var recorder = new RunRecorder(file, Header))
        {
            game.World.InputSource = new RecordingInput(new AutoPlayer(game.World, loseOnce: loseOnce), recorder);
            for (var i = 0; i < Frames; i++)
            {
                // Each frame is opened before the game asks for input and closed after its digest,
                // so both are written to that frame.
                recorder.BeginFrame(game.Host.FrameTime);
                game.Frame();
                // Frames 59, 119 and so on up to 2,999 carry a digest, which makes 50 in all.
                if (i % 60 == 59)
                {
                    var digest = RunDigest.Of(game.World);
                    recorder.Digest(digest);
                    recordedDigests.Add(digest);
                }

                recorder.EndFrame();
            }

            // The recording has to be finished before its bytes are read back below.
            Assert.True(recorder.Finish(new RunEnd(0, []), TimeSpan.FromSeconds(30)));
        }

        var run = RunRecording.Read(file.ToArray());
        var replayedDigests = new List<ulong>();
        using (var game = PlayField.StartedGame(seed))
        {
            var input = new ReplayInput(run);
            game.World.InputSource = input;
            for (var i = 0; i < run.Frames.Count; i++)
            {
                // The input must point at frame i before the tick that reads it.
                input.BeginFrame(i);
                game.World.Tick(run.Frames[i].Delta);
                if (run.Frames[i].Digest is not null)
                {
                    replayedDigests.Add(RunDigest.Of(game.World));
                }
            }
        }

        // The run moved on: the ball fell, the tower turned, the score grew.
        Assert.True(recordedDigests.Distinct().Count() > 10, "the digests hardly changed");
        Assert.Equal(recordedDigests, replayedDigests);
    }
}
