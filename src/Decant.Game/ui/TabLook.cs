/*
 * Compares the toggle with the last state painted in each late update and recolours the tab only
 * on a change; a missing toggle counts as off.
 */
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Colours a tab's glossy look by whether its toggle is on.</summary>
public sealed class TabLook : Component
{
    public Toggle toggle;
    public GlossyButton look;
    public Text label;
    public Color onColor, offColor;
    /// <summary>
    /// Starting at -1 matches neither state, so the first pass paints.
    /// </summary>
    int _shown = -1;

    protected override void OnLateUpdate()
    {
        int on = toggle != null && toggle.isOn ? 1 : 0;
        if (on == _shown) return;
        _shown = on;
        look?.SetColor(on == 1 ? onColor : offColor);
        if (label != null) label.color = on == 1 ? Color.White : new Color(230, 232, 245, 210);
    }
}
