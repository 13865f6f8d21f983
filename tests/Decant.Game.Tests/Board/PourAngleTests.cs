/*
 * For each skin, the angles in startWateringAngles and dryAngles are tried on a real tube:
 * WaterAboveLip fills it, tilts it, lets waterBehaves place the layers and measures the surface
 * against the lip. The first table is indexed by the layers already missing, the second by the
 * layers missing after the pour, less one.
 */
using System.Numerics;

/// <summary>The tilt tables of every skin, checked through the real layer placement.</summary>
public class PourAngleTests
{
    public static TheoryData<int> Skins()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < TubeSkins.All.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>Height of the highest band's top above the lip in use, with <paramref name="filled"/> full layers, at a clockwise tilt.</summary>
    static float WaterAboveLip(GameHarness h, int filled, float angle)
    {
        var t = h.gamePlay.tubes[0];
        for (int i = 0; i < 4; i++)
        {
            // Layers fill from the bottom, index 3: with filled = 2, layers 2 and 3 get water and
            // 0 and 1 are emptied.
            if (i >= 4 - filled) t.waterLayers[i].SetData(0);
            else t.waterLayers[i].PourOut();
        }
        t.transform.rotation = -angle;
        t.waterBehaves();
        // At least one layer must be filled, or this start value would be returned as the height;
        // the callers pass 1 to 4.
        float top = float.MinValue;
        for (int i = 4 - filled; i < 4; i++) top = MathF.Max(top, t.waterLayers[i].pos.Y);
        return top - t.transform.TransformPoint(t.top).Y;
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void Pours_begin_as_the_water_reaches_the_lip_and_end_when_what_is_left_just_reaches_it(int skin)
    {
        using var h = new GameHarness(BoardOf(skin));
        h.Load(GameHarness.Level(0, "A"));
        var t = h.gamePlay.tubes[0];
        for (int empty = 0; empty < 4; empty++)
        {
            float a = t.startWateringAngles[empty];
            Assert.InRange(a, 0f, 90f);
            Assert.True(WaterAboveLip(h, 4 - empty, a - 1f) < -1e-3f, $"water over the lip before the pour starts (empty {empty})");
            Assert.InRange(WaterAboveLip(h, 4 - empty, a), -0.02f, 1e-4f);
        }
        for (int after = 1; after <= 4; after++)
        {
            float e = t.dryAngles[after - 1];
            Assert.InRange(e, 0f, 90f);
            // With all four layers gone there is no surface to measure.
            if (after < 4) Assert.InRange(WaterAboveLip(h, 4 - after, e), -0.02f, 1e-4f);
            for (int before = 0; before < after; before++)
                Assert.True(e > t.startWateringAngles[before], "a pour must tip further than it started");
        }
        Assert.Equal(90f, t.dryAngles[3]); // an emptied tube ends level, never past it
    }

    static Action<Decant.Engine.Scenes.Scene, GameHarness> BoardOf(int skin) => (scene, h) =>
    {
        GameHarness.BuildBoard(scene, h);
        var s = TubeSkins.All[skin];
        var pool = h.gamePlay.tubePools[0];
        var board = h.board;
        // The factory is replaced after the board is built, which supplies the pool, and before
        // the test loads a level and takes tubes from it.
        pool.factory = () => TubeBuilder.Build(board, s);
    };
}
