using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// Glyphs of the hint and the progress screens (bulb, level grid, calendar, chart, flame, the hint's
/// arrow), white on clear for tinting, drawn once per run from distance functions like the rest of
/// the interface's icons.
/// </summary>
public static class ProgressIcons
{
    const int Size = 128;
    // pictures by name, painted once and never changed: every game of the process may share them (locked)
    static readonly Dictionary<string, Sprite> Cache = new();

    public static Sprite Bulb => Get("bulb", BulbShape);
    public static Sprite Grid => Get("grid", GridShape);
    public static Sprite Calendar => Get("calendar", CalendarShape);
    public static Sprite Chart => Get("chart", ChartShape);
    public static Sprite Flame => Get("flame", FlameShape);
    public static Sprite ArrowDown => Get("arrow down", ArrowDownShape);

    /// <summary>Paints every icon now (on a worker at start-up), so the scenes only pick them up.</summary>
    public static void PaintAhead()
    {
        _ = Bulb; _ = Grid; _ = Calendar; _ = Chart; _ = Flame; _ = ArrowDown;
    }

    static Vector2 P(float x, float y) => new(x, y);

    static float BulbShape(Vector2 p)
    {
        float glass = Sdf.SmoothUnion(Sdf.Circle(p, P(0, 0.22f), 0.5f), Sdf.RoundBox(p, P(0, -0.26f), P(0.22f, 0.2f), 0.08f), 0.12f);
        float cap = MathF.Min(Sdf.RoundBox(p, P(0, -0.56f), P(0.24f, 0.07f), 0.05f), Sdf.RoundBox(p, P(0, -0.74f), P(0.16f, 0.07f), 0.06f));
        float shine = Sdf.Arc(p, P(0, 0.22f), 0.32f, MathF.PI * 0.55f, MathF.PI * 0.35f, 0.06f);
        // The cap is joined after the shine is cut out, so the cut touches the glass alone.
        return MathF.Min(Sdf.Subtract(glass, shine), cap);
    }

    static float GridShape(Vector2 p)
    {
        float d = float.MaxValue;
        // Centres fall at -0.56, 0 and 0.56 on both axes, top row first: x = 2, y = 0 gives (0.56,
        // 0.56).
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                d = MathF.Min(d, Sdf.RoundBox(p, P(-0.56f + x * 0.56f, 0.56f - y * 0.56f), P(0.2f, 0.2f), 0.07f));
        return d;
    }

    static float CalendarShape(Vector2 p)
    {
        float page = Sdf.RoundBox(p, P(0, -0.08f), P(0.74f, 0.66f), 0.14f);
        float inside = Sdf.RoundBox(p, P(0, -0.2f), P(0.6f, 0.4f), 0.06f);
        float rings = MathF.Min(Sdf.Segment(p, P(-0.36f, 0.6f), P(-0.36f, 0.86f), 0.09f), Sdf.Segment(p, P(0.36f, 0.6f), P(0.36f, 0.86f), 0.09f));
        float day = Sdf.RoundBox(p, P(0.24f, -0.34f), P(0.16f, 0.14f), 0.04f);
        // The marked day lies within the hollow of the page, so it has to be joined after the
        // subtraction or it would be cut away too.
        return MathF.Min(MathF.Min(Sdf.Subtract(page, inside), rings), day);
    }

    static float ChartShape(Vector2 p)
    {
        // Centre height minus half height is -0.66 for all three bars (-0.36 - 0.3, -0.16 - 0.5,
        // 0.04 - 0.7), which stands them on one line; to change a bar's height, change both
        // numbers.
        float bars = MathF.Min(Sdf.RoundBox(p, P(-0.5f, -0.36f), P(0.16f, 0.3f), 0.06f),
            MathF.Min(Sdf.RoundBox(p, P(0, -0.16f), P(0.16f, 0.5f), 0.06f), Sdf.RoundBox(p, P(0.5f, 0.04f), P(0.16f, 0.7f), 0.06f)));
        float floor = Sdf.Segment(p, P(-0.8f, -0.78f), P(0.8f, -0.78f), 0.07f);
        return MathF.Min(bars, floor);
    }

    static float FlameShape(Vector2 p)
    {
        // a round base rising to a tip bent to the right, a small lick on the left, a hollow heart
        float body = Sdf.SmoothUnion(Sdf.Circle(p, P(0, -0.34f), 0.5f),
            Sdf.Polygon(p, stackalloc Vector2[] { P(-0.46f, -0.2f), P(0.16f, 0.92f), P(0.48f, -0.22f) }), 0.22f);
        // Taking 0.04 off the distance grows the triangle by that much and rounds its corners. The
        // points are on the stack because this runs for each of 16,384 pixels.
        float lick = Sdf.Polygon(p, stackalloc Vector2[] { P(-0.5f, -0.2f), P(-0.42f, 0.42f), P(-0.12f, 0.1f) }) - 0.04f;
        float heart = Sdf.SmoothUnion(Sdf.Circle(p, P(0.02f, -0.46f), 0.22f),
            Sdf.Polygon(p, stackalloc Vector2[] { P(-0.18f, -0.42f), P(0.08f, 0.12f), P(0.22f, -0.42f) }), 0.1f);
        return Sdf.Subtract(MathF.Min(body, lick), heart);
    }

    static float ArrowDownShape(Vector2 p)
    {
        float shaft = Sdf.Segment(p, P(0, 0.8f), P(0, -0.1f), 0.16f);
        float head = Sdf.Polygon(p, stackalloc Vector2[] { P(-0.62f, -0.06f), P(0, -0.86f), P(0.62f, -0.06f) }) - 0.06f;
        return MathF.Min(shaft, head);
    }

    static Sprite Get(string name, Func<Vector2, float> shape)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            var img = ArtFiles.Image("progress-" + name.Replace(' ', '-'), () =>
            {
                var painted = new ImageData(Size, Size);
                float pixel = 2f / Size;
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++)
                    {
                        var q = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                        float cover = Math.Clamp(0.5f - shape(q / 0.92f) * 0.92f / pixel, 0f, 1f);
                        if (cover > 0) painted.Blend(x, y, Color.White, cover);
                    }
                return painted;
            });
            s = Sprite.FromImage(img, 100f, null, "icon " + name);
            Cache[name] = s;
            return s;
        }
    }
}
