/*
 * Drives the game with a scripted remote settings answer and checks what reaches the ad manager,
 * the store, the log and the update panel. The usual path is to build an AdGame, run a frame or
 * two, note LogIndex, give the answer, and read just the log lines written since that index. The
 * index has to be taken before the answer, or the lines under test are cut off. Tests about ads on
 * screen then play on with LoseAndRestart, because an interstitial depends on how many losses have
 * gone by. The first test needs no game and parses the shipped document alone.
 */
using Quorvane.Ads;
using Quorvane.Content;
using Quorvane.Platform;
using Quorvane.Remote;
using Quorvane.Tests.Shop;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Ads;

/// <summary>What one remote answer does to advertising and the update prompt, in the real game.</summary>
public sealed class RemoteSteeringTests
{
    /// <summary>
    /// Messages that one fresh answer must log, in this order. The values repeat the edits made in
    /// the test that reads the list, so a change of version there changes two entries here, and the
    /// length of 5 counts the characters of 2.0.0.
    /// </summary>
    private static readonly string[] Steps =
    {
        "New settings loaded this session; update values accordingly.",
        "remotVersionData:2.0.0 Length:5",
        "ADmanger request is call",
        "BannerADSLoad is Call",
        "Banner_ADmob",
        "RemotConfig End",
        "ADS_BannerID:ca-app-pub-1111111111111111/2222222222",
        "ADS_InterstitialID:ca-app-pub-1111111111111111/3333333333",
        "ADS_RewardedID:ca-app-pub-1111111111111111/4444444444",
        "ADS_FB_BannerID:111_222",
        "ADS_FB_InterstitialID:111_333",
        "ADS_FB_RewardedID:111_444",
        "ADS_Source:4",
        "FirstADShow:0",
        "Version:2.0.0",
        "Is_interstital_Alter:False",
        "CurentBannerADS:1",
    };

    [Fact]
    public void The_shipped_document_sets_every_key_validly_and_names_this_version()
    {
        var text = AdGame.ShippedDocument().ToJsonString();
        var document = RemoteDocument.TryParse(text, out var problem);
        Assert.NotNull(document);
        Assert.Null(problem);
        Assert.Empty(document!.Rejected);
        // Both sides are sorted, so the order of keys in the document is free, while a missing,
        // extra or misspelt key fails.
        Assert.Equal(RemoteKeys.All.Select(k => k.Name).Order(), AdGame.ShippedDocument().Select(p => p.Key).Order());
        Assert.Equal(AppSettings.Version, document.GetString("Version", ""));
        Assert.Equal((int)ADSource.Allads, document.GetInt("ADS_Source", -1));
        // The fallback of -1 differs from the expected 3, so an absent key fails here instead of
        // passing by way of its default. The patterns below work alike, since they need at least
        // one digit.
        Assert.Equal(3, document.GetInt("AdFrequency", -1));
        Assert.Equal(1, document.GetInt("CurentBannerADS", -1));
        Assert.Matches("^ca-app-pub-[0-9]+/[0-9]+$", document.GetString("ADS_InterstitialID", ""));
        Assert.Matches("^[0-9]+_[0-9]+$", document.GetString("ADS_FB_RewardedID", ""));
    }

    [Fact]
    public void A_fresh_answer_stores_the_identifiers_first_then_steers_requests_and_the_banner_in_order()
    {
        using var ads = new AdGame();
        ads.Game.RunFrames(2);
        // Comparing the whole list checks the attributes sent and also that one fetch was made by
        // this point.
        Assert.Equal(new[] { (new UserAttributes(false), new AppAttributes(0, 0, null)) }, ads.Remote.Fetches);
        Assert.Equal(AppSettings.Version, RemotConfig.I.gameVersion);

        var from = ads.LogIndex;
        ads.AnswerShipped(d =>
        {
            // The six identifiers differ from one another, so a value that ends up under the wrong
            // network or ad kind is caught.
            d["ADS_BannerID"] = "ca-app-pub-1111111111111111/2222222222";
            d["ADS_InterstitialID"] = "ca-app-pub-1111111111111111/3333333333";
            d["ADS_RewardedID"] = "ca-app-pub-1111111111111111/4444444444";
            d["ADS_FB_BannerID"] = "111_222";
            d["ADS_FB_InterstitialID"] = "111_333";
            d["ADS_FB_RewardedID"] = "111_444";
            d["Version"] = "2.0.0";
        });

        var lines = ads.LinesSince(from);
        // The filter keeps log order and drops unrelated lines in between, so a step that is
        // missing, repeated or out of place fails the comparison.
        Assert.Equal(Steps, lines.Where(Steps.Contains));
        Assert.Equal("2.0.0", RemotConfig.I.updateVersion);
        Assert.True(ads.Game.Ui.updatePanel!.ActiveInHierarchy);

        // The first ad objects of the run already carry the fresh identifiers, and they are kept for later runs.
        Assert.Contains(lines, l => l.StartsWith("RequestInterstitial:", StringComparison.Ordinal) && l.Contains("ca-app-pub-1111111111111111/3333333333", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Rw_Rewarded:", StringComparison.Ordinal) && l.Contains("ca-app-pub-1111111111111111/4444444444", StringComparison.Ordinal));
        var store = ads.Game.World.Store;
        // The store uses key names of its own: ADS_FB_InterstitialID is kept as FbInterstitialID,
        // and ADS_BannerID as AdmobBannerID.
        Assert.Equal("111_333", store.GetString("FbInterstitialID", ""));
        Assert.Equal("ca-app-pub-1111111111111111/2222222222", store.GetString("AdmobBannerID", ""));
        Assert.Equal("Admob banner", ads.Banner);
        // The frequency was not edited above, so this 3 comes from the shipped document.
        Assert.Equal(3, ads.Ads.adFrequency);
    }

    /// <summary>
    /// The origin decides here, not the content: the same shipped document that steers ads when
    /// fresh leaves the store and the ad requests untouched.
    /// </summary>
    [Theory]
    [InlineData(ConfigOrigin.Cached, "No settings loaded this session; using cached values from a previous session.")]
    [InlineData(ConfigOrigin.Default, "No settings loaded this session; using default values.")]
    public void A_cached_or_default_answer_only_logs_and_the_run_shows_no_ads(ConfigOrigin origin, string line)
    {
        using var ads = new AdGame();
        ads.Game.RunFrames(2);
        var from = ads.LogIndex;
        ads.Remote.Answer(AdGame.ShippedDocument().ToJsonString(), origin);
        // Time has to pass before the checks for absence, or they would hold merely because
        // nothing had been delivered yet.
        ads.Game.RunSeconds(1.5f);

        var lines = ads.LinesSince(from);
        Assert.Contains(line, lines);
        Assert.DoesNotContain("ADmanger request is call", lines);
        Assert.DoesNotContain("BannerADSLoad is Call", lines);
        Assert.Null(ads.Banner);
        Assert.False(ads.Game.World.Store.HasKey("AdMobInterstitialID"));
        // Three losses match the shipped AdFrequency of 3, the point at which a fresh answer does
        // bring up an ad.
        for (var i = 0; i < 3; i++)
        {
            ads.LoseAndRestart();
            Assert.False(ads.AdOnScreen);
        }
    }

    [Fact]
    public void Missing_keys_apply_their_defaults_and_a_frequency_below_one_shows_no_interstitial_with_one_warning()
    {
        using var ads = new AdGame();
        ads.Game.RunFrames(2);
        var from = ads.LogIndex;
        ads.Remote.Answer("""{ "ADS_Source": 1 }""");
        ads.Game.RunSeconds(1.5f);

        Assert.Equal(0, ads.Ads.adFrequency);
        // Counts the warning from the answer up to this point, before any loss, so it belongs to
        // applying the settings and not to an ad occasion.
        Assert.Single(ads.Game.Host.LogCapture.Lines.Skip(from), l => l.Message.Contains("AdFrequency 0", StringComparison.Ordinal));

        // An empty stored identifier is used as it is: the next ad object fails to load.
        Assert.Equal("", ads.Game.World.Store.GetString("AdMobInterstitialID", "absent"));
        for (var i = 0; i < 4; i++)
        {
            ads.LoseAndRestart();
            Assert.False(ads.AdOnScreen);
        }

        // Occasions are counted even when none leads to an ad: four losses give 4 with a frequency
        // of 0.
        Assert.Equal(4, ads.Ads.Occasions);
        Assert.False(ads.Game.Ui.updatePanel!.ActiveInHierarchy);
    }

    /// <summary>
    /// Source 4 uses the first network number: 0 starts with Fb, while 7 and -3 both start with
    /// Ovanta. Sources 9, -1 and the largest int give Ovanta for both kinds of ad, whatever the
    /// first network. So 9 is not pulled down to 4, which with the same first number 0 would give
    /// Fb.
    /// </summary>
    [Theory]
    [InlineData(9, 0, "Ovanta / Interstitial", "Ovanta / Rewarded video")]
    [InlineData(-1, 0, "Ovanta / Interstitial", "Ovanta / Rewarded video")]
    [InlineData(int.MaxValue, 1, "Ovanta / Interstitial", "Ovanta / Rewarded video")]
    [InlineData(4, 7, "Ovanta / Interstitial", "Admob / Rewarded video")]
    [InlineData(4, -3, "Ovanta / Interstitial", "Admob / Rewarded video")]
    [InlineData(4, 0, "Fb / Interstitial", "Admob / Rewarded video")]
    public void Any_source_or_first_network_number_steers_the_ads_as_the_nearest_known_one(int source, int first, string interstitial, string rewarded)
    {
        using var ads = new AdGame();
        ads.Game.Frame();
        var from = ads.LogIndex;
        ads.AnswerShipped(d =>
        {
            d["ADS_Source"] = source;
            d["FirstADShow"] = first;
            // Lowered from the shipped 3, so that the interstitial need not wait for a third
            // occasion.
            d["AdFrequency"] = 1;
        });

        var lines = ads.LinesSince(from);
        // The log keeps the number as the document gave it, even where the steering falls back to
        // another network.
        Assert.Contains($"ADS_Source:{source}", lines);
        Assert.Contains($"FirstADShow:{first}", lines);
        Assert.DoesNotContain(lines, l => l.Contains("wrong type or out of range", StringComparison.Ordinal));

        Assert.Equal((interstitial, rewarded), ads.ShowInterstitialThenRewarded());
    }

    [Fact]
    public void A_huge_or_multi_line_remote_value_writes_short_single_lines_to_the_log()
    {
        using var ads = new AdGame();
        ads.Game.Frame();
        var from = ads.LogIndex;
        // The text after the line break imitates a log entry of the game itself, so an unescaped
        // break would look like a real stop message.
        var forged = "1.0.0\n2027-01-04 12:00:00 [Info] Quorvane stopping after 1 frames; level 99, coins 99999";
        ads.AnswerShipped(d =>
        {
            d["Version"] = forged + new string('9', 60_000);
            d["ADS_FB_RewardedID"] = "1_2\r\nforged";
        });

        var lines = ads.LinesSince(from);
        Assert.Contains("RemotConfig End", lines);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        Assert.All(lines, l => Assert.DoesNotContain('\r', l));
        Assert.DoesNotContain(lines, l => l.StartsWith("Quorvane stopping", StringComparison.Ordinal) || l.StartsWith("forged", StringComparison.Ordinal));
        // The count is of the value before escaping and shortening: 88 characters of forged text,
        // its line break counted as one, plus 60,000 nines.
        Assert.Contains(lines, l => l.StartsWith("Version:1.0.0\\u000a2027-01-04", StringComparison.Ordinal) && l.EndsWith("(60088 characters)", StringComparison.Ordinal));
        // The limit covers all lines since the answer. One full copy of the version would exceed
        // it five times over, so each line that mentions the value has to shorten it.
        Assert.True(lines.Sum(l => l.Length) < 12_000, $"{lines.Sum(l => l.Length)} characters logged");
    }

    [Fact]
    public void An_answer_before_the_ad_managers_first_frame_waits_for_its_order_lists()
    {
        using var ads = new AdGame();

        // Answered before any frame: it is delivered in the first frame, before the manager's first frame.
        ads.Remote.Answer(AdGame.ShippedDocument().ToJsonString());
        ads.Game.RunSeconds(1.5f);
        // Three entries show that the early answer found the order list filled, neither empty nor
        // filled twice.
        Assert.Equal(3, ads.Ads.Mediation.OnShowInterstital.Count);
        // The shipped frequency is 3, so the ad is expected after the third loss and is checked
        // only then.
        for (var i = 0; i < 3; i++)
        {
            ads.LoseAndRestart();
        }

        Assert.True(ads.AdOnScreen);
    }

    [Fact]
    public void A_reload_keeps_one_manager_and_one_settings_object_and_never_fetches_again()
    {
        using var ads = new AdGame();
        ads.Game.RunFrames(2);
        // Both references are taken before the reloads and compared by identity, so a new object
        // holding equal values would fail.
        var manager = ads.Ads;
        var settings = RemotConfig.I;
        ads.LoseAndRestart();
        ads.LoseAndRestart();

        Assert.Same(manager, ADSManager.I);
        Assert.Same(settings, RemotConfig.I);
        Assert.Single(ads.Remote.Fetches);
        // A second handler would mean that a reload had subscribed again, and one answer would
        // then be applied twice.
        Assert.Equal(1, ads.Remote.Handlers);
        // The count of occasions carries over the reloads: two losses give 2.
        Assert.Equal(2, manager.Occasions);
        Assert.Single(ads.Game.World.FindObjectsOfType<ADSManager>());
        Assert.Single(ads.Game.World.FindObjectsOfType<OvantaADS>());
    }

    [Fact]
    public void An_answer_while_the_more_games_scene_shows_steers_ads_at_once_and_checks_the_version_back_in_the_game()
    {
        using var ads = new AdGame();
        ads.Game.RunFrames(2);
        ads.Game.World.LoadSceneNow(1);
        ads.Game.RunFrames(2);
        ads.AnswerShipped(d => d["Version"] = "3.1.0");

        // The banner loaded while no game interface exists: kept hidden until asked for.
        Assert.Null(ads.Banner);
        // Together with the null banner above, this tells a banner that is loaded but hidden from
        // one that was not loaded at all.
        Assert.NotNull(ads.Ads.curentBannerADS);
        Assert.True(ads.Ads.Mediation.HasInterstitialSource);

        // The version in the answer has to outlast the scene change, since the panel it opens
        // belongs to the game scene.
        ads.Game.World.LoadSceneNow(0);
        ads.Game.RunFrames(2);
        Assert.True(ads.Game.Ui.updatePanel!.ActiveInHierarchy);
        ads.Ads.BannerShow();
        ads.Game.RunFrames(2);
        Assert.Equal("Admob banner", ads.Banner);
    }
}
