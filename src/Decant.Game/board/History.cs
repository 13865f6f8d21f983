/// <summary>The record of one pour, for undo: per unit, the (tube id, slot) it left and the one it filled.</summary>
public sealed class History
{
    public int colorID;
    public readonly List<IntPoint> giver = new();
    public readonly List<IntPoint> receiver = new();
}
