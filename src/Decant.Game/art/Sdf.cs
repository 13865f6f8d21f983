using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>Signed distances to simple shapes (negative inside), in the caller's units.</summary>
static class Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var d = Vector2.Abs(p - c) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r) => Box(p, c, half - new Vector2(r)) - r;

    /// <summary>A box whose top and bottom corners have their own radii.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float rTop, float rBottom)
    {
        var q = p - c;
        float r = q.Y > 0 ? rTop : rBottom;
        var d = Vector2.Abs(q) - half + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }

    /// <summary>Distance to the segment a–b minus a radius: a capsule, or a stroke of width 2r.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A circle outline of half-thickness <paramref name="half"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Ring(Vector2 p, Vector2 c, float r, float half) => MathF.Abs(Vector2.Distance(p, c) - r) - half;

    /// <summary>
    /// An arc stroke with round ends, from angle <paramref name="a0"/> counter-clockwise by
    /// <paramref name="sweep"/> radians (y up).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Arc(Vector2 p, Vector2 c, float r, float a0, float sweep, float half)
    {
        var q = p - c;
        float ang = MathF.Atan2(q.Y, q.X) - a0;
        ang -= MathF.Floor(ang / MathF.Tau) * MathF.Tau;
        if (ang <= sweep) return MathF.Abs(q.Length() - r) - half;
        var e0 = c + r * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        var e1 = c + r * new Vector2(MathF.Cos(a0 + sweep), MathF.Sin(a0 + sweep));
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - half;
    }

    /// <summary>Exact distance to a simple polygon (any winding, convex or not).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }

    /// <summary>Approximate distance to an axis-aligned ellipse (good near its outline).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
    {
        var q = (p - c) / radii;
        float k = q.Length();
        if (k < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        var grad = (p - c) / (radii * radii) / k;
        return (k - 1f) / MathF.Max(grad.Length(), 1e-6f);
    }

    /// <summary>A star of <paramref name="points"/> tips, outer radius r, inner radius ri, first tip straight up.</summary>
    public static float Star(Vector2 p, Vector2 c, float r, float ri, int points)
    {
        Span<Vector2> v = stackalloc Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / points;
            v[i] = c + (i % 2 == 0 ? r : ri) * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return Polygon(p, v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Union(float a, float b) => MathF.Min(a, b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>A smooth union that blends two shapes over <paramref name="k"/> units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1 - h);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Rotate(Vector2 p, Vector2 c, float radians)
    {
        float s = MathF.Sin(radians), co = MathF.Cos(radians);
        var q = p - c;
        return c + new Vector2(q.X * co - q.Y * s, q.X * s + q.Y * co);
    }
}
