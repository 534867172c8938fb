/*
 * Plays the real game against sandbox ad networks and checks what reaches the screen, the log and
 * the coin count. Most tests run a first frame, then hand the game the shipped settings document,
 * changed where the case needs it, and only then trigger ads. Time passes only as a test runs
 * frames, so loads, closes and payouts need frames after the call that starts them. LogIndex marks
 * a place in the log, and LinesSince reads what was written after it. The last two tests deal with
 * threads: ad events may be raised off the frame loop, yet a reward must be paid exactly once.
 */
using Quorvane.Ads;
using Quorvane.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.UI;
using Quorvane.Remote;
using Quorvane.Sandbox;
using Quorvane.Tests.Shop;
using Quorvane.Tests.Support;
using Quorvane.Tests.UI;
using Quorvane.UI;

namespace Quorvane.Tests.Ads;

/// <summary>Interstitials, fallbacks, banners and the networks' threads, through the sandbox networks in the real game.</summary>
public sealed class AdFlowTests
{
    [Fact]
    public void The_shipped_settings_show_an_interstitial_at_every_third_restart_across_reloads()
    {
        using var ads = new AdGame();
        ads.Game.Frame();
        ads.AnswerShipped();
        var shown = new List<int>();
        // Six restarts cover two full rounds, so the count must also start again correctly after
        // the first ad.
        for (var restart = 1; restart <= 6; restart++)
        {
            ads.LoseAndRestart();
            if (ads.AdOnScreen)
            {
                shown.Add(restart);
                Assert.Equal("Fb / Interstitial", ads.Card);

                // Over the new attempt's home panel, which takes no press until the ad is closed.
                Assert.True(ads.Game.PanelShown(DisplayPanel.HomePanel));
                ads.CloseAd();
                Assert.False(ads.AdOnScreen);
                ads.Game.RunSeconds(1.5f);
            }
        }

        Assert.Equal(new[] { 3, 6 }, shown);
    }

    /// <summary>
    /// A fill of 0 never answers with an ad and 1 does so each time. Ovanta can fill in all three
    /// rows but shows only in the last, where the other two are empty.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0, 1.0, "Fb / Interstitial", "Fb / Rewarded video")]
    [InlineData(1.0, 0.0, 1.0, "Admob / Interstitial", "Admob / Rewarded video")]
    [InlineData(0.0, 0.0, 1.0, "Ovanta / Interstitial", "Ovanta / Rewarded video")]
    public void A_network_that_never_fills_passes_each_request_to_the_next_in_order(double admob, double fb, double ovanta, string interstitial, string rewarded)
    {
        using var ads = new AdGame(new AdSandboxSettings { AdmobFill = admob, FbFill = fb, OvantaFill = ovanta });
        ads.Game.Frame();
        // A frequency of 1 makes an interstitial due at each restart, so a single restart is
        // enough.
        ads.AnswerShipped(d => d["AdFrequency"] = 1);

        Assert.Equal((interstitial, rewarded), ads.ShowInterstitialThenRewarded());
    }

    [Fact]
    public void With_no_network_filling_nothing_shows_the_walk_ends_and_nothing_is_paid()
    {
        using var ads = new AdGame(new AdSandboxSettings { AdmobFill = 0, FbFill = 0, OvantaFill = 0 }, prepareStore: s => s.SetInt("PlayerCoin", 40));
        ads.Game.Frame();
        ads.AnswerShipped(d => d["AdFrequency"] = 1);
        ads.LoseAndRestart();
        ads.Game.RunFrames(3);
        Assert.False(ads.AdOnScreen);
        // An index of -1 means the walk through the networks is over and not still waiting on one
        // of them.
        Assert.Equal(-1, ads.Ads.Mediation.InterstitialIndex);

        // Taken after the interstitial's walk, so the line looked for below can only come from the
        // rewarded request.
        var from = ads.LogIndex;
        ads.Game.OpenShop();
        ads.Game.Click(SceneNames.VideoButton);
        // Longer than the 5.2 s other tests give a rewarded video, so a late ad or payment would
        // have shown by now.
        ads.Game.RunSeconds(6);
        Assert.False(ads.AdOnScreen);
        Assert.Contains("Ovanta ads not  is show", ads.LinesSince(from));
        Assert.Equal(40, ads.Game.Ui.Coin);
    }

    [Theory]
    [InlineData(1, "Admob banner")]
    [InlineData(2, "Fb banner")]
    [InlineData(3, "Ovanta banner")]
    public void Each_networks_banner_shows_hides_and_shows_again(int network, string banner)
    {
        using var ads = new AdGame();
        ads.Game.Frame();
        ads.AnswerShipped(d => d["CurentBannerADS"] = network);
        Assert.Equal(banner, ads.Banner);

        ads.Ads.BannerHide();
        // The hide takes effect on the frames after the call, so they are run before looking.
        ads.Game.RunFrames(2);
        Assert.Null(ads.Banner);

        // Fb's banner comes back as a new one, after its load.
        ads.Ads.BannerShow();
        ads.Game.RunSeconds(1.5f);
        Assert.Equal(banner, ads.Banner);
    }

    [Theory]
    [InlineData(3, "Ovanta banner")]
    [InlineData(1, "Admob banner")]
    [InlineData(2, "Fb banner")]
    public void A_document_already_read_at_the_first_frame_shows_its_banner(int network, string banner)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-early-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var document = AdGame.ShippedDocument();
            document["CurentBannerADS"] = network;
            var file = Path.Combine(folder, "settings.json");
            File.WriteAllText(file, document.ToJsonString());

            // The file's answer is on the frame loop's doorstep before the first frame, while the networks initialise.
            using var answered = new ManualResetEventSlim();
            // Declared after the event and so disposed before it: the service that sets the event
            // belongs to a game that is gone first.
            using var game = new GameHost(services: (world, given) =>
            {
                var sandbox = new AdSandbox(world, new AdSandboxSettings { Deterministic = true });
                var remote = new RemoteSettingsService(new Uri(file), null, work =>
                {
                    // Post must come before Set. The other way round, the waiting test could run
                    // the first frame before the answer was queued.
                    world.Post(work);
                    answered.Set();
                }, world.Log, given.Clock);
                return given.WithSandbox(sandbox) with { RemoteSettings = remote };
            });
            // No frame has run yet, so the answer waits in the queue. The limit turns a file that
            // is never read into a failure and not a hang.
            Assert.True(answered.Wait(TimeSpan.FromSeconds(10)), "the file was never read");

            game.RunSeconds(2);
            var lines = game.Host.LogCapture.Lines.Select(l => l.Message).ToList();
            Assert.Contains("RemotConfig End", lines);
            Assert.DoesNotContain(lines, l => l.StartsWith("Banner Error", StringComparison.Ordinal));
            var strip = game.World.Find("AdBanner");
            Assert.NotNull(strip);
            Assert.Equal(banner, strip!.GetComponentsInChildren<Label>().First(l => l.GameObject.Name == "AdNetwork").Text);
        }
        finally
        {
            // The game is disposed at the end of the try block, before this runs, so it is done
            // with the folder by then.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Networks are numbered 1 to 3; these two values lie just outside on either side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void No_banner_network_means_no_banner_and_a_hide_only_logs(int network)
    {
        using var ads = new AdGame();
        ads.Game.Frame();
        ads.AnswerShipped(d => d["CurentBannerADS"] = network);
        Assert.Null(ads.Banner);
        var from = ads.LogIndex;
        ads.Ads.BannerHide();
        // The whole list is compared, so the hide may write this one line and nothing more.
        Assert.Equal(new[] { "Banner:curentBannderAds=Null" }, ads.LinesSince(from));
    }

    [Theory]
    [InlineData(1, "Admob banner")]
    [InlineData(2, "Fb banner")]
    [InlineData(3, "Ovanta banner")]
    public void A_banner_that_loads_while_the_more_games_panel_is_open_is_hidden_until_shown(int network, string banner)
    {
        using var ads = new AdGame();
        ads.Game.Frame();
        var panel = ads.Game.World.CreateObject("MorePanel");
        // Set before the settings arrive, because the banner loads in answer to them and must find
        // the panel open.
        ads.Game.Ui.moreAppPanel = panel;
        ads.AnswerShipped(d => d["CurentBannerADS"] = network);
        Assert.Null(ads.Banner);
        // The banner is loaded and held though not on screen; without this the test could pass
        // with no banner at all.
        Assert.NotNull(ads.Ads.curentBannerADS);

        panel.SetActive(false);
        ads.Ads.BannerShow();
        ads.Game.RunSeconds(1.5f);
        Assert.Equal(banner, ads.Banner);
    }

    [Fact]
    public void The_admob_banner_stays_under_control_after_the_player_comes_back_from_its_page()
    {
        using var ads = new AdGame();
        ads.Game.Frame();
        ads.AnswerShipped();
        var from = ads.LogIndex;
        ads.Game.Click("AdBanner");
        // Long enough for the page to open and close again, as the two log lines below confirm.
        ads.Game.RunSeconds(1.5f);
        var lines = ads.LinesSince(from);
        Assert.Contains("Am_B_HandleAdOpened event received", lines);
        Assert.Contains("Am_B_HandleAdClosed event received", lines);
        Assert.Equal("Admob banner", ads.Banner);

        ads.Ads.BannerHide();
        ads.Game.RunFrames(2);
        Assert.Null(ads.Banner);
    }

    [Fact]
    public void An_admob_video_that_fails_to_show_is_replaced_by_a_new_one_and_pays_nothing()
    {
        using var ads = new AdGame(prepareStore: s => s.SetInt("PlayerCoin", 40));
        ads.Game.Frame();
        ads.AnswerShipped(d => d["ADS_Source"] = 1);

        // Another full-screen ad is on screen: the rewarded show fails, as a real network's does.
        ads.Ads.FbInterShow();
        // The Fb interstitial must be on screen before the rewarded show, since it is what makes
        // that show fail.
        ads.Game.RunFrames(2);
        Assert.True(ads.AdOnScreen);
        var from = ads.LogIndex;
        ads.Ads.RewardADShow(() => ads.Game.Ui.AddCoins(500));
        ads.Game.RunSeconds(1.5f);
        var lines = ads.LinesSince(from);
        Assert.Contains(lines, l => l.StartsWith("Rw_HandleRewardedAdFailedToShow event received with message: ", StringComparison.Ordinal));
        // Skips to the failure line first, so a request made before the failure does not count as
        // the replacement.
        Assert.Contains("Rw_Request", lines.SkipWhile(l => !l.StartsWith("Rw_HandleRewardedAdFailedToShow", StringComparison.Ordinal)));
        Assert.Equal("Fb / Interstitial", ads.Card);

        ads.CloseAd();
        ads.Game.RunSeconds(1.5f);
        Assert.Equal(40, ads.Game.Ui.Coin);
        ads.Game.OpenShop();
        ads.Game.Click(SceneNames.VideoButton);
        ads.Game.RunFrames(2);
        Assert.Equal("Admob / Rewarded video", ads.Card);
        ads.Game.RunSeconds(5.2f);
        ads.CloseAd();
        ads.Game.RunFrames(2);
        // 40 coins plus the shop video's 500. Had the failed show's callback been paid as well,
        // this would read 1040.
        Assert.Equal(540, ads.Game.Ui.Coin);
    }

    [Fact]
    public void Admob_events_reach_the_game_on_the_frame_loop_and_only_the_reward_is_taken_where_it_is_raised()
    {
        var threads = new ThreadSink();
        using var ads = new AdGame();
        ads.Game.World.Log.AddSink(threads);
        // The test runs the frames itself, so its own thread is the frame loop's.
        var frameThread = Environment.CurrentManagedThreadId;
        ads.Game.Frame();
        ads.AnswerShipped(d => d["ADS_Source"] = 1);
        ads.Game.OpenShop();
        ads.Game.Click(SceneNames.VideoButton);
        ads.Game.RunSeconds(5.2f);
        ads.CloseAd();
        ads.Game.RunSeconds(1.5f);

        foreach (var line in new[] { "IN_HandleAdLoaded event received", "Rw_HandleRewardedAdLoaded event received", "Rw_HandleRewardedAdOpening event received", "Rw_HandleRewardedAdClosed event received" })
        {
            Assert.Equal(frameThread, threads.ThreadOf(line));
        }

        // The reward line is written where the network raises it, on another thread, yet the 500
        // coins still arrive.
        Assert.NotEqual(frameThread, threads.ThreadOf("Rw_HandleUserEarnedReward event received"));
        Assert.Equal(500, ads.Game.Ui.Coin);
    }

    [Fact]
    public void Ten_thousand_reward_reports_from_other_threads_pay_every_granted_request_exactly_once()
    {
        using var game = new GameHost();
        game.Frame();
        var manager = ADSManager.I;
        var paid = new int[4000];
        // The fixed seed gives the same number of reports per request on each run; only the timing
        // between threads varies.
        var random = new Random(7);
        var reports = 0;
        var made = 0;
        // Two of three requests are granted, each with 2.5 early reports on average and 2 late
        // ones. That is about 9 reports per three requests, so 10,000 are reached near request
        // 3,333, within the 4,000 slots.
        for (var request = 0; request < paid.Length && reports < 10_000; request++, made++)
        {
            // A for loop has one variable for all its rounds; without this copy a callback would
            // count under whatever request is current when it runs.
            var r = request;
            manager.RewardADShow(() => paid[r]++);
            // Requests 0, 3, 6 and so on get no report and are replaced by the next request, whose
            // reward must not pay them too.
            var granted = request % 3 != 0;
            if (granted)
            {
                // One to four reports of the same earned reward race the frames on pool threads.
                var raisers = Enumerable.Range(0, random.Next(1, 5)).Select(_ => System.Threading.Tasks.Task.Run(ADSManager.RaiseReward)).ToArray();
                reports += raisers.Length;
                // Frames keep running while the reports come in, where a blocking wait would let
                // them all land between two frames.
                while (!raisers.All(t => t.IsCompleted))
                {
                    game.Frame();
                }

                // A report may arrive after the last frame of the loop, so one more frame is
                // needed to pay it.
                game.Frame();
                Assert.Equal(1, paid[r]);

                // Late reports after the payout find no reward to pay.
                var late = System.Threading.Tasks.Task.Run(() => { ADSManager.RaiseReward(); ADSManager.RaiseReward(); });
                reports += 2;
                while (!late.IsCompleted)
                {
                    game.Frame();
                }
            }

            game.Frame();
        }

        // Guards the test itself: should the requests run out first, it would have tested less
        // than it claims.
        Assert.True(reports >= 10_000, $"only {reports} reports");
        // Counted again at the end, because a late report could still have paid an earlier request
        // a second time.
        for (var request = 0; request < made; request++)
        {
            Assert.True(paid[request] == (request % 3 != 0 ? 1 : 0), $"request {request} paid {paid[request]} times");
        }
    }

    /// <summary>The thread each log line was written on.</summary>
    private sealed class ThreadSink : ILogSink
    {
        /// <summary>
        /// Lines come from the frame loop and from the networks' threads at once, so the list has
        /// to stand concurrent writes.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentQueue<(string Message, int Thread)> _lines = new();

        public void Write(LogLevel level, string message) => _lines.Enqueue((message, Environment.CurrentManagedThreadId));

        /// <summary>
        /// Takes the first line with that exact text, and throws when there is none, so an event
        /// that never came fails the test.
        /// </summary>
        public int ThreadOf(string message) => _lines.First(l => l.Message == message).Thread;
    }
}
