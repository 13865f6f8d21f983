using System.Numerics;

namespace Decant.Engine.Ui;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown left to right by the
/// fill amount of <see cref="fillRect"/> and the place of an optional <see cref="handleRect"/>.
/// While interactable, pressing or dragging on the slider's rectangle sets the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public readonly UiEvent<float> onValueChanged = new();
    /// <summary>An image whose fill amount follows the value.</summary>
    public Image fillRect;
    /// <summary>Placed along the slider at the value (its horizontal anchors are moved).</summary>
    public RectTransform handleRect;

    float _min, _max = 1f, _value;
    bool _wholeNumbers;

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0 … 1 of the range.</summary>
    public float normalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public void OnDrag(PointerEvent e)
    {
        if (!IsInteractable() || rectTransform == null) return;
        var local = rectTransform.CanvasToLocal(e.position);
        var size = rectTransform.size;
        if (size.X <= 0) return;
        float x0 = -size.X * rectTransform.pivot.X;
        normalizedValue = (local.X - x0) / size.X;
    }

    RectTransform rectTransform => transform as RectTransform;

    protected internal override void OnShown() => UpdateVisuals();

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null) fillRect.fillAmount = n;
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }
}
