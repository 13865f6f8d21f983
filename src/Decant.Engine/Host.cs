using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Input;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;
using Decant.Engine.Tweening;
using Decant.Engine.Ui;

namespace Decant.Engine;

/// <summary>
/// Runs the game: owns the clocks, the scenes, routines, the scheduler and tweens, and drives one
/// frame at a time. A frame: input read and routed (interface first, then 2D tap areas; the keys
/// and the pad as actions to the panel on top) → work handed back from workers → every
/// component's update → routines → delayed calls → tweens → late updates → draw (world by draw
/// order, then canvases, then screen overlays) → a requested scene switch.
/// </summary>
public sealed class Host
{
    [ThreadStatic] static Host _current;
    /// <summary>The host running on this thread (each test thread may run its own).</summary>
    public static Host Current => _current;

    public readonly GameTime time = new();
    public readonly RoutineRunner routines;
    /// <summary>The one way back to this host's thread: next-frame and delayed calls, from any thread.</summary>
    public readonly Scheduler scheduler;
    public readonly TweenRunner tweens;
    public readonly UiSystem ui = new();
    public readonly SceneList sceneList;
    public readonly IRenderBackend renderer;
    public readonly IInputBackend input;
    public readonly IAudioBackend audio;
    public readonly List<IScreenOverlay> overlays = new();
    /// <summary>This frame's keys and pad as the interface's actions.</summary>
    public readonly InputActions actions = new();
    /// <summary>The window the game runs in; none in a headless run.</summary>
    public IWindowControl window;
    readonly IFrameClock _clock;
    readonly RenderContext _ctx = new();
    readonly WorldDrawer _world = new();
    readonly List<Scene> _scenes = new();
    double _lastClock;

    int _pendingLoad = -1;
    SceneLoadOperation _async;
    int _overUiFrame = -1;
    bool _overUi;
    IScreenOverlay _overlayPress;

    /// <summary>Scene that survives loads (objects handed to <see cref="DontDestroyOnLoad"/>).</summary>
    public readonly Scene persistentScene;
    public Scene activeScene { get; private set; }
    public IReadOnlyList<Scene> loadedScenes => _scenes;

    /// <summary>Offset of the play area in window pixels: the vibration's shake.</summary>
    public Vector2 shake;
    /// <summary>The portrait play area inside the window (x, y, width, height) in pixels.</summary>
    public RectI playArea { get; private set; }
    /// <summary>Width and height of the play area: what the game calls the screen.</summary>
    public int screenWidth => playArea.Width;
    public int screenHeight => playArea.Height;
    /// <summary>Narrowest play area shape, height over width; wider windows are pillarboxed.</summary>
    public float minAspect = 16f / 9f;
    /// <summary>
    /// Set by a scene that lays itself out for wide windows: the play area is then the whole window
    /// and a wider window gets a wider canvas (<see cref="minAspect"/> × 1080 units high). Every
    /// scene starts pillarboxed.
    /// </summary>
    public bool useWholeWindow;
    /// <summary>The window's size in pixels.</summary>
    public int windowWidth => Math.Max(1, renderer.ScreenWidth);
    public int windowHeight => Math.Max(1, renderer.ScreenHeight);
    public int lastWorldDrawCount => _world.LastDrawCount;
    volatile bool _quitRequested;
    /// <summary>The game is to end after this frame (the window closed, a quit asked for, a signal).</summary>
    public bool quitRequested => _quitRequested;

    /// <summary>
    /// Real seconds from the process start to <see cref="Start"/>, when the frames run on the real
    /// clock (the window's); -1 when the clock is a scripted one, on which the launch has no place.
    /// Waits meant to run from the launch count this time in.
    /// </summary>
    public double launchSeconds = -1;

    /// <summary>
    /// Set while steps that take a frame each are under way (a catalogue's batches): the window then
    /// runs its frames back to back instead of pacing them. A scene load does the same for its first
    /// frames; one held back for longer (waiting on the player, say) goes at the usual pace.
    /// </summary>
    public bool hurry;
    const int HeldLoadFramesUnpaced = 3;
    /// <summary>Whether the next frame should follow at once rather than at the target rate.</summary>
    public bool framesUnpaced => hurry || (_async != null && _async.framesHeld < HeldLoadFramesUnpaced);
    public RenderContext renderContext => _ctx;

    /// <summary>The window is minimised or has lost the focus: the clocks stand still and the sound is held.</summary>
    public bool paused { get; private set; }
    bool _soundInBackground;
    /// <summary>Keeps the sound playing while the window is away (the clocks still stop).</summary>
    public bool soundInBackground
    {
        get => _soundInBackground;
        set { _soundInBackground = value; audio.SetPaused(paused && !value); }
    }
    /// <summary>The 2D tap area under the pointer when no interface element is, or none.</summary>
    public TapArea hoveredTapArea { get; private set; }
    CursorShape _cursor;
    // Hover starts once the pointer has moved or pressed: one resting where the window opened marks nothing.
    Vector2? _firstPointer;
    bool _pointerUsed;
    // what is under a resting pointer is looked up a few times a second, at once when it moves or presses
    Vector2 _lastPointer;
    int _hoverWait;
    const int HoverRecheckFrames = 6;

    public Host(SceneList scenes, IRenderBackend renderer, IInputBackend input, IAudioBackend audio, IFrameClock clock)
    {
        sceneList = scenes;
        this.renderer = renderer;
        this.input = input;
        this.audio = audio ?? new SilentAudioBackend();
        _clock = clock;
        routines = new RoutineRunner(time);
        scheduler = new Scheduler(time);
        tweens = new TweenRunner(time);
        _current = this;
        persistentScene = new Scene(this, "persistent", -1);
        _scenes.Add(persistentScene);
        UpdateLayout();
    }

    /// <summary>Makes this host the current one on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Loads the first scene at once.</summary>
    public void Start(int sceneIndex)
    {
        _current = this;
        scheduler.BindToCurrentThread();
        _lastClock = _clock.Seconds;
        SwitchTo(sceneIndex);
    }

    /// <summary>Runs one frame with the real time passed since the last.</summary>
    public void RunFrame()
    {
        double now = _clock.Seconds;
        float dt = (float)(now - _lastClock);
        _lastClock = now;
        Step(dt);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        _current = this;
        scheduler.BindToCurrentThread();
        // a window found away in the last frame's input holds this frame's clocks
        time.Advance(paused ? 0f : dt);
        UpdateLayout();
        input.Poll();
        if (input.QuitRequested) _quitRequested = true;
        PauseWhileAway();
        actions.Read(input, time.unscaledDeltaTime);
        RouteInput();
        for (int i = 0; i < _scenes.Count; i++) _scenes[i].MergePending();
        scheduler.RunPosted();
        for (int i = 0; i < _scenes.Count; i++) _scenes[i].UpdatePass();
        routines.Tick();
        scheduler.Tick();
        tweens.Tick();
        for (int i = 0; i < _scenes.Count; i++) _scenes[i].MergePending();
        for (int i = 0; i < _scenes.Count; i++) _scenes[i].LateUpdatePass();
        audio.Update(time.unscaledDeltaTime);
        Draw();
        Texture.ReturnReleasedPixels();
        AdvanceLoads();
    }

    /// <summary>Ends the run after the frame under way; safe from any thread (a signal's handler).</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>
    /// The end of the run: every scene is unloaded as a scene switch unloads it, so each component
    /// is hidden and destroyed and writes what it holds. Runs once; the host runs no frame after it.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        _current = this;
        _quitRequested = true;
        if (activeScene != null)
        {
            try { activeScene.Unload(); }
            catch (Exception e) { Log.Error($"closing scene '{activeScene.name}' failed: {e}"); }
            _scenes.Remove(activeScene);
            activeScene = null;
        }
        try { persistentScene.Unload(); }
        catch (Exception e) { Log.Error($"closing the lasting objects failed: {e}"); }
    }

    bool _shutDown;

    /// <summary>Maps world and canvas to the window again at once (after a camera or <see cref="useWholeWindow"/> change).</summary>
    public void RefreshLayout() => UpdateLayout();

    /// <summary>
    /// The one place the game pauses: while the window is minimised or has lost the focus, the
    /// game and real clocks stand still (every tween, routine, countdown and ad timer with them)
    /// and the sound is held, unless it is to play on in the background. It all goes on on return.
    /// </summary>
    void PauseWhileAway()
    {
        bool away = input.WindowMinimised || !input.WindowFocused;
        if (away == paused) return;
        paused = away;
        Log.Info(away ? "the window is away: the game pauses" : "the window is back: the game goes on");
        audio.SetPaused(away && !_soundInBackground);
    }

    void UpdateLayout()
    {
        int w = windowWidth, h = windowHeight;
        int pw = w, ph = h;
        bool wide = (float)h / w < minAspect;
        if (wide && !useWholeWindow) pw = Math.Max(1, (int)MathF.Round(h / minAspect));
        playArea = new RectI((w - pw) / 2, (h - ph) / 2, pw, ph);
        float canvasHeight = Canvas.ReferenceWidth * minAspect;
        ui.canvasSize = wide && useWholeWindow
            ? new Vector2(canvasHeight * pw / ph, canvasHeight)
            : new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceWidth * ph / pw);

        var cam = FindFirst<Camera>();
        float half = cam?.orthographicSize ?? 9.6f;
        _ctx.backend = renderer;
        _ctx.worldScale = ph / (2f * half);
        _ctx.worldOrigin = new Vector2(playArea.X + pw / 2f, playArea.Y + ph / 2f) + shake;
        _ctx.cameraPosition = cam != null ? cam.transform.position : Vector2.Zero;
        _ctx.canvasScale = pw / ui.canvasSize.X;
        _ctx.canvasOrigin = new Vector2(playArea.X, playArea.Y + ph) + shake;
    }

    // ---------- input ----------

    public Vector2 ScreenToWorld(Vector2 screen) => _ctx.ScreenToWorld(screen);
    public Vector2 WorldToScreen(Vector2 world) => _ctx.WorldToScreen(world);
    public Vector2 ScreenToCanvas(Vector2 screen) => _ctx.ScreenToCanvas(screen);
    public Vector2 CanvasToScreen(Vector2 canvas) => _ctx.CanvasToScreen(canvas);

    /// <summary>True when the pointer (or any touch) is over an interface element that catches it.</summary>
    public bool IsPointerOverUi()
    {
        if (_overUiFrame == time.frameCount) return _overUi;
        _overUiFrame = time.frameCount;
        _overUi = ui.Raycast(_scenes, _ctx.ScreenToCanvas(input.PointerPosition)) != null;
        for (int i = 0; !_overUi && i < input.TouchCount; i++)
            _overUi = ui.Raycast(_scenes, _ctx.ScreenToCanvas(input.GetTouchPosition(i))) != null;
        return _overUi;
    }

    IScreenOverlay TopOverlay()
    {
        for (int i = overlays.Count - 1; i >= 0; i--) if (overlays[i].Visible) return overlays[i];
        return null;
    }

    void RouteInput()
    {
        var sp = input.PointerPosition;
        var ev = new PointerEvent { screenPosition = sp, position = _ctx.ScreenToCanvas(sp) };
        var overlay = TopOverlay();
        if (input.PointerPressed && overlay != null) { _overlayPress = overlay; overlay.OnPointer(true, sp); }
        else if (input.PointerPressed)
        {
            var hit = ui.Raycast(_scenes, ev.position);
            _overUiFrame = time.frameCount;
            _overUi = hit != null;
            if (hit != null) ui.PointerPressed(hit, ev);
            else
            {
                ui.focus = null;
                TapWorld(_ctx.ScreenToWorld(sp));
            }
        }
        else if (input.PointerDown && _overlayPress == null) ui.PointerHeld(ev);

        if (input.PointerReleased)
        {
            if (_overlayPress != null) { var o = _overlayPress; _overlayPress = null; o.OnPointer(false, sp); }
            else ui.PointerReleased(ui.Raycast(_scenes, ev.position), ev);
        }
        if (input.PointerPressed) ui.navigator.focusVisible = false;
        ui.Keyboard(input);
        RouteActionsAndHover(sp, ev);
    }

    /// <summary>The keys' and the pad's actions (to an overlay or the panel on top), what lies under the pointer, and its look.</summary>
    void RouteActionsAndHover(Vector2 sp, PointerEvent ev)
    {
        if (actions.toggleFullscreen) window?.ToggleFullscreen();
        var overlay = TopOverlay();
        if (overlay != null)
        {
            if (actions.back) overlay.OnBack();
            else if (actions.next || actions.previous || actions.move != FocusMove.None) overlay.OnStep();
            else if (actions.pressStarted) overlay.OnPress();
            ui.Hover(null);
            hoveredTapArea = null;
        }
        else
        {
            _firstPointer ??= sp;
            _pointerUsed |= input.PointerPressed || sp != _firstPointer.Value;
            bool changed = sp != _lastPointer || input.PointerPressed || input.PointerReleased;
            _lastPointer = sp;
            if (_pointerUsed && (changed || --_hoverWait <= 0))
            {
                _hoverWait = HoverRecheckFrames;
                var hover = ui.Raycast(_scenes, ev.position);
                ui.Hover(hover);
                hoveredTapArea = hover == null ? TapAreaAt(_ctx.ScreenToWorld(sp)) : null;
            }
            ui.Navigate(_scenes, actions);
        }
        SetCursor(ui.hovered != null || HasTapHandler(hoveredTapArea) ? CursorShape.Hand : CursorShape.Arrow);
    }

    void SetCursor(CursorShape shape)
    {
        if (shape == _cursor) return;
        _cursor = shape;
        input.SetCursor(shape);
    }

    bool HasTapHandler(TapArea area)
    {
        if (area == null) return false;
        _tapHandlers.Clear();
        area.gameObject.GetComponents(_tapHandlers);
        return _tapHandlers.Count > 0;
    }

    readonly List<TapArea> _tapAreas = new();
    readonly List<ITapHandler> _tapHandlers = new();

    void TapWorld(Vector2 world) => Tap(TapAreaAt(world));

    /// <summary>The topmost enabled 2D tap area at a world point, or none.</summary>
    public TapArea TapAreaAt(Vector2 world)
    {
        _tapAreas.Clear();
        foreach (var s in _scenes) if (s.isLoaded) s.FindAll(_tapAreas);
        TapArea best = null;
        int bestKey = int.MinValue;
        foreach (var a in _tapAreas)
        {
            if (!a.Contains(world)) continue;
            var g = a.gameObject.GetComponentInParent<SortingGroup>();
            int key = g != null ? g.sortingLayer * 100000 + g.sortingOrder : 0;
            if (best == null || key >= bestKey) { best = a; bestKey = key; }
        }
        return best;
    }

    /// <summary>Sends a tap to the handlers of a 2D tap area, as a tap of the pointer on it does.</summary>
    public void Tap(TapArea best)
    {
        if (best == null || !best.isActiveAndEnabled) return;
        _tapHandlers.Clear();
        best.gameObject.GetComponents(_tapHandlers);
        foreach (var h in _tapHandlers)
        {
            try { h.OnTap(); }
            catch (Exception e) { Log.Error($"tap on '{best.name}' failed: {e}"); }
        }
    }

    // ---------- drawing ----------

    void Draw()
    {
        var cam = FindFirst<Camera>();
        renderer.BeginFrame(cam?.backgroundColor ?? new Color(20, 24, 36));
        _ctx.alpha = 1f;
        _world.Draw(_scenes, _ctx);
        ui.Draw(_scenes, _ctx);
        foreach (var o in overlays)
        {
            if (!o.Visible) continue;
            try { o.Draw(_ctx, renderer.ScreenWidth, renderer.ScreenHeight); }
            catch (Exception e) { Log.Error($"overlay failed to draw: {e.Message}"); }
        }
        renderer.EndFrame();
    }

    // ---------- scenes ----------

    public T FindFirst<T>() where T : class
    {
        for (int i = _scenes.Count - 1; i >= 0; i--)
        {
            var f = _scenes[i].FindFirst<T>();
            if (f != null) return f;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in _scenes) s.FindAll(list, includeInactive);
        return list;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.transform.parent != null) go.transform.SetParent(null);
        if (go.scene == persistentScene) return;
        go.scene?.RemoveRoot(go);
        go.MoveToScene(persistentScene);
        persistentScene.AddRoot(go);
    }

    /// <summary>Switches to the scene at the end of the current frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= sceneList.Count) { Log.Error($"no scene with index {index}"); return; }
        _pendingLoad = index;
    }

    public SceneLoadOperation LoadSceneAsync(int index)
    {
        var op = new SceneLoadOperation { targetIndex = index };
        if (index < 0 || index >= sceneList.Count) { Log.Error($"no scene with index {index}"); op.isDone = true; return op; }
        _async = op;
        return op;
    }

    void AdvanceLoads()
    {
        if (_async != null)
        {
            var op = _async;
            // Scenes are built when they activate: there is nothing to read ahead, so a held-back
            // load waits at 0.9 after its first frame.
            op.progress = 0.9f;
            if (!op.allowSceneActivation) op.framesHeld++;
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                _async = null;
                SwitchTo(op.targetIndex);
                op.progress = 1f;
                op.isDone = true;
                op.RaiseCompleted();
                return;
            }
        }
        if (_pendingLoad >= 0)
        {
            int i = _pendingLoad;
            _pendingLoad = -1;
            SwitchTo(i);
        }
    }

    void SwitchTo(int index)
    {
        _current = this;
        if (activeScene != null)
        {
            activeScene.Unload();
            _scenes.Remove(activeScene);
        }
        ui.focus = null;
        useWholeWindow = false;
        var scene = new Scene(this, sceneList.NameOf(index), index);
        activeScene = scene;
        _scenes.Add(scene);
        try { sceneList.BuilderOf(index)(scene); }
        catch (Exception e) { Log.Error($"building scene '{scene.name}' failed: {e}"); }
        scene.MergePending();
        UpdateLayout();
        StartTrace.Mark($"scene {index} built");
    }
}
