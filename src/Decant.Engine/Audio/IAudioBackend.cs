namespace Decant.Engine.Audio;

/// <summary>What the engine needs of an audio device. Voices are handles the backend hands out.</summary>
public interface IAudioBackend
{
    /// <summary>False for the silent backend (no device).</summary>
    bool IsReal { get; }
    int Play(AudioClip clip, float volume, bool loop, float startSeconds);
    void Stop(int voice);
    bool IsPlaying(int voice);
    float GetPosition(int voice);
    void SetPosition(int voice, float seconds);
    /// <summary>Ends the voice when it reaches <paramref name="seconds"/> into its clip (a real device fades it out to there).</summary>
    void SetEnd(int voice, float seconds);
    void SetVolume(int voice, float volume);
    /// <summary>Called once per frame with the real time step.</summary>
    void Update(float realDelta);
    /// <summary>Holds every voice where it is (the window is away), or lets them go on.</summary>
    void SetPaused(bool paused) { }
}
