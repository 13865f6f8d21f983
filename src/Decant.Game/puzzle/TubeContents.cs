/// <summary>
/// What one tube holds: a colour per slot (slot 0 at the mouth, slot 3 at the bottom, −1 empty),
/// which slots are still shown as unknown, and whether it still holds what the level set in it.
/// The top (<see cref="empty"/>, <see cref="topColor"/>, <see cref="topLevel"/>) is read from the
/// slots by <see cref="Refresh"/>, which every pour runs; completion is always read from the slots.
/// </summary>
public sealed class TubeContents
{
    readonly int[] _slots = { -1, -1, -1, -1 };
    int _hidden;
    bool _held;
    int _fills;

    public int empty { get; private set; } = PourRules.Slots;
    public int topColor { get; private set; } = -1;
    public int topLevel { get; private set; }

    /// <summary>The colour in a slot, −1 when it is empty.</summary>
    public int this[int slot] => _slots[slot];
    public ReadOnlySpan<int> slots => _slots;
    /// <summary>Units in the tube.</summary>
    public int count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < PourRules.Slots; i++) if (_slots[i] >= 0) n++;
            return n;
        }
    }

    /// <summary>Whether the tube still holds what the level set in it, never poured into since.</summary>
    public bool heldSinceSetUp => _held;
    public bool fullOfOneColour => PourRules.FullOfOneColour(_slots);
    /// <summary>The one rule of completion, read from the slots (see <see cref="PourRules.Complete"/>).</summary>
    public bool complete => PourRules.Complete(fullOfOneColour, _held);
    /// <summary>Fills under way into the tube: units reserved for it that are still pouring in.</summary>
    public int fills => _fills;
    /// <summary>Complete, and no fill still pouring in: what the win reads (and the design's <c>totalFinish</c>).</summary>
    public bool finished => _fills == 0 && complete;
    public bool isEmpty => _slots[0] < 0 && _slots[1] < 0 && _slots[2] < 0 && _slots[3] < 0;

    /// <summary>Whether a slot's unit is still shown as unknown (it shows once it comes to the top).</summary>
    public bool IsHidden(int slot) => (_hidden & 1 << slot) != 0;

    /// <summary>Reads the top from the slots; the top unit is always seen, so a hidden one shows.</summary>
    public void Refresh()
    {
        PourRules.Top(_slots, out int e, out int c, out int l);
        empty = e; topColor = c; topLevel = l;
        if (e < PourRules.Slots) _hidden &= ~(1 << e);
    }

    /// <summary>A unit of <paramref name="colour"/> in a slot (the top is read again by <see cref="Refresh"/>).</summary>
    public void Put(int slot, int colour, bool hidden = false)
    {
        _slots[slot] = colour;
        if (hidden) _hidden |= 1 << slot; else _hidden &= ~(1 << slot);
    }

    /// <summary>A slot's colour changed in place (the developer aids), the top left as it was read.</summary>
    public void Recolour(int slot, int colour) => _slots[slot] = colour;

    public void Clear(int slot)
    {
        _slots[slot] = -1;
        _hidden &= ~(1 << slot);
    }

    /// <summary>Empty, and no longer holding what a level set.</summary>
    public void Empty()
    {
        for (int i = 0; i < PourRules.Slots; i++) _slots[i] = -1;
        _hidden = 0;
        _held = false;
        _fills = 0;
    }

    /// <summary>A fill into the tube starts (its units are reserved) or ends; completion counts once none is left.</summary>
    public void StartFill() => _fills++;
    public void EndFill() { if (_fills > 0) _fills--; }

    /// <summary>
    /// After the level's units are placed (or a kept board is put back): whether the tube holds its
    /// set-up contents untouched. Only a tube full of one colour can be held.
    /// </summary>
    public void SetUp(bool heldSinceSetUp)
    {
        _held = heldSinceSetUp && PourRules.HeldAtSetUp(fullOfOneColour);
        Refresh();
    }

    /// <summary>Units that would pour from this tube into <paramref name="receiver"/> (both tops read again first).</summary>
    public int PourableAmount(TubeContents receiver)
    {
        Refresh();
        receiver.Refresh();
        return PourRules.Amount(PourRules.Slots - empty, topColor, topLevel, PourRules.Slots - receiver.empty, receiver.topColor);
    }

    /// <summary>
    /// The receiver's half of a pour: <paramref name="amount"/> units of <paramref name="colour"/>
    /// above the water. Returns the lowest slot they fill; the tube no longer holds its set-up.
    /// </summary>
    public int Receive(int colour, int amount)
    {
        _held = false;
        int first = empty - 1;
        for (int i = first; i >= first - amount + 1 && i >= 0; i--) Put(i, colour);
        Refresh();
        return first;
    }

    /// <summary>The giver's half: the <paramref name="amount"/> units from slot <paramref name="from"/> down leave.</summary>
    public void Give(int from, int amount)
    {
        for (int i = from; i < from + amount && i < PourRules.Slots; i++) Clear(i);
        Refresh();
    }

    public void CopyTo(TubeContents other)
    {
        _slots.CopyTo(other._slots, 0);
        other._hidden = _hidden;
        other._held = _held;
        other.Refresh();
    }
}
