public enum SolveStatus
{
    /// <summary>A solution was found (see <see cref="SolveResult.optimal"/>).</summary>
    Solved,
    /// <summary>Every reachable position was visited and none is a win.</summary>
    Unsolvable,
    /// <summary>The state or time budget ran out before either was proven.</summary>
    Unknown,
}

/// <summary>What the solver learned about one level.</summary>
public sealed class SolveResult
{
    public SolveStatus status;
    /// <summary>Pours in the solution found; −1 unless solved.</summary>
    public int moves = -1;
    /// <summary>True when no solution is shorter than <see cref="moves"/>.</summary>
    public bool optimal;
    /// <summary>No solution has fewer pours than this.</summary>
    public int lowerBound;
    /// <summary>The lower bound at the start: the pours a level needs if no pour is ever wasted.</summary>
    public int startBound;
    /// <summary>Pours beyond <see cref="startBound"/> the shortest solution needs: moves that only make room.</summary>
    public int detours => status == SolveStatus.Solved ? moves - startBound : 0;
    /// <summary>Positions expanded by the search.</summary>
    public int statesExplored;
    /// <summary>Distinct positions (up to the order of tubes) stored by the search.</summary>
    public int statesStored;
    /// <summary>Mean number of pours worth trying from an expanded position (equivalent pours counted once).</summary>
    public double branching;
    /// <summary>The pours of the solution: x = giving tube, y = receiving tube (board indices).</summary>
    public IntPoint[] solution;
    /// <summary>Why the result is unknown.</summary>
    public string note;

    public bool solvable => status == SolveStatus.Solved;

    /// <summary>
    /// One number for ordering levels: the pours needed, plus the pours that only make room (a
    /// player has to see those coming), plus how much searching it took to find the solution (a short
    /// solution hidden among many promising dead ends is harder). Unsolved levels are infinitely hard.
    /// </summary>
    public double difficulty => status == SolveStatus.Solved
        ? moves + 2.0 * detours + 2.0 * Math.Log2(1 + statesExplored / (double)Math.Max(1, moves))
        : double.PositiveInfinity;

    public override string ToString() => status switch
    {
        SolveStatus.Solved => optimal
            ? $"solvable in {Pours(moves)} (shortest; {statesExplored} positions explored)"
            : $"solvable in {Pours(moves)} (shortest is at least {lowerBound}; {statesExplored} positions explored)",
        SolveStatus.Unsolvable => $"unsolvable ({statesExplored} positions explored)",
        _ => $"unknown: {note}",
    };

    static string Pours(int n) => n == 1 ? "1 pour" : $"{n} pours";
}
