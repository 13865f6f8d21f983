using Decant.Engine;

namespace Quorbit.Tracking;

/// <summary>The named events the ad-event tracking kit knows.</summary>
public enum AdKitEvent
{
    APP_INSTALL, PAGE_VIEW, LEVEL_COMPLETE, RATE, COMPLETE_TUTORIAL, PURCHASE, START_CHECKOUT, SIGN_UP,
}

/// <summary>
/// The ad-event tracking kit: initialised with a client identifier, it records named milestones
/// in the event log. Until it is initialised milestones are dropped.
/// </summary>
public static class AdEventKit
{
    // one kit per game (GameContext)
    sealed class State { public volatile string clientId; }

    static State Game => GameContext.Current.Get<State>();

    public static bool isInitialized => !string.IsNullOrEmpty(Game.clientId);

    public static void Initialize(string clientId)
    {
        if (string.IsNullOrEmpty(clientId)) return;
        var game = Game;
        if (game.clientId == clientId) return;
        game.clientId = clientId;
        Log.Info("Ad-event kit started.");
    }

    public static void TrackEvent(AdKitEvent e)
    {
        if (!isInitialized) return;
        EventLog.Append("milestone", e.ToString());
    }

    /// <summary>Forgets the client identifier (tests).</summary>
    public static void Reset() => Game.clientId = null;
}
