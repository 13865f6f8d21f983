/*
 * Checks the audio mixer, the key map and the pixel scans in process, on small inputs built in the
 * tests. The mixer tests share one path: build a clip, start it with Play, pull output through Mix
 * and compare the samples, using the handle Play returned for later calls. Playback advances as
 * Mix is called, so the order of Play, Mix, Stop and SetPosition decides what each buffer holds.
 * The early tests run at 100 Hz, where every sample can be listed by hand; the later ones run at
 * 44100 Hz, where the fades and the limiter's delay show in the output.
 */
using Decant.Engine.Audio;
using Decant.Engine.Input;
using Decant.Engine.Raylib;
using Raylib_cs;

namespace Decant.Smoke.Tests;

/// <summary>The managed parts of the desktop backend that need no device: the mixer and the key map.</summary>
public sealed class AudioMixerTests
{
    /// <summary>
    /// One frame lasts 0.01 s, so a position of 0.52 s is frame 52. FadeSeconds is held to at most
    /// 0.010 below, which is one frame here at most, so the expected values at this rate contain no
    /// ramp.
    /// </summary>
    const int Rate = 100; // a tiny rate keeps the sample arithmetic readable

    /// <summary>
    /// Sample i holds (i + 1) / 100, so a value tells which frame was played: .51 is frame 50. No
    /// sample is zero, which keeps the first frame distinct from silence. With two channels the
    /// samples interleave, so frame 0 is .01 left and .02 right.
    /// </summary>
    static AudioClip Ramp(int frames, int channels = 1, int rate = Rate) =>
        new("ramp", Enumerable.Range(0, frames * channels).Select(i => (i + 1) / 100f).ToArray(), rate, channels);

    /// <summary>
    /// The output is interleaved stereo, hence two floats per frame. Each call carries on where the
    /// previous one on the same mixer stopped.
    /// </summary>
    static float[] Mix(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    /// <summary>
    /// Even indices are the left channel; a mono clip has the same value on the right.
    /// </summary>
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
        // Without float samples the mixer has to read the 16-bit data, so the comparison below
        // cannot pass by playing the same floats twice.
        Assert.Null(pcm.Samples);
        Assert.Equal(floats.FrameCount, pcm.FrameCount);
        // At 150 Hz each output frame moves 2/3 of a clip frame, which forces interpolation. The
        // 160 frames cover about 107 clip frames from frame 10, so the 50-frame clip wraps twice.
        // FloatNear's tolerance of 1e-4 is wider than one 16-bit step, about 3e-5.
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
        // Five frames are asked of a three-frame clip: the rest of the buffer must be written as
        // zeros, and the handle then reads as not playing, at position 0.
        Assert.Equal(new[] { .01f, .02f, .03f, 0f, 0f }, Lefts(Mix(mixer, 5)), new FloatNear());
        Assert.False(mixer.IsPlaying(voice));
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
        // Seven frames into a three-frame loop leaves 7 mod 3 = 1 frame, or 0.01 s: the position
        // is that within the clip, not the total time played.
        Assert.Equal(0.01f, mixer.GetPosition(voice), 4);
    }

    [Fact]
    public void StartAndSeekChooseWhereSoundComesFrom()
    {
        var mixer = new AudioMixer(Rate);
        int voice = mixer.Play(Ramp(100), 1f, false, startSeconds: 0.5f);
        Assert.Equal(0.5f, mixer.GetPosition(voice), 4);
        // 0.5 s is frame 50, whose value is .51. Two frames later the position has moved by 0.02
        // s.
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
        // Four output frames at 200 Hz are two clip frames at 100 Hz, so the position is counted
        // in clip time, 0.02 s.
        Assert.Equal(0.02f, mixer.GetPosition(voice), 4);
    }

    [Fact]
    public void VoicesAddUpAndALoudSumIsHeldUnderTheCeiling()
    {
        var mixer = new AudioMixer(Rate);
        var loud = new AudioClip("loud", new[] { 0.8f, -0.8f }, Rate);
        mixer.Play(loud, 1f, false, 0);
        mixer.Play(loud, 1f, false, 0);
        mixer.Play(Ramp(2), 1f, false, 0);
        var lefts = Lefts(Mix(mixer, 2));
        Assert.Equal(MixLimiter.Ceiling, lefts[0], 4); // 1.61 brought down to the ceiling, not cut flat at 1
        // The second frame sums to -0.8 - 0.8 + 0.02 = -1.58. It must be held under the ceiling
        // too, yet stay loud, so the gain may not collapse after the first peak.
        Assert.InRange(lefts[1], -MixLimiter.Ceiling, -0.8f);
    }

    [Fact]
    public void VolumeChangesApplyToTheNextFrames()
    {
        var mixer = new AudioMixer(Rate);
        int voice = mixer.Play(Ramp(4), 1f, false, 0);
        Mix(mixer, 1);
        mixer.SetVolume(voice, 0f);
        Assert.Equal(new[] { 0f, 0f }, Lefts(Mix(mixer, 2)), new FloatNear());
        // Volume zero silences a voice but does not end it: its handle stays valid and can be
        // turned up again.
        Assert.True(mixer.IsPlaying(voice));
    }

    [Fact]
    public void FullPoolGivesUpTheOldestOneShotButKeepsLoops()
    {
        var mixer = new AudioMixer(Rate, voiceCount: 2);
        int music = mixer.Play(Ramp(50), 1f, loop: true, 0);
        int first = mixer.Play(Ramp(50), 1f, false, 0);
        // The loop and the first one-shot fill both slots, so this call has to take one. The
        // one-shot loses its slot and its handle goes dead, while the loop plays on.
        int second = mixer.Play(Ramp(50), 1f, false, 0);
        Assert.True(mixer.IsPlaying(music));
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(second));

        var loops = new AudioMixer(Rate, voiceCount: 1);
        loops.Play(Ramp(50), 1f, loop: true, 0);
        // With only a loop to displace, Play starts nothing and returns 0, the handle that stands
        // for no voice.
        Assert.Equal(0, loops.Play(Ramp(50), 1f, false, 0));
    }

    [Fact]
    public void StoppedVoiceHandleStaysDead()
    {
        var mixer = new AudioMixer(Rate, voiceCount: 1);
        int old = mixer.Play(Ramp(50), 1f, false, 0);
        mixer.Stop(old);
        // The pool has a single slot, so the new voice takes over the stopped one's place under a
        // different handle. Were the old handle still to reach it, the seek would show as position
        // 0.3 and the zero volume would silence the .01 sample.
        int next = mixer.Play(Ramp(50), 1f, false, 0);
        Assert.NotEqual(old, next);
        mixer.SetVolume(old, 0f);
        mixer.SetPosition(old, 0.3f);
        Assert.False(mixer.IsPlaying(old));
        Assert.Equal(0f, mixer.GetPosition(next)); // the live voice was not touched
        Assert.Equal(.01f, Lefts(Mix(mixer, 1))[0], 4);
    }

    [Fact]
    public void EmptyOrMissingClipPlaysNothing()
    {
        var mixer = new AudioMixer(Rate);
        Assert.Equal(0, mixer.Play(null, 1f, false, 0));
        Assert.Equal(0, mixer.Play(new AudioClip("empty", Array.Empty<float>(), Rate), 1f, true, 0));
    }

    // ---------- at the device's own rate: the fades and the limiter ----------

    const int Device = 44100;
    /// <summary>
    /// The fade length in frames at the device rate, rounded as a whole number: 0.005 s would be
    /// about 220 frames and 0.010 s is 441.
    /// </summary>
    static readonly int FadeFrames = (int)Math.Round(AudioMixer.FadeSeconds * Device);

    /// <summary>A steady level: any jump in the output is the mixer's doing.</summary>
    static AudioClip Level(float level, double seconds) => new("level", Enumerable.Repeat(level, (int)(seconds * Device)).ToArray(), Device);

    /// <summary>
    /// Mixes a span of time and keeps the left channel only; a fractional frame is cut off, so 0.1
    /// s is 4410 samples.
    /// </summary>
    static float[] MixAt(AudioMixer mixer, double seconds) => Lefts(Mix(mixer, (int)(seconds * Device)));

    /// <summary>The largest step from one sample to the next: a fade of a level L over the fade's frames steps at most π/2 · L / frames (raised cosine).</summary>
    static float Jump(float[] s) => s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Max();

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.7f, true)]
    public void AStartPartWayIntoAClipFadesInAndOneAtItsBeginningDoesNot(float startSeconds, bool fades)
    {
        var mixer = new AudioMixer(Device);
        mixer.Play(Level(0.5f, 2), 1f, false, startSeconds);
        // The limiter delays its output by latencyFrames; dropping that many samples makes s[0]
        // the clip's first audible frame, so the fade can be measured from index 0.
        var s = MixAt(mixer, 0.02)[mixer.limiter.latencyFrames..];
        if (fades)
        {
            Assert.True(s[0] < 0.01f, $"starts at {s[0]}");
            // A raised cosine is at half its height midway, so the 0.5 level should be near 0.25
            // here.
            Assert.True(s[FadeFrames / 2] is > 0.15f and < 0.35f, "half-way up half-way through the fade");
            Assert.Equal(0.5f, s[FadeFrames + 1], 4);
        }
        else Assert.Equal(0.5f, s[0], 4);
        Assert.InRange(AudioMixer.FadeSeconds, 0.005, 0.010);
    }

    [Fact]
    public void AStopFadesOutWhileTheHandleIsDeadAtOnce()
    {
        var mixer = new AudioMixer(Device);
        int voice = mixer.Play(Level(0.5f, 2), 1f, false, 0);
        // The voice must be sounding before the stop, or there would be nothing to fade from.
        MixAt(mixer, 0.1);
        mixer.Stop(voice);
        Assert.False(mixer.IsPlaying(voice));
        Assert.Equal(0, mixer.ActiveVoices);
        // The first latencyFrames samples are still sound from before the stop, held back in the
        // limiter. The fade proper begins after them, although the handle is already dead and the
        // voice no longer counted.
        var s = MixAt(mixer, 0.03)[mixer.limiter.latencyFrames..];
        Assert.True(s[0] > 0.45f, "the fade starts from where the sound was");
        // The steepest step of the fade is π/2 ≈ 1.57 times level / frames; 1.7 leaves a little
        // room for rounding, while a hard cut would step by the whole 0.5.
        Assert.True(Jump(s) < 0.5f / FadeFrames * 1.7f, "the fall is a ramp");
        Assert.All(s[FadeFrames..], x => Assert.Equal(0f, x));
    }

    [Fact]
    public void ASeekWhilePlayingDipsOutAndBackInsteadOfJumping()
    {
        var mixer = new AudioMixer(Device);
        // The first second sits at 0.2 and the second at 0.8, so an abrupt seek from one to the
        // other would step by 0.6.
        var clip = new AudioClip("two levels", Enumerable.Range(0, Device * 2).Select(i => i < Device ? 0.2f : 0.8f).ToArray(), Device);
        int voice = mixer.Play(clip, 1f, false, 0);
        MixAt(mixer, 0.1);
        mixer.SetPosition(voice, 1.5f);
        Assert.Equal(1.5f, mixer.GetPosition(voice), 3); // the game reads where it asked to go
        var s = MixAt(mixer, 0.05);
        Assert.True(Jump(s) < 0.8f / FadeFrames * 1.7f, $"a jump of {Jump(s)}");
        Assert.Equal(0.8f, s[^1], 4);
        // Only 0.05 s is mixed, so the position can reach 1.55 at most; it may lag behind that
        // because the old sound is faded out first.
        Assert.InRange(mixer.GetPosition(voice), 1.5f, 1.56f);
    }

    [Fact]
    public void AnEndPointEndsTheVoiceThereWithItsFadeDone()
    {
        var mixer = new AudioMixer(Device);
        int voice = mixer.Play(Level(0.5f, 2), 1f, false, 0.25f);
        mixer.SetEnd(voice, 0.75f);
        var s = MixAt(mixer, 0.6)[mixer.limiter.latencyFrames..];
        Assert.False(mixer.IsPlaying(voice));
        int last = Array.FindLastIndex(s, x => x != 0);
        // From 0.25 s to 0.75 s is half a second, 22050 frames. The last non-zero sample must fall
        // within two frames of that, so the fade-out finishes at the end point instead of starting
        // there.
        Assert.InRange(last, (int)(0.5 * Device) - 2, (int)(0.5 * Device));
        Assert.True(Jump(s) < 0.5f / FadeFrames * 1.7f, "in and out without a click");
    }

    [Fact]
    public void AVolumeChangeGlides()
    {
        var mixer = new AudioMixer(Device);
        int voice = mixer.Play(Level(0.5f, 2), 1f, true, 0);
        MixAt(mixer, 0.05);
        mixer.SetVolume(voice, 0.1f);
        var s = MixAt(mixer, 0.05);
        // The volume goes from 1 to 0.1, a change of 0.45 in output level, and the glide has to
        // obey the same step limit as a full fade of 0.5.
        Assert.True(Jump(s) < 0.5f / FadeFrames * 1.7f);
        Assert.Equal(0.05f, s[^1], 4);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(32)]
    public void NoNumberOfLoudVoicesClips(int voices)
    {
        var mixer = new AudioMixer(Device, voiceCount: 32);
        // Seeding with the voice count gives each case the same pitches and phases on every run.
        // The pitches are multiples of 110 Hz up to 1320, and 32 voices at 0.9 could add up to
        // 28.8.
        var random = new Random(voices);
        for (int v = 0; v < voices; v++)
        {
            double hz = 110 * (1 + random.Next(12)), phase = random.NextDouble() * Math.PI * 2;
            var tone = new AudioClip("tone", Enumerable.Range(0, Device).Select(i => (float)(0.9 * Math.Sin(phase + 2 * Math.PI * hz * i / Device))).ToArray(), Device);
            mixer.Play(tone, 1f, true, 0);
        }
        var s = Mix(mixer, Device / 2);
        Assert.True(s.Max(MathF.Abs) <= MixLimiter.Ceiling + 1e-5f, $"peak {s.Max(MathF.Abs)}");
        Assert.True(s.Max(MathF.Abs) > 0.8f, "the limiter holds the level, it does not mute");
    }

    [Fact]
    public void UnderTheCeilingTheMixPassesUntouchedALittleLate()
    {
        var mixer = new AudioMixer(Device);
        var wave = new AudioClip("wave", Enumerable.Range(0, Device).Select(i => (float)(0.4 * Math.Sin(i * 0.01))).ToArray(), Device);
        mixer.Play(wave, 1f, false, 0);
        mixer.Play(wave, 1f, false, 0);
        var s = MixAt(mixer, 0.5);
        int late = mixer.limiter.latencyFrames;
        Assert.InRange(late, 1, (int)(0.003 * Device));
        // Two waves of 0.4 add up to 0.8, which must come out unchanged but shifted by the delay,
        // hence i - late. Every 97th sample is compared, and a lowest gain of 1 shows the limiter
        // did not act at all.
        for (int i = late; i < s.Length; i += 97) Assert.Equal((float)(0.8 * Math.Sin((i - late) * 0.01)), s[i], 4);
        Assert.Equal(1f, mixer.limiter.lowestGain);
    }

    [Fact]
    public void MixingAllocatesNothingWhileVoicesStartFadeSeekAndStop()
    {
        var mixer = new AudioMixer(Device);
        var clip = Level(0.3f, 2);
        var buffer = new float[512 * 2];
        int[] voices = new int[8];
        for (int i = 0; i < voices.Length; i++) voices[i] = mixer.Play(clip, 1f, i == 0, i * 0.1f);
        mixer.Mix(buffer); // the first callback may compile the loops
        // The counter covers the current thread alone, so work on other threads cannot disturb it;
        // everything measured here runs on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int block = 0; block < 200; block++)
        {
            // The periods 8, 3 and 7 drift against each other, so seeks and stops land on live,
            // fading and dead handles. The 200 blocks of 512 frames last about 2.3 s, longer than
            // the 2 s clip.
            int v = voices[block % voices.Length];
            if (block % 3 == 0) mixer.SetPosition(v, 0.5f);
            if (block % 7 == 0) mixer.Stop(v);
            if (block % 7 == 1) voices[block % voices.Length] = mixer.Play(clip, 1f, false, 0.4f);
            mixer.Mix(buffer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The game's own sounds as the device mixes them: music at its quarter volume under pours and chimes, many at once.</summary>
    [Fact]
    public void TheGamesSoundsAllAtOnceStayUnderFullScale()
    {
        var bank = SoundBank.Create();
        var mixer = new AudioMixer(Device);
        mixer.Play(bank.victoryClips[0], 0.25f, true, 0); // a stand-in for the music: loud, looping, at 0.25
        foreach (var pour in bank.rotClips.Concat(bank.rotClips))
        {
            int v = mixer.Play(pour, 1f, false, 0);
            mixer.SetPosition(v, 1.5f); // the loudest quarter, part-way in
        }
        mixer.Play(bank.finishClip, 1f, false, 0);
        mixer.Play(bank.x4Clip, 1f, false, 0);
        var s = Mix(mixer, Device);
        Assert.True(s.Max(MathF.Abs) <= MixLimiter.Ceiling + 1e-5f, $"peak {s.Max(MathF.Abs)}");
        // Proves the limiter was needed; without this the peak check above could pass merely
        // because the sounds were quiet.
        Assert.True(mixer.limiter.lowestGain < 1f, "the sum would have passed full scale");
    }

    /// <summary>
    /// Compares samples within 1e-4. The hash is constant because two floats that count as equal
    /// must share a hash, and nearby floats would otherwise differ.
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
        // None is left out as the one member that stands for no key. The whole enum is walked, so
        // a newly added key that maps to Null, or to a key already taken, fails here.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(RaylibInput.ToRaylib).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(mapped.Length, mapped.Distinct().Count());
        // Distinctness alone would accept two keys swapped with each other, so a few pairs are
        // pinned by name.
        Assert.Equal(KeyboardKey.Escape, RaylibInput.ToRaylib(Key.Escape));
        Assert.Equal(KeyboardKey.Zero, RaylibInput.ToRaylib(Key.D0));
        Assert.Equal(KeyboardKey.Z, RaylibInput.ToRaylib(Key.Z));
    }
}

/// <summary>Which pictures count as opaque, so a quad of one may hide what lies under it.</summary>
public sealed class OpaquePixelsTests
{
    /// <summary>
    /// Four bytes per pixel with alpha last. A translucentAt of -1 leaves every alpha at 255;
    /// otherwise one pixel gets 254, a single step short of full and the easiest miss.
    /// </summary>
    static byte[] Pixels(int count, int translucentAt = -1, byte alpha = 254)
    {
        var p = new byte[count * 4];
        for (int i = 0; i < count; i++) { p[i * 4] = 200; p[i * 4 + 1] = 10; p[i * 4 + 2] = 90; p[i * 4 + 3] = 255; }
        if (translucentAt >= 0) p[translucentAt * 4 + 3] = alpha;
        return p;
    }

    /// <summary>
    /// 1037 pixels are 4148 bytes, not a multiple of 16 or 32. The translucent pixel is placed
    /// first, last and midway, and a picture of no pixels counts as not opaque.
    /// </summary>
    [Theory]
    // sizes that end past a whole number of vector words: the tail is checked too
    [InlineData(1, -1, true)]
    [InlineData(1037, -1, true)]
    [InlineData(1037, 0, false)]
    [InlineData(1037, 1036, false)]
    [InlineData(1037, 517, false)]
    [InlineData(0, -1, false)]
    public void OnlyAPictureWithEveryAlphaFullIsOpaque(int count, int translucentAt, bool opaque)
    {
        Assert.Equal(opaque, OpaquePixels.All(Pixels(count, translucentAt)));
    }

    [Fact]
    public void ColourBytesAtFullNeverPassForAlpha()
    {
        // a picture whose colours are white but whose alpha is zero is wholly transparent
        var p = Enumerable.Range(0, 64 * 4).Select(i => i % 4 == 3 ? (byte)0 : (byte)255).ToArray();
        Assert.False(OpaquePixels.All(p));
    }

    /// <summary>A 9 × 7 picture, clear but for one pixel; its border is what lies outside that pixel on its nearest side.</summary>
    [Theory]
    [InlineData(4, 3, 3)]   // the middle: three clear rows above and below it
    [InlineData(1, 3, 1)]   // one column in from the left
    [InlineData(4, 6, 0)]   // on the bottom row
    [InlineData(8, 0, 0)]   // a corner
    [InlineData(-1, -1, 4)] // nothing at all: as far as it is asked to look
    public void AClearBorderIsTheRowsAndColumnsRoundTheEdgesWithNothingInThem(int x, int y, int border)
    {
        var p = new byte[9 * 7 * 4];
        // Alpha 1 is the faintest pixel that is not clear. At (4, 3) there are four columns to
        // either side and three rows above and below, so the smallest gap, 3, is the border.
        if (x >= 0) p[(y * 9 + x) * 4 + 3] = 1;
        Assert.Equal(border, OpaquePixels.ClearBorder(p, 9, 7, most: 4));
    }
}

