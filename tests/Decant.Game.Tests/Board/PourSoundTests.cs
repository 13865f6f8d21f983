using Decant.Engine.Audio;

/// <summary>
/// The pour sound belongs to its pour: it plays the receiver's rise from its level before the pour
/// to its level after (a quarter of the clip a unit), runs on to there however fast the pour was,
/// and never cuts an effect that reused the source.
/// </summary>
public class PourSoundTests
{
    /// <summary>Silence as long as the real pour clips: a quarter is 0.5 s.</summary>
    static readonly AudioClip Pour = new("pour", new float[(int)(SoundBank.PourSeconds * 44100)]);

    static AudioSource StartPour(GameHarness h, string giver, string receiver)
    {
        h.Load(string.IsNullOrEmpty(receiver) ? GameHarness.Level(1, giver) : GameHarness.Level(0, giver, receiver));
        foreach (var t in h.gamePlay.tubes) t.rotClips = new[] { Pour };
        h.TapTube(0);
        h.TapTube(1);
        var tube = h.gamePlay.tubes[0];
        for (int i = 0; i < 120 && tube.rotAS == null; i++) h.Frames(1); // it flies over, then tilts
        Assert.NotNull(tube.rotAS);
        return tube.rotAS;
    }

    [Theory]
    [InlineData("AA", "", 0, 2)]
    [InlineData("A", "BA", 2, 3)]
    [InlineData("AAA", "A", 1, 4)]
    [InlineData("BAAA", "BA", 2, 4)] // two of the giver's three fit: the rise starts at the receiver's two, not at one
    [InlineData("BAAA", "BBA", 3, 4)]
    public void The_pour_sound_spans_the_receivers_level_before_to_its_level_after(string giver, string receiver, int before, int after)
    {
        using var h = new GameHarness();
        var sound = StartPour(h, giver, receiver);
        Assert.Equal(before * 0.5f, sound.time, 1);
        Assert.Equal(after * 0.5f, sound.endTime, 3);
    }

    public enum Pace { Usual, SpedUp, FastPours, ReducedMotion }

    [Theory]
    [InlineData(Pace.Usual)]
    [InlineData(Pace.SpedUp)]
    [InlineData(Pace.FastPours)]
    [InlineData(Pace.ReducedMotion)]
    public void The_pour_sound_reaches_the_new_level_however_fast_the_pour_was(Pace pace)
    {
        using var h = new GameHarness();
        PlayerSettings.fastPours = pace == Pace.FastPours;
        PlayerSettings.reducedMotion = pace == Pace.ReducedMotion;
        var sound = StartPour(h, "AA", "");
        var giver = h.gamePlay.tubes[0];
        if (pace == Pace.SpedUp) h.TapTube(1); // a tap on a busy tube: everything 2.5 times as fast
        for (int i = 0; i < 600 && giver.rotAS != null; i++) h.Frames(1);
        Assert.Null(giver.rotAS); // the pour has ended
        Assert.True(sound.isPlaying, $"the sound stopped with the pour at {sound.time:0.00} s, short of the new level at 1 s");
        for (int i = 0; i < 120 && sound.isPlaying; i++) h.Frames(1);
        Assert.False(sound.isPlaying);
        Assert.Equal(1f, sound.time, 1); // it stopped where the receiver's two units are
    }

    [Fact]
    public void A_new_board_stops_the_sound_a_pour_left_running()
    {
        using var h = new GameHarness();
        PlayerSettings.fastPours = true; // the pour ends well before its sound reaches the new level
        var sound = StartPour(h, "BAAA", "BA"); // a pour that does not win: the next board loads at once
        var giver = h.gamePlay.tubes[0];
        for (int i = 0; i < 600 && giver.rotAS != null; i++) h.Frames(1);
        Assert.True(sound.isPlaying);
        h.Load(GameHarness.Level(1, "AB", "B"));
        Assert.False(sound.isPlaying);
    }

    [Fact]
    public void The_end_of_a_pour_leaves_alone_a_source_another_effect_took_over()
    {
        using var h = new GameHarness();
        var sm = SoundManager.instance;
        var shortPour = new AudioClip("short pour", new float[4410]); // 0.1 s: over long before the tilt ends
        h.Load(GameHarness.Level(1, "AB", "B"));
        foreach (var t in h.gamePlay.tubes) t.rotClips = new[] { shortPour };
        h.TapTube(0);
        h.TapTube(1);
        h.Run(0.6f); // approach, then the pour sound starts and ends
        var source = h.gamePlay.tubes[0].rotAS;
        Assert.NotNull(source);
        h.Run(0.2f);
        Assert.False(source.isPlaying);
        var chime = new AudioClip("chime", new float[44100 * 3]);
        var other = sm.PlaySfx(chime, 0);
        Assert.Same(source, other); // the pool hands out the free source again
        h.Settle();
        Assert.True(other.isPlaying);
        Assert.Same(chime, other.clip);
    }
}
