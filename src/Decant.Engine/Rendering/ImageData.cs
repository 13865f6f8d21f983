namespace Decant.Engine.Rendering;

/// <summary>
/// A picture in main memory: RGBA bytes, row 0 at the top. Procedural art and decoded downloads
/// are built as these, then uploaded once by the backend as a <see cref="Texture"/>.
/// </summary>
public sealed class ImageData
{
    public readonly int Width;
    public readonly int Height;
    /// <summary>Width × Height × 4 bytes, straight alpha.</summary>
    public readonly byte[] Pixels;

    public ImageData(int width, int height, byte[] pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
    }

    MipChain _mips;

    /// <summary>
    /// A picture already got ready for filtering (<see cref="PrepareForFiltering"/>: the art cache
    /// keeps its bled pixels and its levels), so nothing is made again.
    /// </summary>
    public static ImageData Filtered(int width, int height, byte[] pixels, byte[][] levels)
    {
        var image = new ImageData(width, height, pixels);
        image._mips = MipChain.FromLevels(levels, width, height, 4);
        return image;
    }

    /// <summary>Whether the bleeding and the mipmaps are done (nothing left for <see cref="PrepareForFiltering"/> to make).</summary>
    internal bool readyForFiltering => Volatile.Read(ref _mips) != null;

    /// <summary>Held while the pixels change in place (<see cref="PrepareForFiltering"/>): a thread that reads them whole takes it too.</summary>
    public object pixelLock => Pixels;

    /// <summary>
    /// Gets the picture ready to be drawn filtered: the colour of its edges bled into the transparent
    /// pixels round them (in place; they stay transparent) and its mipmap chain made. Any thread may
    /// call it, once or many times: a worker does it ahead, the upload finds it done.
    /// </summary>
    public MipChain PrepareForFiltering()
    {
        var done = Volatile.Read(ref _mips);
        if (done != null) return done;
        lock (pixelLock)
        {
            if (_mips != null) return _mips;
            AlphaBleed.ApplyInPlace(Pixels, Width, Height);
            var chain = MipChain.Build(Pixels, Width, Height, 4);
            Volatile.Write(ref _mips, chain);
            return chain;
        }
    }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Set(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    /// <summary>Paints <paramref name="c"/> over the pixel with source-over blending.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.Af * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0f) return;
        Pixels[i] = (byte)((c.R * a + Pixels[i] * da * (1 - a)) / oa);
        Pixels[i + 1] = (byte)((c.G * a + Pixels[i + 1] * da * (1 - a)) / oa);
        Pixels[i + 2] = (byte)((c.B * a + Pixels[i + 2] * da * (1 - a)) / oa);
        Pixels[i + 3] = (byte)(oa * 255f);
    }
}
