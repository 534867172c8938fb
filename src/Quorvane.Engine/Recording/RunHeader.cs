namespace Quorvane.Engine.Recording;

/// <summary>
/// What a run starts from: the game's version, its seed, the wall clock at its start, the progress it read, the
/// remote document it applied (none when it fetched nothing), and the game's own named values (an ad network's fill,
/// its latencies' random state). Nothing in it names a path or a person.
/// </summary>
public sealed record RunHeader(
    string AppVersion,
    long Seed,
    DateTimeOffset StartedAt,
    IReadOnlyList<RecordedRow> Rows,
    string? RemoteDocument,
    IReadOnlyList<KeyValuePair<string, string>> Values)
{
    public string? Value(string name)
    {
        foreach (var (key, value) in Values)
        {
            if (key == name)
            {
                return value;
            }
        }

        return null;
    }
}
