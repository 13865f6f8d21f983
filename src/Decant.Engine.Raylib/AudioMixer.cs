using Decant.Engine.Audio;

namespace Decant.Engine.Raylib;

/// <summary>
/// Mixes a fixed pool of voices into interleaved stereo float frames, in managed code: every voice
/// has its own read cursor, so playback can start anywhere and seek while playing (the pour sound
/// does), with its own volume and looping. Nothing starts or stops with a jump: a start part-way
/// into a clip fades in, a stop fades out, a seek fades out, moves and fades in again (each over
/// <see cref="FadeSeconds"/>), and a volume change glides; the sum goes through a
/// <see cref="MixLimiter"/>, so no number of voices clips. The game thread starts and steers
/// voices while the device thread pulls frames through <see cref="Mix"/>; one lock keeps them
/// apart. Mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Length of every fade: short enough to keep a start sharp, long enough not to click.</summary>
    public const double FadeSeconds = 0.008;

    struct Voice
    {
        /// <summary>0 = free; −1 = stopped by the game, fading out (its handle is already dead).</summary>
        public int Id;
        public AudioClip Clip;
        /// <summary>Read position in frames of the clip (fractional when resampling).</summary>
        public double Cursor;
        /// <summary>Clip frames advanced per output frame.</summary>
        public double Step;
        /// <summary>The volume asked for, and the one sounding, which glides towards it.</summary>
        public float Volume, Level;
        /// <summary>The fade: 0 silent … 1 full.</summary>
        public float Fade;
        /// <summary>Fading out to end the voice.</summary>
        public bool Ending;
        /// <summary>Where a seek goes once the fade-out before it has reached silence; −1 when none waits.</summary>
        public double SeekTo;
        /// <summary>Clip frame at which the voice ends (with its fade done there); infinity for the clip's own end.</summary>
        public double EndAt;
        /// <summary>At least one frame of it has been mixed.</summary>
        public bool Heard;
        public bool Loop;
        public long Started;
    }

    readonly object _gate = new();
    readonly Voice[] _voices;
    readonly MixLimiter _limiter;
    readonly float _fadeStep;
    readonly int _fadeFrames;
    // the fade's shape, a raised cosine by steps of the fade: no corner at either end to splash above the sound
    readonly float[] _fadeCurve;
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
        _limiter = new MixLimiter(sampleRate);
        _fadeFrames = Math.Max(1, (int)Math.Round(FadeSeconds * sampleRate));
        _fadeStep = 1f / _fadeFrames;
        _fadeCurve = new float[_fadeFrames + 1];
        for (int i = 0; i <= _fadeFrames; i++) _fadeCurve[i] = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / _fadeFrames));
    }

    public int VoiceCount => _voices.Length;

    /// <summary>The limiter over the sum (for measuring how hard it works).</summary>
    public MixLimiter limiter => _limiter;

    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var v in _voices) if (v.Id > 0) n++;
                return n;
            }
        }
    }

    /// <summary>
    /// Starts <paramref name="clip"/> and returns its voice, or 0 when nothing can play. With every
    /// voice busy a voice fading out gives its place up first, then the oldest one-shot sound;
    /// looping voices (music) are kept.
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
            double cursor = Math.Clamp(startSeconds, 0f, clip.length) * clip.SampleRate;
            float level = Math.Clamp(volume, 0f, 1f);
            _voices[slot] = new Voice
            {
                Id = _nextId,
                Clip = clip,
                Cursor = cursor,
                Step = (double)clip.SampleRate / SampleRate,
                Volume = level,
                Level = level,
                // a clip starts from silence at its beginning; anywhere else it fades in
                Fade = cursor > 0 ? 0f : 1f,
                SeekTo = -1,
                EndAt = double.PositiveInfinity,
                Loop = loop,
                Started = ++_starts,
            };
            if (!loop && cursor >= clip.FrameCount) _voices[slot] = default;
            return _voices[slot].Id;
        }
    }

    int FreeSlot()
    {
        int oldest = -1, fading = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Id == 0) return i;
            if (_voices[i].Id < 0) fading = i;
            else if (!_voices[i].Loop && (oldest < 0 || _voices[i].Started < _voices[oldest].Started)) oldest = i;
        }
        return fading >= 0 ? fading : oldest;
    }

    int SlotOf(int id)
    {
        if (id <= 0) return -1;
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    /// <summary>Stops the voice: its handle is dead at once, its sound fades out.</summary>
    public void Stop(int voice)
    {
        lock (_gate) { int i = SlotOf(voice); if (i >= 0) Release(ref _voices[i]); }
    }

    static void Release(ref Voice v)
    {
        if (!v.Heard) { v = default; return; } // nothing of it has sounded: nothing to fade
        v.Id = -1;
        v.Ending = true;
        v.SeekTo = -1;
    }

    /// <summary>Silences everything at once (the device is closing).</summary>
    public void StopAll()
    {
        lock (_gate) Array.Clear(_voices);
    }

    public bool IsPlaying(int voice)
    {
        lock (_gate) return SlotOf(voice) >= 0;
    }

    /// <summary>Seconds from the clip's start (where a seek under way goes); 0 for a voice that has finished.</summary>
    public float GetPosition(int voice)
    {
        lock (_gate)
        {
            int i = SlotOf(voice);
            if (i < 0) return 0f;
            ref var v = ref _voices[i];
            return (float)((v.SeekTo >= 0 ? v.SeekTo : v.Cursor) / v.Clip.SampleRate);
        }
    }

    public void SetPosition(int voice, float seconds)
    {
        lock (_gate)
        {
            int i = SlotOf(voice);
            if (i < 0) return;
            ref var v = ref _voices[i];
            double to = Math.Clamp(seconds, 0f, v.Clip.length) * v.Clip.SampleRate;
            if (to >= v.Clip.FrameCount)
            {
                if (!v.Loop) { Release(ref v); return; }
                to = 0;
            }
            if (!v.Heard)
            {
                // not a sound of it yet: it simply starts there, fading in unless at the beginning
                v.Cursor = to;
                v.Fade = to > 0 ? 0f : 1f;
            }
            else v.SeekTo = to;
        }
    }

    /// <summary>Ends the voice when it reaches <paramref name="seconds"/> into its clip, its fade-out finishing there.</summary>
    public void SetEnd(int voice, float seconds)
    {
        lock (_gate)
        {
            int i = SlotOf(voice);
            if (i >= 0) _voices[i].EndAt = Math.Max(0, seconds) * _voices[i].Clip.SampleRate;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (_gate) { int i = SlotOf(voice); if (i >= 0) _voices[i].Volume = Math.Clamp(volume, 0f, 1f); }
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right …) with the next frames of every voice, limited.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Id != 0) MixVoice(ref _voices[i], stereo, frames);
        }
        _limiter.Process(stereo);
    }

    void MixVoice(ref Voice v, Span<float> output, int frames)
    {
        if (v.Clip.Samples != null) MixVoice(ref v, v.Clip.Samples, 1f, output, frames);
        else MixVoice(ref v, v.Clip.Pcm16, 1f / 32768f, output, frames);
    }

    // Generic over the storage so the float and the 16-bit clip each get their own compiled loop.
    void MixVoice<T>(ref Voice v, T[] samples, float scale, Span<float> output, int frames) where T : struct, System.Numerics.INumberBase<T>
    {
        int channels = v.Clip.Channels, length = v.Clip.FrameCount;
        double cursor = v.Cursor, step = v.Step;
        // the fade-out before an end point starts this many clip frames ahead of it
        double endFadeFrom = v.EndAt - _fadeFrames * step;
        float fade = v.Fade, level = v.Level, fadeStep = _fadeStep;
        v.Heard = true;
        for (int f = 0; f < frames; f++)
        {
            if (!v.Ending && cursor >= endFadeFrom) v.Ending = true;
            if (v.Ending || v.SeekTo >= 0)
            {
                fade -= fadeStep;
                if (fade <= 0f)
                {
                    if (v.Ending) { v = default; return; }
                    // silent now: the seek moves, and the voice fades in from there
                    cursor = v.SeekTo;
                    v.SeekTo = -1;
                    fade = fadeStep;
                }
            }
            else if (fade < 1f) fade = Math.Min(1f, fade + fadeStep);
            if (level != v.Volume) level = level < v.Volume ? Math.Min(v.Volume, level + fadeStep) : Math.Max(v.Volume, level - fadeStep);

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
            float gain = (fade >= 1f ? 1f : _fadeCurve[(int)(fade * _fadeFrames + 0.5f)]) * level * scale;
            output[f * 2] += left * gain;
            output[f * 2 + 1] += right * gain;
            cursor += step;
        }
        v.Cursor = cursor;
        v.Fade = fade;
        v.Level = level;
        if (!v.Loop && cursor >= length) v = default;
    }
}
