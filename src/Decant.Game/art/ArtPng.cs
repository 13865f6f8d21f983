using Decant.Engine.Rendering;
using StbImageWriteSharp;

/// <summary>Writes pictures as PNG files, for looking at the art outside the game.</summary>
static class ArtPng
{
    public static void Write(ImageData image, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
        using var stream = File.Create(path);
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, stream);
    }

    public static void Write(Raster raster, string path) => Write(raster.ToImage(), path);
}
