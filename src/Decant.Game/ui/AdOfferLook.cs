using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>
/// Sits on the advertisement badge of a control that offers a rewarded ad (more rewinds, the extra
/// tube, the drop multiplier, the free drops). While no rewarded ad can be shown (none loaded, or no
/// connection, so its reward could not be granted) the badge turns grey and the control looks
/// unpressable; a tap then does nothing, as for any refused action.
/// </summary>
public sealed class AdOfferLook : Component
{
    static readonly Color Unavailable = new(150, 150, 160, 170);

    Image _badge;
    GlossyButton _control;
    int _shown = -1; // 1 = an ad is ready, 0 = none, −1 = not looked yet

    public bool available => _shown == 1;

    protected override void OnCreated()
    {
        _badge = GetComponent<Image>();
        _control = gameObject.GetComponentInParent<GlossyButton>();
    }

    protected override void OnUpdate()
    {
        int ready = BridgeController.instance?.IsRewardedAdAvailable() == true ? 1 : 0;
        if (ready == _shown) return;
        _shown = ready;
        if (_badge != null) _badge.color = ready == 1 ? Color.White : Unavailable;
        if (_control != null) _control.unavailable = ready == 0;
    }

    // A hidden badge offers nothing: the control (rewind with rewinds left, say) looks as usual.
    protected override void OnHidden()
    {
        _shown = -1;
        if (_control != null) _control.unavailable = false;
    }
}
