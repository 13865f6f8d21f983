/*
 * Checks where the board and camera end up for a given window size: portrait windows leave
 * wideBoard null and keep the fixed rows, while wider ones get a wideBoard with its own rows,
 * spacing and scale. Tests of plain layout load empty tubes through GameHarness; those about
 * pouring and marks fill the tubes with Full and use BoardFixture at the game scene's board
 * height. Limits are compared in window pixels, with world points sent through WorldToScreen and
 * canvas insets scaled by window height, so layout and camera are tested together.
 */
using System.Numerics;

/// <summary>Windows wider than the portrait play area: the board spread over the window and zoomed, portrait untouched.</summary>
public class WideLayoutTests
{
    /// <summary>
    /// Gives a tube four units of one colour, so a pour from it into the empty target moves all
    /// four at once. Colours repeat after twelve tubes: tube 12 holds colour 0 again. The target
    /// counts in tubeCount although it gets no units, which keeps its index inside the row instead
    /// of at the end.
    /// </summary>
    static LevelData Full(int n, int to)
    {
        var level = new LevelData { tubeCount = n, empty = 0 }; // every tube full but the target
        for (int t = 0; t < n; t++) for (int k = 0; t != to && k < 4; k++) level.ballDatas.Add(new BallData(t % 12, t, k));
        return level;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(600, 1400)]
    public void Portrait_windows_keep_the_portrait_board_camera_and_canvas(int width, int height)
    {
        using var h = new GameHarness(width: width, height: height);
        h.Load(new LevelData { tubeCount = 0, empty = 14 });
        Assert.Null(h.gamePlay.wideBoard);
        Assert.False(h.host.useWholeWindow);
        var cam = h.gamePlay.cameras[0];
        Assert.Equal(GamePlay.CameraHalfHeight(width, height), cam.orthographicSize, 4);
        Assert.Equal(Vector2.Zero, cam.transform.position);
        Assert.Equal(1080f, h.host.ui.canvasSize.X);
        // the portrait rows: seven and seven spaced 1.35333, at 0 and -6
        Assert.Equal(-3 * 1.35333f, h.gamePlay.tubes[0].transform.localPosition.X, 3);
        Assert.Equal(-6f, h.gamePlay.tubes[13].transform.localPosition.Y, 4);
    }

    [Theory]
    // window, tube count, rows expected
    [InlineData(1920, 1080, 14, 1)]
    [InlineData(1920, 1080, 5, 1)]
    [InlineData(1280, 720, 14, 1)]
    [InlineData(2560, 1080, 18, 1)]
    [InlineData(1100, 1000, 18, 2)]
    public void Wide_windows_use_the_width_with_tubes_at_least_twice_as_large_at_16_9(int width, int height, int n, int rows)
    {
        using var h = new GameHarness(width: width, height: height);
        h.Load(new LevelData { tubeCount = 0, empty = n });
        var wide = h.gamePlay.wideBoard;
        Assert.NotNull(wide);
        Assert.Equal(rows, wide.Value.rows);
        Assert.True(h.host.useWholeWindow);
        Assert.Equal(width, h.host.screenWidth);
        float gain = wide.Value.pixelsPerUnit / WideBoard.PortraitPixelsPerUnit(width, height);
        // The 0.01 tolerance keeps 16:9 sizes on this side despite float rounding. 2560x1080 with
        // 18 tubes has too many tubes for the doubled size, and 1100x1000 has a ratio of 1.1, so
        // both need to reach just WorthwhileGain.
        if ((float)width / height >= 16f / 9f - 0.01f && n <= 14) Assert.True(gain >= 2f, $"tubes only {gain:0.00} times as large");
        else Assert.True(gain >= WideBoard.WorthwhileGain, $"tubes only {gain:0.00} times as large");
        Assert.InRange(wide.Value.spacing, WideBoard.TightestSpacing, GamePlay.DefaultMaxSpace);
        // the world really is drawn at that scale
        var a = h.host.WorldToScreen(Vector2.Zero);
        var b = h.host.WorldToScreen(Vector2.UnitX);
        // Two points one world unit apart give the pixels per unit as drawn; subtracting them
        // cancels the camera's position.
        Assert.Equal(wide.Value.pixelsPerUnit, b.X - a.X, 2);
    }

    [Fact]
    public void A_window_resized_from_portrait_to_wide_and_back_is_laid_out_again()
    {
        using var h = new GameHarness(width: 540, height: 960);
        h.Load(new LevelData { tubeCount = 0, empty = 14 });
        var portrait = h.gamePlay.tubes.Select(t => t.idlePos).ToArray();
        // Only the renderer's size changes here. Nothing reloads the level, so the frames that
        // follow must notice the new size and lay out the same tubes again.
        h.renderer.ScreenWidth = 1920; h.renderer.ScreenHeight = 1080;
        h.Frames(2);
        Assert.NotNull(h.gamePlay.wideBoard);
        Assert.All(h.gamePlay.tubes, t => Assert.Equal(-2f, t.transform.localPosition.Y, 4)); // one row
        // idlePos is a world position stored apart from the transform, so a new layout has to
        // update both or they would disagree.
        Assert.All(h.gamePlay.tubes, t => Assert.Equal(t.transform.position, t.idlePos));
        h.renderer.ScreenWidth = 540; h.renderer.ScreenHeight = 960;
        h.Frames(2);
        Assert.Null(h.gamePlay.wideBoard);
        // Exact equality with the positions saved before the resize shows that the round trip
        // leaves no drift.
        Assert.Equal(portrait, h.gamePlay.tubes.Select(t => t.idlePos).ToArray());
        Assert.Equal(9.6f, h.gamePlay.cameras[0].orthographicSize, 3);
    }

    [Theory]
    [InlineData(1920, 1080, 14, 0, 13)]  // end to end over the whole row
    [InlineData(1920, 1080, 14, 13, 0)]
    [InlineData(1920, 1080, 14, 6, 7)]   // next to the middle
    [InlineData(2560, 1080, 5, 4, 0)]
    [InlineData(1280, 720, 9, 0, 8)]
    [InlineData(1100, 1000, 18, 9, 0)]   // two rows: lower into upper
    [InlineData(1100, 1000, 18, 0, 17)]  // upper into lower
    public void Boards_and_pouring_tubes_stay_between_the_top_bar_the_banner_and_the_window_sides(int width, int height, int n, int from, int to)
    {
        using var b = new BoardFixture(width: width, height: height, boardY: GameScene.BoardY);
        b.Load(Full(n, to));
        b.Frames(1);
        var wide = b.gamePlay.wideBoard;
        Assert.NotNull(wide);
        var skin = TubeSkins.All[0];
        foreach (var t in b.gamePlay.tubes) AssertInside(b, t, skin);
        // The first tap picks the giver and the second starts the pour; the 0.3 s between them
        // lets the giver move before the target is chosen.
        b.TapTube(from); b.Run(0.3f); b.TapTube(to);
        // Without this check a refused pour would skip the loop below, and the test would pass
        // without having looked at a moving tube.
        Assert.True(b[from].busy);
        // The giver is checked after each frame, because the risk lies along its path and not just
        // at its ends. The cap of 240 frames keeps a tube that stays busy from hanging the test.
        for (int f = 0; f < 240 && b[from].busy; f++) { b.Frames(1); AssertInside(b, b[from], skin); }
    }

    [Theory]
    [InlineData(1920, 1080, 4)]
    [InlineData(1920, 1080, 14)]
    [InlineData(2560, 1080, 5)]
    [InlineData(1280, 720, 9)]
    [InlineData(1100, 1000, 18)]
    public void The_focus_ring_and_hover_glow_round_a_resting_tube_stay_above_the_banner(int width, int height, int n)
    {
        using var b = new BoardFixture(width: width, height: height, boardY: GameScene.BoardY);
        b.Load(Full(n, 0));
        b.Frames(1);
        Assert.NotNull(b.gamePlay.wideBoard);
        var marks = new TubeMarks();
        // The inset is in canvas units, so it is scaled by window height over canvas height.
        // Screen Y grows downwards, which makes this the largest Y a mark may reach.
        float banner = b.host.windowHeight - WideBoard.BottomInset * b.host.windowHeight / WideBoard.CanvasHeight;
        foreach (var t in b.gamePlay.tubes)
        {
            // World Y grows upwards, so half the mark's height is subtracted from the collider's
            // centre at rest to find its lower edge.
            var lowest = t.idlePos + t.coll.offset - new Vector2(0, marks.SizeAround(t).Y / 2);
            Assert.True(b.host.WorldToScreen(lowest).Y <= banner, $"tube {b.gamePlay.tubes.IndexOf(t)}'s ring reaches {b.host.WorldToScreen(lowest).Y:0} px, the banner starts at {banner:0}");
        }
    }

    /// <summary>
    /// Tests the four corners of the skin's outer box after the tube's own transform, so a tube
    /// moved or tilted by a pour is measured as it stands. Both limits are inclusive: a corner may
    /// touch the top bar, the banner or a window side.
    /// </summary>
    static void AssertInside(BoardFixture b, Tube t, TubeSkin skin)
    {
        float unit = b.host.windowHeight / WideBoard.CanvasHeight; // pixels per canvas unit
        float top = WideBoard.TopInset * unit, bottom = b.host.windowHeight - WideBoard.BottomInset * unit;
        var half = skin.outerSize / 2;
        foreach (var corner in new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) })
        {
            var p = b.host.WorldToScreen(t.transform.TransformPoint(skin.outerCenter + corner));
            Assert.InRange(p.X, 0, b.host.windowWidth);
            Assert.InRange(p.Y, top, bottom);
        }
    }

    [Fact]
    public void The_extra_tube_can_turn_a_wide_board_into_two_rows_and_the_camera_follows()
    {
        using var h = new GameHarness(width: 1100, height: 1000);
        h.Load(new LevelData { tubeCount = 0, empty = 9 });
        // Reading Value throws when wideBoard is null, so this also requires the nine-tube board
        // to be wide.
        var before = h.gamePlay.wideBoard.Value;
        var extra = h.gamePlay.tubePools[0].GetTube();
        // The ID is taken before the tube joins the list, so it equals the index the tube is about
        // to get: 9 on this board. calculateSpace must come after the Add, or the layout would
        // still be for nine tubes.
        extra.SetID(h.gamePlay.tubes.Count);
        extra.gameObject.SetActive(true);
        h.gamePlay.tubes.Add(extra);
        h.gamePlay.calculateSpace();
        var after = h.gamePlay.wideBoard.Value;
        // An added tube may shrink the board or leave its scale as it was, but must not enlarge
        // it.
        Assert.True(after.pixelsPerUnit <= before.pixelsPerUnit);
        Assert.Equal(after.halfHeight, h.gamePlay.cameras[0].orthographicSize, 4);
        Assert.Equal(extra.transform.position, extra.idlePos);
    }
}
