/*
 * Finds a pour sequence that wins a board, or reports that none exists or that a budget ran out.
 * Run takes positions from the open buckets through TryPop, tries the pours from each, and stores
 * new results through Insert, which also queues them. A position is known by its index, shared by
 * the position table and the parallel arrays for depth, bound, parent and closed flag. Tubes are
 * sorted before packing, so boards differing only in tube order are one position. Once a win is
 * popped, Solved follows the parents back to the start and Replay recovers the real tube numbers.
 */
using System.Diagnostics;

/// <summary>
/// One best-first search over a <see cref="PourBoard"/>: A* when the weight is 1 (the bound is
/// consistent, so the first win taken from the open list is the shortest), a greedier search with
/// a larger weight. Positions live in flat arrays; the open list is a bucket per f value, newest
/// first, which favours the deepest position among equals.
/// </summary>
sealed class PourSearch
{
    const int NoParent = -1;
    public const string Dropped = "the search was dropped";

    readonly PourBoard _board;
    readonly int _weight;
    readonly int _maxStates;
    readonly Stopwatch _clock;
    readonly TimeSpan _timeLimit;
    readonly CancellationToken _cancel;
    readonly int _words;

    readonly PositionTable _positions;
    /// <summary>
    /// Fewest pours found so far from the start to each position; it may still drop until the
    /// position is closed.
    /// </summary>
    short[] _g;
    /// <summary>
    /// Lower bound on the pours left, capped at 255 to fit a byte; the cap only lowers it, so it
    /// stays a lower bound.
    /// </summary>
    byte[] _h;
    int[] _parent;
    bool[] _closed;
    int _count;

    readonly List<IntStack> _open = new();
    /// <summary>
    /// No live entry sits in a bucket below this one. Push lowers it, and TryPop raises it as
    /// buckets run dry.
    /// </summary>
    int _lowestOpen = int.MaxValue;

    /// <summary>Positions expanded between two looks at the cancellation: a dropped search stops within this many.</summary>
    public const int CancelCheckInterval = 256;

    public PourSearch(PourBoard board, int weight, int maxStates, Stopwatch clock, TimeSpan timeLimit,
        CancellationToken cancel = default)
    {
        _cancel = cancel;
        _board = board;
        _weight = weight;
        _maxStates = maxStates;
        _clock = clock;
        _timeLimit = timeLimit;
        _words = board.words;
        // One more than the state limit is enough, so a small limit allocates little: a limit of
        // 100 gives 101 entries.
        int capacity = Math.Min(4096, maxStates + 1);
        _positions = new PositionTable(_words, capacity, 8192);
        _g = new short[capacity];
        _h = new byte[capacity];
        _parent = new int[capacity];
        _closed = new bool[capacity];
    }

    /// <summary>
    /// Call once per instance: the table, the buckets and the count are not reset between runs.
    /// </summary>
    public SolveResult Run()
    {
        int n = _board.tubes;
        Span<uint> codes = stackalloc uint[n];
        Span<uint> next = stackalloc uint[n];
        Span<ulong> key = stackalloc ulong[_words];

        _board.start.CopyTo(codes);
        PourBoard.SortSmall(codes);
        _board.Pack(codes, key);
        int startBound = _board.LowerBound(codes);
        Insert(key, 0, (byte)Math.Min(255, startBound), NoParent, out _);

        long expanded = 0, successors = 0;
        int bound = 0;
        while (TryPop(out int s, out int f))
        {
            // With weight 1 the popped f never falls, so it is a proven minimum for the whole
            // solution. With a larger weight f proves nothing, and the start bound is reported
            // instead.
            if (_weight == 1) bound = f;
            ReadOnlySpan<ulong> stateKey = _positions.Key(s);
            _board.Unpack(stateKey, codes);
            // The depth test means the start itself is never taken as a win; at least one pour
            // must be made.
            if (_g[s] > 0 && _board.IsWon(codes))
                return Solved(s, expanded, successors, startBound);
            _closed[s] = true;
            expanded++;
            // The mask works as a remainder only because the interval is a power of two.
            if ((expanded & (CancelCheckInterval - 1)) == 0 && _cancel.IsCancellationRequested)
                return Unknown(Dropped, Math.Max(bound, startBound), expanded, successors);
            if ((expanded & 1023) == 0 && _clock != null && _clock.Elapsed > _timeLimit)
                return Unknown($"no answer within {_timeLimit.TotalSeconds:0.#} s", Math.Max(bound, startBound), expanded, successors);

            int g = _g[s] + 1;
            // Depths are stored as shorts, so a position at depth 32767 gets no successors.
            if (g > short.MaxValue) continue;
            for (int i = 0; i < n; i++)
            {
                uint giver = codes[i];
                // Codes are sorted, so equal tubes are neighbours and only the first of them needs
                // to give.
                if (giver == 0 || (i > 0 && giver == codes[i - 1])) continue;
                bool flagged = (giver & _board.flagBit) != 0;
                for (int j = 0; j < n; j++)
                {
                    uint receiver = codes[j];
                    // Equal receivers are also tried once, but if the equal neighbour is the
                    // giver, it was skipped and this one must stand in. With codes 5, 5, 7 and
                    // giver 0, receiver 1 is still tried.
                    if (j == i || (j > 0 && receiver == codes[j - 1] && j - 1 != i)) continue;
                    int amount = _board.Pourable(giver, receiver, out int gc, out int rc, out uint colour);
                    if (amount == 0) continue;
                    // A tube holding one run, poured whole into an empty tube, just changes places;
                    // unless it has stood full since the start, when that pour is what completes it.
                    if (rc == 0 && amount == gc && !flagged) continue;

                    codes.CopyTo(next);
                    next[i] = _board.AfterGiving(giver, gc, amount);
                    next[j] = _board.AfterReceiving(receiver, rc, colour, amount);
                    PourBoard.SortSmall(next);
                    _board.Pack(next, key);
                    successors++;

                    int found = Find(key);
                    if (found >= 0)
                    {
                        // Closed positions are not reopened. With weight 1 their depth is already
                        // the least; with a larger weight this may cost extra pours, and the
                        // result is not marked optimal.
                        if (_closed[found] || _g[found] <= g) continue;
                        _g[found] = (short)g;
                        _parent[found] = s;
                        // The older entry stays in its bucket, and TryPop drops it later. With
                        // weight 2 and bound 3, a depth improved from 5 to 4 moves f from 11 to
                        // 10.
                        Push(found, g + _weight * _h[found]);
                        continue;
                    }
                    if (_count >= _maxStates)
                        return Unknown($"more than {_maxStates} positions", Math.Max(bound, startBound), expanded, successors);
                    Insert(key, g, (byte)Math.Min(255, _board.LowerBound(next)), s, out _);
                }
            }
        }
        return new SolveResult
        {
            status = SolveStatus.Unsolvable,
            startBound = startBound,
            statesExplored = (int)expanded,
            statesStored = _count,
            branching = expanded == 0 ? 0 : successors / (double)expanded,
        };
    }

    SolveResult Solved(int goal, long expanded, long successors, int startBound)
    {
        var path = new List<int>();
        for (int s = goal; s != NoParent; s = _parent[s]) path.Add(s);
        path.Reverse();
        var moves = _g[goal];
        return new SolveResult
        {
            status = SolveStatus.Solved,
            moves = moves,
            optimal = _weight == 1,
            lowerBound = _weight == 1 ? moves : startBound,
            startBound = startBound,
            statesExplored = (int)expanded,
            statesStored = _count,
            branching = expanded == 0 ? 0 : successors / (double)expanded,
            solution = Replay(path),
        };
    }

    SolveResult Unknown(string note, int bound, long expanded, long successors) => new()
    {
        status = SolveStatus.Unknown,
        note = note,
        lowerBound = bound,
        statesExplored = (int)expanded,
        statesStored = _count,
        branching = expanded == 0 ? 0 : successors / (double)expanded,
    };

    /// <summary>Turns the path of sorted positions back into pours between board tubes.</summary>
    IntPoint[] Replay(List<int> path)
    {
        // Stored positions have lost the tube order, so each step tries the pours on the real
        // board until one, once sorted and packed, equals the next key on the path. If several
        // pairs match, the first will do, since their results differ only in tube order.
        int n = _board.tubes;
        var board = (uint[])_board.start.Clone();
        var trial = new uint[n];
        var key = new ulong[_words];
        var moves = new IntPoint[path.Count - 1];
        for (int step = 1; step < path.Count; step++)
        {
            var wanted = _positions.Key(path[step]);
            bool matched = false;
            for (int i = 0; i < n && !matched; i++)
                for (int j = 0; j < n && !matched; j++)
                {
                    if (i == j) continue;
                    int amount = _board.Pourable(board[i], board[j], out int gc, out int rc, out uint colour);
                    if (amount == 0) continue;
                    board.CopyTo(trial, 0);
                    trial[i] = _board.AfterGiving(board[i], gc, amount);
                    trial[j] = _board.AfterReceiving(board[j], rc, colour, amount);
                    // Only a copy is sorted; trial must keep the board's order because it becomes
                    // the board for the next step.
                    var sorted = (uint[])trial.Clone();
                    PourBoard.SortSmall(sorted);
                    _board.Pack(sorted, key);
                    if (!wanted.SequenceEqual(key)) continue;
                    trial.CopyTo(board, 0);
                    moves[step - 1] = new IntPoint(i, j);
                    matched = true;
                }
            if (!matched) throw new InvalidOperationException("solution path does not replay");
        }
        return moves;
    }

    bool TryPop(out int state, out int f)
    {
        for (f = _lowestOpen; f < _open.Count; f++)
        {
            var bucket = _open[f];
            while (bucket.count > 0)
            {
                int s = bucket.Pop();
                // An entry is stale if its position was closed meanwhile, or if a shorter path
                // changed its f.
                if (_closed[s] || _g[s] + _weight * _h[s] != f) continue; // superseded entry
                _lowestOpen = f;
                state = s;
                return true;
            }
        }
        state = -1;
        return false;
    }

    void Push(int state, int f)
    {
        while (_open.Count <= f) _open.Add(new IntStack());
        _open[f].Push(state);
        if (f < _lowestOpen) _lowestOpen = f;
    }

    /// <summary>
    /// The index must equal the row the table gives the key, so both grow together here and nowhere
    /// else. Run looks a key up first, to keep each position stored once.
    /// </summary>
    void Insert(ReadOnlySpan<ulong> key, int g, byte h, int parent, out int index)
    {
        if (_count == _g.Length) Grow();
        index = _count++;
        _positions.Add(key);
        _g[index] = (short)g;
        _h[index] = h;
        _parent[index] = parent;
        Push(index, g + _weight * h);
    }

    int Find(ReadOnlySpan<ulong> key) => _positions.Find(key);

    void Grow()
    {
        // Doubles in long arithmetic so it cannot overflow, up to the limit plus one: with a limit
        // of 10000, 4096 grows to 8192, then 10001.
        int capacity = (int)Math.Min((long)_g.Length * 2, _maxStates + 1L);
        Array.Resize(ref _g, capacity);
        Array.Resize(ref _h, capacity);
        Array.Resize(ref _parent, capacity);
        Array.Resize(ref _closed, capacity);
    }

    sealed class IntStack
    {
        int[] _items = new int[16];
        public int count;
        public void Push(int v)
        {
            if (count == _items.Length) Array.Resize(ref _items, count * 2);
            _items[count++] = v;
        }
        /// <summary>
        /// Does not check for an empty stack; the caller tests count first.
        /// </summary>
        public int Pop() => _items[--count];
    }
}
