using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// The interface's small pictures, drawn once per run from distance functions with anti-aliased
/// edges. Glyphs are white on clear so an image's colour tints them; the drop and the glow carry
/// their own colours.
/// </summary>
public static class IconArt
{
    const int Size = 128;

    static readonly Dictionary<string, Sprite> Cache = new();

    public static Sprite Drop => Get("drop", 160, PaintDrop);
    public static Sprite Rewind => Glyph("rewind", p => Arrow(p, clockwise: false));
    public static Sprite Restart => Glyph("restart", p => Arrow(p, clockwise: true));
    public static Sprite PlusTube => Glyph("plus-tube", PlusTubeShape);
    public static Sprite Bag => Glyph("bag", BagShape);
    public static Sprite Gear => Glyph("gear", GearShape);
    public static Sprite Lock => Glyph("lock", LockShape);
    public static Sprite Play => Glyph("play", p => Triangle(p, new(-0.45f, -0.6f), new(-0.45f, 0.6f), new(0.62f, 0f)) - 0.06f);
    public static Sprite Check => Glyph("check", p => MathF.Min(Segment(p, new(-0.6f, 0.02f), new(-0.18f, -0.42f)), Segment(p, new(-0.18f, -0.42f), new(0.62f, 0.45f))) - 0.13f);
    public static Sprite Close => Glyph("close", p => MathF.Min(Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f)), Segment(p, new(-0.5f, 0.5f), new(0.5f, -0.5f))) - 0.13f);
    public static Sprite Next => Glyph("next", NextShape);
    public static Sprite Music => Glyph("music", MusicShape);
    public static Sprite Speaker => Glyph("speaker", SpeakerShape);
    public static Sprite Vibrate => Glyph("vibrate", VibrateShape);
    public static Sprite Palette => Glyph("palette", PaletteShape);
    public static Sprite Dice => Glyph("dice", DiceShape);
    public static Sprite Rays => Get("rays", 256, PaintRays);
    public static Sprite Glow => Get("glow", 128, PaintGlow);

    /// <summary>A rounded-rectangle frame of a given pixel size (the shop's selection ring).</summary>
    public static Sprite Ring(int width, int height, float radius, float thickness, Color color)
    {
        string key = $"ring {width}x{height} {radius} {thickness} {color}";
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            var img = new ImageData(width, height);
            var half = new Vector2(width, height) * 0.5f;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                    float d = MathF.Abs(Box(p, Vector2.Zero, half - new Vector2(thickness * 0.5f + 1), radius - thickness * 0.5f)) - thickness * 0.5f;
                    float cover = Math.Clamp(0.5f - d, 0f, 1f);
                    if (cover > 0) img.Blend(x, y, color, cover);
                }
            s = Sprite.FromImage(img, 100f, null, key);
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>A plain glass tube holding three layers, for skins that bring no picture of their own.</summary>
    public static Sprite TubeSample(int skin, Color[] layers)
    {
        string key = "tube sample " + skin;
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            const int w = 120, h = 300;
            var img = new ImageData(w, h);
            float halfW = 36 + skin % 3 * 5, radius = skin % 2 == 0 ? halfW : 18;
            var c = new Vector2(w * 0.5f, 0);
            float top = 34, bottom = h - 10, layerH = (bottom - top - 40) / 4f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float body = Box(p, new Vector2(c.X, (top + bottom) * 0.5f), new Vector2(halfW, (bottom - top) * 0.5f), radius);
                    float rim = Box(p, new Vector2(c.X, top), new Vector2(halfW + 10, 9), 8);
                    float outside = MathF.Min(body, rim);
                    float cover = Math.Clamp(0.5f - outside, 0f, 1f);
                    if (cover <= 0) continue;
                    float inner = body + 7;
                    int layer = (int)((bottom - 7 - p.Y) / layerH);
                    if (inner < 0 && layer >= 0 && layer < layers.Length)
                        img.Blend(x, y, layers[layer], Math.Clamp(0.5f - inner, 0f, 1f));
                    else img.Blend(x, y, new Color(225, 240, 255, 120), cover);
                    if (inner >= -1) img.Blend(x, y, new Color(255, 255, 255, 230), cover * Math.Clamp(inner + 1.5f, 0f, 1f));
                    if (x > c.X - halfW + 10 && x < c.X - halfW + 20 && y > top + 20 && y < bottom - 30) img.Blend(x, y, new Color(255, 255, 255, 90), cover);
                }
            s = Sprite.FromImage(img, 100f, null, key);
            Cache[key] = s;
            return s;
        }
    }

    static Sprite Glyph(string name, Func<Vector2, float> shape) => Get(name, Size, img => Fill(img, shape, Color.White));

    static Sprite Get(string name, int size, Action<ImageData> paint)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            var img = new ImageData(size, size);
            paint(img);
            s = Sprite.FromImage(img, 100f, null, "icon " + name);
            Cache[name] = s;
            return s;
        }
    }

    /// <summary>Pixel centre to icon space: −1 … 1 both ways, y up.</summary>
    static Vector2 ToIcon(int x, int y, int size) => new((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);

    static void Fill(ImageData img, Func<Vector2, float> shape, Color c)
    {
        int n = img.Width;
        float pixel = 2f / n;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float cover = Math.Clamp(0.5f - shape(ToIcon(x, y, n)) / pixel, 0f, 1f);
                if (cover > 0) img.Blend(x, y, c, cover);
            }
    }

    // ---------- distance functions (negative inside) ----------

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    static float Box(Vector2 p, Vector2 c, Vector2 half, float r = 0)
    {
        var d = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        return Inside(p, a, b, c) ? -d : d;
    }

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>A ring of radius r and half thickness w, kept only between two angles (degrees, from +x, counter-clockwise).</summary>
    static float Arc(Vector2 p, float r, float w, float from, float to)
    {
        float ang = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        float span = ((to - from) % 360f + 360f) % 360f;
        float rel = ((ang - from) % 360f + 360f) % 360f;
        if (rel <= span) return MathF.Abs(p.Length() - r) - w;
        var a = Polar(r, from); var b = Polar(r, to);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - w;
    }

    static Vector2 Polar(float r, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(c * r, s * r);
    }

    // ---------- glyphs ----------

    /// <summary>A round arrow: most of a circle with a head at its end.</summary>
    static float Arrow(Vector2 p, bool clockwise)
    {
        if (!clockwise) p.X = -p.X;
        float ring = Arc(p, 0.56f, 0.12f, 130f, 70f);
        // head at 130°, pointing along the clockwise direction of travel
        var tip = Polar(0.56f, 130f);
        var dir = Vector2.Normalize(new Vector2(MathF.Sin(130f * MathF.PI / 180f), -MathF.Cos(130f * MathF.PI / 180f)));
        var side = new Vector2(-dir.Y, dir.X);
        var head = Triangle(p, tip + dir * 0.36f, tip - dir * 0.02f + side * 0.32f, tip - dir * 0.02f - side * 0.32f);
        return MathF.Min(ring, head);
    }

    static float PlusTubeShape(Vector2 p)
    {
        var q = p - new Vector2(-0.22f, 0f);
        float outer = Box(q, new(0, -0.08f), new(0.25f, 0.72f), 0.25f);
        float glass = MathF.Abs(outer) - 0.075f;
        float rim = Box(q, new(0, 0.7f), new(0.36f, 0.08f), 0.06f);
        float water = Box(q, new(0, -0.32f), new(0.16f, 0.38f), 0.16f);
        float tube = MathF.Min(MathF.Min(glass, rim), water);
        var c = new Vector2(0.5f, 0.42f);
        float plus = MathF.Min(Box(p, c, new(0.3f, 0.085f), 0.06f), Box(p, c, new(0.085f, 0.3f), 0.06f));
        float ring = Circle(p, c, 0.42f);
        return MathF.Min(MathF.Max(tube, -ring), plus);
    }

    static float BagShape(Vector2 p)
    {
        float body = Box(p, new(0, -0.2f), new(0.62f, 0.58f), 0.16f);
        float handle = Arc(p - new Vector2(0, 0.38f), 0.3f, 0.085f, 0f, 180f);
        float hole = MathF.Min(Circle(p, new(-0.3f, 0.16f), 0.075f), Circle(p, new(0.3f, 0.16f), 0.075f));
        return MathF.Max(MathF.Min(body, MathF.Max(handle, -Box(p, new(0, -0.2f), new(0.62f, 0.58f)))), -hole);
    }

    static float GearShape(Vector2 p)
    {
        float r = p.Length();
        float ang = MathF.Atan2(p.Y, p.X);
        // eight teeth: a radius that steps up over each tooth with soft sides
        float k = MathF.Cos(ang * 8f);
        float outer = 0.6f + 0.16f * Math.Clamp(k * 2.2f, -1f, 1f) * 0.5f + 0.08f;
        float body = r - outer;
        return MathF.Max(body, -(r - 0.24f));
    }

    static float LockShape(Vector2 p)
    {
        float body = Box(p, new(0, -0.28f), new(0.58f, 0.46f), 0.14f);
        float shackle = MathF.Min(Arc(p - new Vector2(0, 0.2f), 0.34f, 0.1f, 0f, 180f),
            MathF.Min(Box(p, new(-0.34f, 0.12f), new(0.1f, 0.1f)), Box(p, new(0.34f, 0.12f), new(0.1f, 0.1f))));
        float hole = MathF.Min(Circle(p, new(0, -0.2f), 0.12f), Box(p, new(0, -0.38f), new(0.05f, 0.14f)));
        return MathF.Max(MathF.Min(body, shackle), -hole);
    }

    static float NextShape(Vector2 p)
    {
        float shaft = Box(p, new(-0.18f, 0), new(0.42f, 0.13f), 0.1f);
        float head = Triangle(p, new(0.72f, 0), new(0.08f, 0.56f), new(0.08f, -0.56f)) - 0.04f;
        return MathF.Min(shaft, head);
    }

    static float MusicShape(Vector2 p)
    {
        float heads = MathF.Min(EllipseApprox(p, new(-0.38f, -0.5f), new(0.24f, 0.18f)), EllipseApprox(p, new(0.42f, -0.36f), new(0.24f, 0.18f)));
        float stems = MathF.Min(Box(p, new(-0.19f, 0.02f), new(0.07f, 0.52f)), Box(p, new(0.61f, 0.16f), new(0.07f, 0.52f)));
        float beam = Triangle(p, new(-0.26f, 0.46f), new(0.68f, 0.68f), new(0.68f, 0.48f));
        float beam2 = Triangle(p, new(-0.26f, 0.46f), new(-0.26f, 0.66f), new(0.68f, 0.68f));
        return MathF.Min(MathF.Min(heads, stems), MathF.Min(beam, beam2) - 0.02f);
    }

    static float EllipseApprox(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    static float SpeakerShape(Vector2 p)
    {
        float box = Box(p, new(-0.5f, 0), new(0.16f, 0.22f), 0.04f);
        float cone = MathF.Max(Triangle(p, new(-0.42f, 0.02f), new(0.08f, 0.56f), new(0.08f, -0.52f)) - 0.04f, p.X - 0.08f);
        float wave1 = Arc(p - new Vector2(0.1f, 0), 0.3f, 0.07f, -45f, 45f);
        float wave2 = Arc(p - new Vector2(0.1f, 0), 0.56f, 0.07f, -45f, 45f);
        return MathF.Min(MathF.Min(box, cone), MathF.Min(wave1, wave2));
    }

    static float VibrateShape(Vector2 p)
    {
        float phone = MathF.Abs(Box(p, Vector2.Zero, new(0.3f, 0.56f), 0.12f)) - 0.08f;
        float screen = Box(p, new(0, -0.42f), new(0.08f, 0.03f), 0.03f);
        float l = MathF.Min(Box(p, new(-0.58f, 0), new(0.05f, 0.26f), 0.05f), Box(p, new(-0.8f, 0), new(0.05f, 0.16f), 0.05f));
        float r = MathF.Min(Box(p, new(0.58f, 0), new(0.05f, 0.26f), 0.05f), Box(p, new(0.8f, 0), new(0.05f, 0.16f), 0.05f));
        return MathF.Min(MathF.Min(phone, screen), MathF.Min(l, r));
    }

    static float PaletteShape(Vector2 p)
    {
        float disc = EllipseApprox(p, Vector2.Zero, new(0.72f, 0.62f));
        float thumb = Circle(p, new(0.3f, -0.28f), 0.14f);
        float dots = MathF.Min(MathF.Min(Circle(p, new(-0.36f, 0.12f), 0.11f), Circle(p, new(-0.08f, 0.36f), 0.11f)), Circle(p, new(0.3f, 0.28f), 0.11f));
        return MathF.Max(disc, -MathF.Min(thumb, dots));
    }

    static float DiceShape(Vector2 p)
    {
        float body = Box(p, Vector2.Zero, new(0.66f, 0.66f), 0.18f);
        float pips = MathF.Min(MathF.Min(Circle(p, new(-0.32f, 0.32f), 0.12f), Circle(p, Vector2.Zero, 0.12f)), Circle(p, new(0.32f, -0.32f), 0.12f));
        return MathF.Max(body, -pips);
    }

    // ---------- coloured pictures ----------

    /// <summary>A water drop: a bright blue body lit from the upper left, a dark rim and a highlight.</summary>
    static void PaintDrop(ImageData img)
    {
        int n = img.Width;
        float pixel = 2f / n;
        var top = new Color(120, 214, 255);
        var bottom = new Color(22, 120, 232);
        var rim = new Color(10, 70, 160);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = ToIcon(x, y, n);
                float d = DropShape(p);
                float cover = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                if (cover <= 0) continue;
                var body = Color.Lerp(top, bottom, Math.Clamp((0.6f - p.Y) / 1.5f, 0f, 1f));
                float edge = Math.Clamp(1f + d / 0.09f, 0f, 1f); // 1 at the rim, 0 further in
                var c = Color.Lerp(body, rim, edge * 0.55f);
                img.Blend(x, y, c, cover);
                float hl = EllipseApprox(Sdf(p, new(-0.2f, -0.3f), -25f), Vector2.Zero, new(0.1f, 0.22f));
                float hc = Math.Clamp(0.5f - hl / pixel, 0f, 1f);
                if (hc > 0) img.Blend(x, y, new Color(255, 255, 255, 220), hc * cover);
            }
    }

    static Vector2 Sdf(Vector2 p, Vector2 c, float degrees)
    {
        var (s, co) = MathF.SinCos(-degrees * MathF.PI / 180f);
        var q = p - c;
        return new Vector2(q.X * co - q.Y * s, q.X * s + q.Y * co);
    }

    /// <summary>A round bottom and a point at the top: the circle and the triangle from the tip to its tangent points.</summary>
    static float DropShape(Vector2 p)
    {
        var c = new Vector2(0, -0.3f);
        const float r = 0.6f;
        var tip = new Vector2(0, 0.92f);
        float theta = MathF.Acos(r / (tip.Y - c.Y));
        var (s, co) = MathF.SinCos(theta);
        var left = c + new Vector2(-s, co) * r;
        var right = c + new Vector2(s, co) * r;
        return MathF.Min(Circle(p, c, r), Triangle(p, tip, left, right));
    }

    static void PaintRays(ImageData img)
    {
        int n = img.Width;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = ToIcon(x, y, n);
                float r = p.Length();
                if (r > 1f) continue;
                float ang = MathF.Atan2(p.Y, p.X);
                float ray = MathF.Max(0f, MathF.Cos(ang * 12f));
                ray = MathF.Pow(ray, 3f);
                float fade = (1f - r) * (1f - r);
                float a = Math.Clamp(ray * fade * 1.1f + (1f - r) * 0.25f, 0f, 1f);
                img.Blend(x, y, new Color(255, 255, 255), a);
            }
    }

    static void PaintGlow(ImageData img)
    {
        int n = img.Width;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float r = ToIcon(x, y, n).Length();
                if (r > 1f) continue;
                float a = (1f - r) * (1f - r);
                img.Blend(x, y, Color.White, a);
            }
    }
}
