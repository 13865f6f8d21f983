using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// One slot of an editable tube. A tap places a unit of the selected colour, takes back a unit of
/// that colour, or swaps a unit of another colour for it, as the counts allow.
/// </summary>
public class BallPosEditor : Component
{
    /// <summary>The coloured fill, shown while the slot holds a unit.</summary>
    public Image activeObj;
    public IntPoint pos;
    public int colorID;
    bool _active;
    /// <summary>The tap target; it is gated by the editor's canvas group like every control.</summary>
    public Button button;

    /// <summary>The slot holds a unit.</summary>
    public bool active { get => _active; private set => _active = value; }

    protected override void OnCreated()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_Active);
    }

    /// <summary>A tap on the slot.</summary>
    public void _Active()
    {
        var selection = ColorSelection.instance;
        var selected = selection?.currentColorBtn;
        if (selection == null || selected == null) return;
        int s = selection.currentColorID;
        if (active)
        {
            int c = colorID;
            if (c == s)
            {
                active = false;
                selection.UnPaint(c);
            }
            else if (selected.avaiable == 0) return;
            else
            {
                selection.Paint();
                selection.UnPaint(c);
            }
        }
        else
        {
            if (selected.avaiable < 1) return;
            active = true;
            selection.Paint();
        }
        colorID = s;
        ShowFill();
    }

    /// <summary>Fills the slot with a unit of an opened document.</summary>
    public void SetColor(int colorID)
    {
        this.colorID = colorID;
        active = true;
        ShowFill();
    }

    /// <summary>The unit as it is written: "color_id", "pos_x", "pos_y".</summary>
    public BallData GetJData() => new(colorID, pos.x, pos.y);

    void ShowFill()
    {
        if (activeObj == null) return;
        activeObj.color = ThemeManager.ColorOf(colorID);
        activeObj.enabled = active;
    }
}
