/*
 * Paints the app icon at several sizes and reads the pixels back. The first class asks only for
 * clear corners and for each of three palette colours to turn up, near enough, in the middle
 * column. The second takes the layout of a small size from AppIconSmall.Fits and holds the painted
 * picture to it column by column and row by row, so that table and the painter have to change
 * together.
 */
using Decant.Engine.Rendering;

public class AppIconTests
{
    static Color At(ImageData img, int x, int y)
    {
        // Pixels lie row by row, four bytes each: at width 16, (3, 2) starts at byte (2 * 16 + 3)
        // * 4 = 140. An x past the right edge reads from the next row instead of failing.
        int i = (y * img.Width + x) * 4;
        return new Color(img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2], img.Pixels[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(512)]
    public void The_icon_shows_its_three_water_colours_on_a_plate_with_clear_corners(int size)
    {
        var img = AppIcon.Paint(size);
        Assert.Equal(size, img.Width);
        Assert.Equal(size, img.Height);
        Assert.Equal(0, At(img, 0, 0).A);
        Assert.Equal(0, At(img, size - 1, size - 1).A);

        // down the middle of the tube, every layer's colour must show as itself, even at 16 pixels
        int x = size / 2;
        foreach (var colour in new[] { Palette.Colors[0], Palette.Colors[1], Palette.Colors[2] })
        {
            // The closest pixel of the whole column decides, so one good pixel is enough and the
            // layer's place is not checked.
            double nearest = Enumerable.Range(0, size).Min(y => CieLab.From(At(img, x, y)).DeltaE(CieLab.From(colour)));
            Assert.True(nearest < 12, $"at {size} px no pixel of the middle column is near {colour} (ΔE {nearest:F1})");
        }
    }
}

/// <summary>The small sizes sit on whole pixels: walls, rim and layer boundaries are never smeared across two pixels.</summary>
public class SmallAppIconTests
{
    static Color At(ImageData img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return new Color(img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2], img.Pixels[i + 3]);
    }

    /// <summary>
    /// The darkest channel decides: an opaque (225, 240, 255) counts, (255, 255, 224) does not.
    /// </summary>
    static bool Glass(Color c) => c.A == 255 && Math.Min(c.R, Math.Min(c.G, c.B)) >= 225;

    public static TheoryData<int> SmallSizes() => new() { 16, 24, 32 };

    [Theory]
    [MemberData(nameof(SmallSizes))]
    public void Walls_and_rim_are_whole_pixels_of_glass_beside_untouched_plate_and_water(int size)
    {
        Assert.Contains(size, AppIcon.ThemeSizes);
        var f = AppIconSmall.Fits.Single(x => x.size == size);
        var img = AppIcon.Paint(size);
        // Rounded up to leave out a row the curve only partly reaches: a bottom of 15 with radius
        // 2.5 gives 12, so row 11 is the last one checked.
        int straightEnd = f.tubeBottom - (int)MathF.Ceiling(f.bottomRadius); // rows above the bottom's curve
        for (int y = f.tubeTop; y < straightEnd; y++)
        {
            for (int k = 0; k < f.wall; k++)
            {
                Assert.True(Glass(At(img, f.tubeLeft + k, y)), $"{size} px: the left wall at ({f.tubeLeft + k}, {y}) is {At(img, f.tubeLeft + k, y)}");
                // Right edges are exclusive: the wall's outermost column is tubeRight - 1, and
                // tubeRight is already plate.
                Assert.True(Glass(At(img, f.tubeRight - 1 - k, y)), $"{size} px: the right wall at ({f.tubeRight - 1 - k}, {y}) is {At(img, f.tubeRight - 1 - k, y)}");
            }
            // the pixels either side of a wall carry no glass: the plate outside, water or the inside within
            foreach (int x in new[] { f.tubeLeft - 1, f.tubeRight, f.tubeLeft + f.wall, f.tubeRight - f.wall - 1 })
                Assert.True(At(img, x, y).R < 200 || At(img, x, y).B < 150, $"{size} px: glass spills onto ({x}, {y}): {At(img, x, y)}");
        }
        for (int x = f.rimLeft; x < f.rimRight; x++)
        {
            Assert.True(Glass(At(img, x, f.rimTop)), $"{size} px: the rim at ({x}, {f.rimTop}) is {At(img, x, f.rimTop)}");
            Assert.False(Glass(At(img, x, f.rimTop - 1)), $"{size} px: the rim spills above row {f.rimTop}");
        }
    }

    [Theory]
    [MemberData(nameof(SmallSizes))]
    public void Every_water_pixel_of_the_straight_part_is_exactly_one_of_the_three_colours_and_changes_on_the_layer_rows(int size)
    {
        var f = AppIconSmall.Fits.Single(x => x.size == size);
        var img = AppIcon.Paint(size);
        // The palette's order is not the tube's: from the top down the layers are entries 0, 2 and
        // 1.
        var red = Palette.Colors[0]; var yellow = Palette.Colors[2]; var blue = Palette.Colors[1];
        int straightEnd = f.tubeBottom - (int)MathF.Ceiling(f.bottomRadius);
        int glintX = f.tubeLeft + f.wall + 1;
        for (int y = f.redTop; y < straightEnd; y++)
        {
            // A layer's top row belongs to that layer, so y == yellowTop must already be yellow.
            var expected = y < f.yellowTop ? red : y < f.blueTop ? yellow : blue;
            for (int x = f.tubeLeft + f.wall; x < f.tubeRight - f.wall; x++)
            {
                if (f.glint && x == glintX) continue;
                var c = At(img, x, y);
                Assert.True(c.R == expected.R && c.G == expected.G && c.B == expected.B && c.A == 255,
                    $"{size} px: ({x}, {y}) is {c}, the layer there is {expected}");
            }
        }
    }
}
