/*
 * Checks how DailyPuzzle makes, stores and rewards the puzzle of a date. The first tests call Make
 * directly and compare its par with the solvers; the next ones check how a level number leads to a
 * stage and a stage to a shape and aim. The last plays through the game's own screens over several
 * dates. The tests set the clock through DayNumbers.Now, which is static, so it has to be put back
 * afterwards.
 */
using Decant.Engine.Platform;
using Decant.Game.Tests.Levels;

/// <summary>The daily puzzle: made from the date alone, proven with its par, stored per date with a streak.</summary>
public class DailyPuzzleTests : IDisposable
{
    /// <summary>
    /// Taken when the instance is built, before the constructor replaces the clock, so that Dispose
    /// can restore it.
    /// </summary>
    readonly Func<DateTime> _clock = DayNumbers.Now;
    DateTime _now = new(2026, 12, 24, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// The lambda reads the field at every call, so a test changes the date just by assigning _now.
    /// </summary>
    public DailyPuzzleTests() => DayNumbers.Now = () => _now;
    public void Dispose() => DayNumbers.Now = _clock;

    static readonly DateOnly Christmas = new(2026, 12, 25);

    [Theory]
    // the shapes of the shipped catalogue at levels 2, 200 and 1000
    [InlineData(0, 3, 2)]
    [InlineData(5, 6, 1)]
    [InlineData(7, 11, 2)]
    public void The_puzzle_of_a_date_is_the_same_every_time_and_proven_with_its_par(int stage, int colours, int empty)
    {
        var shape = new BoardShape(colours, empty);
        var a = DailyPuzzle.Make(Christmas, stage, shape, CatalogueCurve.Target(DailyPuzzle.StageStarts[stage]));
        var b = DailyPuzzle.Make(Christmas, stage, shape, CatalogueCurve.Target(DailyPuzzle.StageStarts[stage]));

        // Comparing the written documents covers the units, their order and the par in one step.
        Assert.Equal(LevelDocument.Write(a), LevelDocument.Write(b));
        Assert.Equal((colours, empty), (a.ballDatas.Select(u => u.colorID).Distinct().Count(), a.empty));
        Assert.False(LevelSolver.StartsWithFullTube(a));
        var result = LevelSolver.Solve(a);
        Assert.True(result.optimal);
        // The par is the proven minimum and not merely the length of some solution, hence the
        // check for optimal before it.
        Assert.Equal(result.moves, a.par);
    }

    [Fact]
    public void A_small_puzzles_par_agrees_with_the_breadth_first_search()
    {
        var level = DailyPuzzle.Make(Christmas, 0, new BoardShape(3, 1), 9);

        Assert.Equal(ReferenceGame.Search(level).shortest, level.par);
    }

    [Fact]
    public void A_shape_too_small_for_the_rule_against_chance_wins_still_gets_a_proven_puzzle()
    {
        // three colours and two empty tubes: a random pourer wins far more than a fifth of its games
        var level = DailyPuzzle.Make(Christmas, 3, new BoardShape(3, 2), CatalogueCurve.Target(50));

        Assert.Equal(LevelSolver.Solve(level).moves, level.par);
    }

    [Fact]
    public void Every_date_and_every_stage_has_its_own_puzzle()
    {
        // Shape and aim stay the same throughout, so only the date, or only the stage, can make
        // the puzzles differ.
        var shape = new BoardShape(5, 1);
        var byDate = Enumerable.Range(0, 7).Select(d => LevelDocument.Write(DailyPuzzle.Make(Christmas.AddDays(d), 1, shape, 20))).ToArray();
        var byStage = Enumerable.Range(0, 3).Select(s => LevelDocument.Write(DailyPuzzle.Make(Christmas, s, shape, 20))).ToArray();

        Assert.Equal(byDate.Length, byDate.Distinct().Count());
        Assert.Equal(byStage.Length, byStage.Distinct().Count());
    }

    /// <summary>
    /// A stage begins exactly at its opening level: 9 still belongs to stage 0 and 10 is already
    /// stage 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(499, 5)]
    [InlineData(2019, 7)]
    public void The_stage_follows_the_players_current_level(int currentLevel, int stage) =>
        Assert.Equal(stage, DailyPuzzle.StageOf(currentLevel));

    [Fact]
    public void A_stage_takes_the_shape_of_its_opening_level_in_the_catalogue_and_the_aim_there()
    {
        // Only entry 20 has seven colours, so reading a neighbouring entry would give the shape
        // 4+2 and fail.
        var catalogue = Enumerable.Range(0, 30).Select(n => n == 20 ? Colours(7, 1) : Colours(4, 2)).ToList();

        var (shape, target) = DailyPuzzle.StageAim(2, catalogue); // opens at level 20

        Assert.Equal(new BoardShape(7, 1), shape);
        Assert.Equal(CatalogueCurve.Target(20), target);
        Assert.Equal(new BoardShape(4, 2), DailyPuzzle.StageAim(7, catalogue).shape); // past the catalogue: its last level
    }

    static LevelData Colours(int n, int empty)
    {
        var d = new LevelData { tubeCount = n, empty = empty };
        // Every tube is filled with its own colour. The board is no puzzle, but StageAim is asked
        // only for the shape here.
        for (int c = 0; c < n; c++) for (int s = 0; s < 4; s++) d.ballDatas.Add(new BallData(c, c, s));
        return d;
    }

    [Fact]
    public void Played_from_the_top_bar_it_pays_drops_once_a_date_and_counts_a_streak()
    {
        using var g = new RewardsGame(startLevel: 4);
        Assert.Equal(0, DailyPuzzle.streak);

        int first = WinToday(g);
        Assert.True(first > 0, "the first win of the date pays its drops");
        Assert.Equal(4, Prefs.GetInt(StoredKeys.currentLevel)); // the player's level is untouched
        Assert.True(DailyPuzzle.BestOn(DailyPuzzle.today) > 0);
        Assert.Equal(1, DailyPuzzle.streak);

        Assert.Equal(0, WinToday(g)); // again on the same date: no drops, no second day
        Assert.Equal(1, DailyPuzzle.streak);

        _now = _now.AddDays(1);
        WinToday(g);
        Assert.Equal(2, DailyPuzzle.streak);

        // The last win was on the second date and this moves to the fourth, so the streak already
        // reads 0 before anything is played, and the next win starts it again at 1.
        _now = _now.AddDays(2); // a day missed breaks it
        Assert.Equal(0, DailyPuzzle.streak);
        WinToday(g);
        Assert.Equal(1, DailyPuzzle.streak);
    }

    /// <summary>Opens the daily card, plays its puzzle by the solver's pours, and returns the drops it paid.</summary>
    int WinToday(RewardsGame g)
    {
        // True when an earlier win in the same game has left its finish panel open, which must be
        // closed before the top bar is used.
        if (g.finish.gameObject.activeSelf)
        {
            // back to the player's level, as the panel's next button does (without its interstitial)
            g.finish.GetComponent<ClosePanel>()._close();
            g.data.LoadCurrentLevel();
            g.Run(0.5f);
        }
        g.Tap(g.TopButton("Daily"));
        var panel = g.Panel(ProgressScreensBuilder.DailyName);
        g.Tap(panel.GetComponent<DailyPanel>().playBtn);
        g.Await(() => DailyPuzzle.instance.pending);
        Assert.Equal(PlayKind.Daily, g.gamePlay.playKind);
        Assert.Equal(DailyPuzzle.Caption(DailyPuzzle.today), g.gamePlay.levelText.text);
        g.Run(0.5f);
        Assert.False(panel.activeSelf);

        // Read before the first pour and again after the finish panel, so the difference covers
        // whatever the win pays in between.
        int before = g.balance;
        // The solver runs once, on the untouched board, and the loop then follows that one
        // solution while the game changes.
        foreach (var pour in LevelSolver.Solve(g.gamePlay.levelData).solution) g.Pour(pour.x, pour.y);
        Assert.True(g.gamePlay.won);
        g.UntilFinishPanel();
        // The pours played were the solver's shortest, so the best result stored for the date must
        // equal the par.
        Assert.Equal(g.gamePlay.levelData.par, DailyPuzzle.BestOn(DailyPuzzle.today));
        return g.balance - before;
    }
}
