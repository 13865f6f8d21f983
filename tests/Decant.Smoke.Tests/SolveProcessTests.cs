/*
 * Runs the game executable with --solve through GameProcess and checks its exit code and text,
 * once for a level in the build's assets folder and once for a path expected not to exist.
 */
namespace Decant.Smoke.Tests;

/// <summary>--solve run as the executable: what it prints and its exit codes.</summary>
public sealed class SolveProcessTests
{
    [Fact]
    public void Prints_one_pour_a_line_and_the_count_for_a_packaged_level()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Levels", "0002.json");

        var r = GameProcess.Run("--solve", path);

        Assert.True(r.ExitCode == 0, r.ToString());
        var lines = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Matches(@"^\d+ pours$", lines[^1]);
        // The count line is itself one of the lines, hence the minus one: "7 pours" must close an
        // output of eight non-empty lines.
        Assert.Equal(int.Parse(lines[^1].Split(' ')[0]), lines.Length - 1);
        Assert.All(lines[..^1], l => Assert.Matches(@"^\d+ \d+$", l));
    }

    [Fact]
    public void A_missing_document_exits_2()
    {
        var r = GameProcess.Run("--solve", Path.Combine(Path.GetTempPath(), "decant-no-such-level.json"));

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("could not be read", r.Errors);
    }
}
