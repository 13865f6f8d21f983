/// <summary>One tube while a level is being generated: four units, slot 0 at the mouth.</summary>
public sealed class TubeEditorData
{
    public int x;
    public BallEditorData[] balls = new BallEditorData[4];

    /// <summary>A tube full of its own colour: the solved position the shuffle starts from.</summary>
    public TubeEditorData(int x, int colorID)
    {
        this.x = x;
        for (int slot = 0; slot < 4; slot++) balls[slot] = new BallEditorData(colorID, new IntPoint(x, slot));
    }
}
