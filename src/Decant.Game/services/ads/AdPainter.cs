using System.Numerics;
using Decant.Engine.Rendering;

namespace Quorbit.Ads;

/// <summary>Pictures and shapes the ads are drawn with, in window pixels.</summary>
static class AdPainter
{
    const int CardWidth = 256, CardHeight = 400, CardRadius = 26;

    /// <summary>Card radius as a share of the card's width, to match the painted corners.</summary>
    public const float CardRadiusShare = (float)CardRadius / CardWidth;

    /// <summary>A full-screen card: a diagonal gradient with soft rounded corners and a faint light at the top.</summary>
    public static Texture GradientCard(Color from, Color to) => Gradient(from, to, CardWidth, CardHeight, CardRadius, "ad card");

    /// <summary>The banner's card, long and low, so its corners stay round when stretched to the strip.</summary>
    public static Texture GradientStrip(Color from, Color to) => Gradient(from, to, 740, 80, 14, "ad strip");

    static Texture Gradient(Color from, Color to, int width, int height, int radius, string name)
    {
        var img = new ImageData(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float t = x / (float)width * 0.35f + y / (float)height * 0.65f;
                var c = Color.Lerp(from, to, t);
                // a gentle glow across the top
                float glow = MathF.Max(0, 1f - y / (height * 0.4f)) * 0.12f;
                c = Color.Lerp(c, Color.White, glow);
                img.Set(x, y, c.WithAlpha(CornerCoverage(x + 0.5f, y + 0.5f, width, height, radius)));
            }
        }
        return new Texture(img, name, smooth: true);
    }

    /// <summary>How much of the pixel centred at (x, y) lies inside the rounded rectangle.</summary>
    static float CornerCoverage(float x, float y, int width, int height, int radius)
    {
        float cx = Math.Clamp(x, radius, width - radius);
        float cy = Math.Clamp(y, radius, height - radius);
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy));
        return Math.Clamp(radius + 0.5f - d, 0f, 1f);
    }

    public static void Card(RenderContext ctx, Texture card, Vector2 min, Vector2 max, float alpha)
    {
        var id = card.GetId(ctx.backend);
        ctx.backend.DrawQuad(id, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y),
            new Vector4(0, 0, 1, 1), ctx.Tint(Color.White.WithAlpha(alpha)));
    }

    public static void Rect(RenderContext ctx, Vector2 min, Vector2 max, float radius, Color color) =>
        Shapes.RoundedRect(ctx, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), radius, color);

    /// <summary>A round close button with an X.</summary>
    public static void CloseButton(RenderContext ctx, Vector2 center, float radius, float alpha)
    {
        Shapes.Circle(ctx, center, radius, new Color(10, 12, 24).WithAlpha(0.55f * alpha));
        Shapes.Ring(ctx, center, radius - MathF.Max(1.5f, radius * 0.08f), radius, 0, 360, Color.White.WithAlpha(0.35f * alpha));
        float arm = radius * 0.38f, w = MathF.Max(2f, radius * 0.14f);
        var white = Color.White.WithAlpha(alpha);
        Shapes.Line(ctx, center + new Vector2(-arm, -arm), center + new Vector2(arm, arm), w, white);
        Shapes.Line(ctx, center + new Vector2(-arm, arm), center + new Vector2(arm, -arm), w, white);
    }

    /// <summary>A progress ring filling clockwise from the top: 0 empty, 1 full.</summary>
    public static void ProgressRing(RenderContext ctx, Vector2 center, float radius, float progress, Color track, Color fill)
    {
        float width = MathF.Max(2f, radius * 0.16f);
        Shapes.Circle(ctx, center, radius, new Color(10, 12, 24, 120));
        Shapes.Ring(ctx, center, radius - width, radius, 0, 360, track);
        float sweep = 360f * Math.Clamp(progress, 0f, 1f);
        if (sweep > 0.5f) Shapes.Ring(ctx, center, radius - width, radius, 90f - sweep, 90f, fill);
    }

    /// <summary>A tick mark inside a filled circle.</summary>
    public static void Check(RenderContext ctx, Vector2 center, float radius, Color circle, Color tick)
    {
        Shapes.Circle(ctx, center, radius, circle);
        float w = MathF.Max(2f, radius * 0.16f);
        var a = center + new Vector2(-radius * 0.42f, radius * 0.02f);
        var b = center + new Vector2(-radius * 0.12f, radius * 0.32f);
        var c = center + new Vector2(radius * 0.45f, -radius * 0.32f);
        Shapes.Line(ctx, a, b, w, tick);
        Shapes.Line(ctx, b - Vector2.Normalize(c - b) * (w * 0.45f), c, w, tick);
    }

    /// <summary>The house ads' emblem: a drop with rings spreading from it, slowly, in a loop.</summary>
    public static void Ripples(RenderContext ctx, Vector2 center, float radius, double time, float alpha)
    {
        for (int i = 0; i < 3; i++)
        {
            float phase = (float)((time * 0.45 + i / 3.0) % 1.0);
            float r = radius * (0.35f + 0.65f * phase);
            float fade = (1f - phase) * 0.55f * alpha;
            float w = MathF.Max(1.5f, radius * 0.05f);
            Shapes.Ring(ctx, center, r - w, r, 0, 360, Color.White.WithAlpha(fade));
        }
        Shapes.Circle(ctx, center, radius * 0.26f, Color.White.WithAlpha(0.92f * alpha));
    }
}
