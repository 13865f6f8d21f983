namespace Quorbit.Ads;

/// <summary>
/// What the full-screen formats share: their unit, the load state machine, and the load events
/// raised on the network's thread. A load under way settles once, unless the ad was destroyed.
/// </summary>
public abstract class FullScreenAd
{
    public readonly string adUnitId;
    private protected readonly int _generation = AdNetwork.generation;
    private protected volatile AdState _state;
    readonly LoadAnswer _answer;

    public event Action OnAdLoaded;
    public event Action<AdError> OnAdFailedToLoad;

    private protected FullScreenAd(string adUnitId, AdFormat format)
    {
        this.adUnitId = adUnitId ?? "";
        _answer = new LoadAnswer(format, this.adUnitId,
            () => { if (Settle(AdState.Loaded)) OnAdLoaded?.Invoke(); },
            error => { if (Settle(AdState.Idle)) OnAdFailedToLoad?.Invoke(error); });
    }

    public void LoadAd(AdRequest request)
    {
        if (_state is AdState.Loading or AdState.Showing or AdState.Destroyed) return;
        _state = AdState.Loading;
        _answer.Post(_generation);
    }

    /// <summary>Moves a load under way to its outcome; false when the ad was destroyed meanwhile.</summary>
    bool Settle(AdState outcome)
    {
        if (_state != AdState.Loading) return false;
        _state = outcome;
        return true;
    }

    public bool IsLoaded() => _state == AdState.Loaded;

    public void Destroy() => _state = AdState.Destroyed;
}
