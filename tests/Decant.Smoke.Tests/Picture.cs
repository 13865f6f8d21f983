/*
 * Decodes a screenshot into RGB bytes and works out which pixel a world or canvas point falls on.
 * Tests get a position from Layout, read it with At and compare it through AssertColour.
 */
using System.Numerics;
using StbImageSharp;

namespace Decant.Smoke.Tests;

/// <summary>A decoded screenshot with the few questions the tests ask of it.</summary>
public sealed class Picture
{
    readonly ImageResult _image;

    Picture(ImageResult image) => _image = image;

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        // Three bytes per pixel are forced whatever the file holds; the index in At depends on it.
        return new Picture(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // Rows run from the top: in a picture 100 wide, (2, 1) starts at byte 306.
        int i = (y * Width + x) * 3;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    public (byte R, byte G, byte B) At(Vector2 p) => At((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    public static float Luminance((byte R, byte G, byte B) c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    public static void AssertColour(Engine.Rendering.Color expected, (byte R, byte G, byte B) actual, string what, int tolerance = 12)
    {
        // The tolerance holds for each channel separately, limit included.
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"{what}: expected about ({expected.R}, {expected.G}, {expected.B}), found {actual}");
    }
}

/// <summary>Where the engine puts world and canvas points in a window of a given size (portrait play area, pillarboxed).</summary>
public readonly record struct Layout(int Width, int Height)
{
    const float MinAspect = 16f / 9f, HalfHeight = 9.6f, CanvasWidth = 1080f;

    /// <summary>
    /// A 1280×1024 window is too wide, so the play area is 1024 / (16/9) = 576 pixels, with 352 to
    /// its left.
    /// </summary>
    int PlayWidth => (float)Height / Width < MinAspect ? (int)MathF.Round(Height / MinAspect) : Width;
    float PlayLeft => (Width - PlayWidth) / 2;

    /// <summary>
    /// World y points up from the centre; canvas y is measured from the bottom edge.
    /// </summary>
    public Vector2 World(Vector2 w) => new(PlayLeft + PlayWidth / 2f + w.X * Height / (2 * HalfHeight), Height / 2f - w.Y * Height / (2 * HalfHeight));
    public Vector2 Canvas(Vector2 c) => new(PlayLeft + c.X * PlayWidth / CanvasWidth, Height - c.Y * PlayWidth / CanvasWidth);
    public float WorldScale => Height / (2 * HalfHeight);
}
