using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

namespace Decant.Engine.Ui;

/// <summary>
/// Base of the controls (button, toggle, slider, input field). A control reacts only while
/// <see cref="IsInteractable"/>: its own <see cref="interactable"/> flag and every fade group above
/// it allow it. Its <see cref="targetGraphic"/> (by default the first interface element on the same
/// object) is dimmed by <see cref="disabledTint"/> while it does not, and shaded by
/// <see cref="hoverTint"/> under the pointer and <see cref="pressedTint"/> while pressed.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The element that shows the control's state; found on the same object when left empty.</summary>
    public UiElement targetGraphic;
    public Color disabledTint = new(200, 200, 200, 128);
    public Color hoverTint = new(228, 228, 228);
    public Color pressedTint = new(206, 206, 206);
    /// <summary>Canvas units the focus ring stands out beyond the control's rectangle each way (a slider's knob overhangs its track).</summary>
    public Vector2 ringPadding;

    /// <summary>Under the pointer (and interactable), while the keys' focus ring is not shown: one control is marked, not two.</summary>
    public bool isHovered => host != null && host.ui.hovered == this && !host.ui.navigator.focusVisible;
    /// <summary>Selected by the keys or the pad, with the selection shown.</summary>
    public bool isSelected => host != null && host.ui.navigator.selected == this && host.ui.navigator.focusVisible;
    /// <summary>Held down by the pointer or a key.</summary>
    public virtual bool isPressedNow => false;

    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is FadeGroup g && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    protected internal override void OnFirstFrame() => targetGraphic ??= GetComponent<UiElement>();

    protected internal override void OnLateUpdate()
    {
        targetGraphic ??= GetComponent<UiElement>();
        if (targetGraphic != null) targetGraphic.stateTint = StateTint();
    }

    protected internal override void OnHidden()
    {
        if (targetGraphic != null) targetGraphic.stateTint = Color.White;
    }

    /// <summary>The tint the target graphic should carry this frame.</summary>
    protected virtual Color StateTint() => !IsInteractable() ? disabledTint : isPressedNow ? pressedTint : isHovered ? hoverTint : Color.White;
}
