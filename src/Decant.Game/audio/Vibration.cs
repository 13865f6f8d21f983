/// <summary>The device's vibrator: what <see cref="Vibration"/> hands every call to.</summary>
public interface IVibrator
{
    /// <summary>
    /// Vibrates by <paramref name="pattern"/>: milliseconds off, on, off, on …; after the last entry
    /// it goes on from index <paramref name="repeat"/>, or stops when that is negative.
    /// </summary>
    void Vibrate(long[] pattern, int repeat);
    void Cancel();
}

/// <summary>
/// Reaches the vibrator. On the desktop that is a short shake of the play area
/// (<see cref="PlayAreaShaker"/>); <see cref="SoundManager.Vibrate"/> is the game's only caller.
/// </summary>
public static class Vibration
{
    /// <summary>Length of a vibration asked for without one.</summary>
    public const long DefaultMilliseconds = 400;

    // the current game's vibrator (GameContext)
    sealed class Device { public IVibrator vibrator = new PlayAreaShaker(); }

    /// <summary>The platform layer; tests put a recorder here.</summary>
    public static IVibrator vibrator
    {
        get => Decant.Engine.GameContext.Current.Get<Device>().vibrator;
        set => Decant.Engine.GameContext.Current.Get<Device>().vibrator = value ?? new PlayAreaShaker();
    }

    public static void Vibrate(long milliseconds)
    {
        if (milliseconds > 0) vibrator.Vibrate(OneShots.GetOrAdd(milliseconds, static ms => new[] { 0, ms }), -1);
    }

    // One pattern per length, made once (vibrators only read patterns): a buzz allocates nothing.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<long, long[]> OneShots = new();

    public static void Vibrate() => Vibrate(DefaultMilliseconds);

    public static void Vibrate(long[] pattern, int repeat)
    {
        if (pattern == null || pattern.Length == 0) return;
        vibrator.Vibrate((long[])pattern.Clone(), repeat);
    }

    public static void Cancel() => vibrator.Cancel();

    /// <summary>The play area can always shake.</summary>
    public static bool HasVibrator() => true;

    public static bool isAndroid() => OperatingSystem.IsAndroid();
}
