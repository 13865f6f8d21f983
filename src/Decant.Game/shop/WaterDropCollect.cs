using System.Numerics;

/// <summary>The level's tally of collected drops. (Minimal for now: drops arrive at once.)</summary>
public class WaterDropCollect : Singleton<WaterDropCollect>
{
    readonly List<int> collectColorIDs = new();
    public int collectAmount { get; private set; }

    public bool CollectColor(int colorID)
    {
        if (collectColorIDs.Contains(colorID)) return false;
        collectColorIDs.Add(colorID);
        return true;
    }

    public void Generate(Vector2 from) => collect();

    public void collect() => collectAmount++;

    public void Reset()
    {
        collectColorIDs.Clear();
        collectAmount = 0;
    }
}
