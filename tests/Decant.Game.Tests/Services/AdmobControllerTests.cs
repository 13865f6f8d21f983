/*
 * Runs an AdmobController inside a ServicesRig, which supplies the clock, log, renderer, ad screen
 * and a network that can be switched off. Ids and flags that affect the first loads are set before
 * Started, which performs them; after that a test advances time with Run, closes ads with
 * TapClose, and reads callbacks, counters and log lines. AdNetwork.LoadStarted is static and
 * shared between tests, so its handlers are removed in a finally block. The network raises events
 * on its own thread, so lists and counters written from those events are guarded.
 */
using Decant.Engine;
using Decant.Engine.Platform;
using Quorbit.Ads;
using QuorbitMobileAds;

/// <summary>The ad controller on the in-process network: loading, spacing, the first-interstitial rule, retries and the dispatch.</summary>
public class AdmobControllerTests
{
    [Fact]
    public void Start_up_logs_the_ids_and_adapters_loads_every_format_and_shows_the_banner()
    {
        using var rig = new ServicesRig().Started();
        var admob = rig.admob;
        var log = rig.h.log;
        Assert.Contains("decant-banner-bottom-decant-interstitial--decant-rewarded-", log.Messages);
        Assert.Contains("Adapter: HouseAds is initialized.", log.Messages);
        Assert.Contains("Adapter: Mediation not ready.", log.Messages);
        Assert.True(admob.initialized);
        Assert.True(admob.IsBannerAvailable());
        Assert.True(admob.IsInterstitialAvailable());
        Assert.True(admob.IsRewardVideoAvailable());
        Assert.False(admob.IsRewardInterstitialAvailable()); // no id by default
        Assert.Contains("=====Banner Show success!=====", log.Messages);
        Assert.Contains("Sponsored", rig.h.renderer.TextsDrawn());
    }

    /// <summary>
    /// The rows test a wait well short of the spacing and one of exactly its length, which must
    /// already be enough.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(45f, true)]
    public void An_interstitial_waits_out_the_spacing_of_45_seconds(float waited, bool shown)
    {
        using var rig = new ServicesRig().Started();
        var admob = rig.admob;
        // The first argument is the spacing in seconds, the second the OpenAdsOnAwake flag. With 0
        // the first interstitial gets no exemption, so the spacing alone decides.
        admob.SetAdsData(45f, 0);
        float restarted = admob.lastTimeShowAds;
        rig.Run(waited, 0.1f);
        // The extra frame makes the real wait slightly longer than the requested one, which the
        // 0.2 s tolerance on the logged delay allows for.
        rig.Frames(1);

        int closed = 0;
        Assert.Equal(shown, admob.ShowIntersitial(() => closed++));
        Assert.Equal(shown, rig.screen.Visible);
        if (shown)
        {
            Assert.Equal(0, closed); // only once the ad is closed
            Assert.Equal((float)rig.now, admob.lastTimeShowAds, 3);
            return;
        }
        // A refused request still runs the close callback, and at once, so a caller that continues
        // its flow from that callback is not left waiting.
        Assert.Equal(1, closed);
        Assert.Equal(restarted, admob.lastTimeShowAds); // a refusal does not restart the spacing
        // The refusal logs how long it has been since the last ad. The number is parsed with the
        // invariant culture so the machine's decimal separator has no influence.
        var delay = rig.h.log.Messages.Last(m => m.StartsWith("Time delay:", StringComparison.Ordinal));
        Assert.InRange(float.Parse(delay["Time delay:".Length..], System.Globalization.CultureInfo.InvariantCulture), waited, waited + 0.2f);
    }

    /// <summary>
    /// Each wait is chosen to expose the stored value if it were used: a negative spacing would let
    /// the ad through at 30 s, and 86400 would still block it at 50 s. The default spacing gives
    /// the opposite answer in both cases.
    /// </summary>
    [Theory]
    [InlineData(float.NegativeInfinity, 30f, false)]
    [InlineData(-1f, 30f, false)]
    [InlineData(86400f, 50f, true)]
    [InlineData(float.NaN, 50f, true)]
    public void A_stored_spacing_outside_what_the_configuration_may_set_is_not_used(float stored, float waited, bool shown)
    {
        using var rig = new ServicesRig().Started();
        var admob = rig.admob;
        admob.SetAdsData(45f, 0);
        // Written straight to Prefs and after SetAdsData, which would otherwise replace it.
        Prefs.SetFloat(StoredKeys.TimeShowAdDefault, stored); // an edited save
        rig.Run(waited, 0.1f);
        rig.Frames(1);

        Assert.Equal(StoredKeys.DefaultAdSpacing, admob.TimeShowAdDefault);
        Assert.Equal(shown, admob.ShowIntersitial(() => { }));
        // The value is read here and again when showing, yet the log must hold just one line about
        // it.
        Assert.Single(rig.h.log.Messages, m => m.StartsWith("the stored TimeShowAdDefault", StringComparison.Ordinal));
    }

    [Fact]
    public void With_OpenAdsOnAwake_the_first_interstitial_skips_the_spacing_and_the_second_does_not()
    {
        using var rig = new ServicesRig().Started();
        var admob = rig.admob;
        admob.SetAdsData(45f, 1);
        Assert.Equal(1, Prefs.GetInt(StoredKeys.OpenAdsOnAwake));

        int closed = 0;
        // No time has passed since the spacing was set, so only the OpenAdsOnAwake rule can let
        // this one through.
        Assert.True(admob.ShowIntersitial(() => closed++));
        rig.Run(2.1f);
        rig.TapClose();
        Assert.Equal(1, closed);
        Assert.True(admob.IsInterstitialAvailable()); // the next one loaded as the first closed

        // The next ad is loaded, so this refusal comes from the spacing and not from a missing ad.
        // It runs the close callback, which takes the count to 2.
        Assert.False(admob.ShowIntersitial(() => closed++));
        Assert.Equal(2, closed);
        Assert.False(rig.screen.Visible);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_runs_only_the_reward_and_restarts_the_spacing()
    {
        using var rig = new ServicesRig().Started();
        var admob = rig.admob;
        admob.SetAdsData(45f, 0);
        // By now an interstitial would be allowed, so the refusal further down can only come from
        // the rewarded ad restarting the spacing.
        rig.Run(50f, 0.1f); // the spacing has passed

        int rewarded = 0, closed = 0;
        Assert.True(admob.ShowRewarded(() => rewarded++, () => closed++));
        // The reward countdown lasts 5 s, so 5.1 s is just past its end.
        rig.Run(5.1f);
        Assert.Contains("Reward earned", rig.h.renderer.TextsDrawn());
        rig.TapClose();
        Assert.Equal((1, 0), (rewarded, closed));

        int interstitialClosed = 0;
        Assert.False(admob.ShowIntersitial(() => interstitialClosed++));
        Assert.Equal(1, interstitialClosed);
        // A full spacing counted from the rewarded ad makes the interstitial available again.
        rig.Run(45f, 0.1f);
        Assert.True(admob.ShowIntersitial(() => interstitialClosed++));
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_countdown_ends_runs_only_the_close_callback()
    {
        using var rig = new ServicesRig().Started();
        int rewarded = 0, closed = 0;
        Assert.True(rig.admob.ShowRewarded(() => rewarded++, () => closed++));
        rig.Run(2f);
        Assert.Contains("Reward in 3 s", rig.h.renderer.TextsDrawn());
        rig.TapClose();
        // Runs past the point where the countdown would have ended, so a reward delivered late
        // would be counted too.
        rig.Run(5f);
        Assert.Equal((0, 1), (rewarded, closed));
        Assert.False(rig.screen.Visible);
    }

    [Fact]
    public void A_reward_earned_while_offline_is_delivered_on_the_first_frame_back_online()
    {
        using var rig = new ServicesRig().Started();
        int rewarded = 0, closed = 0;
        rig.admob.ShowRewarded(() => rewarded++, () => closed++);
        rig.network.IsReachable = false;
        rig.Run(5.1f);
        // The ad is both watched and closed while offline. Neither callback may run yet, and
        // isrewardclose stays set as the pending mark until the connection returns.
        rig.TapClose();
        rig.Run(3f);
        Assert.Equal((0, 0), (rewarded, closed)); // held back
        Assert.True(rig.admob.isrewardclose);

        rig.network.IsReachable = true;
        // A single frame must be enough: delivery happens in the frame update once the network is
        // reachable, with no further event from the ad.
        rig.Frames(1);
        Assert.Equal((1, 0), (rewarded, closed));
    }

    [Fact]
    public void Every_callback_reaches_game_code_on_the_main_thread_while_the_network_raises_its_events_on_another()
    {
        using var rig = new ServicesRig().Started();
        var admob = rig.admob;
        int main = Environment.CurrentManagedThreadId;
        var eventThreads = new List<int>();
        var callbackThreads = new List<int>();
        // These handlers sit directly on the ad objects' events and so record the thread the
        // network raises them on. The list is locked because that is not the test's thread.
        admob.rewardedVideo.OnUserEarnedReward += _ => { lock (eventThreads) eventThreads.Add(Environment.CurrentManagedThreadId); };
        admob.rewardedVideo.OnAdClosed += () => { lock (eventThreads) eventThreads.Add(Environment.CurrentManagedThreadId); };
        admob.interstitial.OnAdClosed += () => { lock (eventThreads) eventThreads.Add(Environment.CurrentManagedThreadId); };

        admob.ShowRewarded(() => callbackThreads.Add(Environment.CurrentManagedThreadId), null);
        rig.Run(5.1f);
        rig.TapClose();
        // The rewarded ad has just restarted the spacing; this flag lets the interstitial show
        // regardless.
        admob.OpenAdsOnAwake = 1;
        admob.ShowIntersitial(() => callbackThreads.Add(Environment.CurrentManagedThreadId));
        rig.Run(2.1f);
        rig.TapClose();

        // One reward and two closes. Without this count, the check on the threads would also pass
        // on an empty list.
        Assert.Equal(3, eventThreads.Count);
        Assert.All(eventThreads, t => Assert.NotEqual(main, t));
        Assert.Equal(new[] { main, main }, callbackThreads);
    }

    /// <summary>
    /// What the handlers do — the next load, the retries, the counters, the flags, their log lines —
    /// happens on the main thread, through every format's load, show, close, failure and retry.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Every_handler_does_its_work_on_the_main_thread(float fillRate)
    {
        // Fill rate 1 takes the route through show, close and reload; fill rate 0 takes the one
        // through failure and retry.
        using var rig = new ServicesRig(ServicesRig.Instant(fillRate));
        var admob = rig.admob;
        admob.isLoadToFaild = true;
        // This format has no id by default and would not load, so it is given one to be covered as
        // well.
        admob.rewardedInterstitialId = "decant-rewarded-interstitial";
        int main = Environment.CurrentManagedThreadId;
        var offMain = new List<string>();
        // Notes any load started off the main thread. The lock is needed because such a call would
        // come from another thread.
        void Loaded(AdFormat f, string _) { if (Environment.CurrentManagedThreadId != main) lock (offMain) offMain.Add("load of " + f); }
        // the adapters' status is logged where initialisation completes, on the network's thread
        using var lines = Log.Attach((_, m) => { if (AdNetwork.IsWorkerThread && !m.StartsWith("Adapter: ", StringComparison.Ordinal)) lock (offMain) offMain.Add(m); });
        // Attached before Started so that the first loads are observed too.
        AdNetwork.LoadStarted += Loaded;
        try
        {
            rig.Started();
            if (fillRate > 0)
            {
                admob.ShowRewarded(() => { }, null);
                rig.Run(5.1f);
                rig.TapClose();
                admob.OpenAdsOnAwake = 1;
                admob.ShowIntersitial(null);
                rig.Run(2.1f);
                rig.TapClose();
                admob.ShowRewardedInterstitialAd(() => { }, null);
                rig.Run(5.1f);
                rig.TapClose();
            }
            // Interstitial retries fall due after 2, 4, 8, 16 and 32 s, 62 s in total, and banner
            // retries each 20 s. So 70 s covers five of the first and three of the second, which
            // the assertion below relies on.
            rig.Run(70f, 0.1f); // retries of every format, with their backoff
        }
        finally { AdNetwork.LoadStarted -= Loaded; }

        // Proves that the work really took place; otherwise an empty offMain could simply mean
        // that nothing ran.
        if (fillRate == 0) Assert.True(admob.currentRetryInterstitial >= 5 && admob.currentRetryBanner >= 3, "the retries did not run");
        else Assert.Contains("Rewarded interstitial ad has dismissed presentation.", rig.h.log.Messages);
        Assert.Empty(offMain);
    }

    [Fact]
    public void An_empty_banner_id_never_creates_a_banner()
    {
        using var rig = new ServicesRig();
        // Must be set before Started, because the banner is created during start-up.
        rig.admob.bannerId = "";
        rig.Started();
        rig.Run(1f);
        Assert.Null(rig.admob.bannerView);
        Assert.False(rig.admob.ShowBanner());
        Assert.DoesNotContain("Sponsored", rig.h.renderer.TextsDrawn());
    }

    [Fact]
    public void A_rewarded_interstitial_with_nothing_loaded_answers_false_and_calls_neither_callback()
    {
        using var rig = new ServicesRig().Started();
        int calls = 0;
        // Unlike a refused interstitial, this refusal runs no close callback, so the caller has to
        // act on the returned false.
        Assert.False(rig.admob.ShowRewardedInterstitialAd(() => calls++, () => calls++));
        rig.Run(1f);
        Assert.Equal(0, calls);
        Assert.Contains("Rewarded ad is not ready yet.", rig.h.log.Messages);
    }

    [Fact]
    public void A_rewarded_interstitial_watched_to_the_end_rewards_once_and_loads_the_next()
    {
        using var rig = new ServicesRig();
        rig.admob.rewardedInterstitialId = "decant-rewarded-interstitial";
        rig.Started();
        Assert.True(rig.admob.IsRewardInterstitialAvailable());
        int rewarded = 0, closed = 0;
        Assert.True(rig.admob.ShowRewardedInterstitialAd(() => rewarded++, () => closed++));
        rig.Run(5.1f);
        rig.TapClose();
        // A watched ad runs only the reward callback, although the ad was closed as well.
        Assert.Equal((1, 0), (rewarded, closed));
        Assert.Contains("Rewarded interstitial ad has presented.", rig.h.log.Messages);
        Assert.Contains("Rewarded interstitial ad has dismissed presentation.", rig.h.log.Messages);
        Assert.Contains(rig.h.log.Messages, m => m.StartsWith("User Rewarded: 1", StringComparison.Ordinal));
        rig.Frames(1); // the next one's load answers
        Assert.True(rig.admob.IsRewardInterstitialAvailable());
    }

    /// <summary>
    /// Expected seconds between successive loads. Full-screen formats double from 2 up to a ceiling
    /// of 64, while the banner keeps a fixed 20.
    /// </summary>
    public static TheoryData<AdFormat, double[]> RetrySchedules => new()
    {
        { AdFormat.Interstitial, new double[] { 2, 4, 8, 16, 32, 64, 64, 64, 64, 64 } },
        { AdFormat.Rewarded, new double[] { 2, 4, 8, 16, 32, 64, 64, 64, 64, 64 } },
        { AdFormat.RewardedInterstitial, new double[] { 2, 4, 8, 16, 32, 64, 64, 64, 64, 64 } },
        { AdFormat.Banner, Enumerable.Repeat(20.0, 10).ToArray() },
    };

    [Theory]
    [MemberData(nameof(RetrySchedules))]
    public void A_format_that_never_fills_is_retried_ten_times_with_its_backoff_and_then_left(AdFormat format, double[] gaps)
    {
        using var rig = new ServicesRig(ServicesRig.Instant(fillRate: 0f));
        var admob = rig.admob;
        admob.isLoadToFaild = true;
        // Only the format under test gets an id. An empty id keeps the others from loading, so
        // their retries do not mix into the run.
        admob.bannerId = format == AdFormat.Banner ? "banner" : "";
        admob.interstitialId = format == AdFormat.Interstitial ? "interstitial" : "";
        admob.rewardedVideoId = format == AdFormat.Rewarded ? "rewarded" : "";
        admob.rewardedInterstitialId = format == AdFormat.RewardedInterstitial ? "rewarded-interstitial" : "";
        var loads = new List<double>();
        void Record(AdFormat f, string id) { if (f == format) lock (loads) loads.Add(rig.now); }
        AdNetwork.LoadStarted += Record;
        try
        {
            rig.Started();
            // The full-screen gaps add up to 382 s. The extra 200 s is far longer than the largest
            // gap, so an eleventh retry would show up in the count.
            rig.Run((float)gaps.Sum() + 200f, 0.05f);
        }
        finally { AdNetwork.LoadStarted -= Record; }

        Assert.Equal(gaps.Length + 1, loads.Count); // the first load and ten retries, then no more
        // A retry may start late by a few update steps but never early, so the tolerance is on the
        // upper side only.
        for (int i = 0; i < gaps.Length; i++)
            Assert.InRange(loads[i + 1] - loads[i], gaps[i], gaps[i] + 0.2);
    }

    [Fact]
    public void A_format_that_keeps_failing_says_why_once_and_again_when_the_reason_changes()
    {
        using var rig = new ServicesRig(ServicesRig.Instant(fillRate: 0f));
        rig.admob.isLoadToFaild = true;
        int loads = 0;
        void Count(AdFormat f, string id) { if (f == AdFormat.Rewarded) Interlocked.Increment(ref loads); }
        AdNetwork.LoadStarted += Count;
        try
        {
            rig.Started();
            // Covers the waits of 2, 4 and 8 s with 0.2 s to spare for each, giving the first load
            // and three retries that fail for the same reason.
            rig.Run(2.2f + 4.2f + 8.2f, 0.05f);
            Assert.True(loads >= 4, $"{loads} loads"); // the first and three retries, all of the same ad
            Assert.Single(rig.h.log.Messages, m => m == "Rewarded video ad failed to load: No fill.");
            rig.network.IsReachable = false;
            // The next wait would be 16 s, so 20 s offline is long enough for another attempt to
            // fail, now with a different reason that has to be logged once.
            rig.Run(20f, 0.1f);
            Assert.Single(rig.h.log.Messages, m => m == "Rewarded video ad failed to load: No network connection.");
        }
        finally { AdNetwork.LoadStarted -= Count; }
    }

    [Fact]
    public void Without_isLoadToFaild_a_failed_load_is_never_retried()
    {
        using var rig = new ServicesRig(ServicesRig.Instant(fillRate: 0f));
        rig.admob.isLoadToFaild = false;
        int loads = 0;
        void Count(AdFormat f, string id) => Interlocked.Increment(ref loads);
        AdNetwork.LoadStarted += Count;
        try
        {
            rig.Started();
            // Far longer than any wait between retries, so a retry of any format would raise the
            // count above three.
            rig.Run(300f, 0.1f);
        }
        finally { AdNetwork.LoadStarted -= Count; }
        Assert.Equal(3, loads); // banner, interstitial and rewarded, once each
        Assert.False(rig.admob.ShowRewarded(null, null));
    }

    [Fact]
    public void A_successful_load_resets_the_retry_count()
    {
        var settings = ServicesRig.Instant(fillRate: 0f);
        using var rig = new ServicesRig(settings);
        rig.admob.isLoadToFaild = true;
        rig.Started();
        // Retries fall due at about 2 s and 6 s. The counter also includes the first failed load,
        // which is why it stands at 3 after two retries.
        rig.Run(2.2f + 4.2f, 0.05f); // two interstitial retries have failed
        Assert.Equal(3, rig.admob.currentRetryInterstitial);
        // The rig reads the same settings object, so changing it here affects the loads still to
        // come. The third retry, 8 s after the second, then succeeds and sets the counter back to
        // 0.
        settings.fillRate = 1f;
        rig.Run(8.2f, 0.05f);
        Assert.True(rig.admob.IsInterstitialAvailable());
        Assert.Equal(0, rig.admob.currentRetryInterstitial);
    }

    [Fact]
    public void The_game_retries_a_failed_load_so_one_failure_never_costs_a_format_for_the_run()
    {
        var settings = ServicesRig.Instant(fillRate: 0f);
        using var rig = new ServicesRig(settings);
        // The flag is not set by this test: what is checked is the value the controller starts
        // with.
        Assert.True(rig.admob.isLoadToFaild);
        rig.Started();
        Assert.False(rig.admob.IsBannerAvailable());
        Assert.False(rig.admob.IsRewardVideoAvailable());
        settings.fillRate = 1f;
        // Enough for the first 2 s retry of the full-screen formats. The banner waits 20 s, which
        // the further 18 s completes.
        rig.Run(2.2f, 0.05f);
        Assert.True(rig.admob.IsInterstitialAvailable());
        Assert.True(rig.admob.IsRewardVideoAvailable());
        rig.Run(18f, 0.05f);
        Assert.True(rig.admob.IsBannerAvailable());
        Assert.Contains("Sponsored", rig.h.renderer.TextsDrawn());
    }

    /// <summary>
    /// Names the full-screen formats so that one theory can run the same steps on each of them
    /// through Request and Available.
    /// </summary>
    public enum Show { Rewarded, Interstitial, RewardedInterstitial }

    /// <summary>
    /// An interstitial takes no reward callback, so the rewarded argument is ignored for it.
    /// </summary>
    static bool Request(AdmobController admob, Show show, Action rewarded, Action closed) => show switch
    {
        Show.Rewarded => admob.ShowRewarded(rewarded, closed),
        Show.Interstitial => admob.ShowIntersitial(closed),
        _ => admob.ShowRewardedInterstitialAd(rewarded, closed),
    };

    static bool Available(AdmobController admob, Show show) => show switch
    {
        Show.Rewarded => admob.IsRewardVideoAvailable(),
        Show.Interstitial => admob.IsInterstitialAvailable(),
        _ => admob.IsRewardInterstitialAvailable(),
    };

    [Theory]
    [InlineData(Show.Rewarded, 1)]
    [InlineData(Show.Interstitial, 1)]
    [InlineData(Show.RewardedInterstitial, 0)] // answers false without a callback, as when nothing is loaded
    public void Offline_an_ad_loaded_earlier_is_not_shown_and_the_request_ends_at_once(Show show, int closedAtOnce)
    {
        using var rig = new ServicesRig();
        rig.admob.rewardedInterstitialId = "decant-rewarded-interstitial";
        // Takes the spacing out of the picture, so an interstitial can be refused only for being
        // offline.
        rig.admob.OpenAdsOnAwake = 1;
        rig.Started();
        Assert.True(Available(rig.admob, show));

        rig.network.IsReachable = false;
        Assert.False(Available(rig.admob, show));
        int rewarded = 0, closed = 0;
        Assert.False(Request(rig.admob, show, () => rewarded++, () => closed++));
        Assert.Equal((0, closedAtOnce), (rewarded, closed));
        // Gives a show that was queued instead of refused the chance to appear.
        rig.Frames(2);
        Assert.False(rig.screen.Visible);

        rig.network.IsReachable = true;
        // No frame has run since the connection returned, so this is the ad loaded earlier: being
        // offline hides it without discarding it.
        Assert.True(Available(rig.admob, show));
        Assert.True(Request(rig.admob, show, () => rewarded++, () => closed++));
        Assert.True(rig.screen.Visible);
    }

    [Fact]
    public void Offline_nothing_fills_and_the_formats_load_once_the_connection_is_back()
    {
        using var rig = new ServicesRig();
        rig.network.IsReachable = false;
        rig.Started();
        rig.Run(30f, 0.1f);
        Assert.False(rig.admob.IsBannerAvailable());
        Assert.False(rig.admob.IsInterstitialAvailable());
        Assert.False(rig.admob.IsRewardVideoAvailable());
        Assert.Contains("Rewarded video ad failed to load: No network connection.", rig.h.log.Messages);
        // Thirty seconds offline would have used several of the ten retries. Leaving the counters
        // at 0 keeps a long outage from exhausting them.
        Assert.Equal((0, 0), (rig.admob.currentRetryInterstitial, rig.admob.currentRetryRewardedVideo)); // no retry used up

        rig.network.IsReachable = true;
        // Shorter than the first backoff of 2 s, so the loads have to follow the return of the
        // connection and not the normal retry schedule.
        rig.Run(1.5f, 0.05f);
        Assert.True(rig.admob.IsInterstitialAvailable());
        Assert.True(rig.admob.IsRewardVideoAvailable());
        // The banner gets a longer wait, in line with its 20 s interval.
        rig.Run(20f, 0.1f);
        Assert.True(rig.admob.IsBannerAvailable());
    }
}
