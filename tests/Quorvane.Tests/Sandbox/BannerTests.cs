/*
 * Drives the Admob, Fb and Ovanta banners of the sandbox through SandboxRig and checks where the
 * strip appears, when it is hidden and what a press on it does. Callbacks record a name with
 * rig.Hear, the test runs until that name is heard, and then it looks up the scene object
 * "AdBanner", which is found only while a banner is showing. Positions are in canvas reference
 * units with y growing downwards, so a top banner has Y 0 and a bottom one starts at
 * ReferenceHeight less BannerHeight.
 */
using Quorvane.Engine.UI;
using Quorvane.Platform.Ads;

namespace Quorvane.Tests.Sandbox;

public sealed class BannerTests
{
    [Fact]
    public void A_loaded_admob_banner_is_a_full_width_strip_at_the_bottom_naming_its_network_and_identifier()
    {
        using var rig = new SandboxRig();
        var banner = rig.Admob.CreateBanner(SandboxRig.AdmobBanner, rig.Admob.PortraitAnchoredAdaptiveSize(rig.Admob.FullWidth), AdmobPosition.Bottom);
        banner.OnAdLoaded += (_, _) => rig.Hear("loaded");

        banner.LoadAd(new AdmobRequestBuilder().Build());
        // Loading takes longer than 0.4 seconds in this rig, so nothing may be on screen yet.
        rig.RunSeconds(0.4);
        Assert.Null(rig.Find("AdBanner"));
        rig.RunUntilHeard("loaded");
        rig.Frame();

        var strip = rig.RectOf("AdBanner");
        Assert.Equal((0f, Canvas.ReferenceWidth), (strip.X, strip.Width));
        Assert.Equal((Canvas.ReferenceHeight - AdScreen.BannerHeight, AdScreen.BannerHeight), (strip.Y, strip.Height));
        var texts = rig.Find("AdBanner")!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("Admob banner", texts);
        Assert.Contains(SandboxRig.AdmobBanner, texts);
        // The hit must be the strip itself and not one of the labels on it, or a press would miss
        // the banner.
        Assert.Equal("AdBanner", rig.World.Ui.Raycast(strip.Center)?.Name);
    }

    [Fact]
    public void An_admob_banner_hidden_before_it_loads_stays_hidden_until_shown()
    {
        using var rig = new SandboxRig();
        var banner = rig.Admob.CreateBanner(SandboxRig.AdmobBanner, new AdmobAdSize(320, 50), AdmobPosition.Top);
        banner.LoadAd(new AdmobRequestBuilder().Build());
        // Hide comes while the load is still under way and must be remembered when it completes.
        // The second that follows is long enough for the load, so the later Show needs no new
        // LoadAd.
        banner.Hide();
        rig.RunSeconds(1);
        Assert.Null(rig.Find("AdBanner"));

        banner.Show();
        rig.Frame();

        Assert.Equal(0f, rig.RectOf("AdBanner").Y);
        banner.Hide();
        // No frame runs between Hide and this check, so hiding must take effect at once.
        Assert.Null(rig.Find("AdBanner"));
    }

    [Fact]
    public void Pressing_an_admob_banner_opens_it_and_a_second_later_the_player_is_back()
    {
        using var rig = new SandboxRig();
        var banner = rig.Admob.CreateBanner(SandboxRig.AdmobBanner, new AdmobAdSize(360, 54), AdmobPosition.Bottom);
        banner.OnAdLoaded += (_, _) => rig.Hear("loaded");
        banner.OnAdOpening += (_, _) => rig.Hear("opened");
        banner.OnAdClosed += (_, _) => rig.Hear("closed");
        banner.LoadAd(new AdmobRequestBuilder().Build());
        rig.RunUntilHeard("loaded");
        rig.Frame();

        rig.Click("AdBanner");
        var opened = rig.RunUntilHeard("opened");
        var closed = rig.RunUntilHeard("closed");

        // Two frames of slack at 60 frames a second allow 0.967 to 1.033 seconds, since the rig
        // moves in whole frames.
        Assert.InRange(closed.Time - opened.Time, 1.0 - 2.0 / 60, 1.0 + 2.0 / 60);
        Assert.NotEqual(rig.FrameThread, closed.Thread);
    }

    [Fact]
    public void A_full_screen_ad_covers_the_banner()
    {
        using var rig = new SandboxRig();
        var banner = rig.Admob.CreateBanner(SandboxRig.AdmobBanner, new AdmobAdSize(360, 54), AdmobPosition.Bottom);
        banner.OnAdLoaded += (_, _) => rig.Hear("banner");
        banner.LoadAd(new AdmobRequestBuilder().Build());
        var ad = FullScreenAd.Make(rig, "fb", rewarded: false).Loaded(rig);
        rig.RunUntilHeard("banner");
        rig.Call(ad.Show);
        rig.Frame();

        // RectOf still finds the banner, so it has not been removed; the full-screen ad lies above
        // it and takes the hit.
        Assert.True(rig.HitsFullScreenAd(rig.RectOf("AdBanner").Center));
    }

    [Fact]
    public void An_fb_banner_shows_where_asked_reports_impression_and_click_and_is_gone_on_dispose()
    {
        using var rig = new SandboxRig();
        var banner = rig.Fb.CreateBanner(SandboxRig.FbBanner, FbAdSize.BannerHeight50);
        banner.Register(rig.FbHost);
        banner.AdViewDidLoad = () =>
        {
            rig.Hear("loaded");
            // An Fb banner is placed by Show, called here from its own load callback. That is why
            // the test waits for the impression, which follows the showing, and not for the load.
            banner.Show(FbAdPosition.Top);
        };
        banner.AdViewWillLogImpression = () => rig.Hear("impression");
        banner.AdViewDidClick = () => rig.Hear("clicked");
        banner.LoadAd();
        rig.RunUntilHeard("impression");

        var strip = rig.RectOf("AdBanner");
        // The strip takes the full canvas width and AdScreen.BannerHeight, although the banner was
        // created with the 50 size.
        Assert.Equal((0f, 0f, Canvas.ReferenceWidth, AdScreen.BannerHeight), (strip.X, strip.Y, strip.Width, strip.Height));
        rig.Click(strip.Center);
        rig.Frame();
        Assert.Contains("clicked", rig.Names);

        banner.Dispose();
        rig.Frame();
        Assert.Null(rig.Find("AdBanner"));
    }

    [Fact]
    public void An_ovanta_banner_loads_with_its_options_shows_and_hides_without_being_destroyed()
    {
        using var rig = new SandboxRig();
        rig.Ovanta.Initialize(SandboxRig.OvantaGame, true, new OvantaEars(rig));
        // The position is set before the network reports itself initialised and must still hold
        // when the banner is shown below.
        rig.Ovanta.SetBannerPosition(OvantaBannerPosition.BottomCenter);
        rig.RunUntilHeard("initialized");
        var options = new OvantaBannerLoadOptions { LoadCallback = () => rig.Hear("banner-loaded"), ErrorCallback = m => rig.Hear("banner-error:" + m) };

        rig.Ovanta.LoadBanner("Banner_Android", options);
        rig.RunUntilHeard("banner-loaded");
        // Loading alone shows nothing; ShowBanner has to be called.
        Assert.Null(rig.Find("AdBanner"));
        rig.Ovanta.ShowBanner("Banner_Android");
        Assert.Equal(Canvas.ReferenceHeight - AdScreen.BannerHeight, rig.RectOf("AdBanner").Y);

        // Hiding without destroying keeps the loaded banner, so the next ShowBanner brings it back
        // with no new load. After destroy: true the same call shows nothing and must not throw.
        rig.Ovanta.HideBanner(destroy: false);
        Assert.Null(rig.Find("AdBanner"));
        rig.Ovanta.ShowBanner("Banner_Android");
        Assert.NotNull(rig.Find("AdBanner"));

        rig.Ovanta.HideBanner(destroy: true);
        rig.Ovanta.ShowBanner("Banner_Android");
        Assert.Null(rig.Find("AdBanner"));
    }

    /// <summary>
    /// Each case breaks one condition: the first initialises the network but names the rewarded
    /// placement, the second names the banner placement but never initialises. Both must end in the
    /// error callback.
    /// </summary>
    [Theory]
    [InlineData("Rewarded_Android", true)]
    [InlineData("Banner_Android", false)]
    public void An_ovanta_banner_needs_the_banner_placement_and_an_initialised_network(string placement, bool initialise)
    {
        using var rig = new SandboxRig();
        if (initialise)
        {
            rig.Ovanta.Initialize(SandboxRig.OvantaGame, true, new OvantaEars(rig));
            rig.RunUntilHeard("initialized");
        }

        rig.Ovanta.LoadBanner(placement, new OvantaBannerLoadOptions { LoadCallback = () => rig.Hear("banner-loaded"), ErrorCallback = _ => rig.Hear("banner-error") });
        // A second is longer than a load takes, so the missing "banner-loaded" is a refusal and
        // not a load still under way.
        rig.RunSeconds(1);

        Assert.Contains("banner-error", rig.Names);
        Assert.DoesNotContain("banner-loaded", rig.Names);
    }

    [Fact]
    public void In_the_game_a_press_on_the_banner_goes_to_the_banner_and_not_to_the_tower()
    {
        // Only this test needs the real game, whose tower also listens to drags.
        using var rig = new SandboxRig(realGame: true);
        var banner = rig.Admob.CreateBanner(SandboxRig.AdmobBanner, new AdmobAdSize(360, 54), AdmobPosition.Bottom);
        banner.OnAdLoaded += (_, _) => rig.Hear("loaded");
        banner.OnAdOpening += (_, _) => rig.Hear("opened");
        banner.LoadAd(new AdmobRequestBuilder().Build());
        rig.RunUntilHeard("loaded");
        rig.Frame();

        var y = Canvas.ReferenceHeight - AdScreen.BannerHeight / 2;
        // The drag runs along the middle of the strip. The banner must open, while isStart at
        // false and angel at 0 show that none of the movement reached the tower.
        rig.Game.Drag(300, 800, frames: 10, y: y);
        rig.RunUntilHeard("opened");

        Assert.False(rig.Game.Tower.isStart);
        Assert.Equal(0f, rig.Game.Tower.angel);
    }
}
