/*
 * Checks that a world fed from a recording sees the same input, frame by frame, as the world that
 * was recorded. The first half scripts a HeadlessHost's pointer through RecordingInput into a
 * RunRecorder and notes a text snapshot after each frame. The second half ticks a new host on
 * ReplayInput with the recorded deltas, notes the same snapshots, and the two lists must be equal.
 */
using System.Numerics;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Input;
using Quorvane.Engine.Recording;
using Xunit;

namespace Quorvane.Engine.Tests.Recording;

public class RecordedInputTests
{
    private static readonly RunHeader Header = new("test", 3, DateTimeOffset.UnixEpoch, [], null, []);

    /// <summary>What the world's input showed at the end of each frame.</summary>
    private static string Seen(HeadlessHost host)
    {
        var input = host.World.Input;
        // The invariant culture and the round-trip format R make two snapshots equal only when
        // their numbers are, whatever the machine's locale.
        return FormattableString.Invariant($"{host.World.HasFocus} {input.Down} {input.Held} {input.Up} {input.Position.X:R},{input.Position.Y:R} {input.IsDrag} {input.FocusSteps} {input.Activate} {input.KeyHeld(Key.Left)} {input.PadTilt:R}");
    }

    [Fact]
    public void A_world_replayed_from_its_recorded_input_sees_each_frame_as_it_was()
    {
        var recorded = new List<string>();
        var file = new MemoryStream();
        using (var host = new HeadlessHost(memoryStore: true))
        using (var recorder = new RunRecorder(file, Header))
        {
            var pointer = host.Pointer;
            host.World.InputSource = new RecordingInput(pointer, recorder);
            // The action runs after BeginFrame and before the host's frame, so its input belongs
            // to the frame being recorded; the snapshot is taken once that frame is over.
            void Frame(Action? act = null)
            {
                recorder.BeginFrame(host.FrameTime);
                act?.Invoke();
                host.Frame();
                recorder.EndFrame();
                recorded.Add(Seen(host));
            }

            Frame();
            Frame(() => pointer.Press(new Vector2(300.5f, 900f)));
            for (var i = 0; i < 20; i++)
            {
                // The first move repeats the press position, so a move that goes nowhere is
                // covered too; the last reaches (439.2, 881).
                Frame(() => pointer.MoveTo(new Vector2(300.5f + (i * 7.3f), 900f - i)));
            }

            // A press and release inside one frame, then keys, a pad, and a focus loss and return.
            Frame(() =>
            {
                // The pointer is still down from the drag, so this release ends it before the
                // second press begins.
                pointer.Release();
                pointer.Press(new Vector2(10f, 10f));
                pointer.Release();
            });
            Frame(() => pointer.KeyDown(Key.Left));
            Frame(() => pointer.Tap(Key.Tab, shift: true));
            // Left stays down across the Tab frame, so the snapshots show a key held while another
            // is tapped.
            Frame(() => pointer.KeyUp(Key.Left));
            Frame(() => pointer.PadPlugged(true));
            Frame(() => pointer.PadStick(0.75f));
            Frame(() => pointer.HasFocus = false);
            // A frame with no new input while focus is away: the replay has to carry the state
            // over, not just repeat events.
            Frame();
            Frame(() => pointer.HasFocus = true);
            Frame(() => pointer.PadTap(PadButton.A));
            Frame();
            Assert.True(recorder.Finish(new RunEnd(0, []), TimeSpan.FromSeconds(30)));
        }

        var run = RunRecording.Read(file.ToArray());
        var replayed = new List<string>();
        using (var host = new HeadlessHost(memoryStore: true))
        {
            var input = new ReplayInput(run);
            host.World.InputSource = input;
            for (var i = 0; i < run.Frames.Count; i++)
            {
                // Selects the recorded frame, so it must come before the tick that reads the
                // input.
                input.BeginFrame(i);
                host.World.Tick(run.Frames[i].Delta);
                replayed.Add(Seen(host));
            }
        }

        Assert.Equal(recorded, replayed);
    }
}
