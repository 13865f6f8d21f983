using System.Numerics;
using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Headless;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;

/// <summary>
/// A headless game for tests: a host on a manual clock, an in-memory store, and a board scene with
/// the game components. Steps are frames of 1/60 s; taps go through the real input routing.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Host host;
    public readonly HeadlessRenderer renderer;
    public readonly ScriptedInput input = new();
    public readonly ManualClock clock = new();
    public readonly KeyValueStore store;
    public readonly LogCapture log = new();
    readonly KeyValueStore _previousStore;
    readonly RandomSource _previousRandom;

    public GamePlay gamePlay;
    public Transform board;

    public GameHarness(Action<Scene, GameHarness> build = null, int width = 540, int height = 960, int seed = 1, KeyValueStore useStore = null,
        SceneList scenes = null, int startScene = 0)
    {
        _previousStore = KeyValueStore.Current;
        _previousRandom = RandomSource.Current;
        store = useStore ?? KeyValueStore.InMemory();
        KeyValueStore.Current = store;
        RandomSource.Current = new RandomSource(seed);
        renderer = new HeadlessRenderer(width, height);
        scenes ??= new SceneList().Add("board", s => (build ?? BuildBoard)(s, this));
        host = new Host(scenes, renderer, input, new SilentAudioBackend(), clock);
        host.Start(startScene);
        gamePlay ??= GamePlay.instance;
    }

    /// <summary>A minimal board scene: camera, board parent, one tube pool of the default skin and the game components.</summary>
    public static void BuildBoard(Scene scene, GameHarness h)
    {
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        var root = new GameObject("Game");
        root.AddComponent<ThemeManager>();
        root.AddComponent<SoundManager>();
        root.AddComponent<WaterDropCollect>();
        var boardGo = new GameObject("Board");
        boardGo.transform.localPosition = new Vector2(0, 4.5f);
        h.board = boardGo.transform;
        var poolGo = new GameObject("Pool", boardGo.transform);
        var pool = poolGo.AddComponent<TubePool>();
        var skin = TubeSkins.All[0];
        pool.factory = () => TubeBuilder.Build(boardGo.transform, skin);
        var gpGo = new GameObject("GamePlay");
        gpGo.SetActive(false);
        var gp = gpGo.AddComponent<GamePlay>();
        gp.tubePools = new[] { pool };
        gp.cameras = new[] { cam };
        gpGo.SetActive(true);
        h.gamePlay = gp;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { clock.Advance(Frame); host.Step(Frame); }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    /// <summary>Runs until the board rests (no tube busy, no tween running), at most <paramref name="maxSeconds"/>.</summary>
    public void Settle(float maxSeconds = 10f)
    {
        int max = (int)(maxSeconds / Frame);
        for (int i = 0; i < max; i++)
        {
            Frames(1);
            if (host.tweens.Count == 0 && gamePlay.tubes.All(t => !t.busy)) return;
        }
    }

    /// <summary>Taps the middle of a tube's body through the real input routing.</summary>
    public void TapTube(int index)
    {
        var t = gamePlay.tubes[index];
        input.Tap(host.WorldToScreen(t.transform.TransformPoint(new Vector2(0, -2f))));
        Frames(1);
    }

    public void TapScreen(Vector2 screen) { input.Tap(screen); Frames(1); }

    /// <summary>Taps the middle of an interface element through the real input routing (press, then release).</summary>
    public void TapUi(Component element)
    {
        var rt = (Decant.Engine.Ui.RectTransform)element.transform;
        var centre = rt.LocalToCanvas(rt.size * (new Vector2(0.5f, 0.5f) - rt.pivot));
        TapScreen(host.CanvasToScreen(centre));
        Frames(1);
    }

    public void Load(LevelData data, int level = 5) => gamePlay.LoadLevel(data, level);

    /// <summary>A level from tube contents written bottom to top, e.g. "ABBA" (slot 3 first); '.' ends a tube early.</summary>
    public static LevelData Level(int empty, params string[] tubes)
    {
        var d = new LevelData { tubeCount = tubes.Length, empty = empty };
        for (int t = 0; t < tubes.Length; t++)
        {
            var s = tubes[t];
            for (int k = 0; k < s.Length; k++) d.ballDatas.Add(new BallData(s[k] - 'A', t, 3 - k));
        }
        return d;
    }

    /// <summary>Tube contents bottom to top as letters, for assertions.</summary>
    public string Contents(int tube)
    {
        var t = gamePlay.tubes[tube];
        var sb = new System.Text.StringBuilder();
        for (int i = 3; i >= 0; i--) if (t.waterLayers[i].targetVolume >= 1) sb.Append((char)('A' + t.waterLayers[i].colorID));
        return sb.ToString();
    }

    public void Dispose()
    {
        log.Dispose();
        KeyValueStore.Current = _previousStore;
        RandomSource.Current = _previousRandom;
    }
}
