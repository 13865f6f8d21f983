using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The look of a raised button (see <see cref="UiKit.Button"/>): its colours follow whether it can
/// be pressed, greying the face and fading the icon and label while it cannot; the face brightens
/// under the pointer and darkens while held down.
/// </summary>
public sealed class GlossyButton : Component
{
    public Button button;
    public Image lip, face, shine;
    public Color color;
    /// <summary>Greys the button although it can be pressed: what it offers cannot be had just now.</summary>
    public bool unavailable;
    FadeGroup _fade;
    enum Look { Unset, Greyed, Rest, Hover, Pressed }
    Look _shown;

    /// <summary>Changes the face colour (the lip follows).</summary>
    public void SetColor(Color c)
    {
        color = c;
        _shown = Look.Unset;
    }

    protected override void OnCreated() => _fade = GetComponent<FadeGroup>() ?? gameObject.AddComponent<FadeGroup>();

    protected override void OnLateUpdate()
    {
        var look = button == null ? (unavailable ? Look.Greyed : Look.Rest)
            : !button.IsInteractable() || unavailable ? Look.Greyed
            : button.isPressed ? Look.Pressed
            : button.isHovered ? Look.Hover
            : Look.Rest;
        if (look == _shown) return;
        _shown = look;
        var c = look switch
        {
            Look.Greyed => UiKit.Grey,
            Look.Hover => UiKit.Lighter(color, 0.16f),
            Look.Pressed => UiKit.Darker(color, 0.14f),
            _ => color,
        };
        if (face != null) face.color = c;
        if (lip != null) lip.color = UiKit.Darker(look == Look.Greyed ? c : color, 0.32f);
        if (shine != null) shine.enabled = look != Look.Pressed;
        _fade.alpha = look == Look.Greyed ? 0.8f : 1f;
    }
}
