using Decant.Engine;
using Decant.Engine.Scenes;

namespace QuorbitMobileAds
{
    /// <summary>The social network's client: on the desktop it only starts and records app activations.</summary>
    public static class SocialSdk
    {
        // one client per game (GameContext)
        sealed class State { public volatile bool initialized; }

        static State Game => GameContext.Current.Get<State>();

        public static bool IsInitialized => Game.initialized;

        public static void Init(Action onInitComplete = null)
        {
            Game.initialized = true;
            Log.Info("Social client started.");
            onInitComplete?.Invoke();
        }

        public static void ActivateApp() => Log.Info("Social client: app activated.");

        internal static void Reset() => Game.initialized = false;
    }

    /// <summary>Starts the social client when created, or reports an app activation when it already runs.</summary>
    public class SocialSdkStartup : Component
    {
        protected override void OnCreated()
        {
            if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
            else SocialSdk.Init(SocialSdk.ActivateApp);
        }
    }
}
