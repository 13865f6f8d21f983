using System.Numerics;
using System.Runtime.CompilerServices;
using Decant.Engine.Rendering;

/// <summary>
/// A painting surface of premultiplied float colours. Shapes are given as signed-distance
/// functions in local units (y up, origin at <see cref="origin"/>), and their coverage is
/// computed per pixel from the distance, which anti-aliases every edge without supersampling.
/// </summary>
sealed class Raster
{
    public readonly int width;
    public readonly int height;
    /// <summary>Pixels per local unit.</summary>
    public readonly float ppu;
    /// <summary>Pixel position (x right, y down) of the local origin.</summary>
    public readonly Vector2 origin;
    public readonly Vector4[] pixels;

    public Raster(int width, int height, float ppu, Vector2 origin)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "raster size must be positive");
        this.width = width;
        this.height = height;
        this.ppu = ppu;
        this.origin = origin;
        pixels = new Vector4[width * height];
    }

    /// <summary>A square raster whose local space runs from −1 to 1 both ways (for icons).</summary>
    public static Raster Icon(int size) => new(size, size, size / 2f, new Vector2(size / 2f, size / 2f));

    /// <summary>One pixel in local units: the width of an anti-aliased edge.</summary>
    public float pixel => 1f / ppu;

    public Vector2 Local(int x, int y) => LocalOf(x, y, origin, ppu);

    static Vector2 LocalOf(int x, int y, Vector2 origin, float ppu) => new((x + 0.5f - origin.X) / ppu, (origin.Y - (y + 0.5f)) / ppu);

    /// <summary>
    /// What <see cref="Shade"/> on a fresh raster followed by <see cref="ToImage"/> gives, pixel for
    /// pixel, without the float raster in between (a quarter of the memory for a full-screen picture).
    /// </summary>
    public static ImageData ShadeImage(int width, int height, float ppu, Vector2 origin, Func<Vector2, Vector4, Vector4> shader)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "raster size must be positive");
        var img = new ImageData(width, height);
        Parallel.For(0, height, y => ShadeImageRow(img.Pixels, width, y, ppu, origin, shader));
        return img;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ShadeImageRow(byte[] bytes, int width, int y, float ppu, Vector2 origin, Func<Vector2, Vector4, Vector4> shader)
    {
        for (int x = 0; x < width; x++)
        {
            var c = Ink.ToColor(shader(LocalOf(x, y, origin, ppu), Vector4.Zero));
            int i = (y * width + x) * 4;
            bytes[i] = c.R; bytes[i + 1] = c.G; bytes[i + 2] = c.B; bytes[i + 3] = c.A;
        }
    }

    public Vector4 this[int x, int y]
    {
        get => pixels[y * width + x];
        set => pixels[y * width + x] = value;
    }

    /// <summary>Runs a per-pixel function over every pixel: it gets the local point and the colour so far.</summary>
    public void Shade(Func<Vector2, Vector4, Vector4> shader, bool parallel = true)
    {
        if (parallel && width * height > 32768)
            Parallel.For(0, height, y => ShadeRow(shader, y));
        else
            for (int y = 0; y < height; y++) ShadeRow(shader, y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ShadeRow(Func<Vector2, Vector4, Vector4> shader, int y)
    {
        int row = y * width;
        for (int x = 0; x < width; x++) pixels[row + x] = shader(Local(x, y), pixels[row + x]);
    }

    /// <summary>Paints a shape in one colour; <paramref name="blur"/> &gt; 0 gives a soft edge that many units wide.</summary>
    public void Fill(Func<Vector2, float> shape, Vector4 color, float blur = 0f) => Fill(shape, _ => color, blur);

    /// <summary>Paints a shape with a colour that varies over it (a gradient, a pattern).</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Vector4> paint, float blur = 0f)
    {
        if (width * height > 32768) Parallel.For(0, height, y => FillRow(shape, paint, blur, y));
        else for (int y = 0; y < height; y++) FillRow(shape, paint, blur, y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FillRow(Func<Vector2, float> shape, Func<Vector2, Vector4> paint, float blur, int y)
    {
        float px = pixel;
        int row = y * width;
        for (int x = 0; x < width; x++)
        {
            var p = Local(x, y);
            float d = shape(p);
            float cov = blur > 0 ? Ink.Soft(d, blur) : Ink.Cover(d, px);
            if (cov > 0f) pixels[row + x] = Ink.Over(pixels[row + x], paint(p) * cov);
        }
    }

    /// <summary>Paints another raster over this one with its top-left pixel at (x, y), no scaling.</summary>
    public void Draw(Raster src, int x, int y, float opacity = 1f)
    {
        for (int sy = 0; sy < src.height; sy++)
        {
            int ty = y + sy;
            if ((uint)ty >= (uint)height) continue;
            for (int sx = 0; sx < src.width; sx++)
            {
                int tx = x + sx;
                if ((uint)tx >= (uint)width) continue;
                pixels[ty * width + tx] = Ink.Over(pixels[ty * width + tx], src.pixels[sy * src.width + sx] * opacity);
            }
        }
    }

    /// <summary>A smaller copy by averaging whole blocks of pixels (a clean box filter for thumbnails).</summary>
    public Raster Shrink(int factor)
    {
        int w = Math.Max(1, width / factor), h = Math.Max(1, height / factor);
        var r = new Raster(w, h, ppu / factor, origin / factor);
        Parallel.For(0, h, y => ShrinkRow(r, factor, y));
        return r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ShrinkRow(Raster r, int factor, int y)
    {
        float k = 1f / (factor * factor);
        for (int x = 0; x < r.width; x++)
        {
            var sum = Vector4.Zero;
            for (int j = 0; j < factor; j++)
            {
                int row = (y * factor + j) * width + x * factor;
                for (int i = 0; i < factor; i++) sum += pixels[row + i];
            }
            r.pixels[y * r.width + x] = sum * k;
        }
    }

    /// <summary>A copy of a pixel rectangle.</summary>
    public Raster Crop(int x, int y, int w, int h)
    {
        var r = new Raster(w, h, ppu, origin - new Vector2(x, y));
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                if ((uint)(x + i) < (uint)width && (uint)(y + j) < (uint)height) r.pixels[j * w + i] = pixels[(y + j) * width + x + i];
        return r;
    }

    /// <summary>The average straight colour, weighted by opacity.</summary>
    public Color Average()
    {
        var sum = Vector4.Zero;
        foreach (var p in pixels) sum += p;
        return Ink.ToColor(sum / pixels.Length);
    }

    public ImageData ToImage()
    {
        var img = new ImageData(width, height);
        Parallel.For(0, height, y => ToBytes(img.Pixels, y));
        return img;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ToBytes(byte[] bytes, int y)
    {
        for (int x = 0; x < width; x++)
        {
            var c = Ink.ToColor(pixels[y * width + x]);
            int i = (y * width + x) * 4;
            bytes[i] = c.R; bytes[i + 1] = c.G; bytes[i + 2] = c.B; bytes[i + 3] = c.A;
        }
    }
}
