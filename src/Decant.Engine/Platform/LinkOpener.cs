using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Decant.Engine.Platform;

/// <summary>
/// Opens web links in the desktop's browser: xdg-open on Linux, open on macOS, explorer on Windows.
/// Only plain http and https addresses are opened, each passed as one argument and never through a
/// shell. Anything else is refused with a log line.
/// </summary>
public sealed class LinkOpener
{
    // Never interpreted by us (no shell is involved), but the desktop openers are themselves scripts
    // on some systems, and no store or social link needs them. '&' stays: query strings use it.
    const string ShellCharacters = "`$;|<>\\\"'^{}";

    /// <summary>The opener the current game (<see cref="GameContext"/>) uses; by default the real desktop opener.</summary>
    public static LinkOpener Current
    {
        get => LazyInitializer.EnsureInitialized(ref GameContext.Current.links, () => new LinkOpener());
        set => Volatile.Write(ref GameContext.Current.links, value ?? throw new ArgumentNullException(nameof(value)));
    }

    readonly Action<ProcessStartInfo> _launch;
    readonly OSPlatform _platform;

    /// <param name="launch">Starts the process; tests pass a recorder. By default the process is started and not waited for.</param>
    /// <param name="platform">Whose opener to use; by default the running system's.</param>
    public LinkOpener(Action<ProcessStartInfo> launch = null, OSPlatform? platform = null)
    {
        _launch = launch ?? StartDetached;
        _platform = platform ?? CurrentPlatform();
    }

    /// <summary>Hands <paramref name="url"/> to the desktop's opener. False (logged) when refused or when the opener could not start.</summary>
    public bool Open(string url)
    {
        string refusal = Refusal(url, out var uri);
        if (refusal != null)
        {
            Log.Warn($"Link refused: \"{Printable(url)}\" {refusal}.");
            return false;
        }
        var start = StartInfoFor(uri.AbsoluteUri, _platform);
        try
        {
            _launch(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Link {uri.AbsoluteUri} could not be opened with {start.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>Why the address is refused, or null when it may be opened.</summary>
    internal static string Refusal(string url, out Uri uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url)) return "is empty";
        foreach (char c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return "holds a space or a control character";
            if (ShellCharacters.Contains(c)) return $"holds the character {c}";
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) return "is not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return "is not an http or https address";
        if (string.IsNullOrEmpty(uri.Host)) return "has no host";
        return null;
    }

    internal static ProcessStartInfo StartInfoFor(string address, OSPlatform platform)
    {
        string opener = platform == OSPlatform.Windows ? "explorer.exe" : platform == OSPlatform.OSX ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address);
        return start;
    }

    static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    static void StartDetached(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
    }

    static string Printable(string url)
    {
        if (url == null) return "";
        var shown = new string(url.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return shown.Length > 200 ? shown[..200] + "…" : shown;
    }
}
