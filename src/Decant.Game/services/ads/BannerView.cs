namespace Quorbit.Ads;

/// <summary>
/// A banner strip along the bottom of the window. Show and hide may be called from any thread:
/// they only mark the banner, which the main thread draws while it is loaded, shown and alive.
/// </summary>
public sealed class BannerView
{
    public readonly string adUnitId;
    public readonly AdSize size;
    public readonly AdPosition position;
    readonly int _generation = AdNetwork.generation;
    volatile AdState _state;
    volatile bool _hidden;
    readonly LoadAnswer _answer;

    public event Action OnBannerAdLoaded;
    public event Action<AdError> OnBannerAdLoadFailed;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        this.adUnitId = adUnitId ?? "";
        this.size = size;
        this.position = position;
        _answer = new LoadAnswer(AdFormat.Banner, this.adUnitId,
            () => { if (Settle(AdState.Loaded)) OnBannerAdLoaded?.Invoke(); },
            error => { if (Settle(AdState.Idle)) OnBannerAdLoadFailed?.Invoke(error); });
    }

    public void LoadAd(AdRequest request)
    {
        if (_state == AdState.Destroyed) return;
        _state = AdState.Loading;
        _answer.Post(_generation);
    }

    bool Settle(AdState outcome)
    {
        if (_state != AdState.Loading) return false;
        _state = outcome;
        return true;
    }

    public bool isLoaded => _state == AdState.Loaded;

    /// <summary>True while the banner should be on screen.</summary>
    internal bool visible => _state == AdState.Loaded && !_hidden && AdNetwork.shownBanner == this;

    public void Show()
    {
        if (_state == AdState.Destroyed) return;
        _hidden = false;
        AdNetwork.shownBanner = this;
    }

    public void Hide() => _hidden = true;

    public void Destroy()
    {
        _state = AdState.Destroyed;
        if (AdNetwork.shownBanner == this) AdNetwork.shownBanner = null;
    }
}
