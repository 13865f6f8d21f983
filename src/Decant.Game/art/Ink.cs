using System.Numerics;
using System.Runtime.CompilerServices;
using Decant.Engine.Rendering;

/// <summary>
/// Premultiplied RGBA colour maths for the procedural painters. A colour is a Vector4
/// (r·a, g·a, b·a, a) so layers can be stacked with one multiply-add.
/// </summary>
static class Ink
{
    public static readonly Vector4 Clear = Vector4.Zero;

    /// <summary>A straight colour with an extra opacity, premultiplied.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Of(Color c, float alpha = 1f)
    {
        float a = c.Af * Math.Clamp(alpha, 0f, 1f);
        return new Vector4(c.Rf * a, c.Gf * a, c.Bf * a, a);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Of(float r, float g, float b, float alpha = 1f)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        return new Vector4(r * alpha, g * alpha, b * alpha, alpha);
    }

    public static Vector4 Hex(string hex, float alpha = 1f) => Of(Color.FromHex(hex), alpha);

    /// <summary>Source over destination.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Over(Vector4 dst, Vector4 src) => src + dst * (1f - src.W);

    /// <summary>The same colour at a fraction of its opacity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Fade(Vector4 c, float k) => c * Math.Clamp(k, 0f, 1f);

    /// <summary>Mixes the straight colours of two premultiplied colours, keeping the first one's opacity.</summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Vector4.Lerp(a, b, t);
    }

    public static Color ToColor(Vector4 p)
    {
        float a = Math.Clamp(p.W, 0f, 1f);
        if (a <= 0.0005f) return Color.Clear;
        return new Color(Byte(p.X / a), Byte(p.Y / a), Byte(p.Z / a), Byte(a));
    }

    public static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Pixel coverage of a shape from its signed distance (negative inside), one pixel wide edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cover(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    /// <summary>A soft-edged coverage: 1 well inside, 0 beyond <paramref name="blur"/> outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Soft(float d, float blur) => 1f - Smooth(-blur, blur, d);

    /// <summary>Integer hash to 0 … 1, for grain and scattered shapes that must look the same every run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise in 0 … 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Noise(float x, float y, int seed = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
