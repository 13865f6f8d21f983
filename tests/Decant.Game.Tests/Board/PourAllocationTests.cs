using Quorbit.Bridge;

/// <summary>
/// Steady frames of the real game scene allocate nothing, pours included: taps go through the real
/// input routing, the tube flies, tilts, pours and returns, over and over, and the board is kept
/// for resuming after each pour (copied here, written to the save file on another thread).
/// </summary>
[Collection(ProcessResource.Name)] // what the thread counts includes the process's shared queues, which other tests' work would grow
public class PourAllocationTests
{
    static void RealGame(Decant.Engine.Scenes.Scene s, GameHarness h)
    {
        new Decant.Engine.Scenes.GameObject("Bridge").AddComponent<BridgeController>();
        GameScene.Build(s, new GameOptions());
        h.gamePlay = GamePlay.instance;
    }

    /// <summary>The game scene with its catalogue loaded and its music made (that arrives from another thread whenever it is done).</summary>
    static GameHarness Started()
    {
        var h = new GameHarness(RealGame);
        h.Run(3f);
        GameSounds.musicTask.Wait();
        h.Run(0.5f);
        return h;
    }

    /// <summary>Pours the lone unit of tube 0 into the empty tube 2 and back; no colour ever completes.</summary>
    static void RoundTrip(GameHarness h)
    {
        for (int pour = 0; pour < 2; pour++)
        {
            h.TapTube(pour == 0 ? 0 : 2);
            h.TapTube(pour == 0 ? 2 : 0);
            for (int i = 0; i < 600 && AnyBusy(h.gamePlay); i++) h.Frames(1);
            h.Frames(45); // the giver flies back and comes to rest
        }
    }

    static bool AnyBusy(GamePlay gp)
    {
        var tubes = gp.tubes;
        for (int i = 0; i < tubes.Count; i++) if (tubes[i].busy) return true;
        return false;
    }

    [Fact]
    public void Pours_tapped_like_a_player_allocate_nothing_once_warm()
    {
        using var h = Started();
        h.Load(GameHarness.Level(1, "B", "A"), 5);
        h.Run(1f);
        for (int i = 0; i < 3; i++) RoundTrip(h); // pools, sounds and buffers grow to what a pour needs
        h.Run(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) RoundTrip(h);
        h.Run(1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(new[] { "B", "A", "" }, new[] { h.Contents(0), h.Contents(1), h.Contents(2) }); // back where it began
        Assert.True(h.gamePlay.moves.Count >= 14); // and every pour really happened
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_pour_that_completes_a_colour_allocates_nothing_once_warm()
    {
        using var h = Started();
        long allocated = 0;
        for (int round = 0; round < 7; round++)
        {
            h.Load(GameHarness.Level(1, "BBB", "B", "AAA", "A"), 5);
            h.Run(1f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.TapTube(1);
            h.TapTube(0);
            h.Run(2.5f); // the pour, the burst and sound, the four drops flying to the counter
            if (round >= 4) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal("BBBB", h.Contents(0));
        }
        Assert.Equal(0, allocated);
    }
}
