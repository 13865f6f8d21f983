using Decant.Engine.Platform;
using Decant.Engine.Ui;

/// <summary>Winning the catalogue's last level: a clear end, and a way to keep playing.</summary>
public class EndOfCatalogueTests
{
    const int Last = 2019; // the packaged catalogue holds 0000 … 2019

    static (RewardsGame g, EndPanel end) WinTheLastLevel()
    {
        var g = new RewardsGame(startLevel: Last);
        Assert.Equal(Last + 1, g.data.levelDatas.Count);
        g.h.Load(RewardsGame.TwoColours, level: Last); // the last level, in a form quick to win
        g.Pour(0, 1);
        g.Pour(2, 0);
        g.UntilFinishPanel();
        g.Run(3.5f); // the multiplier offer first, then the button that moves on
        g.Tap(g.finish.nextBtn);
        g.Run(0.5f);
        var end = g.h.host.FindFirst<EndPanel>();
        Assert.NotNull(end);
        return (g, end);
    }

    static void TapButton(RewardsGame g, EndPanel end, string name) =>
        g.Tap(end.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == name));

    [Fact]
    public void After_the_last_level_the_end_panel_says_every_level_is_solved_and_plays_on_from_the_first()
    {
        var (g, end) = WinTheLastLevel();
        using var _ = g;
        Assert.True(end.gameObject.activeInHierarchy);
        Assert.True(g.Drawn("Every level is solved!"));
        Assert.True(g.Drawn("LEVEL 1"));
        Assert.False(g.finish.gameObject.activeSelf);
        Assert.Contains(g.h.log.Messages, m => m.Contains("every level of the catalogue (2020) is solved"));

        TapButton(g, end, "Play");
        g.Run(0.5f);

        Assert.False(end.gameObject.activeSelf);
        Assert.Equal(0, g.gamePlay.level);
        Assert.False(g.gamePlay.won);
        Assert.Equal(PlayKind.Replay, g.gamePlay.playKind);
        Assert.Equal(Last + 1, Prefs.GetInt(StoredKeys.currentLevel)); // every level stays solved
        Assert.Equal("LEVEL 1", g.gamePlay.levelText.text);

        // a won replay (here of level 6, in a form quick to win) comes back to the end
        g.gamePlay.LoadLevel(RewardsGame.TwoColours, 5, PlayKind.Replay, creditDrops: false);
        g.Pour(0, 1);
        g.Pour(2, 0);
        g.UntilFinishPanel();
        g.Run(3.5f);
        g.Tap(g.finish.nextBtn);
        g.Run(0.5f);
        Assert.True(end.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_arrows_choose_any_level_wrapping_around_the_ends()
    {
        var (g, end) = WinTheLastLevel();
        using var _ = g;
        TapButton(g, end, "Previous"); // from level 1 back round to the last
        Assert.Equal(Last, end.choice);
        Assert.Equal("LEVEL 2020", end.levelText.text);
        TapButton(g, end, "Following");
        TapButton(g, end, "Following");
        Assert.Equal(1, end.choice);

        TapButton(g, end, "Play");
        Assert.Equal(1, g.gamePlay.level);
        Assert.Equal("LEVEL 2", g.gamePlay.levelText.text);
    }

    [Fact]
    public void The_keys_move_over_the_end_panel_only_and_enter_plays_on()
    {
        var (g, end) = WinTheLastLevel();
        using var _ = g;
        var nav = g.h.host.ui.navigator;
        var own = end.gameObject.GetComponentsInChildren<Selectable>().ToHashSet();
        for (int i = 0; i < 6; i++)
        {
            g.h.input.PressKey(Decant.Engine.Input.Key.Tab);
            g.Frames(2);
            Assert.Contains(nav.selected, own); // never the top bar's buttons under the dimmer
        }
        TapButton(g, end, "Following"); // level 2 chosen, then back to the keys
        for (int i = 0; i < 8 && nav.selected?.name != "Play"; i++)
        {
            g.h.input.PressKey(Decant.Engine.Input.Key.Tab);
            g.Frames(2);
        }
        Assert.Equal("Play", nav.selected?.name);
        g.h.input.PressKey(Decant.Engine.Input.Key.Enter);
        g.Run(0.5f);
        Assert.False(end.gameObject.activeSelf);
        Assert.Equal(1, g.gamePlay.level);
    }
}
