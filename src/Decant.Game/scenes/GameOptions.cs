/// <summary>Start-up choices the executable hands to the game (from its command line).</summary>
public sealed class GameOptions
{
    /// <summary>Scene to start in (0 is the start scene).</summary>
    public int startScene;
    /// <summary>Folder of level documents to play instead of the packaged catalogue, or null.</summary>
    public string levelsFolder;
    /// <summary>Address of the remote configuration document, or null.</summary>
    public string configUrl;
    /// <summary>Seed for the random source, or null for a random one.</summary>
    public int? seed;
    /// <summary>Writable data folder to use instead of the user's data directory, or null.</summary>
    public string dataDir;
    /// <summary>Folder of the art and sound cache instead of the user's cache folder, or null.</summary>
    public string cacheDir;
    /// <summary>Developer aids: tube skin, background and level to start with (written to the store), or null.</summary>
    public int? skin, background, level;
    /// <summary>A level to play without touching the stored progress (the editor's Play), or null.</summary>
    public int? trialLevel;

    // ---- the ad network (environment: DECANT_AD_DELAY, DECANT_AD_FILL) ----
    /// <summary>Real seconds an ad load takes, or null for the environment's or the default 1.5 s.</summary>
    public float? adLoadDelay;
    /// <summary>Share of ad loads that fill, 0 … 1, or null for the environment's or the default 1.</summary>
    public float? adFillRate;
    /// <summary>Developer aid: an ad format to show as soon as it has loaded (banner, interstitial, rewarded, rewarded-interstitial).</summary>
    public string showAd;
}
