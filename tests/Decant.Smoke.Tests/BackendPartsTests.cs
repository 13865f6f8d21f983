/*
 * Checks the audio mixer's sample arithmetic and the key translation without opening a sound
 * device or a window. The mixer tests play short made-up clips, pull a number of frames with Mix
 * and compare the output with values worked out by hand. Pulling frames is what moves time
 * forward, so the order of Play, Mix and the setters decides what is heard. Voices are addressed
 * by the handle Play returns, with 0 meaning that nothing was started. The key tests go through
 * the engine's key enum and look at the Raylib keys it maps to.
 */
using Decant.Engine.Audio;
using Decant.Engine.Input;
using Decant.Engine.Raylib;
using Raylib_cs;

namespace Decant.Smoke.Tests;

/// <summary>The managed parts of the desktop backend that need no device: the mixer and the key map.</summary>
public sealed class AudioMixerTests
{
    const int Rate = 100; // a tiny rate keeps the sample arithmetic readable

    /// <summary>
    /// Sample i holds (i + 1) / 100, so a value tells which sample was played and a real sample is
    /// never mistaken for silence. With two channels the samples alternate left and right: 0.01,
    /// 0.02 is the first frame.
    /// </summary>
    static AudioClip Ramp(int frames, int channels = 1, int rate = Rate) =>
        new("ramp", Enumerable.Range(0, frames * channels).Select(i => (i + 1) / 100f).ToArray(), rate, channels);

    /// <summary>
    /// The output is interleaved stereo, two floats per frame, whatever the clip's channel count.
    /// Each call moves the playing voices on by that many frames.
    /// </summary>
    static float[] Mix(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    static float[] Lefts(float[] stereo) => stereo.Where((_, i) => i % 2 == 0).ToArray();

    [Fact]
    public void MonoClipPlaysOnBothChannelsAtItsVolume()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(Ramp(4), 0.5f, loop: false, startSeconds: 0);
        Assert.Equal(new[] { .005f, .005f, .01f, .01f, .015f, .015f, .02f, .02f }, Mix(mixer, 4), new FloatNear());
    }

    [Fact]
    public void StereoClipKeepsItsChannels()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(Ramp(2, channels: 2), 1f, false, 0);
        Assert.Equal(new[] { .01f, .02f, .03f, .04f }, Mix(mixer, 2), new FloatNear());
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0.5f)]
    public void SixteenBitClipPlaysAsItsFloatSelf(int channels, float volume)
    {
        // Music is kept as 16-bit PCM: looping, resampling and volume must treat it as the float clip it came from.
        var floats = new AudioClip("wave", Enumerable.Range(0, 50 * channels).Select(i => MathF.Sin(i * 0.7f) * 0.9f).ToArray(), Rate, channels);
        var pcm = floats.ToPcm16();
        Assert.Null(pcm.Samples);
        Assert.Equal(floats.FrameCount, pcm.FrameCount);
        // At 150 output frames a second the clip advances 2/3 of a frame per step. From frame 10,
        // 160 steps cover about 107 clip frames, so the 50-frame loop wraps twice and both
        // interpolation and wrapping are compared.
        var a = new AudioMixer(Rate * 3 / 2);
        var b = new AudioMixer(Rate * 3 / 2);
        a.Play(floats, volume, loop: true, startSeconds: 0.1f);
        b.Play(pcm, volume, loop: true, startSeconds: 0.1f);
        Assert.Equal(Mix(a, 160), Mix(b, 160), new FloatNear());
    }

    [Fact]
    public void OneShotEndsAndFallsSilent()
    {
        var mixer = new AudioMixer(Rate);
        int voice = mixer.Play(Ramp(3), 1f, false, 0);
        Assert.Equal(new[] { .01f, .02f, .03f, 0f, 0f }, Lefts(Mix(mixer, 5)), new FloatNear());
        Assert.False(mixer.IsPlaying(voice));
        // A finished voice reports position 0 rather than the clip's end, and no longer counts as
        // active.
        Assert.Equal(0f, mixer.GetPosition(voice));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void LoopWrapsToTheStart()
    {
        var mixer = new AudioMixer(Rate);
        int voice = mixer.Play(Ramp(3), 1f, loop: true, 0);
        Assert.Equal(new[] { .01f, .02f, .03f, .01f, .02f, .03f, .01f }, Lefts(Mix(mixer, 7)), new FloatNear());
        Assert.True(mixer.IsPlaying(voice));
        // Seven frames are two rounds of three plus one, so the position is one frame into the
        // clip, 0.01 s at 100 frames a second.
        Assert.Equal(0.01f, mixer.GetPosition(voice), 4);
    }

    [Fact]
    public void StartAndSeekChooseWhereSoundComesFrom()
    {
        var mixer = new AudioMixer(Rate);
        int voice = mixer.Play(Ramp(100), 1f, false, startSeconds: 0.5f);
        Assert.Equal(0.5f, mixer.GetPosition(voice), 4);
        // 0.5 s is frame 50 at this rate, and the ramp's sample there is 51 / 100.
        Assert.Equal(new[] { .51f, .52f }, Lefts(Mix(mixer, 2)), new FloatNear());
        Assert.Equal(0.52f, mixer.GetPosition(voice), 4);

        mixer.SetPosition(voice, 0.1f);
        Assert.Equal(new[] { .11f }, Lefts(Mix(mixer, 1)), new FloatNear());
        mixer.SetPosition(voice, 5f); // past the end of a one-shot: it has finished
        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void ClipAtAnotherRateIsResampled()
    {
        var mixer = new AudioMixer(Rate * 2);
        int voice = mixer.Play(Ramp(4), 1f, false, 0);
        // Half as many clip frames per output frame: every other output frame is interpolated.
        Assert.Equal(new[] { .01f, .015f, .02f, .025f }, Lefts(Mix(mixer, 4)), new FloatNear());
        // The position counts clip time, not output frames: four frames at 200 a second are 0.02
        // s.
        Assert.Equal(0.02f, mixer.GetPosition(voice), 4);
    }

    [Fact]
    public void VoicesAddUpAndTheSumIsClamped()
    {
        var mixer = new AudioMixer(Rate);
        var loud = new AudioClip("loud", new[] { 0.8f, -0.8f }, Rate);
        mixer.Play(loud, 1f, false, 0);
        mixer.Play(loud, 1f, false, 0);
        mixer.Play(Ramp(2), 1f, false, 0);
        // The sums are 0.8 + 0.8 + 0.01 = 1.61 and -0.8 - 0.8 + 0.02 = -1.58, both cut to the
        // range -1 to 1.
        Assert.Equal(new[] { 1f, -1f }, Lefts(Mix(mixer, 2)), new FloatNear());
    }

    [Fact]
    public void VolumeChangesApplyToTheNextFrames()
    {
        var mixer = new AudioMixer(Rate);
        int voice = mixer.Play(Ramp(4), 1f, false, 0);
        Mix(mixer, 1);
        mixer.SetVolume(voice, 0f);
        Assert.Equal(new[] { 0f, 0f }, Lefts(Mix(mixer, 2)), new FloatNear());
        // Three of the four frames have passed, so a muted voice still runs on and is not treated
        // as stopped.
        Assert.True(mixer.IsPlaying(voice));
    }

    [Fact]
    public void FullPoolGivesUpTheOldestOneShotButKeepsLoops()
    {
        // The loop is the oldest voice of all, so a rule that went by age alone would drop the
        // music here instead of the first one-shot.
        var mixer = new AudioMixer(Rate, voiceCount: 2);
        int music = mixer.Play(Ramp(50), 1f, loop: true, 0);
        int first = mixer.Play(Ramp(50), 1f, false, 0);
        int second = mixer.Play(Ramp(50), 1f, false, 0);
        Assert.True(mixer.IsPlaying(music));
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(second));

        var loops = new AudioMixer(Rate, voiceCount: 1);
        loops.Play(Ramp(50), 1f, loop: true, 0);
        // With a loop in the only voice there is nothing to give up, so the new sound is refused
        // with handle 0.
        Assert.Equal(0, loops.Play(Ramp(50), 1f, false, 0));
    }

    [Fact]
    public void StoppedVoiceHandleStaysDead()
    {
        // A pool of one forces the second clip into the voice the first one held, which is where a
        // stale handle could do harm.
        var mixer = new AudioMixer(Rate, voiceCount: 1);
        int old = mixer.Play(Ramp(50), 1f, false, 0);
        mixer.Stop(old);
        int next = mixer.Play(Ramp(50), 1f, false, 0);
        Assert.NotEqual(old, next);
        mixer.SetVolume(old, 0f);
        mixer.SetPosition(old, 0.3f);
        Assert.False(mixer.IsPlaying(old));
        Assert.Equal(0f, mixer.GetPosition(next)); // the live voice was not touched
        // Had the old handle still reached the voice, this sample would be 0 from the volume or
        // come from frame 30 after the seek.
        Assert.Equal(.01f, Lefts(Mix(mixer, 1))[0], 4);
    }

    [Fact]
    public void EmptyOrMissingClipPlaysNothing()
    {
        var mixer = new AudioMixer(Rate);
        Assert.Equal(0, mixer.Play(null, 1f, false, 0));
        Assert.Equal(0, mixer.Play(new AudioClip("empty", Array.Empty<float>(), Rate), 1f, true, 0));
    }

    /// <summary>
    /// Compares within 0.0001, wide enough for 16-bit rounding of about 0.00003. Nearly equal
    /// floats must not get different hashes, hence the constant one.
    /// </summary>
    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float f) => 0;
    }
}

public sealed class KeyMapTests
{
    [Fact]
    public void EveryEngineKeyHasItsOwnRaylibKey()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(RaylibInput.ToRaylib).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        // Two engine keys sharing one Raylib key would make the distinct list shorter.
        Assert.Equal(mapped.Length, mapped.Distinct().Count());
        Assert.Equal(KeyboardKey.Escape, RaylibInput.ToRaylib(Key.Escape));
        Assert.Equal(KeyboardKey.Zero, RaylibInput.ToRaylib(Key.D0));
        Assert.Equal(KeyboardKey.Z, RaylibInput.ToRaylib(Key.Z));
    }
}
