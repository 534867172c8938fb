using Quorvane.Platform.Ads;
using Quorvane.Sandbox;

namespace Quorvane.Tests.Sandbox;

public sealed class ReproducibilityTests
{
    /// <summary>
    /// A busy few seconds of all three networks at half fill and spread latencies, asking again whenever a load
    /// fails, as the game's wrappers do when next asked; every callback with its frame.
    /// </summary>
    private static List<(string What, long Frame)> Run(int seed, bool deterministic = true, bool askAgain = true)
    {
        var settings = SandboxRig.Settings(fill: 0.5, latency: null, seed: seed) with { Deterministic = deterministic };
        using var rig = new SandboxRig(settings);
        for (var i = 0; i < 6; i++)
        {
            var admob = rig.Admob.CreateRewarded(SandboxRig.AdmobRewarded);
            var n = i;
            admob.OnAdLoaded += (_, _) => rig.Hear($"admob{n}-loaded");
            admob.OnAdFailedToLoad += (_, _) =>
            {
                rig.Hear($"admob{n}-failed");
                if (askAgain)
                {
                    admob.LoadAd(new AdmobRequestBuilder().Build());
                }
            };
            admob.LoadAd(new AdmobRequestBuilder().Build());

            var fb = rig.Fb.CreateInterstitial(SandboxRig.FbInterstitial);
            fb.Register(rig.FbHost);
            fb.InterstitialAdDidLoad = () => rig.Hear($"fb{n}-loaded");
            fb.InterstitialAdDidFailWithError = _ =>
            {
                rig.Hear($"fb{n}-failed");
                if (askAgain)
                {
                    fb.LoadAd();
                }
            };
            fb.LoadAd();
        }

        rig.Ovanta.Initialize(SandboxRig.OvantaGame, true, new OvantaEars(rig) { LoadWhenInitialized = "Rewarded_Android" });
        rig.RunSeconds(8);
        if (!deterministic)
        {
            // Headless frames outrun the free thread; give it a moment of wall time to catch up.
            SpinWait.SpinUntil(() => rig.Heard.Count(h => h.What.StartsWith("admob", StringComparison.Ordinal)) >= 6, TimeSpan.FromSeconds(10));
        }

        return rig.Heard.Select(h => (h.What, h.Frame)).ToList();
    }

    [Fact]
    public void Two_runs_with_one_seed_hear_the_same_callbacks_in_the_same_frames()
    {
        var first = Run(seed: 11);
        var second = Run(seed: 11);

        Assert.True(first.Count > 15, $"only {first.Count} callbacks: {string.Join(", ", first)}");
        Assert.Contains(first, h => h.What.EndsWith("-failed", StringComparison.Ordinal));
        Assert.Equal(first, second);
        Assert.NotEqual(first, Run(seed: 12));
    }

    [Fact]
    public void A_seed_replays_in_another_process_too()
    {
        // Written down from one run: a stream salted per process (as string hashes are) would break this.
        var fb = Run(seed: 11, askAgain: false).Where(h => h.What.StartsWith("fb", StringComparison.Ordinal)).ToList();

        Assert.Equal(PinnedFb, fb);
    }

    [Fact]
    public void Without_waiting_for_the_admob_thread_its_events_still_all_arrive()
    {
        var waiting = Run(seed: 5, askAgain: false);
        var free = Run(seed: 5, deterministic: false, askAgain: false);

        // The same draws, so the same outcomes; only the frames Admob's events land in may differ.
        Assert.Equal(6, free.Count(h => h.What.StartsWith("admob", StringComparison.Ordinal)));
        Assert.Equal(waiting.Select(h => h.What).Order(), free.Select(h => h.What).Order());
    }

    [Fact]
    public void The_sandbox_draws_nothing_from_the_games_random_source()
    {
        using var busy = new SandboxRig(SandboxRig.Settings(fill: 0.5, latency: null));
        using var quiet = new SandboxRig();

        FullScreenAd.Make(busy, "admob", rewarded: false).Load();
        FullScreenAd.Make(busy, "fb", rewarded: true).Load();
        FullScreenAd.Make(busy, "ovanta", rewarded: true).Load();
        busy.RunSeconds(2);
        quiet.RunSeconds(2);

        // Both worlds have the same seed: the game's next draws match only if the ads took none of them.
        Assert.Equal(Draws(quiet), Draws(busy));
    }

    private static int[] Draws(SandboxRig rig) => Enumerable.Range(0, 8).Select(_ => rig.World.Random.Range(0, 1_000_000)).ToArray();

    private static readonly List<(string What, long Frame)> PinnedFb =
    [
        ("fb0-loaded", 35), ("fb1-loaded", 36), ("fb2-failed", 44), ("fb4-loaded", 50), ("fb5-failed", 64), ("fb3-loaded", 64),
    ];
}
