/*
 * Exercises the simulated Ovanta network through a rig that advances frames and records each
 * callback with its frame and time. Most tests initialise first, let frames pass, call the network
 * and read the names heard, in order. Results arrive on later frames and not inside the call, so a
 * frame has to run before anything is asserted. Timing matters too, because the network loads its
 * video placements by itself after initialising and again after a show.
 */
using Quorvane.Platform.Ads;

namespace Quorvane.Tests.Sandbox;

public sealed class OvantaTests
{
    /// <summary>
    /// Two frames are enough for the initialisation's report to be heard but not for the first
    /// cache loads to finish. The same rig is returned so that callers can create and initialise it
    /// in one using declaration.
    /// </summary>
    private static SandboxRig Initialised(SandboxRig rig, string gameId = SandboxRig.OvantaGame)
    {
        rig.Ovanta.Initialize(gameId, true, new OvantaEars(rig));
        rig.RunFrames(2);
        return rig;
    }

    [Theory]
    [InlineData("123456")]
    [InlineData("12345678")]
    [InlineData("12a4567")]
    [InlineData("")]
    public void A_game_identifier_not_of_seven_digits_fails_initialisation_and_every_later_show(string gameId)
    {
        using var rig = Initialised(new SandboxRig(), gameId);
        var ears = new OvantaEars(rig);

        rig.Ovanta.Show("Interstitial_Android", ears);
        rig.Ovanta.Load("Rewarded_Android", ears);
        // Leaves time for the load's answer, so that its failure is heard between the two failed
        // shows.
        rig.RunSeconds(2);
        rig.Ovanta.Show("Rewarded_Android", ears);
        rig.Frame();

        Assert.Equal(["init-failed:InvalidArgument", "show-failed:NotInitialized", "load-failed", "show-failed:NotInitialized"], rig.Names);
        Assert.False(rig.Sandbox.FullScreenShowing);
    }

    [Theory]
    [InlineData(SandboxRig.OvantaGame)]
    [InlineData("12a4567")]
    public void Calls_made_while_initialising_wait_for_it_and_fail_only_when_it_fails(string gameId)
    {
        using var rig = new SandboxRig();
        var ears = new OvantaEars(rig);
        // All three requests are made within one call, before any frame can complete the
        // initialisation.
        rig.Call(() =>
        {
            rig.Ovanta.Initialize(gameId, true, ears);
            rig.Ovanta.LoadBanner("Banner_Android", new OvantaBannerLoadOptions { LoadCallback = () => rig.Hear("banner-loaded"), ErrorCallback = m => rig.Hear("banner-error:" + m) });
            rig.Ovanta.Load("Rewarded_Android", ears);
        });
        rig.RunSeconds(2);

        // Nothing is heard inside a call, and nothing before the initialisation's own report.
        Assert.All(rig.Heard, h => Assert.False(h.DuringCall));
        // On success only the first report has a fixed place, as the banner and the video may load
        // in either order. On failure the whole list is checked: the initialisation's report, then
        // the waiting calls in the order they were made.
        if (gameId == SandboxRig.OvantaGame)
        {
            Assert.Equal("initialized", rig.Names.First());
            Assert.Contains("banner-loaded", rig.Names);
            Assert.Contains("loaded", rig.Names);
            Assert.DoesNotContain(rig.Names, n => n.StartsWith("banner-error", StringComparison.Ordinal) || n == "load-failed");
        }
        else
        {
            Assert.Equal(["init-failed:InvalidArgument", "banner-error:The network is not initialised.", "load-failed"], rig.Names);
        }
    }

    [Fact]
    public void It_caches_both_video_placements_after_initialising_and_shows_them_without_a_load()
    {
        using var rig = Initialised(new SandboxRig());
        var ears = new OvantaEars(rig);

        // Only two frames have run, so the automatic load is still under way and the show is
        // refused.
        rig.Ovanta.Show("Rewarded_Android", ears);
        rig.Frame();
        Assert.Equal("show-failed:NotReady", rig.Names.Last());
        Assert.False(rig.Sandbox.FullScreenShowing);

        rig.RunSeconds(0.6);
        rig.Ovanta.Show("Interstitial_Android", ears);
        rig.Frame();
        Assert.Equal("opened", rig.Names.Last());
        Assert.True(rig.Sandbox.FullScreenShowing);
    }

    [Fact]
    public void A_shown_placement_is_loaded_again_once_its_show_has_ended()
    {
        using var rig = Initialised(new SandboxRig());
        var ears = new OvantaEars(rig);
        rig.RunSeconds(1);
        rig.Ovanta.Show("Interstitial_Android", ears);
        rig.Frame();

        // Used up while on screen; cached again half a second after the close.
        rig.Ovanta.Show("Interstitial_Android", ears);
        rig.Frame();
        Assert.Equal("show-failed:AlreadyShowing", rig.Names.Last());
        // Closing the ad ends the show and starts the reload, so the show right after it finds
        // nothing ready.
        rig.Click(Platform.Ads.AdScreen.CloseButton);
        rig.Ovanta.Show("Interstitial_Android", ears);
        rig.Frame();
        Assert.Equal("show-failed:NotReady", rig.Names.Last());
        rig.RunSeconds(0.6);
        rig.Ovanta.Show("Interstitial_Android", ears);
        rig.Frame();

        Assert.Equal("opened", rig.Names.Last());
    }

    [Fact]
    public void A_cache_load_that_did_not_fill_is_tried_again_five_seconds_later()
    {
        // A fill of 0 makes every load fail, each after exactly 0.5 s.
        using var rig = new SandboxRig(SandboxRig.Settings(fill: 0, latency: 0.5));
        Initialised(rig);
        // The first cache load began one frame before now, so it fails 0.5 s after that frame.
        var failedAt = rig.Now + 0.5 - 1.0 / 60;
        // Counted from here, the first load fails at about 0.48 s, the retry starts at about 5.48
        // s and fails at about 5.98 s, so 5.7 s falls inside the retry.
        rig.RunSeconds(5.7);

        // The retry is under way: a listener now joins it rather than starting a load of its own.
        rig.Ovanta.Load("Interstitial_Android", new OvantaEars(rig));
        var answer = rig.RunUntilHeard("load-failed");

        // Joining the retry gives 5 s of waiting plus 0.5 s of latency. A separate load would
        // answer about 5.72 s after the failure, well outside the two-frame tolerance.
        Assert.InRange(answer.Time - failedAt, 5.5 - 2.0 / 60, 5.5 + 2.0 / 60);
    }

    /// <summary>
    /// The banner placement is known to the network but cannot be shown as a video, and the last
    /// row shows that placement names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Video_Android", "show-failed:InvalidArgument")]
    [InlineData("Banner_Android", "show-failed:InvalidArgument")]
    [InlineData("interstitial_android", "show-failed:InvalidArgument")]
    public void An_unknown_placement_fails_to_show_with_an_invalid_argument(string placement, string heard)
    {
        using var rig = Initialised(new SandboxRig());
        // By now the real placements are cached, so a refusal is about the name and not about
        // readiness.
        rig.RunSeconds(1);

        rig.Ovanta.Show(placement, new OvantaEars(rig));
        rig.Frame();

        Assert.Equal(heard, rig.Names.Last());
    }

    [Fact]
    public void An_explicit_load_of_a_ready_placement_answers_on_the_next_frame()
    {
        using var rig = Initialised(new SandboxRig());
        rig.RunSeconds(1);
        // Taken before the call, so the answer must come exactly one frame later even though the
        // ad is already cached.
        var asked = rig.FrameNow;

        rig.Call(() => rig.Ovanta.Load("Rewarded_Android", new OvantaEars(rig)));
        var loaded = rig.RunUntilHeard("loaded");

        Assert.Equal(asked + 1, loaded.Frame);
        Assert.False(loaded.DuringCall);
    }
}
