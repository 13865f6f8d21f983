using Decant.Engine.Audio;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;

/// <summary>
/// Every sound of the game goes through here: the music rotation, one-shot effects on a pool of
/// sources that only grows when every source is busy, and short vibrations. Owns the player's
/// "music", "sfx" and "vibration" settings (0 or absent = on, anything else = off).
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    /// <summary>Music plays at this share of the effects' volume.</summary>
    public const float MusicVolume = 0.25f;

    /// <summary>Template source: the pool's first member and the model of every source added later.</summary>
    public AudioSource originAS;
    public AudioClip[] bgClips = Array.Empty<AudioClip>();
    public AudioClip errorClip;
    public AudioClip btnClickClip;
    public AudioClip[] victoryClips = Array.Empty<AudioClip>();

    public MFunc musicOnOff;
    public MFunc sfxOnOff;
    public MFunc vibrationOnOff;

    AudioSource bgAS;
    readonly List<AudioSource> asPool = new();

    struct DelayedSfx { public AudioSource source; public double due; }
    // Effects waiting for their start delay; their sources count as busy meanwhile.
    readonly List<DelayedSfx> _delayed = new();
    Routine _musicRoutine;

    public bool music
    {
        get => IsOn(StoredKeys.music);
        set => Store(StoredKeys.music, value);
    }

    public bool sfx
    {
        get => IsOn(StoredKeys.sfx);
        set => Store(StoredKeys.sfx, value);
    }

    public bool vibration
    {
        get => IsOn(StoredKeys.vibration);
        set => Store(StoredKeys.vibration, value);
    }

    static bool IsOn(string key) => StoredKeyTable.ReadInt(key) == 0;
    static void Store(string key, bool on) => Prefs.SetInt(key, on ? 0 : StoredKeys.SwitchedOff);

    /// <summary>How many sources the pool holds (it never shrinks).</summary>
    public int poolSize => asPool.Count;

    /// <summary>The pool member playing music, or null before the first track.</summary>
    public AudioSource musicSource => bgAS;

    protected override void OnCreated()
    {
        if (originAS == null)
        {
            // A scene without a template source still gets one, so effects have somewhere to play.
            var go = new GameObject("AudioSource", transform);
            originAS = go.AddComponent<AudioSource>();
        }
        asPool.Add(originAS);
    }

    protected override void OnFirstFrame() => playRandomBgMusic();

    protected override void OnUpdate()
    {
        if (_delayed.Count == 0) return;
        double now = time.time;
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var d = _delayed[i];
            if (now < d.due - 1e-6) continue;
            _delayed.RemoveAt(i);
            if (!Component.IsGone(d.source)) d.source.Play();
        }
    }

    protected override void OnDestroyed() => _delayed.Clear();

    public void SetMusic(bool value)
    {
        if (value == music) return;
        music = value;
        if (value) playRandomBgMusic();
        else if (bgAS != null) bgAS.Stop();
        musicOnOff?.Invoke();
    }

    public void SetSfx(bool value)
    {
        if (value == sfx) return;
        sfx = value;
        sfxOnOff?.Invoke();
    }

    public void SetVibration(bool value)
    {
        if (value == vibration) return;
        vibration = value;
        vibrationOnOff?.Invoke();
    }

    /// <summary>Stores the music volume (0 … 1) and applies it to the track playing.</summary>
    public void SetMusicVolume(float value)
    {
        PlayerSettings.musicVolume = value;
        if (bgAS != null && bgAS.isPlaying && IsMusic(bgAS)) bgAS.volume = MusicVolume * PlayerSettings.musicVolume;
    }

    /// <summary>Stores the effects volume (0 … 1) and applies it to the effects playing.</summary>
    public void SetSfxVolume(float value)
    {
        PlayerSettings.sfxVolume = value;
        for (int i = 0; i < asPool.Count; i++)
        {
            var s = asPool[i];
            if (!IsMusic(s) && (s.isPlaying || IsWaiting(s))) s.volume = PlayerSettings.sfxVolume;
        }
    }

    /// <summary>Whether a pool source holds the music (once the music stops, its source serves effects).</summary>
    bool IsMusic(AudioSource s) => s == bgAS && bgClips != null && Array.IndexOf(bgClips, s.clip) >= 0;

    /// <summary>Starts the music rotation when music is on and there are tracks.</summary>
    public void playRandomBgMusic()
    {
        if (!music || bgClips == null || bgClips.Length == 0) return;
        // One rotation at a time: music turned off and on within a frame must not leave two running.
        if (_musicRoutine != null) StopRoutine(_musicRoutine);
        _musicRoutine = StartRoutine(MusicRotation());
    }

    IEnumerator<Wait> MusicRotation()
    {
        var track = bgClips[RandomSource.Current.Range(0, bgClips.Length)];
        var source = GetAudioSource();
        bgAS = source;
        source.clip = track;
        source.volume = MusicVolume * PlayerSettings.musicVolume;
        source.Play();
        do yield return Wait.Frame;
        while (source.isPlaying);
        _musicRoutine = null;
        playRandomBgMusic();
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on a free source, <paramref name="delay"/> seconds of game
    /// time from now when positive. Returns the source, or null when effects are off.
    /// </summary>
    public AudioSource PlaySfx(AudioClip clip, float delay)
    {
        if (!sfx || clip == null) return null;
        var source = GetAudioSource();
        source.clip = clip;
        source.time = 0;
        source.loop = false;
        source.volume = PlayerSettings.sfxVolume;
        if (delay > 0) _delayed.Add(new DelayedSfx { source = source, due = time.time + delay });
        else source.Play();
        return source;
    }

    /// <summary>The free pool source with the lowest index; a new copy of the template when all are busy.</summary>
    public AudioSource GetAudioSource()
    {
        for (int i = 0; i < asPool.Count; i++)
        {
            var s = asPool[i];
            if (!s.isPlaying && !IsWaiting(s)) return s;
        }
        var copy = CopyOfOrigin();
        asPool.Add(copy);
        return copy;
    }

    bool IsWaiting(AudioSource s)
    {
        for (int i = 0; i < _delayed.Count; i++) if (_delayed[i].source == s) return true;
        return false;
    }

    // A fresh source with the template's settings. (A template copy of a playing source would
    // carry its voice along, so the settings are copied by hand.)
    AudioSource CopyOfOrigin()
    {
        var go = new GameObject(originAS.gameObject.name, originAS.transform.parent);
        var s = go.AddComponent<AudioSource>();
        s.clip = originAS.clip;
        s.loop = originAS.loop;
        s.volume = originAS.volume;
        return s;
    }

    public AudioSource PlayRndSfx(AudioClip[] clips)
    {
        if (clips == null || clips.Length == 0) return null;
        return PlaySfx(clips[RandomSource.Current.Range(0, clips.Length)], 0);
    }

    public void PlayBtnClick() => PlaySfx(btnClickClip, 0);
    public void PlayError() => PlaySfx(errorClip, 0);
    public void PlayVictory() => PlayRndSfx(victoryClips);

    public void Vibrate(int miliseconds)
    {
        if (vibration) Vibration.Vibrate((long)miliseconds);
    }
}
