using System.Numerics;

/// <summary>
/// A board packed for searching. Each tube is one code: its slots from the bottom up, a few bits
/// each (0 = empty, 1 … k = colour), plus a flag bit on a tube that has stood full of one colour
/// since the level started (not complete until it is poured out and refilled). Positions are
/// taken up to the order of tubes by sorting the codes before packing them into words.
/// </summary>
sealed class PourBoard
{
    public readonly int tubes;
    public readonly int bits;
    public readonly uint slotMask;
    public readonly uint flagBit;
    public readonly int tubeBits;
    public readonly int perWord;
    public readonly int words;
    public readonly int colours;
    /// <summary>Per dense colour (1 … k): how many full tubes of it a won board holds.</summary>
    public readonly int[] fullTubesOf;
    /// <summary>The start, in board order.</summary>
    public readonly uint[] start;
    public readonly int unitCount;
    readonly uint[] _repeat = new uint[5];

    PourBoard(int tubes, int colours, bool[] flagged, uint[] start, int[] fullTubesOf, int unitCount)
    {
        bool anyFlag = Array.IndexOf(flagged, true) >= 0;
        this.tubes = tubes;
        this.colours = colours;
        bits = Math.Max(1, 32 - BitOperations.LeadingZeroCount((uint)colours));
        slotMask = (1u << bits) - 1;
        flagBit = anyFlag ? 1u << (4 * bits) : 0;
        tubeBits = 4 * bits + (anyFlag ? 1 : 0);
        perWord = 64 / tubeBits;
        words = (tubes + perWord - 1) / perWord;
        this.fullTubesOf = fullTubesOf;
        this.unitCount = unitCount;
        for (int a = 1; a <= 4; a++) _repeat[a] = _repeat[a - 1] | 1u << ((a - 1) * bits);
        this.start = start;
        for (int t = 0; t < tubes; t++) if (flagged[t]) this.start[t] |= flagBit;
    }

    /// <summary>Builds the board of a checked level record.</summary>
    /// <param name="completed">
    /// Per tube, whether a pour has completed it (a position in the middle of play); a tube full of
    /// one colour that was not completed by a pour is flagged. Null at the start of a level.
    /// </param>
    public static PourBoard From(LevelData level, bool extraTube, bool[] completed = null)
    {
        int n = level.tubeCount + level.empty + (extraTube ? 1 : 0);
        var dense = new Dictionary<int, int>();
        foreach (var b in level.ballDatas)
            if (!dense.ContainsKey(b.colorID)) dense[b.colorID] = 0;
        int k = 0;
        foreach (var c in dense.Keys.OrderBy(c => c).ToArray()) dense[c] = ++k;

        var slots = new int[n, 4];
        var units = new int[k + 1];
        foreach (var b in level.ballDatas)
        {
            int c = dense[b.colorID];
            slots[b.startPosition.x, 3 - b.startPosition.y] = c;
            units[c]++;
        }
        var raw = new uint[n];
        var flagged = new bool[n];
        int bitsPerSlot = Math.Max(1, 32 - BitOperations.LeadingZeroCount((uint)k));
        for (int t = 0; t < n; t++)
        {
            uint code = 0;
            for (int p = 0; p < 4; p++) code |= (uint)slots[t, p] << (p * bitsPerSlot);
            raw[t] = code;
            bool oneColour = slots[t, 0] != 0 && slots[t, 0] == slots[t, 1] && slots[t, 0] == slots[t, 2] && slots[t, 0] == slots[t, 3];
            flagged[t] = PourRules.HeldAtSetUp(oneColour) && (completed == null || t >= completed.Length || !completed[t]);
        }
        var full = new int[k + 1];
        for (int c = 1; c <= k; c++) full[c] = units[c] / 4;
        return new PourBoard(n, k, flagged, raw, full, level.ballDatas.Count);
    }

    public int Count(uint code)
    {
        code &= ~flagBit;
        return (32 - BitOperations.LeadingZeroCount(code) + bits - 1) / bits;
    }

    public uint SlotFromBottom(uint code, int p) => (code >> (p * bits)) & slotMask;

    public int TopRun(uint code, int count, uint top)
    {
        int run = 1;
        for (int p = count - 2; p >= 0 && SlotFromBottom(code, p) == top; p--) run++;
        return run;
    }

    /// <summary>Complete by the game's rule: full of one colour, and not flagged as held since the start.</summary>
    public bool IsComplete(uint code)
    {
        uint bottom = code & slotMask;
        return PourRules.Complete(bottom != 0 && (code & ~flagBit) == bottom * _repeat[4], (code & flagBit) != 0);
    }

    /// <summary>The giver after losing its top <paramref name="amount"/> units; a poured tube is no longer flagged.</summary>
    public uint AfterGiving(uint code, int count, int amount) => code & ~flagBit & ((1u << ((count - amount) * bits)) - 1);

    public uint AfterReceiving(uint code, int count, uint colour, int amount) => code | colour * _repeat[amount] << (count * bits);

    /// <summary>
    /// Units that pour by the game's rule (<see cref="PourRules.Amount"/>), or 0 when the pour is refused.
    /// </summary>
    public int Pourable(uint giver, uint receiver, out int giverCount, out int receiverCount, out uint colour)
    {
        giverCount = Count(giver);
        receiverCount = Count(receiver);
        if (giverCount == 0) { colour = 0; return 0; }
        colour = SlotFromBottom(giver, giverCount - 1);
        uint receiverTop = receiverCount == 0 ? 0 : SlotFromBottom(receiver, receiverCount - 1);
        // the run is counted only for a pour the rules allow: most pairs of a position are refused
        if (!PourRules.MayPour(giverCount, (int)colour, receiverCount, (int)receiverTop)) return 0;
        return PourRules.Fits(TopRun(giver, giverCount, colour), receiverCount);
    }

    /// <summary>
    /// A lower bound on the pours left, dropping by at most one per pour: every run that stands on
    /// another colour must move, every flagged tube must be poured, and of a colour's runs resting
    /// on tube bottoms only as many as it has full tubes can stay.
    /// </summary>
    public int LowerBound(ReadOnlySpan<uint> codes)
    {
        Span<int> excess = stackalloc int[colours + 1];
        int raised = 0;
        foreach (var code in codes)
        {
            int count = Count(code);
            if (count == 0) continue;
            uint bottom = code & slotMask;
            excess[(int)bottom] += (code & flagBit) != 0 ? 2 : 1;
            uint below = bottom;
            for (int p = 1; p < count; p++)
            {
                uint s = SlotFromBottom(code, p);
                if (s != below) { raised++; below = s; }
            }
        }
        int h = raised;
        for (int c = 1; c <= colours; c++) h += Math.Max(0, excess[c] - fullTubesOf[c]);
        return h;
    }

    public bool IsWon(ReadOnlySpan<uint> codes)
    {
        foreach (var code in codes)
            if (!PourRules.Finished(code == 0, IsComplete(code))) return false;
        return true;
    }

    public void Pack(ReadOnlySpan<uint> sortedCodes, Span<ulong> key)
    {
        key.Clear();
        for (int t = 0; t < sortedCodes.Length; t++)
            key[t / perWord] |= (ulong)sortedCodes[t] << (t % perWord * tubeBits);
    }

    public void Unpack(ReadOnlySpan<ulong> key, Span<uint> codes)
    {
        ulong mask = (1UL << tubeBits) - 1;
        for (int t = 0; t < tubes; t++)
            codes[t] = (uint)((key[t / perWord] >> (t % perWord * tubeBits)) & mask);
    }

    public static void SortSmall(Span<uint> codes)
    {
        for (int i = 1; i < codes.Length; i++)
        {
            uint v = codes[i];
            int j = i - 1;
            while (j >= 0 && codes[j] > v) { codes[j + 1] = codes[j]; j--; }
            codes[j + 1] = v;
        }
    }
}
