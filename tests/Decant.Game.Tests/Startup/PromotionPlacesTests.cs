/*
 * Checks which conditions let each promotion place show: stored level, overall switch, place
 * flags, connection and a picture being present. AtLevel prepares a fixture with everything
 * allowed unless told otherwise, and each test then takes one condition away or supplies a
 * picture. Changes are made before the first frame, because the start video and the icon are
 * decided on it. The last test leaves the fixture aside and builds the services and the real game
 * scene to follow the path from the level-complete panel to the video.
 */
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;

namespace Decant.Game.Tests.Startup;

/// <summary>Where the promotion shows: the start and end-of-level videos, the settings banner and the icon.</summary>
public class PromotionPlacesTests
{
    static ServicesFixture AtLevel(int level, int enable = 1, int flags = 1)
    {
        var f = new ServicesFixture(store => store.SetInt(StoredKeys.currentLevel, level));
        // Videos and links are lists joined by a hyphen, and the tests expect the second video,
        // b.gif. Both picture addresses are empty, so a picture exists only if a test assigns one.
        f.promotion.SetUrl("", "", "http://v.example/a.gif-http://v.example/b.gif", "https://s.example/a-https://s.example/b", "",
            flags, flags, flags, flags, flags, flags, enable);
        return f;
    }

    /// <summary>
    /// Blank pixels are enough, because the tests compare only the size and the texture object.
    /// Assigning one directly takes the place of a download.
    /// </summary>
    static Texture Picture(int w, int h) => new(new ImageData(w, h), "test");

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_start_video_comes_when_the_game_screen_opens_from_stored_level_3(int level, bool shown)
    {
        using var f = AtLevel(level);
        f.h.Frames(1);
        Assert.Equal(shown, f.startPanel.activeSelf);
        Assert.Equal(shown, f.h.log.Messages.Contains("Video"));
        // A null address shows that the player was never given a video, not merely that its panel
        // is hidden.
        Assert.Equal(shown ? "http://v.example/b.gif" : null, f.manager.videoPlayer.url);
    }

    [Fact]
    public void With_the_promotion_switched_off_all_three_places_stay_hidden()
    {
        // The place flags stay at 1 here, so the overall switch has to win over them.
        using var f = AtLevel(10, enable: 0);
        // With a banner present, a missing picture cannot be the reason the place stays hidden.
        f.promotion.appBanner = Picture(8, 4);
        f.h.Frames(1);
        f.manager._ShowVideoEndGame();
        f.settings.gameObject.SetActive(true); // opening the settings panel asks for the banner
        f.h.Frames(1);
        Assert.False(f.startPanel.activeSelf);
        Assert.False(f.endPanel.activeSelf);
        Assert.False(f.manager.sprBannerSetting.gameObject.activeSelf);
        Assert.DoesNotContain("Video", f.h.log.Messages);
        Assert.Null(f.manager.videoPlayer.url);
    }

    [Fact]
    public void With_the_place_flags_off_nothing_is_shown()
    {
        // The reverse case: the promotion is on as a whole, but each place is switched off.
        using var f = AtLevel(10, flags: 0);
        f.promotion.appBanner = Picture(8, 4);
        f.h.Frames(1);
        f.manager._ShowVideoEndGame();
        f.settings.gameObject.SetActive(true);
        f.h.Frames(1);
        Assert.False(f.startPanel.activeSelf);
        Assert.False(f.endPanel.activeSelf);
        Assert.False(f.manager.sprBannerSetting.gameObject.activeSelf);
    }

    [Fact]
    public void Offline_the_video_panels_stay_hidden()
    {
        using var f = AtLevel(10);
        // Cut before the first frame, on which the start video would otherwise open at this level.
        f.network.IsReachable = false;
        f.h.Frames(1);
        f.manager._ShowVideoEndGame();
        Assert.False(f.startPanel.activeSelf);
        Assert.False(f.endPanel.activeSelf);
    }

    [Fact]
    public void The_end_of_level_video_plays_in_its_own_panel_and_is_not_restarted_while_shown()
    {
        using var f = AtLevel(1); // no start video at this level
        f.h.Frames(1);
        f.manager._ShowVideoEndGame();
        Assert.True(f.endPanel.activeSelf);
        Assert.False(f.startPanel.activeSelf);
        Assert.Equal("http://v.example/b.gif", f.manager.videoPlayerEndGame.url);

        // A marker value: if the second call started the video again, it would write a real
        // address over it.
        f.manager.videoPlayerEndGame.url = "kept";
        f.manager._ShowVideoEndGame();
        Assert.Equal("kept", f.manager.videoPlayerEndGame.url);

        f.manager._PressedCloseVideoEndGame();
        Assert.False(f.endPanel.activeSelf);
    }

    [Fact]
    public void Opening_the_settings_panel_shows_the_downloaded_banner_whole()
    {
        using var f = AtLevel(10);
        f.promotion.appBanner = Picture(600, 150);
        f.h.Frames(1);
        // No frame is stepped between this and the checks, so activating the panel must fill the
        // banner at once.
        f.settings.gameObject.SetActive(true);
        var banner = f.manager.sprBannerSetting;
        Assert.True(banner.gameObject.activeInHierarchy);
        Assert.Same(f.promotion.appBanner, banner.sprite.texture);
        // The rectangle spans the full 600 by 150 from the origin, so nothing is cropped, and the
        // pivot is the centre.
        Assert.Equal(new System.Numerics.Vector4(0, 0, 600, 150), banner.sprite.rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), banner.sprite.pivot);
    }

    [Fact]
    public void Without_a_downloaded_picture_the_banner_and_the_icon_hide_with_their_log_lines()
    {
        using var f = AtLevel(10);
        // The icon is asked for by the game itself on this frame; the test never calls ShowIcon.
        f.h.Frames(1);
        Assert.True(f.startPanel.activeSelf);
        Assert.False(f.manager.iconMain.transform.parent.gameObject.activeSelf);
        Assert.True(f.h.log.Contains("No Icon"));

        f.settings.gameObject.SetActive(true);
        Assert.False(f.manager.sprBannerSetting.gameObject.activeSelf);
        Assert.True(f.h.log.Contains("No Banner Cross"));
    }

    [Fact]
    public void The_icon_shows_in_its_holder_once_downloaded()
    {
        using var f = AtLevel(10);
        f.promotion.appIcon = Picture(64, 64);
        f.h.Frames(1);
        var holder = f.manager.iconMain.transform.parent.gameObject;
        Assert.True(holder.activeInHierarchy);
        Assert.Same(f.promotion.appIcon, f.manager.iconMain.sprite.texture);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://s.example/$(reboot)")]
    [InlineData("https://s.example/a;reboot")]
    [InlineData("https://s.example/`id`")]
    public void A_promoted_link_that_is_not_a_plain_web_address_is_refused(string link)
    {
        using var f = new ServicesFixture();
        f.promotion.SetUrl("", "", "http://v.example/a.gif", link, "", 1, 1, 1, 1, 1, 1, 1);
        f.promotion.GetVideoURL();
        // Three of the rows have a proper https scheme and are refused for the characters in their
        // path, so checking the scheme alone would not be enough.
        f.manager.clickCrossPromotionGame();
        Assert.Empty(f.opened);
        Assert.Contains(f.h.log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Link refused"));
    }

    [Fact]
    public void In_the_game_scene_the_level_complete_panel_brings_the_end_of_level_video()
    {
        var previous = Reachability.Current;
        Reachability.Current = new SwitchReachability(true);
        // These instances are static and outlast a test, so they are cleared before the services
        // are built anew.
        Quorbit.Bridge.BridgeController.instance = null;
        Quorbit.CrossPromotion.CrossPromotionController.instance = null;
        Quorbit.Ads.AdNetwork.Reset(ServicesRig.Instant(fillRate: 0f));
        var store = KeyValueStore.InMemory();
        store.SetInt(StoredKeys.currentLevel, 5);
        try
        {
            using var h = new GameHarness((s, harness) =>
            {
                // The services are built inside the harness callback, before the game scene, so
                // the promotion's instance exists when SetUrl is called on it below.
                StartScene.BuildServices(new GameOptions(), new Quorbit.RemoteConfig.RemoteConfigClient(null));
                GameScene.Build(s, new GameOptions());
                harness.gamePlay = GamePlay.instance;
            }, useStore: store);
            // Only the second place flag and the overall switch are on. The stored level 5 would
            // allow a start video, so its absence at the end comes from its flag.
            Quorbit.CrossPromotion.CrossPromotionController.instance.SetUrl("", "", "http://v.example/a.gif", "https://s.example/a", "", 0, 1, 0, 0, 0, 0, 1);
            h.Run(1.5f);
            var manager = CrossPromotionManager.instance;
            Assert.False(manager.videoPlayerEndGame.gameObject.activeInHierarchy);
            // The video panel must open during this call, as no frame follows before the checks.
            h.gamePlay.finishPanel.Show(12, true);
            Assert.True(manager.videoPlayerEndGame.gameObject.activeInHierarchy);
            Assert.Equal("http://v.example/a.gif", manager.videoPlayerEndGame.url);
            Assert.False(manager.videoPlayer.gameObject.activeInHierarchy); // no start video was asked for
        }
        finally
        {
            // The harness is declared inside the try, so it is already disposed when the shared
            // state is put back.
            Reachability.Current = previous;
            Quorbit.Ads.AdNetwork.Reset();
            Quorbit.Bridge.BridgeController.instance = null;
        }
    }
}
