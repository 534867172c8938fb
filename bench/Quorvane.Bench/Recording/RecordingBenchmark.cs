using System.Diagnostics;
using System.Numerics;
using Quorvane.Bench.Report;
using Quorvane.Engine.Input;
using Quorvane.Engine.Recording;

namespace Quorvane.Bench.Recording;

/// <summary>
/// A run's recording: its size for ten minutes of play and what recording costs the frame thread. The play is a
/// player's: the tower dragged most of the time (a move every frame of a drag, in a 540×960 window: whole pixels,
/// two canvas units each), short pauses between drags, vsync deltas in whole microseconds with a jitter of
/// ±0.6 ms (more than a quiet machine shows), a digest every second.
/// </summary>
public static class RecordingBenchmark
{
    private const int Frames = 10 * 60 * 60;

    public static int Run(string[] args) => Figure.PrintAll(Figures());

    public static IReadOnlyList<Figure> Figures()
    {
        var header = new RunHeader("bench", 11, DateTimeOffset.UnixEpoch, [new RecordedRow("Level", 12, null)], "{\"adFrequency\": 3}", [new("admob.fill", "1")]);
        var sizes = new List<double>();
        var costs = new List<double>();
        for (var round = 0; round < 5; round++)
        {
            var output = new MemoryStream();
            var elapsed = 0L;
            using (var recorder = new RunRecorder(output, header))
            {
                var random = new Random(round);
                var x = 540f;
                var speed = 0f;
                var dragging = false;
                for (var frame = 0; frame < Frames; frame++)
                {
                    var delta = FrameDeltas.FromMicros(16_667 + random.Next(-600, 601));
                    var start = Stopwatch.GetTimestamp();
                    recorder.BeginFrame(delta);
                    if (frame % 150 == 0)
                    {
                        recorder.Event(dragging ? InputEvent.PointerUp(new Vector2(x, 1200f)) : InputEvent.PointerDown(new Vector2(x, 1200f)));
                        dragging = !dragging || random.Next(4) > 0;
                    }
                    else if (dragging)
                    {
                        speed = Math.Clamp(speed + random.Next(-2, 3), -12, 12);
                        x = Math.Clamp(x + (2 * speed), 0f, 1080f);
                        recorder.Event(InputEvent.PointerMove(new Vector2(x, 1200f + (2 * random.Next(-1, 2)))));
                    }

                    if (frame % 60 == 59)
                    {
                        recorder.Digest((ulong)random.NextInt64());
                    }

                    recorder.EndFrame();
                    elapsed += Stopwatch.GetTimestamp() - start;
                }

                recorder.Finish(new RunEnd(0, [new RecordedRow("Level", 14, null)]), TimeSpan.FromSeconds(30));
            }

            sizes.Add(output.Length / 1024.0);
            costs.Add(elapsed * 1e9 / Stopwatch.Frequency / Frames);
        }

        sizes.Sort();
        costs.Sort();
        return
        [
            new Figure("recording of 10 minutes of play, size", sizes[sizes.Count / 2], "KB", 200),
            new Figure("recording, frame thread's cost a frame (median of 5)", costs[costs.Count / 2] / 1000.0, "µs", 5),
        ];
    }
}
