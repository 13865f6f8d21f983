using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// One colour button of the editor: a swatch of its palette colour showing how many placements of
/// the colour are left ("X" when none). Its toggle belongs to the colour group; switched on, it
/// becomes the colour that taps on slots place.
/// </summary>
public class SelectColorBtn : Component
{
    public const int placements = 4;
    static readonly string[] Counts = { "X", "1", "2", "3", "4" };
    /// <summary>The count on a swatch with placements left, and the "X" on one without.</summary>
    public static readonly Color countColor = Color.White, usedUpColor = Color.Black;
    // a dark count keeps a light edge and a light one a dark shadow, so both read on every swatch
    static readonly Color CountShadow = new(0, 0, 0, 140), UsedUpEdge = new(255, 255, 255, 140);

    public Text text;
    public Image image;
    public int colorID;
    int _avaiable;
    /// <summary>The group toggle this button carries; found on its object when left empty.</summary>
    public Toggle toggle;

    /// <summary>Placements of this colour still allowed, 0 … 4.</summary>
    public int avaiable { get => _avaiable; private set => _avaiable = value; }

    protected override void OnCreated()
    {
        toggle ??= GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(OnToggle);
    }

    void OnToggle(bool on)
    {
        if (on) ColorSelection.instance?._SelectColor(this);
    }

    public void SetColor(int colorID)
    {
        this.colorID = colorID;
        if (image != null) image.color = ThemeManager.ColorOf(colorID);
        Reset();
    }

    public void Reset()
    {
        avaiable = placements;
        ShowCount();
    }

    /// <summary>True takes one placement, false gives one back; nothing below 0 or above 4.</summary>
    public void Use(bool value)
    {
        if (value)
        {
            if (avaiable == 0) return;
            avaiable -= 1;
        }
        else
        {
            if (avaiable == placements) return;
            avaiable += 1;
        }
        ShowCount();
    }

    void ShowCount()
    {
        if (text == null) return;
        text.text = Counts[Math.Clamp(avaiable, 0, placements)];
        bool usedUp = avaiable <= 0;
        text.color = usedUp ? usedUpColor : countColor;
        text.shadowColor = usedUp ? Color.Clear : CountShadow;
        text.outlineColor = usedUp ? UsedUpEdge : Color.Clear;
    }
}
