using StbImageWriteSharp;

/// <summary>
/// The game's icon as a Windows .ico: the painter's pictures at the sizes Explorer and the task bar
/// use, each entry a PNG (as Windows reads them since Vista). Written by the authors' tool into
/// src/Decant/Decant.ico, which the Windows build embeds; a test keeps it equal to the painter's.
/// </summary>
public static class IcoFile
{
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    public static byte[] Build()
    {
        var pngs = Sizes.Select(Png).ToArray();
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)pngs.Length);
        int offset = 6 + 16 * pngs.Length;
        for (int i = 0; i < pngs.Length; i++)
        {
            int size = Sizes[i];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 is 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }

    static byte[] Png(int size)
    {
        var image = AppIcon.Paint(size);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
