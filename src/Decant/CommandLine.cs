using System.Globalization;
using System.Text;
using Decant.Engine.Platform;

namespace Decant;

/// <summary>A command line that cannot be run; the message says what is wrong.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>
/// Reads the executable's command line. Options are <c>--name value</c> or <c>--name=value</c>;
/// one table drives both the parsing and <see cref="Usage"/>, so the help never misses an option.
/// </summary>
public static class CommandLine
{
    enum Arity { Flag, Value, OptionalValue }

    sealed record Option(string Name, Arity Arity, string ValueName, string Help, Action<LaunchOptions, string> Apply);

    static readonly Option[] Options =
    {
        new("--help", Arity.Flag, null, "Show this help and exit.", (o, _) => o.help = true),
        new("--version", Arity.Flag, null, "Print the game's version (Decant X.Y.Z) and exit.", (o, _) => o.version = true),
        new("--frames", Arity.Value, "N", "Run N frames, then exit.", (o, v) => o.frames = Positive("--frames", v)),
        new("--quit-when-ready", Arity.Flag, null, "Exit with code 0 on the first interactive frame, after printing 'ready after N ms' (from the process start); code 5 if --frames ends first.", (o, _) => o.quitWhenReady = true),
        new("--taps", Arity.Value, "LIST", "Scripted input, ';'-separated: x,y@F (window pixels), w:x,y@F (world units), c:x,y@F (canvas units), key:Name@F (a key press), pad:Name@F (a pad button), move:x,y@F (the pointer without pressing), window:away@F and window:back@F. Frames count from 1.", (o, v) => o.script = Script(v)),
        new("--screenshot", Arity.Value, "PATH", "Save the window as a PNG after the last frame.", (o, v) => o.screenshot = NonEmpty("--screenshot", v)),
        new("--screenshot-at", Arity.Value, "F1,F2,…", "Instead, save numbered shots after these frames (PATH-0030.png …).", (o, v) => o.screenshotAt = Frames(v)),
        new("--width", Arity.Value, "W", $"Window width in pixels, at least {WindowPlacement.MinWidth} (default {LaunchOptions.DefaultWidth}).", (o, v) => { o.width = Size("--width", v); o.sizeGiven = true; }),
        new("--height", Arity.Value, "H", $"Window height in pixels, at least {WindowPlacement.MinHeight} (default {LaunchOptions.DefaultHeight}).", (o, v) => { o.height = Size("--height", v); o.sizeGiven = true; }),
        new("--fullscreen", Arity.Flag, null, "Borderless window covering the monitor.", (o, _) => o.fullscreen = true),
        new("--fixed-step", Arity.Flag, null, "Advance the game clock by exactly 1/60 s per frame (reproducible scripted runs).", (o, _) => o.fixedStep = true),
        new("--headless", Arity.Flag, null, "No window, sound or real clock: headless drawing, scripted input, 60 frames per game second.", (o, _) => o.headless = true),
        new("--scene", Arity.Value, "N|NAME", "Start in this scene (index or name) instead of scene 0.", (o, v) => o.scene = NonEmpty("--scene", v)),
        new("--data-dir", Arity.Value, "DIR", "Writable data folder (store, tool output, logs) instead of the user's data directory.", (o, v) => o.game.dataDir = NonEmpty("--data-dir", v)),
        new("--cache-dir", Arity.Value, "DIR", "Folder for the painted art and synthesised sound kept between runs, instead of the user's cache folder (also DECANT_CACHE_DIR).", (o, v) => o.game.cacheDir = NonEmpty("--cache-dir", v)),
        new("--levels", Arity.Value, "DIR", "Play the level documents of this folder over the packaged catalogue (numbers it lacks come from the catalogue; the log says which).", (o, v) => o.game.levelsFolder = NonEmpty("--levels", v)),
        new("--config-url", Arity.Value, "URL", "Fetch the remote configuration document from this http(s) address.", (o, v) => o.game.configUrl = Url(v)),
        new("--seed", Arity.Value, "N", "Seed of the random source (also used by --generate).", (o, v) => o.game.seed = Integer("--seed", v)),
        new("--skin", Arity.Value, "N", "Developer aid: play with tube skin N (stored as the chosen skin).", (o, v) => o.game.skin = NonNegative("--skin", v)),
        new("--background", Arity.Value, "N", "Developer aid: show background N (stored as the chosen background).", (o, v) => o.game.background = NonNegative("--background", v)),
        new("--level", Arity.Value, "N", "Developer aid: start at level N, 0-based (stored as the current level); a number past the catalogue is refused.", (o, v) => o.game.level = NonNegative("--level", v)),
        new("--open", Arity.Value, "NAME", $"Developer aid: open a panel of the game screen once the level is on the board ({string.Join(", ", DevScreens.Names)}).", (o, v) => o.open = PanelName(v)),
        new("--drops", Arity.Value, "N", "Developer aid: set the drop balance to N once the level is on the board (stored; use a scratch --data-dir).", (o, v) => o.drops = NonNegative("--drops", v)),
        new("--test-pattern", Arity.Flag, null, "Show the backend's test card instead of the game (checks drawing, text, taps).", (o, _) => o.testPattern = true),
        new("--validate", Arity.OptionalValue, "[DIR]", "Check the level documents of DIR (default: the packaged catalogue) and exit.", (o, v) => Command(o, "validate", v)),
        new("--generate", Arity.Value, "DIR", "Write a run of generated level documents into DIR and exit (with --seed N to repeat a run).", (o, v) => Command(o, "generate", v)),
        new("--export-sounds", Arity.Value, "DIR", "Write every synthesised sound as a WAV file into DIR and exit.", (o, v) => Command(o, "export-sounds", v)),
        new("--solve", Arity.Value, "FILE", "Print a shortest pour sequence for a level document (FROM TO a line, then N pours) and exit: 1 cannot be won, 2 broken document, 3 out of budget.", (o, v) => Command(o, "solve", v)),
        new("--install-desktop-entry", Arity.Flag, null, "Add the game to this user's desktop menu (a desktop entry, AppStream metadata and icons under ~/.local/share) and exit.", (o, _) => Command(o, "install-desktop-entry", null)),
        new("--uninstall-desktop-entry", Arity.Flag, null, "Remove what --install-desktop-entry wrote, and nothing else, and exit.", (o, _) => Command(o, "uninstall-desktop-entry", null)),
        new("--save-probe", Arity.Value, "DIR", "Reliability check: write progress to a save file in DIR until killed, printing each stored value.", (o, v) => Command(o, "save-probe", v)),
        // the in-process ad network and its developer aid
        new("--ad-delay", Arity.Value, "SECONDS", "Seconds an ad takes to load (default 1.5; also DECANT_AD_DELAY).", (o, v) => o.game.adLoadDelay = Fraction("--ad-delay", v, 0f, Quorbit.Ads.AdNetworkSettings.MaxLoadDelay)),
        new("--ad-fill", Arity.Value, "RATE", "Share of ad loads that fill, 0 to 1 (default 1; also DECANT_AD_FILL).", (o, v) => o.game.adFillRate = Fraction("--ad-fill", v, 0f, 1f)),
        new("--show-ad", Arity.Value, "FORMAT", "Developer aid: show banner, interstitial, rewarded or rewarded-interstitial as soon as it loads (F3 and F4 show an interstitial and a rewarded ad at any time).", (o, v) => o.game.showAd = AdFormatName(v)),
    };

    /// <exception cref="CommandLineException">when the line cannot be run.</exception>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (name is "-h" or "-?") name = "--help";
            var option = Array.Find(Options, x => x.Name == name)
                ?? throw new CommandLineException(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument '{arg}'");

            string value = null;
            switch (option.Arity)
            {
                case Arity.Flag:
                    if (inline != null) throw new CommandLineException($"{name} takes no value");
                    break;
                case Arity.Value:
                    value = inline ?? (i + 1 < args.Count && !IsOption(args[i + 1]) ? args[++i] : throw new CommandLineException($"{name} needs a value: {name} {option.ValueName}"));
                    break;
                case Arity.OptionalValue:
                    value = inline ?? (i + 1 < args.Count && !IsOption(args[i + 1]) ? args[++i] : null);
                    break;
            }
            option.Apply(o, value);
        }
        Check(o);
        return o;
    }

    static bool IsOption(string s) => s.StartsWith("--", StringComparison.Ordinal);

    static void Check(LaunchOptions o)
    {
        if (o.help || o.version) return;
        if (o.screenshotAt.Length > 0 && o.screenshot == null)
            throw new CommandLineException("--screenshot-at needs --screenshot PATH (the shots are named after it)");
        if (o.headless && o.screenshot != null)
            throw new CommandLineException("--screenshot needs a window: the headless run draws no pixels");
        if (o.frames is { } n && o.script.LastFrame > n)
            Engine.Log.Warn($"--taps has events after frame {n}, the last one run: they never happen");
        if (o.command != null && o.game.seed is { } seed) o.commandArgs.AddRange(new[] { "--seed", seed.ToString(CultureInfo.InvariantCulture) });
    }

    static void Command(LaunchOptions o, string command, string value)
    {
        if (o.command != null) throw new CommandLineException($"only one tool at a time: --{o.command} and --{command}");
        o.command = command;
        if (value != null) o.commandArgs.Add(value);
    }

    static InputScript Script(string v)
    {
        try { return InputScript.Parse(v); }
        catch (FormatException e) { throw new CommandLineException($"--taps: {e.Message}"); }
    }

    static float Fraction(string name, string v, float min, float max)
    {
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= min && f <= max) return f;
        throw new CommandLineException($"{name} takes a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{v}'");
    }

    static string AdFormatName(string v) => QuorbitMobileAds.AdDeveloperShortcuts.TryParseFormat(v, out _) ? v
        : throw new CommandLineException($"--show-ad takes banner, interstitial, rewarded or rewarded-interstitial, not '{v}'");

    static string PanelName(string v) => Array.IndexOf(DevScreens.Names, v) >= 0 ? v
        : throw new CommandLineException($"--open takes one of {string.Join(", ", DevScreens.Names)}, not '{v}'");

    static int Integer(string name, string v)
    {
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        throw new CommandLineException($"{name} takes a whole number, not '{v}'");
    }

    static int Positive(string name, string v)
    {
        int n = Integer(name, v);
        return n >= 1 ? n : throw new CommandLineException($"{name} must be at least 1, not {n}");
    }

    static int NonNegative(string name, string v)
    {
        int n = Integer(name, v);
        return n >= 0 ? n : throw new CommandLineException($"{name} cannot be negative, not {n}");
    }

    static int Size(string name, string v)
    {
        int n = Integer(name, v);
        return n is >= 64 and <= 16384 ? n : throw new CommandLineException($"{name} must be between 64 and 16384 pixels, not {n}");
    }

    static int[] Frames(string v)
    {
        var parts = v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new CommandLineException("--screenshot-at needs at least one frame");
        return parts.Select(p => Positive("--screenshot-at", p)).Distinct().OrderBy(f => f).ToArray();
    }

    static string NonEmpty(string name, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new CommandLineException($"{name} needs a non-empty value") : v;

    static string Url(string v)
    {
        if (Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri.AbsoluteUri;
        throw new CommandLineException($"--config-url takes an http or https address, not '{v}'");
    }

    /// <summary>The help text: every option, the exit codes and the environment the game reads.</summary>
    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{GameVersion.title} — a colour-pouring puzzle game.");
        sb.AppendLine();
        sb.AppendLine("Usage: Decant [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        int width = Options.Max(o => Label(o).Length) + 2;
        foreach (var o in Options) sb.Append("  ").Append(Label(o).PadRight(width)).AppendLine(o.Help);
        sb.AppendLine();
        sb.AppendLine("Exit codes: 0 done, 1 crashed (see crash.log in the data folder), 2 bad command line,");
        sb.AppendLine("            3 no display (run under Xvfb or use --headless), 4 a screenshot could not be written,");
        sb.AppendLine("            5 --quit-when-ready: --frames ended before the board was ready; tools return their own codes.");
        sb.AppendLine();
        sb.AppendLine("Environment:");
        sb.AppendLine("  DISPLAY, WAYLAND_DISPLAY  the desktop to open the window on (Linux).");
        sb.AppendLine("  XDG_DATA_HOME             base of the data folder (default ~/.local/share; the folder is Decant).");
        sb.AppendLine("  XDG_CACHE_HOME            base of the cache folder (default ~/.cache; the folder is Decant).");
        sb.AppendLine("  DECANT_CACHE_DIR          the cache folder itself, when --cache-dir is not given.");
        sb.AppendLine("  DECANT_CONFIG_URL         address of the remote configuration document, when --config-url is not given.");
        sb.AppendLine("  DECANT_AD_DELAY           seconds an ad takes to load, when --ad-delay is not given.");
        sb.AppendLine("  DECANT_AD_FILL            share of ad loads that fill (0 to 1), when --ad-fill is not given.");
        return sb.ToString();
    }

    static string Label(Option o) => o.ValueName == null ? o.Name : $"{o.Name} {o.ValueName}";
}
