using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// The interface's small pictures: the art's icons, and the few it does not draw (the dice, the
/// palette, the rays and glow behind a reward, the selection ring, a plain tube), drawn once per
/// run from distance functions with anti-aliased edges. Glyphs are white on clear so an image's
/// colour tints them.
/// </summary>
public static class IconArt
{
    const int Size = 128;

    // pictures by name, painted once and never changed: every game of the process may share them (locked)
    static readonly Dictionary<string, Sprite> Cache = new();

    // the art's icons, white for tinting unless said otherwise
    public static Sprite Drop => InterfaceArt.drop;
    public static Sprite Rewind => Icons.rewind;
    public static Sprite Restart => Icons.restart;
    public static Sprite PlusTube => Icons.moreTube;
    public static Sprite Bag => Icons.shop;
    public static Sprite Gear => Icons.settings;
    public static Sprite Lock => Icons.lockIcon;
    public static Sprite Play => Icons.play;
    public static Sprite Check => Icons.check;
    public static Sprite Close => Icons.close;
    public static Sprite Next => Icons.next;
    public static Sprite Music => Icons.music;
    public static Sprite MusicOff => Icons.musicOff;
    public static Sprite Speaker => Icons.sound;
    public static Sprite SpeakerOff => Icons.soundOff;
    public static Sprite Vibrate => Icons.vibration;
    public static Sprite VibrateOff => Icons.vibrationOff;
    /// <summary>The advertisement badge, in its own colours (twice as wide as high).</summary>
    public static Sprite AdBadge => Icons.adBadge;

    // pictures the art does not draw
    public static Sprite Palette => Glyph("palette", PaletteShape);
    public static Sprite Dice => Glyph("dice", DiceShape);
    /// <summary>Two peaks, the taller in front: a signature level of the catalogue.</summary>
    public static Sprite Peak => Glyph("peak", PeakShape);
    public static Sprite Pour => Glyph("pour", PourShape);
    public static Sprite Rays => Get("rays", 256, PaintRays);
    public static Sprite Glow => Get("glow", 128, PaintGlow);

    /// <summary>Paints the fixed pictures now (on a worker at start-up), so the scenes only pick them up.</summary>
    public static void PaintAhead()
    {
        _ = Palette; _ = Dice; _ = Pour; _ = Rays; _ = Glow; _ = Peak;
    }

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
            var img = ArtFiles.Image("glyph-" + name, () =>
            {
                var painted = new ImageData(size, size);
                paint(painted);
                return painted;
            });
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

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    static float Box(Vector2 p, Vector2 c, Vector2 half, float r = 0)
    {
        var d = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }

    static float EllipseApprox(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    // ---------- glyphs ----------

    static float PaletteShape(Vector2 p)
    {
        float disc = EllipseApprox(p, Vector2.Zero, new(0.72f, 0.62f));
        float thumb = Circle(p, new(0.3f, -0.28f), 0.14f);
        float dots = MathF.Min(MathF.Min(Circle(p, new(-0.36f, 0.12f), 0.11f), Circle(p, new(-0.08f, 0.36f), 0.11f)), Circle(p, new(0.3f, 0.28f), 0.11f));
        return MathF.Max(disc, -MathF.Min(thumb, dots));
    }

    /// <summary>A tube tipped to the right, water running from its lip onto a drop below.</summary>
    static float PourShape(Vector2 p)
    {
        // the tube, drawn upright in its own space and tipped 70 degrees clockwise
        var c = new Vector2(-0.3f, 0.12f);
        float a = 70f * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var d = p - c;
        var q = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        var half = new Vector2(0.17f, 0.56f);
        float glass = MathF.Abs(Box(q, Vector2.Zero, half, half.X)) - 0.08f;
        glass = MathF.Max(glass, q.Y - half.Y + 0.04f); // open at the mouth
        float water = MathF.Max(Box(q, Vector2.Zero, half - new Vector2(0.11f), half.X - 0.11f), q.Y - 0.12f);
        // the lip's lower corner, where the stream leaves, and the drop it falls onto
        var lip = c + new Vector2(sin * half.Y + cos * half.X, cos * half.Y - sin * half.X);
        float stream = Segment(p, lip + new Vector2(0.02f, -0.04f), new Vector2(lip.X + 0.02f, -0.42f), 0.075f);
        float drop = Circle(p, new Vector2(lip.X + 0.02f, -0.58f), 0.19f);
        return MathF.Min(MathF.Min(glass, water), MathF.Min(stream, drop));
    }

    static float PeakShape(Vector2 p)
    {
        // a mountain is a triangle: the distance to its three edges, the largest outside
        static float Triangle(Vector2 p, float cx, float half, float top, float bottom)
        {
            float h = top - bottom;
            float len = MathF.Sqrt(half * half + h * h);
            float side = (MathF.Abs(p.X - cx) * h + (p.Y - top) * half) / len;
            return MathF.Max(side, bottom - p.Y);
        }
        return MathF.Min(Triangle(p, -0.12f, 0.62f, 0.72f, -0.62f), Triangle(p, 0.42f, 0.42f, 0.22f, -0.62f));
    }

    static float DiceShape(Vector2 p)
    {
        float body = Box(p, Vector2.Zero, new(0.66f, 0.66f), 0.18f);
        float pips = MathF.Min(MathF.Min(Circle(p, new(-0.32f, 0.32f), 0.12f), Circle(p, Vector2.Zero, 0.12f)), Circle(p, new(0.32f, -0.32f), 0.12f));
        return MathF.Max(body, -pips);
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
