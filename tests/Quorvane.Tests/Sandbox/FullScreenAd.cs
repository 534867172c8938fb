/*
 * Wraps three ad SDKs behind one pair of delegates, so a test can load and show any of them
 * without knowing which it holds. Make picks a builder by network name, the builder creates the
 * SDK's ad object and wires its callbacks to the rig, and the returned object keeps just the load
 * and show actions. The rig's log is shared and its entries carry no ad identity, so tests with
 * two ads must tell them apart by counts or by what is on screen.
 */
using Quorvane.Platform.Ads;

namespace Quorvane.Tests.Sandbox;

/// <summary>
/// One interstitial or rewarded ad of any network, its callbacks written to the rig under common names: "loaded",
/// "load-failed", "opened", "clicked", "reward", "closed", "show-failed" (Ovanta's completion is heard as "reward"
/// when completed, then "closed").
/// </summary>
internal sealed class FullScreenAd
{
    private readonly Action _load;
    private readonly Action _show;

    private FullScreenAd(Action load, Action show)
    {
        _load = load;
        _show = show;
    }

    /// <summary>
    /// An unknown network name throws; a null id falls back to the test identifier of the chosen
    /// network and format.
    /// </summary>
    public static FullScreenAd Make(SandboxRig rig, string network, bool rewarded, string? id = null) => network switch
    {
        "admob" => Admob(rig, rewarded, id ?? (rewarded ? SandboxRig.AdmobRewarded : SandboxRig.AdmobInterstitial)),
        "fb" => Fb(rig, rewarded, id ?? (rewarded ? SandboxRig.FbRewarded : SandboxRig.FbInterstitial)),
        "ovanta" => Ovanta(rig, rewarded, id ?? (rewarded ? "Rewarded_Android" : "Interstitial_Android")),
        _ => throw new ArgumentException(network),
    };

    public void Load() => _load();

    public void Show() => _show();

    /// <summary>Loads and runs frames until it has loaded.</summary>
    public FullScreenAd Loaded(SandboxRig rig)
    {
        rig.Call(Load);
        // The wait is satisfied by any "loaded" already in the log, so for a second ad on the same
        // rig it would return before that ad had answered.
        rig.RunUntilHeard("loaded");
        return this;
    }

    private static FullScreenAd Admob(SandboxRig rig, bool rewarded, string id)
    {
        if (rewarded)
        {
            var ad = rig.Admob.CreateRewarded(id);
            ad.OnAdLoaded += (_, _) => rig.Hear("loaded");
            ad.OnAdFailedToLoad += (_, e) => rig.Hear("load-failed");
            ad.OnAdOpening += (_, _) => rig.Hear("opened");
            ad.OnAdFailedToShow += (_, _) => rig.Hear("show-failed");
            ad.OnUserEarnedReward += (_, _) => rig.Hear("reward");
            ad.OnAdClosed += (_, _) => rig.Hear("closed");
            return new FullScreenAd(() => ad.LoadAd(new AdmobRequestBuilder().Build()), () =>
            {
                // The check adds an entry but does not stop the show, so an unready rewarded ad is
                // heard as "not-loaded" and then as whatever the SDK reports.
                if (!ad.IsLoaded())
                {
                    rig.Hear("not-loaded");
                }

                ad.Show();
            });
        }

        var inter = rig.Admob.CreateInterstitial(id);
        inter.OnAdLoaded += (_, _) => rig.Hear("loaded");
        inter.OnAdFailedToLoad += (_, _) => rig.Hear("load-failed");
        inter.OnAdOpening += (_, _) => rig.Hear("opened");
        inter.OnAdClosed += (_, _) => rig.Hear("closed");
        return new FullScreenAd(() => inter.LoadAd(new AdmobRequestBuilder().Build()), () =>
        {
            // No failed-show callback is wired for this format, which makes "not-loaded" the one
            // trace of showing too early.
            if (!inter.IsLoaded())
            {
                rig.Hear("not-loaded");
            }

            inter.Show();
        });
    }

    private static FullScreenAd Fb(SandboxRig rig, bool rewarded, string id)
    {
        if (rewarded)
        {
            var ad = rig.Fb.CreateRewardedVideo(id);
            ad.Register(rig.FbHost);
            ad.RewardedVideoAdDidLoad = () => rig.Hear("loaded");
            ad.RewardedVideoAdDidFailWithError = _ => rig.Hear("load-failed");
            ad.RewardedVideoAdWillLogImpression = () => rig.Hear("opened");
            ad.RewardedVideoAdDidClick = () => rig.Hear("clicked");
            ad.RewardedVideoAdComplete = () => rig.Hear("reward");
            ad.RewardedVideoAdDidClose = () => rig.Hear("closed");
            return new FullScreenAd(ad.LoadAd, () =>
            {
                // Fb reports a refused show through the return value, and it is turned into a log
                // entry here to match the other networks.
                if (!ad.Show())
                {
                    rig.Hear("show-failed");
                }
            });
        }

        var inter = rig.Fb.CreateInterstitial(id);
        inter.Register(rig.FbHost);
        inter.InterstitialAdDidLoad = () => rig.Hear("loaded");
        inter.InterstitialAdDidFailWithError = _ => rig.Hear("load-failed");
        inter.InterstitialAdWillLogImpression = () => rig.Hear("opened");
        inter.InterstitialAdDidClick = () => rig.Hear("clicked");
        inter.InterstitialAdDidClose = () => rig.Hear("closed");
        return new FullScreenAd(inter.LoadAd, () =>
        {
            if (!inter.Show())
            {
                rig.Hear("show-failed");
            }
        });
    }

    private static FullScreenAd Ovanta(SandboxRig rig, bool rewarded, string placement)
    {
        // One listener serves all three stages: the load action initialises the network, and the
        // listener requests the placement once that completes.
        var listener = new OvantaEars(rig) { LoadWhenInitialized = placement };
        return new FullScreenAd(
            () => rig.Ovanta.Initialize(SandboxRig.OvantaGame, true, listener),
            () => rig.Ovanta.Show(placement, listener));
    }
}
