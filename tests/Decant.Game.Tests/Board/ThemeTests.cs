/*
 * Checks how ThemeManager picks, shows and stores a background, and how the board takes its tints
 * from the palette. Start seeds an in-memory store, hooks three small pictures and a renderer into
 * the theme manager while the scene is built, and runs one frame. The tests then compare the shown
 * sprite by reference and read the stored ID through Prefs. Whoever calls Start owns the returned
 * harness and has to dispose it. The palette test needs no pictures and builds a plain harness
 * instead.
 */
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

/// <summary>The stored background shown at start, choosing and cycling backgrounds, and the palette the board reads.</summary>
public class ThemeTests
{
    /// <summary>
    /// Each picture is 2 by 2 pixels at 4 bytes a pixel, hence 16 bytes. Their contents are equal,
    /// so only a comparison by reference tells them apart.
    /// </summary>
    static readonly Sprite[] Pictures = Enumerable.Range(0, 3)
        .Select(i => Sprite.FromImage(new ImageData(2, 2, new byte[16]), 100, null, "bg" + i)).ToArray();

    /// <summary>A scene with only the theme manager, showing its pictures on a background renderer.</summary>
    static (GameHarness h, ThemeManager theme, SpriteRenderer bg) Start(int? stored)
    {
        // The store is filled before the harness exists, so the ID is there when the scene starts.
        // With null the key is left unset, which is the case of a first run.
        var store = KeyValueStore.InMemory();
        if (stored is int s) store.SetInt(StoredKeys.currentBGID, s);
        ThemeManager theme = null;
        SpriteRenderer bg = null;
        var h = new GameHarness((scene, harness) =>
        {
            // BuildBoard has to come first, because ThemeManager.instance is read right after it.
            GameHarness.BuildBoard(scene, harness);
            bg = new GameObject("Background").AddComponent<SpriteRenderer>();
            theme = ThemeManager.instance;
            theme.bgSR = bg;
            theme.bgSprites = Pictures;
        }, useStore: store);
        h.Frames(1);
        return (h, theme, bg);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    public void The_stored_background_is_shown_when_the_scene_starts(int? stored, int shown)
    {
        var (h, _, bg) = Start(stored);
        using (h) Assert.Same(Pictures[shown], bg.sprite);
    }

    /// <summary>
    /// Three pictures make 0 to 2 the valid IDs: 3 is the first one past the end, -1 lies below the
    /// start and 40 is far outside.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(40)]
    public void A_stored_background_outside_the_list_falls_back_to_the_first_with_a_log_line(int stored)
    {
        var (h, theme, bg) = Start(stored);
        using (h)
        {
            Assert.Same(Pictures[0], bg.sprite);
            Assert.Equal(0, theme.currentBgID);
            Assert.Contains(h.log.Lines, l => l.Level == LogLevel.Warning && (l.Message.Contains($"stored background {stored}") || l.Message.Contains($"stored currentBGID {stored}")));
        }
    }

    [Fact]
    public void NextBG_walks_the_list_and_wraps_to_the_first()
    {
        // Starting from 1, the first step reaches 2, the last index, and the second wraps to 0.
        var (h, theme, bg) = Start(1);
        using (h)
        {
            Prefs.SetInt(ShopBuilder.BackgroundKey(2), StoredKeys.Unlocked); // a locked one is only shown, not stored
            theme.NextBG();
            Assert.Same(Pictures[2], bg.sprite);
            Assert.Equal(2, Prefs.GetInt(StoredKeys.currentBGID));
            theme.NextBG();
            Assert.Same(Pictures[0], bg.sprite);
            Assert.Equal(0, Prefs.GetInt(StoredKeys.currentBGID));
        }
    }

    [Fact]
    public void SetBg_stores_and_shows_even_the_background_in_use()
    {
        var (h, theme, bg) = Start(null);
        using (h)
        {
            theme.SetBg(1);
            Assert.Same(Pictures[1], bg.sprite);
            Assert.Equal(1, Prefs.GetInt(StoredKeys.currentBGID));
            // Clearing the sprite by hand exposes a SetBg that returns early when the ID has not
            // changed: the picture would then stay null.
            bg.sprite = null;
            theme.SetBg(1);
            Assert.Same(Pictures[1], bg.sprite);
        }
    }

    [Fact]
    public void The_board_takes_its_colours_from_the_palette_up_to_the_last_entry()
    {
        using var h = new GameHarness();
        var theme = ThemeManager.instance;
        theme.colors = SkinLibrary.Palette();
        Assert.True(theme.colors.Length >= 12);
        int last = theme.colors.Length - 1;
        // The third argument of BallData is the layer's index, so the last colour is expected in
        // waterLayers[3] and colour 0 in waterLayers[2]. The palette is set before Load, which is
        // when the board is coloured.
        h.Load(new LevelData { tubeCount = 1, empty = 0, ballDatas = { new BallData(last, 0, 3), new BallData(0, 0, 2) } });
        var t = h.gamePlay.tubes[0];
        Assert.Equal(theme.colors[last], t.waterLayers[3].tint);
        Assert.Equal(theme.colors[0], t.waterLayers[2].tint);
    }
}
