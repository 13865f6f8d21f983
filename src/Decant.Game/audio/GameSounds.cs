using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;

/// <summary>
/// One game's clips, shared by its scenes: the builders hand them to their components through
/// <see cref="WhenReady"/>. A launch makes the effects on a worker at once (<see cref="Prepare"/>:
/// a tap on the first board may want one) and puts the music off until the board is up
/// (<see cref="musicTask"/>): its first track is then read or rendered first and starts the music
/// a moment after the board, so none of it adds to the work before the board. Whatever a worker
/// makes comes back to the main thread through the host's scheduler, and only the main thread reads
/// or sets the fields. Where nothing started them (tests, tools), the effects are made on first use
/// on the calling thread. Fields are named as in <see cref="SoundBank"/>.
/// </summary>
public sealed class GameSounds
{
    public AudioClip[] rotClips = Array.Empty<AudioClip>();
    public AudioClip finishClip;
    public AudioClip[] victoryClips = Array.Empty<AudioClip>();
    public AudioClip btnClickClip;
    public AudioClip errorClip;
    public AudioClip collectClip;
    public AudioClip x4Clip;
    public AudioClip rewindClip;
    public AudioClip moreTubeClip;
    public AudioClip unlockPanelClip;
    public AudioClip thanksPanelClip;

    /// <summary>The sounds of the game the calling code belongs to (<see cref="GameContext"/>).</summary>
    public static GameSounds current => GameContext.Current.Get<GameSounds>();

    public GameSounds() { }

    /// <summary>A game whose effects are <paramref name="effects"/>, made elsewhere (tests).</summary>
    internal GameSounds(Task<SoundBank> effects) => _effects = effects;

    readonly object _gate = new();
    Task<SoundBank> _effects;
    bool _effectsTaken;
    Task<AudioClip[]> _music;
    int _firstTrackDraw = -1;
    readonly TaskCompletionSource<AudioClip> _firstTrack = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // The effects come out the same for every game (fixed synthesis, or the cache's copy of it):
    // a process that runs many games (the tests) makes them once.
    static Task<SoundBank> _effectsMade;

    /// <summary>
    /// At launch: starts the effects on a worker, and puts the music off until the board is up
    /// (the game scene asks for <see cref="musicTask"/> then; a scene without a board needs none). The track the music
    /// starts with is drawn here, on the calling (main) thread, and made first.
    /// </summary>
    public void Prepare()
    {
        DrawFirstTrack();
        lock (_gate) _effects ??= Effects(onWorker: true);
    }

    /// <summary>Whether the music's making has started (tests).</summary>
    internal bool musicStarted
    {
        get { lock (_gate) return _music != null; }
    }

    /// <summary>Every track, when the music has been made already (a scene built again); null otherwise (the making is not started here).</summary>
    public AudioClip[] madeMusic
    {
        get
        {
            lock (_gate) return _music is { IsCompletedSuccessfully: true } done ? done.Result : null;
        }
    }

    /// <summary>The effects: started by <see cref="Prepare"/>, else made now on the calling thread.</summary>
    public Task<SoundBank> effectsTask
    {
        get { lock (_gate) return _effects ??= Effects(onWorker: false); }
    }

    static Task<SoundBank> Effects(bool onWorker)
    {
        var made = Volatile.Read(ref _effectsMade);
        if (made != null) return made;
        made = onWorker ? Task.Run(() =>
        {
            var bank = MakeEffects();
            StartTrace.Mark("sound effects ready");
            return bank;
        }) : Task.FromResult(MakeEffects());
        return Interlocked.CompareExchange(ref _effectsMade, made, null) ?? made;
    }

    static SoundBank MakeEffects()
    {
        try { return SoundBank.Create(); }
        catch (Exception e)
        {
            // A fault in a generator must not take the game down with it: it just plays fewer sounds.
            Log.Error($"sound effects could not be made, the game runs without them: {e}");
            return null;
        }
    }

    /// <summary>
    /// Calls <paramref name="use"/> on the main thread once the effects are made: at once when they
    /// are (the usual case: they are made while the window opens), else at the first frame after the
    /// worker is done. An <paramref name="owner"/> destroyed by then gets nothing.
    /// </summary>
    public void WhenReady(Component owner, Action<GameSounds> use)
    {
        var effects = effectsTask;
        if (effects.IsCompleted)
        {
            Take(effects);
            use(this);
            return;
        }
        owner.host.scheduler.WhenDone(effects, _ =>
        {
            Take(effects);
            use(this);
        }, owner);
    }

    void Take(Task<SoundBank> effects)
    {
        if (_effectsTaken) return;
        _effectsTaken = true;
        if (effects.IsCompletedSuccessfully && effects.Result != null) Use(effects.Result);
    }

    /// <summary>Takes every effect of <paramref name="bank"/> (main thread).</summary>
    public void Use(SoundBank bank)
    {
        _effectsTaken = true;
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

    /// <summary>Draws the track the music starts with, from the game's random source, unless it was drawn already.</summary>
    public void DrawFirstTrack()
    {
        lock (_gate) if (_firstTrackDraw < 0) _firstTrackDraw = RandomSource.Current.Range(0, int.MaxValue);
    }

    /// <summary>
    /// The track the music starts with, as a place in <see cref="SoundBank.musicNames"/>: the music
    /// rotation's first pick, drawn before any music is made so that the track drawn is the one made
    /// (or read from the sound cache) first. Drawn on first use if not before.
    /// </summary>
    public int firstTrackIndex
    {
        get
        {
            DrawFirstTrack();
            return _firstTrackDraw % SoundBank.musicNames.Count;
        }
    }

    /// <summary>The music's making on workers (read from the sound cache, or rendered), started on first use.</summary>
    public Task<AudioClip[]> musicTask
    {
        get
        {
            int first = firstTrackIndex;
            lock (_gate) return _music ??= RenderMusic(first);
        }
    }

    /// <summary>The first track to be ready, the one drawn (<see cref="firstTrackIndex"/>; null when none could be made): the music can start with it while the rest is made.</summary>
    public Task<AudioClip> firstTrackTask
    {
        get
        {
            _ = musicTask;
            return _firstTrack.Task;
        }
    }

    async Task<AudioClip[]> RenderMusic(int first)
    {
        try
        {
            var clips = await Task.Run(() => SoundBank.RenderMusicAsync(clip => _firstTrack.TrySetResult(clip), null, first)).ConfigureAwait(false);
            GameArt.ReturnScratch(); // rendering (a first launch) leaves tens of MiB of scratch behind
            return clips;
        }
        catch (Exception e)
        {
            Log.Error($"music could not be rendered, the game plays without it: {e}");
            return Array.Empty<AudioClip>();
        }
        finally { _firstTrack.TrySetResult(null); }
    }
}
