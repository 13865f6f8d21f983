using System.Globalization;
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;
using Quorbit.Tracking;
using Quorbit.Bridge;
using Quorbit.CrossPromotion;
using Quorbit.RemoteConfig;

namespace QuorbitMobileAds
{
    /// <summary>
    /// Starts the services when the game launches and applies the remote configuration: the client's
    /// dependency check, the app-open event, one fetch of the document, and the document handed to
    /// the ad controller, the bridge and the cross-promotion on the main thread. A broken document
    /// falls back to the packaged "jsonData".
    /// </summary>
    public class ServiceController : Component
    {
        public const string PackagedDocument = "jsonData";


        /// <summary>The live services of the running game, or null (none started, destroyed, or left by another host).</summary>
        public static ServiceController instance
        {
            get
            {
                var s = GameInstance<ServiceController>.value;
                return s == null || s.isDestroyed || (Host.Current != null && s.host != Host.Current) ? null : s;
            }
        }

        public FileData s3Data;
        public bool ischeckS3;
        public string remoteConfigString = "mobile_ads_android";
        /// <summary>A configuration document arrived and was read (set on the main thread).</summary>
        public bool isloadDataComplete;
        public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
        public int levelAllowADS;

        /// <summary>The configuration client; the scene sets it (none: a client with no address, so unavailable).</summary>
        public RemoteConfigClient configClient;

        /// <summary>The start-up chain of worker tasks, for tests to wait on.</summary>
        public Task startup { get; private set; } = Task.CompletedTask;

        // where the workers of the start-up chain hand their results back
        Scheduler _main;
        readonly CancellationTokenSource _cancel = new();
        AdmobController _admob;
        CommunityController _community;

        /// <summary>
        /// Reuses the cached controller until IsGone reports it gone, then searches again; a null
        /// gameObject gives null instead of throwing.
        /// </summary>
        public AdmobController Admob => Component.IsGone(_admob) ? _admob = gameObject?.GetComponentInChildren<AdmobController>(true) : _admob;
        public CommunityController Communnity => Component.IsGone(_community) ? _community = gameObject?.GetComponentInChildren<CommunityController>(true) : _community;

        protected override void OnCreated()
        {
            var running = instance;
            if (running != null && running != this)
            {
                gameObject.Destroy();
                return;
            }
            GameInstance<ServiceController>.value = this;
            host.DontDestroyOnLoad(gameObject);
            // looked up here, on the main thread: the bridge asks for them from the ad network's thread too
            _admob = gameObject.GetComponentInChildren<AdmobController>(true);
            _community = gameObject.GetComponentInChildren<CommunityController>(true);
            configClient ??= new RemoteConfigClient(null);
            _main = host.scheduler;
            startup = configClient.CheckDependenciesAsync().ContinueWith(t => DependenciesChecked(t.Result), TaskScheduler.Default).Unwrap();
            startup.ContinueWith(t => Log.Error("Remote configuration start-up failed: " + t.Exception?.GetBaseException().Message),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }

        protected override void OnFirstFrame() => time.targetFrameRate = 60;

        protected override void OnDestroyed()
        {
            _cancel.Cancel();
            if (GameInstance<ServiceController>.value == this) GameInstance<ServiceController>.value = null;
        }

        // ---------- worker side ----------

        Task DependenciesChecked(DependencyStatus status)
        {
            _main.Post(() => dependencyStatus = status);
            if (status != DependencyStatus.Available)
            {
                Log.Error("Could not resolve all remote configuration dependencies: " + status
                    + (status == DependencyStatus.UnavailableMissing ? " (no configuration address; give --config-url or " + RemoteConfigClient.UrlVariable + ")" : ""));
                return Task.CompletedTask;
            }
            Analytics.LogEvent(Analytics.EventAppOpen);
            return FetchDataAsync();
        }

        Task FetchDataAsync()
        {
            Log.Info("Fetching data...");
            // The continuation has no outcome filter, so FetchComplete also runs after a cancelled
            // or failed fetch.
            return configClient.FetchAsync(TimeSpan.Zero, _cancel.Token).ContinueWith(FetchComplete, TaskScheduler.Default).Unwrap();
        }

        Task FetchComplete(Task fetch)
        {
            if (fetch.IsCanceled) Log.Info("Fetch canceled.");
            else if (fetch.IsFaulted)
            {
                Log.Info("Fetch encountered an error.");
                _ = fetch.Exception; // observed: the outcome is read from the client's info below
            }
            else Log.Info("Fetch completed successfully!");

            var info = configClient.Info;
            // The task's outcome was only logged; the client's own status decides whether there is
            // a document to read.
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    // Returning the continuation keeps startup unfinished until the document has
                    // been read.
                    return configClient.ActivateAsync().ContinueWith(_ => ReadDocument(), TaskScheduler.Default);
                case LastFetchStatus.Failure:
                    if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                    // the reason is named whenever it is known: a status, a limit, a time-out, a refused redirect
                    else if (!string.IsNullOrEmpty(info.LastFetchError)) Log.Info("Fetch failed: " + info.LastFetchError);
                    else Log.Info("Fetch failed for unknown reason");
                    break;
                case LastFetchStatus.Pending:
                    Log.Info("Latest Fetch call still pending.");
                    break;
            }
            // Failure and pending end here with both flags down, so nothing is applied; the
            // packaged document replaces only a fetched text that cannot be parsed.
            return Task.CompletedTask;
        }

        /// <summary>On the worker: the document is read here and handed to the main thread to apply.</summary>
        void ReadDocument()
        {
            try
            {
                string text = configClient.GetValue(remoteConfigString).StringValue;
                Log.Info(Log.Outside(text));
                var data = string.IsNullOrEmpty(text) ? null : FileData.Parse(text);
                _main.Post(() => DocumentArrived(data));
            }
            catch (FormatException e)
            {
                Log.Error($"Remote configuration cannot be read: {Log.Outside(e.Message)}; the packaged \"{PackagedDocument}\" is applied instead.");
                _main.Post(() => { MarkRemoteConfigChecked(); LoadJsonLocal(PackagedDocument); });
            }
        }

        // ---------- main thread ----------

        void DocumentArrived(FileData data)
        {
            if (isDestroyed) return;
            MarkRemoteConfigChecked();
            s3Data = data;
            isloadDataComplete = true;
            Log.Info("thanh cong roi");
            if (s3Data != null) SetUpAds(s3Data);
            else Log.Warn($"The remote configuration has no value under \"{remoteConfigString}\"; nothing is applied.");
        }

        static void MarkRemoteConfigChecked()
        {
            var bridge = BridgeController.instance;
            if (bridge != null) bridge.isCheckRemoteConfig = true;
        }

        /// <summary>Reads a packaged document and applies it; a missing or broken one is logged and applies nothing.</summary>
        public void LoadJsonLocal(string fileName)
        {
            string text = PackagedDocuments.Current.Load(fileName);
            if (text == null)
            {
                Log.Error($"The packaged configuration \"{fileName}\" is missing; nothing is applied.");
                return;
            }
            // When Parse throws, the assignment never happens: s3Data and the settings applied
            // earlier stay as they were.
            try { s3Data = FileData.Parse(text); }
            catch (FormatException e)
            {
                Log.Error($"The packaged configuration \"{fileName}\" cannot be read ({e.Message}); nothing is applied.");
                return;
            }
            SetUpAds(s3Data);
        }

        /// <summary>Applies a document: spacing to the ad controller, the guard's switch to the bridge, the threshold, the promotion.</summary>
        public void SetUpAds(FileData model)
        {
            if (model == null) return;
            // Reached only with a real document, so a null model leaves the flag unchanged.
            ischeckS3 = true;
            var absent = model.AbsentKeys.ToList();
            if (absent.Count > 0) Log.Warn("Configuration keys absent, read as 0 or empty: " + string.Join(", ", absent) + ".");
            var admob = Admob;
            if (admob != null)
            {
                float spacing = admob.TimeShowAdDefault;
                string kept = "the stored " + spacing.ToString(CultureInfo.InvariantCulture) + " s";
                // If the document's spacing is not accepted, the current one is passed back. With
                // 30 stored, kept reads "the stored 30 s" and SetAdsData receives 30 again, while
                // firstTime comes from the document either way.
                admob.SetAdsData(model.Accepts(nameof(FileData.timeIntersitialDefault), kept) ? model.timeIntersitialDefault : spacing, model.firstTime);
            }
            else Log.Warn("No ad controller under the services object; the interstitial spacing is not applied.");
            var bridge = BridgeController.instance;
            // Only 1 switches the check on; 0, 2 or an absent key, read as 0, switch it off.
            // Without a bridge the choice is stored through the static method instead.
            if (bridge != null) bridge.IsCheckInternetEnable = model.checkInternet == 1;
            else BridgeController.StoreInternetCheck(model.checkInternet == 1);
            // A value that is not accepted leaves the threshold as it is, which is 0 until
            // something sets it.
            if (model.Accepts(nameof(FileData.LevelAllowADS), "the threshold " + levelAllowADS.ToString(CultureInfo.InvariantCulture)))
                levelAllowADS = model.LevelAllowADS;
            var promotion = CrossPromotionController.instance;
            // The static reference can still point to a destroyed controller, so null alone is not
            // enough of a test.
            if (promotion != null && !promotion.isDestroyed)
                promotion.SetUrl(model.iconUrl, model.bannerUrl, model.videoUrl, model.androidApp, model.iosApp, model.startShowVideo,
                    model.endgameShowVideo, model.menuShowIcon, model.endgameShowIcon, model.settingShowBanner, model.endgameShowBanner,
                    model.enableCrossPromotion);
            else Log.Warn("No cross-promotion controller is running; the promotion part of the configuration is skipped.");
        }
    }
}
