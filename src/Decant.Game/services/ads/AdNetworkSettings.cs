using System.Globalization;
using Decant.Engine;

namespace Quorbit.Ads;

/// <summary>
/// How the in-process ad network behaves: how long a load takes, how often it fills, and the
/// pacing of the full-screen ads. The defaults let a player see every format.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string DelayVariable = "DECANT_AD_DELAY";
    public const string FillVariable = "DECANT_AD_FILL";
    public const float DefaultLoadDelay = 1.5f;
    public const float DefaultFillRate = 1f;
    public const float MaxLoadDelay = 600f;

    /// <summary>Real seconds between a load request and its answer.</summary>
    public float loadDelay = DefaultLoadDelay;
    /// <summary>Share of loads that succeed, 0 … 1.</summary>
    public float fillRate = DefaultFillRate;
    /// <summary>Real seconds the network takes to initialise.</summary>
    public float initDelay = 0.2f;
    /// <summary>Seconds a rewarded ad must stay on screen before its reward is earned.</summary>
    public float rewardedSeconds = 5f;
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float interstitialCloseDelay = 2f;
    /// <summary>Seconds before a rewarded ad's close button appears (closing before the countdown ends earns nothing).</summary>
    public float rewardedCloseDelay = 1f;

    /// <summary>
    /// The settings for a run: a command-line value wins over the environment variable, which wins
    /// over the default. An unreadable or out-of-range variable is logged and ignored.
    /// </summary>
    public static AdNetworkSettings Resolve(float? delayOption, float? fillOption, Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return new AdNetworkSettings
        {
            loadDelay = delayOption ?? FromEnvironment(environment, DelayVariable, 0f, MaxLoadDelay, DefaultLoadDelay),
            fillRate = fillOption ?? FromEnvironment(environment, FillVariable, 0f, 1f, DefaultFillRate),
        };
    }

    static float FromEnvironment(Func<string, string> environment, string name, float min, float max, float fallback)
    {
        string text = environment(name);
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && value >= min && value <= max)
            return value;
        Log.Warn($"{name}=\"{text}\" is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"load delay {loadDelay} s, fill rate {fillRate}");
}
