namespace Quorvane.Remote;

/// <summary>The twelve keys of the remote settings, spelt byte for byte as the server sends them.</summary>
public static class RemoteKeys
{
    public static readonly RemoteKey AdsBannerId = new("ADS_BannerID", RemoteValueKind.String);
    public static readonly RemoteKey AdsInterstitialId = new("ADS_InterstitialID", RemoteValueKind.String);
    public static readonly RemoteKey AdsRewardedId = new("ADS_RewardedID", RemoteValueKind.String);
    public static readonly RemoteKey AdsFbBannerId = new("ADS_FB_BannerID", RemoteValueKind.String);
    public static readonly RemoteKey AdsFbInterstitialId = new("ADS_FB_InterstitialID", RemoteValueKind.String);
    public static readonly RemoteKey AdsFbRewardedId = new("ADS_FB_RewardedID", RemoteValueKind.String);

    /// <summary>None 0, Admob 1, Fb 2, Ovanta 3, Allads 4; any other int is taken, and acts as Ovanta.</summary>
    public static readonly RemoteKey AdsSource = new("ADS_Source", RemoteValueKind.Int);
    public static readonly RemoteKey IsInterstitalAlter = new("Is_interstital_Alter", RemoteValueKind.Bool);

    /// <summary>Fb 0, Ovanta 1; any other int is taken, and puts Ovanta first.</summary>
    public static readonly RemoteKey FirstAdShow = new("FirstADShow", RemoteValueKind.Int);
    public static readonly RemoteKey AdFrequency = new("AdFrequency", RemoteValueKind.Int);
    public static readonly RemoteKey Version = new("Version", RemoteValueKind.String);

    /// <summary>1 Admob, 2 Fb, 3 Ovanta; 0 loads no banner.</summary>
    public static readonly RemoteKey CurentBannerAds = new("CurentBannerADS", RemoteValueKind.Int, 0, 3);

    /// <summary>
    /// Must stay below the key fields: static initializers run in textual order, so a key declared
    /// later would be null here.
    /// </summary>
    public static readonly IReadOnlyList<RemoteKey> All = new[]
    {
        AdsBannerId, AdsInterstitialId, AdsRewardedId, AdsFbBannerId, AdsFbInterstitialId, AdsFbRewardedId,
        AdsSource, IsInterstitalAlter, FirstAdShow, AdFrequency, Version, CurentBannerAds,
    };

    public static RemoteKey? Find(string name)
    {
        foreach (var key in All)
        {
            // Ordinal, so case counts: "version" does not find "Version".
            if (string.Equals(key.Name, name, StringComparison.Ordinal))
            {
                return key;
            }
        }

        return null;
    }
}
