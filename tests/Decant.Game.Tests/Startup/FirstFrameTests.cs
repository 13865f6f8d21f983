using Quorbit.Bridge;

/// <summary>
/// The way to the first interactive frame in the real game scene: the splash and the loading cover
/// overlap the loading and are gone when the board arrives, and the shop's pictures wait for the shop.
/// </summary>
public class FirstFrameTests
{
    static void RealGameWithSplash(Decant.Engine.Scenes.Scene s, GameHarness h)
    {
        new Decant.Engine.Scenes.GameObject("Bridge").AddComponent<BridgeController>();
        StartSplash.Build();
        GameScene.Build(s, new GameOptions());
        h.gamePlay = GamePlay.instance;
    }

    [Fact]
    public void Nothing_covers_the_board_once_it_is_there_and_the_first_tap_lifts_a_tube()
    {
        using var h = new GameHarness(RealGameWithSplash);
        int frames = 0;
        for (; frames < 600 && !BoardReadiness.IsInteractive(h.host); frames++)
        {
            h.Frames(1);
            if (h.gamePlay.levelData == null) continue;
            Assert.Null(h.host.FindFirst<StartSplash>());
            Assert.Null(h.host.FindFirst<LoadingOverlay>());
        }
        Assert.True(BoardReadiness.IsInteractive(h.host), "the board never became interactive");
        // the splash alone would hold 1.65 s: the board does not wait for it
        Assert.True(frames < 60, $"ready after {frames} frames");

        h.TapTube(0);
        Assert.Same(h.gamePlay.tubes[0], h.gamePlay.giver);
        Assert.False(BoardReadiness.IsInteractive(h.host)); // a lifted tube: the next tap pours
    }

    /// <summary>Frames the catalogue's batches took, frames from the game scene to the board, and whether the batches ran unpaced.</summary>
    static (int batches, int toBoard, bool batchesUnpaced) LastWait(double launchSeconds)
    {
        using var h = new GameHarness((s, h) =>
        {
            h.host.launchSeconds = launchSeconds; // as the launcher sets it, before the first scene
            RealGameWithSplash(s, h);
        });
        var data = DataManager.instance;
        int size = DataManager.CatalogueSize(data.documents ?? Decant.Engine.Platform.PackagedDocuments.Current);
        bool unpaced = h.host.framesUnpaced;
        int frames = 0, batches = -1;
        for (; frames < 600 && !data.loaded; frames++)
        {
            h.Frames(1);
            if (batches < 0 && data.levelDatas.Count == size) batches = frames + 1;
        }
        return (batches, frames, unpaced);
    }

    [Fact]
    public void On_a_scripted_clock_the_last_wait_follows_the_batches()
    {
        var (batches, toBoard, unpaced) = LastWait(-1);
        Assert.InRange(toBoard - batches, 12, 30); // 0.2–0.5 s
        Assert.True(unpaced, "the catalogue's batches were paced");
    }

    [Fact]
    public void On_the_real_clock_the_last_wait_runs_from_the_launch()
    {
        // the launch took longer than any wait: only the splash's fade is left, and it overlaps the batches
        var (batches, toBoard, unpaced) = LastWait(0.6);
        Assert.InRange(toBoard, 6, Math.Max(6, batches) + 1);
        Assert.True(unpaced, "the catalogue's batches were paced");
    }

    [Fact]
    public void The_last_wait_makes_the_tubes_of_the_level_ahead_and_shows_none()
    {
        using var h = new GameHarness(RealGameWithSplash);
        var data = DataManager.instance;
        for (int i = 0; i < 300 && (data.boardDueTime < 0 || data.loaded); i++) h.Frames(1);
        h.Frames(1);
        Assert.False(data.loaded);
        var pool = h.gamePlay.tubePools[h.gamePlay.currentTubeID];
        Assert.True(pool.tubes.Count >= data.levelDatas[data.currentLevel].totalTubes);
        Assert.All(pool.tubes, t => Assert.False(t.gameObject.activeSelf));
    }

    [Fact]
    public void The_background_is_drawn_before_the_splash_lets_it_be_seen()
    {
        using var h = new GameHarness(RealGameWithSplash);
        var bg = ThemeManager.instance.bgSR;
        for (int frame = 0; frame < 120; frame++)
        {
            var splash = h.host.FindFirst<StartSplash>();
            if (splash == null || splash.group.alpha < 1f) Assert.True(bg.enabled, $"frame {frame}: the splash shows the window but not the background");
            h.Frames(1);
        }
        Assert.True(bg.enabled);
        Assert.Same(ThemeManager.instance.bgSprites[ThemeManager.instance.currentBgID], bg.sprite);
    }

    [Fact]
    public void The_music_is_made_once_the_board_is_up_and_starts_with_the_track_drawn_for_the_run()
    {
        using var h = new GameHarness(RealGameWithSplash);
        h.Frames(1);
        var sm = SoundManager.instance;
        var sounds = GameSounds.current;
        Assert.False(sounds.musicStarted, "the music's making adds to the work before the board");
        Assert.False(sm.musicSource?.isPlaying ?? false);

        h.Run(1.5f);
        Assert.True(BoardReadiness.IsInteractive(h.host));
        Assert.True(sounds.firstTrackTask.Wait(TimeSpan.FromSeconds(60)), "the first track was not made");
        // handed over through the scheduler: the frame after the worker's hand-off reaches it
        var handOff = System.Diagnostics.Stopwatch.StartNew();
        while (sm.musicSource?.isPlaying != true && handOff.Elapsed < TimeSpan.FromSeconds(10)) { h.Frames(1); Thread.Sleep(1); }
        Assert.True(sm.musicSource?.isPlaying, "no music once the first track was there");
        Assert.Equal(SoundBank.musicNames[sounds.firstTrackIndex], sm.musicSource.clip.Name);
    }

    [Fact]
    public void A_panel_over_the_board_makes_it_not_interactive()
    {
        using var h = new GameHarness(RealGameWithSplash);
        h.Run(1.5f);
        Assert.True(BoardReadiness.IsInteractive(h.host));
        var screens = h.host.FindAll<Shop>(includeInactive: true).Single().gameObject;
        screens.SetActive(true);
        h.Frames(2);
        Assert.False(BoardReadiness.IsInteractive(h.host));
    }

    [Fact]
    public void The_shop_pictures_are_made_when_the_shop_first_shows_them()
    {
        using var h = new GameHarness(RealGameWithSplash);
        h.Run(1.5f);
        var shop = h.host.FindAll<Shop>(includeInactive: true).Single();
        var entries = shop.tubeUIs.Cast<ShopItemUI>().Concat(shop.BGUIs).ToList();
        Assert.All(entries, e => Assert.Null(e.iconImage.sprite));

        shop.gameObject.SetActive(true);
        h.Frames(1);
        Assert.All(shop.tubeUIs, e => Assert.NotNull(e.iconImage.sprite));
        Assert.All(shop.BGUIs, e => Assert.Null(e.iconImage.sprite)); // their tab is still closed
        shop.BGUIs[0].transform.parent.gameObject.SetActive(true);
        h.Frames(1);
        Assert.All(shop.BGUIs, e => Assert.NotNull(e.iconImage.sprite));
    }
}
