/*
 * Drives the capture scene by key presses and reads the camera's size, the background shown and
 * the stored choice. Capture builds the scene alone, with its own bridge object, while the last
 * test builds the full scene list to follow the detour through the start scene.
 * BridgeController.instance is static and outlives a harness, so it is cleared before each build.
 */
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Quorbit.Bridge;

namespace Decant.Game.Tests.Startup;

/// <summary>The capture scene's keys: E zooms in, Q out, B shows the next background; one key a frame, in that order.</summary>
public class CaptureSceneTests
{
    static GameHarness Capture()
    {
        BridgeController.instance = null;
        return new GameHarness((s, h) =>
        {
            new Decant.Engine.Scenes.GameObject("Bridge").AddComponent<BridgeController>();
            CaptureScene.Build(s, new GameOptions { startScene = GameScenes.Capture });
        });
    }

    static float Size(GameHarness h) => h.host.FindFirst<Camera>().orthographicSize;

    static void Press(GameHarness h, params Key[] keys)
    {
        // Queues all the keys before the single frame, so they compete within it; separate calls
        // give each key its own frame.
        foreach (var k in keys) h.input.PressKey(k);
        h.Frames(1);
    }

    [Fact]
    public void The_camera_starts_at_5_4_and_E_Q_zoom_by_0_2()
    {
        using var h = Capture();
        h.Frames(2);
        Assert.Equal(5.4f, Size(h), 3);
        Assert.False(h.host.activeScene.FindRoot("Hud").activeSelf); // the board alone is filmed
        Press(h, Key.E);
        Assert.Equal(5.2f, Size(h), 3);
        Press(h, Key.Q);
        Press(h, Key.Q);
        Assert.Equal(5.6f, Size(h), 3);
    }

    /// <summary>
    /// With E, Q and B together only E counts: 5.4 becomes 5.2, Q does not bring it back to 5.4,
    /// and the background stays.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.E, Key.B }, 5.2f, false)]
    [InlineData(new[] { Key.E, Key.Q, Key.B }, 5.2f, false)]
    [InlineData(new[] { Key.Q, Key.B }, 5.6f, false)]
    [InlineData(new[] { Key.B }, 5.4f, true)]
    public void One_key_a_frame_E_before_Q_before_B(Key[] keys, float size, bool nextBackground)
    {
        using var h = Capture();
        h.Frames(2);
        var theme = ThemeManager.instance;
        var bg = theme.bgSR;
        int before = theme.currentBgID;
        Press(h, keys);
        Assert.Equal(size, Size(h), 3);
        // The remainder wraps the last background round to the first.
        int expected = nextBackground ? (before + 1) % theme.bgSprites.Length : before;
        Assert.Equal(expected, theme.shownBgID);
        Assert.Same(theme.bgSprites[expected], bg.sprite);
    }

    [Fact]
    public void B_shows_every_background_but_stores_only_an_unlocked_one_as_the_players_choice()
    {
        using var h = Capture();
        Prefs.SetInt(ShopBuilder.BackgroundKey(2), StoredKeys.Unlocked);
        h.Frames(2);
        var theme = ThemeManager.instance;
        Assert.True(theme.bgSprites.Length >= 4);
        Press(h, Key.B); // 1: locked
        Assert.Equal((1, 0), (theme.shownBgID, Prefs.GetInt(StoredKeys.currentBGID)));
        Assert.Same(theme.bgSprites[1], theme.bgSR.sprite);
        // The message counts from one, so it names id 1 as background 2.
        Assert.True(h.log.Contains("Background 2 is locked"));
        Press(h, Key.B); // 2: unlocked
        Assert.Equal((2, 2), (theme.shownBgID, Prefs.GetInt(StoredKeys.currentBGID)));
        Press(h, Key.B); // 3: locked again, the choice stays
        Assert.Equal((3, 2), (theme.shownBgID, Prefs.GetInt(StoredKeys.currentBGID)));
        // Steps from id 3 past the end: with five backgrounds that is two presses, 3 to 4 to 0.
        for (int i = 3; i < theme.bgSprites.Length; i++) Press(h, Key.B);
        Assert.Equal((0, 0), (theme.shownBgID, Prefs.GetInt(StoredKeys.currentBGID))); // round to the first, always the player's
    }

    [Fact]
    public void Zooming_in_stops_short_of_a_size_of_zero()
    {
        using var h = Capture();
        h.Frames(2);
        // At 0.2 a press, 27 presses would bring 5.4 down to zero, so 40 are enough to run into
        // the limit.
        for (int i = 0; i < 40; i++) Press(h, Key.E);
        Assert.True(Size(h) > 0f);
        Assert.Equal(videoqcscene.SmallestSize, Size(h), 3);
    }

    [Fact]
    public void Started_directly_the_capture_scene_goes_through_the_start_scene_and_comes_back()
    {
        BridgeController.instance = null;
        var options = new GameOptions { startScene = GameScenes.Capture };
        using var h = new GameHarness(scenes: GameScenes.Build(options), startScene: GameScenes.Capture);
        h.Frames(1);
        Assert.Equal(GameScenes.Start, h.host.activeScene.buildIndex);
        h.Run(1f);
        Assert.Equal(GameScenes.Capture, h.host.activeScene.buildIndex);
        Assert.NotNull(h.host.FindFirst<videoqcscene>());
        // Leaves no bridge behind in the static field for a later test to find.
        BridgeController.instance = null;
    }
}
