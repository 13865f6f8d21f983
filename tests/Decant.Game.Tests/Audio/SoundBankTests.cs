/*
 * Checks the synthesised sounds as signals and the bank as their container. The signal tests fetch
 * clips by name through the shared Sounds helper and measure length, level, clipping and fades,
 * with CheckLevels common to effects and music. The others create, render or export again and
 * compare with the shared clips, so they depend on synthesis being repeatable. Music is rendered
 * asynchronously and reaches the caller twice: track by track through a callback, then as a whole
 * array in the order of musicNames.
 */
using Decant.Engine.Audio;

namespace Decant.Game.Tests.Audio;

public class SoundBankTests
{
    /// <summary>Every effect, with the length range it is meant to have.</summary>
    public static TheoryData<string, double, double> Effects => new()
    {
        { "pour_1", 2.0, 2.0 }, { "pour_2", 2.0, 2.0 }, { "pour_3", 2.0, 2.0 },
        // The jingles ring out: they last until their ring has died down.
        { "tube_finish", 0.8, 5.0 },
        { "victory_1", 1.5, 6.0 }, { "victory_2", 1.5, 6.0 }, { "victory_3", 1.5, 6.0 },
        // Clicks and drops come in quick runs: they must be short.
        { "button_click", 0.03, 0.15 }, { "drop_collect", 0.1, 0.3 },
        { "error", 0.2, 0.8 }, { "multiplier", 0.8, 5.0 }, { "rewind", 0.4, 1.0 }, { "extra_tube", 0.5, 1.2 },
        { "unlock_panel", 1.0, 6.0 }, { "thanks_panel", 1.0, 6.0 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_audible_of_its_length_unclipped_and_faded(string name, double minSeconds, double maxSeconds)
    {
        var clip = Sounds.ThroughWav(Sounds.Clip(name));

        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        // The millisecond of slack absorbs rounding to whole samples: the pours, with equal limits
        // of 2.0, may last 1.999 to 2.001 s.
        Assert.InRange(clip.length, minSeconds - 0.001, maxSeconds + 0.001);
        CheckLevels(clip);
    }

    [Theory]
    [InlineData("tube_finish")]
    [InlineData("victory_1")]
    [InlineData("victory_2")]
    [InlineData("victory_3")]
    [InlineData("multiplier")]
    [InlineData("unlock_panel")]
    [InlineData("thanks_panel")]
    public void A_jingle_rings_out_before_its_end_fade_begins(string name)
    {
        var s = Sounds.Clip(name).Samples.AsSpan();
        // Counted back from the end because jingles differ in length; the fade's duration comes
        // from the synthesiser's own constant, so the two move together.
        int fadeStart = s.Length - (int)Math.Round(JingleSounds.EndFadeSeconds * 44100);
        float ring = Measure.Peak(s[(fadeStart - 882)..fadeStart]); // the last 20 ms before the fade

        double db = 20 * Math.Log10(ring / Measure.Peak(s));
        // -32 dB is about 0.025 of the peak amplitude, so a jingle peaking at 0.8 must have died
        // down to about 0.02 before the fade takes over.
        Assert.True(db < -32, $"{name}: the ring is {db:0.0} dB under the peak where the end fade begins");
    }

    [Theory]
    [InlineData("music_calm")]
    [InlineData("music_drift")]
    public void Every_music_track_is_a_minute_or_more_audible_unclipped_and_faded(string name)
    {
        var clip = Sounds.ThroughWav(Sounds.Clip(name));

        Assert.Equal(1, clip.Channels);
        Assert.True(clip.length >= 60, $"{name} lasts {clip.length:0.0} s");
        CheckLevels(clip);
    }

    /// <summary>Non-silent, no DC, peak at most 0.9 with no flat-topped run, both edges at silence.</summary>
    static void CheckLevels(AudioClip clip)
    {
        var s = clip.Samples.AsSpan();
        float peak = Measure.Peak(s);
        Assert.True(Measure.Rms(s) > 0.01, $"{clip.Name}: RMS {Measure.Rms(s):0.0000}");
        Assert.InRange(peak, 0.1f, 0.9f);
        // A mean away from zero would be a constant offset, which wastes headroom and can click
        // when playback starts or stops.
        Assert.InRange(Measure.Mean(s), -1e-3, 1e-3);
        // Three equal samples in a row at the peak, of either sign, count as clipping. Two are
        // allowed, since a smooth crest can fall evenly between two samples.
        for (int i = 2; i < s.Length; i++)
            Assert.False(Math.Abs(s[i]) == peak && s[i] == s[i - 1] && s[i] == s[i - 2], $"{clip.Name}: flat top at {i}");

        // The first and last samples are silence and the outermost 4 (90 µs) stay well under the
        // peak: a clip cut off hard would jump straight to its level.
        Assert.InRange(Math.Abs(s[0]), 0, 1e-3f);
        Assert.InRange(Math.Abs(s[^1]), 0, 1e-3f);
        Assert.True(Measure.Peak(s[..4]) < 0.1f * peak, $"{clip.Name}: start not faded");
        Assert.True(Measure.Peak(s[^4..]) < 0.1f * peak, $"{clip.Name}: end not faded");
    }

    [Fact]
    public void The_bank_fills_every_clip_the_game_plays()
    {
        var bank = Sounds.bank;

        Assert.True(bank.rotClips.Length >= 3);
        Assert.True(bank.victoryClips.Length >= 3);
        Assert.All(new[]
        {
            bank.finishClip, bank.btnClickClip, bank.errorClip, bank.collectClip, bank.x4Clip,
            bank.rewindClip, bank.moreTubeClip, bank.unlockPanelClip, bank.thanksPanelClip,
        }, Assert.NotNull);
        // Music names are added separately because effectClips does not hold the tracks. Names
        // must be unique across both, as ExportAll names its files after the clips.
        var names = bank.effectClips.Select(c => c.Name).Concat(SoundBank.musicNames).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.True(SoundBank.musicNames.Count >= 2);
        Assert.Null(bank.Find("no_such_clip"));
    }

    [Fact]
    public void Clips_come_out_the_same_on_every_run()
    {
        // A second full synthesis, compared sample by sample: any unseeded randomness would show
        // up here.
        var again = SoundBank.Create();

        foreach (var clip in Sounds.bank.effectClips)
            Assert.True(clip.Samples.AsSpan().SequenceEqual(again.Find(clip.Name).Samples), $"{clip.Name} differs");
    }

    [Fact]
    public async Task Music_comes_out_the_same_on_every_run_each_track_handed_on_when_done()
    {
        var handed = new List<AudioClip>();
        var again = await SoundBank.RenderMusicAsync(handed.Add);

        Assert.Equal(again, handed); // in order, the same clips, every one before the whole is done

        Assert.Equal(Sounds.music.Select(c => c.Name), again.Select(c => c.Name));
        // Compared as 16-bit PCM: the shared track is converted first, while the newly rendered
        // one is read as it came.
        for (int i = 0; i < again.Length; i++)
            Assert.True(Sounds.music[i].ToPcm16().Pcm16.AsSpan().SequenceEqual(again[i].Pcm16), $"{again[i].Name} differs");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task The_track_drawn_to_start_the_music_is_made_first_and_the_rest_keep_their_places(int first)
    {
        var handed = new List<string>();
        // With first = 1, musicNames[1] must arrive first in the callback, yet stay at index 1 of
        // the returned array.
        var clips = await SoundBank.RenderMusicAsync(c => handed.Add(c.Name), firstTrack: first);

        Assert.Equal(SoundBank.musicNames[first], handed[0]);
        // Sorted on both sides, because only the first place in the callback order is promised;
        // this checks that no track is missing or handed on twice.
        Assert.Equal(SoundBank.musicNames.Order(), handed.Order());
        Assert.Equal(SoundBank.musicNames, clips.Select(c => c.Name));
    }

    [Fact]
    public async Task The_runs_first_track_is_the_one_handed_on_first()
    {
        // The limit turns a render that never finishes into a TimeoutException instead of a
        // hanging test run.
        var first = await GameSounds.current.firstTrackTask.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(SoundBank.musicNames[GameSounds.current.firstTrackIndex], first.Name);
    }

    [Fact]
    public void ExportAll_writes_one_readable_wav_per_clip()
    {
        // Neither the GUID folder nor "nested" exists yet, so ExportAll has to create both levels.
        string folder = Path.Combine(Path.GetTempPath(), "decant-sounds-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            var paths = SoundBank.ExportAll(folder);

            var expected = Sounds.bank.effectClips.Select(c => c.Name).Concat(SoundBank.musicNames).Order();
            Assert.Equal(expected, paths.Select(Path.GetFileNameWithoutExtension).Order());
            foreach (var path in paths)
            {
                var read = WavFile.Read(path);
                // The name read back from the file finds the clip it came from, which ties each
                // file to its own sound and not just to some sound.
                Assert.Equal(Sounds.Clip(read.Name).FrameCount, read.FrameCount);
            }
        }
        finally
        {
            // Removes the GUID folder, the parent of "nested", and everything in it.
            Directory.Delete(Path.GetDirectoryName(folder), recursive: true);
        }
    }
}
