using Decant.Engine.Rendering;

/// <summary>
/// How a column of water is lit: like a glass cylinder of coloured liquid, a little darker towards
/// the walls and with depth, a bright streak of reflected light left of the middle and a softer one
/// on the right; the surface glows and carries a lit line. Colours depend only on where a point is
/// across the column and how deep under the surface it lies, so two layers of one colour meet
/// without a seam.
/// </summary>
public static class WaterShading
{
    /// <summary>
    /// Where the column is cut across (−1 the left wall, 1 the right): corners are shaded there and
    /// blended between, so the cuts sit where the light changes (the walls and both streaks).
    /// </summary>
    public static readonly float[] Cuts = { -1f, -0.8f, -0.6f, -0.51f, -0.42f, -0.33f, -0.16f, 0.18f, 0.5f, 0.8f, 1f };

    /// <summary>How much darker the water is right at the walls, and at the bottom of a full tube.</summary>
    public const float WallShade = 0.24f, DepthShade = 0.05f;
    /// <summary>How much richer the colour is than the palette's in the body of the water (glass and light dull it at the rim).</summary>
    public const float Richness = 0.14f;
    /// <summary>Depth (world units) over which <see cref="DepthShade"/> builds up.</summary>
    public const float FullDepth = 3.6f;
    /// <summary>Height of the glow under the surface, and how much white it mixes in at the top.</summary>
    public const float GlowHeight = 0.22f, GlowLight = 0.3f;

    /// <summary>The colour of the water at <paramref name="u"/> across and <paramref name="depth"/> under the surface.</summary>
    public static Color Body(Color c, float u, float depth, float alpha)
    {
        float a = MathF.Min(1f, MathF.Abs(u));
        float dark = 1f - WallShade * a * a * a - DepthShade * Math.Clamp(depth / FullDepth, 0f, 1f);
        float light = Streak(u);
        return Mix(c, dark, light, alpha);
    }

    /// <summary>The colour at the surface with <paramref name="lift"/> of white mixed in (the glow, the lit line).</summary>
    public static Color Lit(Color c, float u, float lift, float alpha)
    {
        float a = MathF.Min(1f, MathF.Abs(u));
        float dark = 1f - WallShade * a * a * a;
        float light = 1f - (1f - Streak(u)) * (1f - lift * (1f - 0.35f * a));
        return Mix(c, dark, light, alpha);
    }

    /// <summary>The reflected light across the column: a narrow bright streak and a broad faint one.</summary>
    public static float Streak(float u) => 0.42f * Bump(u, -0.42f, 0.15f) + 0.12f * Bump(u, 0.5f, 0.32f);

    /// <summary>A smooth bump of height 1 at <paramref name="at"/>, gone at ± <paramref name="half"/>.</summary>
    static float Bump(float u, float at, float half)
    {
        float t = (u - at) / half;
        if (t * t >= 1f) return 0f;
        float k = 1f - t * t;
        return k * k;
    }

    static Color Mix(Color c, float dark, float light, float alpha)
    {
        // a richer colour: pushed away from its own grey, clamped to what a screen shows
        float grey = 0.2126f * c.Rf + 0.7152f * c.Gf + 0.0722f * c.Bf;
        float r = Math.Clamp(c.Rf + (c.Rf - grey) * Richness, 0f, 1f) * dark;
        float g = Math.Clamp(c.Gf + (c.Gf - grey) * Richness, 0f, 1f) * dark;
        float b = Math.Clamp(c.Bf + (c.Bf - grey) * Richness, 0f, 1f) * dark;
        r += (1f - r) * light; g += (1f - g) * light; b += (1f - b) * light;
        return Color.FromFloats(r, g, b, c.Af * alpha);
    }
}
