/*
 * Each voice is a record keyed by its handle, and playback moves only when Update adds the frame's
 * time step to its position. Play creates the record and Stop removes it; a voice that runs out
 * stays, marked not playing, so its position can still be read.
 */
namespace Decant.Engine.Audio;

/// <summary>
/// Plays nothing, but keeps time: a voice "plays" for its clip's length on real time, so pools and
/// music rotation behave exactly as with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    struct Voice { public AudioClip Clip; public float Position; public float End; public bool Loop; public bool Playing; }

    readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Incremented before use, so the first handle is 1; AudioSource takes 0 to mean no voice.
    /// </summary>
    int _next;

    public bool IsReal => false;
    /// <summary>Held: no voice moves on.</summary>
    public bool paused { get; private set; }
    public void SetPaused(bool paused) => this.paused = paused;

    public int Play(AudioClip clip, float volume, bool loop, float startSeconds)
    {
        int id = ++_next;
        _voices[id] = new Voice { Clip = clip, Position = Math.Clamp(startSeconds, 0, clip.length), End = clip.length, Loop = loop, Playing = clip.length > 0 };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.Playing;
    public float GetPosition(int voice) => _voices.TryGetValue(voice, out var v) ? v.Position : 0;

    public void SetPosition(int voice, float seconds)
    {
        // Voice is a struct, so the changed copy must be stored back or the seek is lost.
        if (_voices.TryGetValue(voice, out var v)) { v.Position = Math.Clamp(seconds, 0, v.Clip.length); _voices[voice] = v; }
    }

    public void SetEnd(int voice, float seconds)
    {
        if (_voices.TryGetValue(voice, out var v)) { v.End = Math.Clamp(seconds, 0, v.Clip.length); _voices[voice] = v; }
    }

    public void SetVolume(int voice, float volume) { }

    public void Update(float realDelta)
    {
        if (_voices.Count == 0 || paused) return;
        foreach (var id in _voices.Keys)
        {
            // The ref edits the stored struct in place, so no key is added or removed while the
            // keys are enumerated.
            ref var v = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_voices, id);
            if (!v.Playing) continue;
            v.Position += realDelta;
            // An early end stops even a looping voice: with length 10 and End 4, position 4.1
            // becomes 4.
            if (v.Position >= v.End && v.End < v.Clip.length) { v.Position = v.End; v.Playing = false; }
            else if (v.Position >= v.Clip.length)
            {
                // The overshoot is kept: 2.25 in a 2-second clip goes on from 0.25.
                if (v.Loop) v.Position %= Math.Max(v.Clip.length, 1e-3f);
                else { v.Position = v.Clip.length; v.Playing = false; }
            }
        }
    }
}
