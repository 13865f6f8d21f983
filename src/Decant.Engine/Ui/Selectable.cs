using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

namespace Decant.Engine.Ui;

/// <summary>
/// Base of the controls (button, toggle, slider, input field). A control reacts only while
/// <see cref="IsInteractable"/>: its own <see cref="interactable"/> flag and every fade group above
/// it allow it. Its <see cref="targetGraphic"/> (by default the first interface element on the same
/// object) is dimmed by <see cref="disabledTint"/> while it does not.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The element that shows the control's state; found on the same object when left empty.</summary>
    public UiElement targetGraphic;
    public Color disabledTint = new(200, 200, 200, 128);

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
    protected virtual Color StateTint() => IsInteractable() ? Color.White : disabledTint;
}
