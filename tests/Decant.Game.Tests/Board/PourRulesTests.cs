/// <summary>What a tube reports about its top, how much it can pour, and when it counts as complete.</summary>
public class PourRulesTests
{
    [Theory]
    // giver (bottom→top), receiver, units that move
    [InlineData("", "A", 0)]          // an empty giver pours nothing
    [InlineData("A", "BBBB", 0)]      // a full receiver takes nothing
    [InlineData("AAAA", "", 4)]       // an empty receiver takes the whole top run
    [InlineData("BAAA", "CA", 2)]     // run of 3, room for 2: one unit stays
    [InlineData("BA", "CCA", 1)]
    [InlineData("AB", "CCA", 0)]      // one free slot, different top colour
    [InlineData("ABA", "A", 1)]       // only the top run counts
    public void PourableAmount_follows_the_top_run_and_the_free_room(string giver, string receiver, int expected)
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(0, giver == "" ? "." : giver, receiver == "" ? "." : receiver).Strip());
        Assert.Equal(expected, h.gamePlay.tubes[0].PourableAmount(h.gamePlay.tubes[1]));
    }

    [Theory]
    [InlineData("AAAA", 0, 0, 4)]
    [InlineData("BBAA", 0, 0, 2)]   // slots from the mouth: A, A, B, B
    [InlineData("BA", 2, 0, 1)]     // empty, empty, A, B
    [InlineData("", 4, -1, 0)]
    public void GetCurrentStatus_reads_the_slots_from_the_mouth(string tube, int empty, int topColor, int topLevel)
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(0, tube == "" ? "." : tube, ".").Strip());
        var t = h.gamePlay.tubes[0];
        t.GetCurrentStatus();
        Assert.Equal((empty, topColor, topLevel), (t.empty, t.topColor, t.topLevel));
    }

    [Fact]
    public void Two_pours_into_one_tube_decide_completion_only_at_the_second_finish()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(0, "AA", "BAA", "AA").Strip());
        var (g1, r, g2) = (h.gamePlay.tubes[0], h.gamePlay.tubes[1], h.gamePlay.tubes[2]);
        r.PrepareToFill(0, 1);
        Assert.Equal(0, r.empty); // reserved units already count
        Assert.Equal(0, g2.PourableAmount(r));
        r.FillFinish();
        Assert.False(r.totalFinish);
    }

    [Fact]
    public void Busy_counter_rises_per_reserved_pour_and_falls_per_finish()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(0, "A", "A", "").Strip());
        var r = h.gamePlay.tubes[2];
        r.PrepareToFill(0, 1);
        r.PrepareToFill(0, 1);
        Assert.Equal(2, r.busyCount);
        r.FillFinish();
        Assert.True(r.busy);
        Assert.False(r.totalFinish);
        r.FillFinish();
        Assert.False(r.busy);
        Assert.False(r.totalFinish); // only two units: not full
    }

    [Fact]
    public void A_tube_full_at_load_is_not_complete_until_refilled()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(1, "AAAA").Strip());
        h.gamePlay.CheckWin();
        Assert.False(h.gamePlay.won);
        Assert.False(h.gamePlay.tubes[0].totalFinish);
    }
}

static class LevelTestExtensions
{
    /// <summary>Drops the '.' placeholders used for empty tubes in <see cref="GameHarness.Level"/>.</summary>
    public static LevelData Strip(this LevelData d)
    {
        d.ballDatas.RemoveAll(b => b.colorID == '.' - 'A');
        return d;
    }
}
