/*
 * Turns the argument list into a LaunchOptions through one declarative table whose entries pair a
 * value parser with a setter. Parse creates the options object, lets the table fill it, then has
 * Check judge combinations that no single parser can see. A tool command reaches SetCommand, which
 * records its name and argument for a later run; nothing is executed here. Script and AdFormatName
 * are parsers specific to this table, and the problems they and Check refuse surface as
 * CommandLineException. Usage renders the same table as text and returns it, leaving the printing
 * to its caller.
 */
using System.Globalization;
using System.Text;
using Decant.Engine.Platform;
using Decant.Engine.Options;
using static Decant.Engine.Options.OptionValues;

namespace Decant;

/// <summary>
/// Reads the executable's command line. One table of options, each with its typed parser and the
/// commands it goes with, drives both the parsing and <see cref="Usage"/>, so the help never misses
/// an option and a bad value or an option another command owns is refused (exit code 2).
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Owner name given to options that belong to a plain run of the game. Options that list no
    /// owner, such as --data-dir and --cache-dir, are not tied to one command.
    /// </summary>
    const string Game = OptionTable<LaunchOptions>.Run;
    /// <summary>
    /// Written without dashes, because the table handles command names that way: SetCommand puts
    /// the "--" back itself. It has to stay in step with the "--generate" entry below, since --seed
    /// names it as its second owner.
    /// </summary>
    const string Generate = "generate";

    // before the table, which uses it
    static readonly ValueParser<int> WindowSize = Integer(64, 16384, "pixels");

    /// <summary>
    /// The second constructor argument turns an owner's name into readable text, so "generate"
    /// becomes "--generate". Setters write only into the LaunchOptions they are handed, so the
    /// shared table keeps no values from a parse. --width and --height also set sizeGiven, which
    /// lets a size typed on the line be told from an untouched default even when the numbers are
    /// equal.
    /// </summary>
    static readonly OptionTable<LaunchOptions> Options = new OptionTable<LaunchOptions>(SetCommand, s => s.Length == 0 ? "the game" : $"--{s}")
        .Flag("--help", "Show this help and exit.", o => o.help = true)
        .Alias("-h", "--help").Alias("-?", "--help")
        .Flag("--version", "Print the game's version (Decant X.Y.Z) and exit.", o => o.version = true)
        .Value("--frames", "N", "Run N frames, then exit.", Integer(min: 1), (o, v) => o.frames = v, Game)
        .Flag("--quit-when-ready", "Exit with code 0 on the first interactive frame, after printing 'ready after N ms' (from the process start); code 5 if --frames ends first.", o => o.quitWhenReady = true, Game)
        .Value("--taps", "LIST", "Scripted input, ';'-separated: x,y@F (window pixels), w:x,y@F (world units), c:x,y@F (canvas units), key:Name@F (a key press), pad:Name@F (a pad button), move:x,y@F (the pointer without pressing), window:away@F and window:back@F. Frames count from 1.", Script, (o, v) => o.script = v, Game)
        .Value("--screenshot", "PATH", "Save the window as a PNG after the last frame.", Text, (o, v) => o.screenshot = v, Game)
        .Value("--screenshot-at", "F1,F2,…", "Instead, save numbered shots after these frames (PATH-0030.png …).", IntegerList(min: 1), (o, v) => o.screenshotAt = v, Game)
        .Value("--width", "W", $"Window width in pixels, at least {WindowPlacement.MinWidth} (default {LaunchOptions.DefaultWidth}).", WindowSize, (o, v) => { o.width = v; o.sizeGiven = true; }, Game)
        .Value("--height", "H", $"Window height in pixels, at least {WindowPlacement.MinHeight} (default {LaunchOptions.DefaultHeight}).", WindowSize, (o, v) => { o.height = v; o.sizeGiven = true; }, Game)
        .Flag("--fullscreen", "Borderless window covering the monitor.", o => o.fullscreen = true, Game)
        .Flag("--fixed-step", "Advance the game clock by exactly 1/60 s per frame (reproducible scripted runs).", o => o.fixedStep = true, Game)
        .Flag("--headless", "No window, sound or real clock: headless drawing, scripted input, 60 frames per game second.", o => o.headless = true, Game)
        .Value("--scene", "N|NAME", "Start in this scene (index or name) instead of scene 0.", Text, (o, v) => o.scene = v, Game)
        .Value("--data-dir", "DIR", "Writable data folder (store, tool output, logs) instead of the user's data directory.", Text, (o, v) => o.game.dataDir = v)
        .Value("--cache-dir", "DIR", "Folder for the painted art and synthesised sound kept between runs, instead of the user's cache folder (also DECANT_CACHE_DIR).", Text, (o, v) => o.game.cacheDir = v)
        .Value("--levels", "DIR", "Play the level documents of this folder over the packaged catalogue (numbers it lacks come from the catalogue; the log says which).", Text, (o, v) => o.game.levelsFolder = v, Game)
        .Value("--config-url", "URL", "Fetch the remote configuration document from this http(s) address.", HttpAddress, (o, v) => o.game.configUrl = v, Game)
        .Value("--seed", "N", "Seed of the random source (also used by --generate).", Integer(), (o, v) => o.game.seed = v, Game, Generate)
        .Value("--skin", "N", "Developer aid: play with tube skin N (stored as the chosen skin).", Integer(min: 0), (o, v) => o.game.skin = v, Game)
        .Value("--background", "N", "Developer aid: show background N (stored as the chosen background).", Integer(min: 0), (o, v) => o.game.background = v, Game)
        .Value("--level", "N", "Developer aid: start at level N, 0-based (stored as the current level); a number past the catalogue is refused.", Integer(min: 0), (o, v) => o.game.level = v, Game)
        .Value("--open", "NAME", $"Developer aid: open a panel of the game screen once the level is on the board ({string.Join(", ", DevScreens.Names)}).", OneOf(DevScreens.Names), (o, v) => o.open = v, Game)
        .Value("--drops", "N", "Developer aid: set the drop balance to N once the level is on the board (stored; use a scratch --data-dir).", Integer(min: 0), (o, v) => o.drops = v, Game)
        .Flag("--test-pattern", "Show the backend's test card instead of the game (checks drawing, text, taps).", o => o.testPattern = true, Game)
        .Command("--validate", "[DIR]", "Check the level documents of DIR (default: the packaged catalogue) and exit.")
        .Command("--generate", "DIR", "Write a run of generated level documents into DIR and exit (with --seed N to repeat a run).")
        .Command("--export-sounds", "DIR", "Write every synthesised sound as a WAV file into DIR and exit.")
        .Command("--prepare-first-launch", "DIR", "Make what a first launch paints before its board (the first screen's pictures of the default skin and background, the effects' and interface pictures, the sound effects, the font's atlas) into DIR and exit; publishing runs it into 'prepared' beside the executable.")
        .Command("--solve", "FILE", "Print a shortest pour sequence for a level document (FROM TO a line, then N pours) and exit: 1 cannot be won, 2 broken document, 3 out of budget.")
        .Command("--install-desktop-entry", null, "Add the game to this user's desktop menu (a desktop entry, AppStream metadata and icons under ~/.local/share) and exit.")
        .Command("--uninstall-desktop-entry", null, "Remove what --install-desktop-entry wrote (and the folders it made, once empty), and nothing else, and exit.")
        .Command("--save-probe", "DIR", "Reliability check: write progress to a save file in DIR until killed, printing each stored value.")
        // the in-process ad network and its developer aid
        .Value("--ad-delay", "SECONDS", "Seconds an ad takes to load (default 1.5; also DECANT_AD_DELAY).", Number(0f, Quorbit.Ads.AdNetworkSettings.MaxLoadDelay), (o, v) => o.game.adLoadDelay = v, Game)
        .Value("--ad-fill", "RATE", "Share of ad loads that fill, 0 to 1 (default 1; also DECANT_AD_FILL).", Number(0f, 1f), (o, v) => o.game.adFillRate = v, Game)
        .Value("--show-ad", "FORMAT", "Developer aid: show banner, interstitial, rewarded or rewarded-interstitial as soon as it loads (F3 and F4 show an interstitial and a rewarded ad at any time).", AdFormatName, (o, v) => o.game.showAd = v, Game);

    /// <summary>Every option as the help names it, with its value ("--frames N").</summary>
    public static IEnumerable<string> Labels => Options.labels;

    /// <exception cref="CommandLineException">when the line cannot be run.</exception>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Check has to come after this call: it compares options with one another, and they may
        // stand in any order on the line.
        Options.Parse(args, o, "--help", "--version");
        Check(o);
        return o;
    }

    /// <summary>
    /// Called by the table for a command entry, with the name stripped of its dashes. "--validate
    /// levels" gives command "validate" and commandArgs ["levels"]; a command without a value
    /// passes null and adds no argument. Tools read their folder or file by position, as
    /// --prepare-first-launch does with args[0], so this value must be the first one added.
    /// </summary>
    static void SetCommand(LaunchOptions o, string command, string value)
    {
        o.command = command;
        if (value != null) o.commandArgs.Add(Text("--" + command, value));
    }

    /// <summary>
    /// Holds the rules that span several options, and finishes a tool's arguments. "--seed 7
    /// --generate out" ends as commandArgs ["out", "--seed", "7"] whichever option came first,
    /// because the seed is appended only here, after parsing. A seed of 0 still counts as given,
    /// since the test is for null. The invariant culture keeps the number's text the same on every
    /// machine.
    /// </summary>
    static void Check(LaunchOptions o)
    {
        // Help and version requests skip the rules below, so "--help --screenshot-at 30" is not
        // refused here for its missing path.
        if (o.help || o.version) return;
        if (o.screenshotAt.Length > 0 && o.screenshot == null)
            throw new CommandLineException("--screenshot-at needs --screenshot PATH (the shots are named after it)");
        // Each of the two is fine alone; only the pair is refused, before any run starts.
        if (o.headless && o.screenshot != null)
            throw new CommandLineException("--screenshot needs a window: the headless run draws no pixels");
        // Frames count from 1 and the comparison is strict: with --frames 60 an event at frame 60
        // still happens, while one at 61 brings the warning. It is only a warning, so the run goes
        // ahead. Without --frames there is no last frame to compare with.
        if (o.frames is { } n && o.script.LastFrame > n)
            Engine.Log.Warn($"--taps has events after frame {n}, the last one run: they never happen");
        // the tools read their options after the value written after theirs
        if (o.command != null && o.game.seed is { } seed) o.commandArgs.AddRange(new[] { "--seed", seed.ToString(CultureInfo.InvariantCulture) });
    }

    /// <summary>
    /// Parser for --taps. A FormatException from the script reader is rethrown as
    /// CommandLineException with the option's name in front, so a malformed script is reported like
    /// other bad values.
    /// </summary>
    static InputScript Script(string name, string v)
    {
        try { return InputScript.Parse(v); }
        catch (FormatException e) { throw new CommandLineException($"{name}: {e.Message}"); }
    }

    /// <summary>
    /// Only checks the name: the parsed format is discarded and the text is returned as typed, so
    /// the code that reads showAd has to parse it again. The names in the message are written by
    /// hand and must follow what TryParseFormat accepts.
    /// </summary>
    static string AdFormatName(string name, string v) => QuorbitMobileAds.AdDeveloperShortcuts.TryParseFormat(v, out _) ? v
        : throw new CommandLineException($"{name} takes banner, interstitial, rewarded or rewarded-interstitial, not '{v}'");

    /// <summary>The help text: every option, the exit codes, the keys and the environment the game reads.</summary>
    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{GameVersion.title} — a colour-pouring puzzle game.");
        sb.AppendLine();
        sb.AppendLine("Usage: Decant [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        // The option list comes from the table, so a new entry there appears in the help without a
        // change here.
        Options.WriteHelp(sb);
        sb.AppendLine();
        // These codes are plain text, not built from the constants that define them, so a changed
        // code must be edited here too; 1, for example, is CrashLog.ExitCode.
        sb.AppendLine("Exit codes: 0 done, 1 crashed (see crash.log in the data folder), 2 bad command line,");
        sb.AppendLine("            3 no display (run under Xvfb or use --headless), 4 a screenshot could not be written,");
        sb.AppendLine("            5 --quit-when-ready: --frames ended before the board was ready,");
        sb.AppendLine("            6 another copy of the game is running on the data folder (its window is brought forward);");
        sb.AppendLine("            tools return their own codes.");
        sb.AppendLine("            SIGTERM and SIGINT quit as a closed window does (0), the save written and closed first.");
        sb.AppendLine();
        HelpSections.WriteKeys(sb);
        sb.AppendLine();
        HelpSections.WriteEnvironment(sb);
        return sb.ToString();
    }
}
