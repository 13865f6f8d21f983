/// <summary>
/// A board taken up to the names of its colours and the order of its tubes: two boards that are
/// the same puzzle with colours renamed and tubes moved have the same fingerprint. Colours are
/// told apart only by where they stand (a few rounds of refining each colour by the tubes and
/// heights it stands at, and each tube by the colours in it), so two different boards could in
/// principle share one; that only makes the no-repeat rule stricter. Whether a layer is hidden
/// does not count: the puzzle beneath is the same.
/// </summary>
public readonly record struct BoardFingerprint(ulong a, ulong b)
{
    const int Rounds = 3;

    /// <summary>Tubes from the bottom up, −1 for an empty slot: every tube of the level, empty ones too.</summary>
    public static int[][] Tubes(LevelData level)
    {
        var tubes = new int[level.totalTubes][];
        var slots = new int[level.totalTubes, 4];
        for (int t = 0; t < level.totalTubes; t++) for (int s = 0; s < 4; s++) slots[t, s] = -1;
        foreach (var ball in level.ballDatas)
            slots[ball.startPosition.x, ball.startPosition.y] = ball.colorID;
        for (int t = 0; t < level.totalTubes; t++)
        {
            var list = new List<int>(4);
            for (int s = 3; s >= 0; s--) if (slots[t, s] >= 0) list.Add(slots[t, s]);
            tubes[t] = list.ToArray();
        }
        return tubes;
    }

    public static BoardFingerprint Of(LevelData level) => Of(Tubes(level));

    /// <summary>The fingerprint of tubes given bottom up.</summary>
    public static BoardFingerprint Of(int[][] tubes)
    {
        var colourLabel = new Dictionary<int, ulong>();
        foreach (var tube in tubes)
            foreach (var unit in tube)
                colourLabel[unit] = colourLabel.GetValueOrDefault(unit) + 1;
        var tubeLabel = new ulong[tubes.Length];
        var occurrences = new Dictionary<int, List<ulong>>();
        for (int round = 0; ; round++)
        {
            for (int t = 0; t < tubes.Length; t++)
            {
                ulong h = Mix(0x51ED27UL, (ulong)tubes[t].Length);
                for (int p = 0; p < tubes[t].Length; p++)
                {
                    int unit = tubes[t][p];
                    // where in the tube this colour first stood: which layers match, whatever their names
                    int first = Array.IndexOf(tubes[t], unit);
                    h = Mix(Mix(h, colourLabel[unit]), (ulong)first);
                }
                tubeLabel[t] = h;
            }
            if (round == Rounds) break;
            occurrences.Clear();
            for (int t = 0; t < tubes.Length; t++)
                for (int p = 0; p < tubes[t].Length; p++)
                {
                    int colour = tubes[t][p];
                    if (!occurrences.TryGetValue(colour, out var list)) occurrences[colour] = list = new List<ulong>();
                    list.Add(Mix(tubeLabel[t], (ulong)p));
                }
            foreach (var (colour, list) in occurrences)
            {
                list.Sort();
                ulong h = 0xC0FFEEUL;
                foreach (var x in list) h = Mix(h, x);
                colourLabel[colour] = h;
            }
        }
        Array.Sort(tubeLabel);
        ulong a = 0x1234567UL, b = 0x89ABCDEFUL;
        foreach (var x in tubeLabel) { a = Mix(a, x); b = Mix(b ^ 0x5555, x * 0x9E3779B97F4A7C15UL); }
        return new BoardFingerprint(a, b);
    }

    /// <summary>The fingerprints of every board one swap of two layers of different colours away.</summary>
    public static IEnumerable<BoardFingerprint> OneSwapAway(LevelData level)
    {
        var tubes = Tubes(level);
        var places = new List<(int t, int p)>();
        for (int t = 0; t < tubes.Length; t++) for (int p = 0; p < tubes[t].Length; p++) places.Add((t, p));
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
            {
                var (t1, p1) = places[i];
                var (t2, p2) = places[j];
                int u = tubes[t1][p1], v = tubes[t2][p2];
                if (u == v) continue;
                tubes[t1][p1] = v;
                tubes[t2][p2] = u;
                yield return Of(tubes);
                tubes[t1][p1] = u;
                tubes[t2][p2] = v;
            }
    }

    /// <summary>
    /// Whether two levels are the same board, or one swap of two layers apart. <paramref name="known"/>
    /// holds the fingerprints of the other boards.
    /// </summary>
    public static bool RepeatsAny(LevelData level, IReadOnlySet<BoardFingerprint> known)
    {
        if (known.Count == 0) return false;
        if (known.Contains(Of(level))) return true;
        foreach (var near in OneSwapAway(level)) if (known.Contains(near)) return true;
        return false;
    }

    static ulong Mix(ulong h, ulong x)
    {
        h ^= x + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 31;
        return h;
    }
}
