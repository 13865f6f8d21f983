/*
 * Appends two blocks of the --help text, one for environment variables and one for keys, to a
 * StringBuilder the caller passes in. Both blocks are built alike: a heading, then one row per
 * table entry, with the first column padded to its longest text so the descriptions line up. The
 * variables come from the table here, where most names are constants of other classes, so a rename
 * there carries over while the description stays hand-written. The key rows are made from
 * InputBindings.All through Label and Does, so a changed binding shows up without an edit here.
 */
using System.Text;
using Decant.Engine;
using Decant.Engine.Platform;

namespace Decant;

/// <summary>The parts of --help besides the options: the keys (from the binding table) and the environment the game reads.</summary>
public static class HelpSections
{
    /// <summary>Every environment variable the game reads, with what it does; the README's tables list the same.</summary>
    public static readonly (string name, string help)[] Environment =
    {
        ("DISPLAY", "the X display the window opens on (Linux); under Wayland, XWayland's: WAYLAND_DISPLAY alone is not enough."),
        ("XDG_DATA_HOME", "base of the data folder (default ~/.local/share; the folder is Decant)."),
        ("XDG_CACHE_HOME", "base of the cache folder (default ~/.cache; the folder is Decant)."),
        (CacheFolder.EnvironmentVariable, "the cache folder itself, when --cache-dir is not given."),
        (Quorbit.RemoteConfig.RemoteConfigClient.UrlVariable, "address of the remote configuration document, when --config-url is not given."),
        (Quorbit.Ads.AdNetworkSettings.DelayVariable, "seconds an ad takes to load, when --ad-delay is not given."),
        (Quorbit.Ads.AdNetworkSettings.FillVariable, "share of ad loads that fill (0 to 1), when --ad-fill is not given."),
        (StartTrace.Variable, "1: one line per start-up step on standard error, in milliseconds since the process started, with the CPU time used so far, and each kind of thread's at the first interactive frame."),
        (MeasuredSpan.Variable, "F (for the bench): after window frame F, count the whole process's allocations, CPU and frames; print them when the run ends."),
        (Decant.Engine.Raylib.RaylibRenderer.FullRedrawVariable, "1: draw and swap every frame whole (the reference the window tests compare with)."),
        (Decant.Engine.Raylib.RaylibRenderer.OversizedCopyVariable, "1: make the X server refuse each partial copy to the window (the window tests check such frames are shown whole)."),
        (Decant.Engine.Raylib.RaylibRenderer.ScreenshotWindowVariable, "1: screenshots read what the X server shows in the window, not the off-screen frame."),
        (DeveloperSwitches.OfflineVariable, "1: the game sees no internet connection (no ads, no promotion video; the connection guard once configured)."),
        (CommunityLinks.StorePagePatternVariable, "address of an app's store page, with {0} where the app id goes."),
        (CommunityLinks.AppIdVariable, "this app's id in the store."),
        (CommunityLinks.SocialPageVariable, "the maker's social page."),
        (CommunityLinks.PhotoPageVariable, "the maker's photo page."),
        (CommunityLinks.DeveloperPageVariable, "the maker's developer page in the store."),
    };

    /// <summary>
    /// Rows keep the table's order, so moving an entry moves its help line.
    /// </summary>
    public static void WriteEnvironment(StringBuilder sb)
    {
        // Inside this class the bare name Environment means the table above, not
        // System.Environment. The column is the longest name plus two spaces: if that name has 20
        // characters, names are padded to 22 and, after the indent of two, every description
        // starts at column 24, counted from 0.
        sb.AppendLine("Environment:");
        int width = Environment.Max(e => e.name.Length) + 2;
        foreach (var (name, help) in Environment) sb.Append("  ").Append(name.PadRight(width)).AppendLine(help);
    }

    /// <summary>Each row of the binding table: its keys, its pad buttons in brackets, what it does on the board and in a panel.</summary>
    public static void WriteKeys(StringBuilder sb)
    {
        // Labels are built before anything is padded, because the width depends on the longest
        // one. Max throws on an empty sequence, so the binding table must have at least one row.
        sb.AppendLine("Keys [pad buttons]:");
        var rows = InputBindings.All.Select(b => (label: Label(b), does: Does(b))).ToArray();
        int width = rows.Max(r => r.label.Length) + 2;
        foreach (var (label, does) in rows) sb.Append("  ").Append(label.PadRight(width)).AppendLine(does);
    }

    /// <summary>
    /// Brackets mark pad buttons, even when a binding has no keys.
    /// </summary>
    static string Label(InputBinding b)
    {
        // Keys "K" with pad "P" give "K [P]"; without the pad "K", without the keys "[P]".
        string keys = InputBinding.Plain(b.keysText), pad = InputBinding.Plain(b.padText);
        return pad.Length == 0 ? keys : keys.Length == 0 ? $"[{pad}]" : $"{keys} [{pad}]";
    }

    /// <summary>
    /// The panel action is added only when it differs from the board's, so a shared action is not
    /// printed twice.
    /// </summary>
    static string Does(InputBinding b) =>
        b.inPanel.Length == 0 ? b.onBoard
        : b.inPanel == b.onBoard ? b.onBoard
        : $"{b.onBoard}; in a panel, {b.inPanel}";
}
