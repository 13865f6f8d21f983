using Decant.Engine;
using Decant.Engine.Audio;

/// <summary>
/// The game's clips, made once per run and shared by every scene: the builders hand them to their
/// components from here. Effects are synthesised on first use (a few tens of milliseconds); music
/// is rendered on worker threads (<see cref="musicTask"/>) and appears in <see cref="bgClips"/>
/// once done. Fields are named as in <see cref="SoundBank"/>; a builder may replace one.
/// </summary>
public static class GameSounds
{
    public static AudioClip[] rotClips = Array.Empty<AudioClip>();
    public static AudioClip finishClip;
    public static AudioClip[] victoryClips = Array.Empty<AudioClip>();
    public static AudioClip btnClickClip;
    public static AudioClip errorClip;
    public static AudioClip collectClip;
    public static AudioClip x4Clip;
    public static AudioClip rewindClip;
    public static AudioClip moreTubeClip;
    public static AudioClip unlockPanelClip;
    public static AudioClip thanksPanelClip;

    /// <summary>The music tracks, or null until <see cref="musicTask"/> has finished.</summary>
    public static AudioClip[] bgClips;

    static Task<AudioClip[]> _music;
    static readonly object Gate = new();

    static GameSounds()
    {
        try { Use(SoundBank.Create()); }
        catch (Exception e)
        {
            // A fault in a generator must not take the game down with it: it just plays fewer sounds.
            Log.Error($"sound effects could not be made, the game runs without them: {e}");
        }
    }

    /// <summary>
    /// Makes the effects and starts the music on a worker thread, so that a scene reading these
    /// fields later finds them ready (or waits only for what is left). Call it early at start-up.
    /// </summary>
    public static void Prepare() => Task.Run(() => _ = musicTask);

    /// <summary>Takes every effect of <paramref name="bank"/>.</summary>
    public static void Use(SoundBank bank)
    {
        rotClips = bank.rotClips;
        finishClip = bank.finishClip;
        victoryClips = bank.victoryClips;
        btnClickClip = bank.btnClickClip;
        errorClip = bank.errorClip;
        collectClip = bank.collectClip;
        x4Clip = bank.x4Clip;
        rewindClip = bank.rewindClip;
        moreTubeClip = bank.moreTubeClip;
        unlockPanelClip = bank.unlockPanelClip;
        thanksPanelClip = bank.thanksPanelClip;
    }

    /// <summary>The music rendering, started on first use and shared by every later caller.</summary>
    public static Task<AudioClip[]> musicTask
    {
        get
        {
            lock (Gate) return _music ??= RenderMusic();
        }
    }

    static readonly TaskCompletionSource<AudioClip> FirstTrack = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The first track to be ready, the one <see cref="FirstMusicTrack"/> drew (null when none could be made): the music can start with it while the rest is made.</summary>
    public static Task<AudioClip> firstTrackTask
    {
        get
        {
            _ = musicTask;
            return FirstTrack.Task;
        }
    }

    static readonly TaskCompletionSource RestOfMusic = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>How long the tracks after the first wait at most for <see cref="MakeTheRestOfTheMusic"/>.</summary>
    static readonly TimeSpan RestOfMusicDelay = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Lets the tracks after the first be made (or read from the cache): called once the board is
    /// up, so that their memory never adds to the start-up's peak. They start by themselves a few
    /// seconds after the first track otherwise; the first plays for a minute or more anyway.
    /// </summary>
    public static void MakeTheRestOfTheMusic() => RestOfMusic.TrySetResult();

    static async Task<AudioClip[]> RenderMusic()
    {
        try
        {
            var rest = Task.WhenAny(RestOfMusic.Task, Task.Delay(RestOfMusicDelay));
            var clips = await SoundBank.RenderMusicAsync(clip => FirstTrack.TrySetResult(clip), rest, FirstMusicTrack.index).ConfigureAwait(false);
            bgClips = clips;
            return clips;
        }
        catch (Exception e)
        {
            Log.Error($"music could not be rendered, the game plays without it: {e}");
            return Array.Empty<AudioClip>();
        }
        finally { FirstTrack.TrySetResult(null); }
    }
}
