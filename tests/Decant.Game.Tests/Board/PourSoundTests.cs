using Decant.Engine.Audio;

/// <summary>The pour sound belongs to its pour: ending the pour never cuts an effect that reused the source.</summary>
public class PourSoundTests
{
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
