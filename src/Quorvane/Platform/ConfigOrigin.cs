namespace Quorvane.Platform;

/// <summary>Where the current remote settings came from.</summary>
public enum ConfigOrigin
{
    /// <summary>Nothing fetched and nothing cached: every read gives its default.</summary>
    Default = 0,

    /// <summary>The fetch failed; the settings a previous run saved are current.</summary>
    Cached = 1,

    /// <summary>Settings the server confirmed in this run (a new body, or "not modified" for the cached one).</summary>
    Remote = 2,
}
