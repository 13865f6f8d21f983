/*
 * Maps points in a sprite's local units to image pixels and finds the highest alpha in an image,
 * so tests can check what is painted where. A point that lands outside the picture fails the test
 * instead of being clamped.
 */
using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>Reads a sprite's pixels by local point, the way the renderer places it.</summary>
static class SpritePixels
{
    public static Color At(Sprite s, Vector2 local)
    {
        var img = s.texture.image;
        // With a width of 200, pivot.X 0.5 and 200 pixels per unit, local.X 0.25 gives 100 + 50 =
        // column 150.
        int x = (int)MathF.Floor(s.pivot.X * img.Width + local.X * s.pixelsPerUnit);
        // Rows count downwards while local Y and the pivot count upwards, hence 1 - pivot.Y and
        // the minus sign.
        int y = (int)MathF.Floor((1 - s.pivot.Y) * img.Height - local.Y * s.pixelsPerUnit);
        Assert.InRange(x, 0, img.Width - 1);
        Assert.InRange(y, 0, img.Height - 1);
        return img.Get(x, y);
    }

    public static float Alpha(Sprite s, Vector2 local) => At(s, local).A / 255f;

    /// <summary>The highest opacity on the picture's outermost ring of pixels.</summary>
    public static int MaxEdgeAlpha(ImageData img)
    {
        int max = 0;
        for (int x = 0; x < img.Width; x++) max = Math.Max(max, Math.Max(img.Get(x, 0).A, img.Get(x, img.Height - 1).A));
        for (int y = 0; y < img.Height; y++) max = Math.Max(max, Math.Max(img.Get(0, y).A, img.Get(img.Width - 1, y).A));
        return max;
    }

    public static int MaxAlpha(ImageData img)
    {
        int max = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4) max = Math.Max(max, img.Pixels[i]);
        return max;
    }
}
