/*
 * Runs a single game board headless so tests can step it frame by frame, tap tubes and inspect the
 * polygons drawn. The constructor swaps the static key-value store and random source for its own,
 * then starts a host whose only scene is assembled by Build, which fills in gamePlay and board.
 * Tests then load a level, advance the clock and the host together, and read tubes or polygons.
 * PolygonRecorder is the render backend: it keeps polygon corners in lists that are emptied at
 * each frame start and before each direct draw. Dispose must run to put the two statics back.
 */
using System.Numerics;
using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Headless;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;

/// <summary>
/// A board of any skin on a backend that keeps the corners of every filled polygon, so a test can
/// check where the water was really drawn. Frames are 1/60 s; taps go through the real routing.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Host host;
    public readonly PolygonRecorder renderer;
    public readonly ScriptedInput input = new();
    public readonly ManualClock clock = new();
    public readonly LogCapture log = new();
    public GamePlay gamePlay;
    public Transform board;
    readonly KeyValueStore _previousStore;
    readonly RandomSource _previousRandom;

    public BoardFixture(int skin = 0, int width = 540, int height = 960, float boardY = 4.4f)
    {
        // The current statics are remembered before being replaced, because Dispose restores them
        // from these fields. The replacements come before the host starts, so the scene is built
        // against an empty store and a fixed random seed, which keeps runs repeatable.
        _previousStore = KeyValueStore.Current;
        _previousRandom = RandomSource.Current;
        KeyValueStore.Current = KeyValueStore.InMemory();
        RandomSource.Current = new RandomSource(3);
        renderer = new PolygonRecorder(width, height);
        var scenes = new SceneList().Add("board", s => Build(skin, boardY));
        host = new Host(scenes, renderer, input, new SilentAudioBackend(), clock);
        host.Start(0);
    }

    void Build(int skin, float boardY)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var root = new GameObject("Game");
        root.AddComponent<ThemeManager>();
        root.AddComponent<SoundManager>();
        root.AddComponent<WaterDropCollect>();
        var boardGo = new GameObject("Board");
        boardGo.transform.localPosition = new Vector2(0, boardY);
        board = boardGo.transform;
        var pool = new GameObject("Pool", board).AddComponent<TubePool>();
        var s = TubeSkins.All[skin];
        pool.factory = () => TubeBuilder.Build(board, s);
        var gpGo = new GameObject("GamePlay");
        // The object stays inactive while its pools and cameras are assigned, so GamePlay is not
        // started with those references still unset; SetActive(true) below lets it begin.
        gpGo.SetActive(false);
        gamePlay = gpGo.AddComponent<GamePlay>();
        gamePlay.tubePools = new[] { pool };
        gamePlay.cameras = new[] { cam };
        gpGo.SetActive(true);
    }

    public Tube this[int i] => gamePlay.tubes[i];

    public void Frames(int n)
    {
        // The clock and the step move by the same amount, so code reading the clock and code using
        // the frame time agree on how much time has passed.
        for (int i = 0; i < n; i++) { clock.Advance(Frame); host.Step(Frame); }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.01 s is 0.6 of a frame and runs one. The small subtraction
    /// absorbs float error, so 1 s gives 60 frames even if the division lands a hair above 60.
    /// </summary>
    public void Run(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    /// <summary>Frames until <paramref name="done"/> holds; the game time it took (fails after 10 s).</summary>
    public float Until(Func<bool> done, float maxSeconds = 10f)
    {
        double t0 = host.time.time;
        for (int i = 0; i < maxSeconds / Frame; i++)
        {
            // Tested before each step, so a condition that already holds returns 0 without a frame
            // passing.
            if (done()) return (float)(host.time.time - t0);
            Frames(1);
        }
        throw new TimeoutException("the board never reached the awaited state");
    }

    public void TapTube(int index)
    {
        var t = gamePlay.tubes[index];
        // The point is two units below the tube's origin in its own space, so the tap follows the
        // tube if it has moved or tilted. The frame after it lets the host process the tap.
        input.Tap(host.WorldToScreen(t.transform.TransformPoint(new Vector2(0, -2f))));
        Frames(1);
    }

    public void Load(LevelData data, int level = 5) => gamePlay.LoadLevel(data, level);

    /// <summary>The polygons one tube's water drawer hands to the backend for the current pose.</summary>
    public List<Vector2[]> LiquidPolygons(Tube tube)
    {
        var drawer = tube.GetComponentInChildren<LiquidRenderer>();
        // Clearing first and drawing this one component directly leaves only its polygons in the
        // list. The result is a new list, so later frames do not empty it.
        renderer.polygons.Clear();
        drawer.Draw(host.renderContext);
        return renderer.polygons.Select(p => p.points).ToList();
    }

    /// <summary>The same, with the colour of each polygon.</summary>
    public List<(Vector2[] points, Color color)> LiquidDraws(Tube tube)
    {
        var drawer = tube.GetComponentInChildren<LiquidRenderer>();
        renderer.polygons.Clear();
        drawer.Draw(host.renderContext);
        return renderer.polygons.ToList();
    }

    /// <summary>The same, with every corner's colour.</summary>
    public List<(Vector2[] points, Color[] corners)> ShadedDraws(Renderer drawer)
    {
        renderer.polygons.Clear();
        renderer.shaded.Clear();
        drawer.Draw(host.renderContext);
        return renderer.shaded.ToList();
    }

    public void Dispose()
    {
        log.Dispose();
        KeyValueStore.Current = _previousStore;
        RandomSource.Current = _previousRandom;
    }
}

/// <summary>A headless backend that keeps each convex polygon's corners (window pixels) and colour.</summary>
public sealed class PolygonRecorder : IRenderBackend
{
    public readonly List<(Vector2[] points, Color color)> polygons = new();
    int _textures;

    public PolygonRecorder(int width, int height) { ScreenWidth = width; ScreenHeight = height; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public TextureId CreateTexture(ImageData image, bool smooth = true) => new(++_textures);
    public void DestroyTexture(TextureId id) { }
    public FontId LoadFont(string path, int baseSize) => new(1);
    public void BeginFrame(Color clear) { polygons.Clear(); shaded.Clear(); }
    public void EndFrame() { }
    public void DrawQuad(TextureId texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector4 uv, Color tint) { }
    public void DrawConvex(ReadOnlySpan<Vector2> points, Color color) => polygons.Add((points.ToArray(), color));
    /// <summary>Every polygon with its corner colours (flat polygons repeat their colour), in drawing order.</summary>
    public readonly List<(Vector2[] points, Color[] corners)> shaded = new();
    /// <summary>
    /// Feeds both lists: polygons keeps just the first corner's colour, while shaded keeps them
    /// all, so at least one colour is required. The spans are copied because a span cannot be
    /// stored in a list.
    /// </summary>
    public void DrawConvex(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors)
    {
        polygons.Add((points.ToArray(), colors[0]));
        shaded.Add((points.ToArray(), colors.ToArray()));
    }
    public void DrawText(FontId font, ReadOnlySpan<byte> utf8, Vector2 position, float size, float spacing, Color color) { }
    public Vector2 MeasureText(FontId font, ReadOnlySpan<byte> utf8, float size, float spacing) => Vector2.Zero;
    public void SetClip(RectI? rect) { }
}
