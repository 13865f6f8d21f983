/*
 * Runs the built game as a separate process to check its version option and the installing and
 * removing of its desktop entry. Each test points HOME and XDG_DATA_HOME into a temporary folder,
 * runs the install, inspects the files on disk, then runs the uninstall and looks at what remains.
 * The expected paths come from DesktopEntry.Files, called here in the test process. The quoting of
 * the Exec line is checked directly, without a process.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Decant.Smoke.Tests;

/// <summary>The version in one place, and the desktop entry the game installs for its user.</summary>
public class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder of
    /// its own, which Dispose deletes afterwards.
    /// </summary>
    readonly string _home = Directory.CreateTempSubdirectory("decant-desktop-").FullName;
    /// <summary>
    /// Not created up front: an install has to cope with its absence, and Tree treats it as empty.
    /// </summary>
    string DataHome => Path.Combine(_home, "share");

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Both variables are set for the child process, so the install lands in the temporary folder
    /// and not in the real user's.
    /// </summary>
    RunResult Run(params string[] args) => GameProcess.RunWith(env =>
    {
        env["HOME"] = _home;
        env["XDG_DATA_HOME"] = DataHome;
    }, args);

    [Fact]
    public void Version_option_prints_the_builds_one_version()
    {
        var r = GameProcess.Run("--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"Decant {Repository.Version}", r.Output.Trim());
        // The comparison above would accept any text both sides share; this demands three plain
        // numbers.
        Assert.Matches(@"^Decant \d+\.\d+\.\d+$", r.Output.Trim());
    }

    [Fact]
    public void Install_writes_a_valid_entry_metadata_and_icons_and_uninstall_removes_only_those()
    {
        var applications = Path.Combine(DataHome, "applications");
        Directory.CreateDirectory(applications);
        // Sits in the very folder the install writes to, so removing that folder whole, or every
        // entry in it, would be noticed.
        var neighbour = Path.Combine(applications, "someone-else.desktop");
        File.WriteAllText(neighbour, "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n");

        var installed = Run("--install-desktop-entry");
        Assert.True(installed.ExitCode == 0, installed.ToString());

        // Kept as a list because the same paths are checked again after the removal, when they
        // must all be gone.
        var files = Decant.DesktopEntry.Files(DataHome).ToList();
        foreach (var f in files) Assert.True(File.Exists(f), $"{f} was not written");
        // Everything has to go under the data folder; a file or folder placed directly in the home
        // fails here.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(_home), p => Path.GetFileName(p) != "share");

        var entry = File.ReadAllText(Path.Combine(applications, Decant.DesktopEntry.AppId + ".desktop"));
        Assert.Contains($"Icon={Decant.DesktopEntry.AppId}\n", entry);
        // Multiline lets ^ match at the start of any line, as Exec is not the first line of the
        // entry.
        Assert.Matches(new Regex("^Exec=\".+\"", RegexOptions.Multiline), entry);

        var meta = XDocument.Load(Path.Combine(DataHome, "metainfo", Decant.DesktopEntry.AppId + ".metainfo.xml"));
        // Single also fails when the metadata lists no release or more than one.
        Assert.Equal(Repository.Version, meta.Descendants("release").Single().Attribute("version")!.Value);
        Assert.Equal(Decant.DesktopEntry.AppId + ".desktop", meta.Descendants("launchable").Single().Value);

        foreach (var size in AppIcon.ThemeSizes)
        {
            // Exactly one installed path may contain the size, such as 48x48. In a PNG the width
            // starts at byte 16, after the 8-byte signature and the length and type of the first
            // chunk, and the height at byte 20.
            var png = File.ReadAllBytes(files.Single(f => f.Contains($"{size}x{size}")));
            Assert.Equal(size, ReadBigEndian(png, 16));
            Assert.Equal(size, ReadBigEndian(png, 20));
        }

        Validate("desktop-file-validate", Path.Combine(applications, Decant.DesktopEntry.AppId + ".desktop"));
        Validate("appstreamcli", "validate", "--no-net", Path.Combine(DataHome, "metainfo", Decant.DesktopEntry.AppId + ".metainfo.xml"));

        var removed = Run("--uninstall-desktop-entry");
        Assert.True(removed.ExitCode == 0, removed.ToString());
        foreach (var f in files) Assert.False(File.Exists(f), $"{f} was left behind");
        Assert.True(File.Exists(neighbour), "another program's entry was touched");

        // Removing what is not there is no error: the exit code stays 0 and the output says so.
        var again = Run("--uninstall-desktop-entry");
        Assert.Equal(0, again.ExitCode);
        Assert.Contains("No desktop entry was installed", again.Output);
    }

    /// <summary>What the user's data folder held before the install: "x/" an empty folder, else a file.</summary>
    public static TheoryData<string, string[]> Before => new()
    {
        { "nothing", Array.Empty<string>() },
        { "another program's entry and icon", new[] { "applications/other.desktop", "icons/hicolor/48x48/apps/other.png" } },
        { "empty folders of the user's own", new[] { "metainfo/", "icons/hicolor/16x16/apps/", "applications/" } },
    };

    /// <summary>
    /// Compares the whole data folder before and after an install and an uninstall, so both a
    /// leftover and a folder removed by mistake show up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Before))]
    public void Uninstall_refreshes_the_menu_again_and_removes_only_the_folders_the_install_made(string what, string[] before)
    {
        // a stand-in for update-desktop-database: says when it ran and writes the database as the real one does
        var bin = Path.Combine(_home, "bin");
        Directory.CreateDirectory(bin);
        var tool = Path.Combine(bin, "update-desktop-database");
        var calls = Path.Combine(_home, "refreshed");
        // Each run appends its folder argument as one line to the calls file, so the number of
        // lines is the number of refreshes.
        File.WriteAllText(tool, $"#!/bin/sh\necho \"$1\" >> '{calls}'\nprintf '[MIME Cache]\\n' > \"$1/{DesktopFolders.Database}\"\n");
        // Without the execute bit the game could not start the script.
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var entry in before)
        {
            var path = Path.Combine(DataHome, entry);
            Directory.CreateDirectory(entry.EndsWith('/') ? path : Path.GetDirectoryName(path)!);
            if (!entry.EndsWith('/')) File.WriteAllText(path, "not the game's");
        }
        // Taken after the case's own files are in place and before the install, so it is exactly
        // what has to survive.
        var had = Tree();
        RunResult RunHere(string option) => GameProcess.RunWith(env =>
        {
            env["HOME"] = _home;
            env["XDG_DATA_HOME"] = DataHome;
            // The script's folder comes first in PATH, so it is found ahead of an installed tool
            // of the same name.
            env["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        }, option);

        var installed = RunHere("--install-desktop-entry");
        Assert.True(installed.ExitCode == 0, installed.ToString());
        var removed = RunHere("--uninstall-desktop-entry");
        Assert.True(removed.ExitCode == 0, removed.ToString());

        bool applicationsWereThere = had.Contains("applications");
        // If the user already had an applications folder, it stays and keeps the database the
        // refresh wrote, so one more file is expected. Otherwise the folder goes and the tree must
        // match the earlier one exactly.
        var expected = applicationsWereThere ? had.Append("applications/" + DesktopFolders.Database).ToHashSet() : had;
        Assert.True(expected.SetEquals(Tree()), $"{what}: before {string.Join(", ", had)}; after {string.Join(", ", Tree())}");
        // refreshed at the install, and again at the removal unless the folder (and its database) went with the entry
        var refreshed = File.ReadAllLines(calls);
        // With nothing there before, only the install refreshes, giving one line; with another
        // program's entry present, the removal refreshes too, giving two.
        Assert.Equal(applicationsWereThere ? 2 : 1, refreshed.Length);
        Assert.All(refreshed, r => Assert.Equal(Path.Combine(DataHome, "applications"), r));
    }

    /// <summary>Everything under the data folder, relative, with "/" between names.</summary>
    HashSet<string> Tree() => Directory.Exists(DataHome)
        ? Directory.EnumerateFileSystemEntries(DataHome, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(DataHome, p).Replace('\\', '/')).ToHashSet()
        : new HashSet<string>();

    /// <summary>
    /// With no usable XDG_DATA_HOME the files belong in .local/share under HOME, and the install
    /// must create that whole path, HOME included.
    /// </summary>
    [Theory]
    [InlineData("relative/share")] // invalid by the XDG rules: ignored
    [InlineData("")]
    public void A_home_folder_not_made_yet_is_used_never_the_folder_the_game_was_started_in(string xdgDataHome)
    {
        var home = Path.Combine(_home, "not-made-yet");
        void Environment(IDictionary<string, string> env) { env["HOME"] = home; env["XDG_DATA_HOME"] = xdgDataHome; }
        // The number of entries beside the test binaries. A relative data folder resolved against
        // this directory would add one, and the count after the install would differ.
        var started = Directory.GetFileSystemEntries(AppContext.BaseDirectory).Length;

        var installed = GameProcess.RunWith(Environment, "--install-desktop-entry");
        Assert.True(installed.ExitCode == 0, installed.ToString());
        var files = Decant.DesktopEntry.Files(Path.Combine(home, ".local", "share")).ToList();
        foreach (var f in files) Assert.True(File.Exists(f), $"{f} was not written\n{installed}");
        Assert.Equal(started, Directory.GetFileSystemEntries(AppContext.BaseDirectory).Length);

        var removed = GameProcess.RunWith(Environment, "--uninstall-desktop-entry");
        Assert.True(removed.ExitCode == 0, removed.ToString());
        foreach (var f in files) Assert.False(File.Exists(f), $"{f} was left behind");
    }

    /// <summary>
    /// The word is wrapped in double quotes; inside them a backslash goes before $, a backtick, a
    /// quote and a backslash itself, and % is doubled because a single one starts a field code in
    /// Exec.
    /// </summary>
    [Theory]
    [InlineData("/opt/decant/Decant", "\"/opt/decant/Decant\"")]
    [InlineData("/home/a b/Decant", "\"/home/a b/Decant\"")]
    [InlineData("/tmp/$HOME`x`\\\"q\"", "\"/tmp/\\$HOME\\`x\\`\\\\\\\"q\\\"\"")]
    [InlineData("/games/100%/Decant", "\"/games/100%%/Decant\"")]
    public void Exec_words_are_quoted_as_desktop_entries_require(string word, string quoted) =>
        Assert.Equal(quoted, Decant.DesktopEntry.QuoteExecWord(word));

    /// <summary>
    /// Joins four bytes with the most significant first, as PNG stores its numbers: 0, 0, 1, 0
    /// gives 256.
    /// </summary>
    static int ReadBigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];

    /// <summary>Runs a freedesktop validator where it is installed (.ci/run installs both).</summary>
    static void Validate(string tool, params string[] args)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
        // A tool that is in none of the PATH folders is skipped, so the test still passes on a
        // machine without it.
        if (path == null) return;
        var psi = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        // ExitCode can be read only once the process has ended.
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} refused the file:\n{text}");
    }
}
