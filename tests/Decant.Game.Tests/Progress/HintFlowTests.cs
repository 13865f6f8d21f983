/*
 * These tests play a board through the real game scene and ask for a hint, or pour until the board
 * is stuck, then read what the player would see. Each test builds its game first and only then
 * uses the static hint, because that belongs to the running game. The search works in the
 * background, so AskAndWait taps the button and waits until no task is pending. After that either
 * a pour is shown or the prompt gives its reason: lost, no hint found in the budget, or no moves
 * left.
 */
using Decant.Engine.Input;
using Decant.Game.Tests.Levels;

/// <summary>The hint and the prompt for stuck boards, played through the real game scene.</summary>
public class HintFlowTests
{
    /// <summary>Bottom to top. Only pour: tube 3 onto tube 2; after it no pour is left and the board is not won.</summary>
    static readonly LevelData OneMoveToStuck = GameHarness.Level(0, "D", "CDBB", "CBA", "CACA", "DDAB");

    /// <summary>
    /// Puts the board under test at index 4, behind four quick ones, so the default startLevel
    /// opens on it. A lower startLevel opens one of the quick boards instead.
    /// </summary>
    static RewardsGame Game(LevelData level4, int startLevel = 4)
    {
        var t = RewardsGame.TwoColours;
        return new RewardsGame(startLevel: startLevel, levelsFolder: ProgressGame.Folder(t, t, t, t, level4));
    }

    static Hint hint => Hint.instance;

    /// <summary>
    /// The task is passed as a lambda because Await reads it again after each wait and returns only
    /// once it is still null after two more frames.
    /// </summary>
    static void AskAndWait(RewardsGame g)
    {
        g.Tap(g.Control("Hint"));
        g.Await(() => hint.pending);
    }

    [Fact]
    public void The_hint_points_from_the_giver_to_the_target_of_the_first_shortest_pour()
    {
        using var g = Game(RewardsGame.TwoColours);

        AskAndWait(g);

        Assert.Equal((g.gamePlay.tubes[0], g.gamePlay.tubes[1]), hint.shown);
        Assert.True(hint.glow.gameObject.activeSelf);
        Assert.True(hint.arrow.gameObject.activeSelf);
        Assert.Equal(1, PlayRecords.hintsUsed);

        g.Pour(0, 1); // the player plays on: the hint goes
        Assert.Null(hint.shown);
        Assert.False(hint.glow.gameObject.activeSelf);
    }

    [Fact]
    public void The_H_key_asks_too_and_a_hint_asked_during_a_pour_is_solved_from_where_the_pour_ends()
    {
        using var g = Game(RewardsGame.TwoColours);
        g.h.TapTube(0);
        // No Settle here, so the key arrives while the liquid is still moving and the request has
        // to wait.
        g.h.TapTube(1); // the pour is under way
        g.h.input.PressKey(Hint.HintKey);
        g.Frames(1);
        Assert.True(hint.waiting);

        g.h.Settle();
        g.Await(() => hint.pending);

        // one pour is left to win, either A onto A
        var (giver, target) = hint.shown.Value;
        // The hint names tubes, but Pour takes positions, hence the look-up.
        g.Pour(g.gamePlay.tubes.IndexOf(giver), g.gamePlay.tubes.IndexOf(target));
        Assert.True(g.gamePlay.won);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_tutorial_levels_offer_no_hint(int level)
    {
        using var g = Game(RewardsGame.TwoColours, startLevel: level);

        Assert.False(hint.button.interactable);
        g.h.input.PressKey(Hint.HintKey);
        g.Frames(2);

        Assert.False(hint.waiting);
        Assert.Null(hint.shown);
    }

    [Fact]
    public void A_board_that_can_no_longer_be_won_gets_the_rewind_or_restart_prompt_instead()
    {
        using var g = Game(Boards.Level("CACB BACB BAAC", 1));

        AskAndWait(g);

        Assert.Null(hint.shown);
        Assert.Equal(MovesPrompt.Reason.Lost, hint.prompt.showing);
        Assert.Equal(MovesPrompt.Words(MovesPrompt.Reason.Lost).title, hint.prompt.title.text);
    }

    [Fact]
    public void A_search_that_runs_out_of_budget_says_so_rather_than_guess()
    {
        using var g = Game(new GeneratorRules(new Random(11)).Shuffled(11, -5));
        // Set before asking. Five states are too few to settle this board either way, so the
        // reason must be NoHint and not Lost. The fixed seed gives the same board on each run.
        hint.maxStates = 5;

        AskAndWait(g);

        Assert.Null(hint.shown);
        Assert.Equal(MovesPrompt.Reason.NoHint, hint.prompt.showing);
    }

    [Fact]
    public void When_no_pour_is_left_the_prompt_offers_a_rewind_that_brings_play_back()
    {
        using var g = Game(OneMoveToStuck);
        Assert.Null(hint.prompt.showing);

        // Tube 2 becomes CBAA and tube 3 CAC. The tops are then D, B, A, C, B: only tubes 0 and 3
        // have room, and no other tube shows a D or a C.
        g.Pour(3, 2);

        Assert.False(g.gamePlay.won);
        Assert.Equal(MovesPrompt.Reason.NoMoves, hint.prompt.showing);
        Assert.True(hint.prompt.gameObject.activeSelf);
        g.Tap(RewardsGame.Find(g.h.host.activeScene, "Panels/" + PlayerAidsBuilder.PromptName + "/Card/Rewind").GetComponent<GlossyButton>());

        Assert.Null(hint.prompt.showing);
        // The rewind takes the pour off the count as well as putting the unit back.
        Assert.Equal(0, g.gamePlay.pours);
        Assert.Equal("CACA", g.h.Contents(3));
    }

    [Fact]
    public void The_prompts_restart_loads_the_level_again()
    {
        using var g = Game(OneMoveToStuck);
        g.Pour(3, 2);

        g.Tap(RewardsGame.Find(g.h.host.activeScene, "Panels/" + PlayerAidsBuilder.PromptName + "/Card/Restart").GetComponent<GlossyButton>());
        g.Run(0.5f);

        Assert.Equal(0, g.gamePlay.pours);
        Assert.Equal(4, g.gamePlay.level);
        Assert.False(hint.prompt.gameObject.activeSelf);
    }
}
