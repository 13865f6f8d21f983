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
        set { if (!ReferenceEquals(_clip, value)) { _startAt = 0; _endAt = 0; } _clip = value; }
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
    float _endAt;

    /// <summary>
    /// Where in the clip the playing stops, in seconds; 0 plays to the clip's end. Set while the clip
    /// plays, it ends that playing there; set while stopped, it applies to the next <see cref="Play"/> only.
    /// </summary>
    public float endTime
    {
        get => _endAt;
        set
        {
            _endAt = clip == null ? 0 : Math.Clamp(value, 0, clip.length);
            if (isPlaying && _endAt > 0) host.audio.SetEnd(_voice, _endAt);
        }
    }

    public void Play()
    {
        Stop();
        if (clip == null) { _endAt = 0; return; }
        _voice = host.audio.Play(clip, _volume, loop, _startAt);
        if (_endAt > 0 && _voice != 0) host.audio.SetEnd(_voice, _endAt);
        _startAt = 0;
        _endAt = 0;
    }

    public void Stop()
    {
        if (_voice != 0) host.audio.Stop(_voice);
        _voice = 0;
    }

    // A copy starts silent: the original's voice stays the original's.
    internal override void OnCopiedFromTemplate() { _voice = 0; _startAt = 0; _endAt = 0; }

    protected internal override void OnShown() { if (playOnAwake) Play(); }
    protected internal override void OnHidden() => Stop();
    internal override bool WantsUpdate => false;
}
