using System.Numerics;

namespace Decant.Engine.Rendering;

/// <summary>Clips a polygon against a convex polygon (Sutherland–Hodgman), into caller buffers.</summary>
public static class ConvexClip
{
    /// <summary>
    /// Clips <paramref name="subject"/> by the convex <paramref name="clip"/> (either winding).
    /// Writes the result into <paramref name="output"/> and returns its point count (0 when nothing is left).
    /// <paramref name="work"/> must be as large as <paramref name="output"/>.
    /// </summary>
    public static int Clip(ReadOnlySpan<Vector2> subject, ReadOnlySpan<Vector2> clip, Span<Vector2> output, Span<Vector2> work)
    {
        int n = subject.Length;
        if (n < 3 || clip.Length < 3) return 0;
        float winding = SignedArea(clip) >= 0 ? 1f : -1f;
        subject.CopyTo(output);
        var src = output; var dst = work;
        for (int e = 0; e < clip.Length && n > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Length];
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                var p = src[i];
                var q = src[(i + 1) % n];
                float dp = Side(a, b, p) * winding, dq = Side(a, b, q) * winding;
                bool pin = dp >= 0, qin = dq >= 0;
                if (pin && m < dst.Length) dst[m++] = p;
                if (pin != qin && m < dst.Length)
                {
                    float t = dp / (dp - dq);
                    dst[m++] = p + (q - p) * t;
                }
            }
            n = m;
            var tmp = src; src = dst; dst = tmp;
        }
        if (n < 3) return 0;
        if (src != output) src[..n].CopyTo(output);
        return n;
    }

    /// <summary>
    /// Keeps the part of the convex polygon <paramref name="src"/> where n·p ≥ c, written to
    /// <paramref name="dst"/>; returns its corner count (a cut adds at most one corner).
    /// </summary>
    public static int KeepSide(ReadOnlySpan<Vector2> src, Span<Vector2> dst, Vector2 n, float c)
    {
        int count = src.Length, m = 0;
        if (count < 3) return 0;
        var prev = src[count - 1];
        float dp = Vector2.Dot(n, prev) - c;
        for (int i = 0; i < count && m < dst.Length - 1; i++)
        {
            var cur = src[i];
            float dc = Vector2.Dot(n, cur) - c;
            if ((dc >= 0) != (dp >= 0)) dst[m++] = prev + (cur - prev) * (dp / (dp - dc));
            if (dc >= 0) dst[m++] = cur;
            prev = cur;
            dp = dc;
        }
        return m;
    }

    static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        float s = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i]; var q = poly[(i + 1) % poly.Length];
            s += p.X * q.Y - q.X * p.Y;
        }
        return s / 2;
    }
}
