/*
 * Drives the level-complete panel inside the real game scene, either by winning a level with pours
 * or by calling Show with a chosen tally and offer. The tests follow the timed appearance of the
 * two buttons, the drops credited at the win, the extra drops paid after a rewarded advertisement,
 * and the step to the next level. Time moves only when a test runs frames, so the waits before
 * taps are part of the checks: a tap on a button that has not appeared yet fails.
 */
using System.Numerics;
using Decant.Engine.Ui;

/// <summary>The level-complete panel: its reveal, the multiplier and its offer, the event and the way on.</summary>
public class FinishPanelTests
{
    static Vector2 Size(Button b) => ((RectTransform)b.transform).sizeDelta;

    /// <summary>
    /// Without an offer the next button takes the early moment at half a second; with one it waits
    /// until three seconds, so that the multiplier stands alone first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_buttons_pop_up_at_half_a_second_and_at_three_seconds(bool offer)
    {
        using var g = new RewardsGame();
        var p = g.finish;
        p.Show(12, offer);
        Assert.False(p.x4Btn.gameObject.activeSelf);
        Assert.False(p.nextBtn.gameObject.activeSelf);
        // The checks at 0.45 s and 0.55 s bracket the half second from both sides.
        g.h.Run(0.45f);
        Assert.False(p.x4Btn.gameObject.activeSelf);
        Assert.False(p.nextBtn.gameObject.activeSelf);
        g.h.Run(0.1f);
        Assert.Equal(offer, p.x4Btn.gameObject.activeSelf);
        Assert.Equal(!offer, p.nextBtn.gameObject.activeSelf);
        // Gives the pop-up time to end, since the size is compared with the button's full size.
        g.h.Run(0.3f);
        if (offer)
        {
            Assert.Equal(FinishPanel.X4ButtonSize, Size(p.x4Btn));
            g.h.Run(2.0f); // 2.85 s after opening
            Assert.False(p.nextBtn.gameObject.activeSelf);
            g.h.Run(0.25f);
            Assert.True(p.nextBtn.gameObject.activeSelf);
            g.h.Run(0.3f);
        }
        else Assert.False(p.x4Btn.gameObject.activeSelf);
        Assert.Equal(FinishPanel.NextButtonSize, Size(p.nextBtn));
    }

    [Fact]
    public void A_negative_stored_balance_reads_as_0_so_the_win_still_pays()
    {
        var store = Decant.Engine.Platform.KeyValueStore.InMemory();
        // Set before the game is built on this store. Added to as it stands, -50 would give -38
        // after a win of 12; read as 0 it gives 12.
        store.SetInt(StoredKeys.waterDrop, -50); // an edited save
        using var g = new RewardsGame(store, startLevel: 3);
        g.h.Load(GameHarness.Level(0, "AAAB", "BBB", "CCCA", "C"), level: 3);
        // The order matters: B leaving tube 0 uncovers its A run for the second pour, and A
        // leaving tube 2 uncovers C for the third.
        g.Pour(0, 1);
        g.Pour(2, 0);
        g.Pour(3, 2);
        g.UntilFinishPanel();
        Assert.Equal(12, g.balance);
        Assert.Equal(12, store.GetInt(StoredKeys.waterDrop));
    }

    [Fact]
    public void A_tally_of_12_with_multiplier_5_shows_60_and_credits_12_at_the_win_and_48_for_the_advertisement()
    {
        using var g = new RewardsGame(startLevel: 3); // the won level is the fourth: the offer is made
        g.h.Load(GameHarness.Level(0, "AAAB", "BBB", "CCCA", "C"), level: 3);
        g.Pour(0, 1); // B
        g.Pour(2, 0); // A
        g.Pour(3, 2); // C
        g.UntilFinishPanel();
        Assert.Equal(12, g.balance);
        Assert.Equal("12", g.finish.waterDropText.text);

        // The multiplier is drawn at random, so the panel is shown again until 5 comes up, with a
        // limit of 100 tries to keep the loop from running on.
        for (int i = 0; g.finish.multiplier != 5; i++)
        {
            Assert.True(i < 100, "the multiplier never came out as 5");
            g.finish.Show(12, true); // each showing draws the multiplier again; the balance is untouched
        }
        // The 12 drops were credited by the win, so the button promises only the rest: 12 × 5 − 12
        // = 48.
        Assert.Equal("+48", g.finish.x4Text.text);
        // Counts from the latest Show, which started the reveal over; the button appears at 0.5 s
        // and needs a moment more to reach full size.
        g.Run(0.9f);
        g.TapAndWatch(g.finish.x4Btn);
        Assert.Equal("60", g.finish.waterDropText.text);
        Assert.Equal(12 + 48, g.balance);
        Assert.False(g.finish.x4Btn.gameObject.activeSelf);
        Assert.Single(g.bridge.tracked, e => e == "reward_x4");
        Assert.True(g.finish.waterDropText.transform.localScale.X > 1.2f, "the amount pulses");
        g.Run(0.65f);
        Assert.Equal(1f, g.finish.waterDropText.transform.localScale.X, 3);
        Assert.True(g.Drawn("60")); // the panel, and the balance in the top bar
    }

    [Fact]
    public void A_tally_of_0_offers_plus_0_and_the_reward_still_sounds_and_is_tracked()
    {
        using var g = new RewardsGame();
        int before = g.balance;
        g.finish.Show(0, true);
        Assert.Equal("0", g.finish.waterDropText.text);
        Assert.Equal("+0", g.finish.x4Text.text);
        // Subscribed after Show, so the count covers the reward alone. Whatever the multiplier, 0
        // drops add 0, yet the change event is still raised once.
        int raised = 0;
        g.data.onWaterDropChanged += () => raised++;
        g.finish._x4();
        g.WatchAd();
        Assert.Equal(before, g.balance);
        Assert.Equal(1, raised);
        Assert.Contains("reward_x4", g.bridge.tracked);
    }

    [Fact]
    public void A_catalogue_level_that_paid_no_drops_still_offers_plus_0_and_grants_it()
    {
        using var g = new RewardsGame(startLevel: 3); // the fourth level: the offer is made
        g.h.Load(GameHarness.Level(0, "AAAB", "BBB", "A"), level: 3);
        // Done before the pours, because a colour already collected adds nothing when its tube is
        // completed.
        g.drops.CollectColor(0); // both colours paid already: the win's tally is 0
        g.drops.CollectColor(1);
        g.Pour(0, 1);
        g.Pour(2, 0);
        g.UntilFinishPanel();
        Assert.Equal(0, g.drops.collectAmount);
        Assert.True(g.finish.offered);
        Assert.Equal("+0", g.finish.x4Text.text);
        g.Run(0.9f);
        Assert.True(g.finish.x4Btn.gameObject.activeSelf);
        g.TapAndWatch(g.finish.x4Btn);
        Assert.Equal(0, g.balance);
        Assert.Contains("reward_x4", g.bridge.tracked);
        Assert.False(g.finish.x4Btn.gameObject.activeSelf);
    }

    /// <summary>
    /// The stored number is one ahead of the level just won: winning the third level, index 2,
    /// stores 3, the first value that raises the event.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_open_event_is_raised_from_the_third_level_on(int storedLevel, bool raised)
    {
        using var g = new RewardsGame();
        // Written after the game is built, so the panel has to read the stored level when it is
        // shown.
        Prefs.SetInt(StoredKeys.currentLevel, storedLevel);
        int n = 0;
        g.finish.openEvt.AddListener(() => n++);
        g.finish.Show(4, false);
        Assert.Equal(raised ? 1 : 0, n);
    }

    [Fact]
    public void The_next_button_loads_the_next_level_and_closes_the_panel()
    {
        using var g = new RewardsGame(startLevel: 2);
        g.Pour(0, 1);
        g.Pour(2, 0);
        g.UntilFinishPanel();
        Assert.Equal(3, g.data.currentLevel);
        // Enough only because no offer is made on the third level; with an offer the next button
        // would still be hidden and the tap would fail.
        g.h.Run(0.6f);
        g.Tap(g.finish.nextBtn);
        Assert.Equal("LEVEL 4", g.gamePlay.levelText.text);
        Assert.False(g.gamePlay.won);
        // The event name is matched exactly as spelled here.
        Assert.Contains("Intersitial_total", g.bridge.tracked);
        // The panel needs these frames to close; the next level is already on the board before
        // that.
        g.h.Run(0.3f);
        Assert.False(g.finish.gameObject.activeSelf);
    }
}
