/*
 * Times host frames of 1/60 simulated second and counts the bytes the calling thread allocates in
 * them. Run measures the full game scene, then a bare board pouring and at rest, and times an
 * empty host for comparison. Measure reaches the board through the static GamePlay.instance, not
 * through the host it is given, so that instance must belong to the host being stepped. This is
 * why each host is started and measured before the next one is made.
 */
using System.Diagnostics;
using System.Numerics;
using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Headless;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;

namespace Decant.Bench;

/// <summary>
/// One frame (update and draw, headless backend) of the largest board, 18 tubes with six pours
/// under way, beside an empty frame; and the bytes allocated per frame in that steady state. The
/// board is measured in the whole game scene (interface and all) and in a scene of its own.
/// </summary>
public static class FrameBench
{
    const float Dt = 1f / 60f;
    const int Rounds = 30, MeasuredFrames = 40;

    /// <summary>
    /// Puts a fresh in-memory store in the static KeyValueStore.Current before building the host,
    /// so its scenes do not begin from values an earlier host stored. The caller still has to start
    /// the host.
    /// </summary>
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
        // t / 2 gives neighbours one colour: tubes 0 and 1 get colour 0, tubes 10 and 11 colour 5.
        // Slot 0 is the mouth, so filling slots 2 and 3 leaves exactly the room the partner's two
        // balls need.
        for (int t = 0; t < 12; t++)
            for (int s = 2; s < 4; s++) d.ballDatas.Add(new BallData(t / 2, t, s));
        return d;
    }

    /// <summary>Camera, theme, the tube pools of every skin and the game play controller: the board and nothing else.</summary>
    static void BoardScene(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var root = new GameObject("Game");
        // The root stays inactive until colours, pools and cameras are assigned, and is switched
        // on last, so its components do not start with those fields unset.
        root.SetActive(false);
        var theme = root.AddComponent<ThemeManager>();
        theme.colors = SkinLibrary.Palette();
        root.AddComponent<SoundManager>();
        root.AddComponent<WaterDropCollect>();
        var board = new GameObject("Board").transform;
        board.localPosition = new Vector2(0, GameScene.BoardY);
        var skins = SkinLibrary.TubeSkins();
        var pools = new TubePool[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            // The factory runs later and captures this per-iteration local; capturing i instead
            // would index with its final value, past the end of skins.
            var skin = skins[i];
            pools[i] = new GameObject("Pool " + skin.displayName, board).AddComponent<TubePool>();
            pools[i].factory = () => TubeBuilder.Build(board, skin);
        }
        var gp = root.AddComponent<GamePlay>();
        gp.tubePools = pools;
        gp.cameras = new[] { cam };
        root.SetActive(true);
    }

    public static void Run(Report report)
    {
        var clock = new ManualClock();
        var game = GameHost(new HeadlessRenderer(1080, 1920), clock);
        game.Start(GameScenes.Start);
        // Steps until the scene has loaded a level, for at most 240 frames (four simulated
        // seconds).
        for (int i = 0; i < 240 && (GamePlay.instance?.levelData == null); i++) Step(game, clock);
        var inGame = Measure(game, clock, pours: true);

        // Replaces the store the game host wrote to, so the bare board starts from an empty one.
        KeyValueStore.Current = KeyValueStore.InMemory();
        var boardClock = new ManualClock();
        var board = new Host(new SceneList().Add("board", BoardScene), new HeadlessRenderer(1080, 1920), new ScriptedInput(), new SilentAudioBackend(), boardClock);
        board.Start(0);
        var alone = Measure(board, boardClock, pours: true);
        // The same host serves again, since Measure reloads the level each round and so clears the
        // earlier pours.
        var resting = Measure(board, boardClock, pours: false);

        var emptyHost = new Host(new SceneList().Add("empty", _ => { }), new HeadlessRenderer(1080, 1920), new ScriptedInput(), new SilentAudioBackend(), clock);
        emptyHost.Start(0);
        // 200 untimed steps let the JIT warm up before the 2000 that are averaged.
        for (int k = 0; k < 200; k++) emptyHost.Step(Dt);
        var sw2 = Stopwatch.StartNew();
        for (int k = 0; k < 2000; k++) emptyHost.Step(Dt);
        double emptyMs = sw2.Elapsed.TotalMilliseconds / 2000;

        report.Add("frame, 18 tubes + 6 pours, game scene", $"{inGame.ms * 1000:0} µs", $"median of {Rounds} runs; interface, shop and services included; empty frame {emptyMs * 1000:0.0} µs");
        report.Add("frame, 18 tubes + 6 pours, board alone", $"{alone.ms * 1000:0} µs", $"the same board in a scene of its own; {alone.draws} things drawn");
        report.Add("frame, 18 tubes at rest, board alone", $"{resting.ms * 1000:0} µs", $"{resting.draws} things drawn");
        report.Add("bytes allocated per frame, pouring board", $"{inGame.bytes:0} / {alone.bytes:0}", $"game scene / board alone, mean over pour frames; {inGame.quiet} and {alone.quiet} of {Rounds * MeasuredFrames} frames allocated nothing (the rest grow a pool the first time it is needed)");
        report.Add("bytes allocated per frame, board at rest", $"{resting.bytes:0}", $"{resting.quiet} of {Rounds * MeasuredFrames} frames allocated nothing");
    }

    /// <summary>
    /// Returns the median of the rounds' mean frame times, the mean bytes over all 1200 measured
    /// frames, how many of those allocated nothing, and the draw count of the last round's final
    /// frame.
    /// </summary>
    static (double ms, double bytes, int quiet, int draws) Measure(Host host, ManualClock clock, bool pours)
    {
        var gp = GamePlay.instance;
        var level = EighteenTubes();
        var perRound = new List<double>();
        long bytes = 0;
        int quiet = 0, draws = 0;
        for (int round = 0; round < Rounds; round++)
        {
            gp.LoadLevel(level, 5);
            for (int k = 0; k < 20; k++) Step(host, clock); // settle the layout
            // Taps tube 2p, then 2p + 1, which hold the same colour: 0 into 1, 2 into 3, up to 10
            // into 11. No frame runs between the taps, so all six pours start together.
            if (pours)
                for (int p = 0; p < 6; p++) { gp.UseTube(gp.tubes[2 * p]); gp.UseTube(gp.tubes[2 * p + 1]); }
            for (int k = 0; k < 30; k++) Step(host, clock); // approach: tweens and routines start
            // the tilt: six streams, six fills, waves
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < MeasuredFrames; k++)
            {
                // Reading the counter around each frame tells a few allocating frames from a
                // steady trickle, which the mean alone would hide.
                long f0 = GC.GetAllocatedBytesForCurrentThread();
                Step(host, clock);
                if (GC.GetAllocatedBytesForCurrentThread() == f0) quiet++;
            }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            // Added only after the byte count is read, so growth of this list is not charged to
            // the frames.
            perRound.Add(ms / MeasuredFrames);
            draws = host.lastWorldDrawCount;
        }
        perRound.Sort();
        // With 30 rounds this takes index 15, the upper of the two middle values.
        return (perRound[perRound.Count / 2], (double)bytes / (Rounds * MeasuredFrames), quiet, draws);
    }

    /// <summary>
    /// The clock moves by the same Dt the host is told, so clock time and frame time stay in step.
    /// </summary>
    static void Step(Host host, ManualClock clock) { clock.Advance(Dt); host.Step(Dt); }
}
