/*
 * Runs ArtFiles.Images against real folders and counts how often it has to call Paint, which tells
 * a picture read from disk from one made again. A launch is played by a new CacheStore over the
 * same folder and the same "v" tag. Some tests use one cache folder; others put a shipped folder
 * behind the player's cache, filled first by Ship. The test framework makes a new instance for
 * each test, so the count and the temporary folder are not shared.
 */
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;

/// <summary>Painted pictures kept for the next launch: read back exactly, and painted again rather than trusted when damaged.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here, and the test without a cache relies on the folder
    /// still being absent at its end.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "decant-art-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A folder that was never made raises DirectoryNotFoundException, which is an IOException, so
    /// cleaning up after such a test does not fail it.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    int _painted;

    ImageData[] Paint()
    {
        // Counts calls, not pictures: one call makes both.
        _painted++;
        return new[] { Backgrounds.Paint(2, 48).ToImage(), Backgrounds.Paint(5, 32).ToImage() };
    }

    /// <summary>
    /// Same order as the array Paint returns, so "sunset" is index 1 in the tests that damage its
    /// file.
    /// </summary>
    static readonly string[] Names = { "waves", "sunset" };

    void WaitForFiles(CacheStore store)
    {
        // Polls because the files may appear after Images has returned. When the ten seconds run
        // out it returns quietly and leaves the failure to the caller's next check.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((!Directory.Exists(store.folder) || Directory.GetFiles(store.folder, "*.bin").Length < Names.Length) && DateTime.UtcNow < deadline) Thread.Sleep(10);
    }

    [Fact]
    public void The_next_launch_reads_the_same_pixels_without_painting()
    {
        var first = ArtFiles.Images(Names, Paint, new CacheStore(_root, "v"));
        WaitForFiles(new CacheStore(_root, "v"));
        var next = ArtFiles.Images(Names, Paint, new CacheStore(_root, "v"));
        Assert.Equal(1, _painted);
        for (int i = 0; i < Names.Length; i++)
        {
            Assert.Equal((first[i].Width, first[i].Height), (next[i].Width, next[i].Height));
            Assert.Equal(first[i].Pixels, next[i].Pixels);
        }
    }

    [Fact]
    public void A_damaged_picture_is_painted_again_with_a_log_line()
    {
        var store = new CacheStore(_root, "v");
        var painted = ArtFiles.Images(Names, Paint, store);
        WaitForFiles(store);
        var file = Path.Combine(store.folder, "sunset.bin");
        var bytes = File.ReadAllBytes(file);
        // Flips one bit in the middle and keeps the length, so only a check of the content can
        // notice.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(file, bytes);

        using var log = new LogCapture();
        var again = ArtFiles.Images(Names, Paint, new CacheStore(_root, "v"));
        // One call filled the cache and one repaired it, although only one of the two files was
        // damaged.
        Assert.Equal(2, _painted);
        Assert.Equal(painted[1].Pixels, again[1].Pixels);
        Assert.Contains(log.Messages, m => m.Contains("sunset.bin") && m.Contains("making it again"));
    }

    string Shipped => Path.Combine(_root, "prepared");
    string Cache => Path.Combine(_root, "cache");

    /// <summary>The pictures as publishing ships them: painted once into the build's shipped folder.</summary>
    ImageData[] Ship()
    {
        var maker = CacheStore.ForShipping(Shipped, "v");
        var painted = ArtFiles.Images(Names, Paint, maker);
        maker.Flush();
        // Starts the count again so that the tests see only what a launch paints itself.
        _painted = 0;
        return painted;
    }

    [Fact]
    public void A_first_launch_reads_the_shipped_pictures_without_painting_or_writing()
    {
        var painted = Ship();
        var read = ArtFiles.Images(Names, Paint, new CacheStore(Cache, "v", Shipped));
        Assert.Equal(0, _painted);
        for (int i = 0; i < Names.Length; i++) Assert.Equal(painted[i].Pixels, read[i].Pixels);
        Assert.False(Directory.Exists(Path.Combine(Cache, "build-v")));
    }

    [Fact]
    public void A_damaged_shipped_picture_is_painted_and_kept_in_the_players_cache()
    {
        var painted = Ship();
        var file = Path.Combine(Shipped, "build-v", "sunset.bin");
        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(file, bytes);

        using var log = new LogCapture();
        var store = new CacheStore(Cache, "v", Shipped);
        var again = ArtFiles.Images(Names, Paint, store);
        // The repaired picture has to be on disk before the next launch below looks for it.
        store.Flush();
        Assert.Equal(1, _painted);
        Assert.Equal(painted[1].Pixels, again[1].Pixels);
        Assert.Contains(log.Messages, m => m.Contains(file) && m.Contains("making it instead"));
        // These are the bytes with the flipped bit, so the shipped file is still damaged for the
        // next launch.
        Assert.Equal(bytes, File.ReadAllBytes(file)); // the shipped folder is left as it is
        // the next launch reads the player's cache
        ArtFiles.Images(Names, Paint, new CacheStore(Cache, "v", Shipped));
        // Still one: with the shipped copy unusable, only the player's cache could have spared a
        // second painting.
        Assert.Equal(1, _painted);
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    public void A_background_painted_straight_into_bytes_is_the_raster_picture(int design)
    {
        var expected = Backgrounds.Paint(design, 96).ToImage();
        var actual = Backgrounds.PaintImage(design, 96);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.Equal(expected.Pixels, actual.Pixels);
    }

    [Fact]
    public void Without_a_cache_everything_is_painted_and_nothing_written()
    {
        ArtFiles.Images(Names, Paint, null);
        ArtFiles.Images(Names, Paint, null);
        Assert.Equal(2, _painted);
        Assert.False(Directory.Exists(_root));
    }
}
