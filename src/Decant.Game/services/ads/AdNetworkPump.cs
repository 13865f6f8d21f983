using Decant.Engine;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

namespace Quorbit.Ads;

/// <summary>
/// The network's per-frame step on the main thread: runs the work handed over from the network's
/// thread, advances the full-screen ad and shows or hides the banner strip. It lives on an object
/// of its own that survives scene loads.
/// </summary>
sealed class AdNetworkPump : Component
{
    public AdScreen screen { get; private set; }
    GameObject _bannerObject;

    public static AdNetworkPump Create(Host host)
    {
        var root = new GameObject("Ad network", ui: true);
        root.AddComponent<Canvas>().sortingOrder = 900;
        ((RectTransform)root.transform).Stretch();
        var banner = new GameObject("Banner", root.transform, ui: true);
        var rt = (RectTransform)banner.transform;
        // a banner has a phone's width: the portrait canvas's, centred in a wider one
        rt.anchorMin = new System.Numerics.Vector2(0.5f, 0);
        rt.anchorMax = new System.Numerics.Vector2(0.5f, 0);
        rt.pivot = new System.Numerics.Vector2(0.5f, 0);
        rt.sizeDelta = new System.Numerics.Vector2(Canvas.ReferenceWidth, BannerStrip.CanvasHeight);
        banner.AddComponent<BannerStrip>().PaintAhead();
        banner.SetActive(false);

        var pump = root.AddComponent<AdNetworkPump>();
        pump.screen = new AdScreen(host);
        pump._bannerObject = banner;
        host.overlays.Add(pump.screen);
        host.DontDestroyOnLoad(root);
        return pump;
    }

    protected override void OnUpdate()
    {
        MainThreadExecutor.RunPending();
        screen.Tick();
        bool bannerUp = AdNetwork.shownBanner?.visible == true;
        if (_bannerObject.activeSelf != bannerUp) _bannerObject.SetActive(bannerUp);
    }

    protected override void OnDestroyed()
    {
        host?.overlays.Remove(screen);
    }
}
