namespace Quorvane.Common;

/// <summary>
/// Every value the game keeps in the progress file, with its default. The game reads and writes the store only
/// through these, so a key is spelt in one place (the odd spellings are the file's own and must stay).
/// </summary>
public static class StoredKeys
{
    public static readonly IntKey Level = new("Level", 1);

    /// <summary>The level the tower is built for; written with <see cref="Level"/> at every goal.</summary>
    public static readonly IntKey Stage = new("stage", 1);

    public static readonly IntKey PlayerCoin = new("PlayerCoin", 0);

    public static readonly IntKey HighScore = new("HighScore", 0);

    public static readonly IntKey CurentTheme = new("CurentTheme", 0);

    /// <summary>The skin the ball wears, by its number in the shop.</summary>
    public static readonly IntKey CurentItem = new("curentItem", 0);

    /// <summary>The price of the next random unlock.</summary>
    public static readonly IntKey UnlockValue = new("UnlockValue", 100);

    /// <summary>The home screen's switches: 1 on, 0 off.</summary>
    public static readonly IntKey Music = new("Music", 1);

    public static readonly IntKey Sound = new("Sound", 1);

    public static readonly IntKey Vaibrate = new("Vaibrate", 1);

    /// <summary>The audio manager's own switches: 0 on, 1 off.</summary>
    public static readonly IntKey MusicState = new("musicState", 0);

    public static readonly IntKey SfxState = new("sfxState", 0);

    public static readonly IntKey VibrationState = new("vibrationState", 0);

    /// <summary>1 once the more-games scene has been shown (its swipe hint shows on the first visit only).</summary>
    public static readonly IntKey MoreGameInteraction = new("MoreGameInteraction", 0);

    /// <summary>Which network's banner was chosen last (kept, read by nothing).</summary>
    public static readonly IntKey CurentBannerIndex = new("CurentBannerIndex", 1);

    /// <summary>The ad identifiers the remote settings last gave; the production identifiers while absent.</summary>
    public static readonly TextKey AdMobInterstitialID = new("AdMobInterstitialID", Content.AdSettings.AdmobInterstitialId);

    public static readonly TextKey AdmobRewardID = new("AdmobRewardID", Content.AdSettings.AdmobRewardedId);

    public static readonly TextKey AdmobBannerID = new("AdmobBannerID", Content.AdSettings.AdmobBannerId);

    public static readonly TextKey FbInterstitialID = new("FbInterstitialID", Content.AdSettings.FbInterstitialId);

    public static readonly TextKey FbRewardID = new("FbRewardID", Content.AdSettings.FbRewardedId);

    public static readonly TextKey FbBannerID = new("FbBannerID", Content.AdSettings.FbBannerId);

    /// <summary>The fixed keys, for the checks that every key written is one of them.</summary>
    public static readonly IReadOnlyList<IntKey> All = new[]
    {
        Level, Stage, PlayerCoin, HighScore, CurentTheme, CurentItem, UnlockValue, Music, Sound, Vaibrate, MusicState, SfxState, VibrationState, CurentBannerIndex, MoreGameInteraction,
    };

    /// <summary>A shop skin's unlock flag (1 unlocked), kept under the item's name.</summary>
    public static IntKey Skin(string itemName) => new(itemName, 0);
}
