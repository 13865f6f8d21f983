/*
 * Follows drops from the pour that completes a colour to the counter and the stored balance. Most
 * tests load RepeatedColour, pour by tapping tubes and then advance the harness by fixed times
 * that match the journey: 0.3 s of rising, then 0.6 s of flight. Drops come from a pool and are
 * switched off on arrival, so an active object in the pool means a drop in flight. collectAmount
 * counts arrivals on the board, while the last test checks the balance kept by DataManager.
 */
using System.Numerics;

/// <summary>Collecting drops on the board: four per newly completed colour, flying to the counter, gone on a level load.</summary>
public class WaterDropTests
{
    // three tubes of A and B that each complete with one pour from the fourth or fifth
    static readonly LevelData RepeatedColour = GameHarness.Level(0, "AAA", "A", "AAA", "A", "BBB", "B");

    [Fact]
    public void Four_drops_per_newly_completed_colour_and_none_for_a_colour_completed_again()
    {
        using var g = new RewardsGame();
        g.h.Load(RepeatedColour, level: 5);
        g.h.TapTube(1); g.h.TapTube(0); // A completes tube 0
        g.h.Run(2.5f);
        Assert.Equal(4, g.drops.collectAmount);
        Assert.Equal("+4", g.drops.text.text);
        Assert.True(g.Drawn("+4"));

        // The colour A has already paid out, so completing it in another tube must leave the count
        // at 4.
        g.h.TapTube(3); g.h.TapTube(2); // A again, in tube 2
        g.h.Run(2.5f);
        Assert.Equal(4, g.drops.collectAmount);

        g.h.TapTube(5); g.h.TapTube(4); // B
        g.h.Run(2.5f);
        Assert.Equal(8, g.drops.collectAmount);
        // Eight drops have been launched by now; a pool of at most four proves that arrived drops
        // are used again.
        Assert.True(g.drops.pool.Count <= 4, $"{g.drops.pool.Count} drops made for four in flight at once");
    }

    [Fact]
    public void A_drop_rises_and_grows_then_flies_to_the_counter_icon()
    {
        using var g = new RewardsGame();
        g.h.Load(RepeatedColour, level: 5);
        g.h.TapTube(1); g.h.TapTube(0);
        var drop = UntilFlying(g);
        Assert.True(drop.gameObject.activeSelf);
        Assert.True(drop.transform.localScale.X < 1f, "a new drop starts small and grows");

        var icon = g.drops.icon.rectTransform.canvasPosition;
        // The tube lives in world space and the drop on the canvas, so the position goes through
        // the screen to make the distances comparable.
        var tube = g.h.host.ScreenToCanvas(g.h.host.WorldToScreen(g.gamePlay.tubes[0].graphics.transform.position));
        Assert.True(Vector2.Distance(DropCanvas(drop), tube) < Vector2.Distance(DropCanvas(drop), icon), "the drop starts at the tube");

        g.h.Run(0.3f);
        Assert.Equal(1f, drop.transform.localScale.X, 3);
        float before = Vector2.Distance(DropCanvas(drop), icon);
        g.h.Run(0.3f);
        Assert.True(Vector2.Distance(DropCanvas(drop), icon) < before, "the drop heads for the icon");
        // 0.95 s since the launch in all, just past the 0.9 s journey of the first drop. Others
        // may have landed too, hence at least 1.
        g.h.Run(0.35f);
        Assert.True(g.drops.collectAmount >= 1);
        Assert.False(g.drops.pool[0].gameObject.activeSelf); // back in the pool once it arrived
    }

    /// <summary>Runs until the first drop is launched.</summary>
    static FlyingWaterDrop UntilFlying(RewardsGame g)
    {
        // Steps one frame at a time to catch the drop at its launch; the cap of 600 frames turns a
        // missing launch into a failure, not an endless loop.
        for (int i = 0; i < 600; i++)
        {
            g.h.Frames(1);
            foreach (var d in g.drops.pool) if (d.gameObject.activeSelf) return d;
        }
        throw new Xunit.Sdk.XunitException("no drop was launched");
    }

    static Vector2 DropCanvas(FlyingWaterDrop d) => ((Decant.Engine.Ui.RectTransform)d.transform).canvasPosition;

    [Fact]
    public void Drops_in_flight_vanish_on_a_level_load_and_never_count()
    {
        using var g = new RewardsGame();
        g.h.Load(RepeatedColour, level: 5);
        g.h.TapTube(1); g.h.TapTube(0);
        UntilFlying(g);
        // Still inside the 0.3 s rise, so no drop can have arrived before the restart.
        g.h.Run(0.2f);

        g.Tap(g.Control("Restart"));
        Assert.All(g.drops.pool, d => Assert.False(d.gameObject.activeSelf));
        Assert.Equal("", g.drops.text.text);
        // Well beyond a full journey: an arrival that survived the load would have been counted by
        // now.
        g.h.Run(2f);
        Assert.Equal(0, g.drops.collectAmount);
    }

    [Fact]
    public void The_flight_runs_on_game_time_and_the_rise_on_real_time()
    {
        using var g = new RewardsGame();
        var drop = g.drops.GetFlyingWaterDrop();
        g.h.host.time.timeScale = 2.5f;
        int arrived = 0;
        drop.SetJourney(new Vector2(100, 100), new Vector2(900, 1800), () => arrived++);
        // Were the rise scaled, it would end after 0.3 / 2.5 = 0.12 s and the drop would have left
        // X = 100 already.
        g.h.Run(0.2f);
        Assert.Equal(100f, drop.transform.localPosition.X, 3); // still growing: the growth is not sped up
        // The remaining 0.1 s of the rise, 0.6 / 2.5 = 0.24 s of flight and 0.05 s of slack make
        // 0.39 s. A flight on real time would need 0.7 s and not have arrived.
        g.h.Run(0.1f + 0.6f / 2.5f + 0.05f); // then the sped-up flight
        Assert.Equal(1, arrived);
        g.h.host.time.timeScale = 1f;
    }

    /// <summary>
    /// 10 - 11 would be -1, so it is refused and the balance stays 10; landing exactly on 0 is
    /// allowed. An amount of 0 counts as a success and still raises the event.
    /// </summary>
    [Theory]
    [InlineData(10, -11, false, 10)]
    [InlineData(10, -10, true, 0)]
    [InlineData(10, 0, true, 10)]
    [InlineData(0, 25, true, 25)]
    public void AddWaterDrop_never_goes_below_zero_and_notifies_every_success(int start, int amount, bool accepted, int after)
    {
        using var g = new RewardsGame();
        Prefs.SetInt(StoredKeys.waterDrop, start);
        int raised = 0;
        g.data.onWaterDropChanged += () => raised++;
        var balanceText = g.screens.transform.gameObject.scene.FindRoot("Hud").Find("Game Screen/Top/Balance/Amount").GetComponent<Decant.Engine.Ui.Text>();

        Assert.Equal(accepted, g.data.AddWaterDrop(amount));
        Assert.Equal(after, g.data.waterDrop);
        Assert.Equal(accepted ? 1 : 0, raised);
        if (accepted) Assert.Equal(after.ToString(), balanceText.text); // in the same frame
    }
}
