using Decant.Engine;

namespace Quorbit.Ads;

enum AdState { Idle, Loading, Loaded, Showing, Done, Destroyed }

/// <summary>
/// A full-screen ad between levels, shown once per load. Its events come on the network's thread.
/// </summary>
public sealed class InterstitialAd : FullScreenAd
{
    public event Action OnAdOpening;
    public event Action OnAdClosed;

    public InterstitialAd(string adUnitId) : base(adUnitId, AdFormat.Interstitial) { }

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
}
