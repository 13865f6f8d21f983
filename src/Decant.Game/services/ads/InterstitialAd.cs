using Decant.Engine;

namespace Quorbit.Ads;

enum AdState { Idle, Loading, Loaded, Showing, Done, Destroyed }

/// <summary>
/// A full-screen ad between levels, shown once per load. Its events come on the network's thread.
/// </summary>
public sealed class InterstitialAd
{
    public readonly string adUnitId;
    readonly int _generation = AdNetwork.generation;
    volatile AdState _state;

    public event Action OnAdLoaded;
    public event Action<AdError> OnAdFailedToLoad;
    public event Action OnAdOpening;
    public event Action OnAdClosed;

    public InterstitialAd(string adUnitId) => this.adUnitId = adUnitId ?? "";

    public void LoadAd(AdRequest request)
    {
        if (_state is AdState.Loading or AdState.Showing or AdState.Destroyed) return;
        _state = AdState.Loading;
        AdNetwork.AnswerLoad(AdFormat.Interstitial, adUnitId, _generation,
            () => { if (Settle(AdState.Loaded)) OnAdLoaded?.Invoke(); },
            error => { if (Settle(AdState.Idle)) OnAdFailedToLoad?.Invoke(error); });
    }

    /// <summary>Moves a load under way to its outcome; false when the ad was destroyed meanwhile.</summary>
    bool Settle(AdState outcome)
    {
        if (_state != AdState.Loading) return false;
        _state = outcome;
        return true;
    }

    public bool IsLoaded() => _state == AdState.Loaded;

    /// <summary>Puts the loaded ad on screen (main thread). An ad that cannot be shown closes at once, so a caller waiting for the close goes on.</summary>
    public void Show()
    {
        if (_state != AdState.Loaded)
        {
            Log.Warn($"Interstitial {adUnitId} was asked to show before it loaded.");
            return;
        }
        _state = AdState.Showing;
        var screen = AdNetwork.screen;
        bool shown = screen != null && screen.Present(AdFormat.Interstitial, null, Closed);
        if (shown) AdNetwork.Post(() => OnAdOpening?.Invoke(), _generation);
        else
        {
            Log.Warn($"Interstitial {adUnitId} could not be shown: {(screen == null ? "not on the main thread" : "another ad is on screen")}.");
            Closed(false);
        }
    }

    void Closed(bool rewarded)
    {
        if (_state == AdState.Showing) _state = AdState.Done;
        AdNetwork.Post(() => OnAdClosed?.Invoke(), _generation);
    }

    public void Destroy() => _state = AdState.Destroyed;
}
