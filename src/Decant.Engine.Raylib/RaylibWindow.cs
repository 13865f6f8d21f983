using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Decant.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowSettings
{
    /// <summary>Portrait by default: the play area is portrait.</summary>
    public int width = 540;
    public int height = 960;
    public string title = "Decant";
    /// <summary>Borderless, the size of the monitor.</summary>
    public bool fullscreen;
    public bool vsync = true;
    /// <summary>The window's icon (task bar, window switcher), or null for the desktop's default.</summary>
    public ImageData icon;
    /// <summary>Where the window was left last time; used when it still lies on a monitor.</summary>
    public (int x, int y)? position;
}

/// <summary>
/// The desktop window and the frame loop that drives a <see cref="Host"/> in it. Only the thread
/// that opened the window may use it.
/// </summary>
public sealed unsafe class RaylibWindow : IDisposable, IWindowControl
{
    bool _open;
    // the window's own place and size, kept while it is neither full screen nor minimised
    WindowPlacement _windowed;

    RaylibWindow() { _open = _anyOpen = true; NoteWindowed(); }

    public bool fullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen()
    {
        if (!fullscreen) NoteWindowed();
        RL.ToggleBorderlessWindowed();
    }

    // raylib has one window per process
    static volatile bool _anyOpen;

    /// <summary>
    /// Wakes the frame loop where it waits for events (raylib waits without a frame while the window
    /// is minimised), so a request from another thread is seen at once. Any thread may call it.
    /// </summary>
    public static void Wake()
    {
        if (_anyOpen && RaylibInternals.glfwPostEmptyEvent != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<void>)RaylibInternals.glfwPostEmptyEvent)();
    }

    /// <summary>Restores the window if it is minimised and asks the desktop to give it the focus (another launch asked for it).</summary>
    public void BringForward()
    {
        if (RL.IsWindowMinimized()) RL.RestoreWindow();
        RL.SetWindowFocused();
        Log.Info("another launch on this data folder asked for the window: it is brought forward");
    }

    /// <summary>The window's place and size (as it is or was before full screen) and whether it is full screen.</summary>
    public WindowPlacement placement => _windowed with { Fullscreen = fullscreen };

    void NoteWindowed()
    {
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowMinimized()) return;
        var p = RL.GetWindowPosition();
        _windowed = new WindowPlacement((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    /// <summary>Every monitor's place and size on the desktop.</summary>
    static List<RectI> Monitors()
    {
        var list = new List<RectI>();
        for (int i = 0, n = RL.GetMonitorCount(); i < n; i++)
        {
            var p = RL.GetMonitorPosition(i);
            list.Add(new RectI((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Whether a window can be opened at all (see <see cref="XDisplay.TryOpen"/>); the check's connection is closed again.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        using var display = XDisplay.TryOpen(out reason);
        return display != null;
    }

    /// <summary>Raylib's warnings and errors go to the game's log from here on (any thread may call it first).</summary>
    public static void RouteRaylibLog()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnRaylibLog);
    }

    /// <summary>Opens the window, or returns null with the reason in <paramref name="error"/>.</summary>
    public static RaylibWindow Open(WindowSettings settings, out string error)
    {
        // held until the window has its own connection, so the server never finds itself without a client meanwhile
        using var display = XDisplay.TryOpen(out error);
        if (display == null) return null;
        RouteRaylibLog();
        XDisplay.WatchForLoss();
        XDisplay.opening = true;
        try { return OpenOn(settings, out error); }
        finally { XDisplay.opening = false; }
    }

    static RaylibWindow OpenOn(WindowSettings settings, out string error)
    {
        error = null;
        // Minimised, raylib would otherwise hold the loop in a wait for window events: the pacer keeps
        // it to a few frames a second instead, so another launch's call for the window, the saves and
        // the sound in the background go on.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (settings.vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RaiseToMinimum(settings);
        // a kept size opens no larger than any monitor is likely to be; it is fitted to the real one below
        var (openWidth, openHeight) = settings.position == null ? (settings.width, settings.height)
            : (Math.Min(settings.width, LargestKeptOpen), Math.Min(settings.height, LargestKeptOpen));
        RL.InitWindow(Math.Max(1, openWidth), Math.Max(1, openHeight), settings.title ?? "Decant");
        if (!RL.IsWindowReady())
        {
            error = "the window could not be created (no usable display or OpenGL 3.3 driver)";
            return null;
        }
        // Esc means "back" in the game; only the close button ends it.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (settings.position is var (x, y))
        {
            FitKeptSizeToMonitor(settings.width, settings.height, openWidth, openHeight);
            var kept = new WindowPlacement(x, y, settings.width, settings.height, false);
            if (kept.IsOnAnyMonitor(Monitors())) RL.SetWindowPosition(x, y);
            else Log.Info($"the kept window place {x},{y} lies on no monitor: the window opens where the desktop puts it");
        }
        if (settings.icon != null) SetIcon(settings.icon);
        var window = new RaylibWindow();
        WindowDamage.Hook();
        if (settings.fullscreen) window.ToggleFullscreen();
        return window;
    }

    /// <summary>A size asked for under the smallest the game lays out well is raised to it, and said.</summary>
    static void RaiseToMinimum(WindowSettings settings)
    {
        var (width, height) = WindowPlacement.AtLeastMinimum(settings.width, settings.height);
        if ((width, height) == (settings.width, settings.height)) return;
        Log.Info($"the window size {settings.width} × {settings.height} is under the smallest the game lays out well ({WindowPlacement.MinWidth} × {WindowPlacement.MinHeight}): the window opens at {width} × {height}");
        (settings.width, settings.height) = (width, height);
    }

    /// <summary>
    /// A kept size larger than the monitor (an edited save, a larger monitor since unplugged) is
    /// fitted to it: a window the screen cannot show costs its whole picture in memory and time for nothing.
    /// </summary>
    static void FitKeptSizeToMonitor(int width, int height, int openWidth, int openHeight)
    {
        int m = RL.GetCurrentMonitor();
        var (w, h) = WindowPlacement.FitTo(width, height, RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        if ((w, h) != (width, height))
            Log.Info($"the kept window size {width} × {height} is larger than the monitor's {RL.GetMonitorWidth(m)} × {RL.GetMonitorHeight(m)}: the window opens at {w} × {h}");
        if ((w, h) != (openWidth, openHeight)) RL.SetWindowSize(w, h);
    }

    /// <summary>Largest side a kept window opens with before the monitor is known (a window of 16384 × 16384 costs gigabytes).</summary>
    const int LargestKeptOpen = 4096;

    /// <summary>Gives the open window its icon (main thread): one painted while the window opened comes here a frame or two later.</summary>
    public void ShowIcon(ImageData icon)
    {
        if (icon != null) SetIcon(icon);
    }

    static void SetIcon(ImageData icon)
    {
        fixed (byte* p = icon.Pixels)
        {
            // raylib copies the pixels into the window system's icon, so the pin may end here
            RL.SetWindowIcon(new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Decides when frames are presented and how long the loop sleeps between them.</summary>
    public readonly FramePacer pacer = new();

    /// <summary>
    /// Runs frames until the host quits (the close button, or the game) or <paramref name="afterFrame"/>
    /// returns false; it gets the number of the frame just run, from 1. Every frame reads input and
    /// runs the game; only a frame that looks different is drawn and presented (see
    /// <see cref="FramePacer"/>), so frame numbers count exactly as when every frame was shown. With
    /// <paramref name="fixedStep"/> every frame advances the clocks by exactly 1/60 s, whatever the
    /// real time, so scripted runs repeat exactly.
    /// </summary>
    public void Run(Host host, RaylibRenderer renderer, bool fixedStep, Func<int, bool> afterFrame)
    {
        // The pacer sleeps between frames; raylib's own limiter would partly spin.
        RL.SetTargetFPS(0);
        // Frames the game runs back to back (the catalogue's batches at launch) are drawn at most
        // at the game's frame rate: a screen shows no more, and each drawing costs the software
        // rasteriser the whole window under a fading cover. Scripted clocks draw every frame.
        double drawnAt = double.NegativeInfinity;
        renderer.holdFrame = fixedStep ? null : () =>
        {
            double now = host.time.unscaledTime;
            if (host.framesUnpaced && now - drawnAt < 1.0 / Math.Max(1, host.time.targetFrameRate)) return true;
            drawnAt = now;
            return false;
        };
        for (int frame = 1; !host.quitRequested; frame++)
        {
            if (fixedStep) host.Step(1f / 60f);
            else host.RunFrame();
            // away (minimised or unfocused) nothing moves: a few frames a second keep watch for the return
            pacer.paused = host.paused;
            if (WindowDamage.Take()) pacer.Damaged();
            // only what changed where it can, and the whole picture now and then; a minimised
            // window shows nothing: its frames only keep watch
            if (!RL.IsWindowMinimized() && pacer.ShouldPresent(renderer.HasNewPicture) && (pacer.presentWhole || !renderer.PresentChanged()))
            {
                RL.BeginDrawing();
                renderer.Present();
                // EndDrawing would also read input; that happens after the sleep, just before the next frame.
                Rlgl.DrawRenderBatchActive();
                RL.SwapScreenBuffer();
            }
            NoteWindowed();
            if (afterFrame != null && !afterFrame(frame)) break;
            pacer.WaitForNextFrame(host.framesUnpaced ? 0 : host.time.targetFrameRate);
            RL.PollInputEvents();
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = _anyOpen = false;
        RL.CloseWindow();
    }

    // Raylib's own warnings and errors join the game's log.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // raylib carries on after this and crashes: the display is reported lost while the process can still say so
            if (XDisplay.opening && message.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
            {
                Log.Error(message);
                XDisplay.Lose("the window system could not start on it (see the raylib lines above)");
            }
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else Log.Warn(message);
        }
        catch
        {
            // Never let an exception unwind into raylib.
        }
    }
}
