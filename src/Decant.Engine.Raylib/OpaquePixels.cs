using System.Numerics;
using System.Runtime.InteropServices;

namespace Decant.Engine.Raylib;

/// <summary>Whether a picture hides what lies under it: every pixel's alpha is full.</summary>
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
}
