/*
 * Computes the colour of one background pixel at a time from its position. A painter lays down a
 * vertical gradient, adds its pattern, and finally blends towards a darker tone by Vignette, so
 * the edges recede behind the board. Layers go on through Ink.Over, except in Paper, which adds
 * noise directly to the gradient. The palette and the bokeh spots are built once with the type and
 * only read afterwards, so a pixel's colour does not depend on the order of painting.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// The background pictures as per-pixel functions of a point (x 0 … 1 across, y 0 … aspect up
/// from the bottom). All are soft and low in contrast so the water colours read on top of them.
/// </summary>
static class BackgroundPainter
{
    /// <summary>
    /// Parsed once here rather than for each pixel. A field's name repeats its hex digits, so
    /// change the two together.
    /// </summary>
    static readonly Vector4 C05061A = Ink.Hex("#05061A");
    static readonly Vector4 C082C3D = Ink.Hex("#082C3D");
    static readonly Vector4 C0A0E26 = Ink.Hex("#0A0E26");
    static readonly Vector4 C0A3B52 = Ink.Hex("#0A3B52");
    static readonly Vector4 C0E1030 = Ink.Hex("#0E1030");
    static readonly Vector4 C0F4A63 = Ink.Hex("#0F4A63");
    static readonly Vector4 C1A1240 = Ink.Hex("#1A1240");
    static readonly Vector4 C1B1F4A = Ink.Hex("#1B1F4A");
    static readonly Vector4 C1C3A27 = Ink.Hex("#1C3A27");
    static readonly Vector4 C22173D = Ink.Hex("#22173D");
    static readonly Vector4 C2A1D4A = Ink.Hex("#2A1D4A");
    static readonly Vector4 C2E8AA8 = Ink.Hex("#2E8AA8");
    static readonly Vector4 C2F5A3E = Ink.Hex("#2F5A3E");
    static readonly Vector4 C34406E = Ink.Hex("#34406E");
    static readonly Vector4 C3A3F86 = Ink.Hex("#3A3F86");
    static readonly Vector4 C3C2B63 = Ink.Hex("#3C2B63");
    static readonly Vector4 C4B3A7E = Ink.Hex("#4B3A7E");
    static readonly Vector4 C5B3C9E = Ink.Hex("#5B3C9E");
    static readonly Vector4 C5C6FA8 = Ink.Hex("#5C6FA8");
    static readonly Vector4 C5D8A5A = Ink.Hex("#5D8A5A");
    static readonly Vector4 C7C8FC6 = Ink.Hex("#7C8FC6");
    static readonly Vector4 C7E6446 = Ink.Hex("#7E6446");
    static readonly Vector4 C8A4F7D = Ink.Hex("#8A4F7D");
    static readonly Vector4 CB59A78 = Ink.Hex("#B59A78");
    static readonly Vector4 CC9B08E = Ink.Hex("#C9B08E");
    static readonly Vector4 CE49A7A = Ink.Hex("#E49A7A");
    static readonly Vector4 CF4F1B0 = Ink.Hex("#F4F1B0");
    static readonly Vector4 CFFB38A = Ink.Hex("#FFB38A");
    static readonly Vector4 CFFD3A0 = Ink.Hex("#FFD3A0");

    /// <summary>
    /// Height in units of the width, about 1.78. Both axes share one unit, so circles stay round on
    /// a 9 by 16 picture.
    /// </summary>
    public const float Aspect = 16f / 9f;

    struct Spot { public Vector2 c; public float r, a; public Vector4 color; }

    static Vector4 V(float y, Vector4 bottom, Vector4 top) => Vector4.Lerp(bottom, top, Ink.Smooth(0f, Aspect, y));

    static float Vignette(Vector2 p)
    {
        // A side's middle lies at 0.6, the top's middle at 0.5 and a corner at about 0.78.
        // Darkening therefore starts inside the picture at 0.35 and stays short of full strength
        // even in the corners.
        var q = new Vector2((p.X - 0.5f) * 1.2f, (p.Y - Aspect / 2) / Aspect);
        return Ink.Smooth(0.35f, 0.95f, q.Length());
    }

    static readonly Spot[] BokehSpots = MakeSpots(26, 11, new[] { "#8FB8FF", "#C7A4FF", "#7FE0E8", "#FFFFFF" });

    static Spot[] MakeSpots(int n, int seed, string[] colors)
    {
        var spots = new Spot[n];
        // Each property hashes the spot's index with its own second number, so position, size and
        // strength vary independently. Multiplying two hashes favours small radii, between 0.05
        // and 0.16 for hashes from 0 to 1. Centres may lie 0.05 outside the sides, so some discs
        // are cut by the edge.
        for (int i = 0; i < n; i++)
            spots[i] = new Spot
            {
                c = new Vector2(Ink.Hash(i, 1, seed) * 1.1f - 0.05f, Ink.Hash(i, 2, seed) * Aspect),
                r = 0.03f + 0.11f * Ink.Hash(i, 3, seed) * Ink.Hash(i, 4, seed) + 0.02f,
                a = 0.05f + 0.08f * Ink.Hash(i, 5, seed),
                color = Ink.Hex(colors[i % colors.Length]),
            };
        return spots;
    }

    /// <summary>
    /// Runs per pixel, so the attribute has it compiled fully optimised at once instead of starting
    /// in a slower tier.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Twilight(Vector2 p, Vector4 _)
    {
        var c = V(p.Y, C1B1F4A, C3A3F86);
        c = Vector4.Lerp(c, C4B3A7E, 0.35f * Ink.Smooth(0.6f, 0f, Vector2.Distance(p, new Vector2(0.85f, 1.45f))));
        foreach (ref readonly var s in BokehSpots.AsSpan())
        {
            var dv = p - s.c;
            float reach = s.r + 0.01f;
            // Rejects most spots without a square root. The 0.01 margin must cover the soft edges
            // of disc and rim, or they would be cut off visibly.
            if (MathF.Abs(dv.X) > reach || dv.LengthSquared() > reach * reach) continue;
            float d = dv.Length() - s.r;
            float disc = Ink.Soft(d, 0.006f);
            // A ring 0.004 wide, centred 0.004 inside the disc's edge.
            float rim = Ink.Soft(MathF.Abs(d + 0.004f) - 0.002f, 0.004f) * 0.6f;
            c = Ink.Over(c, s.color * (s.a * (disc * 0.8f + rim)));
        }
        return Vector4.Lerp(c, C0E1030, 0.45f * Vignette(p));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Stripes(Vector2 p, Vector4 _)
    {
        var c = V(p.Y, C5C6FA8, C7C8FC6);
        // Constant along falling diagonals, one stripe per 0.11 of x + y. At x + y = 0.055, k is
        // 0.5 and f is 0, mid-stripe; at 0.11, f is 1, between stripes.
        float k = (p.X + p.Y) / 0.11f;
        float f = MathF.Abs(k - MathF.Floor(k) - 0.5f) * 2;          // 0 in a stripe's middle, 1 at its edge
        float stripe = Ink.Smooth(0.52f, 0.44f, f);
        c = Ink.Over(c, Ink.Of(1f, 1f, 1f, 0.06f * stripe));
        c = Ink.Over(c, Ink.Of(1f, 0.95f, 1f, 0.1f * Ink.Smooth(0.9f, 0f, Vector2.Distance(p, new Vector2(0.3f, 1.5f)))));
        return Vector4.Lerp(c, C34406E, 0.4f * Vignette(p));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Waves(Vector2 p, Vector4 _)
    {
        var c = V(p.Y, C0F4A63, C2E8AA8);
        for (int i = 0; i < 6; i++)
        {
            // Base lines run from 0.15 to 1.25. The two sines move a line by at most 0.055, so
            // neighbours 0.22 apart cannot cross.
            float baseY = 0.15f + i * 0.22f;
            float y = baseY + 0.035f * MathF.Sin(p.X * (7f + i) + i * 1.7f) + 0.02f * MathF.Sin(p.X * 13f - i);
            float below = Ink.Smooth(0.004f, -0.004f, p.Y - y);
            float crest = Ink.Soft(MathF.Abs(p.Y - y) - 0.002f, 0.004f);
            // Tints everything under the line, so the water deepens downwards as up to six layers
            // add up. Scaling the whole vector scales alpha along with the colour.
            c = Ink.Over(c, (C0A3B52 * 0.16f * below));
            c = Ink.Over(c, Ink.Of(0.8f, 0.97f, 1f, 0.09f * crest));
        }
        return Vector4.Lerp(c, C082C3D, 0.4f * Vignette(p));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 StarryNight(Vector2 p, Vector4 _)
    {
        var c = V(p.Y, C1A1240, C0A0E26);
        float neb = Ink.Noise(p.X * 3.2f, p.Y * 3.2f, 5) * 0.6f + Ink.Noise(p.X * 7f, p.Y * 7f, 6) * 0.4f;
        c = Ink.Over(c, (C5B3C9E * 0.22f * Ink.Smooth(0.45f, 0.85f, neb)));
        const float cell = 0.035f;
        int cx = (int)MathF.Floor(p.X / cell), cy = (int)MathF.Floor(p.Y / cell);
        // A star may sit at its cell's border and shine into the next, so the neighbours are
        // searched too. The largest reach, 3.5 times about 0.0043, is 0.015, well under a cell;
        // larger stars could need a wider search.
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                float h = Ink.Hash(gx, gy, 41);
                // One hash decides both whether the cell has a star and how big it is, so raising
                // this limit adds stars and also enlarges the biggest.
                if (h > 0.42f) continue;
                var s = new Vector2((gx + Ink.Hash(gx, gy, 42)) * cell, (gy + Ink.Hash(gx, gy, 43)) * cell);
                float size = 0.0012f + 0.0035f * h * h * 5f;
                float d = Vector2.Distance(p, s);
                // Here the falloff is down to exp(-12.25), about 0.000005, so nothing visible is
                // lost.
                if (d > size * 3.5f) continue;
                float star = MathF.Exp(-d * d / (size * size)) * (0.35f + 0.65f * Ink.Hash(gx, gy, 44));
                c = Ink.Over(c, Ink.Of(1f, 0.97f, 0.9f, 0.85f * star));
            }
        return Vector4.Lerp(c, C05061A, 0.35f * Vignette(p));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Paper(Vector2 p, Vector4 _)
    {
        var c = V(p.Y, CB59A78, CC9B08E);
        float grain = Ink.Noise(p.X * 600f, p.Y * 600f, 9) - 0.5f;
        // Noise changes much faster up than across, which stretches it into horizontal fibres.
        // Subtracting 0.5 lets it darken as well as lighten.
        float fibre = Ink.Noise(p.X * 40f, p.Y * 260f, 10) - 0.5f;
        float blot = Ink.Noise(p.X * 4f, p.Y * 4f, 11) - 0.5f;
        // The zero leaves alpha alone.
        c += new Vector4(1, 0.95f, 0.85f, 0) * (0.05f * grain + 0.035f * fibre + 0.06f * blot);
        return Vector4.Lerp(c, C7E6446, 0.5f * Vignette(p));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Sunset(Vector2 p, Vector4 _)
    {
        float t = p.Y / Aspect;
        // Both halves meet in the same colour at 0.45; change that colour or height in one only
        // and a seam appears.
        var c = t < 0.45f ? Vector4.Lerp(C3C2B63, C8A4F7D, Ink.Smooth(0f, 0.45f, t))
                          : Vector4.Lerp(C8A4F7D, CE49A7A, Ink.Smooth(0.45f, 1f, t));
        var sun = new Vector2(0.68f, 1.22f);
        float ds = Vector2.Distance(p, sun);
        c = Ink.Over(c, (CFFD3A0 * 0.22f * Ink.Soft(ds - 0.09f, 0.01f)));
        // The halo is at full strength out to 0.08, just inside the sun's radius of 0.09, so no
        // gap shows between them.
        c = Ink.Over(c, (CFFB38A * 0.18f * Ink.Smooth(0.5f, 0.08f, ds)));
        for (int i = 0; i < 3; i++)
        {
            float y = 0.35f + i * 0.17f + 0.03f * MathF.Sin(p.X * (3f + i) + i * 2.3f);
            c = Ink.Over(c, (C2A1D4A * 0.22f * Ink.Smooth(0.004f, -0.004f, p.Y - y)));
        }
        return Vector4.Lerp(c, C22173D, 0.35f * Vignette(p));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Meadow(Vector2 p, Vector4 _)
    {
        var c = V(p.Y, C2F5A3E, C5D8A5A);
        const float step = 0.075f;
        // Rows are 0.866 of a step apart and odd rows shift by half a step, which puts
        // neighbouring dots at equal distances in a triangular grid.
        float row = MathF.Floor(p.Y / (step * 0.866f));
        float ox = ((int)row & 1) == 0 ? 0f : step / 2;
        // Centre of the dot in this pixel's own cell. Checking one cell is enough while the dot,
        // 0.013 plus its soft edge, stays below half the row height, about 0.032.
        var cellC = new Vector2(MathF.Floor((p.X - ox) / step) * step + ox + step / 2, (row + 0.5f) * step * 0.866f);
        float d = Vector2.Distance(p, cellC) - 0.013f;
        c = Ink.Over(c, Ink.Of(0.9f, 1f, 0.85f, 0.07f * Ink.Soft(d, 0.004f)));
        c = Ink.Over(c, (CF4F1B0 * 0.1f * Ink.Smooth(0.9f, 0f, Vector2.Distance(p, new Vector2(0.2f, 1.7f)))));
        return Vector4.Lerp(c, (C1C3A27 * 1f), 0.45f * Vignette(p));
    }
}
