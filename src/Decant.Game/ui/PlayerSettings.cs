using Decant.Engine.Platform;

/// <summary>
/// The desktop settings beside the sound toggles, stored like them and read on every use, so a
/// change takes effect at once: the music and effects volumes (0 … 1, 1 when never set), colour
/// symbols on the water, reduced motion and fast pours (each 1 = on, off when never set).
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "musicVolume", SfxVolumeKey = "sfxVolume";
    public const string ColourSymbolsKey = "colourSymbols", ReducedMotionKey = "reducedMotion", FastPoursKey = "fastPours";

    public static float musicVolume { get => Volume(MusicVolumeKey); set => Prefs.SetFloat(MusicVolumeKey, Math.Clamp(value, 0f, 1f)); }
    public static float sfxVolume { get => Volume(SfxVolumeKey); set => Prefs.SetFloat(SfxVolumeKey, Math.Clamp(value, 0f, 1f)); }

    public static bool colourSymbols { get => IsOn(ColourSymbolsKey); set => Store(ColourSymbolsKey, value); }
    /// <summary>Pours without flight and tilt (a short cross-fade), no shake, no shower of confetti.</summary>
    public static bool reducedMotion { get => IsOn(ReducedMotionKey); set => Store(ReducedMotionKey, value); }
    /// <summary>The pour animation at double speed.</summary>
    public static bool fastPours { get => IsOn(FastPoursKey); set => Store(FastPoursKey, value); }

    /// <summary>Share of the usual duration a pour animation takes.</summary>
    public static float pourPace => fastPours ? 0.5f : 1f;

    // out of 0 … 1 (an edited save) is clamped, not a number reads as 1, each with a log line
    static float Volume(string key) => StoredKeyTable.ReadFloat(key);

    static bool IsOn(string key) => StoredKeyTable.ReadInt(key) == 1;
    static void Store(string key, bool on) => Prefs.SetInt(key, on ? 1 : 0);
}
