using System.Diagnostics;
using System.Numerics;
using Decant.Engine.Raylib;
using Decant.Engine.Rendering;
using Raylib_cs;
using Color = Decant.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Decant.Bench;

/// <summary>
/// Draw cost of N textured, rotated sprites through the engine's backend against the same sprites
/// drawn with raw raylib calls, in one window. Needs a display (run the bench under xvfb-run).
/// </summary>
public static class DrawBench
{
    const int Sprites = 4000, Frames = 60;

    public static void Run(Report report)
    {
        if (!RaylibWindow.DisplayAvailable(out var why)) { report.Add("draw overhead vs raw raylib", "skipped", why); return; }
        using var window = RaylibWindow.Open(new WindowSettings { width = 540, height = 960, vsync = false }, out var error);
        if (window == null) { report.Add("draw overhead vs raw raylib", "skipped", error); return; }
        RL.SetTargetFPS(0);
        using var renderer = new RaylibRenderer(multisample: false);
        var image = new ImageData(64, 64);
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) image.Set(x, y, new Color((byte)(x * 4), (byte)(y * 4), 200));
        var tex = renderer.CreateTexture(image);
        var raw = renderer.RaylibTexture(tex);
        var rnd = new Random(1);
        var pos = Enumerable.Range(0, Sprites).Select(_ => new Vector2(rnd.Next(540), rnd.Next(960))).ToArray();
        var uv = new Vector4(0, 0, 1, 1);

        double ours = Time(() =>
        {
            renderer.BeginFrame(Color.Black);
            for (int i = 0; i < Sprites; i++)
            {
                var p = pos[i];
                float a = i * 0.01f, s = 12f;
                var dx = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s; var dy = new Vector2(-dx.Y, dx.X);
                renderer.DrawQuad(tex, p - dx - dy, p + dx - dy, p + dx + dy, p - dx + dy, uv, Color.White);
            }
            renderer.EndFrame();
        });
        double rawMs = Time(() =>
        {
            RL.BeginTextureMode(renderer.RaylibTarget);
            RL.ClearBackground(Raylib_cs.Color.Black);
            for (int i = 0; i < Sprites; i++)
                RL.DrawTexturePro(raw, new Rectangle(0, 0, 64, 64), new Rectangle(pos[i].X, pos[i].Y, 24, 24), new Vector2(12, 12), i * 0.573f, Raylib_cs.Color.White);
            RL.EndTextureMode();
        });
        report.Add($"draw {Sprites} sprites through the engine", $"{ours * 1000 / Sprites:0.000} µs/sprite", $"raw raylib {rawMs * 1000 / Sprites:0.000} µs/sprite; ratio {ours / rawMs:0.00} (software GL under Xvfb)");
    }

    static double Time(Action drawFrame)
    {
        for (int i = 0; i < 10; i++) Frame(drawFrame);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) Frame(drawFrame);
        return sw.Elapsed.TotalMilliseconds / Frames;
    }

    static void Frame(Action drawFrame)
    {
        RL.BeginDrawing();
        drawFrame();
        RL.EndDrawing();
    }
}
