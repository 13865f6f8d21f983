using System.Diagnostics;
using System.Security;
using System.Text;
using Decant.Engine;
using Decant.Engine.Platform;

namespace Decant;

/// <summary>
/// The game's place in a Linux desktop's menu, for the current user only: a freedesktop desktop
/// entry, AppStream metadata and the icon at the icon theme's sizes, all under the user's data
/// folder ($XDG_DATA_HOME, default ~/.local/share). Installing writes exactly these files and
/// removing deletes exactly these files; nothing outside the user's folders is touched.
/// </summary>
public static class DesktopEntry
{
    public const string AppId = "app.decant.Decant";
    public const int Ok = 0, Failed = 1;

    /// <summary>Makes --install-desktop-entry and --uninstall-desktop-entry known to the command registry.</summary>
    public static void Register()
    {
        CommandRegistry.Register("install-desktop-entry", Install);
        CommandRegistry.Register("uninstall-desktop-entry", Uninstall);
    }

    /// <summary>The entry's own key: the folders its install made, which removing it takes away again once empty (and no others).</summary>
    public const string MadeFoldersKey = "X-Decant-Made-Folders";

    /// <summary>What the desktop shows in its menu and starts from it.</summary>
    public static string DesktopFile(string exec, IReadOnlyCollection<string> madeFolders = null) => $"""
        [Desktop Entry]
        Type=Application
        Version=1.4
        Name=Decant
        GenericName=Colour-Pouring Puzzle
        Comment=Pour coloured water between tubes until every tube holds one colour
        Exec={exec}
        Icon={AppId}
        Terminal=false
        Categories=Game;LogicGame;
        Keywords=puzzle;colour;color;sort;water;tube;
        StartupWMClass=Decant
        {MadeFoldersLine(madeFolders)}
        """;

    static string MadeFoldersLine(IReadOnlyCollection<string> folders) =>
        folders is not { Count: > 0 } ? "" : $"{MadeFoldersKey}={string.Join(';', folders)};\n";

    /// <summary>The AppStream description software centres read; it carries the build's version.</summary>
    public static string MetaInfo() => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <component type="desktop-application">
          <id>{AppId}</id>
          <metadata_license>CC0-1.0</metadata_license>
          <project_license>LicenseRef-proprietary</project_license>
          <name>Decant</name>
          <summary>Pour coloured water until every tube holds one colour</summary>
          <description>
            <p>
              A calm colour-pouring puzzle. Tap a tube to lift it, tap another to pour its top colour in,
              and sort the water until every tube holds a single colour.
            </p>
            <ul>
              <li>Thousands of levels that grow harder step by step</li>
              <li>Rewinds and an extra tube when a board gets tight</li>
              <li>Tube skins and backgrounds to unlock with water drops</li>
              <li>Mouse, keyboard and gamepad play</li>
            </ul>
          </description>
          <launchable type="desktop-id">{AppId}.desktop</launchable>
          <developer id="app.decant">
            <name>The Decant developers</name>
          </developer>
          <provides>
            <binary>Decant</binary>
          </provides>
          <categories>
            <category>Game</category>
            <category>LogicGame</category>
          </categories>
          <supports>
            <control>pointing</control>
            <control>keyboard</control>
            <control>gamepad</control>
          </supports>
          <content_rating type="oars-1.1"/>
          <releases>
            <release version="{SecurityElement.Escape(GameVersion.text)}" date="{SecurityElement.Escape(GameVersion.releaseDate)}"/>
          </releases>
        </component>

        """;

    /// <summary>The base of the user's data folders: $XDG_DATA_HOME when it is absolute, else ~/.local/share.</summary>
    public static string DataHome() => Decant.Engine.Platform.DataFolder.UserDataHome();

    /// <summary>Every file the entry consists of, under <paramref name="dataHome"/>.</summary>
    public static IEnumerable<string> Files(string dataHome)
    {
        yield return Path.Combine(dataHome, "applications", AppId + ".desktop");
        yield return Path.Combine(dataHome, "metainfo", AppId + ".metainfo.xml");
        foreach (var size in AppIcon.ThemeSizes) yield return IconPath(dataHome, size);
    }

    static string IconPath(string dataHome, int size) =>
        Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png");

    /// <summary>--install-desktop-entry: writes the entry, its metadata and icons for the current user.</summary>
    public static int Install(string[] args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            Console.Error.WriteLine("Decant: desktop entries are a Linux desktop's; nothing was installed");
            return Failed;
        }
        var home = DataHome();
        if (!Path.IsPathRooted(home)) return NoHome("installed");
        var desktopFile = Path.Combine(home, "applications", AppId + ".desktop");
        // an install over an earlier one keeps what that one made
        var made = DesktopFolders.Recorded(desktopFile).Union(DesktopFolders.Missing(home)).ToArray();
        try
        {
            Write(desktopFile, DesktopFile(ExecLine(), made));
            Write(Path.Combine(home, "metainfo", AppId + ".metainfo.xml"), MetaInfo());
            foreach (var size in AppIcon.ThemeSizes)
            {
                var path = IconPath(home, size);
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                AppIcon.Write(size, path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Decant: the desktop entry could not be installed: {e.Message}");
            return Failed;
        }
        Refresh(Path.Combine(home, "applications"));
        Console.Out.WriteLine($"Installed the desktop entry {Path.Combine(home, "applications", AppId + ".desktop")} and its icons.");
        return Ok;
    }

    /// <summary>--uninstall-desktop-entry: removes exactly the files <see cref="Install"/> writes.</summary>
    public static int Uninstall(string[] args)
    {
        var home = DataHome();
        if (!Path.IsPathRooted(home)) return NoHome("removed");
        var made = DesktopFolders.Recorded(Path.Combine(home, "applications", AppId + ".desktop"));
        int removed = 0;
        foreach (var path in Files(home))
        {
            try
            {
                if (!File.Exists(path)) continue;
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Decant: {path} could not be removed: {e.Message}");
                return Failed;
            }
        }
        // the menu's database is made anew without the entry, unless the folder was the entry's alone
        var applications = Path.Combine(home, "applications");
        if (!DesktopFolders.RemoveDatabaseIfAlone(home, made)) Refresh(applications);
        int folders = DesktopFolders.RemoveEmpty(home, made);
        Console.Out.WriteLine(removed == 0 ? "No desktop entry was installed."
            : $"Removed the desktop entry and its icons ({removed} files{(folders > 0 ? $", {folders} folders it had made" : "")}).");
        return Ok;
    }

    static int NoHome(string what)
    {
        Console.Error.WriteLine($"Decant: no home folder is known (HOME is empty); set HOME or an absolute XDG_DATA_HOME. Nothing was {what}");
        return Failed;
    }

    static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        var temp = path + ".new";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The command the menu runs: the published executable itself, or the .NET host with the game's
    /// assembly when started through it. Each word is quoted as the desktop entry format asks.
    /// </summary>
    public static string ExecLine()
    {
        var process = Environment.ProcessPath ?? "Decant";
        var words = new List<string> { process };
        if (Path.GetFileNameWithoutExtension(process) == "dotnet")
            words.Add(Path.Combine(AppContext.BaseDirectory, "Decant.dll"));
        return string.Join(' ', words.Select(QuoteExecWord));
    }

    /// <summary>A word of an Exec line: quoted, with ", `, $ and \ escaped, and % doubled.</summary>
    public static string QuoteExecWord(string word)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in word)
        {
            if (c is '"' or '`' or '$' or '\\') sb.Append('\\');
            sb.Append(c);
            if (c == '%') sb.Append('%');
        }
        return sb.Append('"').ToString();
    }

    /// <summary>Tells the desktop about the change where its tool is installed; harmless where it is not.</summary>
    static void Refresh(string applications)
    {
        var tool = ProgramPath.Find("update-desktop-database");
        if (tool == null || !Directory.Exists(applications)) return;
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(applications);
            using var p = Process.Start(psi);
            if (p != null && !p.WaitForExit(5000)) p.Kill();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"update-desktop-database could not run: {e.Message}");
        }
    }
}
