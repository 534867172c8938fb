namespace Quorvane.Engine.Storage;

/// <summary>
/// Persistent ints and strings by key. Reads and writes touch only memory; <see cref="Commit"/> hands the
/// frame's writes on to be saved together, so the saved state is always the state at the end of some frame.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Every key held, in key order, with its number, its text or both: what a run's recording keeps.</summary>
    IReadOnlyList<(string Key, int? Int, string? Text)> Rows();

    /// <summary>Hands the writes made since the last call on to be saved as one piece. Never waits.</summary>
    void Commit();

    /// <summary>Commits, then waits a few seconds at most until everything handed on has been saved or has failed.</summary>
    void Flush();

    /// <summary>Null while saving works; otherwise a short reason the player can read. Cheap to read every frame.</summary>
    string? SaveProblem { get; }

    /// <summary>
    /// Null, or a sentence the player should read once at the start of the run although saving works (a damaged
    /// file was set aside and a new one started).
    /// </summary>
    string? Notice { get; }
}
