/*
 * Checks how PackagedDocuments turns a name without extension into the text of a document under
 * one root folder, and what it refuses. xUnit builds a new instance for each case, so the
 * constructor lays out a fresh folder every time and a test may add documents without disturbing
 * another. A document that is merely missing gives null in silence, while a refused one gives null
 * and a log line. The refusal tests therefore open a LogCapture before calling Load and check
 * both.
 */
using Decant.Engine.Platform;

namespace Decant.Engine.Tests.Platform;

public sealed class PackagedDocumentsTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly PackagedDocuments _documents;

    public PackagedDocumentsTests()
    {
        Write("assets/Levels/0000.json", "{\"tubeCount\":4}");
        Write("assets/Levels/0001.txt", "level one");
        Write("assets/Levels/0002.json", "json wins");
        Write("assets/Levels/0002.txt", "txt loses");
        // This document exists, yet Levels/0003 is expected to load as null: its extension is not
        // one that is looked for.
        Write("assets/Levels/0003.bytes", "not a text document");
        Write("assets/jsonData.json", "{\"levelAllowADS\":3}");
        // These two lie outside the root and really exist, so a name that escaped would return
        // text instead of null. The sibling also catches a plain prefix comparison, since the path
        // of assets-other begins with that of assets.
        Write("secret.txt", "outside the assets");
        Write("assets-other/x.txt", "a sibling folder with the same prefix");
        _documents = new PackagedDocuments(Path.Combine(_folder.Path, "assets"));
    }

    void Write(string relative, string text)
    {
        var path = Path.Combine(_folder.Path, relative);
        // WriteAllText does not create folders, so the parent comes first; creating one that
        // exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, text);
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("Levels/0000", "{\"tubeCount\":4}")]
    [InlineData("Levels/0001", "level one")]
    [InlineData("Levels/0002", "json wins")]
    [InlineData("Levels\\0001", "level one")]
    [InlineData("jsonData", "{\"levelAllowADS\":3}")]
    [InlineData("Levels/0003", null)]
    [InlineData("Levels/0004", null)]
    [InlineData("Levels/0000.json", null)]
    [InlineData("Levels", null)]
    public void Documents_are_found_by_name_without_extension(string name, string expected)
    {
        Assert.Equal(expected, _documents.Load(name));
        // Exists has to agree with Load for each name, including the folder Levels, which is there
        // but is no document.
        Assert.Equal(expected != null, _documents.Exists(name));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("../assets-other/x")]
    [InlineData("/etc/hostname")]
    [InlineData("\\secret")]
    [InlineData("C:secret")]
    [InlineData("Levels//0000")]
    [InlineData("./jsonData")]
    [InlineData("Levels/0000\0")]
    [InlineData("")]
    [InlineData(null)]
    public void Names_that_could_leave_the_folder_are_refused_and_logged(string name)
    {
        using var log = new LogCapture();
        Assert.Null(_documents.Load(name));
        // Null alone would also be the answer for a name that was not found, so the warning is
        // what proves the refusal.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused"));
    }

    [Fact]
    public void A_missing_document_is_not_logged()
    {
        // The level catalogue ends at the first missing number; that is no fault.
        using var log = new LogCapture();
        Assert.Null(_documents.Load("Levels/0999"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("0999"));
    }

    [Theory]
    [InlineData(PackagedDocuments.MaxBytes, true)]
    [InlineData(PackagedDocuments.MaxBytes + 1, false)]
    [InlineData(3L << 30, false)] // was read whole: gigabytes of memory, then out of memory in the game
    public void A_document_larger_than_any_the_game_reads_is_refused_unread(long bytes, bool read)
    {
        // The inner block closes the stream before Load opens the same path. The limit is
        // inclusive: MaxBytes is read, one byte more is not. The largest case, 3,221,225,472
        // bytes, does not fit an int, so the length has to be handled as a long.
        using (var fs = File.Create(Path.Combine(_folder.Path, "assets", "Levels", "0004.json"))) fs.SetLength(bytes); // sparse: no disk used
        using var log = new LogCapture();
        var text = _documents.Load("Levels/0004");
        Assert.Equal(read, text != null);
        // Comparing with !read checks both directions: a refusal must name the document and its
        // exact length, and a successful read must not log that message.
        Assert.Equal(!read, log.Messages.Any(m => m.Contains("0004.json cannot be read") && m.Contains($"{bytes} bytes")));
    }

    /// <summary>
    /// What lies in a document's place other than a plain file is refused unread: a pipe used to read as
    /// empty, a link to /dev/zero was read for ever (gigabytes, then out of memory in the game).
    /// </summary>
    [Theory]
    [InlineData("pipe", "a pipe")]
    [InlineData("/dev/zero", "a character device")]
    public void Something_other_than_a_plain_file_in_a_documents_place_is_refused_unread(string kind, string said)
    {
        if (!OperatingSystem.IsLinux()) return; // the kinds are told apart on Linux only
        var path = Path.Combine(_folder.Path, "assets", "Levels", "0005.json");
        switch (kind)
        {
            // Any kind other than "pipe" is itself the path that the symbolic link points to.
            case "pipe": TempFolder.MakePipe(path); break;
            default: File.CreateSymbolicLink(path, kind); break;
        }
        using var log = new LogCapture();
        // Opening a pipe with no writer can block for ever, so Load runs on a task and the bounded
        // wait turns a hang into a failed assertion.
        var read = Task.Run(() => _documents.Load("Levels/0005"));
        Assert.True(read.Wait(TimeSpan.FromSeconds(10)), "reading it never ended");
        Assert.Null(read.Result);
        Assert.Contains(log.Messages, m => m.Contains("0005.json cannot be read: it is not a regular file but " + said));
    }
}
