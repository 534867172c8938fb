/*
 * Gives the tests a fresh in-memory world with a fixed seed, and recorders that write their
 * callbacks to a shared journal.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Core;

internal static class Fixture
{
    public static World NewWorld() => new(new MemoryKeyValueStore(), new Log(), seed: 1);

    public static Recorder Add(World world, List<string> journal, string label, GameObject? on = null)
    {
        Recorder r = null!;
        // Awake waits for the build to end, so the journal and label are set before it writes.
        world.Build(() =>
        {
            var go = on ?? world.CreateObject(label);
            r = go.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = label;
        });
        return r;
    }
}
