namespace Quorvane.Platform.Ads;

/// <summary>
/// What the networks' ads take of the screen, in canvas units (1080 × 1920): the interface keeps its controls above a
/// banner, and the bot finds an ad's close control by its name.
/// </summary>
public static class AdScreen
{
    /// <summary>The bottom strip a banner may cover; no control of the game lies in it.</summary>
    public const float BannerHeight = 170f;

    /// <summary>The name of a full-screen ad's close control.</summary>
    public const string CloseButton = "AdCloseButton";

    /// <summary>The name of a rewarded video's countdown, active until the reward is earned.</summary>
    public const string Countdown = "AdCountdown";
}
