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

        public bool ShowRewardedAd(Action onRewarded, Action onClosed)
        {
            Log.Info("=====Rewarded Show success!=====");
            onRewarded?.Invoke();
            onClosed?.Invoke();
            return true;
        }
    }
}
