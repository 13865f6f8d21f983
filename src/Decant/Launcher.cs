using Decant.Engine;
using Decant.Engine.Options;
using Decant.Engine.Audio;
using Decant.Engine.Headless;
using Decant.Engine.Platform;
using Decant.Engine.Raylib;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;

namespace Decant;

/// <summary>Reads the command line, picks the backend (window or headless) or a tool, and runs it.</summary>
public static class Launcher
{
    public const int Ok = 0, Crashed = CrashLog.ExitCode, BadCommandLine = 2, NoDisplay = 3, ScreenshotFailed = 4, NotReady = 5, AlreadyRunning = SingleCopy.ExitCode;
    const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        var work = new LaunchWork();
        WindowsConsole.Attach();
        StartTrace.Mark("main");
        ProcessClock.ReadAhead();
        Log.AttachConsole();
        DesktopEntry.Register();
        FirstLaunchFiles.Register();
        LaunchOptions o;
        try { o = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Decant: {e.Message}");
            Console.Error.WriteLine("Run with --help for the options.");
            return BadCommandLine;
        }
        CrashLog.Install(o.game.dataDir);
        if (!o.headless && o.command == null && !o.help && !o.version)
        {
            JitWarmUp.Start(o.game.cacheDir);
            // the window's icon is painted while the save file opens
            work.PaintIcon();
        }
        if (o.help) { Console.Out.Write(CommandLine.Usage()); return Ok; }
        if (o.version) { Console.Out.WriteLine(GameVersion.title); return Ok; }
        DevScreens.open = o.open;
        DevScreens.drops = o.drops;

        try
        {
            if (o.command != null) { PlatformSetup.Apply(o.game, persistent: false); return RunCommand(o); }
            // A headless run without a data folder must not touch the player's real save.
            bool persistent = !o.headless || o.game.dataDir != null;
            if (persistent && (_owner = SingleCopy.Claim(o.game.dataDir)) == null) return AlreadyRunning;
            PlatformSetup.Apply(o.game, persistent);
            if (o.game.levelsFolder != null && !Directory.Exists(o.game.levelsFolder))
                Log.Warn($"--levels {o.game.levelsFolder}: no such folder");
            if (o.game.level is int level && !o.testPattern && !LevelInCatalogue(level, o.game.levelsFolder)) return BadCommandLine;
            if (int.TryParse(o.scene, out int asNumber)) o.game.startScene = asNumber;
            // The first screen's pictures are made on worker threads while the window opens.
            if (!o.testPattern) GameArt.PrepareFor(o.game);
            var scenes = o.testPattern ? TestPattern.Build() : GameScenes.Build(o.game);
            int start = ResolveScene(o.scene, scenes);
            if (start < 0) return BadCommandLine;
            o.game.startScene = start;
            return o.headless ? RunHeadless(o, scenes, start) : RunWindow(o, scenes, start, work);
        }
        catch (Exception e)
        {
            CrashLog.Write(e);
            return Crashed;
        }
    }

    static int RunCommand(LaunchOptions o)
    {
        if (!CommandRegistry.TryGet(o.command, out var run))
        {
            Console.Error.WriteLine($"Decant: --{o.command} is not available in this build");
            return BadCommandLine;
        }
        return run(o.commandArgs.ToArray());
    }

    /// <summary>Whether --level names a level of the catalogue the game will play (reported when not).</summary>
    static bool LevelInCatalogue(int level, string levelsFolder)
    {
        var docs = AuthoredLevelDocuments.For(levelsFolder, quiet: true);
        LevelRun.Preload(docs);
        int size = LevelRun.Length(docs, keep: true); // the game's catalogue counts from the same listing
        if (level < size) return true;
        Console.Error.WriteLine(size == 0
            ? $"Decant: --level {level}: there are no level documents to play"
            : $"Decant: --level {level} is past the catalogue: its levels are 0 … {size - 1}");
        return false;
    }

    /// <summary>The scene's index, or -1 (reported) when the list has no such scene.</summary>
    static int ResolveScene(string scene, SceneList scenes)
    {
        if (scene == null) return 0;
        // Text that parses as a number is taken as an index and not looked up as a name. With four
        // scenes, "3" is accepted and "4" is reported.
        int index = int.TryParse(scene, out int n) ? n : scenes.IndexOf(scene);
        if (index >= 0 && index < scenes.Count) return index;
        var names = string.Join(", ", Enumerable.Range(0, scenes.Count).Select(i => $"{i} {scenes.NameOf(i)}"));
        Console.Error.WriteLine($"Decant: no scene '{scene}'; the scenes are: {names}");
        return -1;
    }

    static int RunHeadless(LaunchOptions o, SceneList scenes, int start)
    {
        var input = new ScriptedEventsInput(new ScriptedInput(), o.script);
        var host = new Host(scenes, new HeadlessRenderer(o.width, o.height), input, new SilentAudioBackend(), new ManualClock());
        input.host = host;
        using var exit = GameExit.For(host); // every way out closes the save
        var ready = new ReadyReport(o.quitWhenReady);
        host.Start(start);
        int frame = 0;
        while (!host.quitRequested && (o.frames == null || frame < o.frames))
        {
            host.Step(FrameTime);
            frame++;
            if (ready.AfterFrame(host)) break;
        }
        Log.Info($"headless run finished after {frame} frames ({host.time.unscaledTime:0.00} s)");
        return ready.ExitCode(Ok);
    }

    static int RunWindow(LaunchOptions o, SceneList scenes, int start, LaunchWork work)
    {
        var store = KeyValueStore.Current;
        var settings = KeptWindow(o, WindowPlacement.Load(store));
        // The audio device and the font atlas need no window: they are made on workers meanwhile.
        RaylibWindow.RouteRaylibLog();
        work.StartDeviceAndFont();
        StartTrace.Mark("window opening");
        XDisplay.lost = (reason, whileOpening) => DisplayLost(reason, whileOpening, store);
        using var window = RaylibWindow.Open(settings, out var why);
        StartTrace.Mark("window open");
        var (opened, font) = work.Join();
        using var audio = opened;
        if (window == null)
        {
            SayNoDisplay(why);
            return NoDisplay;
        }
        _window = window;
        using var renderer = new RaylibRenderer(rasterised: font);
        StartTrace.Mark("renderer ready");
        var input = new ScriptedEventsInput(new RaylibInput(), o.script);
        IFrameClock clock = o.fixedStep ? new ManualClock() : new StopwatchClock();
        var host = new Host(scenes, renderer, input, (IAudioBackend)audio ?? new SilentAudioBackend(), clock);
        input.host = host;
        using var exit = GameExit.For(host); // every way out closes the save
        var ready = new ReadyReport(o.quitWhenReady);
        host.window = window;
        work.IconWhenDone(host.scheduler, window);
        // another launch on this data folder asks for the window from the owner's listening thread
        _owner.showRequested = () =>
        {
            host.scheduler.Post(window.BringForward);
            RaylibWindow.Wake();
        };
        if (_owner.TakeShowRequest()) window.BringForward();
        if (!o.fixedStep) host.launchSeconds = ProcessClock.SecondsSinceStart();
        host.Start(start);

        bool shotsOk = true;
        int nextShot = 0, lastFrame = 0;
        var measured = MeasuredSpan.FromEnvironment();
        window.Run(host, renderer, o.fixedStep, frame =>
        {
            lastFrame = frame;
            measured?.AfterFrame(frame, window.pacer.presented);
            if (frame == 1) StartTrace.Mark("first frame shown");
            else if (StartTrace.enabled && !ready.ready) StartTrace.Mark($"frame {frame} ({window.pacer.presented} presented, {(renderer.held ? "held" : $"redrawn {renderer.LastRedrawn}")})");
            while (nextShot < o.screenshotAt.Length && o.screenshotAt[nextShot] <= frame)
                shotsOk &= renderer.SaveScreenshot(o.NumberedScreenshot(o.screenshotAt[nextShot++]));
            if (ready.AfterFrame(host)) return false;
            return o.frames == null || frame < o.frames;
        });

        measured?.Print();
        window.placement.Save(store);
        if (nextShot < o.screenshotAt.Length)
            Log.Warn($"the run ended at frame {lastFrame}: no screenshot after frame {o.screenshotAt[nextShot]} or later");
        if (o.screenshot != null && o.screenshotAt.Length == 0) shotsOk &= renderer.SaveScreenshot(o.screenshot);
        return ready.ExitCode(shotsOk ? Ok : ScreenshotFailed);
    }

    static void SayNoDisplay(string why)
    {
        Console.Error.WriteLine($"Decant: no display available: {why}; run under Xvfb (xvfb-run -a …) or use --headless");
        CrashLog.Record($"no display available: {why}");
    }

    // the process's one window, reached from the display-lost handler (Xlib's, process-wide)
    static RaylibWindow _window;
    /// <summary>This run's hold on the data folder: kept until the process ends.</summary>
    static DataFolderOwner _owner;

    /// <summary>
    /// The X display went away. While the window opened, that is "no display"; later it ends the run
    /// like a crash, recorded in crash.log, with the window's place and whatever else waits to be
    /// written saved first (the exit runs the process's exit handlers).
    /// </summary>
    static void DisplayLost(string reason, bool whileOpening, KeyValueStore store)
    {
        if (whileOpening)
        {
            SayNoDisplay(reason);
            Environment.Exit(NoDisplay);
        }
        Log.Error($"the display was lost: {reason}");
        CrashLog.WriteReason(reason);
        try { _window?.placement.Save(store); }
        catch (Exception e) { Log.Warn($"the window's place could not be kept: {e.Message}"); }
        Environment.Exit(Crashed);
    }

    /// <summary>The window as the last run left it, where the command line does not say otherwise.</summary>
    static WindowSettings KeptWindow(LaunchOptions o, WindowPlacement? kept)
    {
        // the icon comes once the frames run (LaunchWork)
        var settings = new WindowSettings { width = o.width, height = o.height, fullscreen = o.fullscreen };
        if (kept is not { } k || o.sizeGiven) return settings;
        settings.width = k.Width;
        settings.height = k.Height;
        settings.position = (k.X, k.Y);
        settings.fullscreen |= k.Fullscreen;
        return settings;
    }
}
