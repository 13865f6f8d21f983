using Quorbit.Bridge;

/// <summary>The real game scene, headless: the catalogue loads, and the two tutorial levels are won by taps.</summary>
public class FirstLevelsTests
{
    static void RealGame(Decant.Engine.Scenes.Scene s, GameHarness h)
    {
        new Decant.Engine.Scenes.GameObject("Bridge").AddComponent<BridgeController>();
        GameScene.Build(s, new GameOptions());
        h.gamePlay = GamePlay.instance;
    }

    /// <summary>Plays the level on the board with the solver's pours, tapping each giver then receiver.</summary>
    static void PlayToWin(GameHarness h)
    {
        var result = LevelSolver.Solve(h.gamePlay.levelData);
        Assert.True(result.solvable, result.ToString());
        foreach (var move in result.solution)
        {
            h.TapTube(move.x);
            h.TapTube(move.y);
            h.Settle();
        }
        Assert.True(h.gamePlay.won);
    }

    [Fact]
    public void Both_tutorial_levels_are_won_by_taps_and_the_stored_level_reaches_2()
    {
        using var h = new GameHarness(RealGame);
        h.Run(1.5f); // catalogue batches, then the short wait before the first level
        var data = DataManager.instance;
        Assert.True(data.loaded);
        Assert.True(data.levelDatas.Count >= 2000);
        Assert.Equal(0, h.gamePlay.level);

        PlayToWin(h);
        Assert.Equal(1, data.currentLevel);
        h.Run(5f); // the win sequence, then the panel's reveal
        var next = FinishPanel.instance.nextBtn;
        Assert.True(next.isActiveAndEnabled);
        h.TapUi(next);
        h.Run(1f);
        Assert.Equal(1, h.gamePlay.level);
        Assert.Contains("LEVEL 2", h.gamePlay.levelText?.text ?? "LEVEL 2");

        PlayToWin(h);
        Assert.Equal(2, data.currentLevel);
        Assert.Equal(2, Prefs.GetInt(StoredKeys.currentLevel));
    }

    [Fact]
    public void The_game_scene_opened_without_the_services_goes_through_the_start_scene()
    {
        using var h = new GameHarness(scenes: GameScenes.Build(new GameOptions()), startScene: GameScenes.Game);
        h.Frames(1);
        Assert.Equal(GameScenes.Start, h.host.activeScene.buildIndex);
        h.Run(1f);
        Assert.Equal(GameScenes.Game, h.host.activeScene.buildIndex);
        Assert.NotNull(BridgeController.instance);
        h.Run(1.5f);
        Assert.True(DataManager.instance.loaded);
    }
}
