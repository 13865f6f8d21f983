/*
 * Paints the app icon at several sizes and reads single pixels to check the clear corners and the
 * three water colours.
 */
using Decant.Engine.Rendering;

public class AppIconTests
{
    static Color At(ImageData img, int x, int y)
    {
        // Pixels are stored row by row with four bytes each, red, green, blue, alpha: at width 16,
        // pixel (8, 1) starts at byte (16 + 8) * 4 = 96.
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
            // Takes the closest match in the column, so each layer needs just one pixel of its own
            // colour.
            double nearest = Enumerable.Range(0, size).Min(y => CieLab.From(At(img, x, y)).DeltaE(CieLab.From(colour)));
            Assert.True(nearest < 12, $"at {size} px no pixel of the middle column is near {colour} (ΔE {nearest:F1})");
        }
    }
}
