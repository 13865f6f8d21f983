using System.Numerics;

/// <summary>Lift, approach, tilt about the lip, the stream, the return, overlapping pours and the completion effects.</summary>
public class PourAnimationTests
{
    static float Rad(float deg) => deg * MathF.PI / 180f;

    /// <summary>Where the giver's origin waits over the target: the design's pour position.</summary>
    static Vector2 PourPosition(Tube giver, Tube target, int d, int emptyBefore)
    {
        float a = Rad(giver.startWateringAngles[emptyBefore]);
        return target.idlePos + new Vector2(d * 0.575f * MathF.Cos(a), 2f + 0.575f * MathF.Sin(a));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Lift_approach_tilt_and_return_take_their_designed_times(float timeScale)
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(1, "AB", "B"));   // tubes at −2, 0, +2 (local); pour B from 0 into 1
        var (giver, target) = (b[0], b[1]);
        float frame = BoardFixture.Frame * timeScale + 1e-3f;

        b.host.time.timeScale = timeScale;
        b.TapTube(0);
        float lift = b.Until(() => giver.tweener.completed);
        Assert.InRange(lift, 0.25f - 1e-3f, 0.25f + frame);
        Assert.Equal(giver.idlePos + new Vector2(0, 0.5f), giver.transform.position);

        b.host.time.timeScale = timeScale; // the speed-up lasts until a tube settles
        var from = giver.transform.position;
        b.TapTube(1);
        int d = -1; // the target stands at x = 0, the giver on its left: poured from the left, tipping clockwise
        var p = PourPosition(giver, target, d, emptyBefore: 2);
        float approach = b.Until(() => giver.waterLine.gameObject.activeSelf);
        Assert.InRange(approach, 0.025f * Vector2.Distance(from, p) + 0.35f - 1e-3f, 0.025f * Vector2.Distance(from, p) + 0.35f + frame);
        Assert.Equal(d * giver.startWateringAngles[2], giver.transform.rotation, 2);

        float tilt = b.Until(() => !giver.waterLine.gameObject.activeSelf);
        Assert.InRange(tilt, 0.45f - 1e-3f, 0.45f + frame);  // one unit
        Assert.Equal(d * giver.dryAngles[2], giver.transform.rotation, 1);

        var end = giver.transform.position;
        float back = b.Until(() => giver.transform.rotation == 0 && giver.transform.position == giver.idlePos);
        float T = 0.025f * Vector2.Distance(end, giver.idlePos) + 0.3f;
        Assert.InRange(back, 0.1f + T - 1e-3f, 0.1f + T + frame);
        b.Frames(1);
        Assert.Equal(1f, b.host.time.timeScale); // settling ends the speed-up
        Assert.Equal(giver.originOrder, giver.sortingGroup.sortingOrder);
    }

    [Fact]
    public void Pouring_four_units_tilts_for_1_8_seconds()
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(1, "AAAA"));
        b.TapTube(0); b.Run(0.3f);
        b.TapTube(1);
        b.Until(() => b[0].waterLine.gameObject.activeSelf);
        float tilt = b.Until(() => !b[0].waterLine.gameObject.activeSelf);
        Assert.InRange(tilt, 1.8f - 1e-3f, 1.8f + BoardFixture.Frame + 1e-3f);
        Assert.True(b[0].transform.rotation >= -90f); // an emptied tube ends level, never past it
    }

    [Theory]
    // target x, giver x (board units), expected lip index, tipping direction
    [InlineData(2f, -2f, 0, -1)]   // target right of the middle: pour from its left, tip clockwise
    [InlineData(-2f, 2f, 1, 1)]    // left of the middle: from its right, tip counter-clockwise
    [InlineData(-2f, -4f, 1, 1)]   // the side depends on the target, not on where the giver stands
    [InlineData(0f, 2f, 1, 1)]     // exactly in the middle, giver on the right: from the right
    [InlineData(0f, -2f, 0, -1)]   // exactly in the middle, giver on the left: from the left
    public void The_giver_pours_from_the_side_of_the_target_that_faces_the_middle(float targetX, float giverX, int lip, int direction)
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(0, "A", "A"));
        var (giver, target) = (h.gamePlay.tubes[0], h.gamePlay.tubes[1]);
        target.transform.position = new Vector2(targetX, 0);
        giver.transform.position = new Vector2(giverX, 0);
        giver.getTopAndBotPos(target);
        Assert.Equal(giver.tops[lip], giver.top);
        Assert.Equal(giver.bottoms[lip], giver.bottom);
        Assert.Equal(direction, giver.rotateDirection);
    }

    [Theory]
    [InlineData(0, 2, 0)]   // target on the right: clockwise
    [InlineData(2, 0, 0)]   // target on the left: counter-clockwise
    [InlineData(0, 2, 1)]
    [InlineData(2, 0, 3)]
    public void While_it_tilts_the_lip_stays_where_it_was_and_the_stream_hangs_from_it_into_the_target(int giverIndex, int targetIndex, int skin)
    {
        using var b = new BoardFixture(skin);
        var tubes = new[] { "B", "B", "B" };
        tubes[giverIndex] = "AAA";
        tubes[targetIndex] = ".";
        b.Load(GameHarness.Level(0, tubes).Strip());
        var (giver, target) = (b[giverIndex], b[targetIndex]);
        b.TapTube(giverIndex); b.Run(0.3f);
        b.TapTube(targetIndex);
        b.Until(() => giver.waterLine.gameObject.activeSelf);
        b.Frames(1);
        var lip = giver.transform.TransformPoint(giver.top);
        var stream = giver.waterLine;
        Assert.Equal(target.originOrder - 1, stream.sortingOrder);
        float startAngle = giver.transform.rotation;
        for (int f = 0; f < 40 && stream.gameObject.activeSelf; f++)
        {
            var now = giver.transform.TransformPoint(giver.top);
            Assert.True(Vector2.Distance(lip, now) < 1e-3f, $"the lip moved by {Vector2.Distance(lip, now)} at frame {f}");
            Assert.Equal(0f, stream.transform.rotation);
            Assert.Equal(now.Y - target.transform.TransformPoint(target.bottom).Y, stream.size.Y, 3);
            // the stream falls into the target's mouth
            float inside = target.tops[0].X - MathF.Abs(stream.transform.position.X - target.transform.position.X);
            float half = stream.size.X * stream.transform.localScale.X / 2;
            Assert.True(inside >= half, $"the stream misses the mouth by {half - inside}");
            b.Frames(1);
        }
        Assert.True(MathF.Abs(giver.transform.rotation) > MathF.Abs(startAngle)); // it turned further
    }

    [Fact]
    public void Two_pours_into_one_tube_at_once_fill_it_together_and_the_later_is_drawn_on_top()
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(0, "BA", "A", "CA"));
        var (g1, r, g2) = (b[0], b[1], b[2]);
        b.TapTube(0); b.TapTube(1);
        b.TapTube(2); b.TapTube(1);  // the receiver is busy, yet it takes the second unit
        Assert.Equal(2, r.busyCount);
        Assert.Equal(2, b.gamePlay.plusOrder);
        Assert.Equal(r.originOrder + 1, g1.sortingGroup.sortingOrder);
        Assert.Equal(r.originOrder + 2, g2.sortingGroup.sortingOrder);
        b.Until(() => g1.waterLine.gameObject.activeSelf && g2.waterLine.gameObject.activeSelf, 2f);
        b.Until(() => b.gamePlay.tubes.All(t => !t.busy) && b.host.tweens.Count == 0);
        Assert.Equal("AAA", Contents(r));
        Assert.Equal("B", Contents(g1));
        Assert.Equal("C", Contents(g2));
        Assert.Equal(0, b.gamePlay.plusOrder);
        Assert.All(b.gamePlay.tubes, t => Assert.Equal(t.originOrder, t.sortingGroup.sortingOrder));
    }

    [Fact]
    public void A_tube_poured_again_while_still_turning_back_keeps_its_raised_order_and_reaches_its_tilt()
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(2, "AAAB", "B"));
        var g = b[0];
        b.TapTube(0); b.Run(0.3f); b.TapTube(1);
        b.Until(() => g.waterLine.gameObject.activeSelf);
        b.Until(() => !g.waterLine.gameObject.activeSelf);   // first pour done, returning
        b.Frames(8);
        Assert.NotEqual(0f, g.transform.rotation);
        b.TapTube(0); b.TapTube(2);                           // lifted and poured again mid-return
        b.Until(() => g.waterLine.gameObject.activeSelf);
        Assert.Equal(g.rotateDirection * g.startWateringAngles[1], g.transform.rotation, 2);
        Assert.Equal(b[2].originOrder + 1, g.sortingGroup.sortingOrder);
        b.Until(() => b.gamePlay.tubes.All(t => !t.busy) && b.host.tweens.Count == 0);
        Assert.Equal("", Contents(g));
        Assert.Equal("AAA", Contents(b[2]));
    }

    [Fact]
    public void A_level_loaded_in_the_middle_of_a_pour_runs_no_end_step_and_every_tube_comes_back_to_rest()
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(1, "ABB", "A"));
        b.TapTube(0); b.Run(0.3f); b.TapTube(2);
        b.Until(() => b[0].waterLine.gameObject.activeSelf);
        b.Run(0.3f); // mid-tilt, the receiver half full
        Assert.True(b[2].filling);
        var old = b.gamePlay.tubes.ToList();

        b.Load(GameHarness.Level(1, "CD", "DC"), level: 6);
        b.Run(3f);
        Assert.Equal(new[] { "CD", "DC", "" }, b.gamePlay.tubes.Select(Contents));
        Assert.Empty(b.gamePlay.moves);
        Assert.Equal(0, b.gamePlay.plusOrder);
        foreach (var t in old)
        {
            Assert.Equal(0, t.busyCount);
            Assert.False(t.waterLine.gameObject.activeSelf);
            Assert.False(t.waveAppear);
            Assert.False(t.filling);
        }
        foreach (var t in b.gamePlay.tubes)
        {
            Assert.Equal(t.idlePos, t.transform.position);
            Assert.Equal(0f, t.transform.rotation);
            Assert.True(t.coll.enabled);
            Assert.Equal(t.originOrder, t.sortingGroup.sortingOrder);
            Assert.False(t.wave.transform.parent.gameObject.activeSelf);
        }
    }

    [Fact]
    public void Completing_a_colour_plays_a_burst_and_sends_four_drops_but_only_the_first_time_in_a_level()
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(1, "AAA", "A", "BBBB"));
        var drops = WaterDropCollect.instance;
        b.TapTube(1); b.Run(0.3f); b.TapTube(0);
        b.Until(() => b[0].totalFinish);
        Assert.Contains(b[0].finishPSs, ps => ps.isPlaying);
        Assert.Equal(0, drops.collectAmount); // the drops leave after half a second
        b.Run(3f);
        Assert.Equal(4, drops.collectAmount);

        // pour the finished colour out and back in: the effects again, no more drops
        b.TapTube(0); b.Run(0.3f); b.TapTube(3);
        b.Until(() => b.gamePlay.tubes.All(t => !t.busy) && b.host.tweens.Count == 0);
        b.TapTube(3); b.Run(0.3f); b.TapTube(0);
        b.Until(() => b[0].totalFinish);
        Assert.Contains(b[0].finishPSs, ps => ps.isPlaying);
        b.Run(3f);
        Assert.Equal(4, drops.collectAmount);
    }

    [Theory]
    // slots from the mouth (slot 0 first) → after tesst1, after tesst2
    [InlineData("AAAA", "AAAA", "AAAA")]
    [InlineData("ABAB", "ABAB", "ABAB")]
    [InlineData("AABB", "ABBA", "ABAB")]
    [InlineData("ABCC", "ABCC", "ACBC")]
    [InlineData("ABBA", "ABAB", "BABA")]
    [InlineData(".AAB", ".ABA", "A.AB")]   // colour IDs only: an empty slot's −1 moves like a colour
    public void Developer_aids_swap_colours_only(string slots, string afterTesst1, string afterTesst2)
    {
        using var h = new GameHarness();
        foreach (var (run, expected) in new (Action<Tube>, string)[] { (t => t.tesst1(), afterTesst1), (t => t.tesst2(), afterTesst2) })
        {
            h.Load(FromSlots(slots));
            var t = h.gamePlay.tubes[0];
            t.GetCurrentStatus();
            var before = (t.empty, t.topColor, t.topLevel);
            run(t);
            Assert.Equal(expected, SlotsOf(t));
            Assert.Equal(before, (t.empty, t.topColor, t.topLevel)); // the status is not recomputed
            for (int i = 0; i < 4; i++)
                if (t.waterLayers[i].colorID >= 0) Assert.Equal(ThemeManager.ColorOf(t.waterLayers[i].colorID), t.waterLayers[i].tint);
        }
    }

    static LevelData FromSlots(string slots)
    {
        var d = new LevelData { tubeCount = 1, empty = 0 };
        for (int i = 0; i < 4; i++) if (slots[i] != '.') d.ballDatas.Add(new BallData(slots[i] - 'A', 0, i));
        return d;
    }

    static string SlotsOf(Tube t) => new(t.waterLayers.Select(l => l.colorID < 0 ? '.' : (char)('A' + l.colorID)).ToArray());

    [Theory]
    [InlineData(3, 0)] // lower row into the upper row: never behind its own row's neighbours
    [InlineData(0, 3)] // upper row into the lower row
    [InlineData(0, 1)] // within the upper row
    public void A_pouring_tube_is_drawn_over_the_receivers_row_and_its_own_until_it_rests_again(int from, int to)
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(0, "BA", "A", "CA", "DA", "A", "EA"));
        var (g, r) = (b[from], b[to]);
        int own = g.originOrder, over = Math.Max(own, r.originOrder);
        b.TapTube(from); b.Run(0.3f); b.TapTube(to);
        Assert.True(g.busy);
        while (g.busy) { Assert.Equal(over + 1, g.sortingGroup.sortingOrder); b.Frames(1); }
        b.Until(() => b.host.tweens.Count == 0);
        Assert.Equal(own, g.sortingGroup.sortingOrder);
    }

    internal static string Contents(Tube t)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 3; i >= 0; i--) if (t.waterLayers[i].targetVolume >= 1) sb.Append((char)('A' + t.waterLayers[i].colorID));
        return sb.ToString();
    }

    [Fact]
    public void A_tube_poured_again_the_moment_its_pour_ends_still_fills_both_receivers_fully()
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(2, "ABB"));   // two units of B poured into tube 1, then the A into tube 2
        b.TapTube(0);
        b.TapTube(1);
        b.Until(() => !b[0].busy);             // the pour ends: the giver is free while it still turns back
        b.TapTube(0);
        b.TapTube(2);
        b.Until(() => !b[0].busy && !b[1].busy && !b[2].busy && b.host.tweens.Count == 0);
        b.Frames(30);
        Assert.Equal(new[] { 1f, 1f }, new[] { b[1].waterLayers[3].currentVolume, b[1].waterLayers[2].currentVolume });
        Assert.Equal(1f, b[2].waterLayers[3].currentVolume);
        Assert.False(b[1].filling || b[2].filling);
    }
}
