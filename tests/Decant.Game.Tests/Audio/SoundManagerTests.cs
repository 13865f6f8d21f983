/*
 * Tests the sound manager from three sides: its stored on/off settings, the pool of sources that
 * effects share, and the music rotation. A SoundRig builds a scene whose stored values and clips
 * are set up beforehand; the tests then step frames or run game time and look at the sources.
 * Music and effects draw on one pool that begins with the template source originAS, so stopping
 * one can hand its source to the other, and many checks turn on which source is taken. Clip
 * lengths are chosen against the time run, so that a sound is known to be over or still playing.
 */
using Decant.Engine.Audio;
using Decant.Engine.Platform;

namespace Decant.Game.Tests.Audio;

/// <summary>The three stored settings and their setters.</summary>
public class SoundSettingsTests
{
    public static readonly TheoryData<string, int?, bool> Encodings = Table();

    /// <summary>
    /// Three keys times four stored states; null stands for a key that was never written.
    /// </summary>
    static TheoryData<string, int?, bool> Table()
    {
        var t = new TheoryData<string, int?, bool>();
        foreach (var key in new[] { StoredKeys.music, StoredKeys.sfx, StoredKeys.vibration })
        {
            t.Add(key, null, true);
            t.Add(key, 0, true);
            // 2020 is what the setters write for off, but 1 reads as off too: the rule is "0 or
            // absent is on", not "2020 is off".
            t.Add(key, 2020, false);
            t.Add(key, 1, false);
        }
        return t;
    }

    /// <summary>
    /// The three helpers below map a key to the matching property, setter or event, so one test
    /// body can serve all settings. A key other than music or sfx falls through to vibration.
    /// </summary>
    static bool Read(SoundManager sm, string key) => key switch
    {
        StoredKeys.music => sm.music,
        StoredKeys.sfx => sm.sfx,
        _ => sm.vibration,
    };

    static void Set(SoundManager sm, string key, bool on)
    {
        switch (key)
        {
            case StoredKeys.music: sm.SetMusic(on); break;
            case StoredKeys.sfx: sm.SetSfx(on); break;
            default: sm.SetVibration(on); break;
        }
    }

    static void Subscribe(SoundManager sm, string key, MFunc f)
    {
        switch (key)
        {
            case StoredKeys.music: sm.musicOnOff += f; break;
            case StoredKeys.sfx: sm.sfxOnOff += f; break;
            default: sm.vibrationOnOff += f; break;
        }
    }

    [Theory, MemberData(nameof(Encodings))]
    public void A_setting_reads_on_only_when_stored_0_or_absent(string key, int? stored, bool on)
    {
        // A null does not match "is int v", so the key stays absent instead of being stored as 0.
        using var rig = new SoundRig(stored: s => { if (stored is int v) s.SetInt(key, v); });
        Assert.Equal(on, Read(rig.sm, key));
    }

    [Theory]
    [InlineData(StoredKeys.music)]
    [InlineData(StoredKeys.sfx)]
    [InlineData(StoredKeys.vibration)]
    public void Turning_a_setting_off_stores_2020_and_on_stores_0_each_raising_its_notice_once(string key)
    {
        using var rig = new SoundRig();
        int raised = 0;
        Subscribe(rig.sm, key, () => raised++);

        Set(rig.sm, key, true); // already on: nothing stored, nothing raised
        Assert.False(Prefs.HasKey(key));
        Assert.Equal(0, raised);

        Set(rig.sm, key, false);
        // The default of -1 tells a missing key apart from a stored 0, which matters for the check
        // after turning on again.
        Assert.Equal(2020, Prefs.GetInt(key, -1));
        Assert.Equal(1, raised);
        // The setter compares with the present state, so a repeated call raises nothing.
        Set(rig.sm, key, false);
        Assert.Equal(1, raised);

        Set(rig.sm, key, true);
        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_setting_stored_as_1_is_off_so_turning_it_off_changes_nothing()
    {
        using var rig = new SoundRig(stored: s => s.SetInt(StoredKeys.sfx, 1));
        int raised = 0;
        rig.sm.sfxOnOff += () => raised++;
        rig.sm.SetSfx(false);
        Assert.Equal(0, raised);
        // The setter returned early: the 1 is left as it was and not rewritten as 2020.
        Assert.Equal(1, Prefs.GetInt(StoredKeys.sfx));
    }

    [Fact]
    public void Writing_a_setting_through_its_property_neither_notifies_nor_stops_music()
    {
        // Five seconds outlast the few frames run here, so the track cannot have ended by itself.
        var track = SoundRig.Clip("track", 5f);
        using var rig = new SoundRig(setup: sm => sm.bgClips = new[] { track });
        rig.Frames(1);
        int raised = 0;
        rig.sm.musicOnOff += () => raised++;
        // The property only stores the value. Raising the event and stopping the track belong to
        // SetMusic, so code that needs those effects must call the setter.
        rig.sm.music = false;
        rig.Frames(2);
        Assert.Equal(2020, Prefs.GetInt(StoredKeys.music));
        Assert.Equal(0, raised);
        Assert.True(rig.sm.musicSource.isPlaying);
    }
}

/// <summary>Effects on the source pool.</summary>
public class SoundEffectPoolTests
{
    /// <summary>
    /// Tests run 0.3 s to get past Short while Long is still playing.
    /// </summary>
    static readonly AudioClip Short = SoundRig.Clip("short", 0.2f), Long = SoundRig.Clip("long", 2f);

    [Fact]
    public void Two_effects_in_one_frame_take_two_sources_the_template_first()
    {
        using var rig = new SoundRig();
        rig.Frames(1);
        var a = rig.sm.PlaySfx(Long, 0);
        // The first effect is already playing when this call looks for a source, so the pool must
        // grow within the same frame.
        var b = rig.sm.PlaySfx(Long, 0);
        Assert.Same(rig.sm.originAS, a);
        Assert.NotSame(a, b);
        Assert.True(a.isPlaying && b.isPlaying);
        Assert.Equal(2, rig.sm.poolSize);
        // An added source sits beside the template in the hierarchy, not under it.
        Assert.Same(rig.sm.originAS.transform.parent, b.transform.parent);
    }

    [Fact]
    public void A_full_pool_grows_by_one_and_later_effects_reuse_the_lowest_free_source()
    {
        using var rig = new SoundRig();
        rig.Frames(1);
        var s0 = rig.sm.PlaySfx(Short, 0);
        var s1 = rig.sm.PlaySfx(Short, 0);
        var s2 = rig.sm.PlaySfx(Long, 0);
        Assert.Equal(3, rig.sm.poolSize);

        rig.h.Run(0.3f); // both short effects are over, the long one still plays
        Assert.True(s2.isPlaying);
        // The search goes in pool order: with 0 and 1 free and 2 busy, the first call takes 0 and
        // the next takes 1.
        Assert.Same(s0, rig.sm.PlaySfx(Long, 0));
        Assert.Same(s1, rig.sm.PlaySfx(Long, 0));
        Assert.Equal(3, rig.sm.poolSize);

        var s3 = rig.sm.PlaySfx(Short, 0); // every source busy: exactly one more
        Assert.Equal(4, rig.sm.poolSize);
        Assert.DoesNotContain(s3, new[] { s0, s1, s2 });

        s1.Stop(); // a caller stopping its effect frees that source first
        Assert.Same(s1, rig.sm.GetAudioSource());
    }

    [Fact]
    public void An_effect_starts_at_the_beginning_once_at_full_volume_whatever_the_source_did_before()
    {
        using var rig = new SoundRig();
        rig.Frames(1);
        var s = rig.sm.originAS;
        // Leaves the source in a state that would spoil the next effect: looping, nearly silent,
        // and at 1.5 s, far beyond the end of the 0.2 s clip. PlaySfx has to reset all of it.
        s.clip = Long; s.loop = true; s.volume = 0.1f; s.time = 1.5f;
        var played = rig.sm.PlaySfx(Short, 0);
        Assert.Same(s, played);
        Assert.False(s.loop);
        Assert.Equal(1f, s.volume);
        Assert.InRange(s.time, 0f, 0.001f);
        // A leftover loop flag would keep the 0.2 s clip going past this point.
        rig.h.Run(0.3f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_delayed_effect_holds_its_source_and_starts_after_the_delay_of_game_time()
    {
        using var rig = new SoundRig();
        rig.Frames(1);
        var delayed = rig.sm.PlaySfx(Short, 0.1f);
        Assert.NotNull(delayed);
        Assert.False(delayed.isPlaying);
        // A waiting source is not playing yet, so isPlaying alone cannot tell whether it is free;
        // without a reservation this call would take it.
        Assert.NotSame(delayed, rig.sm.PlaySfx(Short, 0)); // it is taken while it waits

        rig.Frames(5); // 83 ms
        Assert.False(delayed.isPlaying);
        // Seven frames in all, about 117 ms at 60 frames a second, which is past the 100 ms delay.
        rig.Frames(2);
        Assert.True(delayed.isPlaying);
    }

    [Fact]
    public void With_effects_off_no_source_comes_back_and_nothing_plays_while_music_goes_on()
    {
        var track = SoundRig.Clip("track", 3f);
        using var rig = new SoundRig(stored: s => s.SetInt(StoredKeys.sfx, StoredKeys.SwitchedOff),
            setup: sm => { sm.bgClips = new[] { track }; sm.btnClickClip = Short; sm.errorClip = Short; sm.victoryClips = new[] { Short }; });
        rig.Frames(1);
        // Callers that keep the returned source must be ready for null when effects are off, with
        // or without a delay.
        Assert.Null(rig.sm.PlaySfx(Short, 0));
        Assert.Null(rig.sm.PlaySfx(Short, 0.1f));
        Assert.Null(rig.sm.PlayRndSfx(new[] { Short, Long }));
        rig.sm.PlayBtnClick();
        rig.sm.PlayError();
        rig.sm.PlayVictory();
        rig.Frames(10);
        // The music holds the template, so any effect that got through would have added a second
        // source.
        Assert.Equal(1, rig.sm.poolSize);
        Assert.True(rig.sm.musicSource.isPlaying);
        Assert.Same(track, rig.sm.musicSource.clip);
    }

    [Fact]
    public void Turning_effects_off_leaves_effects_already_playing()
    {
        using var rig = new SoundRig();
        rig.Frames(1);
        var s = rig.sm.PlaySfx(Long, 0);
        // Only new effects are held back, unlike SetMusic(false), which stops the sound that is
        // playing.
        rig.sm.SetSfx(false);
        rig.Frames(3);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void The_named_effects_play_their_own_clips()
    {
        var click = SoundRig.Clip("click", 0.2f);
        var error = SoundRig.Clip("error", 0.2f);
        var wins = new[] { SoundRig.Clip("win1", 0.2f), SoundRig.Clip("win2", 0.2f) };
        using var rig = new SoundRig(setup: sm => { sm.btnClickClip = click; sm.errorClip = error; sm.victoryClips = wins; });
        rig.Frames(1);
        rig.sm.PlayBtnClick();
        Assert.Same(click, rig.sm.originAS.clip);
        // Lets each effect finish, so the next one gets the template again and originAS.clip shows
        // what was played.
        rig.h.Run(0.3f);
        rig.sm.PlayError();
        Assert.Same(error, rig.sm.originAS.clip);
        rig.h.Run(0.3f);

        var seen = new HashSet<AudioClip>();
        // The pick is random, so it is repeated: if both clips are equally likely, 40 draws miss
        // one of them about once in 5 × 10^11 runs.
        for (int i = 0; i < 40; i++)
        {
            rig.sm.PlayVictory();
            seen.Add(rig.sm.originAS.clip);
            rig.h.Run(0.3f);
        }
        Assert.Equal(wins.ToHashSet(), seen);
        Assert.Null(rig.sm.PlayRndSfx(Array.Empty<AudioClip>()));
    }

    [Fact]
    public void A_scene_without_a_template_source_still_plays_effects()
    {
        using var h = new GameHarness(); // the plain board scene adds a bare manager
        h.Frames(1);
        var s = SoundManager.instance.PlaySfx(Short, 0);
        Assert.NotNull(s);
        Assert.True(s.isPlaying);
    }
}

/// <summary>The music rotation.</summary>
public class MusicRotationTests
{
    /// <summary>
    /// Half a second is 30 frames at 60 frames a second, short enough to watch several changes of
    /// track.
    /// </summary>
    static readonly AudioClip TrackA = SoundRig.Clip("a", 0.5f), TrackB = SoundRig.Clip("b", 0.5f);

    [Fact]
    public void Music_starts_on_the_first_frame_at_a_quarter_volume()
    {
        using var rig = new SoundRig(setup: sm => sm.bgClips = new[] { TrackA });
        // No source is assigned until the first frame has run, so code reading musicSource must
        // expect null before that.
        Assert.Null(rig.sm.musicSource);
        rig.Frames(1);
        var m = rig.sm.musicSource;
        Assert.True(m.isPlaying);
        Assert.Same(TrackA, m.clip);
        Assert.Equal(0.25f, m.volume);
        Assert.Same(rig.sm.originAS, m); // an ordinary pool member
    }

    [Fact]
    public void The_next_track_starts_the_frame_after_one_ends()
    {
        using var rig = new SoundRig(setup: sm => sm.bgClips = new[] { TrackA, TrackB });
        var silentFrames = new List<int>();
        var tracks = new HashSet<AudioClip>();
        for (int frame = 1; frame <= 200; frame++) // a bit over six tracks
        {
            rig.Frames(1);
            var m = rig.sm.musicSource;
            if (!m.isPlaying) silentFrames.Add(frame);
            else tracks.Add(m.clip);
        }
        // Each track ends in one frame and the next plays in the following one: never two silent frames in a row.
        Assert.InRange(silentFrames.Count, 5, 7);
        for (int i = 1; i < silentFrames.Count; i++) Assert.True(silentFrames[i] - silentFrames[i - 1] > 1);
        Assert.Equal(new HashSet<AudioClip> { TrackA, TrackB }, tracks);
        Assert.True(rig.sm.poolSize <= 1, "music never needed a second source");
    }

    [Fact]
    public void Music_turned_on_after_a_pour_moved_the_shared_source_starts_at_the_beginning()
    {
        using var rig = new SoundRig(setup: sm => sm.bgClips = new[] { TrackA });
        rig.Frames(2);
        // Frees the template, so that the pour takes the very source the music had.
        rig.sm.SetMusic(false);
        var pour = rig.sm.PlaySfx(SoundRig.Clip("pour", 2f), 0);
        pour.time = 1.5f; // a pour into a half-full tube starts its sound part-way
        // The pour has 0.5 s left from its position of 1.5 s, so 0.6 s is enough to end it.
        rig.h.Run(0.6f);
        Assert.False(pour.isPlaying);
        rig.sm.SetMusic(true);
        // The same source comes back to the music, which makes this a real test of the position
        // being reset.
        Assert.Same(pour, rig.sm.musicSource);
        Assert.InRange(rig.sm.musicSource.time, 0f, 0.001f);
    }

    [Fact]
    public void Turning_music_off_stops_the_track_at_once_and_on_again_starts_a_new_one()
    {
        using var rig = new SoundRig(setup: sm => sm.bgClips = new[] { TrackA });
        rig.Frames(10);
        var m = rig.sm.musicSource;
        rig.sm.SetMusic(false);
        Assert.False(m.isPlaying);
        // Four track lengths: a rotation still alive would have started another track by now.
        rig.h.Run(2f);
        // The reference stays set after stopping; off shows as a source that is not playing, not
        // as null.
        Assert.False(rig.sm.musicSource.isPlaying);
        Assert.Same(rig.sm.originAS, rig.sm.PlaySfx(SoundRig.Clip("fx", 0.1f), 0)); // the music's source serves effects again

        rig.h.Run(0.2f);
        // No frame is run between this call and the checks: the setter starts the track itself.
        rig.sm.SetMusic(true);
        Assert.True(rig.sm.musicSource.isPlaying);
        Assert.InRange(rig.sm.musicSource.time, 0f, 0.001f);
    }

    [Fact]
    public void Music_turned_off_and_on_around_an_effect_plays_a_single_track()
    {
        using var rig = new SoundRig(setup: sm => sm.bgClips = new[] { TrackA });
        rig.Frames(5);
        rig.sm.SetMusic(false);
        rig.sm.PlaySfx(SoundRig.Clip("fx", 0.1f), 0); // takes the source the music had
        // The effect still holds the template, so the music has to go to another source.
        rig.sm.SetMusic(true);
        // The effect ends after 0.1 s, when a rotation still watching its source would take that
        // for the end of a track. The 0.5 s track started above is still in its first pass.
        rig.h.Run(0.3f); // the effect is over; the old rotation must not start a second track

        // Looks at the sources of the whole scene, because a second track would play on one that
        // musicSource does not show.
        var playingMusic = rig.h.host.FindAll<AudioSource>().Count(s => s.isPlaying && s.clip == TrackA);
        Assert.Equal(1, playingMusic);
    }

    [Fact]
    public void With_music_off_or_without_tracks_nothing_starts_and_effects_still_play()
    {
        using (var rig = new SoundRig(stored: s => s.SetInt(StoredKeys.music, StoredKeys.SwitchedOff), setup: sm => sm.bgClips = new[] { TrackA }))
        {
            rig.Frames(3);
            Assert.Null(rig.sm.musicSource);
            rig.sm.SetMusic(false); // stopping when nothing ever played does nothing
            Assert.NotNull(rig.sm.PlaySfx(TrackA, 0));
        }
        using (var rig = new SoundRig())
        {
            rig.Frames(3);
            rig.sm.SetMusic(false);
            // Turning music on with no tracks must neither throw nor claim a source.
            rig.sm.SetMusic(true);
            rig.Frames(3);
            Assert.Null(rig.sm.musicSource);
        }
    }

    [Fact]
    public void A_first_track_made_after_the_scene_starts_the_music_and_the_whole_set_joins_later()
    {
        // The two completion sources let the test decide when each result arrives, independently
        // of real rendering.
        using var rig = new SoundRig();
        var first = new TaskCompletionSource<AudioClip>();
        var tracks = new TaskCompletionSource<AudioClip[]>();
        var loader = rig.sm.gameObject.AddComponent<MusicLoader>();
        loader.firstTrack = first.Task;
        loader.tracks = tracks.Task;
        loader.soundManager = rig.sm;
        rig.Frames(3);
        // Both tasks are pending: the loader looks again on later frames instead of blocking the
        // main thread.
        Assert.Null(rig.sm.musicSource);

        // Waiting here makes sure the result is set before the next frame, so a single frame must
        // be enough to pick it up.
        Task.Run(() => first.SetResult(TrackB)).Wait(); // made on a worker
        rig.Frames(1);
        Assert.Same(TrackB, rig.sm.musicSource.clip);
        // Until the whole set arrives, the rotation consists of this one track.
        Assert.Equal(new[] { TrackB }, rig.sm.bgClips);

        Task.Run(() => tracks.SetResult(new[] { TrackA, TrackB })).Wait();
        rig.Frames(1);
        Assert.Equal(new[] { TrackA, TrackB }, rig.sm.bgClips);
        Assert.Same(TrackB, rig.sm.musicSource.clip); // the track playing plays on
        // With the full set delivered there is nothing left to wait for, so the loader switches
        // itself off.
        Assert.False(loader.enabled);
    }

    [Fact]
    public void Tracks_that_arrive_after_the_first_frame_start_at_once()
    {
        using var rig = new SoundRig();
        var tracks = new TaskCompletionSource<AudioClip[]>();
        var loader = rig.sm.gameObject.AddComponent<MusicLoader>();
        // firstTrack is left unset: the loader must also work with the whole set alone.
        loader.tracks = tracks.Task;
        loader.soundManager = rig.sm;
        rig.Frames(5);
        Assert.Null(rig.sm.musicSource);

        tracks.SetResult(new[] { TrackA });
        rig.Frames(1);
        Assert.True(rig.sm.musicSource.isPlaying);
        Assert.False(loader.enabled);
    }
}
