using System.Globalization;
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Quorbit.Tracking;
using QuorbitMobileAds;

namespace Quorbit.Bridge
{
    /// <summary>
    /// The one facade game code reaches the services through: advertisements (with the level
    /// threshold on interstitials), analytics events and milestones, the rating request and the
    /// social links. Lives in the start scene and survives every scene load; a later duplicate
    /// destroys its own object. Callbacks may be null.
    /// </summary>
    public class BridgeController : Component
    {

        /// <summary>The live bridge of the running game, or null (none started, destroyed, or left by another host).</summary>
        public static BridgeController instance
        {
            get
            {
                var b = GameInstance<BridgeController>.value;
                return b == null || b.isDestroyed || (Host.Current != null && b.host != Host.Current) ? null : b;
            }
            // Tests start each game afresh by forgetting the bridge of the last one.
            set => GameInstance<BridgeController>.value = value;
        }

        /// <summary>Names of the events and milestones sent through this bridge in this run, oldest first.</summary>
        public readonly List<string> tracked = new();

        public Action ACTION_SHOW_NATIVE;
        public Action ACTION_HIDE_NATIVE;
        public Action<int> ACTION_LOAD_NATIVE;
        /// <summary>Client identifier of the ad-event tracking kit; empty turns the kit off.</summary>
        public string clientID = "decant-desktop";
        /// <summary>Set once the remote configuration value has been read; user properties wait for it.</summary>
        public volatile bool isCheckRemoteConfig;
        public int coinStart = 100;

        /// <summary>The remote switch of the connection guard over the board.</summary>
        public bool IsCheckInternetEnable
        {
            get => StoredKeyTable.ReadInt(StoredKeys.IsCheckInternetEnable) == 1;
            set => StoreInternetCheck(value);
        }

        /// <summary>Raised on the main thread when the configuration switches the guard on: a guard that already stood down for this level comes back.</summary>
        public static event Action InternetCheckSwitchedOn
        {
            add { var l = listeners; lock (l) l.switchedOn += value; }
            remove { var l = listeners; lock (l) l.switchedOn -= value; }
        }

        // the guards of the current game (GameContext)
        sealed class Listeners { public Action switchedOn; }

        static Listeners listeners => GameContext.Current.Get<Listeners>();

        internal static void StoreInternetCheck(bool on)
        {
            Prefs.SetInt(StoredKeys.IsCheckInternetEnable, on ? 1 : 0);
            if (on) listeners.switchedOn?.Invoke();
        }

        protected override void OnCreated()
        {
            var running = instance;
            if (running != null && running != this) gameObject.Destroy();
            else
            {
                GameInstance<BridgeController>.value = this;
                host.DontDestroyOnLoad(gameObject);
            }
            if (!string.IsNullOrEmpty(clientID)) AdEventKit.Initialize(clientID);
        }

        protected override void OnDestroyed()
        {
            if (GameInstance<BridgeController>.value == this) GameInstance<BridgeController>.value = null;
        }

        static ServiceController services => ServiceController.instance;
        static AdmobController admob => services?.Admob;

        // ---------- advertisements ----------

        public void ShowBannerAd()
        {
            Log.Info("=====Banner Show success!=====");
            admob?.ShowBanner();
        }

        public void HideBannerAD()
        {
            Log.Info("=====Banner Hide success!=====");
            admob?.HideBanner();
        }

        /// <summary>An interstitial, only once the stored level is above the remote threshold; <paramref name="onClosed"/> runs when it closes, or at once when none is shown.</summary>
        public bool ShowIntersitialAd(Action onClosed)
        {
            var ads = admob;
            if (ads == null) return NoServices("interstitial", onClosed);
            int threshold = services.levelAllowADS;
            if (Prefs.GetInt(StoredKeys.currentLevel, 0) > threshold)
            {
                Log.Info("=====Intersitial Show success!=====");
                return ads.ShowIntersitial(onClosed);
            }
            Log.Info("=====Intersitial removed!=====");
            onClosed?.Invoke();
            return false;
        }

        /// <summary>A rewarded ad, with no threshold and no spacing; exactly one of the callbacks runs after it closes.</summary>
        public bool ShowRewardedAd(Action onRewarded, Action onClosed)
        {
            Log.Info("=====Rewarded Show success!=====");
            var ads = admob;
            if (ads == null) return NoServices("rewarded ad", onClosed);
            return ads.ShowRewarded(onRewarded, onClosed);
        }

        /// <summary>Whether a rewarded ad could be shown now, its reward granted: what the controls offering one show.</summary>
        public bool IsRewardedAdAvailable() => admob?.IsRewardVideoAvailable() ?? false;

        public bool CheckShowInter()
        {
            var ads = admob;
            return ads != null && ads.IsInterstitialAvailable() && ads.isCheckTimeShowInter();
        }

        static bool NoServices(string what, Action onClosed)
        {
            Log.Warn($"No {what}: the services of the start scene are not running.");
            onClosed?.Invoke();
            return false;
        }

        // ---------- tracking ----------

        public void TrackingDataGame(string index)
        {
            tracked.Add(index);
            Analytics.LogEvent(index);
        }

        public void TrackingDataGame(string eventName, Parameter[] parameterTracking)
        {
            Log.Info("=====TrackingDataGame success!=====");
            var built = new List<AnalyticsParameter>();
            foreach (var p in parameterTracking ?? Array.Empty<Parameter>())
            {
                if (p == null) continue;
                if (!string.IsNullOrEmpty(p.string_value)) built.Add(new AnalyticsParameter(p.key, p.string_value));
                else if (p.int_value != -1) built.Add(new AnalyticsParameter(p.key, (long)p.int_value));
                else if (p.float_value != -1) built.Add(new AnalyticsParameter(p.key, (double)p.float_value));
            }
            Analytics.LogEvent(eventName, built.ToArray());
        }

        /// <summary>A milestone for the ad-event kit; dropped without a client identifier or a connection.</summary>
        public void TrackingSnapchat(KeyTracking enumName)
        {
            tracked.Add(enumName.ToString());
            if (string.IsNullOrEmpty(clientID) || !Reachability.IsReachable) return;
            var name = CheckEnum.GetEnumName(enumName);
            AdEventKit.TrackEvent(CheckEnum.ToEnum<AdKitEvent>(name));
        }

        public void UserPropertyData(string properties, string value)
        {
            if (isCheckRemoteConfig) Analytics.SetUserProperty(properties, value);
        }

        // ---------- rating and social ----------

        /// <summary>
        /// The store rating request: the callback always runs; the review flow and the milestone only
        /// the first time one is started. A request no review could be started for records nothing, so
        /// a later one still gets its review.
        /// </summary>
        public void RateGame(Action onRateRewarded)
        {
            Log.Info("=====Rate Success=====");
            onRateRewarded?.Invoke();
            if (Prefs.GetInt(StoredKeys.Rate, 0) == 1) return;
            var community = services?.Communnity;
            if (community == null)
            {
                Log.Warn("No community controller is running; the review flow is not started.");
                return;
            }
            if (!community.RateGame()) return;
            TrackingSnapchat(KeyTracking.RATE);
            Prefs.SetInt(StoredKeys.Rate, 1);
        }

        public void ShareGame(Action onShareRewarded)
        {
            Log.Info("=====Share Success=====");
            onShareRewarded?.Invoke();
            services?.Communnity?.ShareGame();
        }

        public void ShowFacebook(Action onOpenFBRewarded)
        {
            Log.Info("=====Show Facebook Success=====");
            onOpenFBRewarded?.Invoke();
            services?.Communnity?.OpenFacebook();
        }

        public void ShowInstagram(Action onInstaRewarded)
        {
            Log.Info("=====Show Instagram Success=====");
            onInstaRewarded?.Invoke();
            services?.Communnity?.OpenInstagram();
        }

        public void ShowTwitter(Action onTwitterRewarded)
        {
            Log.Info("=====Show Twitter Success=====");
            onTwitterRewarded?.Invoke();
        }

        public void Moregames()
        {
            Log.Info("=====Show Moregames success!=====");
            services?.Communnity?.OpenMoreGames();
        }

        public void PublishHighScore(int score) => Log.Info("=====Publish Score:" + score.ToString(CultureInfo.InvariantCulture) + "Success=====");
        public void ShowLeaderBoard() => Log.Info("=====Show Leaderboard success!=====");
        public void ShowWebsite() => Log.Info("=====Show Website success!=====");
        public void CheckTutComplete(bool value) => Log.Info("=====Tuturial success!=====");
    }
}
