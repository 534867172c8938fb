using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>Opens the player's progress file, falling back to memory so that a bad file never stops the game.</summary>
public static class KeyValueStoreFactory
{
    /// <summary>Name of the progress file inside the data folder.</summary>
    public const string FileName = "progress.db";

    /// <summary>
    /// Opens <c>progress.db</c> in <paramref name="dataDirectory"/>, creating both when absent. A file that is
    /// not a database, is locked or cannot be opened is left untouched; an error is logged and a
    /// <see cref="MemoryKeyValueStore"/> is returned instead. Never throws.
    /// </summary>
    public static IKeyValueStore Open(string dataDirectory, Log log)
    {
        // Join never throws, so even a bad folder name reaches the log below.
        var path = Path.Join(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var store = new SqliteKeyValueStore(path, log);
            log.Info($"Progress store {path} opened");
            return store;
        }
        catch (Exception e)
        {
            log.Error($"Progress store {path} could not be opened ({e.Message}); progress of this run will not be kept");
            return new MemoryKeyValueStore();
        }
    }
}
