using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// The application's icon: one glass tube of three coloured layers on a rounded purple plate.
/// Painted straight at each size from distance functions, so it stays crisp up to 512 pixels; the
/// small sizes of a desktop theme (16, 24, 32) are laid out on whole pixels instead, and between them
/// and 48 pixels the outline thickens and the fine highlights are left out so it still reads.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop's icon theme expects (hicolor), smallest first.</summary>
    public static readonly int[] ThemeSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>The window's own icon: large enough for a task bar, cheap to paint at start-up.</summary>
    public const int WindowSize = 64;

    static readonly Vector4 PlateTop = Ink.Hex("#7B5CE6");
    static readonly Vector4 PlateBottom = Ink.Hex("#3B2A8C");
    static readonly Vector4 Glass = Ink.Of(1f, 1f, 1f, 0.95f);
    static readonly Vector4 GlassInside = Ink.Of(1f, 1f, 1f, 0.14f);
    // bottom to top: the layers of water in the tube
    static readonly Vector4[] Layers = { Ink.Of(Palette.Colors[1]), Ink.Of(Palette.Colors[2]), Ink.Of(Palette.Colors[0]) };

    /// <summary>Paints the icon at <paramref name="size"/> pixels square and writes it as a PNG.</summary>
    public static void Write(int size, string path) => ArtPng.Write(Paint(size), path);

    public static ImageData Paint(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least 8 pixels");
        if (AppIconSmall.Has(size)) return AppIconSmall.Paint(size, PlateTop, PlateBottom, Glass, GlassInside, Layers);
        var r = Raster.Icon(size);
        bool small = size < 48;
        float px = r.pixel;

        // the plate, with a soft shadow under it at the larger sizes
        float Plate(Vector2 p) => Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.92f), 0.34f);
        if (!small) r.Fill(p => Plate(p + new Vector2(0, 0.03f)), Ink.Of(0.08f, 0.04f, 0.2f, 0.35f), 0.05f);
        r.Fill(Plate, p => Vector4.Lerp(PlateBottom, PlateTop, Ink.Smooth(-0.9f, 0.9f, p.Y)));

        // the tube: rounded bottom, straight walls, a rim at the mouth
        var centre = new Vector2(0f, -0.04f);
        bool tiny = size <= 24;
        var half = new Vector2(tiny ? 0.42f : small ? 0.34f : 0.29f, 0.66f);
        float wall = MathF.Max(tiny ? 0.15f : small ? 0.13f : 0.075f, 1.6f * px);
        float Outer(Vector2 p) => Sdf.RoundBox(p, centre, half, 0.05f, half.X);
        float Inner(Vector2 p) => Outer(p) + wall;

        r.Fill(Inner, GlassInside);
        // water up to three quarters of the inside, in three equal layers
        float bottom = centre.Y - half.Y + wall, top = centre.Y + half.Y - wall;
        float surface = bottom + (top - bottom) * 0.78f;
        float step = (surface - bottom) / Layers.Length;
        for (int i = 0; i < Layers.Length; i++)
        {
            float lo = bottom - 1f + (i == 0 ? 0f : 1f + step * i), hi = bottom + step * (i + 1);
            var colour = Layers[i];
            r.Fill(p => Sdf.Intersect(Inner(p), MathF.Max(lo - p.Y, p.Y - hi)), colour);
        }
        if (!small)
        {
            // a lighter band on each surface and a glint down the left wall
            r.Fill(p => Sdf.Intersect(Inner(p), MathF.Abs(p.Y - surface + 0.025f) - 0.025f), Ink.Of(1f, 1f, 1f, 0.28f));
            float glintX = centre.X - half.X + wall + 0.07f;
            r.Fill(p => Sdf.Segment(p, new Vector2(glintX, surface - 0.08f), new Vector2(glintX, bottom + half.X * 0.9f), 0.028f), Ink.Of(1f, 1f, 1f, 0.45f));
        }

        r.Fill(p => Sdf.Subtract(Outer(p), Inner(p)), Glass);
        var rimHalf = new Vector2(half.X + wall * 0.9f, MathF.Max(wall * 0.75f, 1.2f * px));
        r.Fill(p => Sdf.RoundBox(p, new Vector2(centre.X, centre.Y + half.Y), rimHalf, rimHalf.Y), Glass);
        return r.ToImage();
    }
}
