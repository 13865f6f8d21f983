/// <summary>
/// One level's record: <c>tubeCount</c> tubes that start with colour (indices 0 … tubeCount − 1),
/// then <c>empty</c> tubes that start empty, and the units in document order.
/// Shared read-only with the board once loaded.
/// </summary>
public sealed class LevelData
{
    public int tubeCount;
    public int empty;
    public List<BallData> ballDatas;
    /// <summary>The fewest pours that win the level without the extra tube; 0 when unknown.</summary>
    public int par;
    /// <summary>A signature level: one about every fifty, clearly harder than its neighbours ("signature":1; absent reads as plain).</summary>
    public bool signature;

    public LevelData() => ballDatas = new();

    /// <summary>A record over a list of units made to size (the readers know how many to expect).</summary>
    internal LevelData(List<BallData> ballDatas) => this.ballDatas = ballDatas;

    public int totalTubes => tubeCount + empty;
}
