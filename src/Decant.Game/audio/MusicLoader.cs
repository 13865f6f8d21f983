using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;

/// <summary>
/// Hands the music to the sound manager as the workers finish it, through the host's scheduler: the
/// first track (when the music could not start with it) starts the music the frame it is there,
/// and the whole set joins the rotation once it is done. Switches itself off then.
/// </summary>
public sealed class MusicLoader : Component
{
    public Task<AudioClip[]> tracks;
    /// <summary>The track the music starts with, when it was not there yet as the scene was built; or null.</summary>
    public Task<AudioClip> firstTrack;
    public SoundManager soundManager;

    protected override void OnFirstFrame()
    {
        if (IsGone(soundManager)) { enabled = false; return; }
        if (firstTrack != null)
            host.scheduler.WhenDone(firstTrack, clip =>
            {
                // the whole set may have come first (it is handed on after its first track, but a test may hand it alone)
                if (clip == null || IsGone(soundManager) || soundManager.bgClips is { Length: > 0 }) return;
                StartWith(clip);
            }, this);
        if (tracks != null)
            host.scheduler.WhenDone(tracks, clips =>
            {
                enabled = false;
                // Faults are logged where the music is rendered; a failed render leaves the game without music.
                if (clips.Length == 0 || IsGone(soundManager)) return;
                // the drawn track opens the music, whichever of the two hand-offs came first
                if (soundManager.bgClips is not { Length: > 0 } && firstTrack is { IsCompletedSuccessfully: true, Result: { } first })
                    StartWith(first);
                Deliver(soundManager, clips);
            }, this);
    }

    void StartWith(AudioClip first)
    {
        StartTrace.Mark("music's first track ready");
        Log.Info($"music starts with {first.Name}");
        Deliver(soundManager, new[] { first });
    }

    /// <summary>Gives <paramref name="sm"/> its tracks and starts music unless a track already plays.</summary>
    public static void Deliver(SoundManager sm, AudioClip[] clips)
    {
        sm.bgClips = clips;
        if (sm.musicSource == null || !sm.musicSource.isPlaying) sm.playRandomBgMusic();
    }
}
