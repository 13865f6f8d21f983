using Decant.Engine;

namespace Quorbit.Ads;

/// <summary>
/// A rewarded ad that may come up between levels without being asked for. It is loaded through a
/// callback that hands over the ad or an error, and shown with a callback for the reward.
/// Events and callbacks come on the network's thread.
/// </summary>
public sealed class RewardedInterstitialAd
{
    public readonly string adUnitId;
    readonly int _generation;
    volatile AdState _state = AdState.Loaded;

    public event Action OnAdDidPresentFullScreenContent;
    public event Action OnAdDidDismissFullScreenContent;
    public event Action<AdError> OnAdFailedToPresentFullScreenContent;

    RewardedInterstitialAd(string adUnitId, int generation) { this.adUnitId = adUnitId; _generation = generation; }

    /// <summary>Loads one; <paramref name="onLoaded"/> gets the ad (and no error) or an error (and no ad).</summary>
    public static void LoadAd(string adUnitId, AdRequest request, Action<RewardedInterstitialAd, AdError> onLoaded)
    {
        adUnitId ??= "";
        int generation = AdNetwork.generation;
        AdNetwork.AnswerLoad(AdFormat.RewardedInterstitial, adUnitId, generation,
            () => onLoaded?.Invoke(new RewardedInterstitialAd(adUnitId, generation), null),
            error => onLoaded?.Invoke(null, error));
    }

    /// <summary>Puts the ad on screen (main thread); <paramref name="onUserEarnedReward"/> runs when the countdown ends.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        var screen = _state == AdState.Loaded ? AdNetwork.screen : null;
        if (screen != null)
        {
            _state = AdState.Showing;
            bool shown = screen.Present(AdFormat.RewardedInterstitial,
                () => AdNetwork.Post(() => onUserEarnedReward?.Invoke(RewardedAd.StandardReward), _generation),
                _ => { _state = AdState.Done; AdNetwork.Post(() => OnAdDidDismissFullScreenContent?.Invoke(), _generation); });
            if (shown)
            {
                AdNetwork.Post(() => OnAdDidPresentFullScreenContent?.Invoke(), _generation);
                return;
            }
            _state = AdState.Loaded;
        }
        var error = _state != AdState.Loaded ? new AdError(AdError.NotReady, "The ad was already shown.")
            : screen == null ? new AdError(AdError.InternalError, "Show was called off the main thread.")
            : new AdError(AdError.ScreenBusy, "Another ad is on screen.");
        Log.Warn($"Rewarded interstitial {adUnitId} could not be shown: {error.message}");
        AdNetwork.Post(() => OnAdFailedToPresentFullScreenContent?.Invoke(error), _generation);
    }

    public void Destroy() => _state = AdState.Destroyed;
}
