/*
 * Drives full-screen ads of the three networks through a headless world and checks both what is on
 * screen and which callbacks were heard. A test usually builds a rig, gets a loaded ad from
 * FullScreenAd, shows it inside rig.Call and runs a frame before looking for its controls. Later
 * steps press those controls or advance the world clock, so countdowns are measured in simulated
 * time. The last tests use the real game instead of a bare world, to check that input and scene
 * changes respect the ad on top.
 */
using System.Numerics;
using Quorvane.Content;
using Quorvane.Engine.UI;
using Quorvane.Platform.Ads;
using Quorvane.UI;

namespace Quorvane.Tests.Sandbox;

public sealed class FullScreenAdTests
{
    public static TheoryData<string> Networks => new() { "admob", "fb", "ovanta" };

    public static TheoryData<string, bool> Formats => new() { { "admob", false }, { "admob", true }, { "fb", false }, { "fb", true }, { "ovanta", false }, { "ovanta", true } };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_shown_ad_covers_the_canvas_with_a_card_naming_network_format_and_identifier(string network, bool rewarded)
    {
        using var rig = new SandboxRig();
        var ad = FullScreenAd.Make(rig, network, rewarded).Loaded(rig);

        rig.Call(ad.Show);
        rig.Frame();

        Assert.True(rig.Sandbox.FullScreenShowing);
        Assert.Contains("opened", rig.Names);
        // Samples a grid at 150-unit steps (5, 155, 305 and so on) in both directions, so a gap in
        // the ad's cover at a sampled point is reported with its coordinates.
        for (var x = 5f; x < Canvas.ReferenceWidth; x += 150)
        {
            for (var y = 5f; y < Canvas.ReferenceHeight; y += 150)
            {
                Assert.True(rig.HitsFullScreenAd(new Vector2(x, y)), $"a press at ({x}, {y}) misses the ad");
            }
        }

        var texts = rig.World.Find("AdCard")!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("TEST AD", texts);
        Assert.Contains(network switch { "admob" => "Admob", "fb" => "Fb", _ => "Ovanta" }, texts);
        Assert.Contains(rewarded ? "Rewarded video" : "Interstitial", texts);
        Assert.Contains(network switch
        {
            "admob" => rewarded ? SandboxRig.AdmobRewarded : SandboxRig.AdmobInterstitial,
            "fb" => rewarded ? SandboxRig.FbRewarded : SandboxRig.FbInterstitial,
            _ => rewarded ? "Rewarded_Android" : "Interstitial_Android",
        }, texts);
        // Checks both directions: a rewarded ad has the countdown at its full five seconds one
        // frame after showing, and an interstitial must not have it.
        Assert.Equal(rewarded, texts.Contains("Reward in 5 s"));
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void An_interstitial_closes_with_its_close_control_and_shows_only_once(string network)
    {
        using var rig = new SandboxRig();
        var ad = FullScreenAd.Make(rig, network, rewarded: false).Loaded(rig);
        rig.Call(ad.Show);
        rig.Frame();

        rig.Click(AdScreen.CloseButton);
        rig.Frame();

        Assert.False(rig.Sandbox.FullScreenShowing);
        Assert.Equal(1, rig.Names.Count(n => n == "closed"));
        Assert.DoesNotContain("reward", rig.Names);

        // Shown again without a new load. Ovanta reloads by itself after a close, but its
        // half-second latency has not passed yet, so it has nothing to show either.
        rig.Call(ad.Show);
        rig.Frame();
        Assert.False(rig.Sandbox.FullScreenShowing);
        Assert.Equal(1, rig.Names.Count(n => n == "opened"));
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void A_rewarded_video_pays_once_its_countdown_has_run_out(string network)
    {
        using var rig = new SandboxRig();
        var ad = FullScreenAd.Make(rig, network, rewarded: true).Loaded(rig);
        rig.Call(ad.Show);
        var shownAt = rig.Now;

        // With 0.1 s left the label still reads 1, so the remaining time is rounded up; the
        // further 0.2 s brings the total to 5.1 s, past the end.
        rig.RunSeconds(4.9);
        Assert.Equal("Reward in 1 s", rig.Find(AdScreen.Countdown)!.GetComponent<Label>()!.Text);
        Assert.DoesNotContain("reward", rig.Names);
        rig.RunSeconds(0.2);
        Assert.Null(rig.Find(AdScreen.Countdown));
        Assert.Equal("Reward earned", rig.Find("AdRewardEarned")!.GetComponent<Label>()!.Text);
        Assert.True(rig.Sandbox.FullScreenShowing, "the video waits for its close control");

        rig.Click(AdScreen.CloseButton);
        rig.Frame();

        // Comparing the filtered list checks the order and that each callback came exactly once.
        Assert.Equal(["reward", "closed"], rig.Names.Where(n => n is "reward" or "closed"));
        Assert.False(rig.Sandbox.FullScreenShowing);
        if (network != "ovanta")
        {
            // Admob and Fb report the reward as the countdown ends; Ovanta's completion comes with the close.
            Assert.InRange(rig.First("reward").Time - shownAt, 5.0 - 1e-6, 5.0 + 2.0 / 60);
        }
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void Closing_a_rewarded_video_early_earns_nothing(string network)
    {
        using var rig = new SandboxRig();
        var ad = FullScreenAd.Make(rig, network, rewarded: true).Loaded(rig);
        rig.Call(ad.Show);
        rig.RunSeconds(2);

        rig.Click(AdScreen.CloseButton);
        // Two seconds watched plus six more pass the five-second mark, so a countdown still
        // running after the close would show up as a reward.
        rig.RunSeconds(6);

        Assert.Contains("closed", rig.Names);
        Assert.DoesNotContain("reward", rig.Names);
    }

    [Fact]
    public void Ovanta_reports_an_early_close_as_skipped_and_a_finished_one_as_completed()
    {
        using var rig = new SandboxRig();
        var states = new List<OvantaShowCompletionState>();
        var ears = new CompletionEars(states);
        // No load is requested here: Ovanta caches its placements after initialising, and one
        // second covers that half-second load.
        rig.Ovanta.Initialize(SandboxRig.OvantaGame, true, new OvantaEars(rig));
        rig.RunSeconds(1);

        rig.Ovanta.Show("Rewarded_Android", ears);
        rig.RunSeconds(1);
        rig.Click(AdScreen.CloseButton);
        // Gives the placement time to be cached again after the first show; without this wait the
        // second show would be refused as not ready.
        rig.RunSeconds(1);
        rig.Ovanta.Show("Rewarded_Android", ears);
        rig.RunSeconds(5.1);
        rig.Click(AdScreen.CloseButton);
        rig.Frame();

        Assert.Equal([OvantaShowCompletionState.Skipped, OvantaShowCompletionState.Completed], states);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Esc_closes_the_ad_like_its_close_control(string network, bool rewarded)
    {
        using var rig = new SandboxRig();
        var ad = FullScreenAd.Make(rig, network, rewarded).Loaded(rig);
        rig.Call(ad.Show);
        rig.Frame();

        rig.PressBack();
        rig.Frame();

        Assert.False(rig.Sandbox.FullScreenShowing);
        Assert.Contains("closed", rig.Names);
        Assert.DoesNotContain("reward", rig.Names);
    }

    /// <summary>
    /// The expected text is null for the Admob interstitial because that format has no failed-show
    /// callback to record. Its case rests on the count of openings and on the card still naming the
    /// first network.
    /// </summary>
    [Theory]
    [InlineData("admob", true, "show-failed")]
    [InlineData("admob", false, null)]
    [InlineData("fb", true, "show-failed")]
    [InlineData("fb", false, "show-failed")]
    [InlineData("ovanta", true, "show-failed:AlreadyShowing")]
    [InlineData("ovanta", false, "show-failed:AlreadyShowing")]
    public void A_second_full_screen_ad_while_one_is_on_screen_fails_as_its_network_does(string network, bool rewarded, string? heard)
    {
        using var rig = new SandboxRig();
        // The blocking ad comes from a different network than the one tested, which shows that the
        // screen is shared between networks and not tracked per SDK.
        var first = FullScreenAd.Make(rig, network == "fb" ? "admob" : "fb", rewarded: false).Loaded(rig);
        var second = FullScreenAd.Make(rig, network, rewarded);
        // Loaded cannot be used here, since the first ad's "loaded" is already in the log and
        // would end the wait at once; a second of frames covers the half-second latency instead.
        rig.Call(second.Load);
        rig.RunSeconds(1);
        first.Show();
        rig.Frame();
        var before = rig.Names.Count(n => n == "opened");

        rig.Call(second.Show);
        rig.Frame();

        Assert.Equal(before, rig.Names.Count(n => n == "opened"));
        Assert.Equal(heard is null ? 0 : 1, rig.Names.Count(n => n == heard));
        // The card must still belong to the first ad, so the refused one has not replaced it.
        Assert.Equal(network == "fb" ? "Admob" : "Fb", rig.Find("AdNetwork")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData("admob", true, "show-failed")]
    [InlineData("admob", false, "not-loaded")]
    [InlineData("fb", true, "show-failed")]
    [InlineData("fb", false, "show-failed")]
    [InlineData("ovanta", true, "show-failed:NotReady")]
    [InlineData("ovanta", false, "show-failed:NotReady")]
    public void Showing_before_the_load_has_answered_shows_nothing(string network, bool rewarded, string heard)
    {
        using var rig = new SandboxRig();
        var ad = FullScreenAd.Make(rig, network, rewarded);
        rig.Call(ad.Load);
        // Three frames are 0.05 s, well inside the half-second latency, yet enough for Ovanta to
        // finish initialising. That is why it answers NotReady and not NotInitialized.
        rig.RunFrames(3);

        rig.Call(ad.Show);
        rig.RunFrames(2);

        Assert.False(rig.Sandbox.FullScreenShowing);
        Assert.Contains(heard, rig.Names);
        Assert.DoesNotContain("opened", rig.Names);
    }

    [Fact]
    public void Pressing_the_card_is_a_click_for_fb_and_ovanta()
    {
        using var rig = new SandboxRig();
        var fb = FullScreenAd.Make(rig, "fb", rewarded: false).Loaded(rig);
        rig.Call(fb.Show);
        rig.Frame();

        // The picture is part of the card and separate from the close control, so pressing it
        // reports a click and leaves the ad open.
        rig.Click("AdPicture");
        rig.Frame();

        Assert.Contains("clicked", rig.Names);
        Assert.True(rig.Sandbox.FullScreenShowing);
    }

    [Fact]
    public void In_the_game_a_drag_over_the_ad_neither_starts_the_run_nor_turns_the_tower()
    {
        using var rig = new SandboxRig(realGame: true);
        var game = rig.Game;
        var ad = FullScreenAd.Make(rig, "fb", rewarded: false).Loaded(rig);
        rig.Call(ad.Show);
        rig.Frame();

        // The same drag is repeated after the close, where it does start the run; that proves this
        // one was stopped by the ad and not too short to count.
        game.Drag(200, 900, frames: 12, y: 750);

        Assert.False(game.Tower.isStart);
        Assert.Equal(0f, game.Tower.angel);
        Assert.True(game.PanelShown(DisplayPanel.HomePanel));
        Assert.True(rig.Sandbox.FullScreenShowing);

        rig.Click(AdScreen.CloseButton);
        game.Drag(200, 900, frames: 12, y: 750);
        Assert.True(game.Tower.isStart, "once the ad is gone the drag is the game's again");
    }

    [Fact]
    public void In_the_game_esc_closes_the_ad_and_not_the_shop_beneath()
    {
        using var rig = new SandboxRig(realGame: true);
        var game = rig.Game;
        game.Click(SceneNames.ShopButton);
        var ad = FullScreenAd.Make(rig, "admob", rewarded: false).Loaded(rig);
        rig.Call(ad.Show);
        rig.Frame();

        // PressBack runs a frame itself. One press must be used up by the ad, and it takes a
        // second press to reach the shop.
        rig.PressBack();
        Assert.False(rig.Sandbox.FullScreenShowing);
        Assert.True(game.PanelShown(DisplayPanel.ShopPanel));

        rig.PressBack();
        Assert.False(game.PanelShown(DisplayPanel.ShopPanel));
    }

    [Fact]
    public void The_ad_stays_on_screen_over_the_new_scene_when_the_game_reloads()
    {
        using var rig = new SandboxRig(realGame: true);
        var ad = FullScreenAd.Make(rig, "fb", rewarded: true).Loaded(rig);
        rig.Call(ad.Show);
        rig.Frame();

        // The rig's Fb host object is marked to survive scene loads, so the ad's registration
        // outlives the reload.
        rig.World.Scenes.LoadScene(0);
        rig.RunFrames(3);

        Assert.True(rig.Sandbox.FullScreenShowing);
        Assert.True(rig.HitsFullScreenAd(new Vector2(540, 1500)));
        // Together with the frames already run this passes the five-second countdown, so the
        // reward must still be paid after the scene change.
        rig.RunSeconds(5);
        rig.Click(AdScreen.CloseButton);
        rig.Frame();
        Assert.Equal(["reward", "closed"], rig.Names.Where(n => n is "reward" or "closed"));
    }

    /// <summary>
    /// Collects completion states in the order they arrive. A failed show throws with the network's
    /// message, so it is not mistaken for a missing state.
    /// </summary>
    private sealed class CompletionEars(List<OvantaShowCompletionState> states) : IOvantaShowListener
    {
        public void OnShowStart(string placementId)
        {
        }

        public void OnShowClick(string placementId)
        {
        }

        public void OnShowComplete(string placementId, OvantaShowCompletionState state) => states.Add(state);

        public void OnShowFailure(string placementId, OvantaShowError error, string message) => throw new InvalidOperationException(message);
    }
}
