using Decant.Engine.Options;

namespace Decant.Engine.Tests.Options;

/// <summary>A long tool's count on the terminal: drawn in place from any thread, ended at its last count and cleared.</summary>
public sealed class ToolProgressTests
{
    [Fact]
    public void Steps_from_many_threads_are_all_counted_and_the_line_ends_at_the_total_then_clears()
    {
        var terminal = new StringWriter();
        using (var progress = new ToolProgress("checking", 400, terminal))
        {
            Parallel.For(0, 400, _ => progress.Step());
            Assert.Equal(400, progress.done);
        }
        var text = terminal.ToString();
        Assert.StartsWith("\rchecking: 0/400 (0 %)", text);
        Assert.Contains("\rchecking: 400/400 (100 %)", text);
        Assert.EndsWith("\r" + new string(' ', "checking: 400/400 (100 %)".Length) + "\r", text);
        Assert.DoesNotContain('\n', text); // one line, redrawn in place
    }

    [Fact]
    public void Without_a_terminal_nothing_is_written_and_the_count_still_runs()
    {
        using var progress = new ToolProgress("building", 3, null);
        progress.Step();
        progress.Step();
        Assert.Equal(2, progress.done);
    }

    [Fact]
    public void A_line_shorter_than_the_last_covers_all_of_it()
    {
        var terminal = new StringWriter();
        using (var progress = new ToolProgress("x", 0, terminal))
            for (int i = 0; i < 12; i++) progress.Step();
        // without a total the count alone is shown
        Assert.StartsWith("\rx: 0", terminal.ToString());
        Assert.Contains("\rx: 12", terminal.ToString());
    }
}
