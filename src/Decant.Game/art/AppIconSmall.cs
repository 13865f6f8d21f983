using System.Numerics;

/// <summary>
/// The icon at 16, 24 and 32 pixels, laid out on whole pixels: every straight edge of the plate,
/// the tube's walls, its rim and the boundaries between the layers falls on a pixel boundary, so
/// those pixels are wholly one colour; only the rounded corners are smoothed. Scaled-down
/// geometry would put the walls across pixel boundaries and blur them into the plate.
/// </summary>
static class AppIconSmall
{
    /// <summary>
    /// One size's layout, in pixels from the top-left corner; ranges are [start, end). The layer
    /// rows are the tops of the red, yellow and blue layers; the blue runs to the inside's bottom.
    /// </summary>
    internal readonly record struct Fit(int size, int plateInset, float plateRadius,
        int tubeLeft, int tubeRight, int tubeTop, int tubeBottom, float bottomRadius, int wall,
        int rimLeft, int rimRight, int rimTop, int redTop, int yellowTop, int blueTop, bool glint);

    internal static readonly Fit[] Fits =
    {
        new(16, 0, 3.5f, 5, 11, 3, 14, 2f, 1, 4, 12, 2, 5, 7, 10, false),
        new(24, 1, 5f, 7, 17, 5, 21, 4f, 2, 6, 18, 3, 8, 11, 14, false),
        new(32, 1, 7f, 10, 22, 7, 28, 5f, 2, 8, 24, 4, 11, 15, 19, true),
    };

    public static bool Has(int size) => Array.FindIndex(Fits, f => f.size == size) >= 0;

    public static Decant.Engine.Rendering.ImageData Paint(int size, Vector4 plateTop, Vector4 plateBottom, Vector4 glass, Vector4 inside, Vector4[] layers)
    {
        var f = Array.Find(Fits, x => x.size == size);
        if (f.size == 0) throw new ArgumentOutOfRangeException(nameof(size), "no pixel layout for this size");
        var r = Raster.Icon(size);
        float px = r.pixel;
        // local units of a pixel boundary: x right, y up, the icon spanning −1 … 1
        float X(float col) => col * px - 1f;
        float Y(float row) => 1f - row * px;
        // a box between pixel boundaries, with its own top and bottom corner radii (pixels)
        Func<Vector2, float> Box(float left, float right, float top, float bottom, float rTop, float rBottom)
        {
            var c = new Vector2((X(left) + X(right)) / 2, (Y(top) + Y(bottom)) / 2);
            var half = new Vector2((right - left) * px / 2, (bottom - top) * px / 2);
            return p => Sdf.RoundBox(p, c, half, rTop * px, rBottom * px);
        }

        int n = f.size - f.plateInset;
        var plate = Box(f.plateInset, n, f.plateInset, n, f.plateRadius, f.plateRadius);
        r.Fill(plate, p => Vector4.Lerp(plateBottom, plateTop, Ink.Smooth(-0.9f, 0.9f, p.Y)));

        var outer = Box(f.tubeLeft, f.tubeRight, f.tubeTop, f.tubeBottom, 0f, f.bottomRadius);
        var inner = Box(f.tubeLeft + f.wall, f.tubeRight - f.wall, f.tubeTop, f.tubeBottom - f.wall, 0f, MathF.Max(0f, f.bottomRadius - f.wall));
        r.Fill(inner, inside);
        int[] tops = { f.blueTop, f.yellowTop, f.redTop };
        for (int i = 0; i < layers.Length && i < tops.Length; i++)
        {
            float lo = i == 0 ? f.tubeBottom : tops[i - 1], hi = tops[i];
            float yLo = Y(lo), yHi = Y(hi);
            r.Fill(p => Sdf.Intersect(inner(p), MathF.Max(yLo - p.Y, p.Y - yHi)), layers[i]);
        }
        if (f.glint)
        {
            // one column of light just inside the left wall, from under the surface to above the bottom's curve
            var glintBox = Box(f.tubeLeft + f.wall + 1, f.tubeLeft + f.wall + 2, f.redTop + 1, f.tubeBottom - f.wall - f.bottomRadius, 0f, 0f);
            r.Fill(glintBox, Ink.Of(1f, 1f, 1f, 0.45f));
        }
        r.Fill(p => Sdf.Subtract(outer(p), inner(p)), glass);
        r.Fill(Box(f.rimLeft, f.rimRight, f.rimTop, f.tubeTop, 0f, 0f), glass);
        return r.ToImage();
    }
}
