using Decant.Engine.Scenes;

namespace Decant.Engine.Ui;

/// <summary>
/// An on/off switch flipped by a click. <see cref="graphic"/> (a check mark, say) is shown while on.
/// In a <see cref="group"/> turning one on turns the others off, and unless the group allows
/// switching off, the one that is on stays on when clicked.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public readonly UiEvent<bool> onValueChanged = new();

    bool _isOn;
    UiElement _graphic;
    ToggleGroup _group;
    bool _registered;

    /// <summary>Shown while the toggle is on, hidden while off.</summary>
    public UiElement graphic
    {
        get => _graphic;
        set { _graphic = value; RefreshGraphic(); }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            Unregister();
            _group = value;
            if (isActiveAndEnabled) Register();
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    protected internal override void OnShown()
    {
        Register();
        RefreshGraphic();
    }

    protected internal override void OnHidden()
    {
        Unregister();
        base.OnHidden();
    }

    void Register()
    {
        if (_group == null || _registered) return;
        _registered = true;
        _group.Register(this);
        if (_isOn) _group.NotifyToggleOn(this, true);
    }

    void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        _group?.Unregister(this);
    }

    void Set(bool value, bool notify)
    {
        bool was = _isOn;
        _isOn = value;
        if (_registered && _group.isActiveAndEnabled)
        {
            // in a group that may not be empty, the last one on stays on
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        RefreshGraphic();
        if (was != _isOn && notify) onValueChanged.Invoke(_isOn);
    }

    void RefreshGraphic()
    {
        if (_graphic != null && !_graphic.isDestroyed) _graphic.enabled = _isOn;
    }
}

/// <summary>Keeps at most one toggle of its members on; exactly one unless <see cref="allowSwitchOff"/>.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    readonly List<Toggle> _toggles = new();

    /// <summary>The shown toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>Turns every other member off.</summary>
    public void NotifyToggleOn(Toggle on, bool sendCallback = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on || !t.isOn) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return true;
        return false;
    }

    public Toggle GetFirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return _toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
            {
                if (sendCallback) _toggles[i].isOn = false; else _toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        finally { allowSwitchOff = allow; }
    }

    /// <summary>Unless switching off is allowed, turns the first member on when none is.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].isOn = true;
    }

    protected internal override void OnFirstFrame() => EnsureValidState();
}
