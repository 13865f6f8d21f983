namespace Decant.Game.Tests.Levels;

/// <summary>
/// Boards written as text: filled tubes separated by spaces, each from the mouth (slot 0) down,
/// '.' for an empty slot, letters for colours (A = 0, B = 1 …).
/// </summary>
static class Boards
{
    public static LevelData Level(string filled, int empty = 0)
    {
        var tubes = filled.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var data = new LevelData { tubeCount = tubes.Length, empty = empty };
        for (int t = 0; t < tubes.Length; t++)
            for (int slot = 0; slot < 4; slot++)
                if (tubes[t][slot] != '.') data.ballDatas.Add(new BallData(tubes[t][slot] - 'A', t, slot));
        return data;
    }

    /// <summary>A random board of the given colours: every unit dropped into a random filled tube.</summary>
    public static LevelData Random(Random rng, int colours, int empty)
    {
        var units = Enumerable.Range(0, colours * 4).Select(i => i / 4).OrderBy(_ => rng.Next()).ToArray();
        var data = new LevelData { tubeCount = colours, empty = empty };
        for (int i = 0; i < units.Length; i++) data.ballDatas.Add(new BallData(units[i], i / 4, i % 4));
        return data;
    }
}

/// <summary>
/// The pour rules taken literally, tube by tube: top run, free room, the completion flag set only
/// when a pour fills a tube with one colour and cleared on every giver, the win tested after a
/// pour. An independent check of the solver, by plain breadth-first search.
/// </summary>
sealed class ReferenceGame
{
    readonly int[][] _slots;
    readonly bool[] _totalFinish;

    public ReferenceGame(LevelData level, bool extraTube = false)
    {
        int n = level.tubeCount + level.empty + (extraTube ? 1 : 0);
        _slots = Enumerable.Range(0, n).Select(_ => new[] { -1, -1, -1, -1 }).ToArray();
        _totalFinish = new bool[n];
        foreach (var b in level.ballDatas) _slots[b.startPosition.x][b.startPosition.y] = b.colorID;
    }

    ReferenceGame(ReferenceGame other)
    {
        _slots = other._slots.Select(s => (int[])s.Clone()).ToArray();
        _totalFinish = (bool[])other._totalFinish.Clone();
    }

    public int tubes => _slots.Length;

    /// <summary>The position as the board holds it, every tube filled or not, and which tubes a pour completed.</summary>
    public LevelData ToPosition(out bool[] completed)
    {
        completed = (bool[])_totalFinish.Clone();
        var data = new LevelData { tubeCount = tubes };
        for (int t = 0; t < tubes; t++)
            for (int s = 0; s < 4; s++)
                if (_slots[t][s] >= 0) data.ballDatas.Add(new BallData(_slots[t][s], t, s));
        return data;
    }

    /// <summary>The legal pours of this position, in board order.</summary>
    public IEnumerable<(int giver, int target)> Pours() =>
        from i in Enumerable.Range(0, tubes) from j in Enumerable.Range(0, tubes)
        where i != j && PourableAmount(i, j) > 0 select (i, j);

    static (int empty, int topColor, int topLevel) Status(int[] s)
    {
        int empty = 4, top = -1, level = 0;
        for (int i = 0; i < 4; i++)
        {
            if (s[i] < 0) continue;
            if (top < 0) { empty = i; top = s[i]; level = 1; }
            else if (s[i] == top) level++;
            else break;
        }
        return (empty, top, level);
    }

    public int PourableAmount(int giver, int target)
    {
        var g = Status(_slots[giver]);
        var t = Status(_slots[target]);
        if (t.empty == 0) return 0;
        if (t.empty == 4) return g.topLevel;
        if (g.topColor != t.topColor) return 0;
        return Math.Min(g.topLevel, t.empty);
    }

    public ReferenceGame Pour(int giver, int target)
    {
        int n = PourableAmount(giver, target);
        if (n == 0) throw new InvalidOperationException($"pour {giver} → {target} is refused");
        var next = new ReferenceGame(this);
        var g = Status(next._slots[giver]);
        var t = Status(next._slots[target]);
        for (int i = t.empty - 1; i >= t.empty - n; i--) next._slots[target][i] = g.topColor;
        for (int i = g.empty; i < g.empty + n; i++) next._slots[giver][i] = -1;
        next._totalFinish[giver] = false;
        var r = next._slots[target];
        next._totalFinish[target] = r[0] >= 0 && r[1] == r[0] && r[2] == r[0] && r[3] == r[0];
        return next;
    }

    public bool IsWon() => Enumerable.Range(0, tubes).All(t => _totalFinish[t] || _slots[t].All(s => s < 0));

    /// <summary>The position up to the order of tubes.</summary>
    public string Key() => string.Join("|", Enumerable.Range(0, tubes)
        .Select(t => string.Join(",", _slots[t]) + (_totalFinish[t] ? "*" : "")).OrderBy(s => s, StringComparer.Ordinal));

    /// <summary>Shortest number of pours to a win (−1 when none) and the positions reachable.</summary>
    public static (int shortest, int reachable) Search(LevelData level, bool extraTube = false) => Search(new ReferenceGame(level, extraTube));

    public static (int shortest, int reachable) Search(ReferenceGame start)
    {
        var seen = new HashSet<string> { start.Key() };
        var frontier = new List<ReferenceGame> { start };
        int shortest = -1;
        for (int depth = 1; frontier.Count > 0; depth++)
        {
            var next = new List<ReferenceGame>();
            foreach (var game in frontier)
                for (int i = 0; i < game.tubes; i++)
                    for (int j = 0; j < game.tubes; j++)
                    {
                        if (i == j || game.PourableAmount(i, j) == 0) continue;
                        var after = game.Pour(i, j);
                        if (after.IsWon() && shortest < 0) shortest = depth;
                        if (seen.Add(after.Key())) next.Add(after);
                    }
            frontier = next;
        }
        return (shortest, seen.Count);
    }
}
