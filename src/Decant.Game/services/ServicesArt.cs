using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// Pictures of the guard, the rating and the promotion panels, painted once per run: the spinning
/// ring, the stars, the close cross and the no-connection sign. White shapes are tinted by the image.
/// </summary>
public static class ServicesArt
{
    // painted once and never changed: every game of the process shares them
    static Sprite _ring, _starLit, _starUnlit, _cross, _noSignal, _play;

    /// <summary>A ring whose arc fades from a transparent tail to a round head: it reads as motion when turned.</summary>
    public static Sprite SpinnerRing => LazyInitializer.EnsureInitialized(ref _ring, () => Make("spinner-ring", 192, r =>
    {
        const float radius = 0.78f, half = 0.13f, sweep = MathF.PI * 1.7f;
        float px = r.pixel;
        var head = radius * new Vector2(MathF.Cos(sweep), MathF.Sin(sweep));
        r.Shade((p, dst) =>
        {
            float ang = MathF.Atan2(p.Y, p.X);
            if (ang < 0) ang += MathF.Tau;
            float t = ang / sweep;
            float cover = 0f;
            if (t <= 1f) cover = Ink.Cover(Sdf.Ring(p, Vector2.Zero, radius, half), px) * MathF.Pow(t, 1.6f);
            cover = MathF.Max(cover, Ink.Cover(Sdf.Circle(p, head, half), px));
            return Ink.Over(dst, Ink.Of(1f, 1f, 1f, cover));
        });
    }));

    /// <summary>A lit star: warm gold, lighter towards the top, with a darker rim.</summary>
    public static Sprite StarLit => LazyInitializer.EnsureInitialized(ref _starLit, () => Make("star-lit", 160, r =>
    {
        Func<Vector2, float> star = p => Sdf.Star(p, new Vector2(0, -0.04f), 0.95f, 0.45f, 5) - 0.04f;
        r.Fill(star, Ink.Hex("#D98A0B"));
        r.Fill(p => star(p) + 0.07f, p => Ink.Mix(Ink.Hex("#FFB619"), Ink.Hex("#FFE27A"), (p.Y + 0.9f) / 1.8f));
        r.Fill(p => Sdf.Ellipse(p, new Vector2(-0.16f, 0.3f), new Vector2(0.14f, 0.07f)), Ink.Of(1f, 1f, 1f, 0.55f));
    }));

    /// <summary>An unlit star: the same shape, pale and flat.</summary>
    public static Sprite StarUnlit => LazyInitializer.EnsureInitialized(ref _starUnlit, () => Make("star-unlit", 160, r =>
    {
        Func<Vector2, float> star = p => Sdf.Star(p, new Vector2(0, -0.04f), 0.95f, 0.45f, 5) - 0.04f;
        r.Fill(star, Ink.Hex("#C9CEDA"));
        r.Fill(p => star(p) + 0.07f, Ink.Hex("#E4E8F0"));
    }));

    /// <summary>A close cross of two round-ended strokes.</summary>
    public static Sprite Cross => LazyInitializer.EnsureInitialized(ref _cross, () => Make("close-cross", 96, r =>
    {
        r.Fill(p => MathF.Min(Sdf.Segment(p, new Vector2(-0.55f, -0.55f), new Vector2(0.55f, 0.55f), 0.14f),
            Sdf.Segment(p, new Vector2(-0.55f, 0.55f), new Vector2(0.55f, -0.55f), 0.14f)), Ink.Of(1f, 1f, 1f));
    }));

    /// <summary>Signal arcs over a dot, struck through: no connection.</summary>
    public static Sprite NoSignal => LazyInitializer.EnsureInitialized(ref _noSignal, () => Make("no-signal", 192, r =>
    {
        var c = new Vector2(0, -0.62f);
        const float start = MathF.PI / 4, sweep = MathF.PI / 2;
        Func<Vector2, float> waves = p => MathF.Min(MathF.Min(
            Sdf.Arc(p, c, 0.5f, start, sweep, 0.075f),
            Sdf.Arc(p, c, 0.88f, start, sweep, 0.075f)),
            Sdf.Arc(p, c, 1.26f, start, sweep, 0.075f));
        Func<Vector2, float> dot = p => Sdf.Circle(p, c, 0.14f);
        var a = new Vector2(-0.72f, 0.72f);
        var b = new Vector2(0.72f, -0.72f);
        Func<Vector2, float> slash = p => Sdf.Segment(p, a, b, 0.08f);
        Func<Vector2, float> gap = p => Sdf.Segment(p, a, b, 0.17f);
        r.Fill(p => Sdf.Subtract(MathF.Min(waves(p), dot(p)), gap(p)), Ink.Of(1f, 1f, 1f));
        r.Fill(slash, Ink.Of(1f, 1f, 1f));
    }));

    /// <summary>A play triangle with rounded corners.</summary>
    public static Sprite Play => LazyInitializer.EnsureInitialized(ref _play, () => Make("play", 96, r =>
    {
        r.Fill(p =>
        {
            Span<Vector2> v = stackalloc Vector2[] { new(-0.42f, 0.62f), new(0.68f, 0f), new(-0.42f, -0.62f) };
            return Sdf.Polygon(p, v) - 0.1f;
        }, Ink.Of(1f, 1f, 1f));
    }));

    /// <summary>Paints every picture now (on a worker at start-up), so the scenes only pick them up.</summary>
    public static void PaintAhead()
    {
        _ = SpinnerRing; _ = StarLit; _ = StarUnlit; _ = Cross; _ = NoSignal; _ = Play;
    }

    static Sprite Make(string name, int size, Action<Raster> paint)
    {
        var image = ArtFiles.Image("services-" + name, () =>
        {
            var r = Raster.Icon(size);
            paint(r);
            return r.ToImage();
        });
        return new Sprite(new Texture(image, name), size, null, null, name);
    }
}
