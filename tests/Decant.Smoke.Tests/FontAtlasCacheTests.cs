/*
 * Checks that FontAtlas.Rasterise keeps its result in a CacheStore, reads it back equal, and
 * rasterises again when the kept file is unusable. Each call to Store opens a new store on the
 * same folder under _root, so a test sees what reached the disk, not what an earlier store held.
 * Tests therefore fill the cache through the Rasterise helper, which flushes, before they look at
 * it.
 */
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Raylib;

namespace Decant.Smoke.Tests;

/// <summary>The font's atlas kept in the cache: read back as rasterised, and never served for another font or size, or when it does not lay out.</summary>
public sealed class FontAtlasCacheTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("decant-font-").FullName;
    static readonly string Font = Path.Combine(AppContext.BaseDirectory, RaylibRenderer.DefaultFontPath);

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind rather than failing
    /// the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    CacheStore Store() => new(Path.Combine(_root, "cache"), "v");

    static void AssertSame(FontAtlas expected, FontAtlas actual)
    {
        Assert.Equal(expected.Table(), actual.Table());
        Assert.Equal(expected.pixels, actual.pixels);
        // The level counts are compared first, so the loop stays in range and an extra level in
        // actual is noticed.
        Assert.Equal(expected.mips.levels.Length, actual.mips.levels.Length);
        for (int l = 0; l < expected.mips.levels.Length; l++) Assert.Equal(expected.mips.levels[l], actual.mips.levels[l]);
    }

    FontAtlas Rasterise(string font, int size)
    {
        var store = Store();
        var atlas = FontAtlas.Rasterise(font, size, store);
        store.Flush();
        return atlas;
    }

    [Fact]
    public void A_kept_atlas_reads_back_as_it_was_rasterised()
    {
        var made = Rasterise(Font, 40);
        var store = Store();
        var read = FontAtlas.Rasterise(Font, 40, store);
        Assert.Equal((1, 0), store.reads); // read, not rasterised
        AssertSame(made, read);
        // A null store gives an atlas made with no cache, so the cached path is also held against
        // a plain rasterisation.
        AssertSame(made, FontAtlas.Rasterise(Font, 40, null));
    }

    [Fact]
    public void Another_size_or_a_changed_font_file_gets_an_atlas_of_its_own()
    {
        string font = Path.Combine(_root, "Face.ttf");
        // A copy, because the test appends to the file and the other tests use the shared font.
        File.Copy(Font, font);
        int Files() => Directory.GetFiles(Store().folder, "*.bin").Length;
        Rasterise(font, 40);
        Assert.Equal(1, Files());
        Rasterise(font, 48);
        Assert.Equal(2, Files());
        File.AppendAllText(font, "\0\0\0\0"); // the same glyphs, but another file
        Rasterise(font, 40);
        Assert.Equal(3, Files());
    }

    [Fact]
    public void A_kept_file_that_is_no_atlas_is_said_and_the_font_rasterised()
    {
        var made = Rasterise(Font, 40);
        var store = Store();
        // The file's name without its extension is the name it is stored under, so the write below
        // replaces the atlas that the next call looks up.
        string name = Path.GetFileNameWithoutExtension(Directory.GetFiles(store.folder, "*.bin").Single());
        // The 48 bytes are 4 × 4 × 3, matching the 3 in the top byte of the first number and the 4
        // in each half of the second.
        store.WriteParts(name, 1 | 3 << 24, 4 << 16 | 4, new[] { new byte[32], new byte[48] }); // whole as a file, but three bytes a pixel
        using var log = new LogCapture();
        var again = FontAtlas.Rasterise(Font, 40, store);
        Assert.Contains(log.Messages, m => m.Contains(name) && m.Contains("making it again"));
        AssertSame(made, again);
    }
}
