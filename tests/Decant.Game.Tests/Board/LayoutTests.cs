using System.Numerics;

/// <summary>One or two centred rows by tube count, resting positions and orders, and the camera fit.</summary>
public class LayoutTests
{
    const float M = GamePlay.DefaultMaxSpace;

    static LevelData Empties(int n) => new() { tubeCount = 0, empty = n };

    public static TheoryData<int, int, float, float> Rows()
    {
        // n, tubes in the upper row (all of them for one row), upper spacing, lower spacing
        var d = new TheoryData<int, int, float, float>();
        for (int n = 1; n <= 5; n++) d.Add(n, n, M, float.NaN);
        for (int n = 6; n <= 10; n++) d.Add(n, (n + 1) / 2, M, M);
        d.Add(11, 6, 1.624f, M);
        d.Add(12, 6, 1.624f, 1.624f);
        d.Add(13, 7, 1.35333f, 1.624f);
        d.Add(14, 7, 1.35333f, 1.35333f);
        d.Add(15, 8, 1.16f, 1.35333f); // a row of eight keeps the side margin of the others
        d.Add(16, 8, 1.16f, 1.16f);
        d.Add(17, 9, 1.015f, 1.16f);
        d.Add(18, 9, 1.015f, 1.015f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Tubes_sit_in_centred_rows_spaced_by_the_table(int n, int upper, float upperSpacing, float lowerSpacing)
    {
        using var h = new GameHarness();
        h.Load(Empties(n));
        var tubes = h.gamePlay.tubes;
        bool oneRow = n <= 5;
        for (int i = 0; i < n; i++)
        {
            bool top = i < upper;
            int k = top ? i : i - upper, count = top ? upper : n - upper;
            float s = top ? upperSpacing : lowerSpacing;
            float x = s * (1 - count) / 2f + s * k;
            float y = oneRow ? -2f : top ? 0f : -6f;
            var t = tubes[i];
            Assert.Equal(x, t.transform.localPosition.X, 3);
            Assert.Equal(y, t.transform.localPosition.Y, 4);
            Assert.Equal(t.transform.position, t.idlePos); // resting position in world units
            Assert.Equal(top ? 3 : 12, t.originOrder);
            Assert.Equal(t.originOrder, t.sortingGroup.sortingOrder);
        }
    }

    [Fact]
    public void A_sixth_tube_turns_one_row_into_two_and_moves_every_tube_at_once_even_a_lifted_one()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(1, "AB", "BA", "AB", "BA"));
        var tubes = h.gamePlay.tubes;
        Assert.All(tubes, t => Assert.Equal(-2f, t.transform.localPosition.Y, 4));
        h.TapTube(0);
        h.Frames(5); // lifted part-way

        var extra = h.gamePlay.tubePools[0].GetTube();
        extra.SetID(tubes.Count);
        extra.gameObject.SetActive(true);
        tubes.Add(extra);
        h.gamePlay.calculateSpace();

        float[] xs = { -M, 0, M };
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(xs[i % 3], tubes[i].transform.localPosition.X, 4);
            Assert.Equal(i < 3 ? 0f : -6f, tubes[i].transform.localPosition.Y, 4);
            Assert.Equal(tubes[i].transform.position, tubes[i].idlePos);
        }
        Assert.Equal(12, tubes[5].originOrder);
    }

    [Theory]
    [InlineData(1080, 1920, 9.6f)]   // 16:9 portrait
    [InlineData(1080, 2340, 11.7f)]  // 19.5:9
    [InlineData(540, 960, 9.6f)]
    [InlineData(1280, 720, 9.6f)]    // a landscape window: the play area is pillarboxed to 16:9
    [InlineData(600, 1400, 12.6f)]
    public void The_camera_shows_10_8_units_across_whatever_the_window(int width, int height, float half)
    {
        using var h = new GameHarness(width: width, height: height);
        var cam = h.gamePlay.cameras[0];
        Assert.Equal(half, cam.orthographicSize, 1);
        float visibleWidth = 2 * cam.orthographicSize * h.host.screenWidth / h.host.screenHeight;
        Assert.Equal(10.8f, visibleWidth, 1);
    }

    [Fact]
    public void The_camera_half_height_follows_the_screen_shape()
    {
        Assert.Equal(9.6f, GamePlay.CameraHalfHeight(1080, 1920), 4);
        Assert.Equal(11.7f, GamePlay.CameraHalfHeight(900, 1950), 4);
    }

    [Fact]
    public void A_window_that_changes_shape_is_fitted_again()
    {
        using var h = new GameHarness(width: 540, height: 960);
        h.renderer.ScreenHeight = 1170;
        h.Frames(2);
        Assert.Equal(11.7f, h.gamePlay.cameras[0].orthographicSize, 2);
    }

    /// <summary>World height of the bottom of the top bar and of the top of the controls under the board, on a 9:16 screen.</summary>
    const float UnderTopBar = 9.6f - (24f + HudBuilder.BarHeight) / 100f, OverControls = -9.6f + 3.2f;

    [Theory]
    [InlineData(18, 9, 0)]    // lower row, left end, into the upper row's left end
    [InlineData(18, 17, 8)]   // lower row, right end, into the upper row's right end
    [InlineData(18, 0, 8)]    // across the upper row
    [InlineData(18, 8, 17)]   // upper row into the lower row's far end
    [InlineData(5, 0, 4)]     // one row, end to end
    [InlineData(5, 4, 2)]
    public void Boards_and_pouring_tubes_stay_between_the_top_bar_and_the_controls(int n, int from, int to)
    {
        using var b = new BoardFixture(boardY: GameScene.BoardY);
        var level = new LevelData { tubeCount = n, empty = 0 };  // every tube full but the target
        for (int t = 0; t < n; t++) for (int k = 0; t != to && k < 4; k++) level.ballDatas.Add(new BallData(t % 12, t, k));
        b.Load(level);
        var skin = TubeSkins.All[0];
        b.Frames(1);
        foreach (var t in b.gamePlay.tubes) AssertInside(t, skin);
        b.TapTube(from); b.Run(0.3f); b.TapTube(to);
        Assert.True(b[from].busy);
        for (int f = 0; f < 200 && b[from].busy; f++) { b.Frames(1); AssertInside(b[from], skin); }
    }

    static void AssertInside(Tube t, TubeSkin skin)
    {
        var half = skin.outerSize / 2;
        foreach (var corner in new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) })
        {
            var p = t.transform.TransformPoint(skin.outerCenter + corner);
            Assert.InRange(p.X, -5.4f, 5.4f);
            Assert.InRange(p.Y, OverControls, UnderTopBar);
        }
    }
}
