using Decant.Engine.Platform;
using Decant.Game.Tests.Levels;

/// <summary>The daily puzzle: made from the date alone, proven with its par, stored per date with a streak.</summary>
public class DailyPuzzleTests : IDisposable
{
    readonly Func<DateTime> _clock = DayNumbers.Now;
    DateTime _now = new(2026, 12, 24, 9, 30, 0, DateTimeKind.Local);

    public DailyPuzzleTests() => DayNumbers.Now = () => _now;
    public void Dispose() => DayNumbers.Now = _clock;

    static readonly DateOnly Christmas = new(2026, 12, 25);

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    public void The_puzzle_of_a_date_is_the_same_every_time_and_proven_with_its_par(int colours)
    {
        var a = DailyPuzzle.Make(Christmas, colours);
        var b = DailyPuzzle.Make(Christmas, colours);

        Assert.Equal(LevelDocument.Write(a), LevelDocument.Write(b));
        Assert.Equal(colours, a.ballDatas.Select(u => u.colorID).Distinct().Count());
        Assert.False(LevelSolver.StartsWithFullTube(a));
        var result = LevelSolver.Solve(a);
        Assert.True(result.optimal);
        Assert.Equal(result.moves, a.par);
    }

    [Fact]
    public void A_small_puzzles_par_agrees_with_the_breadth_first_search() =>
        Assert.Equal(ReferenceGame.Search(DailyPuzzle.Make(Christmas, 3)).shortest, DailyPuzzle.Make(Christmas, 3).par);

    [Fact]
    public void Every_date_has_its_own_puzzle()
    {
        var docs = Enumerable.Range(0, 7).Select(d => LevelDocument.Write(DailyPuzzle.Make(Christmas.AddDays(d), 6))).ToArray();

        Assert.Equal(docs.Length, docs.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 3)]   // the tutorial's two colours: no fewer than three
    [InlineData(1, 5)]
    [InlineData(2, 12)]  // past the palette's eleven: eleven
    [InlineData(99, 12)] // beyond the catalogue: its last level
    public void The_colour_count_follows_the_players_current_level(int currentLevel, int expected)
    {
        var catalogue = new List<LevelData> { Colours(2), Colours(5), Colours(12) };

        Assert.Equal(Math.Min(expected, DailyPuzzle.MaxColours), DailyPuzzle.ColoursFor(currentLevel, catalogue));
    }

    static LevelData Colours(int n)
    {
        var d = new LevelData { tubeCount = n };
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

        _now = _now.AddDays(2); // a day missed breaks it
        Assert.Equal(0, DailyPuzzle.streak);
        WinToday(g);
        Assert.Equal(1, DailyPuzzle.streak);
    }

    /// <summary>Opens the daily card, plays its puzzle by the solver's pours, and returns the drops it paid.</summary>
    int WinToday(RewardsGame g)
    {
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

        int before = g.balance;
        foreach (var pour in LevelSolver.Solve(g.gamePlay.levelData).solution) g.Pour(pour.x, pour.y);
        Assert.True(g.gamePlay.won);
        g.UntilFinishPanel();
        Assert.Equal(g.gamePlay.levelData.par, DailyPuzzle.BestOn(DailyPuzzle.today));
        return g.balance - before;
    }
}
