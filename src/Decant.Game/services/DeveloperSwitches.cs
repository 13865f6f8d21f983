using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>Switches for trying the game's services by hand, read from the environment once at start-up.</summary>
public static class DeveloperSwitches
{
    /// <summary>"1": the game sees no internet connection (the connection guard, the promotion videos).</summary>
    public const string OfflineVariable = "DECANT_OFFLINE";

    public static void Apply(Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string offline = environment(OfflineVariable);
        if (string.IsNullOrEmpty(offline) || offline == "0") return;
        if (offline != "1")
        {
            Log.Warn($"{OfflineVariable}=\"{offline}\" is neither 1 nor 0; ignored");
            return;
        }
        Reachability.Current = new SwitchReachability(false);
        Log.Info($"{OfflineVariable}=1: the internet is reported as not reachable");
    }
}
