/// <summary>
/// A board without its scene: what every tube holds, the undo records of the pours that stand, and
/// the win. The tubes on screen present one <see cref="TubeContents"/> each; the hint, the kept
/// board, the editor's checks and the tools build one from a level or a position.
/// </summary>
public sealed class BoardModel
{
    /// <summary>Undo records made up front, so that a pour allocates nothing on a long level.</summary>
    public const int UndoRecordsKept = 64;

    public readonly List<TubeContents> tubes = new();
    /// <summary>The pours that stand on the board, newest on top.</summary>
    public readonly Stack<History> moves = new(UndoRecordsKept);
    readonly Stack<History> _spare = new(UndoRecordsKept);

    public BoardModel()
    {
        for (int i = 0; i < UndoRecordsKept; i++) _spare.Push(new History());
    }

    /// <summary>The board of a checked level as it is set: every tube full of one colour is held.</summary>
    public static BoardModel From(LevelData level, bool extraTube = false)
    {
        var board = new BoardModel();
        int n = level.tubeCount + level.empty + (extraTube ? 1 : 0);
        for (int t = 0; t < n; t++) board.tubes.Add(new TubeContents());
        foreach (var b in level.ballDatas) board.tubes[b.startPosition.x].Put(b.startPosition.y, b.colorID);
        foreach (var t in board.tubes) t.SetUp(heldSinceSetUp: true);
        return board;
    }

    /// <summary>Forgets the tubes and the undo records (the records are kept for reuse).</summary>
    public void Clear()
    {
        ForgetMoves();
        tubes.Clear();
    }

    /// <summary>Forgets the undo records, keeping them for reuse.</summary>
    public void ForgetMoves()
    {
        foreach (var h in moves) _spare.Push(h);
        moves.Clear();
    }

    /// <summary>Every tube empty or complete, each tube's top read again first.</summary>
    public bool IsWon()
    {
        foreach (var t in tubes)
        {
            t.Refresh();
            if (!PourRules.Finished(t.empty == PourRules.Slots, t.finished)) return false;
        }
        return true;
    }

    /// <summary>Whether any tube may pour into another.</summary>
    public bool HasPour() => HasPour(tubes);

    public static bool HasPour(IReadOnlyList<TubeContents> tubes)
    {
        for (int i = 0; i < tubes.Count; i++)
        {
            if (tubes[i].isEmpty) continue;
            for (int j = 0; j < tubes.Count; j++)
                if (i != j && tubes[i].PourableAmount(tubes[j]) > 0) return true;
        }
        return false;
    }

    /// <summary>An empty undo record, reusing one that was undone or forgotten with its level.</summary>
    public History NewHistory()
    {
        if (_spare.Count == 0) return new History();
        var h = _spare.Pop();
        h.giver.Clear();
        h.receiver.Clear();
        return h;
    }

    /// <summary>
    /// Records a pour of <paramref name="amount"/> units whose receiver has already taken them and
    /// whose giver still holds them: per unit, the slot it leaves and the slot it fills.
    /// </summary>
    public History Record(int giverID, TubeContents giver, int receiverID, TubeContents receiver, int amount)
    {
        var h = NewHistory();
        h.colorID = giver.topColor;
        for (int i = 0; i < amount; i++)
        {
            h.giver.Add(new IntPoint(giverID, giver.empty + i));
            h.receiver.Add(new IntPoint(receiverID, receiver.empty + i));
        }
        moves.Push(h);
        return h;
    }

    /// <summary>A whole pour at once, as the rules allow it; returns the units moved (0: refused).</summary>
    public int Pour(int giver, int receiver)
    {
        var g = tubes[giver];
        var r = tubes[receiver];
        int amount = g.PourableAmount(r);
        if (amount == 0) return 0;
        int from = g.empty;
        r.Receive(g.topColor, amount);
        Record(giver, g, receiver, r, amount);
        g.Give(from, amount);
        return amount;
    }

    /// <summary>Takes the last pour back: its units return to the giver. Null when no pour stands.</summary>
    public History Undo()
    {
        if (moves.Count == 0) return null;
        var h = moves.Pop();
        for (int i = 0; i < h.giver.Count; i++)
        {
            tubes[h.giver[i].x].Put(h.giver[i].y, h.colorID);
            tubes[h.receiver[i].x].Clear(h.receiver[i].y);
        }
        foreach (var p in h.giver) tubes[p.x].Refresh();
        foreach (var p in h.receiver) tubes[p.x].Refresh();
        return h;
    }

    /// <summary>An undo record done with (undone, or its level gone) goes back to be reused.</summary>
    public void Release(History h) => _spare.Push(h);

    /// <summary>The board as the solver reads a position: every unit, and which tubes count as complete.</summary>
    public LevelData Snapshot(out bool[] completed)
    {
        var position = new LevelData { tubeCount = tubes.Count };
        completed = new bool[tubes.Count];
        for (int t = 0; t < tubes.Count; t++)
        {
            completed[t] = tubes[t].finished;
            for (int slot = 0; slot < PourRules.Slots; slot++)
                if (tubes[t][slot] >= 0) position.ballDatas.Add(new BallData(tubes[t][slot], t, slot));
        }
        return position;
    }
}
