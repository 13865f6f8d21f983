using Decant.Engine;
using Decant.Engine.Scenes;

/// <summary>
/// Adds sound, music and vibration to the game scene and hands the game's clips to the parts that
/// play them. Tubes are made by their pools only when a level loads, but the clips are given to any
/// tube already made as well, so the order of the builders does not matter.
/// </summary>
public static class AudioSceneBuilder
{
    public static void Build(GameSceneContext ctx)
    {
        var sounds = GameSounds.current;
        var sm = AddSoundManager(ctx.game, sounds);
        var gp = ctx.gamePlay;
        var drops = ctx.game.GetComponent<WaterDropCollect>();
        sounds.WhenReady(sm, s =>
        {
            if (gp != null)
            {
                gp.victoryClips = s.victoryClips;
                gp.rewindClip = s.rewindClip;
                gp.moreTubeClip = s.moreTubeClip;
                foreach (var pool in gp.tubePools ?? Array.Empty<TubePool>())
                    foreach (var tube in pool.tubes)
                    {
                        tube.rotClips = s.rotClips;
                        tube.finishClip = s.finishClip;
                    }
            }
            if (drops != null && drops.collectClip == null) drops.collectClip = s.collectClip;
        });

        // The music is made once the board is up (read from the sound cache, or rendered), its first
        // track first: that track starts the music the frame it is there, and the others join the
        // rotation once they are all done. A scene built again finds it made.
        if (sounds.madeMusic is { } made)
        {
            sm.bgClips = made;
            return;
        }
        var data = ctx.game.GetComponent<DataManager>();
        void BoardIsUp() => sm.host.scheduler.Post(() =>
        {
            if (Component.IsGone(sm)) return;
            var loader = ctx.game.AddComponent<MusicLoader>();
            loader.soundManager = sm;
            loader.tracks = sounds.musicTask;
            loader.firstTrack = sounds.firstTrackTask;
        });
        if (data != null) data.finishLoadEvt.AddListener(BoardIsUp);
        else BoardIsUp();
    }

    /// <summary>The sound manager with its template source (a child of <paramref name="holder"/>) and its clips.</summary>
    public static SoundManager AddSoundManager(GameObject holder, GameSounds sounds = null)
    {
        var sourceGo = new GameObject("Sound Source", holder.transform);
        var origin = sourceGo.AddComponent<Decant.Engine.Audio.AudioSource>();
        origin.loop = false;
        origin.playOnAwake = false;

        var sm = holder.AddComponent<SoundManager>();
        sm.originAS = origin;
        (sounds ?? GameSounds.current).WhenReady(sm, s =>
        {
            sm.btnClickClip = s.btnClickClip;
            sm.errorClip = s.errorClip;
            sm.victoryClips = s.victoryClips;
        });
        return sm;
    }
}
