using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// One slot of an editable tube. A tap places a unit of the selected colour, takes back a unit of
/// that colour, or swaps a unit of another colour for it, as the counts allow. In the editor's hide
/// mode a tap on a unit hides it (drawn as unknown in the game until it comes to the top) or shows
/// it again; a hidden unit is drawn dimmed with a question mark.
/// </summary>
public class BallPosEditor : Component
{
    /// <summary>The coloured fill, shown while the slot holds a unit.</summary>
    public Image activeObj;
    /// <summary>The question mark over a hidden unit.</summary>
    public Text hiddenMark;
    public bool hidden;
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
        if (LevelEditor.instance is { hideMode: true })
        {
            if (!active) return;
            hidden = !hidden;
            ShowFill();
            return;
        }
        hidden = false;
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
    public void SetColor(int colorID, bool hidden = false)
    {
        this.colorID = colorID;
        this.hidden = hidden;
        active = true;
        ShowFill();
    }

    /// <summary>The unit as it is written: "color_id", "pos_x", "pos_y".</summary>
    public BallData GetJData() => new(colorID, pos.x, pos.y) { hidden = hidden };

    void ShowFill()
    {
        if (!active) hidden = false;
        if (hiddenMark != null) hiddenMark.gameObject.SetActive(active && hidden);
        if (activeObj == null) return;
        var colour = ThemeManager.ColorOf(colorID);
        activeObj.color = hidden ? Color.Lerp(colour, WaterLayer.HiddenTint, 0.55f) : colour;
        activeObj.enabled = active;
    }
}
