using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The red dot: lit while the free drops wait or a random unlock can be paid for, re-tested on
/// every change of the balance, the free-drop flag or a purchase, and once a minute.
/// </summary>
public class NotifiAds : Component
{
    public bool notifiTube = true, notifiBg = true, notifiAds = true;
    public GameObject notifiObj;
    public Shop shop;
    float t;

    GameManager _gm;
    DataManager _dm;
    Shop _shop;
    MFunc _check;

    public void check()
    {
        bool on = (notifiAds && !FreeDropsClaimed())
                  || (notifiTube && shop != null && shop.CheckTubeShop())
                  || (notifiBg && shop != null && shop.CheckBGShop());
        notifiObj?.SetActive(on);
    }

    static bool FreeDropsClaimed() => GameManager.instance?.watchedAdsWaterDrop ?? true;

    protected override void OnShown()
    {
        _check ??= check;
        _gm = GameManager.instance;
        _dm = DataManager.instance;
        _shop = shop;
        if (_gm != null) _gm.onAdsNotifiChanged += _check;
        if (_dm != null) _dm.onWaterDropChanged += _check;
        if (_shop != null) _shop.buyRnd += _check;
        check();
    }

    protected override void OnUpdate()
    {
        if (time.time <= t) return;
        t = (float)time.time + 60f;
        check();
    }

    protected override void OnHidden()
    {
        if (!Component.IsGone(_gm)) _gm.onAdsNotifiChanged -= _check;
        if (!Component.IsGone(_dm)) _dm.onWaterDropChanged -= _check;
        if (!Component.IsGone(_shop)) _shop.buyRnd -= _check;
        _gm = null; _dm = null; _shop = null;
    }

    /// <summary>Hides the dot's object while the toggle it sits on is on (a dot on the open tab).</summary>
    public void _SetActive(Toggle tgl) => gameObject.SetActive(!tgl.isOn);
}
