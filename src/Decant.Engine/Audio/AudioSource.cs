using Decant.Engine.Scenes;

namespace Decant.Engine.Audio;

/// <summary>Plays one clip at a time through the host's audio backend.</summary>
public sealed class AudioSource : Component
{
    int _voice;
    float _volume = 1f;
    AudioClip _clip;

    /// <summary>The clip the next <see cref="Play"/> plays; a different clip starts from its beginning.</summary>
    public AudioClip clip
    {
        get => _clip;
        set { if (!ReferenceEquals(_clip, value)) _startAt = 0; _clip = value; }
    }
    public bool loop;
    public bool playOnAwake;

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (_voice != 0) host.audio.SetVolume(_voice, _volume); }
    }

    public bool isPlaying => _voice != 0 && host.audio.IsPlaying(_voice);

    /// <summary>
    /// Playback position in seconds. Set while the clip plays, it seeks that playing only; set while
    /// stopped, it is where the next <see cref="Play"/> of the same clip starts.
    /// </summary>
    public new float time
    {
        get => _voice != 0 ? host.audio.GetPosition(_voice) : _startAt;
        set
        {
            float at = clip == null ? 0 : Math.Clamp(value, 0, clip.length);
            // A pooled source moved for one effect must not start its next clip there.
            if (isPlaying) host.audio.SetPosition(_voice, at);
            else _startAt = at;
        }
    }

    float _startAt;

    public void Play()
    {
        Stop();
        if (clip == null) return;
        _voice = host.audio.Play(clip, _volume, loop, _startAt);
        _startAt = 0;
    }

    public void Stop()
    {
        if (_voice != 0) host.audio.Stop(_voice);
        _voice = 0;
    }

    // A copy starts silent: the original's voice stays the original's.
    internal override void OnCopiedFromTemplate() { _voice = 0; _startAt = 0; }

    protected internal override void OnShown() { if (playOnAwake) Play(); }
    protected internal override void OnHidden() => Stop();
    internal override bool WantsUpdate => false;
}
