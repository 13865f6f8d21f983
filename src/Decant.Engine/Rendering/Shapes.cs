using System.Numerics;

namespace Decant.Engine.Rendering;

/// <summary>
/// Filled shapes drawn as convex polygons through the backend, in window pixels (y down). Every
/// polygon is handed over clockwise as seen on screen, whatever the corners' order, so a backend
/// that culls one winding draws them all. Points are built in <see cref="RenderContext.Scratch"/>,
/// so a caller must not hold a scratch buffer across a call; nothing is allocated. Colours are
/// multiplied by the context's fade alpha here, so callers pass them untinted.
/// </summary>
public static class Shapes
{
    const int MaxQuarterSegments = 16;

    /// <summary>cos and sin of 0 … 90° in n equal steps, for n = 1 … 16: rounded corners need no trigonometry per frame.</summary>
    static readonly Vector2[][] QuarterArcs = BuildQuarterArcs();

    static Vector2[][] BuildQuarterArcs()
    {
        var arcs = new Vector2[MaxQuarterSegments + 1][];
        for (int n = 1; n <= MaxQuarterSegments; n++)
        {
            arcs[n] = new Vector2[n + 1];
            for (int k = 0; k <= n; k++)
            {
                var (s, c) = MathF.SinCos(k * MathF.PI / 2 / n);
                arcs[n][k] = new Vector2(c, s);
            }
            arcs[n][n] = new Vector2(0, 1);
        }
        return arcs;
    }

    /// <summary>Segments per quarter turn that keep a curve of <paramref name="radius"/> pixels within half a pixel.</summary>
    public static int QuarterSegments(float radius)
    {
        if (radius <= 1f) return 1;
        float step = MathF.Acos(MathF.Max(-1f, 1f - 0.5f / radius));
        int n = (int)MathF.Ceiling(MathF.PI / 2 / MathF.Max(step, 1e-3f));
        return Math.Clamp(n, 2, MaxQuarterSegments);
    }

    /// <summary>A filled quadrilateral (any corner order that goes round it).</summary>
    public static void Quad(RenderContext ctx, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color color)
    {
        if (color.A == 0) return;
        var p = ctx.Scratch(4);
        p[0] = tl; p[1] = tr; p[2] = br; p[3] = bl;
        Emit(ctx, p, 4, color);
    }

    /// <summary>
    /// A rounded rectangle given by its four corners (top-left, top-right, bottom-right, bottom-left
    /// on screen), so it may be rotated or scaled. The radius is clamped to half the shorter side.
    /// </summary>
    public static void RoundedRect(RenderContext ctx, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float radius, Color color)
    {
        if (color.A == 0) return;
        var ax = tr - tl; var ay = bl - tl;
        float w = ax.Length(), h = ay.Length();
        float r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        if (r < 0.5f || w <= 0 || h <= 0) { Quad(ctx, tl, tr, br, bl, color); return; }
        var ux = ax / w; var uy = ay / h;
        int n = QuarterSegments(r);
        var arc = QuarterArcs[n];
        var p = ctx.Scratch(4 * (n + 1));
        int i = 0;
        var c = tl + (ux + uy) * r;
        for (int k = 0; k <= n; k++) p[i++] = c + (-arc[k].X * ux - arc[k].Y * uy) * r;
        c = tr + (-ux + uy) * r;
        for (int k = 0; k <= n; k++) p[i++] = c + (arc[k].Y * ux - arc[k].X * uy) * r;
        c = br - (ux + uy) * r;
        for (int k = 0; k <= n; k++) p[i++] = c + (arc[k].X * ux + arc[k].Y * uy) * r;
        c = bl + (ux - uy) * r;
        for (int k = 0; k <= n; k++) p[i++] = c + (-arc[k].Y * ux + arc[k].X * uy) * r;
        Emit(ctx, p, i, color);
    }

    /// <summary>A rounded rectangle by centre, size and rotation (degrees, counter-clockwise as seen).</summary>
    public static void RoundedRect(RenderContext ctx, Vector2 center, Vector2 size, float rotation, float radius, Color color)
    {
        Corners(center, size, rotation, out var tl, out var tr, out var br, out var bl);
        RoundedRect(ctx, tl, tr, br, bl, radius, color);
    }

    /// <summary>The screen corners of a rectangle by centre, size and rotation (degrees, counter-clockwise as seen).</summary>
    public static void Corners(Vector2 center, Vector2 size, float rotation, out Vector2 tl, out Vector2 tr, out Vector2 br, out Vector2 bl)
    {
        var (s, c) = MathF.SinCos(rotation * (MathF.PI / 180f));
        // y points down on screen, so a turn that looks counter-clockwise is x' = x·c + y·s, y' = −x·s + y·c
        var ex = new Vector2(c, -s) * (size.X * 0.5f);
        var ey = new Vector2(s, c) * (size.Y * 0.5f);
        tl = center - ex - ey; tr = center + ex - ey; br = center + ex + ey; bl = center - ex + ey;
    }

    public static void Circle(RenderContext ctx, Vector2 center, float radius, Color color) =>
        Ellipse(ctx, center, new Vector2(radius, radius), 0f, color);

    /// <summary>A filled ellipse with radii along its own axes, turned by <paramref name="rotation"/> degrees (counter-clockwise as seen).</summary>
    public static void Ellipse(RenderContext ctx, Vector2 center, Vector2 radii, float rotation, Color color)
    {
        if (color.A == 0 || radii.X <= 0 || radii.Y <= 0) return;
        int n = QuarterSegments(MathF.Max(radii.X, radii.Y));
        var arc = QuarterArcs[n];
        var (s, c) = rotation == 0 ? (0f, 1f) : MathF.SinCos(rotation * (MathF.PI / 180f));
        var ex = new Vector2(c, -s) * radii.X;
        var ey = new Vector2(s, c) * radii.Y;
        var p = ctx.Scratch(4 * n);
        int i = 0;
        for (int q = 0; q < 4; q++)
        {
            for (int k = 0; k < n; k++)
            {
                var a = arc[k];
                // quarter q turns (cos, sin) on by q·90°
                var d = q switch { 0 => a, 1 => new Vector2(-a.Y, a.X), 2 => -a, _ => new Vector2(a.Y, -a.X) };
                p[i++] = center + d.X * ex + d.Y * ey;
            }
        }
        Emit(ctx, p, i, color);
    }

    /// <summary>
    /// A ring, or an arc of one, between two radii from <paramref name="startAngle"/> to
    /// <paramref name="endAngle"/> (degrees, counter-clockwise as seen from the +x axis), drawn as
    /// convex pieces. An inner radius of 0 gives a pie slice.
    /// </summary>
    public static void Ring(RenderContext ctx, Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (color.A == 0 || outerRadius <= 0) return;
        innerRadius = Math.Clamp(innerRadius, 0, outerRadius);
        float sweep = Math.Clamp(endAngle - startAngle, -360f, 360f);
        if (sweep == 0) return;
        int pieces = Math.Max(1, (int)MathF.Ceiling(QuarterSegments(outerRadius) * MathF.Abs(sweep) / 90f));
        float step = sweep / pieces * (MathF.PI / 180f);
        var (ss, sc) = MathF.SinCos(step);
        var (s0, c0) = MathF.SinCos(startAngle * (MathF.PI / 180f));
        var dir = new Vector2(c0, -s0); // screen y is down: counter-clockwise as seen is −y
        for (int k = 0; k < pieces; k++)
        {
            // turn by one step, counter-clockwise as seen
            var next = new Vector2(dir.X * sc + dir.Y * ss, -dir.X * ss + dir.Y * sc);
            var p = ctx.Scratch(4);
            p[0] = center + dir * innerRadius;
            p[1] = center + dir * outerRadius;
            p[2] = center + next * outerRadius;
            p[3] = center + next * innerRadius;
            Emit(ctx, p, 4, color);
            dir = next;
        }
    }

    /// <summary>A straight line <paramref name="thickness"/> pixels wide, with square ends at the points.</summary>
    public static void Line(RenderContext ctx, Vector2 a, Vector2 b, float thickness, Color color)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 1e-4f || thickness <= 0 || color.A == 0) return;
        var n = new Vector2(-d.Y, d.X) / len * (thickness * 0.5f);
        Quad(ctx, a + n, b + n, b - n, a - n, color);
    }

    /// <summary>
    /// The outline of an upright rounded rectangle: a band <paramref name="thickness"/> pixels wide
    /// just inside the rectangle given by centre and size, drawn as one convex quad per step of its edge.
    /// </summary>
    public static void RoundedOutline(RenderContext ctx, Vector2 center, Vector2 size, float radius, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0 || size.X <= 0 || size.Y <= 0) return;
        var half = size * 0.5f;
        float r = Math.Clamp(radius, thickness, MathF.Min(half.X, half.Y));
        float ri = r - thickness;
        int n = QuarterSegments(r);
        var arc = QuarterArcs[n];
        // corner centres clockwise from the top-right (y down), each with its quarter turned on
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = center + new Vector2(half.X - r, -half.Y + r);
        corners[1] = center + new Vector2(half.X - r, half.Y - r);
        corners[2] = center + new Vector2(-half.X + r, half.Y - r);
        corners[3] = center + new Vector2(-half.X + r, -half.Y + r);
        Vector2 prevOuter = default, prevInner = default, firstOuter = default, firstInner = default;
        bool started = false;
        for (int q = 0; q < 4; q++)
        {
            for (int k = 0; k <= n; k++)
            {
                var a = arc[k];
                // from straight up (q = 0) turning clockwise on screen
                var d = q switch { 0 => new Vector2(a.Y, -a.X), 1 => new Vector2(a.X, a.Y), 2 => new Vector2(-a.Y, a.X), _ => new Vector2(-a.X, -a.Y) };
                var outer = corners[q] + d * r;
                var inner = corners[q] + d * ri;
                if (started) Quad(ctx, prevOuter, outer, inner, prevInner, color);
                else { firstOuter = outer; firstInner = inner; started = true; }
                prevOuter = outer; prevInner = inner;
            }
        }
        Quad(ctx, prevOuter, firstOuter, firstInner, prevInner, color);
    }

    /// <summary>
    /// A soft shadow under a (rounded) rectangle: <paramref name="steps"/> translucent rounded
    /// rectangles growing out to <paramref name="size"/> pixels beyond the corners. Where they all
    /// overlap the shadow has the colour's full alpha; it fades towards the outer edge.
    /// </summary>
    public static void SoftShadow(RenderContext ctx, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float radius, float size, Color color, int steps = 4)
    {
        if (color.A == 0) return;
        steps = Math.Clamp(steps, 1, 8);
        var ax = tr - tl; var ay = bl - tl;
        float w = ax.Length(), h = ay.Length();
        if (w <= 0 || h <= 0) return;
        var ux = ax / w; var uy = ay / h;
        float layerAlpha = 1f - MathF.Pow(1f - color.Af, 1f / steps);
        var layer = color.WithAlpha(layerAlpha);
        if (layer.A == 0) layer = color.WithAlpha(1f / 255f);
        for (int i = steps; i >= 1; i--)
        {
            float d = size * i / steps;
            RoundedRect(ctx, tl - (ux + uy) * d, tr + (ux - uy) * d, br + (ux + uy) * d, bl + (uy - ux) * d,
                MathF.Min(radius, MathF.Min(w, h) * 0.5f) + d, layer);
        }
    }

    /// <summary>Hands the first <paramref name="n"/> points over clockwise as seen on screen.</summary>
    static void Emit(RenderContext ctx, Vector2[] p, int n, Color color)
    {
        if (SignedArea(p, n) < 0) Array.Reverse(p, 0, n);
        ctx.backend.DrawConvex(p.AsSpan(0, n), ctx.Tint(color));
    }

    /// <summary>Twice the polygon's area, positive when it runs clockwise on a y-down screen.</summary>
    static float SignedArea(Vector2[] p, int n)
    {
        float a = 0;
        for (int i = 0, j = n - 1; i < n; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a;
    }
}
