/*
 * Runs SolveCommand on level files in a temporary folder and checks its exit code, output and
 * error text. The Solve helper writes the file, runs the command on string writers and splits the
 * output into lines. A win is checked by replaying the printed pours in ReferenceGame, whose
 * search also supplies the expected length. Each failure must have its own kind of message, and
 * where the output is examined it must be empty.
 */
namespace Decant.Game.Tests.Levels;

/// <summary>--solve FILE against the plain breadth-first search of <see cref="ReferenceGame"/>.</summary>
public class SolveCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own folder and Dispose
    /// removes it with its contents.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("decant-solve-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    (int code, string[] lines, string errors) Solve(string text, int maxStates = LevelSolver.defaultMaxStates)
    {
        // Every call overwrites the same file, so a test may call this in a loop.
        var path = Path.Combine(_folder, "level.json");
        File.WriteAllText(path, text);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = SolveCommand.Run(path, output, errors, maxStates);
        // Trimming removes the carriage return of Windows line ends, and dropping empty entries
        // removes the piece after the final newline, so the last element is the last printed line.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), errors.ToString());
    }

    /// <summary>Replays the printed pours by the literal rules: each must be legal and the last must win.</summary>
    static void AssertShortestWin(LevelData level, string[] lines)
    {
        var (shortest, _) = ReferenceGame.Search(level);
        Assert.Equal($"{shortest} pours", lines[^1]);
        // One line per pour plus the closing count: a win in 3 pours prints 4 lines.
        Assert.Equal(shortest, lines.Length - 1);
        var game = new ReferenceGame(level);
        foreach (var line in lines[..^1])
        {
            var parts = line.Split(' ');
            game = game.Pour(int.Parse(parts[0]), int.Parse(parts[1]));
        }
        Assert.True(game.IsWon());
    }

    [Theory]
    [InlineData("..AA ..AA", 0)]
    [InlineData("AABB BBAA", 1)]
    [InlineData("AAAA BBBB", 1)] // full at the start: poured out and refilled
    [InlineData("ABAB BABA", 2)]
    [InlineData("ABCA BCAB CABC", 2)]
    public void Prints_a_shortest_sequence_the_rules_accept(string tubes, int empty)
    {
        var level = Boards.Level(tubes, empty);

        var (code, lines, _) = Solve(LevelDocument.Write(level));

        Assert.Equal(SolveCommand.Solved, code);
        AssertShortestWin(level, lines);
    }

    [Fact]
    public void Agrees_with_the_breadth_first_search_on_random_small_levels()
    {
        var rng = new Random(15);
        for (int i = 0; i < 40; i++)
        {
            // When i is a multiple of 3 the board has two colours and no empty tube; otherwise it
            // has three or four colours with two or one empty tubes in varying pairs.
            var level = Boards.Random(rng, colours: 2 + i % 3, empty: i % 3 == 0 ? 0 : 1 + i % 2);
            var (shortest, _) = ReferenceGame.Search(level);

            var (code, lines, _) = Solve(LevelDocument.Write(level));

            if (shortest < 0) Assert.Equal(SolveCommand.Unwinnable, code);
            else
            {
                Assert.Equal(SolveCommand.Solved, code);
                AssertShortestWin(level, lines);
            }
        }
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"tube_count\":1,\"empty\":0,\"balls\":[{\"color_id\":0,\"pos_x\":0,\"pos_y\":0}]}")] // one unit of a colour
    [InlineData("{\"tube_count\":\"two\"}")]
    public void A_broken_document_exits_2_with_the_reason(string text)
    {
        var (code, lines, errors) = Solve(text);

        Assert.Equal(SolveCommand.Broken, code);
        Assert.Empty(lines);
        Assert.Contains("not a playable level", errors);
    }

    [Fact]
    public void A_missing_file_exits_2()
    {
        var errors = new StringWriter();
        // Run is called directly because the helper would create the file first.
        Assert.Equal(SolveCommand.Broken, SolveCommand.Run(Path.Combine(_folder, "none.json"), new StringWriter(), errors));
        Assert.Contains("could not be read", errors.ToString());
    }

    [Fact]
    public void A_level_that_cannot_be_won_exits_1()
    {
        var (code, lines, errors) = Solve(LevelDocument.Write(Boards.Level("CACB BACB BAAC", 1)));

        Assert.Equal(SolveCommand.Unwinnable, code);
        Assert.Empty(lines);
        Assert.Contains("cannot be won", errors);
    }

    [Fact]
    public void Out_of_budget_it_exits_3_rather_than_print_a_longer_sequence()
    {
        var level = new GeneratorRules(new Random(11)).Shuffled(11, -5);

        // Past its budget the solver may turn to a greedier search whose answer can be longer than
        // the shortest, so the command must print no pours at all here.
        var (code, lines, errors) = Solve(LevelDocument.Write(level), maxStates: 200);

        Assert.Equal(SolveCommand.OutOfBudget, code);
        Assert.Empty(lines);
        Assert.Contains("200 positions", errors);
    }
}
