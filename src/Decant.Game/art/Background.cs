using Decant.Engine.Rendering;

/// <summary>
/// One background: the full picture (portrait, drawn behind the board and stretched to cover the
/// window) and a small copy for the shop. Each is painted (or read from the art cache) the first
/// time it is asked for, so only the background in use costs anything at start-up, and the
/// thumbnails only once the shop shows them.
/// </summary>
public sealed class Background
{
    readonly Lazy<Sprite> _sprite;
    readonly Lazy<Sprite> _thumbnail;

    internal Background(string displayName, Func<Sprite> paint, Func<Sprite> paintThumbnail)
    {
        this.displayName = displayName;
        _sprite = new Lazy<Sprite>(paint);
        _thumbnail = new Lazy<Sprite>(paintThumbnail);
    }

    public readonly string displayName;
    public Sprite sprite => _sprite.Value;
    public Sprite thumbnail => _thumbnail.Value;
    /// <summary>True once the full picture is made: showing it costs nothing more.</summary>
    public bool spriteReady => _sprite.IsValueCreated;
    /// <summary>Average colour of the picture: what the water colours must stand out against.</summary>
    public Color average => Average(thumbnail.texture.image);

    static Color Average(ImageData image)
    {
        double r = 0, g = 0, b = 0, a = 0;
        var p = image.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            double w = p[i + 3] / 255.0;
            r += p[i] * w; g += p[i + 1] * w; b += p[i + 2] * w; a += w;
        }
        int n = p.Length / 4;
        return a <= 0 ? Color.Clear : new Color((byte)Math.Round(r / a), (byte)Math.Round(g / a), (byte)Math.Round(b / a), (byte)Math.Round(255 * a / n));
    }
}
