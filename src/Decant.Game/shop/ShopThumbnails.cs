using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>Small copies of large pictures for the shop's lists, averaged down once per run.</summary>
public static class ShopThumbnails
{
    // copies of pictures that never change: every game of the process may share them (locked)
    static readonly Dictionary<Sprite, Sprite> Cache = new();

    /// <summary>The picture shrunk to fit within the box (never enlarged), or itself when already small.</summary>
    public static Sprite Of(Sprite source, int maxWidth, int maxHeight)
    {
        if (source == null) return null;
        // Held through the shrinking too, so two callers cannot both build one thumbnail.
        lock (Cache)
        {
            if (Cache.TryGetValue(source, out var done)) return done;
            var r = source.rect;
            // A 400×200 picture in a 100×100 box gives min(1, 0.25, 0.5) = 0.25, hence 100×50.
            float k = MathF.Min(1f, MathF.Min(maxWidth / r.Z, maxHeight / r.W));
            Sprite thumb = source;
            if (k < 1f)
            {
                int w = Math.Max(1, (int)MathF.Round(r.Z * k)), h = Math.Max(1, (int)MathF.Round(r.W * k));
                thumb = Sprite.FromImage(Shrink(source.texture.image, r, w, h), 100f, null, source.name + " thumbnail");
            }
            Cache[source] = thumb;
            return thumb;
        }
    }

    /// <summary>Each target pixel is the mean of the source pixels it covers (alpha-weighted).</summary>
    static ImageData Shrink(ImageData src, Vector4 rect, int w, int h)
    {
        var dst = new ImageData(w, h);
        float sx = rect.Z / w, sy = rect.W / h;
        for (int y = 0; y < h; y++)
        {
            int y0 = (int)(rect.Y + y * sy), y1 = Math.Max(y0 + 1, (int)(rect.Y + (y + 1) * sy));
            for (int x = 0; x < w; x++)
            {
                // Ten columns into four make sx 2.5 and spans 0–2, 2–5, 5–7, 7–10, ends excluded.
                int x0 = (int)(rect.X + x * sx), x1 = Math.Max(x0 + 1, (int)(rect.X + (x + 1) * sx));
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int yy = y0; yy < y1 && yy < src.Height; yy++)
                    for (int xx = x0; xx < x1 && xx < src.Width; xx++)
                    {
                        int i = (yy * src.Width + xx) * 4;
                        float pa = src.Pixels[i + 3] / 255f;
                        r += src.Pixels[i] * pa; g += src.Pixels[i + 1] * pa; b += src.Pixels[i + 2] * pa; a += pa;
                        n++;
                    }
                if (n == 0 || a <= 0) continue;
                // Colour is divided by summed alpha, opacity by pixel count: opaque red 200 beside
                // a clear pixel gives red 200, alpha 127.
                dst.Set(x, y, new Color((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)Math.Clamp(a / n * 255f, 0f, 255f)));
            }
        }
        return dst;
    }
}
