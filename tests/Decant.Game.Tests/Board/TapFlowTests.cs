/// <summary>The tap state machine: lifting, putting down, pouring, refusing, speeding up, and the win.</summary>
public class TapFlowTests
{
    [Fact]
    public void A_tap_lifts_a_second_tap_on_the_same_tube_puts_it_down()
    {
        using var h = new GameHarness();
        // The first argument of Level is the number of empty tubes placed after the listed ones,
        // and each string gives a tube's layers from the bottom up.
        h.Load(GameHarness.Level(1, "AB", "BA"));
        h.TapTube(0);
        Assert.Same(h.gamePlay.tubes[0], h.gamePlay.giver);
        // The tap sets giver at once, but the lift is animated, so 0.3 s has to pass before the
        // tube hangs 0.5 above its idle place.
        h.Run(0.3f);
        Assert.Equal(h.gamePlay.tubes[0].idlePos.Y + 0.5f, h.gamePlay.tubes[0].transform.position.Y, 3);
        h.TapTube(0);
        Assert.Null(h.gamePlay.giver);
        // The second tap clears giver at once while the tube still has to travel back, so its
        // position is compared only after Settle.
        h.Settle();
        Assert.Equal(h.gamePlay.tubes[0].idlePos, h.gamePlay.tubes[0].transform.position);
    }

    [Fact]
    public void An_empty_tube_is_not_lifted_by_a_first_tap_but_takes_over_when_nothing_fits()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(1, "AAAB", "BBBA"));
        // Tube 2 is the empty one and has nothing to give, so this tap must leave giver null.
        h.TapTube(2);
        Assert.Null(h.gamePlay.giver);
        h.TapTube(0);
        h.TapTube(1); // B cannot go onto A: tube 1 is lifted instead
        Assert.Same(h.gamePlay.tubes[1], h.gamePlay.giver);
    }

    [Fact]
    public void A_pour_moves_the_top_run_in_two_steps()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(1, "ABB", "A"));
        h.TapTube(0);
        h.TapTube(2);
        // From ABB only the run BB leaves. Until the pour ends both tubes list it, so a count of
        // layers over the whole board would be two too high.
        Assert.Equal("BB", h.Contents(2)); // reserved at once
        Assert.Equal("ABB", h.Contents(0)); // the giver still holds them while pouring
        Assert.True(h.gamePlay.tubes[0].busy);
        h.Settle();
        Assert.Equal("A", h.Contents(0));
        Assert.Equal("BB", h.Contents(2));
        Assert.All(h.gamePlay.tubes, t => Assert.False(t.busy));
    }

    [Fact]
    public void Tapping_a_busy_tube_speeds_everything_up_until_a_tube_settles()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(1, "AB", "B"));
        h.TapTube(0);
        h.TapTube(2);
        h.Frames(2);
        h.TapTube(0); // pouring: its tap area is off, so tap the receiver, which is busy
        h.TapTube(2);
        Assert.Equal(2.5f, h.host.time.timeScale);
        // The tap on the busy receiver only changes the time scale; it must not lift a tube as
        // well.
        Assert.Null(h.gamePlay.giver);
        h.Settle();
        Assert.Equal(1f, h.host.time.timeScale);
    }

    [Fact]
    public void First_level_lets_only_the_first_tube_pour_and_the_pointer_goes_when_it_pours_into_the_second()
    {
        using var h = new GameHarness();
        var hand = new Decant.Engine.Scenes.GameObject("hand");
        h.gamePlay.hand = hand;
        h.Load(GameHarness.Level(1, "AA", "AA"), level: 0);
        Assert.True(hand.activeSelf);
        // Tube 1 holds AA and could be lifted on another level; on level 0 the tap is ignored.
        h.TapTube(1);
        Assert.Null(h.gamePlay.giver);
        h.TapTube(0);
        h.TapTube(0); // does not put it down on the first level
        Assert.Same(h.gamePlay.tubes[0], h.gamePlay.giver);
        h.TapTube(1);
        Assert.False(hand.activeSelf);
        h.Settle();
        Assert.Equal("AAAA", h.Contents(1));
    }

    [Fact]
    public void Winning_advances_the_stored_level_at_once_and_runs_the_win_1_8_s_later()
    {
        using var h = new GameHarness(AddDataManager);
        Prefs.SetInt(StoredKeys.currentLevel, 5);
        h.Load(GameHarness.Level(0, "AAAB", "BBB", "A"), level: 5);
        // This leaves AAA, BBBB and A. Colour A is still split between tubes 0 and 2, so the level
        // is not won yet.
        h.TapTube(0); h.TapTube(1);   // B completes tube 1
        h.Settle();
        Assert.False(h.gamePlay.won);
        h.TapTube(2); h.TapTube(0);   // A completes tube 0; tube 2 is left empty
        // The cap of 1.5 s stays below the 1.8 s delay, so winPending can still be seen as true.
        // The later run of 1.9 s passes the delay.
        h.Settle(maxSeconds: 1.5f);
        Assert.True(h.gamePlay.won);
        Assert.Equal(6, Prefs.GetInt(StoredKeys.currentLevel));
        Assert.True(h.gamePlay.winPending);
        h.Run(1.9f);
        Assert.False(h.gamePlay.winPending);
        Assert.Equal(8, Prefs.GetInt(StoredKeys.waterDrop)); // two colours, four drops each
    }

    static void AddDataManager(Decant.Engine.Scenes.Scene s, GameHarness h)
    {
        GameHarness.BuildBoard(s, h);
        var go = new Decant.Engine.Scenes.GameObject("Data");
        // The object is inactive while the component is added, so skipLoading is already true when
        // activation lets the component start.
        go.SetActive(false);
        go.AddComponent<DataManager>().skipLoading = true;
        go.SetActive(true);
    }
}
