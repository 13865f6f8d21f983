using Decant.Engine.Audio;

namespace Decant.Engine.Raylib;

/// <summary>
/// Mixes a fixed pool of voices into interleaved stereo float frames, in managed code: every voice
/// has its own read cursor, so playback can start anywhere and seek while playing (the pour sound
/// does), with its own volume and looping. The game thread starts and steers voices while the
/// device thread pulls frames through <see cref="Mix"/>; one lock keeps them apart. Mixing
/// allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    struct Voice
    {
        public int Id;
        public AudioClip Clip;
        /// <summary>Read position in frames of the clip (fractional when resampling).</summary>
        public double Cursor;
        /// <summary>Clip frames advanced per output frame.</summary>
        public double Step;
        public float Volume;
        public bool Loop;
        public long Started;
    }

    readonly object _gate = new();
    readonly Voice[] _voices;
    int _nextId;
    long _starts;
    bool _fullLogged;

    public readonly int SampleRate;

    public AudioMixer(int sampleRate = 44100, int voiceCount = 32)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (voiceCount <= 0) throw new ArgumentOutOfRangeException(nameof(voiceCount));
        SampleRate = sampleRate;
        _voices = new Voice[voiceCount];
    }

    public int VoiceCount => _voices.Length;

    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var v in _voices) if (v.Id != 0) n++;
                return n;
            }
        }
    }

    /// <summary>
    /// Starts <paramref name="clip"/> and returns its voice, or 0 when nothing can play. With every
    /// voice busy the oldest one-shot sound gives its voice up; looping voices (music) are kept.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop, float startSeconds)
    {
        if (clip == null || clip.FrameCount == 0) return 0;
        lock (_gate)
        {
            int slot = FreeSlot();
            if (slot < 0)
            {
                if (!_fullLogged) { _fullLogged = true; Log.Warn($"all {_voices.Length} sound voices are looping: '{clip.Name}' is not played"); }
                return 0;
            }
            if (++_nextId <= 0) _nextId = 1;
            _voices[slot] = new Voice
            {
                Id = _nextId,
                Clip = clip,
                Cursor = Math.Clamp(startSeconds, 0f, clip.length) * clip.SampleRate,
                Step = (double)clip.SampleRate / SampleRate,
                Volume = Math.Clamp(volume, 0f, 1f),
                Loop = loop,
                Started = ++_starts,
            };
            if (!loop && _voices[slot].Cursor >= clip.FrameCount) _voices[slot] = default;
            return _voices[slot].Id;
        }
    }

    int FreeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Id == 0) return i;
            if (!_voices[i].Loop && (oldest < 0 || _voices[i].Started < _voices[oldest].Started)) oldest = i;
        }
        return oldest;
    }

    int SlotOf(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    public void Stop(int voice)
    {
        lock (_gate) { int i = SlotOf(voice); if (i >= 0) _voices[i] = default; }
    }

    public void StopAll()
    {
        lock (_gate) Array.Clear(_voices);
    }

    public bool IsPlaying(int voice)
    {
        lock (_gate) return SlotOf(voice) >= 0;
    }

    /// <summary>Seconds from the clip's start; 0 for a voice that has finished.</summary>
    public float GetPosition(int voice)
    {
        lock (_gate)
        {
            int i = SlotOf(voice);
            return i < 0 ? 0f : (float)(_voices[i].Cursor / _voices[i].Clip.SampleRate);
        }
    }

    public void SetPosition(int voice, float seconds)
    {
        lock (_gate)
        {
            int i = SlotOf(voice);
            if (i < 0) return;
            ref var v = ref _voices[i];
            v.Cursor = Math.Clamp(seconds, 0f, v.Clip.length) * v.Clip.SampleRate;
            if (!v.Loop && v.Cursor >= v.Clip.FrameCount) v = default;
            else if (v.Cursor >= v.Clip.FrameCount) v.Cursor = 0;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (_gate) { int i = SlotOf(voice); if (i >= 0) _voices[i].Volume = Math.Clamp(volume, 0f, 1f); }
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right …) with the next frames of every voice.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Id != 0) MixVoice(ref _voices[i], stereo, frames);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    static void MixVoice(ref Voice v, Span<float> output, int frames)
    {
        if (v.Clip.Samples != null) MixVoice(ref v, v.Clip.Samples, 1f, output, frames);
        else MixVoice(ref v, v.Clip.Pcm16, 1f / 32768f, output, frames);
    }

    // Generic over the storage so the float and the 16-bit clip each get their own compiled loop.
    static void MixVoice<T>(ref Voice v, T[] samples, float scale, Span<float> output, int frames) where T : struct, System.Numerics.INumberBase<T>
    {
        int channels = v.Clip.Channels, length = v.Clip.FrameCount;
        double cursor = v.Cursor, step = v.Step;
        float volume = v.Volume * scale;
        for (int f = 0; f < frames; f++)
        {
            if (cursor >= length)
            {
                if (!v.Loop) { v = default; return; }
                cursor -= length * Math.Floor(cursor / length);
            }
            int i0 = (int)cursor;
            float t = (float)(cursor - i0);
            int i1 = i0 + 1;
            // Interpolating towards the next frame; past the end that is the start when looping, silence when not.
            bool hasNext = i1 < length || v.Loop;
            if (i1 >= length) i1 = 0;
            float l0 = float.CreateTruncating(samples[i0 * channels]), l1 = hasNext ? float.CreateTruncating(samples[i1 * channels]) : 0f;
            float left = l0 + (l1 - l0) * t, right = left;
            if (channels == 2)
            {
                float r0 = float.CreateTruncating(samples[i0 * 2 + 1]), r1 = hasNext ? float.CreateTruncating(samples[i1 * 2 + 1]) : 0f;
                right = r0 + (r1 - r0) * t;
            }
            output[f * 2] += left * volume;
            output[f * 2 + 1] += right * volume;
            cursor += step;
        }
        v.Cursor = cursor;
        if (!v.Loop && cursor >= length) v = default;
    }
}
