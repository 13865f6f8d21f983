/*
 * Checks how the promotion chooses the video and link to show. Apart from the pure splitting test,
 * the tests build a ServicesFixture, pass two parallel lists through Configure, set the calendar
 * with SetDay and then read the controller or drive the manager. The position is kept in
 * indexVideoOnList and the day of the last step in the stored key last_check_cross, so a test
 * seeds or configures first, sets the day next and asks for a video last. GetVideoURL takes the
 * daily step, and a tap through the manager takes one more.
 */
using Decant.Engine;

namespace Decant.Game.Tests.Startup;

/// <summary>The promotion's configuration and its choice of the current video and link: once a day and after every tap.</summary>
public class PromotionRotationTests
{
    const string Videos = "http://v.example/a.gif-http://v.example/b.gif-http://v.example/c.gif";
    const string Links = "https://s.example/a-https://s.example/b-https://s.example/c";

    /// <summary>
    /// Passes the switches on by name, since SetUrl takes a long row of strings and ints that are
    /// easily swapped; enable goes last there although it stands before the other switches here.
    /// </summary>
    static void Configure(ServicesFixture f, string videos = Videos, string links = Links, int enable = 1,
        int startVideo = 1, int endVideo = 1, int menuIcon = 1, int endIcon = 1, int settingBanner = 1, int endBanner = 1) =>
        f.promotion.SetUrl("", "", videos, links, "", startVideo, endVideo, menuIcon, endIcon, settingBanner, endBanner, enable);

    [Theory]
    [InlineData("http://v.example/a.gif-http://v.example/b.gif", new[] { "http://v.example/a.gif", "http://v.example/b.gif" })]
    [InlineData("https://cdn-eu.my-games.example/promo-1.gif-https://cdn-us.example/clip-two.gif",
        new[] { "https://cdn-eu.my-games.example/promo-1.gif", "https://cdn-us.example/clip-two.gif" })]
    [InlineData("https://a.example/path-with--double.gif-https://b.example/", new[] { "https://a.example/path-with--double.gif", "https://b.example/" })]
    [InlineData("HTTPS://A.example/x-y-HTTP://b-c.example/y", new[] { "HTTPS://A.example/x-y", "HTTP://b-c.example/y" })]
    [InlineData("https://a.example/x-y.gif-", new[] { "https://a.example/x-y.gif", "" })]
    [InlineData("https://a.example/x.gif--https://b.example/y.gif", new[] { "https://a.example/x.gif", "", "https://b.example/y.gif" })]
    [InlineData("com.maker.one-com.maker.two", new[] { "com.maker.one", "com.maker.two" })]
    [InlineData("a.gif-", new[] { "a.gif", "" })]
    public void Lists_split_only_where_the_next_address_starts_so_hyphenated_hosts_and_paths_stay_whole(string list, string[] entries)
    {
        Assert.Equal(entries, Quorbit.CrossPromotion.CrossPromotionController.SplitList(list));
    }

    [Fact]
    public void A_tap_opens_the_whole_hyphenated_link_of_the_current_video()
    {
        using var f = new ServicesFixture();
        Configure(f, videos: "https://cdn-eu.example/a-1.gif-https://cdn-eu.example/b-2.gif",
            links: "https://store-eu.example/app-one-https://store-eu.example/app-two");
        Prefs.SetInt(StoredKeys.currentLevel, 10);
        // No day is stored yet, so the first video asked for steps from position 0 to 1, and the
        // second video and second link become the current pair.
        f.SetDay(300);
        f.manager.ShowVideo();
        Assert.Equal("https://cdn-eu.example/b-2.gif", f.manager.videoPlayer.url);
        f.manager.clickCrossPromotionGame();
        Assert.Equal(new[] { "https://store-eu.example/app-two" }, f.opened);
    }

    [Fact]
    public void The_configuration_is_stored_and_the_lists_split_at_every_dash()
    {
        using var f = new ServicesFixture();
        // The four values differ, so two arguments stored under each other's keys would fail here.
        // None of the default addresses has a hyphen of its own, which is why each hyphen in these
        // lists separates.
        Configure(f, startVideo: 1, endVideo: 0, settingBanner: 3, endBanner: 4);
        var c = f.promotion;
        Assert.True(c.EnableCrossPromotion);
        Assert.Equal(1, Prefs.GetInt("EnableVideoOnStart"));
        Assert.Equal(0, Prefs.GetInt("EnableVideoOnEndgame"));
        Assert.Equal(3, Prefs.GetInt("EnableBannerOnSetting"));
        Assert.Equal(4, Prefs.GetInt("EnableBannerOnEndGame"));
        Assert.Equal(new[] { "http://v.example/a.gif", "http://v.example/b.gif", "http://v.example/c.gif" }, c.videoURLList);
        Assert.Equal(new[] { "https://s.example/a", "https://s.example/b", "https://s.example/c" }, c.AndroidAppPackageList);
        Assert.Empty(c.IOSAppIdList);
    }

    /// <summary>
    /// The row 1, 0 gives 0 and so rules out "either switch"; the row 0, 1 gives 1 and rules out
    /// "both switches". Only the end switch overwriting the menu switch fits all three rows.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    public void Both_icon_switches_share_one_key_and_the_end_of_level_one_is_written_last(int menu, int end, int stored)
    {
        using var f = new ServicesFixture();
        Configure(f, menuIcon: menu, endIcon: end);
        Assert.Equal(stored, Prefs.GetInt("EnableIconOnMenu"));
        Assert.Equal(stored, f.promotion.EnableIconOnMenu);
        Assert.Equal(stored, f.promotion.EnableIconOnEndgame);
        Assert.False(Prefs.HasKey("EnableIconOnEndgame"));
    }

    /// <summary>
    /// The values 2 and -1 matter most: a test for "not zero" or "above zero" would let one of them
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Only_1_switches_the_promotion_on(int enable)
    {
        using var f = new ServicesFixture();
        Configure(f, enable: enable);
        Assert.False(f.promotion.EnableCrossPromotion);
    }

    /// <summary>
    /// With three videos the positions run 0 to 1 on day 1000, 1 to 2 on day 1001, and 2 back to 0
    /// on day 1005. The step depends on the day being a different one, not on how many days have
    /// passed.
    /// </summary>
    [Fact]
    public void First_use_already_moves_on_to_the_second_video_and_once_a_day_after_that()
    {
        using var f = new ServicesFixture();
        Configure(f);
        var c = f.promotion;
        f.SetDay(1000);

        Assert.Equal("http://v.example/b.gif", c.GetVideoURL());
        Assert.Equal("https://s.example/b", c.AndroidAppPackage);
        // The day count is recorded on the step, and it is what holds back a second step for the
        // rest of that day.
        Assert.Equal(1000, Prefs.GetLong("last_check_cross"));
        Assert.Equal("http://v.example/b.gif", c.GetVideoURL());
        f.now = f.now.AddHours(11); // 23:00, still the same day
        Assert.Equal("http://v.example/b.gif", c.GetVideoURL());

        f.SetDay(1001);
        Assert.Equal("http://v.example/c.gif", c.GetVideoURL());
        f.SetDay(1005); // several days away: still one step
        Assert.Equal("http://v.example/a.gif", c.GetVideoURL());
        Assert.Equal("https://s.example/a", c.AndroidAppPackage);
        Assert.Equal(0, c.indexVideoOnList);
    }

    [Fact]
    public void With_one_video_the_position_stays_0()
    {
        using var f = new ServicesFixture();
        Configure(f, videos: "http://v.example/only.gif", links: "https://s.example/only");
        var c = f.promotion;
        for (int day = 10; day < 14; day++)
        {
            f.SetDay(day);
            Assert.Equal("http://v.example/only.gif", c.GetVideoURL());
            Assert.Equal(0, c.indexVideoOnList);
        }
        // A direct step with no new day must wrap as well: position 1 does not exist in a list of
        // one.
        c.SetIndexVideoOnList();
        Assert.Equal(0, c.indexVideoOnList);
    }

    [Fact]
    public void A_trailing_dash_adds_an_empty_entry_that_shows_no_video_on_its_day()
    {
        using var f = new ServicesFixture();
        Configure(f, videos: "http://v.example/a.gif-", links: "https://s.example/a-");
        var c = f.promotion;
        Assert.Equal(new[] { "http://v.example/a.gif", "" }, c.videoURLList);
        // The two entries sit at positions 0 and 1, so the wrap on day 51 brings the real video
        // back.
        f.SetDay(50); // first use: position 1, the empty one
        Assert.Equal("", c.GetVideoURL());

        Prefs.SetInt(StoredKeys.currentLevel, 10);
        // Asking again on the same day keeps the empty entry current, so ShowVideo meets an empty
        // address and leaves the start panel closed.
        c.GetVideoURL();
        f.manager.ShowVideo();
        Assert.False(f.startPanel.activeSelf);
        Assert.True(f.h.log.Contains("No Video"));

        f.SetDay(51);
        f.manager.ShowVideo();
        Assert.True(f.startPanel.activeSelf);
        Assert.Equal("http://v.example/a.gif", f.manager.videoPlayer.url);
    }

    [Fact]
    public void A_tap_opens_the_current_link_then_moves_on_even_after_the_days_rotation()
    {
        using var f = new ServicesFixture();
        Configure(f);
        Prefs.SetInt(StoredKeys.currentLevel, 10);
        f.SetDay(300);
        f.manager.ShowVideo();
        Assert.Equal("http://v.example/b.gif", f.manager.videoPlayer.url);

        f.manager.clickCrossPromotionGame();
        Assert.Equal(new[] { "https://s.example/b" }, f.opened);
        Assert.Contains("cross_promotion", f.bridge.tracked);
        // The day's rotation had already moved 0 to 1; the tap moves 1 to 2 without waiting for a
        // new day.
        Assert.Equal(2, f.promotion.indexVideoOnList);
        // Nothing on screen changes until the next video is asked for.
        Assert.Equal("https://s.example/b", f.promotion.AndroidAppPackage);

        // It is still day 300, so showing the video again takes no daily step and uses the
        // position the tap left. The second tap then wraps 2 to 0.
        f.manager._PressedCloseVideoMain();
        f.manager.ShowVideo();
        Assert.Equal("http://v.example/c.gif", f.manager.videoPlayer.url);
        f.manager.clickCrossPromotionGame();
        Assert.Equal("https://s.example/c", f.opened.Last());
        Assert.Equal(0, f.promotion.indexVideoOnList);
    }

    [Fact]
    public void A_tap_without_a_link_does_nothing_not_even_tracking()
    {
        using var f = new ServicesFixture();
        Configure(f, links: "https://s.example/a"); // shorter than the three videos
        // The first step goes to position 1, which the video list has and the one-entry link list
        // lacks, so the link reads as empty. The position must still be 1 after the tap, as a tap
        // that opens nothing does not move on.
        f.SetDay(20);
        Assert.Equal("http://v.example/b.gif", f.promotion.GetVideoURL());
        Assert.Equal("", f.promotion.AndroidAppPackage);
        f.manager.clickCrossPromotionGame();
        Assert.Empty(f.opened);
        Assert.DoesNotContain("cross_promotion", f.bridge.tracked);
        Assert.Equal(1, f.promotion.indexVideoOnList);
    }

    [Fact]
    public void A_stored_position_past_a_shorter_list_starts_the_list_again()
    {
        // Day 20 is stored as the last check and is also the current day, which keeps the daily
        // step out of the result: going from 7 to 0 comes from the range check alone.
        using var f = new ServicesFixture(store =>
        {
            store.SetInt("indexVideoOnList", 7);
            store.SetString("last_check_cross", "20");
        });
        Configure(f);
        f.SetDay(20);
        Assert.Equal("http://v.example/a.gif", f.promotion.GetVideoURL());
        Assert.Equal("https://s.example/a", f.promotion.AndroidAppPackage);
        Assert.Equal(0, f.promotion.indexVideoOnList);
    }

    [Fact]
    public void Until_the_configuration_comes_there_is_no_video()
    {
        using var f = new ServicesFixture();
        Assert.Equal("", f.promotion.GetVideoURL());
        Assert.Equal(0, f.promotion.indexVideoOnList);
        // Asking without lists must not use up the day, or the first request after the
        // configuration arrives would no longer take its step.
        Assert.False(Prefs.HasKey("last_check_cross"));
    }
}
