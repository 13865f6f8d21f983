using System.Diagnostics;

/// <summary>
/// Solves a level under the pour rules: a pour moves min(top run, free room) units onto an empty
/// tube or onto the same top colour. A level is won when, after at least one pour, every tube is
/// empty or complete; a tube is complete when a pour has filled it with four units of one colour,
/// so a tube that starts full of one colour must be poured out and refilled first.
/// <para>
/// A* over positions taken up to the order of tubes, with a consistent lower bound, so the first
/// win found is the shortest. When the budget runs out, a greedier search still tries to prove the
/// level solvable and the result carries the proven lower bound.
/// </para>
/// Thread-safe: every call owns its search; solve many levels in parallel.
/// </summary>
public static class LevelSolver
{
    /// <summary>About 50 MB on the largest boards.</summary>
    public const int defaultMaxStates = 1_000_000;

    /// <param name="extraTube">Add the one extra empty tube the player can ask for.</param>
    /// <param name="maxStates">Positions stored per search before giving up.</param>
    /// <param name="timeLimit">Wall time per search before giving up; none by default.</param>
    /// <param name="cancel">Stops the search within <see cref="PourSearch.CancelCheckInterval"/> positions; the result is then unknown.</param>
    /// <exception cref="ArgumentException">The record is not a playable board (see <see cref="LevelDocument.Check"/>).</exception>
    public static SolveResult Solve(LevelData level, bool extraTube = false, int maxStates = defaultMaxStates,
        TimeSpan? timeLimit = null, CancellationToken cancel = default)
    {
        var fault = LevelDocument.Check(level);
        // A board without water is refused as a level, but to the solver it is simply one no pour can win.
        if (fault != null && fault != LevelDocument.noWater) throw new ArgumentException(fault, nameof(level));
        if (maxStates < 1) throw new ArgumentOutOfRangeException(nameof(maxStates));

        return Run(PourBoard.From(level, extraTube), maxStates, timeLimit, cancel);
    }

    /// <summary>
    /// Solves from a position in the middle of play: <paramref name="position"/> holds every tube of
    /// the board as it stands (the extra tube included when it was added), and
    /// <paramref name="completed"/> marks the tubes a pour has completed. A tube full of one colour
    /// that is not marked must still be poured out and refilled, as at the start.
    /// </summary>
    /// <exception cref="ArgumentException">The position is not a playable board.</exception>
    public static SolveResult SolveFrom(LevelData position, bool[] completed, int maxStates = defaultMaxStates, TimeSpan? timeLimit = null,
        CancellationToken cancel = default)
    {
        var fault = LevelDocument.Check(position);
        if (fault != null) throw new ArgumentException(fault, nameof(position));
        if (maxStates < 1) throw new ArgumentOutOfRangeException(nameof(maxStates));
        return Run(PourBoard.From(position, false, completed), maxStates, timeLimit, cancel);
    }

    static SolveResult Run(PourBoard board, int maxStates, TimeSpan? timeLimit, CancellationToken cancel)
    {
        if (board.unitCount == 0)
            return new SolveResult { status = SolveStatus.Unsolvable, note = "no water to pour" };

        var clock = timeLimit.HasValue ? Stopwatch.StartNew() : null;
        var exact = new PourSearch(board, 1, maxStates, clock, timeLimit ?? TimeSpan.MaxValue, cancel).Run();
        if (exact.status != SolveStatus.Unknown || cancel.IsCancellationRequested) return exact;

        // Out of budget: settle for a solution that may not be the shortest.
        var greedy = new PourSearch(board, 4, maxStates, clock, timeLimit ?? TimeSpan.MaxValue, cancel).Run();
        greedy.lowerBound = Math.Max(greedy.lowerBound, exact.lowerBound);
        greedy.statesExplored += exact.statesExplored;
        greedy.optimal = greedy.status == SolveStatus.Solved && greedy.moves == greedy.lowerBound;
        if (greedy.status == SolveStatus.Unknown) greedy.note = exact.note;
        return greedy;
    }

    /// <summary>
    /// A tube starts full of one colour: the game does not count it complete until it has been
    /// poured out and refilled, which costs the player pours for nothing.
    /// </summary>
    public static bool StartsWithFullTube(LevelData level)
    {
        Span<int> fromMouth = stackalloc int[PourRules.Slots];
        foreach (var tube in level.ballDatas.GroupBy(b => b.startPosition.x))
        {
            fromMouth.Fill(-1);
            foreach (var b in tube) if (b.startPosition.y >= 0 && b.startPosition.y < PourRules.Slots) fromMouth[b.startPosition.y] = b.colorID;
            if (PourRules.HeldAtSetUp(PourRules.FullOfOneColour(fromMouth))) return true;
        }
        return false;
    }
}
