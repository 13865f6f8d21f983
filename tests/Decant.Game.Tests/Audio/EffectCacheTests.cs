/*
 * Checks that synthesised effects survive a round trip through the file cache. SoundBank.Create is
 * given a CacheStore on a private temporary root, and a second store with the same root and
 * version plays the part of the next launch. The file can appear after Create has returned, so a
 * test must call WaitForFile before it reads, times or spoils the file. AssertSame then compares
 * the two banks clip by clip.
 */
using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Platform;

/// <summary>The sound effects kept for the next launch: read back exactly, and synthesised again rather than trusted when damaged.</summary>
public sealed class EffectCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps cases apart. Nothing
    /// creates the folder here, which the test without a cache relies on.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "decant-effects-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// DirectoryNotFoundException is an IOException, so a test that never created the folder also
    /// ends quietly.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    string File_(CacheStore store) => Path.Combine(store.folder, "effects.bin");

    void WaitForFile(CacheStore store)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(File_(store)) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(File.Exists(File_(store)), "the effects were not kept");
    }

    static void AssertSame(SoundBank expected, SoundBank actual)
    {
        Assert.Equal(expected.effectClips.Select(c => c.Name), actual.effectClips.Select(c => c.Name));
        for (int i = 0; i < expected.effectClips.Count; i++)
        {
            AudioClip e = expected.effectClips[i], a = actual.effectClips[i];
            Assert.Equal((e.SampleRate, e.Channels, e.SampleCount), (a.SampleRate, a.Channels, a.SampleCount));
            // Exact equality, without tolerance: a cached clip must match the synthesised one
            // sample for sample.
            Assert.Equal(e.Samples, a.Samples);
            Assert.Equal(e.Pcm16, a.Pcm16);
        }
        Assert.Equal(expected.rotClips.Length, actual.rotClips.Length);
        Assert.NotNull(actual.finishClip);
    }

    [Fact]
    public void The_next_launch_reads_the_same_effects_without_synthesising()
    {
        var made = SoundBank.Create(new CacheStore(_root, "v"));
        var store = new CacheStore(_root, "v");
        WaitForFile(store);
        var stamp = File.GetLastWriteTimeUtc(File_(store));
        var read = SoundBank.Create(store);
        AssertSame(made, read);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(File_(store))); // read, not made and written again
    }

    /// <summary>
    /// The flipped bit leaves the length unchanged, so only a check of the content can notice it;
    /// the other two cases change the length.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "a flipped byte", path => { var b = File.ReadAllBytes(path); b[b.Length / 2] ^= 0x01; File.WriteAllBytes(path, b); } },
        { "cut short", path => { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..(b.Length - 9)]); } },
        { "emptied", path => File.WriteAllBytes(path, Array.Empty<byte>()) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_effects_are_logged_and_synthesised_again(string damage, Action<string> spoil)
    {
        var store = new CacheStore(_root, "v");
        var made = SoundBank.Create(store);
        WaitForFile(store);
        spoil(File_(store));

        // Capture starts after the first bank is made, so the message found below comes from the
        // repair.
        using var log = new LogCapture();
        var again = SoundBank.Create(new CacheStore(_root, "v"));
        AssertSame(made, again);
        Assert.Contains(log.Messages, m => m.Contains("effects.bin") && m.Contains("making it again"));
        WaitForFile(store); // kept anew for the launch after
        AssertSame(made, SoundBank.Create(new CacheStore(_root, "v")));
        // The text only labels the case in the test's name; the discard marks it as used.
        _ = damage;
    }

    [Fact]
    public void Without_a_cache_the_effects_are_made_and_nothing_written()
    {
        var bank = SoundBank.Create(null);
        Assert.NotEmpty(bank.effectClips);
        Assert.False(Directory.Exists(_root));
    }
}
