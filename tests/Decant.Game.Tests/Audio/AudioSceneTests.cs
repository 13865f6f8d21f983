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
        Assert.True(GameSounds.musicTask.Wait(TimeSpan.FromSeconds(60)), "music rendering did not finish");
        using var h = new GameHarness(RealGame);
        h.Run(1.5f); // the catalogue loads and the first level is laid out

        var sm = SoundManager.instance;
        Assert.NotNull(sm);
        Assert.NotNull(sm.originAS);
        Assert.Same(GameSounds.btnClickClip, sm.btnClickClip);
        Assert.Same(GameSounds.errorClip, sm.errorClip);
        Assert.Equal(GameSounds.victoryClips, sm.victoryClips);
        Assert.Equal(GameSounds.bgClips, sm.bgClips);
        Assert.True(sm.musicSource.isPlaying);
        Assert.Contains(sm.musicSource.clip, GameSounds.bgClips);
        Assert.Equal(SoundManager.MusicVolume, sm.musicSource.volume);

        Assert.Same(GameSounds.collectClip, WaterDropCollect.instance.collectClip);

        var gp = h.gamePlay;
        Assert.Equal(GameSounds.victoryClips, gp.victoryClips);
        Assert.Same(GameSounds.rewindClip, gp.rewindClip);
        Assert.Same(GameSounds.moreTubeClip, gp.moreTubeClip);
        Assert.NotEmpty(gp.tubes);
        Assert.All(gp.tubes, t =>
        {
            Assert.Equal(GameSounds.rotClips, t.rotClips);
            Assert.Same(GameSounds.finishClip, t.finishClip);
        });

        // A pour plays one of the pour clips on a pool source of its own, not the music's.
        var move = LevelSolver.Solve(gp.levelData).solution[0];
        h.TapTube(move.x);
        h.TapTube(move.y);
        var giver = gp.tubes[move.x];
        for (int i = 0; i < 120 && giver.rotAS == null; i++) h.Frames(1); // it flies over, then tilts
        var pour = giver.rotAS;
        Assert.NotNull(pour);
        Assert.Contains(pour.clip, GameSounds.rotClips);
        Assert.NotSame(sm.musicSource, pour);
        Assert.True(pour.isPlaying);
    }

    [Fact]
    public void Every_clip_the_other_parts_read_is_there()
    {
        var single = new[] { GameSounds.finishClip, GameSounds.btnClickClip, GameSounds.errorClip, GameSounds.collectClip,
            GameSounds.x4Clip, GameSounds.rewindClip, GameSounds.moreTubeClip, GameSounds.unlockPanelClip, GameSounds.thanksPanelClip };
        Assert.All(single, c => Assert.True(c != null && c.length > 0));
        Assert.True(GameSounds.rotClips.Length >= 3);
        Assert.True(GameSounds.victoryClips.Length >= 3);
        Assert.Equal(single.Length, single.Distinct().Count());
    }
}
