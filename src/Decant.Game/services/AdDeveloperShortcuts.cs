using Decant.Engine;
using Decant.Engine.Input;
using Decant.Engine.Scenes;
using Quorbit.Ads;

namespace QuorbitMobileAds
{
    /// <summary>
    /// Lets a developer see the ads without playing up to them: one format shown as soon as it has
    /// loaded (the --show-ad option), and the keys F3 (interstitial) and F4 (rewarded ad) at any time.
    /// Both skip the level threshold and the interstitial spacing.
    /// </summary>
    public class AdDeveloperShortcuts : Component
    {
        public const Key InterstitialKey = Key.F3, RewardedKey = Key.F4;

        /// <summary>The format to show once it has loaded, or null.</summary>
        public AdFormat? showOnStart;
        public AdmobController admob;

        /// <summary>Reads a format name as the command line gives it: banner, interstitial, rewarded, rewarded-interstitial.</summary>
        public static bool TryParseFormat(string name, out AdFormat format)
        {
            format = default;
            switch (name?.Trim().ToLowerInvariant())
            {
                case "banner": format = AdFormat.Banner; return true;
                case "interstitial": format = AdFormat.Interstitial; return true;
                case "rewarded": format = AdFormat.Rewarded; return true;
                case "rewarded-interstitial": format = AdFormat.RewardedInterstitial; return true;
                default: return false;
            }
        }

        protected override void OnUpdate()
        {
            if (admob == null || admob.isDestroyed) return;
            var input = host.input;
            if (input.KeyPressed(InterstitialKey)) Show(AdFormat.Interstitial);
            else if (input.KeyPressed(RewardedKey)) Show(AdFormat.Rewarded);
            if (showOnStart is { } format && Show(format)) showOnStart = null;
        }

        /// <summary>Shows a loaded ad of the format; false while none is loaded.</summary>
        bool Show(AdFormat format)
        {
            switch (format)
            {
                case AdFormat.Banner:
                    return admob.ShowBanner();
                case AdFormat.Interstitial:
                    if (!admob.IsInterstitialAvailable()) return false;
                    Log.Info("Developer shortcut: interstitial.");
                    admob.interstitial.Show();
                    return true;
                case AdFormat.Rewarded:
                    if (!admob.IsRewardVideoAvailable()) return false;
                    Log.Info("Developer shortcut: rewarded ad.");
                    return admob.ShowRewarded(() => Log.Info("Developer shortcut: reward granted."), () => Log.Info("Developer shortcut: closed without a reward."));
                default:
                    if (!admob.IsRewardInterstitialAvailable()) return false;
                    Log.Info("Developer shortcut: rewarded interstitial.");
                    return admob.ShowRewardedInterstitialAd(() => Log.Info("Developer shortcut: reward granted."), () => Log.Info("Developer shortcut: closed without a reward."));
            }
        }
    }
}
