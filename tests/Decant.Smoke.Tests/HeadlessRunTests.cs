using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>The executable without a window: headless runs, help, and refusals of a bad command line.</summary>
public sealed class HeadlessRunTests(ITestOutputHelper output)
{
    RunResult Run(params string[] args)
    {
        var result = GameProcess.RunWithoutDisplay(args);
        output.WriteLine(result.ToString());
        return result;
    }

    [Fact]
    public void HeadlessRunNeedsNoDisplay()
    {
        var result = Run("--headless", "--frames", "60");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("headless run finished after 60 frames (1.00 s)", result.Errors);
    }

    [Fact]
    public void HeadlessTapsReachTheWorldAndTheCanvas()
    {
        var result = Run("--headless", "--test-pattern", "--frames", "10", "--taps", "w:0,-6@2;c:240,90@6");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("test pattern: world tap on the blue square", result.Errors);
        Assert.Contains("test pattern: canvas tap on the bar", result.Errors);
    }

    [Fact]
    public void TapsOnEmptySpaceReachNothing()
    {
        var result = Run("--headless", "--test-pattern", "--frames", "10", "--taps", "w:0,-8@2;c:800,90@6");
        Assert.Equal(0, result.ExitCode);
        Assert.DoesNotContain("test pattern:", result.Errors);
    }

    /// <summary>Exit 0 with one "ready after" line once the board takes taps; 5 when the frames run out first.</summary>
    [Theory]
    [InlineData("--headless --quit-when-ready --frames 2000", 0)]
    [InlineData("--headless --quit-when-ready --frames 5", 5)]
    public void QuitWhenReadyExitsOnTheFirstInteractiveFrame(string line, int code)
    {
        var result = Run(line.Split(' '));
        Assert.Equal(code, result.ExitCode);
        var said = System.Text.RegularExpressions.Regex.Matches(result.Output, @"^ready after \d+ ms$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.Equal(code == 0 ? 1 : 0, said.Count);
    }

    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--headless --screenshot out.png", "needs a window")]
    [InlineData("--headless --frames 1 --scene nowhere", "no scene 'nowhere'; the scenes are: 0 start")]
    public void BadCommandLineIsRefusedWithExitCodeTwo(string line, string message)
    {
        var result = Run(line.Split(' '));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Errors);
        Assert.DoesNotContain("   at ", result.All);
    }

    [Fact]
    public void HelpListsEveryOptionAndTheReadmeDocumentsThem()
    {
        var result = Run("--help");
        Assert.Equal(0, result.ExitCode);
        var options = System.Text.RegularExpressions.Regex.Matches(result.Output, @"^\s+(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToArray();
        Assert.Contains("--headless", options);
        Assert.Contains("--export-sounds", options);
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var missing = options.Where(o => !readme.Contains($"`{o}")).ToArray();
        Assert.True(missing.Length == 0, $"README.md does not document: {string.Join(", ", missing)}");
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Decant.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Decant.sln not found above the test folder");
    }
}
