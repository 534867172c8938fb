/*
 * Drives the ad wrappers of a running game against sandbox networks and checks what reaches the
 * screen, the log and the store. Each test builds its own AdGame and runs one frame before it uses
 * the wrappers, then calls them and moves game time on so that a simulated load or show can
 * finish. Where log lines matter, a test takes LogIndex before the calls and reads LinesSince from
 * there, which leaves earlier lines out. The Ovanta tests also read and set static members of
 * OvantaADS, state that is not tied to one game object.
 */
using Quorvane.Ads;
using Quorvane.Content;
using Quorvane.Platform.Ads;
using Quorvane.Sandbox;
using Quorvane.Tests.Support;
using Task = Quorvane.Common.Task;

namespace Quorvane.Tests.Ads;

/// <summary>Each wrapper against its sandbox network, in the real game, without remote settings.</summary>
public sealed class WrapperTests
{
    [Fact]
    public void A_show_while_the_load_is_under_way_runs_its_fallback_and_makes_no_second_ad_object()
    {
        // The fixed latency of one second keeps every load pending through the six shows below, as
        // no game time passes between them.
        using var ads = new AdGame(new AdSandboxSettings { FixedLatency = 1.0 });
        ads.Game.Frame();
        var manager = ads.Ads;
        var fallbacks = 0;
        Task fallback = () => fallbacks++;
        var from = ads.LogIndex;

        // Two shows on each interstitial wrapper and one on each rewarded wrapper make six calls,
        // and each must run the fallback straight away instead of queueing the show.
        manager.admobInterADS.Show(fallback);
        manager.admobInterADS.Show(fallback);
        manager.fbInterADS.Show(fallback);
        manager.fbInterADS.Show(fallback);
        manager.admobRewardADS.Show(fallback);
        manager.fbRewardADS.Show(fallback);
        Assert.Equal(6, fallbacks);
        var lines = ads.LinesSince(from);
        // Assert.Single demands exactly one match. The second AdMob show must find the pending
        // object and log no further request; the Facebook line is compared whole, so its trailing
        // space counts.
        Assert.Single(lines, l => l.StartsWith("RequestInterstitial:", StringComparison.Ordinal));
        Assert.Single(lines, l => l == "In_interstitialAd not null ");

        // 1.2 seconds outlast the 1.0 second latency, so the same call now shows the ad and the
        // fallback count stays at 6.
        ads.Game.RunSeconds(1.2f);
        manager.admobInterADS.Show(fallback);
        Assert.Equal(6, fallbacks);
        Assert.Equal("Admob / Interstitial", ads.Card);

        // Closing asks for the next one at once.
        ads.CloseAd();
        Assert.True(manager.admobInterADS.HasAdObject);
    }

    [Fact]
    public void In_test_mode_the_wrappers_load_the_networks_test_identifiers_and_keep_the_stored_ones_unused()
    {
        // The stored identifier is seeded before the game starts, so the wrapper has a real value
        // that test mode must pass over.
        using var ads = new AdGame(prepareStore: s => s.SetString("AdMobInterstitialID", "ca-app-pub-1/2"));
        ads.Game.Frame();
        // The test flag is the first argument here but the second one for FBRewardADS.
        var test = new AdMobInterstitialADS(true, ads.Game.World);
        var fb = new FBRewardADS(ads.Ads.GameObject, true);
        var from = ads.LogIndex;
        test.RequestInterstitial();
        fb.LoadRewardedVideo();
        ads.Game.RunSeconds(1.5f);
        test.Show(null);
        ads.Game.RunFrames(2);

        // This searches the whole capture, not just the lines after from, so anything logged while
        // the two wrappers were constructed counts too.
        Assert.Contains("GetID:TestId", ads.Game.Host.LogCapture.Lines.Select(l => l.Message));
        Assert.Contains(ads.LinesSince(from), l => l.Contains(AdSettings.AdmobTestInterstitialId, StringComparison.Ordinal));
        // ADUnitID still returns the stored value although the load used the test identifier: test
        // mode changes what is requested, not what is kept.
        Assert.Equal("ca-app-pub-1/2", test.ADUnitID);
        Assert.True(ads.AdOnScreen);
        // The interstitial has to go first, so that the card read below belongs to the rewarded
        // video.
        ads.CloseAd();
        fb.Show(null);
        ads.Game.RunFrames(2);
        Assert.Equal("Fb / Rewarded video", ads.Card);
    }

    [Fact]
    public void A_changed_identifier_takes_effect_with_the_next_ad_object()
    {
        using var ads = new AdGame(new AdSandboxSettings { FixedLatency = 0.5 });
        ads.Game.Frame();
        var wrapper = ads.Ads.fbInterADS;
        wrapper.LoadInterstitial();
        // The load is already under way, so this ad keeps the old identifier; the new one waits
        // for the next ad object.
        wrapper.ADUnitID = "123_456";
        ads.Game.RunSeconds(0.7f);
        wrapper.Show(null);
        ads.Game.RunFrames(2);
        // The label on the displayed ad shows which identifier it was loaded with, which the
        // wrapper's own property could not prove here.
        Assert.Contains(AdSettings.FbInterstitialId, ads.Game.World.Find("AdIdentifier")!.GetComponent<Engine.UI.Label>()!.Text, StringComparison.Ordinal);

        var from = ads.LogIndex;
        // Closing starts the next load without another LoadInterstitial call, and 0.7 seconds
        // cover its 0.5 second latency. That ad is the first to carry 123_456.
        ads.CloseAd();
        ads.Game.RunSeconds(0.7f);
        // Setting the property also writes the store, under the key FbInterstitialID.
        Assert.Equal("123_456", ads.Game.World.Store.GetString("FbInterstitialID", ""));
        wrapper.Show(null);
        ads.Game.RunFrames(2);
        Assert.Contains("123_456", ads.Game.World.Find("AdIdentifier")!.GetComponent<Engine.UI.Label>()!.Text, StringComparison.Ordinal);
        Assert.Contains("In_Interstitial ad did close.", ads.LinesSince(from));
    }

    [Fact]
    public void An_empty_identifier_is_used_as_stored_and_fails_the_load()
    {
        using var ads = new AdGame();
        ads.Game.Frame();
        // An empty identifier is not swapped for a default: both loads go ahead and report
        // failure, after which neither wrapper holds an ad object.
        ads.Ads.admobInterADS.ADUnitID = "";
        ads.Ads.fbRewardADS.ADUnitID = "";
        var from = ads.LogIndex;
        ads.Ads.RequestADS();
        ads.Game.RunSeconds(1.5f);
        var lines = ads.LinesSince(from);
        Assert.Contains(lines, l => l.StartsWith("IN_HandleFailedToReceiveAd event received with message: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("RewardedVideo ad failed to load with error: ", StringComparison.Ordinal));
        Assert.False(ads.Ads.admobInterADS.HasAdObject);
        Assert.False(ads.Ads.fbRewardADS.HasAdObject);

        // No timed retry: the next request makes a new ad object.
        ads.Game.RunSeconds(10);
        Assert.False(ads.Ads.admobInterADS.HasAdObject);
        // The rewarded AdMob wrapper kept its identifier and its ad object, so one wrapper's
        // failure leaves the others alone.
        Assert.True(ads.Ads.admobRewardADS.HasAdObject);
    }

    [Fact]
    public void Ovanta_runs_an_armed_fallback_once_and_a_show_without_one_disarms_it()
    {
        // With a fill of 0 no Ovanta ad is available, so each display call ends in the failure
        // path that runs the fallbacks.
        using var ads = new AdGame(new AdSandboxSettings { OvantaFill = 0 });
        ads.Game.Frame();
        var ovanta = ads.Ads.ovantaADS;
        var runs = new List<string>();

        ovanta.DisplayRewardedVideoAd(() => runs.Add("reward fallback"));
        ads.Game.RunFrames(2);
        Assert.Equal(new[] { "reward fallback" }, runs);
        Assert.False(OvantaADS.isRewardHaveTask);

        // A second failure report with the slot disarmed runs nothing.
        ovanta.DisplayRewardedVideoAd();
        ads.Game.RunFrames(2);
        Assert.Single(runs);

        // The second call comes before any frame runs, so the slot is already disarmed when the
        // failure is reported; runs still holds only the reward entry.
        ovanta.DisplayInterstitialAd(() => runs.Add("inter fallback"));
        ovanta.DisplayInterstitialAd();
        ads.Game.RunFrames(2);
        Assert.Single(runs);

        // A rewarded failure while only the interstitial slot is armed runs nothing either.
        OvantaADS.isInterHaveTask = true;
        // The slot is armed by hand and the callback called directly, so no frames are needed.
        // OnShowFailure must choose the slot by the ad identifier it receives.
        OvantaADS.OnInterstitialFail = () => runs.Add("inter fallback");
        ovanta.OnShowFailure(OvantaADS.rewardAdId, OvantaShowError.NotReady, "");
        Assert.Single(runs);
    }

    [Theory]
    [InlineData(OvantaShowCompletionState.Completed)]
    [InlineData(OvantaShowCompletionState.Skipped)]
    public void Ovanta_pays_a_rewarded_show_whatever_its_completion_state(OvantaShowCompletionState state)
    {
        // Zero fill for the other two networks leaves Ovanta as the only one that can serve the
        // rewarded show.
        using var ads = new AdGame(new AdSandboxSettings { AdmobFill = 0, FbFill = 0 }, prepareStore: s => s.SetInt("PlayerCoin", 0));
        ads.Game.Frame();
        ads.AnswerShipped(d => d["ADS_Source"] = 3);
        var paid = 0;
        ads.Ads.RewardADShow(() => paid++);
        ads.Game.RunFrames(2);
        Assert.Equal("Ovanta / Rewarded video", ads.Card);
        // The state is not passed to the game; it only sets how long the ad runs before it is
        // closed, 5.2 seconds or 1. Both must pay exactly once.
        if (state == OvantaShowCompletionState.Completed)
        {
            ads.Game.RunSeconds(5.2f);
        }
        else
        {
            ads.Game.RunSeconds(1);
        }

        ads.CloseAd();
        ads.Game.RunFrames(2);
        Assert.Equal(1, paid);
    }
}
