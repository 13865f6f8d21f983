/// <summary>One unit of colour while a level is being generated.</summary>
public sealed class BallEditorData
{
    public int colorID;
    /// <summary>Tube index and slot (0 = mouth … 3 = bottom).</summary>
    public IntPoint pos;

    public BallEditorData(int colorID, IntPoint pos)
    {
        this.colorID = colorID;
        this.pos = pos;
    }

    public BallData ToBallData() => new(colorID, pos.x, pos.y);
}
