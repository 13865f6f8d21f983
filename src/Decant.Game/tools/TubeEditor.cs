using Decant.Engine.Scenes;

/// <summary>One editable tube of the editor: four slots, listed from the mouth (0) to the bottom (3).</summary>
public class TubeEditor : Component
{
    public List<BallPosEditor> ballPosEditors = new();

    /// <summary>Gives each slot its place in the document: tube <paramref name="x"/>, slot = list index.</summary>
    public void SetData(int x)
    {
        for (int i = 0; i < ballPosEditors.Count; i++) ballPosEditors[i].pos = new IntPoint(x, i);
    }

    /// <summary>Fills the slot <paramref name="pos"/>.y with a unit of an opened document.</summary>
    public void SetExistColor(int colorID, IntPoint pos, bool hidden = false)
    {
        var slot = ballPosEditors[pos.y];
        slot.SetColor(colorID, hidden);
        slot.pos = pos;
    }
}
