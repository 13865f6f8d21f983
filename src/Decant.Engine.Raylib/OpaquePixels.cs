using System.Numerics;
using System.Runtime.InteropServices;

namespace Decant.Engine.Raylib;

/// <summary>Whether a picture hides what lies under it (every pixel's alpha is full), and how wide a clear border it has.</summary>
public static class OpaquePixels
{
    /// <param name="rgba">Pixels of four bytes, alpha last.</param>
    public static bool All(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length == 0 || rgba.Length % 4 != 0) return false;
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        // alpha is the high byte of each pixel read as a little-endian word
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<uint>(alpha);
            for (; i + Vector<uint>.Count <= pixels.Length; i += Vector<uint>.Count)
                if (!Vector.EqualsAll(new Vector<uint>(pixels[i..]) & mask, mask)) return false;
        }
        for (; i < pixels.Length; i++)
            if ((pixels[i] & alpha) != alpha) return false;
        return true;
    }

    /// <summary>
    /// How many rows and columns in from every edge are wholly transparent (the least of the four
    /// sides), up to <paramref name="most"/>.
    /// </summary>
    public static int ClearBorder(ReadOnlySpan<byte> rgba, int width, int height, int most)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return 0;
        int n = 0;
        for (; n < most && 2 * n < width && 2 * n < height; n++)
        {
            for (int x = n; x < width - n; x++)
                if (rgba[(n * width + x) * 4 + 3] != 0 || rgba[((height - 1 - n) * width + x) * 4 + 3] != 0) return n;
            for (int y = n; y < height - n; y++)
                if (rgba[(y * width + n) * 4 + 3] != 0 || rgba[(y * width + width - 1 - n) * 4 + 3] != 0) return n;
        }
        return n;
    }
}
