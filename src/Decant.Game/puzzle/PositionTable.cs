/// <summary>
/// The positions a search has met, each a packed key of a fixed number of words, numbered in the
/// order they were added; found again by an open-addressed hash table. The solver and the
/// catalogue's exact measure both keep their positions here.
/// </summary>
sealed class PositionTable
{
    readonly int _words;
    ulong[] _keys;
    int[] _table;
    int _mask;

    public int count { get; private set; }

    public PositionTable(int words, int capacity, int tableSize)
    {
        _words = words;
        _keys = new ulong[Math.Max(1, capacity) * words];
        _table = new int[tableSize];
        _mask = tableSize - 1;
    }

    /// <summary>The key of position <paramref name="index"/>; it stays readable after later adds.</summary>
    public ReadOnlySpan<ulong> Key(int index) => new(_keys, index * _words, _words);

    /// <summary>Adds a key not yet in the table and returns its number.</summary>
    public int Add(ReadOnlySpan<ulong> key)
    {
        if ((count + 1) * _words > _keys.Length) Array.Resize(ref _keys, _keys.Length * 2);
        int index = count++;
        key.CopyTo(new Span<ulong>(_keys, index * _words, _words));
        if (count * 2 > _table.Length)
        {
            _table = new int[_table.Length * 2];
            _mask = _table.Length - 1;
            for (int i = 0; i < count; i++) Place(i);
        }
        else Place(index);
        return index;
    }

    /// <summary>The number of the key, or −1 when it has not been added.</summary>
    public int Find(ReadOnlySpan<ulong> key)
    {
        for (int slot = Hash(key) & _mask; ; slot = (slot + 1) & _mask)
        {
            int entry = _table[slot] - 1;
            if (entry < 0) return -1;
            if (Key(entry).SequenceEqual(key)) return entry;
        }
    }

    void Place(int index)
    {
        int slot = Hash(Key(index)) & _mask;
        while (_table[slot] != 0) slot = (slot + 1) & _mask;
        _table[slot] = index + 1;
    }

    static int Hash(ReadOnlySpan<ulong> key)
    {
        ulong h = 0x9E3779B97F4A7C15UL;
        foreach (var w in key)
        {
            h ^= w;
            h *= 0xBF58476D1CE4E5B9UL;
            h ^= h >> 31;
        }
        return (int)(h ^ (h >> 32)) & int.MaxValue;
    }
}
