namespace Quorvane.Content;

/// <summary>What this build is: its version, its package identifier and where its store pages live.</summary>
public static class AppSettings
{
    /// <summary>The app's version: plain, no build suffix; the remote "Version" is compared with it.</summary>
    public const string Version = "1.0.0";

    public const string PackageId = "com.quorvane.game";

    /// <summary>The host of the store pages (a placeholder until the game has a store of its own).</summary>
    public const string StoreHost = "apps.quorvane.example";

    /// <summary>The remote settings a fresh install starts from, in the folder of the executable.</summary>
    public const string DefaultRemoteSettingsFile = "remote-settings.json";

    /// <summary>The three games the more-games scene promotes, by package identifier.</summary>
    public static readonly IReadOnlyList<string> PromotedGames = new[]
    {
        "com.quorvane.tidewell",
        "com.quorvane.embervale",
        "com.quorvane.lumenpath",
    };
}
