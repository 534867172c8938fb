/*
 * Checks when and on which thread the sandbox networks call back, and that they fall silent once
 * an ad, its scene object or the whole sandbox is gone. Admob calls back off the frame thread,
 * while Fb and Ovanta do so on it and only after the call that caused it has returned. Each entry
 * in rig.Heard keeps its name, its thread and whether it came during a call, which the assertions
 * read after the frames have run.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.UI;
using Quorvane.Platform.Ads;
using Quorvane.Sandbox;

namespace Quorvane.Tests.Sandbox;

public sealed class DeliveryTests
{
    [Fact]
    public void Admob_raises_every_event_on_a_thread_of_its_own()
    {
        using var rig = new SandboxRig();
        rig.Call(() => rig.Admob.Initialize(() => rig.Hear("initialized")));
        var ad = FullScreenAd.Make(rig, "admob", rewarded: true).Loaded(rig);
        rig.Call(ad.Show);
        // This passes the five second countdown of a rewarded ad, so the reward is earned before
        // the close button is pressed.
        rig.RunSeconds(5.1);
        rig.Click(AdScreen.CloseButton);
        rig.Frame();

        Assert.Equal(["initialized", "loaded", "opened", "reward", "closed"], rig.Names);
        Assert.All(rig.Heard, h => Assert.NotEqual(rig.FrameThread, h.Thread));
    }

    [Theory]
    [InlineData("fb")]
    [InlineData("ovanta")]
    public void Fb_and_Ovanta_deliver_on_the_frame_loop_after_the_call_returned(string network)
    {
        // Zero latency is the hardest case: the result is ready at once and must still wait until
        // the call has returned.
        using var rig = new SandboxRig(SandboxRig.Settings(latency: 0));
        var ad = FullScreenAd.Make(rig, network, rewarded: true).Loaded(rig);
        rig.Call(ad.Show);
        // The first ad is still showing, so this second show has to be refused and is the source
        // of "show-failed".
        rig.Call(ad.Show);
        rig.RunSeconds(5.1);
        rig.Click(AdScreen.CloseButton);
        rig.Frame();

        Assert.Contains("opened", rig.Names);
        Assert.Contains("closed", rig.Names);
        Assert.Contains(rig.Names, n => n.StartsWith("show-failed", StringComparison.Ordinal));
        Assert.All(rig.Heard, h => Assert.Equal(rig.FrameThread, h.Thread));
        // Fb's refused second show is its return value; everything else is a callback.
        Assert.All(rig.Heard.Where(h => h.What != "show-failed"), h => Assert.False(h.DuringCall, h.What + " came inside the call"));
    }

    [Fact]
    public void A_disposed_fb_ad_or_one_whose_scene_object_is_gone_says_nothing()
    {
        using var rig = new SandboxRig();
        var disposed = rig.Fb.CreateInterstitial(SandboxRig.FbInterstitial);
        disposed.Register(rig.FbHost);
        disposed.InterstitialAdDidLoad = () => rig.Hear("disposed-loaded");
        var host = rig.World.CreateObject("ShortLived");
        var orphan = rig.Fb.CreateRewardedVideo(SandboxRig.FbRewarded);
        orphan.Register(host);
        orphan.RewardedVideoAdDidLoad = () => rig.Hear("orphan-loaded");
        // The banner is the control: hearing it proves that loads finish within the second, so the
        // silence of the other two is real.
        var kept = rig.Fb.CreateBanner(SandboxRig.FbBanner, FbAdSize.BannerHeight50);
        kept.Register(rig.FbHost);
        kept.AdViewDidLoad = () => rig.Hear("banner-loaded");

        disposed.LoadAd();
        orphan.LoadAd();
        kept.LoadAd();
        disposed.Dispose();
        // Both removals happen while the loads are pending, which is when a late callback could
        // still come.
        rig.World.Destroy(host);
        rig.RunSeconds(1);

        Assert.Equal(["banner-loaded"], rig.Names);
        // Show on a disposed ad answers false and must not throw.
        Assert.False(disposed.Show());
    }

    [Fact]
    public void An_fb_ad_disposed_of_on_screen_leaves_it_without_a_close()
    {
        using var rig = new SandboxRig();
        var ad = rig.Fb.CreateInterstitial(SandboxRig.FbInterstitial);
        ad.Register(rig.FbHost);
        ad.InterstitialAdDidLoad = () => rig.Hear("loaded");
        ad.InterstitialAdDidClose = () => rig.Hear("closed");
        ad.LoadAd();
        rig.RunUntilHeard("loaded");
        Assert.True(ad.Show());

        ad.Dispose();
        // The extra frames give a queued close callback the chance to arrive, so its absence means
        // something.
        rig.RunFrames(2);

        Assert.False(rig.Sandbox.FullScreenShowing);
        Assert.DoesNotContain("closed", rig.Names);
    }

    [Fact]
    public void After_the_sandbox_is_disposed_no_network_raises_anything()
    {
        using var rig = new SandboxRig();
        FullScreenAd.Make(rig, "admob", rewarded: false).Load();
        FullScreenAd.Make(rig, "fb", rewarded: false).Load();
        FullScreenAd.Make(rig, "ovanta", rewarded: false).Load();
        rig.Admob.Initialize(() => rig.Hear("initialized"));

        // Three loads and an initialisation are pending here, and two seconds would be enough for
        // them to finish.
        rig.Sandbox.Dispose();
        rig.RunSeconds(2);

        Assert.Empty(rig.Names);
        Assert.Null(rig.Find("AdSandbox"));
    }

    [Fact]
    public void Nothing_is_made_in_the_world_before_the_first_call()
    {
        using var rig = new SandboxRig();
        // ToList takes the names now; a lazy query would be read later and compare the world with
        // itself.
        var objects = rig.World.Objects.Select(o => o.Name).ToList();
        rig.RunFrames(3);
        Assert.Equal(objects, rig.World.Objects.Select(o => o.Name));

        // The first load creates the sandbox's root object, but the full-screen object is absent
        // until an ad is shown.
        FullScreenAd.Make(rig, "fb", rewarded: false).Load();

        Assert.NotNull(rig.Find("AdSandbox"));
        Assert.Null(rig.Find("AdFullScreen"));
    }

    [Fact]
    public void A_sandbox_made_on_another_thread_than_the_frame_loop_works_on_the_frame_loop()
    {
        // The app builds its first scene on a thread of its own while the window opens.
        using var host = new HeadlessHost(memoryStore: true);
        UiFactory.CreateEventSystem(host.World);
        AdSandbox? made = null;
        // This thread blocks in Join and runs no frames meanwhile, so a constructor that waited
        // for the frame loop would hang the test.
        var builder = new Thread(() => made = new AdSandbox(host.World, SandboxRig.Settings()));
        builder.Start();
        builder.Join();
        // Declared after host, so it is disposed before the world it works in.
        using var sandbox = made!;
        // The test's own thread runs the frames, so callbacks must arrive here and not on the
        // builder thread, which has ended.
        var frameThread = Environment.CurrentManagedThreadId;
        var heard = new List<(string, int)>();
        var ad = sandbox.Fb.CreateInterstitial(SandboxRig.FbInterstitial);
        ad.Register(host.World.CreateObject("FbHost"));
        ad.InterstitialAdDidLoad = () => heard.Add(("loaded", Environment.CurrentManagedThreadId));
        ad.InterstitialAdWillLogImpression = () => heard.Add(("opened", Environment.CurrentManagedThreadId));

        ad.LoadAd();
        host.RunSeconds(1);
        var shown = ad.Show();
        host.Frame();

        Assert.True(shown);
        Assert.True(sandbox.FullScreenShowing);
        Assert.Equal([("loaded", frameThread), ("opened", frameThread)], heard);
    }
}
