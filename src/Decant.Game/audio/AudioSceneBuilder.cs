using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Scenes;

/// <summary>
/// Adds sound, music and vibration to the game scene and hands the game's clips to the parts that
/// play them. Tubes are made by their pools only when a level loads, but the clips are given to any
/// tube already made as well, so the order of the builders does not matter.
/// </summary>
public static class AudioSceneBuilder
{
    static readonly TimeSpan MusicWaitLimit = TimeSpan.FromSeconds(1.5);

    public static void Build(GameSceneContext ctx)
    {
        var sm = AddSoundManager(ctx.game);

        TubeBuilder.pourClips = GameSounds.rotClips;
        TubeBuilder.finishSound = GameSounds.finishClip;
        var gp = ctx.gamePlay;
        if (gp != null)
        {
            gp.victoryClips = GameSounds.victoryClips;
            gp.rewindClip = GameSounds.rewindClip;
            gp.moreTubeClip = GameSounds.moreTubeClip;
            foreach (var pool in gp.tubePools ?? Array.Empty<TubePool>())
                foreach (var tube in pool.tubes)
                {
                    tube.rotClips = GameSounds.rotClips;
                    tube.finishClip = GameSounds.finishClip;
                }
        }

        var drops = ctx.game.GetComponent<WaterDropCollect>();
        if (drops != null && drops.collectClip == null) drops.collectClip = GameSounds.collectClip;

        // Music is made from the start of the run (read from the sound cache, or rendered) and starts
        // with the scene: a first launch still rendering it waits here, under the splash, for its
        // first track, and the others join the rotation as they are done. Only a render that
        // overruns by far is handed over when it is done.
        var music = GameSounds.musicTask;
        var first = GameSounds.firstTrackTask;
        if (!first.IsCompleted && !first.Wait(MusicWaitLimit)) Log.Warn($"the music is still being made after {MusicWaitLimit.TotalSeconds:0.#} s more; it starts when ready");
        if (music.IsCompletedSuccessfully) sm.bgClips = music.Result;
        else
        {
            if (first.IsCompletedSuccessfully && first.Result != null)
            {
                sm.bgClips = new[] { first.Result };
                Log.Info($"music starts with {first.Result.Name}");
            }
            var loader = ctx.game.AddComponent<MusicLoader>();
            loader.tracks = music;
            loader.soundManager = sm;
            ctx.game.GetComponent<DataManager>()?.finishLoadEvt.AddListener(GameSounds.MakeTheRestOfTheMusic);
        }
    }

    /// <summary>The sound manager with its template source (a child of <paramref name="holder"/>) and its clips.</summary>
    public static SoundManager AddSoundManager(GameObject holder)
    {
        var sourceGo = new GameObject("Sound Source", holder.transform);
        var origin = sourceGo.AddComponent<AudioSource>();
        origin.loop = false;
        origin.playOnAwake = false;

        var sm = holder.AddComponent<SoundManager>();
        sm.originAS = origin;
        sm.btnClickClip = GameSounds.btnClickClip;
        sm.errorClip = GameSounds.errorClip;
        sm.victoryClips = GameSounds.victoryClips;
        return sm;
    }
}
