/*
 * Plays a track and effects through a SoundRig and reads the volume of the sources the manager
 * gives back. Music is heard at SoundManager.MusicVolume times its slider, effects at their slider
 * alone. Sources are reused between the two, so the tests check that a slider follows what a
 * source plays now, not what it played before. Stored values go in before the scene starts,
 * because they must hold from the first sound.
 */
namespace Decant.Game.Tests.Audio;

/// <summary>The music and effects volumes applied to what is playing, whatever source it plays on.</summary>
public class VolumeTests
{
    /// <summary>
    /// The track outlasts every test here, while an effect still plays during the slider changes
    /// but is over after the 3.1 s run.
    /// </summary>
    static readonly Decant.Engine.Audio.AudioClip Track = SoundRig.Clip("track", 30f), Effect = SoundRig.Clip("fx", 3f);

    [Fact]
    public void Each_volume_reaches_only_its_own_sounds_even_on_the_source_the_music_left()
    {
        using var rig = new SoundRig(setup: sm => sm.bgClips = new[] { Track });
        rig.Frames(2);
        var music = rig.sm.musicSource;
        var fx = rig.sm.PlaySfx(Effect, 0);
        rig.sm.SetMusicVolume(0.4f);
        rig.sm.SetSfxVolume(0.7f);
        Assert.Equal(SoundManager.MusicVolume * 0.4f, music.volume, 4);
        Assert.Equal(0.7f, fx.volume, 4);

        // music off: its source plays effects now, at the effects' volume, and follows that slider only
        rig.sm.SetMusic(false);
        var onMusicSource = rig.sm.PlaySfx(Effect, 0);
        // The rest of this step depends on the reuse: on a fresh source, a leftover link to the
        // music slider would go unnoticed.
        Assert.Same(music, onMusicSource);
        Assert.Equal(0.7f, onMusicSource.volume, 4);
        rig.sm.SetMusicVolume(0.1f);
        Assert.Equal(0.7f, onMusicSource.volume, 4);
        rig.sm.SetSfxVolume(0.5f);
        Assert.Equal(0.5f, onMusicSource.volume, 4);
        Assert.Equal(0.5f, fx.volume, 4);

        // and music on again plays at its own volume
        rig.h.Run(3.1f);
        rig.sm.SetMusic(true);
        // The 0.1 was set while the music was off, so it must have been kept. The source is asked
        // for again because the music may restart on another one.
        Assert.Equal(SoundManager.MusicVolume * 0.1f, rig.sm.musicSource.volume, 4);
    }

    [Fact]
    public void An_effect_waiting_for_its_delay_starts_at_the_volume_set_meanwhile()
    {
        using var rig = new SoundRig();
        rig.Frames(1);
        var delayed = rig.sm.PlaySfx(Effect, 0.2f);
        rig.sm.SetSfxVolume(0.25f);
        // 0.3 s passes the 0.2 s delay but not the effect's 3 s, so it is heard playing.
        rig.h.Run(0.3f);
        Assert.True(delayed.isPlaying);
        Assert.Equal(0.25f, delayed.volume, 4);
    }

    /// <summary>
    /// Finite values are clamped to 0..1, so 7 gives 1 and -3 gives 0. NaN needs its own handling,
    /// since it fails every comparison a clamp makes; it counts as full volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_stored_volume_out_of_range_or_broken_plays_at_a_sound_volume(float stored, float heard)
    {
        using var rig = new SoundRig(
            stored: s => { s.SetFloat(PlayerSettings.MusicVolumeKey, stored); s.SetFloat(PlayerSettings.SfxVolumeKey, stored); },
            setup: sm => sm.bgClips = new[] { Track });
        rig.Frames(2);
        Assert.Equal(SoundManager.MusicVolume * heard, rig.sm.musicSource.volume, 4);
        Assert.Equal(heard, rig.sm.PlaySfx(Effect, 0).volume, 4);
    }

    [Fact]
    public void A_volume_stored_as_another_type_reads_as_full()
    {
        using var rig = new SoundRig(stored: s => s.SetString(PlayerSettings.SfxVolumeKey, "loud"));
        Assert.Equal(1f, PlayerSettings.sfxVolume);
        // Setting a volume must also replace the text entry with a number, or the next read would
        // still give 1.
        rig.sm.SetSfxVolume(0.3f);
        Assert.Equal(0.3f, PlayerSettings.sfxVolume, 4);
    }
}
