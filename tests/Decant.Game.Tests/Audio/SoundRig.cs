using Decant.Engine.Audio;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;

namespace Decant.Game.Tests.Audio;

/// <summary>
/// A scene holding only a sound manager (template source under a holder object), on the headless
/// host whose silent backend keeps every voice "playing" for its clip's length.
/// </summary>
sealed class SoundRig : IDisposable
{
    public readonly GameHarness h;
    public SoundManager sm;

    /// <param name="stored">settings already in the store before the scene starts</param>
    /// <param name="setup">scene values of the manager (clips), set before its first frame</param>
    public SoundRig(Action<KeyValueStore> stored = null, Action<SoundManager> setup = null)
    {
        var store = KeyValueStore.InMemory();
        stored?.Invoke(store);
        h = new GameHarness((scene, harness) =>
        {
            var holder = new GameObject("Sounds");
            var origin = new GameObject("Source", holder.transform).AddComponent<AudioSource>();
            var go = new GameObject("SoundManager");
            go.SetActive(false); // scene values are in place before the manager is created
            sm = go.AddComponent<SoundManager>();
            sm.originAS = origin;
            setup?.Invoke(sm);
            go.SetActive(true);
        }, useStore: store);
    }

    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 44100)]);

    public void Frames(int n) => h.Frames(n);
    public void Dispose() => h.Dispose();
}

/// <summary>Stands in for the device's vibrator and records what reached it.</summary>
sealed class RecordingVibrator : IVibrator, IDisposable
{
    readonly IVibrator _previous = Vibration.vibrator;
    public readonly List<long[]> calls = new();
    public int cancels;

    public RecordingVibrator() => Vibration.vibrator = this;

    public void Vibrate(long[] pattern, int repeat) => calls.Add(pattern);
    public void Cancel() => cancels++;
    public void Dispose() => Vibration.vibrator = _previous;
}
