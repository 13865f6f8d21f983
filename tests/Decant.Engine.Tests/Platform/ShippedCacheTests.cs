using Decant.Engine.Platform;
using Decant.Engine.Rendering;

namespace Decant.Engine.Tests.Platform;

/// <summary>
/// Files a player's build ships beside the executable: read where the player's cache lacks them,
/// never written or cleaned, and a damaged one or one of another build never used.
/// </summary>
public sealed class ShippedCacheTests : IDisposable
{
    readonly TempFolder _folder = new();
    string Shipped => Path.Combine(_folder.Path, "prepared");
    string Cache => Path.Combine(_folder.Path, "cache");

    public void Dispose() => _folder.Dispose();

    static ImageData Picture(byte mark)
    {
        var image = new ImageData(4, 3);
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(mark + i);
        return image;
    }

    /// <summary>The shipped folder as publishing makes it, by build <paramref name="version"/>: two pictures and a file of bytes.</summary>
    CacheStore Ship(string version = "one")
    {
        var maker = CacheStore.ForShipping(Shipped, version);
        maker.WriteLater(() => maker.WriteFilteredImage("back", Picture(10)));
        maker.WriteLater(() => maker.WriteImage("front", Picture(90)));
        maker.WriteLater(() => maker.WriteBytes("clips", new byte[] { 1, 2, 3 }));
        maker.Flush();
        return maker;
    }

    // what the folder holds, down to the bytes (a pipe laid in a file's place is named, never opened)
    static Dictionary<string, string> Files(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f,
            f => Directory.Exists(f) ? "folder" : new FileInfo(f).Length == 0 ? "empty" : Convert.ToHexString(File.ReadAllBytes(f)));

    [Fact]
    public void What_the_cache_lacks_is_read_from_the_shipped_folder_which_is_never_changed()
    {
        var maker = Ship();
        var before = Files(Shipped);
        var store = new CacheStore(Cache, "one", Shipped);
        Assert.Equal(maker.folder, store.shipped);

        var bled = Picture(10);
        bled.PrepareForFiltering();
        var back = store.ReadFilteredImage("back");
        Assert.Equal(bled.Pixels, back.Pixels);
        Assert.True(back.readyForFiltering);
        Assert.Equal(Picture(90).Pixels, store.ReadImage("front").Pixels);
        Assert.Equal(new byte[] { 1, 2, 3 }, store.ReadBytes("clips"));
        Assert.Null(store.ReadImage("never shipped"));
        Assert.Equal((0, 3), store.reads);

        // the player's own file wins; what the game writes goes to the player's cache only
        store.WriteImage("front", Picture(50));
        Assert.Equal(Picture(50).Pixels, store.ReadImage("front").Pixels);
        Assert.Equal((1, 3), store.reads);
        store.Flush();
        Assert.Equal(before, Files(Shipped));
    }

    public static TheoryData<string, Action<string>> Damage => CacheStoreTests.Damage;

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_shipped_file_is_said_once_and_left_as_it_is(string damage, Action<string> spoil)
    {
        var maker = Ship();
        string path = Path.Combine(maker.folder, "front.bin");
        spoil(path);
        var before = Files(Shipped);

        using var log = new LogCapture();
        var store = new CacheStore(Cache, "one", Shipped);
        for (int i = 0; i < 2; i++)
        {
            var read = Task.Run(() => store.ReadImage("front"));
            Assert.True(read.Wait(TimeSpan.FromSeconds(10)), $"reading a shipped file with {damage} never ended");
            Assert.Null(read.Result);
        }
        Assert.Single(log.Messages, m => m.Contains(path) && m.Contains("shipped") && m.Contains("making it instead"));
        Assert.Equal(before, Files(Shipped));
        Assert.NotNull(store.ReadFilteredImage("back")); // the others still serve
        // made instead, it is kept in the player's cache and read from there
        store.WriteImage("front", Picture(90));
        Assert.Equal(Picture(90).Pixels, new CacheStore(Cache, "one", Shipped).ReadImage("front").Pixels);
    }

    [Fact]
    public void Files_another_build_shipped_are_never_used()
    {
        var other = Ship("old");
        using var log = new LogCapture();
        var store = new CacheStore(Cache, "new", Shipped);
        Assert.Null(store.shipped);
        Assert.Null(store.ReadImage("front"));
        Assert.Contains(log.Messages, m => m.Contains(Shipped) && m.Contains("another build"));

        // nor a file of theirs laid into this build's folder: the checksum is the build's own
        string mine = Path.Combine(Shipped, "build-new");
        Directory.CreateDirectory(mine);
        File.Copy(Path.Combine(other.folder, "front.bin"), Path.Combine(mine, "front.bin"));
        store = new CacheStore(Cache, "new", Shipped);
        Assert.Null(store.ReadImage("front"));
        Assert.Contains(log.Messages, m => m.Contains(Path.Combine(mine, "front.bin")) && m.Contains("a wrong checksum"));
        Assert.True(File.Exists(Path.Combine(mine, "front.bin")));
    }

    [Fact]
    public void Making_the_shipped_folder_again_leaves_only_this_builds_files()
    {
        Ship("old");
        Ship("new");
        Assert.Equal(new[] { "build-new" }, Directory.GetDirectories(Shipped).Select(Path.GetFileName));
    }
}
