using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Ui;
using Quorbit.Ads;
using EngineKey = Decant.Engine.Input.Key;

/// <summary>The keys' focus goes where the player wants it: the way on first, an ad's close, one tube marked.</summary>
public class FocusOrderTests
{
    static void Press(RewardsGame g, EngineKey k)
    {
        g.h.input.PressKey(k);
        g.Frames(2);
    }

    /// <summary>Wins the two-colour level from the keys: tube 1 onto 2, then 3 onto 1.</summary>
    static void WinFromTheKeys(RewardsGame g)
    {
        Press(g, EngineKey.D1); Press(g, EngineKey.D2); g.h.Settle();
        Press(g, EngineKey.D3); Press(g, EngineKey.D1); g.h.Settle();
        g.UntilFinishPanel();
    }

    [Theory]
    [InlineData(EngineKey.Enter)]
    [InlineData(EngineKey.Tab)]
    [InlineData(EngineKey.Down)]
    public void On_the_level_complete_panel_the_first_focus_is_next_never_the_offer(EngineKey early)
    {
        using var g = new RewardsGame(startLevel: 5); // the multiplier is offered from the fourth level on
        WinFromTheKeys(g);
        var nav = g.h.host.ui.navigator;
        var panel = g.finish;
        Assert.True(panel.offered);
        g.Run(1f); // the offer has popped up, Next has not
        Assert.True(panel.x4Btn.gameObject.activeSelf);
        Assert.False(panel.nextBtn.gameObject.activeSelf);
        Press(g, early);
        Assert.Null(nav.selected);
        Assert.False(AdNetwork.screen?.Visible ?? false, "no key reached the advertisement");
        g.Run(2.5f);
        Assert.True(panel.nextBtn.gameObject.activeSelf);
        Assert.Same(panel.nextBtn, nav.selected);
        Press(g, EngineKey.Tab); // the offer is still a step away
        Assert.Same(panel.x4Btn, nav.selected);
        Press(g, EngineKey.Tab);
        Assert.Same(panel.nextBtn, nav.selected);
        int level = g.data.currentLevel;
        Press(g, EngineKey.Enter);
        g.Run(0.6f);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(level, g.gamePlay.level); // the next level (stored level already advanced) is on the board
    }

    [Fact]
    public void A_pointer_player_meets_next_first_too()
    {
        using var g = new RewardsGame(startLevel: 5);
        g.Pour(0, 1);
        g.Pour(2, 0);
        g.UntilFinishPanel();
        g.Run(3.5f);
        Press(g, EngineKey.Enter); // the first key selects; it presses nothing yet
        Assert.Same(g.finish.nextBtn, g.h.host.ui.navigator.selected);
        Assert.True(g.finish.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(EngineKey.Tab)]
    [InlineData(EngineKey.Right)]
    public void Tab_reaches_the_ad_s_close_button_once_it_may_be_closed(EngineKey step)
    {
        using var g = new RewardsGame(startLevel: 3);
        Press(g, EngineKey.T);
        g.Frames(2);
        var screen = AdNetwork.screen;
        Assert.True(screen.Visible && screen.rewarded);
        Press(g, step);
        Press(g, EngineKey.Enter);
        Assert.False(screen.closeSelected, "the close button has not appeared");
        Assert.True(screen.Visible);
        g.Run(5.1f);
        Press(g, step);
        Assert.True(screen.closeSelected);
        Press(g, EngineKey.Enter);
        g.Frames(3);
        Assert.False(screen.Visible);
        Assert.Equal(4, g.gamePlay.tubes.Count); // watched to the end: the extra tube came
    }

    [Fact]
    public void The_hover_glow_and_light_give_way_to_the_keys_ring()
    {
        using var g = new RewardsGame(startLevel: 3);
        var input = g.h.input;
        var hover = g.h.host.FindAll<TubeMarks>().First(m => m.mark == TubeMarks.Mark.Hover);
        var t = g.gamePlay.tubes;
        input.MoveTo(g.h.host.WorldToScreen(t[2].transform.TransformPoint(new Vector2(0, -2f))));
        g.Frames(1);
        Assert.Same(t[2], hover.Marked());
        Press(g, EngineKey.D1); // the ring goes to tube 1; the pointer still rests on tube 3
        Assert.Null(hover.Marked());
        input.Tap(g.h.host.WorldToScreen(t[2].transform.TransformPoint(new Vector2(0, -2f)))); // back on the pointer
        g.Frames(2);
        Assert.Same(t[2], hover.Marked());

        var rewind = g.Control("Rewind");
        var look = rewind.gameObject.GetComponent<GlossyButton>();
        var corners = new Vector2[4];
        rewind.GetCanvasCorners(corners);
        input.MoveTo(g.h.host.CanvasToScreen((corners[0] + corners[2]) / 2));
        g.Frames(1);
        Assert.True(rewind.gameObject.GetComponent<Button>().isHovered);
        Press(g, EngineKey.Tab);
        Assert.False(rewind.gameObject.GetComponent<Button>().isHovered, "one control is marked: the one the ring is on");
    }
}
