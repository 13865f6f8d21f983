/// <summary>
/// Every position a level can reach from its start by legal pours (no extra tube), taken up to
/// the order of tubes, with the pours between them counted as a player would see them: one per
/// ordered pair of tubes that may pour. A won position is not left. From it follow, exactly, what
/// a player meets: which positions are dead ends (the level can no longer be won from them) and
/// how often pouring at random wins (<see cref="RandomWinChance"/>).
/// <para>Thread-safe to build many at once; one graph is read by one thread.</para>
/// </summary>
public sealed class PositionGraph
{
    /// <summary>Positions explored before a board is called too big to measure (a few hundred MB at most).</summary>
    public const int defaultMaxPositions = 3_000_000;

    public int positions { get; private set; }
    /// <summary>Positions from which no sequence of pours wins.</summary>
    public int deadEnds { get; private set; }
    public int wonPositions { get; private set; }
    public double deadEndShare => positions == 0 ? 0 : deadEnds / (double)positions;

    // Per position: its first edge in the lists and its number of legal pours (with repeats).
    int[] _firstEdge;
    int[] _legal;
    bool[] _won;
    bool[] _live;
    // Edges: target position, how many ordered pairs of tubes lead there, and what kind of pour it is.
    int[] _target;
    byte[] _pairs;
    byte[] _kind;

    /// <summary>Kinds of pour, for asking whether a level can be won without them.</summary>
    [Flags]
    public enum Pour : byte
    {
        /// <summary>Part of the giver's top run stays behind: the receiver had less room.</summary>
        Partial = 1,
        /// <summary>Into an empty tube: parking water to make room.</summary>
        IntoEmpty = 2,
    }

    /// <summary>The graph, or null when the board reaches more than <paramref name="maxPositions"/> positions.</summary>
    public static PositionGraph Explore(LevelData level, int maxPositions = defaultMaxPositions)
    {
        var fault = LevelDocument.Check(level);
        if (fault != null) throw new ArgumentException(fault, nameof(level));
        return new Explorer(PourBoard.From(level, extraTube: false), maxPositions).Run();
    }

    /// <summary>
    /// The chance that a player who makes one of the legal pours at random, each equally likely,
    /// wins within <paramref name="patience"/> pours (without rewinds or the extra tube): the
    /// chance of every position after k pours, worked back from the wins, k = 1 … patience.
    /// </summary>
    public double RandomWinChance(int patience = RandomPourer.patience)
    {
        if (!_live[0]) return 0;
        // Only live positions that are not won matter; a pour into a dead end contributes nothing.
        var index = new int[positions];
        int m = 0;
        for (int s = 0; s < positions; s++) index[s] = _live[s] && !_won[s] ? m++ : -1;
        var first = new int[m + 1];
        var to = new List<int>();
        var weight = new List<double>();
        var wins = new double[m];
        for (int s = 0, k = 0; s < positions; s++)
        {
            if (index[s] < 0) continue;
            first[k] = to.Count;
            double legal = _legal[s];
            for (int e = _firstEdge[s]; e < _firstEdge[s + 1]; e++)
            {
                int t = _target[e];
                if (_won[t]) wins[k] += _pairs[e] / legal;
                else if (index[t] >= 0) { to.Add(index[t]); weight.Add(_pairs[e] / legal); }
            }
            k++;
        }
        first[m] = to.Count;
        var target = to.ToArray();
        var share = weight.ToArray();
        var p = new double[m];
        var next = new double[m];
        for (int step = 0; step < patience; step++)
        {
            double change = 0;
            for (int s = 0; s < m; s++)
            {
                double sum = wins[s];
                for (int e = first[s]; e < first[s + 1]; e++) sum += share[e] * p[target[e]];
                change = Math.Max(change, sum - p[s]);
                next[s] = sum;
            }
            (p, next) = (next, p);
            if (change < 1e-15) break;
        }
        return _won[0] ? 1 : p[index[0]];
    }

    /// <summary>
    /// Of the pours a player can make from the live positions, the share that lose the level: on
    /// average over those positions, the pours into a dead end among all legal pours. Each such
    /// pour, once seen for what it is, costs a rewind.
    /// </summary>
    public double TrapShare()
    {
        double sum = 0;
        int count = 0;
        for (int s = 0; s < positions; s++)
        {
            if (!_live[s] || _won[s] || _legal[s] == 0) continue;
            int dead = 0;
            for (int e = _firstEdge[s]; e < _firstEdge[s + 1]; e++)
                if (!_live[_target[e]]) dead += _pairs[e];
            sum += dead / (double)_legal[s];
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    /// <summary>Pours from the start that lose the level at once (counted as ordered pairs of tubes).</summary>
    public int TrapsAtStart()
    {
        int dead = 0;
        for (int e = _firstEdge[0]; e < _firstEdge[1]; e++)
            if (!_live[_target[e]]) dead += _pairs[e];
        return dead;
    }

    /// <summary>The fewest pours that win, or −1 when none does; pours of the given kinds left out.</summary>
    public int ShortestWin(Pour without = 0)
    {
        var distance = new int[positions];
        Array.Fill(distance, -1);
        var queue = new int[positions];
        int head = 0, tail = 0;
        distance[0] = 0;
        queue[tail++] = 0;
        while (head < tail)
        {
            int s = queue[head++];
            if (_won[s]) return distance[s];
            for (int e = _firstEdge[s]; e < _firstEdge[s + 1]; e++)
            {
                int t = _target[e];
                if (distance[t] >= 0 || (_kind[e] & (byte)without) != 0) continue;
                distance[t] = distance[s] + 1;
                queue[tail++] = t;
            }
        }
        return -1;
    }

    /// <summary>Every shortest win uses a pour of this kind.</summary>
    public bool Needs(Pour kind)
    {
        int best = ShortestWin();
        if (best < 0) return false;
        int without = ShortestWin(kind);
        return without < 0 || without > best;
    }

    sealed class Explorer
    {
        readonly PourBoard _board;
        readonly int _max;
        readonly int _words;
        readonly PositionTable _positions;

        public Explorer(PourBoard board, int max)
        {
            _board = board;
            _max = max;
            _words = board.words;
            _positions = new PositionTable(_words, 1024, 4096);
        }

            public PositionGraph Run()
        {
            int n = _board.tubes;
            Span<uint> codes = stackalloc uint[n];
            Span<uint> next = stackalloc uint[n];
            Span<ulong> key = stackalloc ulong[_words];
            var firstEdge = new List<int>();
            var legalCounts = new List<int>();
            var won = new List<bool>();
            var targets = new List<int>();
            var pairs = new List<byte>();
            var kinds = new List<byte>();
            Span<long> found = stackalloc long[n * n];

            _board.start.CopyTo(codes);
            PourBoard.SortSmall(codes);
            _board.Pack(codes, key);
            Add(key);
            for (int s = 0; s < _count; s++)
            {
                _board.Unpack(_positions.Key(s), codes);
                firstEdge.Add(targets.Count);
                bool isWon = s > 0 && _board.IsWon(codes);
                won.Add(isWon);
                int legal = 0;
                if (!isWon)
                {
                    for (int i = 0; i < n; i++)
                    {
                        uint giver = codes[i];
                        if (giver == 0) continue;
                        for (int j = 0; j < n; j++)
                        {
                            if (j == i) continue;
                            uint receiver = codes[j];
                            int amount = _board.Pourable(giver, receiver, out int gc, out int rc, out uint colour);
                            if (amount == 0) continue;
                            codes.CopyTo(next);
                            next[i] = _board.AfterGiving(giver, gc, amount);
                            next[j] = _board.AfterReceiving(receiver, rc, colour, amount);
                            PourBoard.SortSmall(next);
                            _board.Pack(next, key);
                            int t = Find(key);
                            if (t < 0)
                            {
                                if (_count >= _max) return null;
                                t = Add(key);
                            }
                            int kind = (amount < _board.TopRun(giver, gc, colour) ? (int)Pour.Partial : 0) | (rc == 0 ? (int)Pour.IntoEmpty : 0);
                            found[legal++] = (long)t << 8 | (uint)kind;
                        }
                    }
                    var list = found[..legal];
                    list.Sort();
                    for (int k = 0; k < legal;)
                    {
                        int k2 = k;
                        while (k2 < legal && list[k2] == list[k]) k2++;
                        targets.Add((int)(list[k] >> 8));
                        kinds.Add((byte)(list[k] & 0xFF));
                        pairs.Add((byte)(k2 - k));
                        k = k2;
                    }
                }
                legalCounts.Add(legal);
            }
            firstEdge.Add(targets.Count);

            var graph = new PositionGraph
            {
                positions = _count,
                _firstEdge = firstEdge.ToArray(),
                _legal = legalCounts.ToArray(),
                _won = won.ToArray(),
                _target = targets.ToArray(),
                _pairs = pairs.ToArray(),
                _kind = kinds.ToArray(),
            };
            graph.MarkLive();
            return graph;
        }

        int _count => _positions.count;

        int Add(ReadOnlySpan<ulong> key) => _positions.Add(key);

        int Find(ReadOnlySpan<ulong> key) => _positions.Find(key);
    }

    /// <summary>Live positions reach a won one: walked back from the wins along reversed pours.</summary>
    void MarkLive()
    {
        int n = positions;
        var inCount = new int[n + 1];
        foreach (var t in _target) inCount[t + 1]++;
        for (int s = 0; s < n; s++) inCount[s + 1] += inCount[s];
        var from = new int[_target.Length];
        var fill = (int[])inCount.Clone();
        for (int s = 0; s < n; s++)
            for (int e = _firstEdge[s]; e < _firstEdge[s + 1]; e++)
                from[fill[_target[e]]++] = s;

        _live = new bool[n];
        var queue = new int[n];
        int head = 0, tail = 0;
        for (int s = 0; s < n; s++)
            if (_won[s]) { _live[s] = true; queue[tail++] = s; wonPositions++; }
        while (head < tail)
        {
            int t = queue[head++];
            for (int k = inCount[t]; k < inCount[t + 1]; k++)
            {
                int s = from[k];
                if (_live[s]) continue;
                _live[s] = true;
                queue[tail++] = s;
            }
        }
        deadEnds = n - tail;
    }
}
