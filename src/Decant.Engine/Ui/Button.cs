using System.Numerics;

namespace Decant.Engine.Ui;

/// <summary>
/// A push button: a press and a release on it raise <see cref="onClick"/>. While pressed it shrinks
/// to <see cref="pressedScale"/> and comes back on release; while not interactable it ignores the
/// pointer and its graphic is dimmed.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly UiEvent onClick = new();
    public float pressedScale = 0.95f;

    bool _pressed;
    Vector2 _restScale;

    public bool isPressed => _pressed;
    public override bool isPressedNow => _pressed;

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable() || _pressed) return;
        _pressed = true;
        _restScale = transform.localScale;
        transform.localScale = _restScale * pressedScale;
    }

    public void OnPointerUp(PointerEvent e) => Unpress();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    protected internal override void OnHidden()
    {
        Unpress();
        base.OnHidden();
    }

    void Unpress()
    {
        if (!_pressed) return;
        _pressed = false;
        transform.localScale = _restScale;
    }
}
