namespace Decant.Smoke.Tests;

public sealed class CrashLogTests
{
    [Fact]
    public void CrashIsAppendedToTheLogInTheDataFolderOverride()
    {
        var dir = Path.Combine(Directory.CreateTempSubdirectory("decant-crash-").FullName, "data");
        try
        {
            CrashLog.UseDataFolder(dir);
            var path = CrashLog.Write(new InvalidOperationException("the tube pool ran dry"));
            Assert.Equal(Path.Combine(dir, CrashLog.FileName), path);
            var text = File.ReadAllText(path);
            // the record names the version that crashed
            Assert.Contains($"Decant {Repository.Version} crashed: System.InvalidOperationException: the tube pool ran dry", text);
            Assert.Null(CrashLog.Write(new Exception("a second one"))); // the first crash is the one recorded
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true); }
    }

    [Fact]
    public void DataFolderIsTheOverrideOrTheUsersDataDirectory()
    {
        Assert.Equal(Path.GetFullPath("some/dir"), CrashLog.DataFolder("some/dir"));
        var folder = CrashLog.DataFolder(null);
        Assert.Equal("Decant", Path.GetFileName(folder));
        Assert.True(Path.IsPathRooted(folder));
    }
}
