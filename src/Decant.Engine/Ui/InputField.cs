using Decant.Engine.Input;
using Decant.Engine.Rendering;

namespace Decant.Engine.Ui;

/// <summary>
/// A one-line text field. A press on it takes the keyboard focus; typed characters go in at the
/// caret, Backspace/Delete remove, Left/Right/Home/End move the caret. Enter or losing the focus
/// ends the edit (<see cref="onEndEdit"/>); Escape restores the text it had when the edit began and
/// ends it too. <see cref="ContentType.IntegerNumber"/> accepts only digits and one leading '-'.
/// The caret blinks on real time while focused; <see cref="ShowRejected"/> flashes the frame red.
/// </summary>
public sealed class InputField : Selectable, IKeyboardFocus
{
    public enum ContentType { Standard, IntegerNumber }

    public ContentType contentType;
    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int characterLimit;
    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();
    /// <summary>Blink cycles per second of real time.</summary>
    public float caretBlinkRate = 0.85f;
    /// <summary>Caret width, canvas units.</summary>
    public float caretWidth = 3f;
    /// <summary>The caret's colour; fully transparent means the text's colour.</summary>
    public Color caretColor = Color.Clear;
    public Color rejectedTint = new(255, 90, 90);
    /// <summary>Seconds of real time the red flash of <see cref="ShowRejected"/> takes to fade.</summary>
    public float rejectedDuration = 0.6f;

    string _text = "";
    string _textAtFocus = "";
    int _caret;
    bool _editing;
    double _blinkStart;
    double _rejectedAt = double.NegativeInfinity;
    Text _textComponent, _placeholder;

    /// <summary>The label that shows the text.</summary>
    public Text textComponent
    {
        get => _textComponent;
        set { _textComponent = value; EnsureCaret(); Refresh(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Text placeholder
    {
        get => _placeholder;
        set { _placeholder = value; Refresh(); }
    }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => _editing;

    /// <summary>Caret index in the text (UTF-16 units), 0 … length.</summary>
    public int caretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    public bool acceptsFocus => IsInteractable();

    /// <summary>True while the red flash of a rejected value is showing.</summary>
    public bool isShowingRejected
    {
        get
        {
            var h = host;
            if (h == null) return false;
            double since = h.time.unscaledTime - _rejectedAt;
            return since >= 0 && since < rejectedDuration;
        }
    }

    /// <summary>Gives this field the keyboard focus.</summary>
    public void ActivateInputField() => host.ui.focus = this;

    /// <summary>Ends the edit if the field has the focus.</summary>
    public void DeactivateInputField()
    {
        if (host.ui.focus == this) host.ui.focus = null;
        else OnFocusLost();
    }

    /// <summary>Flashes the frame red: the value typed was not accepted.</summary>
    public void ShowRejected() => _rejectedAt = host?.time.unscaledTime ?? 0;

    public void OnFocusGained()
    {
        _editing = true;
        _textAtFocus = _text;
        _caret = _text.Length;
        ResetBlink();
    }

    public void OnFocusLost()
    {
        if (!_editing) return;
        _editing = false;
        onEndEdit.Invoke(_text);
    }

    public void OnChar(int cp)
    {
        if (!_editing || cp < 32 || cp == 127 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) return;
        if (contentType == ContentType.IntegerNumber && !AcceptsInInteger(cp)) return;
        string ins = cp <= 0xFFFF ? ((char)cp).ToString() : char.ConvertFromUtf32(cp);
        if (characterLimit > 0 && _text.Length + ins.Length > characterLimit) return;
        int at = _caret;
        SetText(_text.Insert(at, ins), true);
        _caret = at + ins.Length;
        ResetBlink();
    }

    bool AcceptsInInteger(int cp)
    {
        bool signed = _text.Length > 0 && _text[0] == '-';
        if (cp == '-') return _caret == 0 && !signed;
        return cp >= '0' && cp <= '9' && !(signed && _caret == 0);
    }

    public void OnKey(Key key)
    {
        if (!_editing) return;
        switch (key)
        {
            case Key.Backspace when _caret > 0:
            {
                int n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                int at = _caret - n;
                SetText(_text.Remove(at, n), true);
                _caret = at;
                break;
            }
            case Key.Delete when _caret < _text.Length:
            {
                int n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
                int at = _caret;
                SetText(_text.Remove(at, n), true);
                _caret = at;
                break;
            }
            case Key.Left when _caret > 0:
                _caret -= _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                break;
            case Key.Right when _caret < _text.Length:
                _caret += _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
                break;
            case Key.Home: _caret = 0; break;
            case Key.End: _caret = _text.Length; break;
            case Key.Enter: DeactivateInputField(); break;
            case Key.Escape:
                SetText(_textAtFocus, true);
                DeactivateInputField();
                break;
        }
        ResetBlink();
    }

    void SetText(string value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value.Substring(0, characterLimit);
        if (string.Equals(value, _text, StringComparison.Ordinal)) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    void Refresh()
    {
        if (_textComponent != null) _textComponent.text = _text;
        if (_placeholder != null) _placeholder.enabled = _text.Length == 0;
    }

    void ResetBlink() => _blinkStart = host?.time.unscaledTime ?? 0;

    internal bool CaretVisible()
    {
        if (!_editing || !IsInteractable()) return false;
        double t = (host.time.unscaledTime - _blinkStart) * MathF.Max(0.01f, caretBlinkRate);
        return t - Math.Floor(t) < 0.5;
    }

    protected internal override void OnShown()
    {
        EnsureCaret();
        Refresh();
    }

    protected internal override void OnHidden()
    {
        if (host?.ui.focus == this) host.ui.focus = null;
        base.OnHidden();
    }

    protected internal override void OnLateUpdate()
    {
        base.OnLateUpdate();
        EnsureCaret();
    }

    protected override Color StateTint()
    {
        var normal = base.StateTint();
        var h = host;
        double since = h.time.unscaledTime - _rejectedAt;
        if (since < 0 || since >= rejectedDuration) return normal;
        float k = (float)(since / rejectedDuration);
        return Color.Lerp(rejectedTint, normal, k * k);
    }

    void EnsureCaret()
    {
        if (_textComponent == null || _textComponent.isDestroyed || _textComponent.gameObject == null) return;
        var existing = _textComponent.GetComponent<InputCaret>();
        if (existing != null) { existing.field = this; return; }
        var c = new InputCaret { field = this };
        _textComponent.gameObject.AddComponent(c);
    }

    internal string textForCaret => _text;
}

/// <summary>Draws an input field's caret after its text; added to the text's object by the field.</summary>
internal sealed class InputCaret : UiElement
{
    internal InputField field;
    byte[] _prefix = new byte[32];
    string _forText;
    int _forCaret = -1;
    int _prefixLength;
    float _mPx = -1, _mSpacing;
    FontId _mFont;
    float _width;

    public InputCaret() => raycastTarget = false;

    public override void Draw(RenderContext ctx)
    {
        var label = GetComponent<Text>();
        if (field == null || label == null || field.textComponent != label || !field.CaretVisible()) return;
        label.Layout(ctx, out var topLeft, out float px, out float unit);
        float x = topLeft.X + PrefixWidth(ctx.backend, label, px, label.characterSpacing * unit);
        float w = MathF.Max(1f, field.caretWidth * unit);
        var c = field.caretColor.A == 0 ? label.color : field.caretColor;
        Shapes.Quad(ctx, new(x, topLeft.Y), new(x + w, topLeft.Y), new(x + w, topLeft.Y + px), new(x, topLeft.Y + px), c);
    }

    float PrefixWidth(IRenderBackend backend, Text label, float px, float spacing)
    {
        string s = field.textForCaret;
        int caret = Math.Min(field.caretPosition, s.Length);
        var font = label.resolvedFont;
        bool encode = !ReferenceEquals(s, _forText) || caret != _forCaret;
        if (encode)
        {
            _forText = s; _forCaret = caret;
            int n = System.Text.Encoding.UTF8.GetByteCount(s.AsSpan(0, caret));
            if (_prefix.Length < n + 1) _prefix = new byte[Math.Max(n + 1, _prefix.Length * 2)];
            _prefixLength = System.Text.Encoding.UTF8.GetBytes(s.AsSpan(0, caret), _prefix);
            _prefix[_prefixLength] = 0;
        }
        if (encode || px != _mPx || spacing != _mSpacing || font != _mFont)
        {
            _mPx = px; _mSpacing = spacing; _mFont = font;
            _width = _prefixLength == 0 ? 0 : backend.MeasureText(font, _prefix.AsSpan(0, _prefixLength + 1), px, spacing).X;
        }
        return _width;
    }
}
