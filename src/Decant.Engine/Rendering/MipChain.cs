namespace Decant.Engine.Rendering;

/// <summary>
/// The smaller copies a filtered picture is drawn from below its own size: each level half the one
/// before (rounded down, at least one pixel), down to 1 × 1, every pixel the average of the 2 × 2
/// above it. Made on the CPU, where a worker can make it ahead: a software GL driver makes them
/// slowly on the main thread and compiles a shader for it the first time.
/// </summary>
public sealed class MipChain
{
    /// <summary>Levels 1 … n (level 0 is the picture itself), each tightly packed rows.</summary>
    public readonly byte[][] levels;
    public readonly int bytesPerPixel;

    MipChain(byte[][] levels, int bytesPerPixel) { this.levels = levels; this.bytesPerPixel = bytesPerPixel; }

    /// <summary>Levels of a full chain, the picture included: 1 + ⌊log2(longest side)⌋.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>The size of level <paramref name="level"/> (0 is the picture).</summary>
    public static (int width, int height) SizeOf(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>A chain made earlier (levels 1 … n of a picture of this size), checked to fit it.</summary>
    public static MipChain FromLevels(byte[][] levels, int width, int height, int bytesPerPixel)
    {
        if (levels.Length != LevelCount(width, height) - 1) throw new ArgumentException($"{levels.Length} levels for a picture of {width}×{height}");
        for (int l = 0; l < levels.Length; l++)
        {
            var (w, h) = SizeOf(width, height, l + 1);
            if (levels[l].Length != w * h * bytesPerPixel) throw new ArgumentException($"level {l + 1} does not match {w}×{h}");
        }
        return new MipChain(levels, bytesPerPixel);
    }

    public static MipChain Build(byte[] pixels, int width, int height, int bytesPerPixel)
    {
        if (pixels.Length != width * height * bytesPerPixel) throw new ArgumentException("pixel buffer does not match the size");
        int count = LevelCount(width, height) - 1;
        var levels = new byte[count][];
        byte[] above = pixels;
        int aw = width, ah = height;
        for (int l = 0; l < count; l++)
        {
            var (w, h) = SizeOf(width, height, l + 1);
            levels[l] = Halve(above, aw, ah, w, h, bytesPerPixel);
            (above, aw, ah) = (levels[l], w, h);
        }
        return new MipChain(levels, bytesPerPixel);
    }

    static byte[] Halve(byte[] src, int sw, int sh, int w, int h, int bpp)
    {
        var dst = new byte[w * h * bpp];
        for (int y = 0; y < h; y++)
        {
            // a side of one pixel (or an odd last row) averages what is there
            int y0 = Math.Min(2 * y, sh - 1) * sw, y1 = Math.Min(2 * y + 1, sh - 1) * sw;
            int o = y * w * bpp;
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                int a = (y0 + x0) * bpp, b = (y0 + x1) * bpp, c = (y1 + x0) * bpp, d = (y1 + x1) * bpp;
                for (int k = 0; k < bpp; k++)
                    dst[o++] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
        return dst;
    }
}
