using Decant.Engine;

namespace Quorbit.Ads;

/// <summary>
/// A full-screen ad that grants a reward when watched to the end of its countdown; closing it
/// earlier earns nothing. Shown once per load. Its events come on the network's thread, the
/// reward always before the close.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    public static readonly Reward StandardReward = new("reward", 1);

    public event Action<AdError> OnAdFailedToShow;
    public event Action OnAdOpening;
    public event Action<Reward> OnUserEarnedReward;
    public event Action OnAdClosed;

    public RewardedAd(string adUnitId) : base(adUnitId, AdFormat.Rewarded) { }

    /// <summary>Puts the loaded ad on screen (main thread); when it cannot be shown, only the failed-to-show event follows.</summary>
    public void Show()
    {
        AdError error = null;
        if (_state != AdState.Loaded) error = new AdError(AdError.NotReady, "The ad has not loaded.");
        else
        {
            var screen = AdNetwork.screen;
            if (screen == null) error = new AdError(AdError.InternalError, "Show was called off the main thread.");
            else
            {
                _state = AdState.Showing;
                if (screen.Present(AdFormat.Rewarded, Earned, Closed))
                {
                    AdNetwork.Post(() => OnAdOpening?.Invoke(), _generation);
                    return;
                }
                _state = AdState.Loaded;
                error = new AdError(AdError.ScreenBusy, "Another ad is on screen.");
            }
        }
        Log.Warn($"Rewarded ad {adUnitId} could not be shown: {error.message}");
        AdNetwork.Post(() => OnAdFailedToShow?.Invoke(error), _generation);
    }

    void Earned() => AdNetwork.Post(() => OnUserEarnedReward?.Invoke(StandardReward), _generation);

    void Closed(bool rewarded)
    {
        _state = AdState.Done;
        AdNetwork.Post(() => OnAdClosed?.Invoke(), _generation);
    }
}
