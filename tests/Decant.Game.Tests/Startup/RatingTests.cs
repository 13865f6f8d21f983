/*
 * Drives the rating prompt on a ServicesFixture, mostly by reporting wins straight to it instead
 * of playing levels. AtLevel seeds the store and sets day 900, Wins raises the play count and runs
 * a frame, and Prompting and Stars read what the panel then shows. The count of wins lives in the
 * scene, while the prompt day and the ratings are stored: rate_game blocks the prompt, and Rate
 * marks that the store review was already requested.
 */
using Decant.Engine;
using Decant.Engine.Platform;
using QuorbitMobileAds;

namespace Decant.Game.Tests.Startup;

/// <summary>The rating prompt: when it comes, the stars, the thank-you and the store review behind it.</summary>
public class RatingTests
{
    /// <summary>
    /// The store is filled through the fixture's hook, before the scene is built, so objects that
    /// read it while starting up see the seeded values.
    /// </summary>
    static ServicesFixture AtLevel(int level, Action<KeyValueStore> more = null)
    {
        var f = new ServicesFixture(store =>
        {
            store.SetInt(StoredKeys.currentLevel, level);
            more?.Invoke(store);
        });
        f.SetDay(900);
        f.h.Frames(1);
        return f;
    }

    static void Wins(ServicesFixture f, int n)
    {
        for (int i = 0; i < n; i++) f.rate.UpdatePlayCount();
        f.h.Frames(1);
    }

    static bool[] Stars(ServicesFixture f) => f.rate.toggles.Select(t => t.isOn).ToArray();

    /// <summary>
    /// Both checks are needed: after a rating the thank-you replaces ratePanel while the object
    /// around it stays active.
    /// </summary>
    static bool Prompting(ServicesFixture f) => f.rate.gameObject.activeInHierarchy && f.rate.ratePanel.activeSelf;

    /// <summary>
    /// Each refused row breaks just one condition of the first row, so a failure points at the
    /// condition concerned.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 0, 0, true)]     // first win after installation: no prompt day stored yet
    [InlineData(40, 7, 0, 899, true)]  // the last prompt was yesterday
    [InlineData(5, 5, 0, 0, false)]    // below stored level 6
    [InlineData(6, 4, 0, 0, false)]    // only four wins since the scene opened
    [InlineData(6, 5, 1, 0, false)]    // already rated
    [InlineData(6, 5, 0, 900, false)]  // already prompted today
    public void The_prompt_needs_stored_level_6_five_wins_no_rating_and_a_new_day(int level, int wins, int rated, long lastPrompt, bool shown)
    {
        using var f = AtLevel(level, s =>
        {
            s.SetInt("rate_game", rated);
            // Zero stands for "never prompted" and leaves the key out. The day is written as text,
            // the form Prefs.GetLong reads back.
            if (lastPrompt > 0) s.SetString("last_check_rate", lastPrompt.ToString());
        });
        Wins(f, wins);
        Assert.Equal(shown, Prompting(f));
        Assert.Equal(shown ? 900 : lastPrompt, Prefs.GetLong("last_check_rate"));
    }

    [Fact]
    public void It_comes_once_a_day_with_five_stars_lit_and_again_after_one_more_win_the_next_day()
    {
        using var f = AtLevel(12);
        Wins(f, 4);
        Assert.False(Prompting(f));
        Wins(f, 1);
        Assert.True(Prompting(f));
        Assert.False(f.rate.thanksPanel.activeSelf);
        Assert.All(Stars(f), Assert.True);
        // ratePoint counts from 0, so 4 means five stars.
        Assert.Equal(4, f.rate.ratePoint);
        Assert.Contains("Enjoying the game?", f.h.renderer.TextsDrawn());

        f.rate._close();
        // The count is now 8, well past five, so only the day holds the prompt back.
        Wins(f, 3);
        Assert.False(f.rate.gameObject.activeSelf);

        f.SetDay(901);
        // One win is enough because a prompt does not reset the count; it goes from 8 to 9.
        Wins(f, 1);
        Assert.True(Prompting(f));
    }

    [Fact]
    public void Stars_light_up_to_the_one_tapped_and_stay_consistent_when_it_is_tapped_again()
    {
        using var f = AtLevel(12);
        Wins(f, 5);
        var t = f.rate.toggles;
        t[1].OnPointerClick(default);
        Assert.Equal(1, f.rate.ratePoint);
        Assert.Equal(new[] { true, true, false, false, false }, Stars(f));
        t[1].OnPointerClick(default); // the click turned the toggle off; the star shows the rating again
        Assert.Equal(new[] { true, true, false, false, false }, Stars(f));
        t[3].OnPointerClick(default);
        Assert.Equal(new[] { true, true, true, true, false }, Stars(f));
    }

    [Fact]
    public void Three_stars_or_fewer_only_get_the_thank_you()
    {
        using var f = AtLevel(12);
        Wins(f, 5);
        // _Rate(2) picks the third star and _Rate() confirms the choice. Index 2 is the highest
        // that gets only the thank-you; index 3 goes on to the store.
        f.rate._Rate(2);
        f.rate._Rate();
        f.h.Frames(3);
        Assert.False(f.rate.ratePanel.activeSelf);
        Assert.True(f.rate.thanksPanel.activeSelf);
        Assert.Empty(f.opened);
        Assert.DoesNotContain("RATE", f.bridge.tracked);
        Assert.False(Prefs.HasKey("Rate"));
        Assert.DoesNotContain("Request ReviewFlow", f.h.log.Messages);
    }

    [Fact]
    public void Four_stars_on_two_days_thank_both_times_and_review_and_report_once()
    {
        using var f = AtLevel(12);
        Wins(f, 5);
        f.rate._Rate(3);
        f.rate._Rate();
        f.h.Frames(3);
        Assert.True(f.rate.thanksPanel.activeSelf);
        Assert.Equal(new[] { CommunityLinks.StorePage }, f.opened);
        Assert.Single(f.bridge.tracked, "RATE");
        // Rate is a different key from rate_game, so the prompt can return on day 901 while the
        // store page and the report stay at one each.
        Assert.Equal(1, Prefs.GetInt("Rate"));
        Assert.True(f.h.log.Contains("open store link"));
        Assert.True(f.h.log.Contains("RateApi Complete"));

        f.rate._close();
        f.SetDay(901);
        Wins(f, 1);
        Assert.True(Prompting(f));
        f.rate._Rate(3);
        f.rate._Rate();
        f.h.Frames(3);
        Assert.True(f.rate.thanksPanel.activeSelf);
        Assert.Single(f.opened);
        Assert.Single(f.bridge.tracked, "RATE");
    }

    [Fact]
    public void A_stored_rating_hides_the_panel_whenever_it_is_shown()
    {
        using var f = AtLevel(12, s => s.SetInt("rate_game", 1));
        f.rate.gameObject.SetActive(true);
        Assert.False(f.rate.gameObject.activeSelf);
        Wins(f, 6);
        Assert.False(f.rate.gameObject.activeSelf);
    }

    [Fact]
    public void The_rating_is_counted_on_every_won_level_of_the_board()
    {
        using var f = AtLevel(12);
        for (int i = 0; i < 5; i++)
        {
            // The last letter is the top of a tube. Pouring 0 into 1 completes the Bs and uncovers
            // the three As, and only then can 2 into 0 complete them, so each pour has to settle
            // before the next.
            f.h.Load(GameHarness.Level(0, "AAAB", "BBB", "A"), 12);
            f.h.TapTube(0); f.h.TapTube(1);
            f.h.Settle();
            f.h.TapTube(2); f.h.TapTube(0);
            f.h.Settle();
            f.h.Run(2f);
            Assert.True(f.h.gamePlay.won);
        }
        // Loading a level again within the scene keeps the count, so five boards reach the five
        // wins.
        Assert.Equal(5, f.rate.playCount);
        Assert.True(Prompting(f));
    }

    [Fact]
    public void Without_a_store_page_the_review_request_fails()
    {
        var request = new ReviewManager("").RequestReviewFlow();
        // The request is finished as soon as it returns; no frame has to run first.
        Assert.True(request.isDone);
        Assert.Equal(ReviewErrorCode.NoStorePage, request.error);
        Assert.Null(request.result);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://store.example/details?id=a b")]
    [InlineData("https://store.example/$(reboot)")]
    public void A_store_page_the_link_opener_refuses_fails_the_launch_opens_nothing_and_is_kept(string storePage)
    {
        using var f = AtLevel(12);
        var rc = RateController.instance;
        rc.storePage = storePage;
        // Called directly, without the panel. The LaunchFlow line in the log shows that the
        // request succeeded and the refusal came at the launch.
        rc.Rate();
        f.h.Frames(3);
        Assert.Equal("StorePageNotOpened", rc.errorMessage);
        Assert.Empty(f.opened);
        Assert.True(f.h.log.Contains("LaunchFlow operation"));
        Assert.False(f.h.log.Contains("RateApi Complete"));
    }
}
