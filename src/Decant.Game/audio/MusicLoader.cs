using Decant.Engine.Audio;
using Decant.Engine.Scenes;

/// <summary>
/// Hands the music to the sound manager once it has been rendered (off the main thread) and starts
/// the rotation then; switches itself off when done.
/// </summary>
public sealed class MusicLoader : Component
{
    public Task<AudioClip[]> tracks;
    public SoundManager soundManager;

    protected override void OnUpdate()
    {
        if (tracks == null || IsGone(soundManager)) { enabled = false; return; }
        if (!tracks.IsCompleted) return;
        enabled = false;
        // Faults are logged where the music is rendered; a failed render leaves the game without music.
        if (!tracks.IsCompletedSuccessfully || tracks.Result.Length == 0) return;
        Deliver(soundManager, tracks.Result);
    }

    /// <summary>Gives <paramref name="sm"/> its tracks and starts music unless a track already plays.</summary>
    public static void Deliver(SoundManager sm, AudioClip[] clips)
    {
        sm.bgClips = clips;
        if (sm.musicSource == null || !sm.musicSource.isPlaying) sm.playRandomBgMusic();
    }
}
