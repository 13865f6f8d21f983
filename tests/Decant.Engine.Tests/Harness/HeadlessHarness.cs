using System.Numerics;
using Decant.Engine;
using Decant.Engine.Headless;
using Decant.Engine.Input;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;

namespace Decant.Testing;

/// <summary>
/// A game with no window for tests: a host over a recording renderer (540 × 960 by default),
/// scripted input and a manual clock, stepped in frames of 1/60 s. The log is captured while the
/// harness lives. This file stands alone: copy it into another test project as it is.
/// </summary>
public sealed class HeadlessHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public readonly HeadlessRenderer renderer;
    public readonly ScriptedInput input = new();
    public readonly ManualClock clock = new();
    public readonly SceneList scenes;
    public readonly Host host;
    public readonly LogCapture log = new();

    /// <summary>One scene, built by <paramref name="build"/>, loaded at once.</summary>
    public HeadlessHarness(Action<Scene> build, int width = 540, int height = 960)
        : this(new SceneList().Add("test", build ?? (_ => { })), 0, width, height) { }

    public HeadlessHarness(SceneList scenes, int startScene = 0, int width = 540, int height = 960)
    {
        this.scenes = scenes;
        renderer = new HeadlessRenderer(width, height);
        host = new Host(scenes, renderer, input, null, clock);
        host.Start(startScene);
    }

    public Scene scene => host.activeScene;
    public GameTime time => host.time;

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepBy(FrameTime);
    }

    /// <summary>Runs one frame in which <paramref name="seconds"/> of real time have passed.</summary>
    public void StepBy(float seconds)
    {
        host.MakeCurrent();
        clock.Advance(seconds);
        host.RunFrame();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-3f)));

    // ---------- pointer and keys ----------

    /// <summary>Presses and releases at a canvas point (two frames).</summary>
    public void TapCanvas(Vector2 canvas) => TapScreen(host.CanvasToScreen(canvas));

    /// <summary>Presses and releases at a world point (two frames).</summary>
    public void TapWorld(Vector2 world) => TapScreen(host.WorldToScreen(world));

    public void TapScreen(Vector2 screen)
    {
        input.Tap(screen);
        Step(2);
    }

    /// <summary>Presses at a canvas point and holds (one frame).</summary>
    public void PressCanvas(Vector2 canvas)
    {
        input.Press(host.CanvasToScreen(canvas));
        Step();
    }

    /// <summary>Moves a held pointer to a canvas point (one frame).</summary>
    public void DragCanvas(Vector2 canvas)
    {
        input.MoveTo(host.CanvasToScreen(canvas));
        Step();
    }

    /// <summary>Releases a held pointer where it is (one frame).</summary>
    public void Release()
    {
        input.Release();
        Step();
    }

    public void Type(string text)
    {
        input.Type(text);
        Step();
    }

    public void PressKey(Key key)
    {
        input.PressKey(key);
        Step();
    }

    // ---------- what is on screen ----------

    public List<string> TextsDrawn() => renderer.TextsDrawn();

    /// <summary>A root object of the loaded scenes by name, or a deeper one by "root/child" path.</summary>
    public GameObject Find(string path)
    {
        int slash = path.IndexOf('/');
        string root = slash < 0 ? path : path[..slash];
        foreach (var s in host.loadedScenes)
        {
            var r = s.FindRoot(root);
            if (r != null) return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        }
        return null;
    }

    public void Dispose() => log.Dispose();
}
