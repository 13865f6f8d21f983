using System.Numerics;
using System.Text;
using Decant.Engine;
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

namespace Decant;

/// <summary>
/// The backend's test card (<c>--test-pattern</c>): fixed shapes at known places, so one look at a
/// screenshot (or a test reading its pixels) shows whether the world is y-up, text upright,
/// colours right and edges smooth, and whether scripted taps land. The blue square (world tap) and
/// the bar in the canvas's bottom-left corner (canvas tap) turn white when tapped; every press of
/// Space is logged.
/// </summary>
public static class TestPattern
{
    public static readonly Color Background = new(32, 36, 48);
    public static readonly Color Red = new(230, 40, 40);
    public static readonly Color Green = new(40, 200, 80);
    public static readonly Color Blue = new(40, 90, 230);
    public static readonly Color Yellow = new(250, 210, 40);
    public static readonly Color Orange = new(250, 140, 30);
    public static readonly Color Tapped = Color.White;

    /// <summary>World centres of the squares (1.6 units wide) and of the hexagon (radius 2.2).</summary>
    public static readonly Vector2 RedAt = new(-3, 6), GreenAt = new(3, 6), BlueAt = new(0, -6), HexagonAt = new(0, 0);
    /// <summary>The bar's rectangle in canvas units (x, y, width, height), anchored bottom-left.</summary>
    public static readonly Vector4 BarRect = new(40, 40, 400, 100);

    public static SceneList Build() => new SceneList().Add("test-pattern", BuildScene);

    static void BuildScene(Scene scene)
    {
        new GameObject("camera").AddComponent<Camera>().backgroundColor = Background;

        var white = new Texture(Solid(8, 8), "white");
        Square("red", RedAt, Red, white);
        Square("green", GreenAt, Green, white);
        var blue = Square("blue", BlueAt, Blue, white);
        blue.gameObject.AddComponent<TapArea>().size = new Vector2(1.6f, 1.6f);
        blue.gameObject.AddComponent<TurnWhiteOnTap>();

        var hexagon = new GameObject("hexagon");
        hexagon.transform.position = HexagonAt;
        hexagon.transform.localRotation = 15f;
        var poly = hexagon.AddComponent<PolygonRenderer>();
        poly.points = Enumerable.Range(0, 6).Select(i => 2.2f * new Vector2(MathF.Cos(i * MathF.PI / 3), MathF.Sin(i * MathF.PI / 3))).ToArray();
        poly.color = Yellow;

        // A smooth disc over a light panel: a dark ring round it would mean unbled sprite edges.
        Square("panel", new Vector2(3, -2.5f), new Color(235, 235, 240), white, 2.4f);
        var disc = new GameObject("disc");
        disc.transform.position = new Vector2(3, -2.5f);
        var discSprite = disc.AddComponent<SpriteRenderer>();
        discSprite.sprite = new Sprite(new Texture(Disc(128), "disc"), 128f / 1.8f);
        discSprite.color = Blue;
        discSprite.sortingOrder = 1;

        Label("title", new Vector2(0, 8.3f), "Decant test card", 44f);
        Label("glyphs", new Vector2(0, 3.6f), "Aa Bb 0123 × • – … é", 36f);
        Label("up", new Vector2(-3, 4.6f), "top left", 26f);
        Label("small", new Vector2(0, -4.3f), "small text stays readable: 14 px", 14f);

        var canvas = new GameObject("canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        ((RectTransform)canvas.transform).Stretch();
        var bar = new GameObject("bar", canvas.transform, ui: true);
        ((RectTransform)bar.transform).Place(Vector2.Zero, new Vector2(BarRect.Z, BarRect.W), new Vector2(BarRect.X, BarRect.Y));
        bar.AddComponent<PatternBar>().color = Orange;
        canvas.AddComponent<CountSpace>();
    }

    static SpriteRenderer Square(string name, Vector2 at, Color color, Texture texture, float size = 1.6f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(texture, texture.width);
        sr.size = new Vector2(size, size);
        sr.color = color;
        return sr;
    }

    static void Label(string name, Vector2 at, string text, float size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var label = go.AddComponent<WorldLabel>();
        label.SetText(text);
        label.size = size;
        label.sortingOrder = 2;
    }

    static ImageData Solid(int w, int h)
    {
        var img = new ImageData(w, h);
        Array.Fill(img.Pixels, (byte)255);
        return img;
    }

    /// <summary>A white disc with a one-pixel soft edge on transparent black.</summary>
    static ImageData Disc(int size)
    {
        var img = new ImageData(size, size);
        float r = size / 2f - 2f, c = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c));
            float coverage = Math.Clamp(r - d + 0.5f, 0f, 1f);
            if (coverage > 0) img.Set(x, y, new Color(255, 255, 255, (byte)(coverage * 255)));
        }
        return img;
    }

    /// <summary>Text centred on its object, in window pixels of height <see cref="size"/>.</summary>
    sealed class WorldLabel : Renderer
    {
        byte[] _utf8 = { 0 };
        public float size = 32f;

        public void SetText(string text) => _utf8 = Encoding.UTF8.GetBytes(text + "\0");

        public override void Draw(RenderContext ctx)
        {
            var m = ctx.backend.MeasureText(default, _utf8, size, 1f);
            var p = ctx.WorldToScreen(transform.position) - m / 2;
            ctx.backend.DrawText(default, _utf8, p, size, 1f, ctx.Tint(color));
        }
    }

    sealed class TurnWhiteOnTap : Component, ITapHandler
    {
        public void OnTap()
        {
            GetComponent<SpriteRenderer>().color = Tapped;
            Log.Info("test pattern: world tap on the blue square");
        }
    }

    sealed class CountSpace : Component
    {
        int _presses;

        protected override void OnUpdate()
        {
            if (host.input.KeyPressed(Key.Space)) Log.Info($"test pattern: Space pressed ({++_presses})");
        }
    }

    sealed class PatternBar : UiElement, IPointerClickHandler
    {
        public override void Draw(RenderContext ctx)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            ScreenCorners(ctx, c);
            ctx.backend.DrawQuad(default, c[0], c[1], c[2], c[3], new Vector4(0, 0, 1, 1), ctx.Tint(color));
        }

        public void OnPointerClick(PointerEvent e)
        {
            color = Tapped;
            Log.Info("test pattern: canvas tap on the bar");
        }
    }
}
