namespace Quorvane.Engine.Storage;

/// <summary>Persistent ints and strings by key. Reads are never cached; every write is durable at once.</summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    bool HasKey(string key);
}
