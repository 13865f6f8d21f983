using System.Runtime.CompilerServices;

/// <summary>
/// The pour rules, once, for every board the game knows: the tubes on screen, the solver's packed
/// positions, the random player. A tube holds four units; a pour moves the giver's top run, as much
/// as the receiver has room for, onto an empty tube or onto the same colour.
/// </summary>
public static class PourRules
{
    public const int Slots = 4;

    /// <summary>
    /// Units that move from a giver holding <paramref name="giverCount"/> units, whose top run is
    /// <paramref name="giverRun"/> units of <paramref name="giverTop"/>, onto a receiver holding
    /// <paramref name="receiverCount"/> units topped by <paramref name="receiverTop"/>; 0 when refused.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Amount(int giverCount, int giverTop, int giverRun, int receiverCount, int receiverTop) =>
        MayPour(giverCount, giverTop, receiverCount, receiverTop) ? Fits(giverRun, receiverCount) : 0;

    /// <summary>Whether a pour is allowed at all: water in the giver, room in the receiver, and an empty receiver or the same colour on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool MayPour(int giverCount, int giverTop, int receiverCount, int receiverTop) =>
        giverCount > 0 && receiverCount < Slots && (receiverCount == 0 || receiverTop == giverTop);

    /// <summary>Of an allowed pour, how much moves: the top run, as far as the receiver has room.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Fits(int giverRun, int receiverCount) => Math.Min(giverRun, Slots - receiverCount);

    /// <summary>
    /// Whether a tube full of one colour counts as complete: not while it still holds what the level
    /// set in it. A tube full at load counts only once it has been poured out and filled again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Complete(bool fullOfOneColour, bool heldSinceSetUp) => fullOfOneColour && !heldSinceSetUp;

    /// <summary>Whether a tube as the level sets it is held (full of one colour, so not yet complete).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool HeldAtSetUp(bool fullOfOneColour) => fullOfOneColour;

    /// <summary>A board is won when every tube is empty or complete.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Finished(bool empty, bool complete) => empty || complete;

    /// <summary>
    /// The top of a tube given as colours from the mouth down (−1 for an empty slot, every empty slot
    /// above the water): free slots, top colour (−1 when empty) and the length of the top run.
    /// </summary>
    public static void Top(ReadOnlySpan<int> fromMouth, out int empty, out int topColor, out int topLevel)
    {
        empty = fromMouth.Length; topColor = -1; topLevel = 0;
        bool found = false;
        for (int i = 0; i < fromMouth.Length; i++)
        {
            int c = fromMouth[i];
            if (c < 0) continue;
            if (!found) { found = true; empty = i; topColor = c; topLevel = 1; }
            else if (c == topColor) topLevel++;
            else break;
        }
    }

    /// <summary>Four units of one colour, read from the mouth down.</summary>
    public static bool FullOfOneColour(ReadOnlySpan<int> fromMouth) =>
        fromMouth[0] >= 0 && fromMouth[1] == fromMouth[0] && fromMouth[2] == fromMouth[0] && fromMouth[3] == fromMouth[0];
}
