/*
 * Checks the icon twice, reading the binary formats by hand so that neither test has to run a
 * Windows program. One test compares the committed .ico with the bytes IcoFile.Build returns, then
 * walks its directory and decodes each picture. The other runs dotnet publish into a temporary
 * folder, follows the header offsets of the resulting exe to its subsystem field, and has
 * ResourceTypes list the resource types it carries. Both find the sources through Repository.Root.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Decant.Smoke.Tests;

/// <summary>
/// The Windows build, as far as it can be checked here: the icon it embeds is the painter's, and
/// the published Decant.exe is a windowed program carrying that icon. (Running it needs Windows.)
/// </summary>
[Collection("window")] // publishes as the Linux build test does: not at the same time
public sealed class WindowsBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder, which Dispose
    /// deletes with whatever was published into it.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("decant-windows-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    static readonly string Committed = Path.Combine(Repository.Root, "src", "Decant", "Decant.ico");

    [Fact]
    public void The_committed_icon_is_what_the_painter_paints_at_each_size()
    {
        var ico = File.ReadAllBytes(Committed);
        Assert.True(IcoFile.Build().AsSpan().SequenceEqual(ico),
            "src/Decant/Decant.ico is not the painter's icon: run dotnet run --project tools/Decant.Authoring -- --windows-icon src/Decant/Decant.ico");

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(0)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IcoFile.Sizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // The directory starts after a 6-byte header and has 16 bytes per entry, so entry 2 is
            // at 38. Entries must come in the order of IcoFile.Sizes.
            var entry = ico.AsSpan(6 + 16 * i);
            // The width is a single byte, which cannot hold 256; the format writes that as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var png = StbImageSharp.ImageResult.FromMemory(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((IcoFile.Sizes[i], IcoFile.Sizes[i]), (size, png.Width));
            Assert.Equal(size, png.Height);
        }
    }

    [Fact]
    public void The_published_windows_build_is_a_windowed_program_with_the_games_icon()
    {
        var output = Path.Combine(_root, "win-x64");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(Repository.Root, "src", "Decant"), "-c", "Release", "-r", "win-x64", "-o", output, "-nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            // Both pipes are drained at the same time: if one filled while only the other was
            // read, the child would block and never exit.
            var text = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(15)), "the publish did not finish");
            Assert.True(p.ExitCode == 0, text.Result + errors);
        }

        var exe = File.ReadAllBytes(Path.Combine(output, "Decant.exe"));
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        // The optional header follows the 4-byte signature and the 20-byte file header.
        int optional = pe + 24;
        const int WindowsGui = 2;
        Assert.Equal(WindowsGui, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(optional + 68)));
        Assert.Contains(14, ResourceTypes(exe, pe)); // a group icon
        Assert.Contains(3, ResourceTypes(exe, pe)); // its pictures
    }

    /// <summary>The type IDs at the root of a PE32+ file's resource directory.</summary>
    static List<int> ResourceTypes(byte[] exe, int pe)
    {
        var b = exe.AsSpan();
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b[(pe + 6)..]);
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(b[(pe + 20)..]);
        int optional = pe + 24;
        // In PE32+ the data directories start at 112 with 8 bytes each; resources are index 2, so
        // the address is at 128.
        int rva = BinaryPrimitives.ReadInt32LittleEndian(b[(optional + 112 + 8 * 2)..]);
        int root = -1;
        for (int i = 0; i < sections; i++)
        {
            var s = b[(optional + optionalSize + 40 * i)..];
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[8..]), address = BinaryPrimitives.ReadInt32LittleEndian(s[12..]), raw = BinaryPrimitives.ReadInt32LittleEndian(s[20..]);
            // Turns a memory address into a file offset: with address 0x5000 and raw 0x3000, rva
            // 0x5010 gives 0x3010.
            if (rva >= address && rva < address + size) root = rva - address + raw;
        }
        Assert.True(root >= 0, "Decant.exe has no resources");
        int entries = BinaryPrimitives.ReadUInt16LittleEndian(b[(root + 12)..]) + BinaryPrimitives.ReadUInt16LittleEndian(b[(root + 14)..]);
        // Entries of 8 bytes follow a 16-byte header. A named type has its high bit set and so
        // reads as negative, never matching an ID.
        return Enumerable.Range(0, entries).Select(j => BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(root + 16 + 8 * j))).ToList();
    }
}
