using System.Diagnostics;
using System.Runtime.CompilerServices;
using Decant.Engine;

/// <summary>Paints all of the game's pictures at start-up, in parallel, and says how long it took.</summary>
public static class GameArt
{
    /// <summary>
    /// Builds the tube skins, background thumbnails, the full picture of the background in use,
    /// icons, effects and interface pictures. Safe to call more than once; later calls find
    /// everything made. Returns the time taken in milliseconds.
    /// </summary>
    public static double Prepare(int backgroundId = 0)
    {
        var clock = Stopwatch.StartNew();
        Parallel.Invoke(
            () => _ = TubeSkins.All,
            () =>
            {
                var all = Backgrounds.All;
                _ = all[(uint)backgroundId < (uint)all.Count ? backgroundId : 0].sprite;
            },
            () => RuntimeHelpers.RunClassConstructor(typeof(Icons).TypeHandle),
            () => RuntimeHelpers.RunClassConstructor(typeof(EffectArt).TypeHandle),
            () => RuntimeHelpers.RunClassConstructor(typeof(InterfaceArt).TypeHandle));
        double ms = clock.Elapsed.TotalMilliseconds;
        Log.Info($"art painted in {ms:F0} ms");
        return ms;
    }
}
