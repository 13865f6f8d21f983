/*
 * Follows two texts through the tutorial levels: the caption in gamePlay.tutorialText and a
 * separate line that names the keys or pad buttons. The line appears once a key or the pad is
 * used, changes with the tutorial's step and hides again on a pointer tap, while the caption keeps
 * its own words. Press sends a key and runs two frames so that both texts can catch up before they
 * are read.
 */
using Decant.Engine.Input;
using Decant.Engine.Ui;
using EngineKey = Decant.Engine.Input.Key;

/// <summary>The tutorial's own words stay; beside them, for the keys and the pad, a line naming what does it.</summary>
public class TutorialKeysTests
{
    /// <summary>
    /// The lookup has to find the object while it is inactive too, since the tests read activeSelf
    /// as false through it.
    /// </summary>
    static Text Line(RewardsGame g) => RewardsGame.Find(g.h.host.activeScene, "Hud/Game Screen/Tutorial Keys").GetComponent<Text>();
    static Text Caption(RewardsGame g) => g.gamePlay.tutorialText;

    static void Press(RewardsGame g, EngineKey k) { g.h.input.PressKey(k); g.Frames(2); }

    [Fact]
    public void On_the_first_level_the_line_follows_the_lift_and_the_pour_on_the_keys()
    {
        using var g = new RewardsGame(); // level 1: the hand on the first tube, no caption yet
        Assert.False(Line(g).gameObject.activeSelf, "nothing is said to a pointer player");
        // The arrow lifts nothing; it only switches the game to the keyboard, so the line still
        // describes the first step.
        Press(g, EngineKey.Right);
        Assert.True(Line(g).gameObject.activeSelf);
        Assert.Equal("Press 1 to lift the first tube", Line(g).text);
        Press(g, EngineKey.D1);
        Assert.Equal("Click to Pour Water", Caption(g).text); // the caption's own words
        Assert.Equal("Press 2 to pour into the second tube", Line(g).text);
        Press(g, EngineKey.D2);
        g.h.Settle();
        Assert.False(Line(g).gameObject.activeSelf, "the tutorial is over");
    }

    [Theory]
    [InlineData(false, "Keys 1, 2 and 3 pick the tubes")]
    [InlineData(true, "D-pad to a tube, A to pick it")]
    public void On_the_second_level_the_line_names_the_keys_or_the_pad_and_goes_with_the_pointer(bool pad, string words)
    {
        // startLevel counts from 0, so 1 opens the second of the two boards written to the folder.
        using var g = new RewardsGame(startLevel: 1, levelsFolder: ProgressGame.Folder(RewardsGame.TwoColours, GameHarness.Level(1, "AB", "BA")));
        Assert.Equal("Only SAME COLOR water can be poured on top of each other", Caption(g).text);
        if (pad) { g.h.input.PressPad(PadButton.DPadRight); g.Frames(2); } else Press(g, EngineKey.Right);
        Assert.Equal(words, Line(g).text);
        Assert.True(Line(g).gameObject.activeSelf);
        g.h.TapScreen(new System.Numerics.Vector2(5, 480));
        g.Frames(1);
        Assert.False(Line(g).gameObject.activeSelf);
        Assert.Equal("Only SAME COLOR water can be poured on top of each other", Caption(g).text);
    }

    [Fact]
    public void Past_the_tutorial_there_is_no_line()
    {
        using var g = new RewardsGame(startLevel: 3);
        // The same key press brings up the line on the first two levels, so its absence here is
        // due to the level and not to a missing key.
        Press(g, EngineKey.Right);
        Assert.False(Line(g).gameObject.activeSelf);
    }
}
