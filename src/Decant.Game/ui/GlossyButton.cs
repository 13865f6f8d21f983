using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The look of a raised button (see <see cref="UiKit.Button"/>): its colours follow whether it can
/// be pressed, greying the face and fading the icon and label while it cannot.
/// </summary>
public sealed class GlossyButton : Component
{
    public Button button;
    public Image lip, face, shine;
    public Color color;
    /// <summary>Greys the button although it can be pressed: what it offers cannot be had just now.</summary>
    public bool unavailable;
    FadeGroup _fade;
    int _shown = -1; // 1 = pressable look, 0 = greyed look, −1 = not drawn yet

    /// <summary>Changes the face colour (the lip follows).</summary>
    public void SetColor(Color c)
    {
        color = c;
        _shown = -1;
    }

    protected override void OnCreated() => _fade = GetComponent<FadeGroup>() ?? gameObject.AddComponent<FadeGroup>();

    protected override void OnLateUpdate()
    {
        int on = (button == null || button.IsInteractable()) && !unavailable ? 1 : 0;
        if (on == _shown) return;
        _shown = on;
        var c = on == 1 ? color : UiKit.Grey;
        if (face != null) face.color = c;
        if (lip != null) lip.color = UiKit.Darker(c, 0.32f);
        _fade.alpha = on == 1 ? 1f : 0.8f;
    }
}
