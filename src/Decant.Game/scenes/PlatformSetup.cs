using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>
/// Points the platform layers at this run's places before the first scene starts: the data folder,
/// the save file in it, the random source and the reachability probe.
/// </summary>
public static class PlatformSetup
{
    /// <param name="persistent">Open the save file; false keeps the store in memory (headless runs without a data folder).</param>
    public static void Apply(GameOptions options, bool persistent)
    {
        if (options.dataDir != null) DataFolder.Override = Path.GetFullPath(options.dataDir);
        if (persistent)
        {
            KeyValueStore.Current = KeyValueStore.OpenInDataFolder();
            var store = KeyValueStore.Current;
            if (store.NotSavedReason != null) Log.Warn($"progress cannot be saved this run ({store.NotSavedReason}); the player is told on the game screen");
            else Log.Info($"progress is saved in {store.FilePath ?? "memory only"}");
            // an edited save's odd values are said at once, not when a sound first plays
            StoredKeyTable.CheckAll();
        }
        // Pictures and sounds made once are kept for the next launch; a throwaway run (headless, no
        // data folder) keeps none unless it names a cache folder.
        if (persistent || options.cacheDir != null || Environment.GetEnvironmentVariable(CacheFolder.EnvironmentVariable) != null)
            CacheStore.Current = new CacheStore(CacheFolder.Resolve(options.cacheDir), GameArt.CacheVersion, CacheFolder.Shipped);
        if (options.seed is int seed) RandomSource.Current = new RandomSource(seed);
        // For trying the connection guard: the game believes it is offline.
        if (Environment.GetEnvironmentVariable("DECANT_OFFLINE") == "1") Reachability.Current = new SwitchReachability(false);
    }
}
