using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>The backgrounds in shop order: a background's index is its background ID. Background 0 is free.</summary>
public static class Backgrounds
{
    /// <summary>Picture size in pixels: portrait 9:16, stretched to cover the window.</summary>
    public const int Width = 1024, Height = 1820;
    /// <summary>The picture spans the 10.8 world units of the board's width at this scale.</summary>
    public const float PixelsPerUnit = Width / 10.8f;
    public const int ThumbnailWidth = 256;

    static readonly Lazy<IReadOnlyList<Background>> _all = new(Build);

    public static IReadOnlyList<Background> All => _all.Value;

    internal static readonly (string name, Func<Vector2, Vector4, Vector4> paint)[] Designs =
    {
        ("Twilight", BackgroundPainter.Twilight),
        ("Stripes", BackgroundPainter.Stripes),
        ("Waves", BackgroundPainter.Waves),
        ("Starry Night", BackgroundPainter.StarryNight),
        ("Paper", BackgroundPainter.Paper),
        ("Sunset", BackgroundPainter.Sunset),
        ("Meadow", BackgroundPainter.Meadow),
    };

    internal static Raster Paint(int index, int width = Width)
    {
        int height = (int)MathF.Round(width * BackgroundPainter.Aspect);
        var r = new Raster(width, height, width, new Vector2(0, height));
        r.Shade(Designs[index].paint);
        return r;
    }

    /// <summary>The same picture as <see cref="Paint"/>, straight into bytes.</summary>
    internal static ImageData PaintImage(int index, int width = Width)
    {
        int height = (int)MathF.Round(width * BackgroundPainter.Aspect);
        return Raster.ShadeImage(width, height, width, new Vector2(0, height), Designs[index].paint);
    }

    static IReadOnlyList<Background> Build()
    {
        var all = new Background[Designs.Length];
        for (int n = 0; n < Designs.Length; n++)
        {
            int i = n;
            string name = Designs[i].name, key = "background-" + name.ToLowerInvariant().Replace(' ', '-');
            // The full picture is the largest there is: once uploaded, the cache file holds it.
            Func<ImageData> picture = () => ArtFiles.Image(key, () => PaintImage(i));
            all[i] = new Background(name,
                () => Sprite.FromImage(picture(), PixelsPerUnit, null, name, reload: ArtFiles.Reload(picture)),
                () => Sprite.FromImage(ArtFiles.Image(key + "-thumbnail", () => PaintImage(i, ThumbnailWidth)), ThumbnailWidth / 10.8f, null, name + " thumbnail"));
        }
        return all;
    }
}
