/*
 * These tests load small boards into the real scene and use the rewind and extra tube controls as
 * a player would, checking the tubes, the move history, the counter and the advertisement badges
 * together. A rewind spends one of five, and at zero the same button plays an advertisement that
 * only refills the count. The extra tube is paid for with an advertisement, once for each load of
 * a level. Loading resets all of this. The controls follow the network's state from frame to
 * frame, so tests run a few frames after changing it.
 */
using Decant.Engine.Ui;

/// <summary>Rewinds and the extra tube as the player sees them: the counter, the badges, the refill and the reset.</summary>
public class PlayerAidsTests
{
    /// <summary>A unit going back and forth between the two empty tubes, <paramref name="n"/> times.</summary>
    static void Shuttle(RewardsGame g, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The first pour goes from tube 0 to 2, then 2 to 3, 3 to 2 and so on: each from is
            // the previous to. An odd n leaves the unit in tube 2, an even one in tube 3.
            int from = i == 0 ? 0 : 2 + (i + 1) % 2, to = 2 + i % 2;
            g.h.TapTube(from); g.h.TapTube(to);
            // Lets the pour end before the next tap, since the same unit has to be picked up
            // again.
            g.Run(1.5f);
        }
    }

    [Fact]
    public void Five_rewinds_then_the_advertisement_refills_the_count_to_five_without_rewinding()
    {
        using var g = new RewardsGame();
        var gp = g.gamePlay;
        g.h.Load(GameHarness.Level(2, "AB", "BA"), level: 5);
        Assert.Equal("5", gp.rewindText.text);
        Assert.False(gp.rewindAdsObj.activeSelf);

        // One pour more than there are rewinds, so a move is still left to undo when the count
        // reaches 0.
        Shuttle(g, 6);
        Assert.Equal(6, gp.moves.Count);
        for (int i = 0; i < 5; i++) g.Tap(g.Control("Rewind"));
        Assert.Equal("0", gp.rewindText.text);
        Assert.True(gp.rewindAdsObj.activeSelf);
        Assert.Single(gp.moves);
        // With five of six pours undone, the B is back where the first one put it.
        Assert.Equal("B", g.h.Contents(2));

        g.TapAndWatch(g.Control("Rewind")); // asks for the advertisement
        Assert.Equal(5, gp.rewindRemain);
        Assert.Equal("5", gp.rewindText.text);
        Assert.False(gp.rewindAdsObj.activeSelf);
        Assert.Contains("more_rewind", g.bridge.tracked);
        Assert.Single(gp.moves); // the rewind itself waits for the next tap
        Assert.Equal("B", g.h.Contents(2));

        // The refilled count now pays for undoing that first pour: 5 becomes 4.
        g.Tap(g.Control("Rewind"));
        Assert.Equal("AB", g.h.Contents(0));
        Assert.Equal("", g.h.Contents(2));
        Assert.Equal("4", gp.rewindText.text);
    }

    [Fact]
    public void A_three_unit_pour_is_rewound_in_one_step_for_one_rewind()
    {
        using var g = new RewardsGame();
        g.h.Load(GameHarness.Level(1, "ABBB", "A"), level: 5);
        // The whole run of three Bs moves as one pour, so the history holds one move.
        g.h.TapTube(0); g.h.TapTube(2);
        g.h.Settle();
        Assert.Equal("BBB", g.h.Contents(2));

        g.Tap(g.Control("Rewind"));
        Assert.Equal("ABBB", g.h.Contents(0));
        Assert.Equal("", g.h.Contents(2));
        Assert.Equal(4, g.gamePlay.rewindRemain);
        Assert.Empty(g.gamePlay.moves);

        g.Tap(g.Control("Rewind")); // nothing left to undo: no rewind is spent
        Assert.Equal(4, g.gamePlay.rewindRemain);
    }

    [Fact]
    public void Every_level_load_resets_the_count_the_badges_and_the_history()
    {
        using var g = new RewardsGame();
        var gp = g.gamePlay;
        g.h.Load(GameHarness.Level(2, "AB", "BA"), level: 5);
        Shuttle(g, 5);
        // Uses up the count and the history, so the badge is showing before the restart has to
        // hide it.
        for (int i = 0; i < 5; i++) gp._Rewind();
        gp._MoreTube();
        g.WatchAd();
        Assert.True(gp.rewindAdsObj.activeSelf);
        Assert.False(gp.moreTubeAdsObj.activeSelf);

        g.Tap(g.Control("Restart"));
        Assert.Equal("5", gp.rewindText.text);
        Assert.False(gp.rewindAdsObj.activeSelf);
        Assert.True(gp.moreTubeAdsObj.activeSelf);
        Assert.True(gp.moreTubeBtn.interactable);
        Assert.Empty(gp.moves);
    }

    [Fact]
    public void The_extra_tube_is_refused_on_the_first_level_and_given_once_elsewhere()
    {
        using var g = new RewardsGame();
        var gp = g.gamePlay;
        g.h.Load(GameHarness.Level(0, "AB", "BA", "AB", "BA", "", ""), level: 0);
        // The refusal goes by the level's index, 0, and leaves the badge as it was.
        g.Tap(g.Control("MoreTube"));
        Assert.False(Quorbit.Ads.AdNetwork.screen.Visible); // no advertisement is even offered
        Assert.Equal(6, gp.tubes.Count);
        Assert.DoesNotContain("more_tube", g.bridge.tracked);
        Assert.True(gp.moreTubeAdsObj.activeSelf);

        g.h.Load(GameHarness.Level(1, "AB", "BA", "AB", "BA"), level: 3);
        Assert.All(gp.tubes, t => Assert.Equal(gp.tubes[0].idlePos.Y, t.idlePos.Y)); // five tubes: one row
        g.TapAndWatch(g.Control("MoreTube"));
        Assert.Equal(6, gp.tubes.Count);
        // The new tube is added at the end, and its id is its position in the list.
        Assert.Equal(5, gp.tubes[5].id);
        Assert.Equal("", g.h.Contents(5));
        Assert.True(gp.tubes[5].idlePos.Y < gp.tubes[0].idlePos.Y); // six: the new tube ends the lower row
        Assert.Contains("more_tube", g.bridge.tracked);
        Assert.False(gp.moreTubeBtn.interactable);
        Assert.False(gp.moreTubeAdsObj.activeSelf);

        // Called directly, past the disabled button, to show that the method itself refuses a
        // second tube.
        gp._MoreTube();
        Assert.False(Quorbit.Ads.AdNetwork.screen.Visible);
        Assert.Equal(6, gp.tubes.Count);
        Assert.Single(g.bridge.tracked, e => e == "more_tube");
    }

    [Fact]
    public void Offline_the_controls_that_offer_an_ad_show_none_is_available_and_a_tap_shows_nothing()
    {
        using var g = new RewardsGame();
        var gp = g.gamePlay;
        g.h.Load(GameHarness.Level(1, "AB", "BA", "AB", "BA"), level: 3);
        var more = g.Control("MoreTube");
        // The control's greyed look and the badge's tint are separate components, so both are
        // checked.
        var look = more.gameObject.GetComponent<GlossyButton>();
        var badge = gp.moreTubeAdsObj.GetComponent<Decant.Engine.Ui.Image>();
        g.Frames(2);
        Assert.False(look.unavailable);
        Assert.Equal(Decant.Engine.Rendering.Color.White, badge.color);

        g.network.IsReachable = false;
        // The controls pick up the lost connection while frames run, not at the moment it is set.
        g.Frames(2);
        Assert.True(look.unavailable);
        Assert.NotEqual(Decant.Engine.Rendering.Color.White, badge.color);
        Assert.Equal(UiKit.Grey, look.face.color);
        g.Tap(more);
        Assert.False(Quorbit.Ads.AdNetwork.screen.Visible); // nothing is watched for nothing
        Assert.Equal(5, gp.tubes.Count);

        // The offer comes back with the connection, without loading the level again, and the
        // refused tap has not used up the one extra tube.
        g.network.IsReachable = true;
        g.Frames(2);
        Assert.False(look.unavailable);
        g.TapAndWatch(more);
        Assert.Equal(6, gp.tubes.Count);
    }
}
