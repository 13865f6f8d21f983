using Decant.Engine;
using Decant.Engine.Scenes;

namespace Quorbit.Bridge
{
    /// <summary>The one facade game code reaches services through. (Minimal for now: logs, grants rewards at once.)</summary>
    public class BridgeController : Component
    {
        public static BridgeController instance;
        public readonly List<string> tracked = new();

        protected override void OnCreated()
        {
            if (instance != null && !instance.isDestroyed && instance != this) { gameObject.Destroy(); return; }
            instance = this;
            host.DontDestroyOnLoad(gameObject);
        }

        public void TrackingDataGame(string index) => tracked.Add(index);
        public void TrackingSnapchat(KeyTracking enumName) => tracked.Add(enumName.ToString());

        public bool ShowIntersitialAd(Action onClosed) { onClosed?.Invoke(); return false; }

        /// <summary>Remote switch of the connection guard; stored 1/0, on only when exactly 1.</summary>
        public bool IsCheckInternetEnable
        {
            get => Prefs.GetInt(StoredKeys.IsCheckInternetEnable, 0) == 1;
            set => Prefs.SetInt(StoredKeys.IsCheckInternetEnable, value ? 1 : 0);
        }

        /// <summary>Store rating request: the callback always, the review flow and the milestone once per installation.</summary>
        public void RateGame(Action onRateRewarded)
        {
            Log.Info("=====Rate Success=====");
            onRateRewarded?.Invoke();
            if (Prefs.GetInt(StoredKeys.Rate, 0) == 1) return;
            host.FindFirst<QuorbitMobileAds.CommunityController>()?.RateGame();
            TrackingSnapchat(KeyTracking.RATE);
            Prefs.SetInt(StoredKeys.Rate, 1);
        }

        public bool ShowRewardedAd(Action onRewarded, Action onClosed)
        {
            Log.Info("=====Rewarded Show success!=====");
            onRewarded?.Invoke();
            onClosed?.Invoke();
            return true;
        }
    }
}
