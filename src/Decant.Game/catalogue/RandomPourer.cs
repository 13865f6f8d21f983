/// <summary>
/// A player who pours without looking: from every position it picks one of the legal pours at
/// random (any tube with water onto an empty tube or onto its own colour, as much of the top run as
/// fits) until the board is won, no pour is left, or its patience of <see cref="patience"/> pours
/// runs out. No rewinds, no extra tube. How often it wins says how far luck carries a level.
/// </summary>
public static class RandomPourer
{
    /// <summary>Pours a random player makes before it gives up: several times what any level here needs.</summary>
    public const int patience = 200;
    public const int defaultGames = 400;

    /// <summary>Share of <paramref name="games"/> random games won, reproducible from the seed.</summary>
    public static double WinRate(LevelData level, int seed, int games = defaultGames)
    {
        if (games < 1) throw new ArgumentOutOfRangeException(nameof(games));
        var rng = new Random(seed);
        var start = Board(level);
        var board = new int[start.Length];
        var pours = new (int from, int to)[start.Length / 4 * (start.Length / 4)];
        int wins = 0;
        for (int g = 0; g < games; g++)
        {
            start.CopyTo(board, 0);
            if (Play(board, rng, pours)) wins++;
        }
        return wins / (double)games;
    }

    /// <summary>Slots tube by tube from the bottom up: four per tube, −1 empty.</summary>
    static int[] Board(LevelData level)
    {
        var board = new int[level.totalTubes * 4];
        Array.Fill(board, -1);
        foreach (var b in level.ballDatas) board[b.startPosition.x * 4 + 3 - b.startPosition.y] = b.colorID;
        return board;
    }

    static bool Play(int[] board, Random rng, (int from, int to)[] pours)
    {
        int tubes = board.Length / 4;
        Span<int> count = stackalloc int[tubes];
        for (int t = 0; t < tubes; t++) count[t] = Count(board, t);
        bool poured = false;
        for (int turn = 0; turn < patience; turn++)
        {
            int legal = 0;
            for (int i = 0; i < tubes; i++)
            {
                if (count[i] == 0) continue;
                int top = board[i * 4 + count[i] - 1], run = Run(board, i, count[i]);
                for (int j = 0; j < tubes; j++)
                    if (j != i && PourRules.Amount(count[i], top, run, count[j], count[j] == 0 ? -1 : board[j * 4 + count[j] - 1]) > 0)
                        pours[legal++] = (i, j);
            }
            if (legal == 0) return poured && IsWon(board);
            var (from, to) = pours[rng.Next(legal)];
            Pour(board, count, from, to);
            poured = true;
            if (IsWon(board)) return true;
        }
        return false;
    }

    static int Count(int[] board, int tube)
    {
        int n = 0;
        while (n < 4 && board[tube * 4 + n] >= 0) n++;
        return n;
    }

    /// <summary>The length of the run on top of a tube holding <paramref name="count"/> units.</summary>
    static int Run(int[] board, int tube, int count)
    {
        int colour = board[tube * 4 + count - 1], run = 1;
        while (run < count && board[tube * 4 + count - 1 - run] == colour) run++;
        return run;
    }

    /// <summary>As much of the giver's top run as the rules let fit (the pour is known to be legal).</summary>
    static void Pour(int[] board, Span<int> count, int giver, int receiver)
    {
        int gc = count[giver], rc = count[receiver];
        int colour = board[giver * 4 + gc - 1];
        int amount = PourRules.Amount(gc, colour, Run(board, giver, gc), rc, rc == 0 ? -1 : board[receiver * 4 + rc - 1]);
        for (int k = 0; k < amount; k++)
        {
            board[giver * 4 + gc - 1 - k] = -1;
            board[receiver * 4 + rc + k] = colour;
        }
        count[giver] = gc - amount;
        count[receiver] = rc + amount;
    }

    /// <summary>Every tube empty or complete (no level here starts with a tube full of one colour).</summary>
    static bool IsWon(int[] board)
    {
        for (int t = 0; t < board.Length; t += 4)
        {
            var tube = board.AsSpan(t, 4);
            if (!PourRules.Finished(tube[0] < 0, PourRules.Complete(PourRules.FullOfOneColour(tube), heldSinceSetUp: false))) return false;
        }
        return true;
    }
}
