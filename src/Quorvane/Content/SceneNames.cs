/*
 * Gives the code that creates scene objects and the code that looks them up one shared spelling,
 * so a renamed object cannot drift from its look-up. The values are compile-time constants, copied
 * into the assemblies that use them, so those must be rebuilt after a change. PromoButton counts
 * from one: index 0 gives "PromoGame1".
 */
namespace Quorvane.Content;

/// <summary>Names of scene objects that tests and the autoplay bot look up.</summary>
public static class SceneNames
{
    /// <summary>
    /// GameSetup registers the two scenes under these names, this one first, and then loads it by
    /// its index 0, so the order of registration matters as well as the name.
    /// </summary>
    public const string GameScene = "Game";
    public const string MoreGamesScene = "MoreGames";
    public const string Tower = "Tower";
    public const string MainCamera = "Main Camera";
    public const string CameraTarget = "CameraTarget";
    public const string Interface = "Interface";
    public const string HomePanel = "HomePanel";
    public const string ShopPanel = "ShopPanel";
    public const string GameOverPanel = "GameOverPanel";
    public const string LevelCompletePanel = "LevelCompletePanel";
    public const string RestartButton = "RestartButton";
    public const string ReviveButton = "ReviveButton";
    public const string NextLevelButton = "NextLevelButton";
    public const string ShopButton = "ShopButton";
    public const string CloseShopButton = "CloseShopButton";
    public const string UnlockButton = "UnlockButton";
    public const string VideoButton = "VideoButton";
    public const string MusicButton = "MusicButton";
    public const string SoundButton = "SoundButton";
    public const string VibrateButton = "VibrateButton";
    public const string ThemeButton = "ThemeButton";
    public const string UpdatePanel = "UpdatePanel";
    public const string UpdateButton = "UpdateButton";
    public const string CloseUpdateButton = "CloseUpdateButton";
    public const string StartButton = "StartButton";
    public const string SettingsButton = "SettingsButton";
    public const string RateButton = "RateButton";
    public const string MoreGamesButton = "MoreGamesButton";
    public const string MoreGamesCloseButton = "MoreGamesCloseButton";
    public const string GameList = "GameList";
    /// <summary>
    /// This object is inactive when the scene is built, so a look-up that skips inactive objects
    /// will not find it until it is shown.
    /// </summary>
    public const string SwipeHint = "SwipeHint";

    /// <summary>The store control of the promoted game at <paramref name="index"/> (0 to 2).</summary>
    public static string PromoButton(int index) => "PromoGame" + (index + 1);
}
