using Decant.Engine.Audio;
using Decant.Engine.Scenes;
using Quorbit.Bridge;

namespace Decant.Game.Tests.Audio;

/// <summary>The real game scene, headless: the sound manager and the clips every part plays.</summary>
public class AudioSceneTests
{
    static void RealGame(Scene s, GameHarness h)
    {
        new GameObject("Bridge").AddComponent<BridgeController>();
        GameScene.Build(s, new GameOptions());
        h.gamePlay = GamePlay.instance;
    }

    [Fact]
    public void The_game_scene_hands_every_clip_out_and_music_starts_once_rendered()
    {
        // The bridge's instance outlives this test's host: put back what other tests expect.
        var bridge = BridgeController.instance;
        try { GameSceneHandsOutClips(); }
        finally { BridgeController.instance = bridge; }
    }

    static void GameSceneHandsOutClips()
    {
        Assert.True(GameSounds.current.musicTask.Wait(TimeSpan.FromSeconds(60)), "music rendering did not finish");
        using var h = new GameHarness(RealGame);
        h.Run(1.5f); // the catalogue loads and the first level is laid out

        var sm = SoundManager.instance;
        Assert.NotNull(sm);
        Assert.NotNull(sm.originAS);
        Assert.Same(GameSounds.current.btnClickClip, sm.btnClickClip);
        Assert.Same(GameSounds.current.errorClip, sm.errorClip);
        Assert.Equal(GameSounds.current.victoryClips, sm.victoryClips);
        Assert.Equal(GameSounds.current.musicTask.Result, sm.bgClips);
        Assert.True(sm.musicSource.isPlaying);
        Assert.Contains(sm.musicSource.clip, GameSounds.current.musicTask.Result);
        Assert.Equal(SoundManager.MusicVolume, sm.musicSource.volume);

        Assert.Same(GameSounds.current.collectClip, WaterDropCollect.instance.collectClip);

        var gp = h.gamePlay;
        Assert.Equal(GameSounds.current.victoryClips, gp.victoryClips);
        Assert.Same(GameSounds.current.rewindClip, gp.rewindClip);
        Assert.Same(GameSounds.current.moreTubeClip, gp.moreTubeClip);
        Assert.NotEmpty(gp.tubes);
        Assert.All(gp.tubes, t =>
        {
            Assert.Equal(GameSounds.current.rotClips, t.rotClips);
            Assert.Same(GameSounds.current.finishClip, t.finishClip);
        });

        // A pour plays one of the pour clips on a pool source of its own, not the music's.
        var move = LevelSolver.Solve(gp.levelData).solution[0];
        h.TapTube(move.x);
        h.TapTube(move.y);
        var giver = gp.tubes[move.x];
        for (int i = 0; i < 120 && giver.rotAS == null; i++) h.Frames(1); // it flies over, then tilts
        var pour = giver.rotAS;
        Assert.NotNull(pour);
        Assert.Contains(pour.clip, GameSounds.current.rotClips);
        Assert.NotSame(sm.musicSource, pour);
        Assert.True(pour.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Effects_made_on_a_worker_reach_the_parts_on_the_main_thread_the_frame_after(bool ownerGoneFirst)
    {
        var making = new TaskCompletionSource<SoundBank>();
        var sounds = new GameSounds(making.Task);
        using var h = new GameHarness();
        var sm = SoundManager.instance;
        int mainThread = Environment.CurrentManagedThreadId, calledOn = -1;
        AudioClip handed = null;
        sounds.WhenReady(sm, s => { calledOn = Environment.CurrentManagedThreadId; handed = s.btnClickClip; });
        h.Frames(3);
        Assert.Equal(-1, calledOn); // nothing waits, nothing is handed out half made

        if (ownerGoneFirst) Component.Destroy(sm);
        Task.Run(() => making.SetResult(Sounds.bank)).Wait();
        Assert.Equal(-1, calledOn); // the worker that finished touched nothing
        h.Frames(1);

        if (ownerGoneFirst) Assert.Equal(-1, calledOn);
        else
        {
            Assert.Equal(mainThread, calledOn);
            Assert.Same(Sounds.bank.btnClickClip, handed);
            Assert.Same(Sounds.bank.btnClickClip, sounds.btnClickClip);
        }
    }

    [Fact]
    public void Every_clip_the_other_parts_read_is_there()
    {
        // nothing started the effects on a worker here: they are made on this thread and handed over at once
        GameSounds s = null;
        GameSounds.current.WhenReady(null, ready => s = ready);
        Assert.NotNull(s);
        var single = new[] { s.finishClip, s.btnClickClip, s.errorClip, s.collectClip, s.x4Clip, s.rewindClip, s.moreTubeClip, s.unlockPanelClip, s.thanksPanelClip };
        Assert.All(single, c => Assert.True(c != null && c.length > 0));
        Assert.True(s.rotClips.Length >= 3);
        Assert.True(s.victoryClips.Length >= 3);
        Assert.Equal(single.Length, single.Distinct().Count());
    }
}
