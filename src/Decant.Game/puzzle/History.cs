/// <summary>The record of one pour, for undo: per unit, the (tube id, slot) it left and the one it filled.</summary>
public sealed class History
{
    public int colorID;
    // a pour moves at most the four units of a tube
    public readonly List<IntPoint> giver = new(4);
    public readonly List<IntPoint> receiver = new(4);
}
