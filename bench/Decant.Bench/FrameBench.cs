using System.Diagnostics;
using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Headless;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;
using Quorbit.Bridge;

namespace Decant.Bench;

/// <summary>
/// One frame (update and draw, headless backend) of the largest board, 18 tubes with six pours
/// under way, beside an empty frame; and the bytes allocated per frame in that steady state.
/// </summary>
public static class FrameBench
{
    const float Dt = 1f / 60f;

    public static Host GameHost(HeadlessRenderer renderer, ManualClock clock)
    {
        KeyValueStore.Current = KeyValueStore.InMemory();
        var host = new Host(GameScenes.Build(new GameOptions()), renderer, new ScriptedInput(), new SilentAudioBackend(), clock);
        return host;
    }

    /// <summary>Six pairs of half-full tubes of one colour each, and six empty tubes.</summary>
    public static LevelData EighteenTubes()
    {
        var d = new LevelData { tubeCount = 12, empty = 6 };
        for (int t = 0; t < 12; t++)
            for (int s = 2; s < 4; s++) d.ballDatas.Add(new BallData(t / 2, t, s));
        return d;
    }

    public static void Run(Report report)
    {
        var clock = new ManualClock();
        var host = GameHost(new HeadlessRenderer(1080, 1920), clock);
        host.Start(GameScenes.Start);
        for (int i = 0; i < 240 && (GamePlay.instance?.levelData == null); i++) { clock.Advance(Dt); host.Step(Dt); }
        var gp = GamePlay.instance;
        var level = EighteenTubes();

        double pourFrameMs = 0, allocPerFrame = 0;
        int measured = 0, quietFrames = 0;
        long bytes = 0;
        double ms = 0;
        for (int round = 0; round < 30; round++)
        {
            gp.LoadLevel(level, 5);
            for (int k = 0; k < 20; k++) Step(host, clock); // settle the layout
            for (int p = 0; p < 6; p++) { gp.UseTube(gp.tubes[2 * p]); gp.UseTube(gp.tubes[2 * p + 1]); }
            for (int k = 0; k < 30; k++) Step(host, clock); // approach: tweens and routines start
            // the tilt: six streams, six fills, waves; measure 40 frames of it
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int k = 0; k < 40; k++)
            {
                long f0 = GC.GetAllocatedBytesForCurrentThread();
                Step(host, clock);
                if (GC.GetAllocatedBytesForCurrentThread() == f0) quietFrames++;
            }
            ms += sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            measured += 40;
        }
        pourFrameMs = ms / measured;
        allocPerFrame = (double)bytes / measured;

        var emptyHost = new Host(new SceneList().Add("empty", _ => { }), new HeadlessRenderer(1080, 1920), new ScriptedInput(), new SilentAudioBackend(), clock);
        emptyHost.Start(0);
        for (int k = 0; k < 200; k++) emptyHost.Step(Dt);
        var sw2 = Stopwatch.StartNew();
        for (int k = 0; k < 2000; k++) emptyHost.Step(Dt);
        double emptyMs = sw2.Elapsed.TotalMilliseconds / 2000;

        report.Add("frame, 18 tubes + 6 pours (headless draw)", $"{pourFrameMs * 1000:0} µs", $"empty frame {emptyMs * 1000:0.0} µs; ratio {pourFrameMs / Math.Max(emptyMs, 1e-6):0}");
        report.Add("bytes allocated per frame, that board", $"{allocPerFrame:0}", $"mean over pour frames; {quietFrames} of {measured} frames allocated nothing (the rest start or end a tween)");
    }

    static void Step(Host host, ManualClock clock) { clock.Advance(Dt); host.Step(Dt); }
}
