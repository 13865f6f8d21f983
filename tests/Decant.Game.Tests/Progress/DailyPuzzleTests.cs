/*
 * Covers the daily puzzle from its making to its play. The first tests call DailyPuzzle directly
 * with fixed dates and check that the result is repeatable, has a proven par, matches its stage
 * and does not repeat other boards. The last one plays it through the game scene with WinToday,
 * moving a replaced clock from date to date to follow the drops and the streak. That clock is
 * static state, so the constructor sets it and Dispose puts the old one back.
 */
using Decant.Engine.Platform;
using Decant.Game.Tests.Levels;

/// <summary>The daily puzzle: made from the date alone, proven with its par, stored per date with a streak.</summary>
public class DailyPuzzleTests : IDisposable
{
    /// <summary>
    /// Read before the constructor body replaces it, so Dispose can restore the clock for other
    /// tests.
    /// </summary>
    readonly Func<DateTime> _clock = DayNumbers.Now;
    DateTime _now = new(2026, 12, 24, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// The lambda reads the field at each call, so a test changes the date just by assigning _now.
    /// </summary>
    public DailyPuzzleTests() => DayNumbers.Now = () => _now;
    public void Dispose() => DayNumbers.Now = _clock;

    static readonly DateOnly Christmas = new(2026, 12, 25);

    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(5, 8, 1)]
    [InlineData(8, 12, 2)]
    public void The_puzzle_of_a_date_is_the_same_every_time_and_proven_with_its_par(int stage, int colours, int empty)
    {
        var shape = new BoardShape(colours, empty);
        var a = DailyPuzzle.Make(Christmas, stage, shape, CatalogueCurve.Target(DailyPuzzle.StageStarts[stage]));
        var b = DailyPuzzle.Make(Christmas, stage, shape, CatalogueCurve.Target(DailyPuzzle.StageStarts[stage]));

        // Comparing the written documents covers everything they hold, not only the shape.
        Assert.Equal(LevelDocument.Write(a), LevelDocument.Write(b));
        Assert.Equal(shape, BoardShape.Of(a));
        Assert.False(LevelSolver.StartsWithFullTube(a));
        var result = LevelSolver.Solve(a);
        // Only an optimal result proves that no shorter win exists, which is what makes its move
        // count fit to compare with par.
        Assert.True(result.optimal);
        Assert.Equal(result.moves, a.par);
    }

    [Fact]
    public void A_small_puzzles_par_agrees_with_the_breadth_first_search()
    {
        var level = DailyPuzzle.Make(Christmas, 0, new BoardShape(4, 1), 20);

        Assert.Equal(ReferenceGame.Search(level).shortest, level.par);
    }

    [Fact]
    public void A_shape_too_small_for_the_rule_against_chance_wins_still_gets_a_proven_puzzle()
    {
        // three colours and two empty tubes: a random pourer wins far more than a twentieth of its games
        var level = DailyPuzzle.Make(Christmas, 3, new BoardShape(3, 2), CatalogueCurve.Target(100));

        Assert.Equal(LevelSolver.Solve(level).moves, level.par);
    }

    /// <summary>The shipped catalogue, as the game loads it.</summary>
    static readonly Lazy<List<LevelData>> Shipped = new(() =>
    {
        // Loaded on first use and then shared by the tests that ask for it. Names are tried from 0
        // upwards and the first missing file ends the list, so a gap in the numbering would cut
        // the catalogue short.
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");
        var levels = new List<LevelData>();
        for (int n = 0; File.Exists(Path.Combine(folder, LevelNames.Name(n) + ".json")); n++)
        {
            Assert.True(LevelDocument.TryParse(LevelNames.Name(n), File.ReadAllText(Path.Combine(folder, LevelNames.Name(n) + ".json")), out var level, out var reason), reason);
            levels.Add(level);
        }
        return levels;
    });

    [Fact]
    public void Sixty_dates_of_the_first_stages_never_repeat_each_other_or_the_catalogue_and_random_pouring_rarely_wins_them()
    {
        var catalogue = Shipped.Value;
        var known = catalogue.Select(BoardFingerprint.Of).ToHashSet();
        foreach (int stage in new[] { 0, 1 })
        {
            // The puzzles are made in parallel, but AsOrdered keeps them in date order, so the
            // index below is the day and "earlier" means an earlier date.
            var puzzles = Enumerable.Range(0, 60).AsParallel().AsOrdered().Select(d => DailyPuzzle.ForStage(Christmas.AddDays(d), stage, catalogue)).ToArray();
            // A fresh set for each stage: puzzles are compared with others of their own stage and
            // with the catalogue, not across stages.
            var seen = new HashSet<BoardFingerprint>();
            foreach (var (puzzle, day) in puzzles.Select((p, d) => (p, d)))
            {
                Assert.False(BoardFingerprint.RepeatsAny(puzzle, known), $"stage {stage}, day {day}: a catalogue level, or one swap from one");
                Assert.False(BoardFingerprint.RepeatsAny(puzzle, seen), $"stage {stage}, day {day}: an earlier date's puzzle, or one swap from it");
                // Added only after the check, or each puzzle would be found to repeat itself.
                seen.Add(BoardFingerprint.Of(puzzle));
                double chance = PositionGraph.Explore(puzzle).RandomWinChance();
                Assert.True(chance <= CatalogueCurve.RandomWinCap(DailyPuzzle.StageStarts[stage]), $"stage {stage}, day {day}: random pouring wins {chance:P1}");
            }
        }
    }

    /// <summary>
    /// 19 and 20 stand on either side of the start of stage 1, so an error of one in the comparison
    /// would show.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(499, 5)]
    [InlineData(1000, 8)]
    [InlineData(2019, 12)]
    public void The_stage_follows_the_players_current_level_to_the_end_of_the_catalogue(int currentLevel, int stage) =>
        Assert.Equal(stage, DailyPuzzle.StageOf(currentLevel));

    [Fact]
    public void A_stage_draws_its_shape_by_the_date_from_a_window_of_catalogue_levels_and_aims_there()
    {
        // levels 20 … 39 come in two shapes; the dates draw both, nothing from outside the window
        var catalogue = Enumerable.Range(0, 60).Select(n => n is >= 20 and < 40 ? (n % 2 == 0 ? Colours(7, 1) : Colours(9, 2)) : Colours(4, 2)).ToList();

        var aims = Enumerable.Range(0, 30).Select(d => DailyPuzzle.StageAim(Christmas.AddDays(d), 1, catalogue)).ToArray();

        // Sorting by colours makes the order fixed, whichever shape the first date happens to
        // draw.
        Assert.Equal(new[] { new BoardShape(7, 1), new BoardShape(9, 2) }, aims.Select(a => a.shape).Distinct().OrderBy(s => s.colours));
        Assert.All(aims, a => Assert.InRange(a.target, CatalogueCurve.Rising(20), CatalogueCurve.Rising(39)));
        Assert.Equal(aims[3], DailyPuzzle.StageAim(Christmas.AddDays(3), 1, catalogue)); // the same on any machine
        // past the catalogue: its last level
        Assert.Equal(new BoardShape(4, 2), DailyPuzzle.StageAim(Christmas, 7, catalogue).shape);
    }

    static LevelData Colours(int n, int empty)
    {
        // Each of the n tubes holds four of one colour. Such a board is already sorted, which does
        // no harm here because only its shape is read.
        var d = new LevelData { tubeCount = n, empty = empty };
        for (int c = 0; c < n; c++) for (int s = 0; s < 4; s++) d.ballDatas.Add(new BallData(c, c, s));
        return d;
    }

    [Fact]
    public void Played_from_the_top_bar_it_pays_drops_once_a_date_and_counts_a_streak()
    {
        using var g = new RewardsGame(startLevel: 4);
        Assert.Equal(0, DailyPuzzle.streak);

        // The streak follows the stored wins and the date: one win makes 1, a win the next day 2,
        // and a gap of two days reads as 0 even before the next win starts again at 1.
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

        _now = _now.AddDays(2); // a day missed breaks it
        Assert.Equal(0, DailyPuzzle.streak);
        WinToday(g);
        Assert.Equal(1, DailyPuzzle.streak);
    }

    /// <summary>Opens the daily card, plays its puzzle by the solver's pours, and returns the drops it paid.</summary>
    int WinToday(RewardsGame g)
    {
        // After an earlier win its finish panel is still open. It has to be closed and the
        // player's level loaded before the top bar is used again.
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
        // Waits until the puzzle is no longer pending; before that the board in play is not yet
        // the daily one.
        g.Await(() => DailyPuzzle.instance.pending);
        Assert.Equal(PlayKind.Daily, g.gamePlay.playKind);
        Assert.Equal(DailyPuzzle.Caption(DailyPuzzle.today), g.gamePlay.levelText.text);
        g.Run(0.5f);
        Assert.False(panel.activeSelf);

        // Read before the first pour, so the difference returned is what this win alone paid.
        int before = g.balance;
        foreach (var pour in LevelSolver.Solve(g.gamePlay.levelData).solution) g.Pour(pour.x, pour.y);
        Assert.True(g.gamePlay.won);
        g.UntilFinishPanel();
        // The solver's pours are a shortest win, so the best stored for the date must equal par.
        Assert.Equal(g.gamePlay.levelData.par, DailyPuzzle.BestOn(DailyPuzzle.today));
        return g.balance - before;
    }
}
