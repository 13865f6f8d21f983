/*
 * Runs the store review as a routine: Rate starts it, and OpenRateGameAPI requests the review
 * information, then launches the review with it. Each step returns an operation that is polled
 * once per frame until done; ReviewManager returns them already done, so neither wait yields a
 * frame. A failure in either step ends in errorMessage and a logged warning.
 */
using Decant.Engine;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;

namespace QuorbitMobileAds
{
    /// <summary>Runs the store's review flow: request it, then launch it with what the request answered.</summary>
    public class RateController : Component
    {
        /// <summary>The review controller of the running game's scene, or null.</summary>
        public static RateController instance
        {
            get => GameInstance<RateController>.value;
            set => GameInstance<RateController>.value = value;
        }

        ReviewManager _reviewManager;
        ReviewInfo _playReviewInfo;
        public string errorMessage = "";
        /// <summary>The store page to review on; empty reads it from the community links.</summary>
        public string storePage = "";

        protected override void OnCreated() => instance = this;

        protected override void OnDestroyed()
        {
            // A controller created later has already taken the slot, and destroying the older one
            // must not clear it.
            if (instance == this) instance = null;
        }

        public void Rate() => StartRoutine(OpenRateGameAPI());

        public IEnumerator<Wait> OpenRateGameAPI()
        {
            // An empty page becomes null because ReviewManager falls back to the community links
            // only on null; an empty text would end in NoStorePage.
            _reviewManager = new ReviewManager(string.IsNullOrEmpty(storePage) ? null : storePage);
            errorMessage = "";
            Log.Info("Request ReviewFlow");
            var request = _reviewManager.RequestReviewFlow();
            while (!request.isDone) yield return Wait.Frame;
            Log.Info("RequestFlow result: " + request);
            if (request.error != ReviewErrorCode.NoError)
            {
                errorMessage = request.error.ToString();
                Log.Warn(errorMessage);
                // Stopping here keeps the cause, such as NoStorePage; launching with the null
                // result would overwrite it with InvalidRequest.
                yield break;
            }
            _playReviewInfo = request.result;
            Log.Info("Launch Review Flow");
            var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
            while (!launch.isDone) yield return Wait.Frame;
            Log.Info("LaunchFlow operation: " + launch);
            _playReviewInfo = null;
            if (launch.error != ReviewErrorCode.NoError)
            {
                errorMessage = launch.error.ToString();
                Log.Warn(errorMessage);
            }
            else Log.Info("RateApi Complete");
        }
    }
}
