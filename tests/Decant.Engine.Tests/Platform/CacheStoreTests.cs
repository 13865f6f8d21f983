/*
 * Checks the on-disk cache by writing pictures, sounds, byte runs and buffer parts through one
 * CacheStore and reading them back through it or through a second one on the same folder and build
 * name. Files that are damaged, swapped or of another kind must read as null with a "making it
 * again" log line, and after damage the place must be free for a new write. Opening a store also
 * starts a background sweep of other builds' folders, so those tests wait for its cleanup task or
 * poll up to a deadline. Each test case works in a temporary folder of its own.
 */
using Decant.Engine.Platform;
using Decant.Engine.Rendering;

namespace Decant.Engine.Tests.Platform;

/// <summary>The cache of made things: the folder it lives in, files read back exactly, and damaged or stale files never used.</summary>
public sealed class CacheStoreTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(null, null, "/home/ann/.cache", "/home/ann/.cache/Decant")]
    [InlineData(null, null, "relative/cache", "/home/ann/.cache/Decant")]
    [InlineData(null, "/tmp/named", "/home/ann/.cache", "/tmp/named")]
    [InlineData("/tmp/given", "/tmp/named", "/home/ann/.cache", "/tmp/given")]
    public void The_folder_is_the_option_else_the_environment_else_xdg(string option, string named, string xdgCacheHome, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // Linux paths
        // The first two rows put a null under CacheFolder.EnvironmentVariable, which the lookup
        // returns just as it does for a name that is not there. With HOME fixed, the relative
        // XDG_CACHE_HOME is passed over for /home/ann/.cache, and Decant is added; a folder from
        // the option or the variable is used as it is.
        var environment = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = xdgCacheHome, ["HOME"] = "/home/ann", [CacheFolder.EnvironmentVariable] = named };
        Assert.Equal(expected, CacheFolder.Resolve(option, n => environment.GetValueOrDefault(n), linux: true));
    }

    [Fact]
    public void Pictures_and_samples_come_back_exactly()
    {
        var store = new CacheStore(_folder.Path, "one");
        var image = new ImageData(3, 2);
        // The cast keeps the low eight bits, so i = 5 gives 185 and i = 7 gives 259, stored as 3.
        // Neighbouring bytes differ, so a shifted or swapped byte shows.
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(i * 37);
        store.WriteImage("picture", image);
        // Both ends of the 16-bit range are here, so a lost sign or swapped bytes would show. Six
        // samples on two channels make three frames.
        short[] samples = { 0, -16384, 8192, 32767, short.MinValue, 1 };
        store.WritePcm16("sound", samples, 22050, 2);

        // A second store on the same folder and build name, so what it returns comes from the file
        // and not from memory the writer holds.
        var again = new CacheStore(_folder.Path, "one");
        var read = again.ReadImage("picture");
        Assert.Equal((3, 2), (read.Width, read.Height));
        Assert.Equal(image.Pixels, read.Pixels);
        var (s, rate, channels) = again.ReadPcm16("sound");
        Assert.Equal(samples, s);
        Assert.Equal((22050, 2), (rate, channels));
        byte[] laidOut = { 9, 0, 255, 17, 3 };
        store.WriteBytes("clips", laidOut);
        Assert.Equal(laidOut, again.ReadBytes("clips"));
        Assert.Null(again.ReadImage("clips")); // another kind: not taken for a picture
        Assert.Null(again.ReadImage("never written"));
    }

    /// <summary>
    /// Each action gets the path of a written file. The flipped bit leaves the length unchanged, so
    /// size alone cannot reveal it, while the cut and the tail change it by minus five and plus one
    /// bytes. The folder holds another folder, so a delete meant for empty folders would not clear
    /// it. The pipe has no writer, so a plain open for reading would block.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "a flipped byte", path => { var b = File.ReadAllBytes(path); b[^1] ^= 0x40; File.WriteAllBytes(path, b); } },
        { "cut short", path => { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..^5]); } },
        { "only part of the header", path => File.WriteAllBytes(path, new byte[7]) },
        { "a longer tail", path => File.AppendAllText(path, "x") },
        { "another kind of file", path => File.WriteAllText(path, new string('a', 64)) },
        { "a folder in its place", path => { File.Delete(path); Directory.CreateDirectory(Path.Combine(path, "inside")); } },
        { "a pipe in its place", path => { File.Delete(path); TempFolder.MakePipe(path); } },
    };


    // each damage, to a plain picture and to one kept with its mipmaps (a flipped last byte lands in its smallest level)
    public static TheoryData<string, Action<string>, bool> DamageToEither()
    {
        var all = new TheoryData<string, Action<string>, bool>();
        // Pairs the seven damages with both kinds of picture, fourteen cases. A row comes back as
        // an object array, hence the casts.
        foreach (var row in Damage)
            foreach (bool filtered in new[] { false, true }) all.Add((string)row[0], (Action<string>)row[1], filtered);
        return all;
    }

    [Theory]
    [MemberData(nameof(DamageToEither))]
    public void A_damaged_file_is_logged_removed_and_never_used(string damage, Action<string> spoil, bool filtered)
    {
        var store = new CacheStore(_folder.Path, "one");
        // Write and Read choose by the same flag, so the file is read as the kind it was written
        // as and only the damage can make it fail.
        void Write() { if (filtered) store.WriteFilteredImage("picture", new ImageData(4, 4)); else store.WriteImage("picture", new ImageData(4, 4)); }
        ImageData Read() => filtered ? store.ReadFilteredImage("picture") : store.ReadImage("picture");
        Write();
        // Single fails unless the write left exactly one file, so the damage cannot land on the
        // wrong one.
        string path = Directory.GetFiles(store.folder).Single();
        spoil(path);

        using var log = new LogCapture();
        // Read on another thread, so a read that blocks on the pipe fails this test after ten
        // seconds instead of hanging the whole run.
        var read = Task.Run(Read);
        Assert.True(read.Wait(TimeSpan.FromSeconds(10)), $"reading a file with {damage} never ended");
        Assert.Null(read.Result);
        Assert.Contains(log.Messages, m => m.Contains(path) && m.Contains("making it again"));
        // Both are asked because File.Exists is false for a folder, so a folder left in the place
        // would pass the first check alone.
        Assert.False(File.Exists(path) || Directory.Exists(path), damage);

        // and the place is free again: the next write is read back
        Write();
        Assert.NotNull(Read());
    }

    [Theory]
    [InlineData(5, 3)] // odd sides: levels of 2 × 1 and 1 × 1
    [InlineData(1, 9)]
    [InlineData(16, 16)]
    public void A_picture_kept_ready_for_filtering_comes_back_bled_with_its_mipmaps(int width, int height)
    {
        var store = new CacheStore(_folder.Path, "one");
        var image = new ImageData(width, height);
        // Paints where x + y is a multiple of three: for 5 × 3 that is (0,0), (3,0), (2,1), (1,2)
        // and (4,2), five pixels of fifteen.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if ((x + y) % 3 == 0) image.Set(x, y, new Color((byte)(40 * x), (byte)(25 * y), 200, 255)); // the rest transparent, to be bled into
        store.WriteFilteredImage("sprite", image);
        // This call bleeds the picture's own pixels as well as returning its levels, so from here
        // image.Pixels is what the read picture must equal.
        var made = image.PrepareForFiltering();

        var read = new CacheStore(_folder.Path, "one").ReadFilteredImage("sprite");
        Assert.Equal((width, height), (read.Width, read.Height));
        Assert.Equal(image.Pixels, read.Pixels); // bled as the upload would bleed them
        // Asked before PrepareForFiltering is called on the read picture, so it tells the state
        // the read left and not the result of that call.
        Assert.True(read.readyForFiltering); // read, not made again
        var kept = read.PrepareForFiltering();
        // Comparing the counts first keeps the loop within both arrays and catches a level too
        // many, which the loop would miss.
        Assert.Equal(made.levels.Length, kept.levels.Length);
        for (int l = 0; l < made.levels.Length; l++) Assert.Equal(made.levels[l], kept.levels[l]);
        Assert.Null(store.ReadImage("sprite")); // a plain picture is another kind
    }

    [Fact]
    public void A_picture_written_while_a_worker_prepares_it_for_filtering_reads_back_whole()
    {
        // a first launch writes what it painted to the cache while the upload's worker bleeds the same pixels
        var store = new CacheStore(_folder.Path, "one");
        for (int round = 0; round < 16; round++)
        {
            var image = new ImageData(1024, 1024);
            // One pixel in sixteen is painted, 65,536 of 1,048,576, which leaves the worker clear
            // pixels all over the picture to fill while the write runs.
            for (int y = 0; y < 1024; y += 4)
                for (int x = 0; x < 1024; x += 4) image.Set(x, y, new Color(200, 100, 50, 255));
            // A new name each round, so a failed write cannot be hidden by a whole file from the
            // round before.
            string name = "sprite " + round;
            var prepare = Task.Run(image.PrepareForFiltering);
            Thread.Sleep(round * 5); // the write lands at another moment of the bleeding each round
            store.WriteImage(name, image);
            prepare.Wait();
            using var log = new LogCapture();
            // Only wholeness is asked, not the pixel values, since the write may fall before,
            // during or after the bleeding.
            Assert.NotNull(store.ReadImage(name));
            Assert.DoesNotContain(log.Messages, m => m.Contains("making it again"));
        }
    }

    [Fact]
    public void A_file_copied_over_another_of_the_same_kind_and_size_is_not_used()
    {
        var store = new CacheStore(_folder.Path, "one");
        var front = new ImageData(4, 4);
        front.Pixels[0] = 200;
        store.WriteImage("front", front);
        store.WriteImage("back", new ImageData(4, 4));
        // The copy is undamaged and has the right kind and size, so it can be refused only if the
        // file is tied to the name it was written under.
        File.Copy(Path.Combine(store.folder, "front.bin"), Path.Combine(store.folder, "back.bin"), overwrite: true);

        using var log = new LogCapture();
        Assert.Null(store.ReadImage("back"));
        Assert.Contains(log.Messages, m => m.Contains("back.bin") && m.Contains("making it again"));
        Assert.Equal(200, store.ReadImage("front").Pixels[0]);
    }

    [Fact]
    public void Parts_come_back_in_the_buffers_their_layout_makes_and_a_layout_that_does_not_fit_is_never_used()
    {
        var store = new CacheStore(_folder.Path, "one");
        byte[][] kept = { new byte[] { 1, 2, 3 }, new byte[] { 4 }, new byte[] { 5, 6 } };
        store.WriteParts("parts", 3, 7, kept);
        // the numbers written with the parts say how to lay them out again
        byte[][] Layout(int a, int b, long length) => a == 3 && b == 7 ? new[] { new byte[3], new byte[1], new byte[2] } : null;
        // The store hands 3 and 7 back to Layout, which answers with buffers of 3, 1 and 2 bytes,
        // six in all like the parts written. Any other numbers would give null and fail the
        // comparison.
        Assert.Equal(kept, store.ReadParts("parts", Layout));

        using var log = new LogCapture();
        Assert.Null(store.ReadParts("parts", (_, _, _) => new[] { new byte[3], new byte[2] })); // one byte short of the file
        Assert.Contains(log.Messages, m => m.Contains("parts.bin") && m.Contains("making it again"));
        // Written again because a refused file may be removed; otherwise the null below could just
        // mean that no file is there.
        store.WriteParts("parts", 3, 7, kept);
        // Six bytes and none add up to the size of the file, so the empty buffer is the only thing
        // wrong with this layout.
        Assert.Null(store.ReadParts("parts", (_, _, _) => new[] { new byte[6], Array.Empty<byte>() })); // an empty buffer would end the reading early
    }

    [Fact]
    public void A_file_read_as_another_kind_is_not_used()
    {
        var store = new CacheStore(_folder.Path, "one");
        store.WritePcm16("thing", new short[16], 44100, 1);
        using var log = new LogCapture();
        Assert.Null(store.ReadImage("thing"));
        Assert.Contains(log.Messages, m => m.Contains("making it again"));
    }

    [Fact]
    public void Another_build_sees_nothing_of_the_old_ones_and_keeps_only_the_last_used_of_their_folders()
    {
        Made("oldest");
        // The sweep goes by the folder's last write time, so this makes "oldest" the older of two.
        // Opening "old" finds one other build and keeps it; opening "new" finds two and drops this
        // one.
        Directory.SetLastWriteTimeUtc(Path.Combine(_folder.Path, "build-oldest"), DateTime.UtcNow.AddDays(-3));
        Made("old");
        var current = new CacheStore(_folder.Path, "new");
        Assert.Null(current.ReadImage("picture"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Directory.Exists(Path.Combine(_folder.Path, "build-oldest")) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, "build-oldest")));
        // the build used last (a developer's beside the published one) keeps its pictures
        Assert.NotNull(new CacheStore(_folder.Path, "old").ReadImage("picture"));
    }

    [Fact]
    public void A_folder_of_the_players_own_named_like_a_build_is_left_alone()
    {
        // --cache-dir may name a folder the player works in
        string mine = Path.Combine(_folder.Path, "build-debug");
        Directory.CreateDirectory(Path.Combine(mine, "src"));
        File.WriteAllText(Path.Combine(mine, "src", "main.c"), "work");
        string loose = Path.Combine(_folder.Path, "build-notes");
        Directory.CreateDirectory(loose);
        File.WriteAllText(Path.Combine(loose, "todo.txt"), "work");
        Made("old");
        // Aged only after its own sweep has ended, so that "last", made next, is the newer build
        // and "old" is the one to be removed.
        Directory.SetLastWriteTimeUtc(Path.Combine(_folder.Path, "build-old"), DateTime.UtcNow.AddDays(-3));
        Made("last"); // the one other build kept

        // Capturing starts after the calls to Made, whose own sweeps meet the same two folders and
        // would add to the count below.
        using var log = new LogCapture();
        new CacheStore(_folder.Path, "new");
        // One deadline serves both waits, ten seconds in all. The first ends at two messages, one
        // for each folder that is not a build's.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (log.Messages.Count(m => m.Contains("left alone")) < 2 && DateTime.UtcNow < deadline) Thread.Sleep(10);

        Assert.True(File.Exists(Path.Combine(mine, "src", "main.c")));
        Assert.True(File.Exists(Path.Combine(loose, "todo.txt")));
        Assert.Contains(log.Messages, m => m.Contains(mine) && m.Contains("holds files the game did not make"));
        while (Directory.Exists(Path.Combine(_folder.Path, "build-old")) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, "build-old")));
    }

    /// <summary>
    /// A build's folder holding one picture, its store's sweep of the other folders finished: a sweep
    /// still running would mark its own folder as used now, after the test has aged it.
    /// </summary>
    void Made(string build)
    {
        var store = new CacheStore(_folder.Path, build);
        store.WriteImage("picture", new ImageData(2, 2));
        store.cleanup.Wait();
    }
}
