using System.Numerics;
using System.Runtime.CompilerServices;
using Decant.Engine.Rendering;

/// <summary>Builds a <see cref="TubeSkin"/> from its design, and composes filled tubes for previews.</summary>
static class TubeArt
{
    public const float PixelsPerUnit = 200f;
    /// <summary>Colour IDs of the sample layers in shop icons, bottom first.</summary>
    static readonly int[] IconLayers = { 1, 2, 0 };

    const float IconPixelsPerUnit = 60f;

    /// <summary>The skin's measures at once; its pictures when first asked for, from the art cache when it has them.</summary>
    public static TubeSkin Build(TubeDesign design)
    {
        var shape = new TubeShape(design);
        var pivot = new Vector2(0.5f, 1f - TubePainter.Top * PixelsPerUnit / TubePainter.CanvasHeight(PixelsPerUnit));
        float hw = shape.halfWidth;
        float oh = shape.outerHalfWidth;
        string key = "tube-" + design.name.ToLowerInvariant().Replace(' ', '-');
        var skin = new TubeSkin
        {
            displayName = design.name,
            mask = shape.Outline(),
            tops = new[] { new Vector2(hw, shape.lipY), new Vector2(-hw, shape.lipY) },
            bottoms = new[] { new Vector2(hw, TubeShape.ColumnBottom), new Vector2(-hw, TubeShape.ColumnBottom) },
            width = design.innerWidth,
            innerHeight = TubeShape.HeadSpace + 4 * TubeShape.LayerHeight,
            headSpace = TubeShape.HeadSpace,
            capDepth = shape.capDepth,
            outerSize = new Vector2(oh * 2, shape.outerTop - shape.outerBottom),
            outerCenter = new Vector2(0, (shape.outerTop + shape.outerBottom) / 2),
        };
        skin.PaintLater(
            () =>
            {
                Func<ImageData[]> glass = () => ArtFiles.Images(new[] { key + "-back", key + "-front" }, () =>
                {
                    var (back, front) = Paint(shape, PixelsPerUnit);
                    return new[] { back.ToImage(), front.ToImage() };
                });
                var images = glass();
                // Once uploaded, the glass is fetched again (from the cache) only for the shop's thumbnails.
                return (Sprite.FromImage(images[0], PixelsPerUnit, pivot, design.name + " back", reload: ArtFiles.Reload(() => glass()[0])),
                        Sprite.FromImage(images[1], PixelsPerUnit, pivot, design.name + " front", reload: ArtFiles.Reload(() => glass()[1])));
            },
            () => Sprite.FromImage(ArtFiles.Image(key + "-icon", () => Filled(shape, IconPixelsPerUnit, IconLayers).ToImage()),
                IconPixelsPerUnit, null, design.name + " icon"));
        return skin;
    }

    public static (Raster back, Raster front) Paint(TubeShape shape, float ppu)
    {
        var back = TubePainter.NewCanvas(ppu);
        var front = TubePainter.NewCanvas(ppu);
        new TubePainter(shape).Paint(back, front);
        return (back, front);
    }

    /// <summary>
    /// The tube as it shows on the board: back, flat colour bands (bottom first, one unit each,
    /// the lowest stretched into the cap) clipped to the inside, then the front.
    /// </summary>
    public static Raster Filled(TubeShape shape, float ppu, IReadOnlyList<int> layers)
    {
        var (back, front) = Paint(shape, ppu);
        back.Shade((p, dst) => PourIn(shape, layers, back.pixel, p, dst));
        back.Draw(front, 0, 0);
        return back;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector4 PourIn(TubeShape shape, IReadOnlyList<int> layers, float px, Vector2 p, Vector4 dst)
    {
        float inner = MathF.Max(shape.Body(p), p.Y - shape.lipY);
        float cov = Ink.Cover(inner, px);
        if (cov <= 0) return dst;
        int k = Math.Max(0, (int)MathF.Floor(p.Y - TubeShape.ColumnBottom));
        if (k >= layers.Count) return dst;
        return Ink.Over(dst, Ink.Of(Palette.Of(layers[k])) * cov);
    }
}
