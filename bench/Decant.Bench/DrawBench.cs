using System.Diagnostics;
using System.Numerics;
using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Headless;
using Decant.Engine.Raylib;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;
using Raylib_cs;
using Color = Decant.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Decant.Bench;

/// <summary>
/// The engine's whole draw path for 4000 turning sprites against raw raylib calls drawing the same
/// sprites, in one window, alternating rounds. The engine's frame is a real host frame: every
/// sprite's component turns it (update), the world is collected and sorted, each sprite's corners
/// transformed, the frame recorded, compared with the last and submitted, then presented. The raw
/// frame computes the same turn and calls DrawTexturePro per sprite into a render texture of the
/// window's size, which it copies to the window the same way. Both include raylib's batching and
/// the software GL's drawing under Xvfb. The figure is the CPU time of the thread that runs the
/// frame (the engine and raylib's batching; the software GL rasterises on threads of its own),
/// with the whole process's CPU time and the wall time beside it. Needs a display.
/// </summary>
public static class DrawBench
{
    const int Sprites = 4000, Frames = 60, Rounds = 5, Size = 64;
    const float Half = 12f;

    sealed class Spinner : Component
    {
        public float phase;
        protected override void OnUpdate() => transform.localRotation = phase + (float)time.time * 40f;
    }

    public static void Run(Report report)
    {
        const string name = "draw 4000 sprites, whole engine path";
        if (!RaylibWindow.DisplayAvailable(out var why)) { report.Add(name, "skipped", why); return; }
        using var window = RaylibWindow.Open(new WindowSettings { width = 540, height = 960, vsync = false }, out var error);
        if (window == null) { report.Add(name, "skipped", error); return; }
        RL.SetTargetFPS(0);
        using var renderer = new RaylibRenderer();

        var image = new ImageData(Size, Size);
        for (int y = 0; y < Size; y++) for (int x = 0; x < Size; x++) image.Set(x, y, new Color((byte)(x * 4), (byte)(y * 4), 200));
        var texture = new Texture(image, "bench", smooth: false);
        var sprite = new Sprite(texture, pixelsPerUnit: Size / (2 * Half / 50f)); // 24 px wide at 50 px a unit
        var rnd = new Random(1);
        var places = Enumerable.Range(0, Sprites).Select(_ => new Vector2(rnd.Next(540), rnd.Next(960))).ToArray();

        var clock = new ManualClock();
        var host = new Host(new SceneList().Add("sprites", _ =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            for (int i = 0; i < Sprites; i++)
            {
                var go = new GameObject("s" + i);
                go.transform.position = new Vector2((places[i].X - 270) / 50f, (480 - places[i].Y) / 50f);
                go.AddComponent<SpriteRenderer>().sprite = sprite;
                go.AddComponent<Spinner>().phase = i * 0.573f;
            }
        }), renderer, new ScriptedInput(), new SilentAudioBackend(), clock);
        host.Start(0);

        var raw = renderer.RaylibTexture(texture.GetId(renderer));
        var rawTarget = RL.LoadRenderTexture(RL.GetScreenWidth(), RL.GetScreenHeight());
        double rawTime = 0;
        void Engine()
        {
            clock.Advance(1 / 60f);
            host.Step(1 / 60f);
            RL.BeginDrawing();
            renderer.Present();
            RL.EndDrawing();
        }
        void Raw()
        {
            rawTime += 1 / 60.0;
            RL.BeginTextureMode(rawTarget);
            RL.ClearBackground(Raylib_cs.Color.Black);
            for (int i = 0; i < Sprites; i++)
            {
                float degrees = i * 0.573f + (float)rawTime * 40f;
                RL.DrawTexturePro(raw, new Rectangle(0, 0, Size, Size), new Rectangle(places[i].X, places[i].Y, 2 * Half, 2 * Half), new Vector2(Half, Half), -degrees, Raylib_cs.Color.White);
            }
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.DrawTexturePro(rawTarget.Texture, new Rectangle(0, 0, rawTarget.Texture.Width, -rawTarget.Texture.Height),
                new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndDrawing();
        }

        var ours = new List<(double thread, double cpu, double wall)>();
        var theirs = new List<(double thread, double cpu, double wall)>();
        Measure(Engine); Measure(Raw); // warm-up
        for (int r = 0; r < Rounds; r++) { ours.Add(Measure(Engine)); theirs.Add(Measure(Raw)); }
        RL.UnloadRenderTexture(rawTarget);

        double oth = Median(ours, x => x.thread), tth = Median(theirs, x => x.thread);
        double oc = Median(ours, x => x.cpu), tc = Median(theirs, x => x.cpu);
        double ow = Median(ours, x => x.wall), tw = Median(theirs, x => x.wall);
        report.Add(name, $"{oth / tth:0.00}× raw", $"frame thread CPU {oth:0.00} ms vs raw raylib {tth:0.00} ms per frame; whole process {oc:0.00} vs {tc:0.00} ms ({oc / tc:0.00}×), wall {ow:0.00} vs {tw:0.00} ms; median of {Rounds} alternating rounds of {Frames} frames, every sprite turning; {host.lastWorldDrawCount} sprites drawn");
    }

    static (double thread, double cpu, double wall) Measure(Action frame)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        double thread0 = ThreadCpu.Milliseconds();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        double wall = sw.Elapsed.TotalMilliseconds / Frames;
        double thread = (ThreadCpu.Milliseconds() - thread0) / Frames;
        process.Refresh();
        return (thread, (process.TotalProcessorTime - cpu0).TotalMilliseconds / Frames, wall);
    }

    static double Median<T>(List<T> list, Func<T, double> of)
    {
        var v = list.Select(of).OrderBy(x => x).ToArray();
        return v[v.Length / 2];
    }
}
