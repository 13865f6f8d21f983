using System.Diagnostics;
using System.Runtime;
using System.Runtime.CompilerServices;
using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>
/// Gets the first screen's pictures and the sound effects ready on worker threads while the window
/// opens: the glass of the tube skin in use, the background in use, the small interface pictures
/// (the icons, the rating's stars, the guard's signs), the effects. Nothing else is painted at
/// start-up; the rest comes when first shown (the shop's pictures when the shop opens), and the
/// music once the board is up.
/// </summary>
public static class GameArt
{
    /// <summary>Names the build of the painting code: the art cache keeps one folder per build.</summary>
    public static string CacheVersion => ArtFiles.Version;

    /// <summary>The pictures of the skin and background this run starts with (the command line's, else the stored choice).</summary>
    public static Task PrepareFor(GameOptions options)
    {
        // The effects too; the music waits for the board, and the track it starts with is drawn here,
        // on the main thread.
        GameSounds.current.Prepare();
        var art = PrepareInBackground(options?.skin ?? StoredKeyTable.ReadInt(StoredKeys.CurrentTubeID), options?.background ?? StoredKeyTable.ReadInt(StoredKeys.currentBGID));
        var sounds = GameSounds.current.effectsTask;
        return Task.WhenAll(art, sounds).ContinueWith(_ =>
        {
            SayWhereFrom();
            ReturnScratch();
        }, TaskScheduler.Default);
    }

    /// <summary>Set when pictures were painted or music rendered rather than read from the cache.</summary>
    internal static volatile bool madeScratch;
    static int _made;

    /// <summary>Files' worth of pictures or sounds made here rather than read (painted, synthesised).</summary>
    internal static int made => Volatile.Read(ref _made);

    internal static void Made(int files)
    {
        Interlocked.Add(ref _made, files);
        madeScratch = true;
    }

    /// <summary>One line on where the first screen's pictures and the effects came from: the shipped folder, the cache, or made now.</summary>
    static void SayWhereFrom()
    {
        var cache = CacheStore.Current;
        var (own, shipped) = cache?.reads ?? default;
        string from = cache == null ? "no cache this run" : $"{shipped} files from the shipped folder{(cache.shipped != null ? " " + cache.shipped : " (none shipped for this build)")}, {own} from the cache";
        Log.Info($"start-up art and sound: {from}, {made} made");
    }

    /// <summary>
    /// Painting and synthesis (a first launch) leave tens of MiB of scratch buffers behind: their
    /// memory is handed back at once rather than whenever the collector next gets round to it.
    /// </summary>
    internal static void ReturnScratch()
    {
        if (!madeScratch) return;
        madeScratch = false;
        var clock = Stopwatch.StartNew();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"start-up scratch memory returned in {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    /// <summary>Starts the work and returns at once; a scene asking for these pictures meanwhile waits only for what is left.</summary>
    public static Task PrepareInBackground(int skinId, int backgroundId) => Task.Run(() =>
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var skins = TubeSkins.All;
            var backgrounds = Backgrounds.All;
            // The large pictures are bled and mipmapped here too, so that their upload only copies.
            Parallel.Invoke(
                () =>
                {
                    var skin = skins[(uint)skinId < (uint)skins.Count ? skinId : 0];
                    skin.front.texture.PrepareForUpload();
                    skin.back.texture.PrepareForUpload();
                },
                () => backgrounds[(uint)backgroundId < (uint)backgrounds.Count ? backgroundId : 0].sprite.texture.PrepareForUpload(),
                () => RuntimeHelpers.RunClassConstructor(typeof(Icons).TypeHandle),
                () => RuntimeHelpers.RunClassConstructor(typeof(EffectArt).TypeHandle),
                () => RuntimeHelpers.RunClassConstructor(typeof(InterfaceArt).TypeHandle),
                IconArt.PaintAhead,
                ProgressIcons.PaintAhead,
                ServicesArt.PaintAhead);
            StartTrace.Mark("first screen's art ready");
            Log.Info($"first screen's art ready in {clock.Elapsed.TotalMilliseconds:F0} ms");
        }
        catch (Exception e)
        {
            // Whatever failed here fails again, logged, where the scene asks for it.
            Log.Warn($"art could not be made ahead: {e.Message}");
        }
    });
}
