using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>Particle, stream and wave pictures, white so the game tints them with the water colour.</summary>
public static class EffectArt
{
    /// <summary>Soft round glow for completion bursts.</summary>
    public static readonly Sprite glow;
    /// <summary>Four-pointed twinkle with a bright core.</summary>
    public static readonly Sprite sparkle;
    /// <summary>A see-through bubble with a rim and a highlight.</summary>
    public static readonly Sprite bubble;
    /// <summary>
    /// The falling stream: a vertical band, soft edges and a bright core, uniform along its length
    /// so it stretches. Pivot at the top centre: place it at the lip; natural width 0.1 units.
    /// </summary>
    public static readonly Sprite stream;
    /// <summary>
    /// The surface wave: a strip of crests 12 units long, solid below the crest line. Its pivot is
    /// on the mean surface line near the right end, so a wave that scrolls right keeps covering the tube.
    /// </summary>
    public static readonly Sprite wave;

    public const float WaveLength = 12f, WaveHeight = 0.26f;

    static EffectArt()
    {
        // painted once, then read from the art cache ready to upload, as the other pictures are
        var jobs = new Func<ImageData>[] { EffectPainter.Glow, EffectPainter.Sparkle, EffectPainter.Bubble, EffectPainter.Stream, EffectPainter.Wave };
        var images = ArtFiles.Images(new[] { "effect-glow", "effect-sparkle", "effect-bubble", "effect-stream", "effect-wave" }, () =>
        {
            var done = new ImageData[jobs.Length];
            Parallel.For(0, jobs.Length, i => done[i] = jobs[i]());
            return done;
        });
        glow = Sprite.FromImage(images[0], 64, null, "glow");
        sparkle = Sprite.FromImage(images[1], 64, null, "sparkle");
        bubble = Sprite.FromImage(images[2], 64, null, "bubble");
        stream = Sprite.FromImage(images[3], EffectPainter.StreamWidth / 0.1f, new Vector2(0.5f, 1f), "stream");
        wave = Sprite.FromImage(images[4], EffectPainter.WavePixelsPerUnit, new Vector2(EffectPainter.WavePivotX / WaveLength, EffectPainter.WaveBelow / WaveHeight), "wave");
    }
}

/// <summary>Paints the pictures of <see cref="EffectArt"/>; kept apart so the holder's type initialiser can paint in parallel.</summary>
static class EffectPainter
{
    static readonly Vector4 White = Ink.Of(1f, 1f, 1f);

    public const int StreamWidth = 32;
    public const float WavePixelsPerUnit = 100f, WaveBelow = 0.16f, WavePivotX = EffectArt.WaveLength - 0.8f;

    public static ImageData Glow()
    {
        var r = Raster.Icon(64);
        r.Shade((p, _) =>
        {
            float d = p.Length();
            return White * (MathF.Exp(-4.5f * d * d) * (1 - Ink.Smooth(0.8f, 1f, d)));
        });
        return r.ToImage();
    }

    public static ImageData Sparkle()
    {
        var r = Raster.Icon(64);
        r.Shade((p, _) =>
        {
            float d = p.Length();
            float rays = Ink.Soft(Sdf.Star(p, Vector2.Zero, 0.95f, 0.16f, 4), 0.05f);
            float diag = Ink.Soft(Sdf.Star(Sdf.Rotate(p, Vector2.Zero, MathF.PI / 4), Vector2.Zero, 0.5f, 0.1f, 4), 0.05f) * 0.6f;
            float core = MathF.Exp(-14f * d * d);
            float a = MathF.Min(1f, MathF.Max(rays, diag) + core + 0.25f * MathF.Exp(-5f * d * d));
            return White * (a * (1 - Ink.Smooth(0.85f, 1f, d)));
        });
        return r.ToImage();
    }

    public static ImageData Bubble()
    {
        var r = Raster.Icon(64);
        float px = r.pixel;
        r.Shade((p, _) =>
        {
            float d = p.Length() - 0.86f;
            float inside = Ink.Cover(d, px);
            float a = inside * (0.1f + 0.35f * Ink.Smooth(-0.45f, 0f, d));
            a = MathF.Max(a, Ink.Cover(MathF.Abs(d) - 0.05f, px) * 0.85f);
            float shine = Ink.Soft(Sdf.Arc(p, Vector2.Zero, 0.6f, MathF.PI * 0.58f, MathF.PI * 0.3f, 0.07f), 0.04f);
            float dot = Ink.Soft(Sdf.Circle(p, new Vector2(0.34f, -0.42f), 0.07f), 0.04f) * 0.7f;
            return White * MathF.Min(1f, a + shine + dot);
        });
        return r.ToImage();
    }

    public static ImageData Stream()
    {
        const int w = StreamWidth, h = 16;
        var r = new Raster(w, h, w / 2f, new Vector2(w / 2f, 0));
        r.Shade((p, _) =>
        {
            float x = MathF.Abs(p.X);
            float a = 1 - Ink.Smooth(0.62f, 1f, x);
            float bright = 0.72f + 0.28f * MathF.Exp(-x * x / 0.08f);
            return Ink.Of(bright, bright, bright, a);
        });
        return r.ToImage();
    }

    public static ImageData Wave()
    {
        const float ppu = WavePixelsPerUnit, below = WaveBelow, pivotX = WavePivotX;
        int w = (int)(EffectArt.WaveLength * ppu), h = (int)(EffectArt.WaveHeight * ppu);
        var r = new Raster(w, h, ppu, new Vector2(pivotX * ppu, (EffectArt.WaveHeight - below) * ppu));
        float px = r.pixel;
        r.Shade((p, _) =>
        {
            float crest = 0.035f * MathF.Sin(p.X * MathF.Tau / 0.46f) + 0.012f * MathF.Sin(p.X * MathF.Tau / 0.21f + 1.3f);
            float a = Ink.Cover(p.Y - crest, px);
            float lip = Ink.Soft(MathF.Abs(p.Y - crest + 0.012f) - 0.004f, 0.006f);
            float shade = 0.9f + 0.1f * lip;
            return Ink.Of(shade, shade, shade, a);
        });
        return r.ToImage();
    }
}
