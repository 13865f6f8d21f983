/*
 * Drives BridgeController inside a headless ServicesRig and checks what each call leaves behind:
 * log lines, stored preferences, recent event entries and the ad screen. Most tests build a rig,
 * call Started() so that three frames cover initialisation and the first loads, set the stored
 * state, then call the bridge. The ad tests go on with Run, to let the ad's delay pass, and
 * TapClose, to close it through the input routing. Preferences, EventLog.recent,
 * LinkOpener.Current and the controllers' instance members are static, so a test that changes one
 * must rely on the rig's reset or restore it itself.
 */
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Quorbit.Bridge;
using Quorbit.Tracking;
using QuorbitMobileAds;

/// <summary>The service bridge: the level threshold, rewarded pass-through, tracking, rating once, the social and log-only operations, one bridge only.</summary>
public class BridgeControllerTests
{
    /// <summary>
    /// Matches raw fragments of the written JSON, so it depends on the log lines having no spaces
    /// around colons and commas. The rig clears EventLog.recent when built and when disposed, so
    /// the count covers the current rig.
    /// </summary>
    static int Milestones(string name) => EventLog.recent.Count(l => l.Contains("\"kind\":\"milestone\"") && l.Contains($"\"name\":\"{name}\""));

    /// <summary>
    /// The rows sit on both sides of the limit: with threshold 5, level 5 is refused and level 6 is
    /// shown. A threshold of 0 still refuses level 0.
    /// </summary>
    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(5, 6, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    public void An_interstitial_needs_the_stored_level_strictly_above_the_threshold(int threshold, int level, bool shown)
    {
        using var rig = new ServicesRig().Started();
        rig.services.levelAllowADS = threshold;
        rig.admob.OpenAdsOnAwake = 1; // the spacing is not what this is about
        Prefs.SetInt(StoredKeys.currentLevel, level);
        int closed = 0;
        Assert.Equal(shown, rig.bridge.ShowIntersitialAd(() => closed++));
        // A refused request runs the callback inside the call, so the count is already 1. A shown
        // ad must leave it at 0 until the player closes it.
        Assert.Equal(shown ? 0 : 1, closed);
        Assert.Equal(shown, rig.screen.Visible);
        Assert.Contains(shown ? "=====Intersitial Show success!=====" : "=====Intersitial removed!=====", rig.h.log.Messages);
        if (!shown) return;
        // The rig's interstitial offers its close button after 2 s, so 2.1 s of frames must pass
        // before the tap can close it.
        rig.Run(2.1f);
        rig.TapClose();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Above_the_threshold_but_too_soon_after_the_last_interstitial_the_close_callback_runs_at_once()
    {
        using var rig = new ServicesRig().Started();
        Prefs.SetInt(StoredKeys.currentLevel, 10);
        // Level 10 is above the threshold, which leaves the 45 s spacing as the reason to refuse.
        // The 10 s run below in 0.1 s frames (100 steps) is well short of it.
        rig.admob.SetAdsData(45f, 0);
        rig.Run(10f, 0.1f);
        int closed = 0;
        Assert.False(rig.bridge.ShowIntersitialAd(() => closed++));
        Assert.Equal(1, closed);
        Assert.False(rig.bridge.ShowIntersitialAd(null)); // no callback: nothing to run, no failure
    }

    [Fact]
    public void A_rewarded_ad_passes_through_with_no_threshold_and_grants_its_reward_after_closing()
    {
        using var rig = new ServicesRig().Started();
        // Level 0 is not above even a threshold of 0, so this would stop an interstitial too. The
        // rewarded ad must ignore both the level and the spacing.
        Prefs.SetInt(StoredKeys.currentLevel, 0);
        rig.admob.SetAdsData(45f, 0); // an interstitial would be refused now
        int rewarded = 0;
        Assert.True(rig.bridge.ShowRewardedAd(() => rewarded++, null));
        Assert.Contains("=====Rewarded Show success!=====", rig.h.log.Messages);
        // The rig's rewarded ad counts down 5 s, so after 5.1 s the countdown is over and only the
        // closing is still missing.
        rig.Run(5.1f);
        Assert.Equal(0, rewarded); // not before the ad closes
        rig.TapClose();
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void Without_the_services_an_ad_request_answers_false_and_closes_at_once()
    {
        // Builds the bridge alone, without StartScene.BuildServices, so there is no services
        // object behind it.
        using var h = new GameHarness((s, _) => new GameObject("Bridge").AddComponent<BridgeController>());
        int closed = 0, rewarded = 0;
        var bridge = BridgeController.instance;
        Assert.False(bridge.ShowIntersitialAd(() => closed++));
        Assert.False(bridge.ShowRewardedAd(() => rewarded++, () => closed++));
        // The two closes come from the two requests, one each. The reward stays at 0 because a
        // rewarded ad that never ran must not pay out.
        Assert.Equal((2, 0), (closed, rewarded));
        bridge.RateGame(null); // logged, not thrown
        Assert.Equal(0, Prefs.GetInt(StoredKeys.Rate)); // no review was started: nothing to record
    }

    /// <summary>
    /// The scene argument is unused and is there to fit the rig's alsoBuild delegate. That also
    /// lets a test call this with null to add the review controller after start-up.
    /// </summary>
    static void WithReviewController(Scene _) => new GameObject("Review").AddComponent<RateController>();

    [Fact]
    public void RateGame_twice_calls_back_both_times_but_reports_the_rating_once()
    {
        using var rig = new ServicesRig(alsoBuild: WithReviewController).Started();
        int callbacks = 0;
        rig.bridge.RateGame(() => callbacks++);
        rig.bridge.RateGame(() => callbacks++);
        // The callback and the success line come with both calls. The stored Rate value, the RATE
        // milestone and the review request must happen once.
        Assert.Equal(2, callbacks);
        Assert.Equal(2, rig.h.log.Messages.Count(m => m == "=====Rate Success====="));
        Assert.Equal(1, Prefs.GetInt(StoredKeys.Rate));
        Assert.Equal(1, Milestones("RATE"));
        Assert.Equal(1, rig.h.log.Messages.Count(m => m == "Request ReviewFlow"));
    }

    [Fact]
    public void A_rating_request_with_no_review_controller_records_nothing_and_the_next_one_still_reviews()
    {
        using var rig = new ServicesRig().Started(); // services only: no scene to review from
        RateController.instance = null; // an earlier test's game scene may still be registered
        int callbacks = 0;
        rig.bridge.RateGame(() => callbacks++);
        Assert.Equal(1, callbacks); // the panel still thanks the player
        Assert.Equal(0, Prefs.GetInt(StoredKeys.Rate));
        Assert.Equal(0, Milestones("RATE"));

        WithReviewController(null);
        // The first request left Rate at 0, so this one still counts as the first rating. It also
        // shows that a null callback is accepted when a review does start.
        rig.bridge.RateGame(null);
        Assert.Equal(1, Prefs.GetInt(StoredKeys.Rate));
        Assert.Equal(1, Milestones("RATE"));
        Assert.Contains("Request ReviewFlow", rig.h.log.Messages);
    }

    [Theory]
    [InlineData("decant-desktop", true, 1)]
    [InlineData("decant-desktop", false, 0)]
    [InlineData("", true, 0)]
    public void A_milestone_needs_a_client_id_and_a_connection(string clientId, bool online, int recorded)
    {
        using var rig = new ServicesRig().Started();
        rig.bridge.clientID = clientId;
        rig.network.IsReachable = online;
        rig.bridge.TrackingSnapchat(KeyTracking.LEVEL_COMPLETE);
        // The connection comes back before the count is read, so a milestone written at that
        // moment would fail the offline row.
        rig.network.IsReachable = true;
        Assert.Equal(recorded, Milestones("LEVEL_COMPLETE"));
    }

    [Fact]
    public void Event_parameters_keep_their_order_and_type_and_an_unset_parameter_is_left_out()
    {
        using var rig = new ServicesRig().Started();
        // Four parameters go in and three come out: text stays quoted, 7 and 0.5 stay bare
        // numbers, and the last one, with empty text and -1 in both number fields, counts as
        // unset.
        rig.bridge.TrackingDataGame("shop_open", new[]
        {
            new Parameter("skin", "glass"),
            new Parameter("count", 7),
            new Parameter("share", 0.5f),
            new Parameter("nothing", "") { int_value = -1, float_value = -1f },
        });
        rig.bridge.TrackingDataGame("more_tube");
        var lines = EventLog.recent;
        // EndsWith pins the closing braces, so an extra trailing parameter would fail. The event
        // sent without parameters must have no "parameters" key at all, not an empty object.
        Assert.Contains(lines, l => l.EndsWith("\"kind\":\"event\",\"name\":\"shop_open\",\"parameters\":{\"skin\":\"glass\",\"count\":7,\"share\":0.5}}", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("\"kind\":\"event\",\"name\":\"more_tube\"}", StringComparison.Ordinal));
        Assert.Contains("=====TrackingDataGame success!=====", rig.h.log.Messages);
    }

    [Fact]
    public void A_user_property_waits_until_the_remote_configuration_has_been_read()
    {
        using var rig = new ServicesRig().Started();
        // Nothing has been fetched in this rig, so isCheckRemoteConfig is still false and the
        // property must not be written. The same call after the flag is set must write it.
        rig.bridge.UserPropertyData("theme", "night");
        Assert.DoesNotContain(EventLog.recent, l => l.Contains("user_property"));
        rig.bridge.isCheckRemoteConfig = true;
        rig.bridge.UserPropertyData("theme", "night");
        Assert.Contains(EventLog.recent, l => l.Contains("\"kind\":\"user_property\",\"name\":\"theme\",\"value\":\"night\""));
    }

    /// <summary>
    /// Each row pairs the expected log line with the operation that writes it. Operations that take
    /// no callback run cb themselves, so the single-callback check holds for the whole table. The
    /// score line joins the number and the word: "120Success".
    /// </summary>
    public static TheoryData<string, Action<BridgeController, Action>> SocialOperations => new()
    {
        { "=====Share Success=====", (b, cb) => b.ShareGame(cb) },
        { "=====Show Facebook Success=====", (b, cb) => b.ShowFacebook(cb) },
        { "=====Show Instagram Success=====", (b, cb) => b.ShowInstagram(cb) },
        { "=====Show Twitter Success=====", (b, cb) => b.ShowTwitter(cb) },
        { "=====Show Moregames success!=====", (b, cb) => { b.Moregames(); cb(); } },
        { "=====Publish Score:120Success=====", (b, cb) => { b.PublishHighScore(120); cb(); } },
        { "=====Show Leaderboard success!=====", (b, cb) => { b.ShowLeaderBoard(); cb(); } },
        { "=====Show Website success!=====", (b, cb) => { b.ShowWebsite(); cb(); } },
        { "=====Tuturial success!=====", (b, cb) => { b.CheckTutComplete(true); cb(); } },
        { "=====Banner Hide success!=====", (b, cb) => { b.HideBannerAD(); cb(); } },
    };

    [Theory]
    [MemberData(nameof(SocialOperations))]
    public void Social_and_log_only_operations_write_their_line_and_run_the_callback(string line, Action<BridgeController, Action> operation)
    {
        // The replacement opener records the first argument instead of starting anything.
        // LinkOpener.Current is static, so the finally block has to put the old one back even when
        // an assertion fails.
        var previous = LinkOpener.Current;
        var opened = new List<string>();
        LinkOpener.Current = new LinkOpener(start => opened.Add(start.ArgumentList[0]));
        try
        {
            using var rig = new ServicesRig().Started();
            int callbacks = 0;
            operation(rig.bridge, () => callbacks++);
            Assert.Equal(1, callbacks);
            Assert.Contains(line, rig.h.log.Messages);
            // Picks out, by words in the expected line, the operations that must only log. For the
            // remaining rows the recorded links are not checked.
            if (line.Contains("Twitter") || line.Contains("Score") || line.Contains("Leaderboard") || line.Contains("Website") || line.Contains("Tuturial"))
                Assert.Empty(opened);
        }
        finally { LinkOpener.Current = previous; }
    }

    [Fact]
    public void The_guard_switch_is_on_only_for_a_stored_1()
    {
        // No frames are run: the property has to follow the stored number on each read, so
        // changing the preference between reads is enough. Values 2 and -1 count as off, not as
        // "non-zero is on".
        using var rig = new ServicesRig();
        foreach (var (stored, on) in new[] { (1, true), (0, false), (2, false), (-1, false) })
        {
            Prefs.SetInt(StoredKeys.IsCheckInternetEnable, stored);
            Assert.Equal(on, rig.bridge.IsCheckInternetEnable);
        }
        rig.bridge.IsCheckInternetEnable = true;
        Assert.Equal(1, Prefs.GetInt(StoredKeys.IsCheckInternetEnable));
    }

    [Fact]
    public void The_services_survive_scene_loads_and_a_second_start_scene_destroys_its_copies()
    {
        // Scene 0 builds the services each time it loads, while scene 1 has just a camera. Going
        // 0, 1, 0 therefore tests survival first and duplicates second.
        var scenes = new SceneList()
            .Add("start", s => { new GameObject("Main Camera").AddComponent<Camera>(); StartScene.BuildServices(new GameOptions()); })
            .Add("other", s => new GameObject("Main Camera").AddComponent<Camera>());
        using var h = new GameHarness(scenes: scenes);
        var bridge = BridgeController.instance;
        var services = ServiceController.instance;
        // The 7 marks this services object: if a later scene load replaced it or reset it, the
        // final check on the threshold would show another value.
        services.levelAllowADS = 7;
        h.host.LoadScene(1);
        h.Frames(2);
        Assert.Same(bridge, BridgeController.instance);
        Assert.False(bridge.isDestroyed);

        // Loading scene 0 again runs BuildServices a second time. The first set must win and the
        // new copies must be gone after two frames, which the Single checks below confirm.
        h.host.LoadScene(0);
        h.Frames(2);
        Assert.Same(bridge, BridgeController.instance);
        Assert.Same(services, ServiceController.instance);
        Assert.Equal(7, ServiceController.instance.levelAllowADS);
        Assert.Single(h.host.FindAll<BridgeController>());
        Assert.Single(h.host.FindAll<ServiceController>());
        Assert.Single(h.host.FindAll<AdmobController>());
    }
}
