/*
 * Checks that BackgroundWork runs its function away from the test's thread but delivers the result
 * only when the host steps a frame, and that dropped work is cancelled without delivering. The
 * tests wait on the pending task first and step frames afterwards, which separates the end of the
 * work from the arrival of its result. The last test gives the level solver a token that is
 * already cancelled and bounds how far it may go.
 */
namespace Decant.Game.Tests.Levels;

/// <summary>Work off the main thread: its result comes back through the host's scheduler, and a dropped search stops.</summary>
public class BackgroundWorkTests
{
    [Fact]
    public void The_result_arrives_on_the_main_thread_at_the_next_frame()
    {
        using var h = new GameHarness();
        var work = new BackgroundWork<string>();
        int main = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        string got = null;
        work.Start(_ => "done", r => { got = r; ranOn = Environment.CurrentManagedThreadId; });
        // The work has ended here but no frame has run, so the result must still be undelivered
        // and running still true.
        Assert.True(work.pending.Wait(TimeSpan.FromSeconds(20)));
        Assert.Null(got);
        Assert.True(work.running);

        h.Frames(1);

        Assert.Equal("done", got);
        Assert.Equal(main, ranOn);
        Assert.False(work.running);
    }

    [Fact]
    public void A_failure_is_logged_and_handed_back_as_no_result()
    {
        using var h = new GameHarness();
        var work = new BackgroundWork<string>();
        bool called = false;
        // Starts as something other than null, so that a null afterwards shows the callback was
        // handed null.
        string got = "unset";
        work.Start(_ => throw new InvalidOperationException("the worker broke"), r => { called = true; got = r; });
        // Wait would rethrow if the task itself failed, so this also needs the worker's exception
        // to be caught inside the work.
        work.pending.Wait(TimeSpan.FromSeconds(20));
        h.Frames(1);
        Assert.True(called);
        Assert.Null(got);
        Assert.True(h.log.Contains("the worker broke"));
    }

    [Fact]
    public void Dropped_work_is_cancelled_and_its_result_never_arrives()
    {
        using var h = new GameHarness();
        var work = new BackgroundWork<string>();
        bool called = false;
        using var started = new ManualResetEventSlim();
        work.Start(token => { started.Set(); token.WaitHandle.WaitOne(TimeSpan.FromSeconds(20)); return token.IsCancellationRequested ? "stopped" : "ran on"; },
            _ => called = true);
        // Taken before Drop, so the wait below does not depend on what Drop leaves in pending.
        var task = work.pending;
        // Makes sure the function is already running when it is dropped; otherwise the test might
        // only cover work that never began.
        Assert.True(started.Wait(TimeSpan.FromSeconds(20)));

        work.Drop();

        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the dropped work did not stop");
        Assert.False(work.running);
        // Gives a result that was wrongly posted several frames in which to show up.
        h.Frames(3);
        Assert.False(called);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_search_stops_within_a_bound_of_positions(bool fromPosition)
    {
        // a board whose exact search runs to hundreds of thousands of positions
        var level = new GeneratorRules(new Random(11)).Shuffled(11, -5);
        using var cancel = new CancellationTokenSource();
        // Cancelled before the search begins, so the number of positions explored shows how long
        // the search goes between looks at the token.
        cancel.Cancel();

        var result = fromPosition
            ? LevelSolver.SolveFrom(WithEmptyTubes(level), new bool[level.tubeCount + level.empty], cancel: cancel.Token)
            : LevelSolver.Solve(level, cancel: cancel.Token);

        Assert.Equal(SolveStatus.Unknown, result.status);
        Assert.Equal(PourSearch.Dropped, result.note);
        Assert.InRange(result.statesExplored, 1, PourSearch.CancelCheckInterval);
    }

    /// <summary>
    /// SolveFrom is given a position with every tube on the board, so the empty ones are added to
    /// tubeCount, matching the length of the completed array. The list of units is shared with the
    /// given level, not copied.
    /// </summary>
    static LevelData WithEmptyTubes(LevelData level) =>
        new() { tubeCount = level.tubeCount + level.empty, ballDatas = level.ballDatas };
}
