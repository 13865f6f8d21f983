/*
 * Exercises the ad network directly, without the ad controller in between. A ServicesRig supplies
 * the network, the ad screen and simulated frames; a test attaches handlers to an ad, loads it,
 * shows it, advances time with Run or Frames and then reads the screen and the recorded events.
 * Handlers run on the network's worker thread, so they must be attached before the load starts,
 * and what they write is shared with the test thread. The last test needs no rig, as it only
 * resolves settings.
 */
using System.Numerics;
using Decant.Engine;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Quorbit.Ads;

/// <summary>The in-process ad network itself: fills, delays, its worker thread, the rewarded countdown and what the screens show.</summary>
public class AdNetworkTests
{
    /// <summary>
    /// Collects event names from handlers running on another thread. Name and thread id are added
    /// under one lock, so threads[i] belongs to events[i], and events hands out a copy that later
    /// additions do not change.
    /// </summary>
    sealed class Recorder
    {
        readonly List<string> _events = new();
        public readonly List<int> threads = new();
        public void Add(string e) { lock (_events) { _events.Add(e); threads.Add(Environment.CurrentManagedThreadId); } }
        public string[] events { get { lock (_events) return _events.ToArray(); } }
    }

    /// <summary>
    /// Returns an ad that is loaded but not yet shown, with "loaded" already in the recorder, so
    /// expected event lists begin with it. The rig must answer a load within one frame; otherwise
    /// the assert stops the test here.
    /// </summary>
    static RewardedAd LoadedRewarded(ServicesRig rig, Recorder r)
    {
        var ad = new RewardedAd("test-rewarded");
        ad.OnAdLoaded += () => r.Add("loaded");
        ad.OnAdOpening += () => r.Add("opening");
        ad.OnUserEarnedReward += reward => r.Add("reward " + reward.amount);
        ad.OnAdClosed += () => r.Add("closed");
        ad.OnAdFailedToShow += e => r.Add("failed to show");
        ad.LoadAd(new AdRequest());
        rig.Frames(1);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    [Theory]
    [InlineData(1f, "loaded")]
    [InlineData(0f, "failed No fill.")]
    public void A_load_fills_at_the_fill_rate_and_answers_on_the_network_thread(float fillRate, string outcome)
    {
        // Fill rates 1 and 0 take chance out of the result: 1 must load, 0 must fail with "No
        // fill.".
        using var rig = new ServicesRig(ServicesRig.Instant(fillRate));
        var r = new Recorder();
        bool onWorker = false;
        var ad = new InterstitialAd("test-interstitial");
        // The thread check has to be made inside the handler, because it is about the thread that
        // runs it. Both outcomes set the flag, so one assert covers success and failure.
        ad.OnAdLoaded += () => { onWorker = AdNetwork.IsWorkerThread; r.Add("loaded"); };
        ad.OnAdFailedToLoad += e => { onWorker = AdNetwork.IsWorkerThread; r.Add("failed " + e.message); };
        ad.LoadAd(new AdRequest());
        Assert.True(AdNetwork.WaitIdle());
        Assert.Equal(new[] { outcome }, r.events);
        Assert.True(onWorker);
        Assert.NotEqual(Environment.CurrentManagedThreadId, r.threads[0]);
        Assert.Equal(fillRate >= 1f, ad.IsLoaded());
    }

    [Fact]
    public void A_load_answers_only_after_its_delay()
    {
        var settings = ServicesRig.Instant();
        settings.loadDelay = 0.3f;
        using var rig = new ServicesRig(settings);
        var ad = new InterstitialAd("test-interstitial");
        var loaded = new ManualResetEventSlim();
        ad.OnAdLoaded += loaded.Set;
        // No frames are run here, so the 0.3 seconds pass in real time on the network's side. The
        // 5 seconds below are only an upper limit for a slow machine, not the expected wait.
        ad.LoadAd(new AdRequest());
        Assert.False(ad.IsLoaded());
        Assert.True(loaded.Wait(TimeSpan.FromSeconds(5)));
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void A_rewarded_ad_earns_its_reward_only_when_the_countdown_ends_and_always_before_it_closes()
    {
        using var rig = new ServicesRig();
        var early = new Recorder();
        LoadedRewarded(rig, early).Show();
        // The two runs bracket the 5 second countdown: at 4.9 nothing is earned and closing gives
        // only "closed", at 5.05 the reward is earned while the ad is still up. The first ad must
        // be closed before the second can take the screen.
        rig.Run(4.9f);
        Assert.True(rig.screen.Visible);
        Assert.False(rig.screen.rewardEarned);
        rig.TapClose();
        Assert.Equal(new[] { "loaded", "opening", "closed" }, early.events);

        var watched = new Recorder();
        LoadedRewarded(rig, watched).Show();
        rig.Run(5.05f);
        Assert.True(rig.screen.rewardEarned);
        Assert.True(rig.screen.Visible); // the player closes it
        rig.TapClose();
        Assert.Equal(new[] { "loaded", "opening", "reward 1", "closed" }, watched.events);
        Assert.All(watched.threads, t => Assert.NotEqual(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void An_ad_is_shown_once_per_load_and_a_second_full_screen_ad_waits_its_turn()
    {
        using var rig = new ServicesRig();
        var first = new Recorder();
        var ad = LoadedRewarded(rig, first);
        ad.Show();
        // The second Show comes without a new load, so it adds "failed to show" to the first
        // recorder and leaves the ad that is already up in place.
        ad.Show();
        var second = new Recorder();
        var other = LoadedRewarded(rig, second);
        other.Show(); // the screen is taken
        rig.Frames(1);
        Assert.Equal(new[] { "loaded", "failed to show" }, second.events);
        // Being refused because the screen is taken does not use up the load, so this ad could
        // still be shown later.
        Assert.True(other.IsLoaded());
        Assert.Equal(new[] { "loaded", "opening", "failed to show" }, first.events);
    }

    [Fact]
    public void The_interstitial_close_button_comes_after_its_delay_and_only_it_closes_the_ad()
    {
        using var rig = new ServicesRig();
        var ad = new InterstitialAd("test-interstitial");
        int closed = 0;
        // The handler runs off the test thread, hence the interlocked increment.
        ad.OnAdClosed += () => Interlocked.Increment(ref closed);
        ad.LoadAd(new AdRequest());
        rig.Frames(1);
        ad.Show();
        rig.Run(1f);
        Assert.False(rig.screen.closeButtonShown);
        rig.TapClose(); // too early: nothing there yet
        Assert.True(rig.screen.Visible);

        // The close button is still hidden at this tap, and 1 + 1.5 = 2.5 seconds have passed once
        // the next run ends, enough for the button to appear.
        rig.h.input.Tap(new Vector2(rig.h.renderer.ScreenWidth / 2f, rig.h.renderer.ScreenHeight / 2f));
        rig.Run(1.5f); // a tap elsewhere on the ad does not close it
        Assert.True(rig.screen.Visible);
        var texts = rig.h.renderer.TextsDrawn();
        Assert.Contains("Sponsored", texts);
        Assert.Contains("Learn more", texts);
        Assert.Contains("Advertisement", texts);

        rig.TapClose();
        Assert.False(rig.screen.Visible);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_full_screen_ad_takes_the_pointer_from_the_game_below()
    {
        int taps = 0;
        using var rig = new ServicesRig(alsoBuild: scene =>
        {
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            ((RectTransform)canvas.transform).Stretch();
            var buttonGo = new GameObject("Button", canvas.transform, ui: true);
            var rt = (RectTransform)buttonGo.transform;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            buttonGo.AddComponent<Image>();
            buttonGo.AddComponent<Button>().onClick.AddListener(() => taps++);
        });
        // The button fills the canvas, so this point hits it. The first tap proves that it reacts;
        // without that, an unchanged count under the ad would prove nothing.
        var centre = new Vector2(rig.h.renderer.ScreenWidth / 2f, rig.h.renderer.ScreenHeight / 3f);
        rig.h.input.Tap(centre);
        rig.Frames(2);
        Assert.Equal(1, taps);

        var r = new Recorder();
        LoadedRewarded(rig, r).Show();
        rig.h.input.Tap(centre);
        rig.Frames(2);
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// Null means not given, while 0 is a real option: 3 and 0 win over the environment's 0.25 and
    /// 0.5. "soon" and "-1" are refused as a delay and give the default 1.5, "NaN" as a fill rate
    /// gives 1, and a fill rate of "2" also ends as 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, 1.5f, 1f)]
    [InlineData(null, null, "0.25", "0.5", 0.25f, 0.5f)]
    [InlineData(3f, 0f, "0.25", "0.5", 3f, 0f)]
    [InlineData(null, null, "soon", "2", 1.5f, 1f)]
    [InlineData(null, null, "-1", "NaN", 1.5f, 1f)]
    public void Settings_take_the_option_then_the_environment_then_the_default(float? delayOption, float? fillOption, string delayEnv, string fillEnv,
        float delay, float fill)
    {
        using var log = new LogCapture();
        var env = new Dictionary<string, string> { [AdNetworkSettings.DelayVariable] = delayEnv, [AdNetworkSettings.FillVariable] = fillEnv };
        var s = AdNetworkSettings.Resolve(delayOption, fillOption, name => env.GetValueOrDefault(name));
        Assert.Equal((delay, fill), (s.loadDelay, s.fillRate));
        // A refused delay must be logged with the variable's name, and a usable or missing one
        // must not be.
        bool badEnvironment = delayEnv is "soon" or "-1";
        Assert.Equal(badEnvironment, log.Messages.Any(m => m.Contains(AdNetworkSettings.DelayVariable, StringComparison.Ordinal)));
    }
}
