/*
 * Tests the rules in AdMediation that decide which network is asked, in what order and how often,
 * and when a reward is paid. Networks stands in for the three ad networks: it supplies the entry
 * points, records each call in Calls, and runs or holds the fallback it is given. A test calls
 * SetAdsOrder first, usually through Ordered, then SetCurentADSource, then asks for ads. Ovanta's
 * failures arrive only when the test calls ReportOvantaFailures, so a walk that reaches Ovanta
 * pauses there until then.
 */
using Quorvane.Ads;
using Quorvane.Common;
using Quorvane.Engine.Logging;
using Task = Quorvane.Common.Task;

namespace Quorvane.Tests.Ads;

/// <summary>The order, fallback, alternation and frequency rules, run without a scene against scripted networks.</summary>
public sealed class AdMediationTests
{
    /// <summary>
    /// Three networks whose ready flags a test sets. Admob and Fb run their fallback inside the call; Ovanta keeps it
    /// until <see cref="ReportOvantaFailures"/>, as its network reports a failed show later, on the frame loop.
    /// </summary>
    private sealed class Networks
    {
        public readonly List<string> Calls = new();
        public readonly HashSet<string> Ready = new();
        /// <summary>
        /// Task is the project's own delegate here, not the threading class. An entry is null when
        /// Ovanta was asked with no fallback.
        /// </summary>
        private readonly List<Task?> _ovantaFailures = new();

        /// <summary>
        /// The arguments go by position: the three interstitials, then the three rewarded entries,
        /// both in the order Admob, Fb, Ovanta.
        /// </summary>
        public AdEntries Entries => new(
            f => Ask("Admob inter", f),
            f => Ask("Fb inter", f),
            f => AskOvanta("Ovanta inter", f),
            f => Ask("Admob reward", f),
            f => Ask("Fb reward", f),
            f => AskOvanta("Ovanta reward", f));

        public void ReportOvantaFailures()
        {
            // Copied and cleared before the loop because a fallback may ask Ovanta again and add
            // to the list. That new failure waits for the next call, as it would wait for a later
            // frame.
            var due = _ovantaFailures.ToList();
            _ovantaFailures.Clear();
            foreach (var fallback in due)
            {
                // Recorded even when there is no fallback to run, so a failure always leaves a
                // trace in Calls.
                Calls.Add("Ovanta failed");
                fallback?.Invoke();
            }
        }

        private void Ask(string entry, Task? fallback)
        {
            // A network with an ad shows it and drops the fallback, which is what ends a walk
            // early.
            if (Ready.Contains(entry))
            {
                Calls.Add(entry + " shows");
                return;
            }

            Calls.Add(entry + " has none");
            fallback?.Invoke();
        }

        private void AskOvanta(string entry, Task? fallback)
        {
            if (Ready.Contains(entry))
            {
                Calls.Add(entry + " shows");
                return;
            }

            Calls.Add(entry + " asked");
            _ovantaFailures.Add(fallback);
        }
    }

    private static (AdMediation Mediation, Networks Networks) Ordered(bool reachable = true)
    {
        var networks = new Networks();
        var mediation = new AdMediation(networks.Entries, () => reachable);
        // The order lists must be filled before a source is chosen, because choosing one picks
        // from them.
        mediation.SetAdsOrder();
        return (mediation, networks);
    }

    /// <summary>
    /// With a frequency of 2, occasions 2, 4 and 6 ask the network and the others leave Calls
    /// unchanged. All six are counted even when the frequency is 0 or negative and nothing is
    /// asked.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(2, new[] { 2, 4, 6 })]
    [InlineData(3, new[] { 3, 6 })]
    [InlineData(0, new int[0])]
    [InlineData(-2, new int[0])]
    public void An_interstitial_runs_on_every_frequency_th_occasion_and_never_below_one(int frequency, int[] showing)
    {
        var (mediation, networks) = Ordered();
        mediation.SetCurentADSource(ADSource.Admob, false, FirstADShow.Fb);
        mediation.adFrequency = frequency;
        networks.Ready.Add("Admob inter");
        var shown = new List<int>();
        for (var occasion = 1; occasion <= 6; occasion++)
        {
            var before = networks.Calls.Count;
            mediation.IntertitialShow();
            if (networks.Calls.Count > before)
            {
                shown.Add(occasion);
            }
        }

        Assert.Equal(showing, shown);
        Assert.Equal(6, mediation.Occasions);
    }

    /// <summary>
    /// Source 0 asks nobody, 1 asks Admob and 2 asks Fb. Unknown values such as 9 and -1 end up at
    /// Ovanta, as 3 does.
    /// </summary>
    [Theory]
    [InlineData(0, null, null)]
    [InlineData(1, "Admob inter has none", "Admob reward has none")]
    [InlineData(2, "Fb inter has none", "Fb reward has none")]
    [InlineData(3, "Ovanta inter asked", "Ovanta reward asked")]
    [InlineData(9, "Ovanta inter asked", "Ovanta reward asked")]
    [InlineData(-1, "Ovanta inter asked", "Ovanta reward asked")]
    public void A_single_source_asks_its_network_alone_without_a_fallback(int source, string? interstitial, string? reward)
    {
        var (mediation, networks) = Ordered();
        mediation.SetCurentADSource((ADSource)source, false, FirstADShow.Fb);
        mediation.IntertitialShow();
        mediation.RewardADShow(() => { });
        networks.ReportOvantaFailures();
        // Null stands for no call expected. The helper's own failure lines are dropped, so a
        // second network asked by a fallback would show up as an extra entry.
        Assert.Equal(new[] { interstitial, reward }.Where(c => c is not null).Cast<string>(), networks.Calls.Where(c => c != "Ovanta failed"));
    }

    /// <summary>
    /// Value 0 walks Fb, Admob, Ovanta. Value 1 walks Ovanta, Admob, Fb, and so does an unknown
    /// value such as 7.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "Fb inter has none", "Admob inter has none", "Ovanta inter asked", "Ovanta failed" })]
    [InlineData(1, new[] { "Ovanta inter asked", "Ovanta failed", "Admob inter has none", "Fb inter has none" })]
    [InlineData(7, new[] { "Ovanta inter asked", "Ovanta failed", "Admob inter has none", "Fb inter has none" })]
    public void The_walk_asks_every_network_in_its_order_and_ends_with_nothing_shown(int first, string[] expected)
    {
        var (mediation, networks) = Ordered();
        mediation.SetCurentADSource(ADSource.Allads, false, (FirstADShow)first);
        mediation.IntertitialShow();
        // When Ovanta comes first, this call carries the rest of the walk: its failure runs the
        // fallback to Admob, and Admob's runs the one to Fb, all inside it.
        networks.ReportOvantaFailures();
        Assert.Equal(expected, networks.Calls);
        Assert.Equal(-1, mediation.InterstitialIndex);

        // Every occasion walks from the first entry again; the first network with an ad shows it.
        networks.Calls.Clear();
        networks.Ready.Add("Admob inter");
        mediation.IntertitialShow();
        networks.ReportOvantaFailures();
        Assert.Equal("Admob inter shows", networks.Calls[^1]);
        // Once Admob has shown its ad, Fb must not be asked, or two ads could come up for one
        // occasion.
        Assert.DoesNotContain("Fb inter has none", networks.Calls.SkipWhile(c => c != "Admob inter shows"));
    }

    /// <summary>
    /// The starting network rotates Fb, Ovanta, Admob and then Fb again. The fallback does not
    /// follow that rotation: it goes to Ovanta, whichever network was first.
    /// </summary>
    [Fact]
    public void Alternation_starts_each_occasion_with_the_next_network_and_falls_back_to_ovanta_alone()
    {
        var (mediation, networks) = Ordered();
        mediation.SetCurentADSource(ADSource.Allads, true, FirstADShow.Fb);
        var starts = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            networks.Calls.Clear();
            mediation.IntertitialShow();
            starts.Add(networks.Calls[0]);
            networks.ReportOvantaFailures();
            // The second report is needed when Ovanta itself started: its first failure asks
            // Ovanta again, and that second failure would otherwise still be waiting at the next
            // occasion.
            networks.ReportOvantaFailures();
        }

        Assert.Equal(new[] { "Fb inter has none", "Ovanta inter asked", "Admob inter has none", "Fb inter has none" }, starts);

        // Ovanta's own entry failing asks Ovanta a second time; that second show has no fallback left.
        networks.Calls.Clear();
        // This is the fifth occasion, so the rotation has come round to Ovanta.
        mediation.IntertitialShow();
        networks.ReportOvantaFailures();
        networks.ReportOvantaFailures();
        Assert.Equal(new[] { "Ovanta inter asked", "Ovanta failed", "Ovanta inter asked", "Ovanta failed" }, networks.Calls);
    }

    [Fact]
    public void A_source_chosen_before_the_order_lists_are_filled_leaves_no_interstitial_list()
    {
        var networks = new Networks();
        var mediation = new AdMediation(networks.Entries, () => true);
        // Called in the wrong order on purpose. The list is picked when the source is chosen, so
        // filling the order lists afterwards does not supply it, and the show asks nobody.
        mediation.SetCurentADSource(ADSource.Allads, false, FirstADShow.Fb);
        mediation.SetAdsOrder();
        mediation.IntertitialShow();
        Assert.Empty(networks.Calls);
        Assert.Empty(mediation.OnShowInterstital);
    }

    /// <summary>
    /// Reachability changes only the log line at the end of the walk; the networks asked and the
    /// missing payout are the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rewarded_walk_ends_unpaid_and_logs_only_with_a_network(bool reachable, bool logged)
    {
        var log = new Log();
        var lines = new CaptureLogSink();
        log.AddSink(lines);
        // GameLog.Current is shared by the whole process, so the old log is kept and put back in
        // the finally block even if an assertion throws.
        var previous = GameLog.Current;
        GameLog.Current = log;
        try
        {
            var (mediation, networks) = Ordered(reachable);
            mediation.SetCurentADSource(ADSource.Allads, false, FirstADShow.Fb);
            var paid = 0;
            mediation.RewardADShow(() => paid++);
            // Without this the walk would still be waiting at Ovanta, and neither the index of -1
            // nor the log line would appear.
            networks.ReportOvantaFailures();
            Assert.Equal(new[] { "Admob reward has none", "Fb reward has none", "Ovanta reward asked", "Ovanta failed" }, networks.Calls);
            Assert.Equal(-1, mediation.RewardIndex);
            Assert.Equal(logged, lines.Lines.Any(l => l.Message == "Ovanta ads not  is show"));
            // No network reported a reward, so the hand-over has nothing to pay although a
            // callback was given.
            mediation.HandOverReward();
            Assert.Equal(0, paid);
        }
        finally
        {
            GameLog.Current = previous;
        }
    }

    [Fact]
    public void A_reward_is_paid_once_in_the_next_hand_over_and_never_again()
    {
        var (mediation, networks) = Ordered();
        networks.Ready.Add("Fb reward");
        var paid = 0;

        // No source yet: nothing is shown and nothing paid.
        mediation.RewardADShow(() => paid++);
        mediation.HandOverReward();
        Assert.Empty(networks.Calls);
        Assert.Equal(0, paid);

        mediation.SetCurentADSource(ADSource.Allads, false, FirstADShow.Fb);
        mediation.RewardADShow(() => paid++);
        Assert.Equal(new[] { "Admob reward has none", "Fb reward shows" }, networks.Calls);
        // Showing the video does not pay by itself; a report and then a hand-over are both needed.
        Assert.Equal(0, paid);
        // Two reports before one hand-over. The mark is a flag and not a counter, so they pay
        // once.
        mediation.IsRewarded = true;
        mediation.IsRewarded = true;
        mediation.HandOverReward();
        Assert.Equal(1, paid);

        // A second report for the same request pays nothing.
        mediation.IsRewarded = true;
        mediation.HandOverReward();
        mediation.HandOverReward();
        Assert.Equal(1, paid);
    }
}
