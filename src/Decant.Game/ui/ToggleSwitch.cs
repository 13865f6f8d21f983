using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>The look of an on/off switch: the knob slides to the side of the state and the track takes its colour.</summary>
public sealed class ToggleSwitch : Component
{
    public Toggle toggle;
    public Image track;
    public RectTransform knob;
    public Color onColor = UiKit.Green, offColor = new(190, 194, 210);
    /// <summary>Knob offset from the centre when on (the negative when off).</summary>
    public float travel = 48f;
    /// <summary>An icon that shows the state (a struck-through picture while off), optional.</summary>
    public Image icon;
    public Sprite onIcon, offIcon;
    float _at = float.NaN;

    protected override void OnLateUpdate()
    {
        if (toggle == null) return;
        float target = toggle.isOn ? 1f : 0f;
        if (icon != null) icon.sprite = toggle.isOn ? onIcon : offIcon ?? onIcon;
        if (float.IsNaN(_at)) _at = target;
        if (_at == target && knob != null && knob.anchoredPosition.X == (_at * 2 - 1) * travel) return;
        // a short slide, eased by moving a fixed share of the way each frame
        _at += (target - _at) * MathF.Min(1f, time.unscaledDeltaTime * 18f);
        if (MathF.Abs(target - _at) < 0.01f) _at = target;
        if (knob != null) knob.anchoredPosition = new Vector2((_at * 2 - 1) * travel, knob.anchoredPosition.Y);
        if (track != null) track.color = Color.Lerp(offColor, onColor, _at);
    }
}
