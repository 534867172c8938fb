namespace Quorvane.Engine.Storage;

/// <summary>A store that lives only as long as the process: the fallback when the file cannot be used.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    public MemoryKeyValueStore()
    {
    }

    /// <summary>A fallback for a progress file that cannot be used: <paramref name="saveProblem"/> is why, told every run.</summary>
    public MemoryKeyValueStore(string saveProblem) => SaveProblem = saveProblem;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public string? SaveProblem { get; }

    public string? Notice => null;

    /// <summary>
    /// Gives the default even when the key holds a string, as only ints are looked up.
    /// </summary>
    public int GetInt(string key, int defaultValue) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _ints[key] = value;

    public string GetString(string key, string defaultValue) => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => _strings[key] = value;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public IReadOnlyList<(string Key, int? Int, string? Text)> Rows() =>
        _ints.Keys.Union(_strings.Keys).Order(StringComparer.Ordinal)
            .Select(k => (k, _ints.TryGetValue(k, out var n) ? n : (int?)null, _strings.GetValueOrDefault(k)))
            .ToList();

    public void Commit()
    {
    }

    public void Flush()
    {
    }

    public void Dispose()
    {
    }
}
