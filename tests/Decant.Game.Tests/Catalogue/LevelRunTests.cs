/*
 * Builds real folders of empty JSON files under a temporary root and checks that LevelRun.Length
 * gives the count reached by probing numbers 0, 1, 2 … until one is absent. LookedUp is that slow
 * probe and serves as the reference. Each test fills the packaged folder, and sometimes an
 * authored one laid over it, then compares the two counts on the same document source.
 */
using Decant.Engine.Platform;

/// <summary>The catalogue is counted from one listing of each folder, with the answers a look-up of every number would give.</summary>
public sealed class LevelRunTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("decant-run-").FullName;
    string Packaged => Path.Combine(_root, "assets");
    string PackagedLevels => Path.Combine(Packaged, LevelNames.folder);
    string Authored => Path.Combine(_root, "mine");

    /// <summary>
    /// The test framework makes a new instance for each case, so every row of the theory starts
    /// with its own empty pair of folders.
    /// </summary>
    public LevelRunTests()
    {
        Directory.CreateDirectory(PackagedLevels);
        Directory.CreateDirectory(Authored);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    static void Touch(string folder, string name) => File.WriteAllText(Path.Combine(folder, name), "{}");

    /// <summary>What the game did before: ask for each number until one is missing.</summary>
    static int LookedUp(PackagedDocuments docs)
    {
        // The first number that has no document is also the count of those before it: with 0, 1
        // and 3 present the loop stops at n = 2.
        int n = 0;
        while (docs.Exists(LevelNames.ResourceName(n))) n++;
        return n;
    }

    [Theory]
    [InlineData("0000.json 0001.json 0002.txt", "", 3)]
    [InlineData("0000.json 0001.json 0003.json", "", 2)] // a gap ends the catalogue
    [InlineData("0000.json 0002.json", "0001.txt 0003.json", 4)] // the folder fills the packaged gap and goes on
    [InlineData("0000.json", "00001.json 0001.json.bak 0001 x0001.json", 1)] // not level names
    [InlineData("", "0000.txt", 1)]
    [InlineData("", "", 0)]
    public void The_listed_run_is_the_run_a_look_up_of_each_number_finds(string packaged, string authored, int expected)
    {
        foreach (var name in packaged.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Touch(PackagedLevels, name);
        foreach (var name in authored.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Touch(Authored, name);
        var docs = AuthoredLevelDocuments.For(Authored, new PackagedDocuments(Packaged), quiet: true);

        // The fixed number comes first, so the listing and the probe cannot pass by agreeing on a
        // wrong count.
        Assert.Equal(expected, LevelRun.Length(docs));
        Assert.Equal(LookedUp(docs), LevelRun.Length(docs));
        // The packaged folder is also counted without the authored one: in the third row this
        // gives 1, as packaged 0001 is missing, against 4 with both.
        Assert.Equal(LookedUp(new PackagedDocuments(Packaged)), LevelRun.Length(new PackagedDocuments(Packaged)));
    }

    [Fact]
    public void A_folder_in_a_levels_place_is_no_document_and_links_count_as_a_look_up_counts_them()
    {
        Touch(PackagedLevels, "0000.json");
        Directory.CreateDirectory(Path.Combine(PackagedLevels, "0001.json"));
        var docs = new PackagedDocuments(Packaged);
        Assert.Equal((1, 1), (LookedUp(docs), LevelRun.Length(docs)));

        // Neither the folder 0001.json nor this link to a folder may count as level 1, so the run
        // still ends at 1.
        Directory.CreateSymbolicLink(Path.Combine(PackagedLevels, "0001.txt"), Authored); // a link to a folder
        Assert.Equal((1, 1), (LookedUp(docs), LevelRun.Length(docs)));
        Touch(Authored, "0002.json");
        File.CreateSymbolicLink(Path.Combine(PackagedLevels, "0002.json"), Path.Combine(Authored, "0002.json"));
        // This link points at nothing. Whether it counts is left to the look-up, which is why the
        // last check asks for at least 3 and not an exact number.
        File.CreateSymbolicLink(Path.Combine(PackagedLevels, "0003.json"), Path.Combine(_root, "nothing-here"));
        // A plain file takes the place of the link, closing the gap at 1 so that the count can
        // reach the linked file at 2. The same docs object must notice the change.
        File.Delete(Path.Combine(PackagedLevels, "0001.txt"));
        Touch(PackagedLevels, "0001.txt");
        Assert.Equal(LookedUp(docs), LevelRun.Length(docs));
        Assert.True(LevelRun.Length(docs) >= 3);
    }

    [Fact]
    public void A_missing_folder_has_no_levels() =>
        Assert.Equal(0, LevelRun.Length(new PackagedDocuments(Path.Combine(_root, "nowhere"))));
}
