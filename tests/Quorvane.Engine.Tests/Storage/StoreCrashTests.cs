using System.Diagnostics;
using System.Text;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>
/// Kills a process that is writing to the store at random moments, then checks that the file opens and holds
/// every write the process reported as done. The writer is the StoreCrashChild program copied next to the tests.
/// </summary>
public sealed class StoreCrashTests
{
    private const int Rounds = 25;

    // Must match the child: it writes i to "k" + i % Slots, then i to "counter", then prints i.
    private const int Slots = 7;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    [Fact]
    public void EveryReportedWriteSurvivesAKill()
    {
        using var folder = new TempFolder();
        var path = folder.File(KeyValueStoreFactory.FileName);
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var last = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var reported = RunAndKill(path, TimeSpan.FromMilliseconds(random.Next(0, 150)));
            var context = $"seed {seed}, round {round}, reported {string.Join(",", reported.TakeLast(3))}";

            // The child carries on from the counter it found, so its numbers continue those of the last round.
            Assert.Equal(Enumerable.Range(last + 1, reported.Count), reported);
            last = reported[^1];

            var log = new Log();
            var sink = new CaptureLogSink();
            log.AddSink(sink);
            using (var store = new SqliteKeyValueStore(path, log))
            {
                // The write after the last printed one may or may not have returned before the kill.
                var counter = store.GetInt("counter", 0);
                Assert.True(counter == last || counter == last + 1, $"counter {counter}, {context}");
                var next = last + 1;
                for (var slot = 0; slot < Slots; slot++)
                {
                    var value = store.GetInt("k" + slot, 0);
                    var ok = slot != next % Slots
                        ? value == LatestInSlot(last, slot)
                        : value == next || (counter == last && value == LatestInSlot(last, slot));
                    Assert.True(ok, $"k{slot} = {value}, counter {counter}, {context}");
                }

                last = counter;
            }

            Assert.Empty(sink.Errors);
        }
    }

    /// <summary>The newest number up to <paramref name="last"/> the child put in <paramref name="slot"/>, 0 if none.</summary>
    private static int LatestInSlot(int last, int slot)
    {
        var latest = last - (((last - slot) % Slots) + Slots) % Slots;
        return latest > 0 ? latest : 0;
    }

    /// <summary>Starts the child, lets it write for <paramref name="delay"/> after its first report, kills it and returns every number it reported.</summary>
    private static List<int> RunAndKill(string path, TimeSpan delay)
    {
        var start = StoreChild.StartInfo(false, path);

        using var child = Process.Start(start)!;
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        child.BeginErrorReadLine();

        string? first;
        try
        {
            var firstLine = child.StandardOutput.ReadLineAsync();
            if (!firstLine.Wait(StartTimeout))
            {
                throw new TimeoutException("The crash child did not start writing");
            }

            first = firstLine.Result;
            Thread.Sleep(delay);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }

        lock (errors)
        {
            Assert.True(first != null, $"The crash child wrote nothing: {errors}");
        }

        // The pipe still holds what the child printed before it died; a line cut short by the kill is not a report.
        var rest = child.StandardOutput.ReadToEnd();
        var lines = rest.Split('\n');
        var reported = new List<int> { int.Parse(first!) };
        reported.AddRange(lines.Take(lines.Length - 1).Select(int.Parse));
        return reported;
    }
}
