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
    /// <summary>The two inks a count is written in: white on dark swatches, dark on light ones (yellow, mint …).</summary>
    public static readonly Color lightInk = Color.White, darkInk = new(24, 26, 40);
    // a light count keeps a dark shadow and a dark one a light edge
    static readonly Color CountShadow = new(0, 0, 0, 140), DarkInkEdge = new(255, 255, 255, 110);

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
        var ink = InkOn(ThemeManager.ColorOf(colorID));
        bool light = ink == lightInk;
        text.color = ink;
        text.shadowColor = light ? CountShadow : Color.Clear;
        text.outlineColor = light ? Color.Clear : DarkInkEdge;
    }

    /// <summary>Of the two inks, the one with the stronger contrast against <paramref name="swatch"/>.</summary>
    public static Color InkOn(Color swatch) =>
        ContrastRatio(lightInk, swatch) >= ContrastRatio(darkInk, swatch) ? lightInk : darkInk;

    /// <summary>The contrast ratio of two colours by their relative luminance: 1 (none) to 21 (black on white).</summary>
    public static double ContrastRatio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    static double Linear(byte v)
    {
        double x = v / 255.0;
        return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
    }
}
