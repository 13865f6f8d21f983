using System.Globalization;
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Quorbit.Ads;
using Quorbit.Bridge;

namespace QuorbitMobileAds
{
    /// <summary>
    /// The only component that talks to the ad network. Keeps one ad of each format loaded, retries
    /// failed loads, spaces the interstitials apart and hands each show's outcome back to the game on
    /// the main thread. The network's events arrive on its own thread: each handler hands its work
    /// (flags, counters, the next load) to the main thread through the network's main-thread
    /// executor, and the per-frame step turns the flags into the callbacks of the show request.
    /// </summary>
    public class AdmobController : Component
    {
        public string bannerId = "decant-banner-bottom";
        public string interstitialId = "decant-interstitial";
        /// <summary>
        /// Empty leaves the format out, because OnFirstFrame loads only ids that are set.
        /// StartScene fills this one in before it activates the services object when the --show-ad
        /// option asks for the format.
        /// </summary>
        public string rewardedInterstitialId = "";
        public string rewardedVideoId = "decant-rewarded";
        public string nativeId = "";
        /// <summary>The device the network treats as a test device, besides the simulator.</summary>
        public string testDeviceId = "DECANT-DESKTOP";

        public BannerView bannerView;
        public InterstitialAd interstitial;
        /// <summary>
        /// Assigned only once a load has succeeded and cleared on dismissal, so a null test is
        /// enough for this format. The other three fields are assigned before their load finishes
        /// and need a loaded test as well.
        /// </summary>
        public RewardedInterstitialAd rewardedInterstitialAd;
        public RewardedAd rewardedVideo;

        /// <summary>
        /// One slot per callback: each show request overwrites its format's slots, even when no ad
        /// can be shown, and OnUpdate leaves them set after calling them.
        /// </summary>
        public Action onRewardedComplete;
        public Action onRewardClose;
        public Action onIntersitialClose;
        public Action onRewardInterstitialClose;
        public Action onRewardedInterstitialComplete;

        public float lastTimeShowAds;
        public bool bannerLoaded;
        public bool isinterstitialclosed;
        public bool isrewardclose;
        public bool isrewardcompleted;
        public bool isrewardinterclose;
        public bool isrewardinterompleted;
        public bool initialized;
        /// <summary>When false, a failed load is never retried.</summary>
        public bool isLoadToFaild;
        public const float reloadTime = 20f;
        public const int maxRetryCount = 10;
        public int currentRetryBanner;
        public int currentRetryRewardedVideo;
        public int currentRetryInterstitial;
        public int currentRetryRewardInterstitial;
        public bool interstitialFailedToLoad;
        public bool rewardedVideoFailedToLoad;
        /// <summary>
        /// Becomes true when ShowIntersitial shows an ad, which ends the first-of-a-run exception
        /// in isCheckTimeShowInter.
        /// </summary>
        public bool startShow;

        /// <summary>Minimum game-time seconds between two interstitials.</summary>
        public float TimeShowAdDefault
        {
            // a stored spacing outside what the configuration may set (an edited save: -Infinity, a day) is not used
            get => StoredKeyTable.ReadFloat(StoredKeys.TimeShowAdDefault);
            set => Prefs.SetFloat(StoredKeys.TimeShowAdDefault, value);
        }

        /// <summary>1: the first interstitial of a run may skip the spacing.</summary>
        public int OpenAdsOnAwake
        {
            get => StoredKeyTable.ReadInt(StoredKeys.OpenAdsOnAwake);
            set => Prefs.SetInt(StoredKeys.OpenAdsOnAwake, value);
        }

        /// <summary>
        /// The clock of lastTimeShowAds; the spacing test is only meaningful when both sides come
        /// from it.
        /// </summary>
        float now => (float)time.time;

        // The network raises its events on its own thread; what a handler does belongs to the main one.
        static Action OnMain(Action work) => () => MainThreadExecutor.ExecuteInUpdate(work);
        static Action<T> OnMain<T>(Action<T> work) => arg => MainThreadExecutor.ExecuteInUpdate(() => work(arg));
        static Action<T1, T2> OnMain<T1, T2>(Action<T1, T2> work) => (a, b) => MainThreadExecutor.ExecuteInUpdate(() => work(a, b));

        // While nothing fills, a format fails again every few seconds for minutes: each retry loads the
        // same ad object again, hands its failure over through one carrier and says so only when the
        // reason changes, so a still board allocates nothing between them.
        static readonly AdRequest Request = new();
        Action _reloadBanner, _reloadInterstitial, _reloadRewardedVideo;
        AdError _bannerFailure, _interstitialFailure, _rewardedVideoFailure;

        static bool Changed(ref AdError said, AdError error)
        {
            if (ReferenceEquals(said, error)) return false;
            said = error;
            return true;
        }

        protected override void OnCreated() => AdNetwork.AttachToCurrentHost();

        protected override void OnFirstFrame()
        {
            Log.Info(bannerId + "-" + interstitialId + "-" + rewardedInterstitialId + "-" + rewardedVideoId + "-" + nativeId);
            if (initialized) return;
            AdNetwork.SetAppPauseWhileShowing(true);
            // The request configuration is handed over before Initialize, so it is in place before
            // the first ad request goes out.
            var configuration = new RequestConfiguration { TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified };
            configuration.TestDeviceIds.Add(RequestConfiguration.SimulatorId);
            configuration.TestDeviceIds.Add(testDeviceId);
            AdNetwork.SetRequestConfiguration(configuration);
            AdNetwork.Initialize(status =>
            {
                foreach (var adapter in status.getAdapterStatusMap())
                {
                    if (adapter.Value.InitializationState == AdapterState.NotReady) Log.Info("Adapter: " + adapter.Key + " not ready.");
                    else Log.Info("Adapter: " + adapter.Key + " is initialized.");
                }
                // The loads and the initialized flag are moved to the main thread, since the
                // status callback may arrive on another one. The id tests matter here: apart from
                // LoadBanner, the load methods do not test for an empty id themselves.
                MainThreadExecutor.ExecuteInUpdate(() =>
                {
                    initialized = true;
                    if (!string.IsNullOrEmpty(bannerId)) LoadBanner();
                    if (!string.IsNullOrEmpty(interstitialId)) LoadInterstitial();
                    if (!string.IsNullOrEmpty(rewardedInterstitialId)) LoadRewardedInterstitial();
                    if (!string.IsNullOrEmpty(rewardedVideoId)) LoadRewardedVideo();
                });
            });
        }

        // ---------- loading ----------

        public void LoadBanner()
        {
            if (string.IsNullOrEmpty(bannerId)) return;
            bannerView?.Destroy();
            var view = new BannerView(bannerId, AdSize.Banner, AdPosition.Bottom);
            bannerView = view;
            view.OnBannerAdLoaded += OnMain(() =>
            {
                if (bannerView != view) return;
                Log.Info("Banner ad loaded.");
                currentRetryBanner = 0;
                _bannerFailure = null;
                bannerLoaded = true;
                BridgeController.instance?.ShowBannerAd();
            });
            view.OnBannerAdLoadFailed += new MainThreadExecutor.Handoff<AdError>(error =>
            {
                if (bannerView != view) return;
                if (Changed(ref _bannerFailure, error)) Log.Info("Banner ad failed to load: " + error.message);
                bannerLoaded = false;
                if (!isLoadToFaild) return;
                if (!Offline(error))
                {
                    if (currentRetryBanner >= maxRetryCount) return;
                    currentRetryBanner++;
                }
                Invoke(_reloadBanner ??= ReloadBanner, reloadTime);
            }).Post;
            view.LoadAd(Request);
        }

        /// <summary>A retry: the banner that failed loads again (a new one only if it has loaded since).</summary>
        void ReloadBanner()
        {
            if (bannerView != null && !bannerView.isLoaded) bannerView.LoadAd(Request);
            else LoadBanner();
        }

        public void LoadInterstitial()
        {
            interstitial?.Destroy();
            var ad = new InterstitialAd(interstitialId);
            interstitial = ad;
            ad.OnAdLoaded += OnMain(() => { currentRetryInterstitial = 0; _interstitialFailure = null; });
            ad.OnAdFailedToLoad += new MainThreadExecutor.Handoff<AdError>(error =>
            {
                if (Changed(ref _interstitialFailure, error)) Log.Info("Interstitial failed to load: " + error.message);
                if (!isLoadToFaild) return;
                if (!Offline(error))
                {
                    if (currentRetryInterstitial > maxRetryCount - 1) return;
                    currentRetryInterstitial++;
                }
                interstitialFailedToLoad = true;
            }).Post;
            ad.OnAdClosed += OnMain(() =>
            {
                Log.Info("Interstitial closed; loading the next one.");
                isinterstitialclosed = true;
                LoadInterstitial();
            });
            ad.LoadAd(Request);
        }

        /// <summary>A retry: the interstitial that failed loads again (a new one only if it has loaded since).</summary>
        void ReloadInterstitial()
        {
            if (interstitial != null && !interstitial.IsLoaded()) interstitial.LoadAd(Request);
            else LoadInterstitial();
        }

        public void LoadRewardedVideo()
        {
            Log.Info("Rewarded video ad loading.");
            var ad = new RewardedAd(rewardedVideoId);
            rewardedVideo = ad;
            ad.OnAdLoaded += OnMain(() => { currentRetryRewardedVideo = 0; _rewardedVideoFailure = null; });
            ad.OnAdFailedToLoad += new MainThreadExecutor.Handoff<AdError>(error =>
            {
                if (Changed(ref _rewardedVideoFailure, error)) Log.Info("Rewarded video ad failed to load: " + error.message);
                if (!isLoadToFaild) return;
                if (!Offline(error))
                {
                    if (currentRetryRewardedVideo > maxRetryCount - 1) return;
                    currentRetryRewardedVideo++;
                }
                rewardedVideoFailedToLoad = true;
            }).Post;
            ad.OnUserEarnedReward += OnMain<Reward>(reward =>
            {
                Log.Info("Rewarded video watched: " + reward);
                isrewardcompleted = true;
            });
            ad.OnAdClosed += OnMain(() =>
            {
                Log.Info("Rewarded video ad closed.");
                isrewardclose = true;
                LoadRewardedVideo();
            });
            ad.LoadAd(Request);
        }

        /// <summary>A retry: the rewarded ad that failed loads again (a new one only if it has loaded since).</summary>
        void ReloadRewardedVideo()
        {
            if (rewardedVideo != null && !rewardedVideo.IsLoaded()) rewardedVideo.LoadAd(Request);
            else LoadRewardedVideo();
        }

        public void LoadRewardedInterstitial()
        {
            RewardedInterstitialAd.LoadAd(rewardedInterstitialId, new AdRequest(), OnMain<RewardedInterstitialAd, AdError>((ad, error) =>
            {
                if (error != null)
                {
                    Log.Info("RewardedInterstitialAd load failed, error: " + error);
                    RetryRewardedInterstitial(error);
                    return;
                }
                rewardedInterstitialAd = ad;
                currentRetryRewardInterstitial = 0;
                ad.OnAdDidPresentFullScreenContent += OnMain(() => Log.Info("Rewarded interstitial ad has presented."));
                ad.OnAdDidDismissFullScreenContent += OnMain(() =>
                {
                    Log.Info("Rewarded interstitial ad has dismissed presentation.");
                    rewardedInterstitialAd = null;
                    isrewardinterclose = true;
                    LoadRewardedInterstitial();
                });
                ad.OnAdFailedToPresentFullScreenContent += OnMain<AdError>(_ =>
                {
                    Log.Info("Rewarded interstitial ad has failed to present.");
                    rewardedInterstitialAd = null;
                    RetryRewardedInterstitial(null);
                });
            }));
        }

        void RetryRewardedInterstitial(AdError error)
        {
            if (!isLoadToFaild) return;
            if (!Offline(error))
            {
                if (currentRetryRewardInterstitial > maxRetryCount - 1) return;
                currentRetryRewardInterstitial++;
            }
            Invoke(LoadRewardedInterstitial, Backoff(currentRetryRewardInterstitial));
        }

        /// <summary>
        /// A load that failed for want of a connection does not use up a retry: the retries of rule B wait
        /// in the dispatch until the connection is back, and a run that was offline for a while still gets its ads.
        /// </summary>
        static bool Offline(AdError error) => error?.code == AdError.NetworkError;

        /// <summary>2, 4, 8, 16, 32, then 64 seconds.</summary>
        static float Backoff(int retry) => MathF.Pow(2, Math.Min(6, retry));

        // ---------- showing ----------

        public bool ShowBanner()
        {
            Log.Info("Banner show requested.");
            var view = bannerView;
            // The view exists from the start of its load, so bannerLoaded has to be tested too.
            if (view == null || !bannerLoaded) return false;
            view.Show();
            return true;
        }

        /// <summary>
        /// Leaves bannerLoaded alone, so ShowBanner can bring the same view back without a new
        /// load.
        /// </summary>
        public void HideBanner() => bannerView?.Hide();

        /// <summary>The spacing test: enough game time since the last interstitial, or the first one of a run when allowed.</summary>
        public bool isCheckTimeShowInter()
        {
            float spacing = TimeShowAdDefault;
            Log.Info("timeShowAdsFinal   " + spacing.ToString(CultureInfo.InvariantCulture));
            // With a spacing of 30 and the last ad at 100, a request at 129 is refused and one at
            // 130 passes. A refused request can still pass through the next line if no
            // interstitial was shown yet and OpenAdsOnAwake is exactly 1.
            if (now - lastTimeShowAds >= spacing) return true;
            return !startShow && OpenAdsOnAwake == 1;
        }

        /// <summary>
        /// True means the ad was shown and the callback follows from OnUpdate after the close.
        /// False means the callback, if any, has already run inside this call, so a caller must not
        /// continue a second time on false.
        /// </summary>
        public bool ShowIntersitial(Action onCloseEvent)
        {
            onIntersitialClose = onCloseEvent;
            var ad = interstitial;
            if (ad != null && ad.IsLoaded() && Reachability.IsReachable)
            {
                if (isCheckTimeShowInter())
                {
                    // Both are set at the moment of showing, so the spacing counts from the start
                    // of the ad and not from its close.
                    startShow = true;
                    lastTimeShowAds = now;
                    Log.Info("Interstitial shown.");
                    ad.Show();
                    return true;
                }
                if (onCloseEvent != null)
                {
                    Log.Info("Time delay:" + (now - lastTimeShowAds).ToString(CultureInfo.InvariantCulture));
                    onCloseEvent();
                }
                return false;
            }
            Log.Info("Interstitial is not ready yet.");
            onCloseEvent?.Invoke();
            return false;
        }

        /// <summary>
        /// The two callbacks exclude each other: a paid reward runs only onCompletedEvent, and a
        /// close without one runs only onCloseEvent. With no ad to show, onCloseEvent runs before
        /// this returns false.
        /// </summary>
        public bool ShowRewarded(Action onCompletedEvent, Action onCloseEvent)
        {
            onRewardedComplete = onCompletedEvent;
            onRewardClose = onCloseEvent;
            var ad = rewardedVideo;
            // Offline the reward could not be granted when the ad closes: no ad is shown at all.
            if (ad != null && ad.IsLoaded() && Reachability.IsReachable)
            {
                Log.Info("Rewarded video ad shown.");
                ad.Show();
                return true;
            }
            Log.Info("Reward based video ad is not ready yet");
            onCloseEvent?.Invoke();
            return false;
        }

        public bool ShowRewardedInterstitialAd(Action onCompletedEvent, Action onCloseEvent)
        {
            onRewardedInterstitialComplete = onCompletedEvent;
            onRewardInterstitialClose = onCloseEvent;
            var ad = rewardedInterstitialAd;
            if (ad == null || !Reachability.IsReachable)
            {
                Log.Info("Rewarded ad is not ready yet.");
                return false;
            }
            ad.Show(OnMain<Reward>(reward =>
            {
                isrewardinterompleted = true;
                Log.Info("User Rewarded: " + reward.amount.ToString(CultureInfo.InvariantCulture));
            }));
            return true;
        }

        public bool IsBannerAvailable() => bannerView != null && bannerLoaded;
        /// <summary>A loaded interstitial that can be shown now (with a connection, or its close would be held back).</summary>
        public bool IsInterstitialAvailable() => interstitial != null && interstitial.IsLoaded() && Reachability.IsReachable;
        /// <summary>A loaded rewarded ad whose reward can be granted now (with a connection).</summary>
        public bool IsRewardVideoAvailable() => rewardedVideo != null && rewardedVideo.IsLoaded() && Reachability.IsReachable;
        public bool IsRewardInterstitialAvailable() => rewardedInterstitialAd != null && Reachability.IsReachable;

        /// <summary>Takes the spacing values of the remote configuration; the spacing counts from now.</summary>
        public void SetAdsData(float _timeIntersitialDefault, int openAdsOnAwake)
        {
            TimeShowAdDefault = _timeIntersitialDefault;
            OpenAdsOnAwake = openAdsOnAwake;
            // Restarts the spacing even if an interstitial was already due: values arriving at 40
            // seconds with a spacing of 30 put the next one at 70 or later, unless the
            // first-of-a-run exception applies.
            lastTimeShowAds = now;
        }

        // ---------- per-frame dispatch ----------

        protected override void OnUpdate()
        {
            if (!Reachability.IsReachable) return;
            if (interstitialFailedToLoad)
            {
                interstitialFailedToLoad = false;
                Invoke(_reloadInterstitial ??= ReloadInterstitial, Backoff(currentRetryInterstitial));
            }
            if (rewardedVideoFailedToLoad)
            {
                rewardedVideoFailedToLoad = false;
                Invoke(_reloadRewardedVideo ??= ReloadRewardedVideo, Backoff(currentRetryRewardedVideo));
            }
            if (isinterstitialclosed)
            {
                isinterstitialclosed = false;
                onIntersitialClose?.Invoke();
            }
            if (isrewardclose)
            {
                isrewardclose = false;
                if (isrewardcompleted)
                {
                    isrewardcompleted = false;
                    if (onRewardedComplete != null)
                    {
                        lastTimeShowAds = now;
                        onRewardedComplete();
                    }
                }
                else onRewardClose?.Invoke();
            }
            if (isrewardinterclose)
            {
                isrewardinterclose = false;
                if (isrewardinterompleted)
                {
                    isrewardinterompleted = false;
                    if (onRewardedInterstitialComplete != null)
                    {
                        lastTimeShowAds = now;
                        onRewardedInterstitialComplete();
                    }
                }
                else onRewardInterstitialClose?.Invoke();
            }
        }
    }
}
