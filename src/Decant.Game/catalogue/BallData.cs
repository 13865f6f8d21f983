/// <summary>One unit of colour in a level: its colour ID and where it starts (tube index, slot).</summary>
public sealed class BallData
{
    public int colorID;
    public IntPoint startPosition;
    /// <summary>Drawn as unknown until it becomes the top layer of its tube ("hidden":1 in the document; absent reads as shown).</summary>
    public bool hidden;

    public BallData() { }

    public BallData(int colorID, int tube, int slot)
    {
        this.colorID = colorID;
        startPosition = new IntPoint(tube, slot);
    }
}
