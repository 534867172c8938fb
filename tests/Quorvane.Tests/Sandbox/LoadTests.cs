/*
 * Checks when and how ad loads answer: their latency on the world clock, their fill rate, and
 * which identifiers each network accepts. Most tests go through FullScreenAd and read the rig's
 * log, whose entries carry the time and frame of each callback. Settings passed to the rig choose
 * the fill and either a fixed latency or, with null, a spread one.
 */
using Quorvane.Sandbox;

namespace Quorvane.Tests.Sandbox;

public sealed class LoadTests
{
    public static TheoryData<string, bool> Formats => new() { { "admob", false }, { "admob", true }, { "fb", false }, { "fb", true }, { "ovanta", false }, { "ovanta", true } };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_load_answers_after_its_latency_on_the_world_clock(string network, bool rewarded)
    {
        using var rig = new SandboxRig(SandboxRig.Settings(latency: 0.5));
        // Moves the clock off its start, so the latency is measured from the request and not from
        // the creation of the world.
        rig.RunFrames(3);
        var asked = rig.Now;

        FullScreenAd.Make(rig, network, rewarded).Loaded(rig);

        // Ovanta is initialised first, which answers on the next frame; its cache load then takes the latency.
        var took = rig.First("loaded").Time - asked;
        // The upper bound is about 0.542 s: two frames plus half a frame of slack, of which Ovanta
        // spends one frame on initialising.
        Assert.InRange(took, 0.5 - 1e-9, 0.5 + 2.5 / 60);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void With_no_fill_every_load_fails(string network, bool rewarded)
    {
        using var rig = new SandboxRig(SandboxRig.Settings(fill: 0));
        var ad = FullScreenAd.Make(rig, network, rewarded);

        rig.Call(ad.Load);
        rig.RunSeconds(2);

        Assert.Contains("load-failed", rig.Names);
        Assert.DoesNotContain("loaded", rig.Names);
    }

    [Fact]
    public void Latencies_spread_over_the_range_and_half_fill_fills_about_half()
    {
        using var rig = new SandboxRig(SandboxRig.Settings(fill: 0.5, latency: null));
        // No frame runs inside the loop, so this one time is the request time of all forty loads.
        var asked = rig.Now;
        for (var i = 0; i < 40; i++)
        {
            var ad = FullScreenAd.Make(rig, "fb", rewarded: false);
            rig.Call(ad.Load);
        }

        // Longer than the greatest expected latency of 1.2 s, so all the answers are in before
        // they are counted.
        rig.RunSeconds(1.5);

        var answers = rig.Heard.Where(h => h.What is "loaded" or "load-failed").ToList();
        Assert.Equal(40, answers.Count);
        Assert.All(answers, a => Assert.InRange(a.Time - asked, 0.3 - 1e-9, 1.2 + 1.0 / 60));
        // The 0.9 s between the shortest and longest latency is about 54 frames, so landing in ten
        // or fewer would mean the loads share their delays.
        Assert.True(answers.Select(a => a.Frame).Distinct().Count() > 10, "latencies should spread over many frames");
        // Twenty loads are expected to fill; the wide band tolerates chance, while the rig's
        // default seed keeps the outcome the same from run to run.
        Assert.InRange(answers.Count(a => a.What == "loaded"), 10, 30);
    }

    [Theory]
    [InlineData("admob", SandboxRig.AdmobInterstitial, true)]
    [InlineData("admob", SandboxRig.AdmobRewarded, true)]
    [InlineData("admob", "ca-app-pub-1234567890123456/9876543210", true)]
    [InlineData("admob", "", false)]
    [InlineData("admob", "ca-app-pub-3940256099942544~1033173712", false)]
    [InlineData("admob", "ca-app-pub-/1033173712", false)]
    [InlineData("admob", "ca-app-pub-3940256099942544/10337x", false)]
    [InlineData("admob", " ca-app-pub-3940256099942544/1033173712", false)]
    [InlineData("fb", SandboxRig.FbInterstitial, true)]
    [InlineData("fb", SandboxRig.FbRewarded, true)]
    [InlineData("fb", "123456789012345_678901234567890", true)]
    [InlineData("fb", "", false)]
    [InlineData("fb", "123456789012345", false)]
    [InlineData("fb", "12345_abc", false)]
    [InlineData("fb", "img_16_9_app_install#YOUR_PLACEMENT_ID", false)]
    [InlineData("fb", "IMG_16_9_APP_INSTALL#", false)]
    [InlineData("fb", SandboxRig.AdmobInterstitial, false)]
    [InlineData("ovanta", "Interstitial_Android", true)]
    [InlineData("ovanta", "Rewarded_Android", true)]
    [InlineData("ovanta", "Video_Android", false)]
    [InlineData("ovanta", "", false)]
    public void Only_identifiers_in_the_networks_form_load(string network, string id, bool loads)
    {
        using var rig = new SandboxRig();
        // The format is read from the identifier: "Rewarded" marks Ovanta's, "VID" Fb's and the
        // digits Admob's. The match is case-sensitive, so "Video_Android" is loaded as an
        // interstitial.
        var ad = FullScreenAd.Make(rig, network, rewarded: id.Contains("Rewarded") || id.Contains("VID") || id.Contains("5224354917"), id);

        rig.Call(ad.Load);
        rig.RunSeconds(1);

        // Filtering for both outcomes requires a single answer, so a load that both failed and
        // succeeded would not pass.
        Assert.Equal([loads ? "loaded" : "load-failed"], rig.Names.Where(n => n is "loaded" or "load-failed"));
    }

    [Fact]
    public void A_bad_identifier_is_named_in_the_error_message()
    {
        using var rig = new SandboxRig();
        // Uses the SDK objects directly because FullScreenAd drops the error text and records just
        // the outcome.
        var admob = rig.Admob.CreateInterstitial("not-an-ad-unit");
        string? admobMessage = null;
        admob.OnAdFailedToLoad += (_, e) => admobMessage = e.LoadAdError.Message;
        var fb = rig.Fb.CreateInterstitial("nope");
        fb.Register(rig.FbHost);
        string? fbMessage = null;
        fb.InterstitialAdDidFailWithError = m => fbMessage = m;

        admob.LoadAd(new Platform.Ads.AdmobRequestBuilder().Build());
        fb.LoadAd();
        rig.RunSeconds(1);

        // The messages start as null, so a load that never answered fails here too.
        Assert.Contains("not-an-ad-unit", admobMessage);
        Assert.Contains("nope", fbMessage);
    }
}
