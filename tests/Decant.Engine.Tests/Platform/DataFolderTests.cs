/*
 * Checks where the game's data folder lies: under XDG paths on Linux, in local application data
 * elsewhere, or wherever DataFolder.Override points. The resolving tests pass in their own
 * environment lookup and touch no shared state. The others set the static Override to a temporary
 * path, and Dispose clears it again after each test.
 */
using Decant.Engine.Platform;

namespace Decant.Engine.Tests.Platform;

/// <summary>
/// Override is static, so xunit must not run this class in parallel with others of the same
/// collection, or they would see each other's folder.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class DataFolderTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose()
    {
        DataFolder.Override = null;
        _folder.Dispose();
    }

    /// <summary>
    /// An unset, empty or relative XDG_DATA_HOME falls back to .local/share under HOME, and a
    /// trailing slash does not end up doubled.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.data", "/home/ann", "/home/ann/.data/Decant")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/Decant")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/Decant")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/Decant")]
    [InlineData("/srv/data/", "/home/ann", "/srv/data/Decant")]
    public void On_linux_the_folder_follows_xdg(string xdgDataHome, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // Linux paths
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.ResolveDefault(n => environment.GetValueOrDefault(n), linux: true));
    }

    [Fact]
    public void Elsewhere_the_folder_is_in_local_application_data()
    {
        // DoNotVerify returns the path even if the folder does not exist; without it the result
        // could be an empty string.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // The lookup answers every name, so a result free of "/ignored" shows that the environment
        // has no say here.
        Assert.Equal(Path.Combine(local, "Decant"), DataFolder.ResolveDefault(_ => "/ignored", linux: false));
    }

    [Fact]
    public void An_override_is_used_created_and_holds_the_store_file()
    {
        // Neither level exists yet and the path ends in a separator, so both creation and trimming
        // are tested.
        var target = Path.Combine(_folder.Path, "nested", "data") + Path.DirectorySeparatorChar;
        DataFolder.Override = target;

        string root = DataFolder.Root;
        Assert.Equal(Path.TrimEndingDirectorySeparator(target), root);
        Assert.Equal(root, DataFolder.persistentDataPath);
        Assert.True(Directory.Exists(root));

        using (var store = KeyValueStore.OpenInDataFolder()) store.SetInt("currentLevel", 3);
        Assert.True(File.Exists(Path.Combine(root, KeyValueStore.DefaultFileName)));

        DataFolder.Override = null;
        Assert.Null(DataFolder.Override);
    }

    [Fact]
    public void Levels_written_by_the_tools_land_under_the_data_folder()
    {
        DataFolder.Override = _folder.Path;
        var levels = DataFolder.persistentDataPath + "/Levels";
        Directory.CreateDirectory(levels);
        File.WriteAllText(levels + "/0002.txt", "{}");
        Assert.True(File.Exists(Path.Combine(_folder.Path, "Levels", "0002.txt")));
    }
}
