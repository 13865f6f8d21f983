using System.Numerics;
using Decant.Engine;
using Decant.Engine.Headless;
using Decant.Engine.Timing;

namespace Decant.Bench;

/// <summary>
/// Bytes allocated by the whole game (start scene, services, interface, board) over pours tapped
/// the way a player taps: a press and a release at the tube's place on screen, routed by the
/// engine's input like a mouse click, then the flight, tilt, fill and return. Headless backend,
/// frames of 1/60 s; measured after a few pours have let pools and caches grow.
/// </summary>
public static class TapAllocBench
{
    const float Dt = 1f / 60f;

    public static void Run(Report report)
    {
        var clock = new ManualClock();
        var input = new ScriptedInput();
        Decant.Engine.Platform.KeyValueStore.Current = Decant.Engine.Platform.KeyValueStore.InMemory();
        var host = new Host(GameScenes.Build(new GameOptions()), new HeadlessRenderer(540, 960), input, new Decant.Engine.Audio.SilentAudioBackend(), clock);
        host.Start(GameScenes.Start);
        for (int i = 0; i < 600 && GamePlay.instance?.levelData == null; i++) Step(host, clock);
        GameSounds.current.musicTask.Wait(); // the music arrives from another thread whenever it is made
        Frames(host, clock, 120);
        var gp = GamePlay.instance;

        // A lone unit poured from tube 0 into the empty tube 2 and back: no colour completes.
        // Played as a replay, then as the level in progress, which also keeps its board for resuming.
        foreach (var kind in new[] { PlayKind.Replay, PlayKind.Progress })
        {
            gp.LoadLevel(Level("B", "A", ""), 5, kind);
            Frames(host, clock, 60);
            for (int i = 0; i < 3; i++) RoundTrip(host, clock, input);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            int f0 = host.time.frameCount;
            for (int i = 0; i < 4; i++) RoundTrip(host, clock, input);
            long pourBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            int pourFrames = host.time.frameCount - f0;
            if (kind == PlayKind.Replay)
                report.Add("bytes allocated over 8 tapped pours", $"{pourBytes} B", $"{pourFrames} frames of the whole game scene, 16 taps routed like clicks (a replayed level)");
            else
                report.Add("  the same in a level in progress", $"{pourBytes} B", "such a level also keeps its board for resuming after each pour: copied on this thread, written to the save file on another (not counted)");
        }

        // A pour that completes a colour: burst, sound, four drops flying to the counter.
        long doneBytes = 0;
        int doneFrames = 0;
        for (int round = 0; round < 7; round++)
        {
            gp.LoadLevel(Level("BBB", "B", "AAA", "A", ""), 5, PlayKind.Replay);
            Frames(host, clock, 60);
            long b = GC.GetAllocatedBytesForCurrentThread();
            int f = host.time.frameCount;
            Tap(host, clock, input, gp.tubes[1]);
            Tap(host, clock, input, gp.tubes[0]);
            Frames(host, clock, 150);
            if (round < 4) continue;
            doneBytes += GC.GetAllocatedBytesForCurrentThread() - b;
            doneFrames += host.time.frameCount - f;
        }
        report.Add("bytes allocated over 3 completing pours", $"{doneBytes} B", $"{doneFrames} frames: the pour, the completion burst and sound, the drops to the counter (a replayed level; the loads between them not counted)");
    }

    static LevelData Level(params string[] tubes)
    {
        var d = new LevelData { tubeCount = tubes.Length - 1, empty = 1 };
        for (int t = 0; t < tubes.Length; t++)
            for (int k = 0; k < tubes[t].Length; k++) d.ballDatas.Add(new BallData(tubes[t][k] - 'A', t, 3 - k));
        return d;
    }

    static void RoundTrip(Host host, ManualClock clock, ScriptedInput input)
    {
        var gp = GamePlay.instance;
        for (int pour = 0; pour < 2; pour++)
        {
            Tap(host, clock, input, gp.tubes[pour == 0 ? 0 : 2]);
            Tap(host, clock, input, gp.tubes[pour == 0 ? 2 : 0]);
            for (int i = 0; i < 600 && AnyBusy(gp); i++) Step(host, clock);
            Frames(host, clock, 45);
        }
    }

    static bool AnyBusy(GamePlay gp)
    {
        for (int i = 0; i < gp.tubes.Count; i++) if (gp.tubes[i].busy) return true;
        return false;
    }

    /// <summary>Presses on the tube's body and releases in the next frame, through the host's input routing.</summary>
    static void Tap(Host host, ManualClock clock, ScriptedInput input, Tube tube)
    {
        input.Tap(host.WorldToScreen(tube.transform.TransformPoint(new Vector2(0, -2f))));
        Step(host, clock);
        Step(host, clock);
    }

    static void Frames(Host host, ManualClock clock, int n) { for (int i = 0; i < n; i++) Step(host, clock); }
    static void Step(Host host, ManualClock clock) { clock.Advance(Dt); host.Step(Dt); }
}
