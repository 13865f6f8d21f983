/*
 * Gives the desktop a push client that starts and logs but delivers no notifications. StartInit
 * hands out a builder, the chained calls fill its fields, and EndInit marks the client as started.
 * The started flag and the display choice live in a state object taken from the current
 * GameContext, so the static members act on one game rather than on the whole process.
 * PushNotificationStartup runs the sequence on its first frame and ends by asking for permission,
 * which is refused.
 */
using Decant.Engine;
using Decant.Engine.Scenes;

namespace QuorbitMobileAds
{
    /// <summary>
    /// The push-notification client. The desktop has no push service: it starts, logs what it is
    /// asked, and answers that notifications are not permitted.
    /// </summary>
    public static class PushClient
    {
        public enum LogLevel { None, Fatal, Error, Warn, Info, Debug, Verbose }
        public enum Display { None, InAppAlert, Notification }

        public sealed class Builder
        {
            internal string appId;
            internal Action<string> opened;
            internal bool autoPrompt = true, inAppLaunchUrl = true;

            public Builder HandleNotificationOpened(Action<string> handler) { opened = handler; return this; }
            /// <summary>
            /// Both options are replaced together, and the same builder is returned, so the order
            /// of the chained calls before EndInit does not matter.
            /// </summary>
            public Builder Settings(bool autoPrompt, bool inAppLaunchUrl) { this.autoPrompt = autoPrompt; this.inAppLaunchUrl = inAppLaunchUrl; return this; }

            public void EndInit()
            {
                // The game is looked up here, so the flag lands on the game that is current when
                // EndInit runs, not when StartInit was called.
                Game.started = true;
                Log.Info($"Push client started (automatic prompt {(autoPrompt ? "on" : "off")}, in-app links {(inAppLaunchUrl ? "on" : "off")}).");
            }
        }

        // one client per game (GameContext)
        sealed class State
        {
            public volatile bool started;
            public volatile Display inFocusDisplaying = Display.InAppAlert;
        }

        /// <summary>
        /// Looked up on each access; a cached static reference would tie the client to the first
        /// game that used it.
        /// </summary>
        static State Game => GameContext.Current.Get<State>();

        public static bool isStarted => Game.started;
        public static Display inFocusDisplaying
        {
            get => Game.inFocusDisplaying;
            set => Game.inFocusDisplaying = value;
        }

        public static void SetLogLevel(LogLevel log, LogLevel alert) { }

        public static Builder StartInit(string appId) => new() { appId = appId };

        /// <summary>Asks for permission to notify; the answer comes at once.</summary>
        public static void PromptForPushNotificationsWithUserResponse(Action<bool> answer)
        {
            Log.Info("Push client: the desktop has no notification service, permission not granted.");
            // The callback runs before this method returns, and a null callback is accepted.
            answer?.Invoke(false);
        }
    }

    /// <summary>Starts the push client when the services start.</summary>
    public class PushNotificationStartup : Component
    {
        /// <summary>The push application identifier.</summary>
        public string appId = "decant-desktop";

        protected override void OnFirstFrame()
        {
            PushClient.SetLogLevel(PushClient.LogLevel.Verbose, PushClient.LogLevel.None);
            PushClient.StartInit(appId)
                .HandleNotificationOpened(_ => { })
                .Settings(autoPrompt: false, inAppLaunchUrl: false)
                .EndInit();
            PushClient.inFocusDisplaying = PushClient.Display.Notification;
            // The automatic prompt is off above, so permission is asked for explicitly, after the
            // client has started.
            PushClient.PromptForPushNotificationsWithUserResponse(accepted => Log.Info("Push notification permission: " + (accepted ? "granted" : "refused")));
        }
    }
}
