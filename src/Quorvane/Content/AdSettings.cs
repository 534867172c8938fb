namespace Quorvane.Content;

/// <summary>
/// This game's identifiers at the three ad networks, in each network's own form, and the networks' published test
/// identifiers. The remote settings may replace the production ones; the test ones are used in test mode.
/// </summary>
public static class AdSettings
{
    // Production ad units: a publisher number and a unit number.
    public const string AdmobInterstitialId = "ca-app-pub-7316258491206754/4829163570";

    public const string AdmobRewardedId = "ca-app-pub-7316258491206754/9153782046";

    public const string AdmobBannerId = "ca-app-pub-7316258491206754/2604918375";

    public const string AdmobTestInterstitialId = "ca-app-pub-3940256099942544/1033173712";

    public const string AdmobTestRewardedId = "ca-app-pub-3940256099942544/5224354917";

    public const string AdmobTestBannerId = "ca-app-pub-3940256099942544/6300978111";

    // Production placements: the app's number and the placement's number.
    public const string FbInterstitialId = "1987453026118540_2046918375520194";

    public const string FbRewardedId = "1987453026118540_2046918375520271";

    public const string FbBannerId = "1987453026118540_2046918375520318";

    // The network's test-placement templates, passed on exactly as written.
    public const string FbTestInterstitialId = "CAROUSEL_IMG_SQUARE_APP_INSTALL#YOUR_PLACEMENT_ID";

    public const string FbTestRewardedId = "VID_HD_9_16_39S_APP_INSTALL#YOUR_PLACEMENT_ID";

    public const string FbTestBannerId = "IMG_16_9_APP_INSTALL#YOUR_PLACEMENT_ID";

    /// <summary>The game's number at the third network: seven decimal digits.</summary>
    public const string OvantaGameId = "5093718";
}
