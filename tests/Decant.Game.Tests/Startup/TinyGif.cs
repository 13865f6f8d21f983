/*
 * Builds a GIF in memory. Encode first turns all frames into indexes of one shared palette, then
 * writes the header, the palette, the endless-loop block and, for each frame, its timing, position
 * and pixel data packed by Lzw. Solid makes frames in the RGBA layout Encode expects.
 */
namespace Decant.Game.Tests.Startup;

/// <summary>Writes small animated GIF files (looping, one delay for every frame), so video tests need no files.</summary>
static class TinyGif
{
    /// <summary>Frames of width × height × 4 RGBA bytes; pixels with alpha below 128 are transparent.</summary>
    public static byte[] Encode(int width, int height, IReadOnlyList<byte[]> frames, int delayCentiseconds = 10)
    {
        var palette = new List<int>();
        var index = new Dictionary<int, int>();
        var indexed = new List<byte[]>();
        foreach (var rgba in frames)
        {
            var px = new byte[width * height];
            for (int i = 0; i < px.Length; i++)
            {
                if (rgba[i * 4 + 3] < 128) { px[i] = 0; continue; }
                int rgb = rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2];
                if (!index.TryGetValue(rgb, out int k))
                {
                    // Index 0 is taken by transparency, which leaves 1 to 255 for colours in a
                    // one-byte index.
                    if (palette.Count >= 255) throw new ArgumentException("more than 255 colours");
                    palette.Add(rgb);
                    k = palette.Count; // 0 is transparent
                    index[rgb] = k;
                }
                px[i] = (byte)k;
            }
            indexed.Add(px);
        }

        var gif = new MemoryStream();
        // GIF numbers are low byte first: 300 becomes 0x2C, 0x01.
        void U16(int v) { gif.WriteByte((byte)v); gif.WriteByte((byte)(v >> 8)); }
        gif.Write("GIF89a"u8);
        U16(width); U16(height);
        gif.WriteByte(0xF7); // global table of 256 colours
        gif.WriteByte(0); gif.WriteByte(0);
        // The header promises 256 entries, so unused ones are filled with black; colour k sits at
        // palette[k - 1].
        for (int k = 0; k < 256; k++)
        {
            int rgb = k >= 1 && k <= palette.Count ? palette[k - 1] : 0;
            gif.WriteByte((byte)(rgb >> 16)); gif.WriteByte((byte)(rgb >> 8)); gif.WriteByte((byte)rgb);
        }
        gif.Write(new byte[] { 0x21, 0xFF, 0x0B });
        gif.Write("NETSCAPE2.0"u8);
        gif.Write(new byte[] { 0x03, 0x01, 0x00, 0x00, 0x00 });
        foreach (var px in indexed)
        {
            // The packed value is 9: clear the frame's area after showing it, and use a
            // transparent index. Without the clearing, earlier frames would show through
            // transparent pixels.
            gif.Write(new byte[] { 0x21, 0xF9, 0x04, (2 << 2) | 1 });
            U16(delayCentiseconds);
            gif.WriteByte(0); gif.WriteByte(0);
            gif.WriteByte(0x2C);
            U16(0); U16(0); U16(width); U16(height);
            gif.WriteByte(0);
            gif.WriteByte(8); // LZW minimum code size
            var data = Lzw(px);
            // A block's length is one byte, so 600 bytes go out as 255, 255 and 90; the zero after
            // the loop ends the data.
            for (int o = 0; o < data.Length; o += 255)
            {
                int n = Math.Min(255, data.Length - o);
                gif.WriteByte((byte)n);
                gif.Write(data, o, n);
            }
            gif.WriteByte(0);
        }
        gif.WriteByte(0x3B);
        return gif.ToArray();
    }

    /// <summary>Literal codes only, with a clear code often enough that codes stay 9 bits wide.</summary>
    static byte[] Lzw(byte[] px)
    {
        var bits = new List<bool>();
        // Lowest bit first, as GIF packs its codes.
        void Code(int c) { for (int b = 0; b < 9; b++) bits.Add(((c >> b) & 1) != 0); }
        const int Clear = 256, End = 257;
        Code(Clear);
        int run = 0;
        foreach (var p in px)
        {
            // A decoder adds up to one entry per code from 258 on and widens codes at 512. After
            // 200 codes it has reached at most 457.
            if (run == 200) { Code(Clear); run = 0; }
            Code(p);
            run++;
        }
        Code(End);
        var bytes = new byte[(bits.Count + 7) / 8];
        for (int i = 0; i < bits.Count; i++) if (bits[i]) bytes[i / 8] |= (byte)(1 << (i % 8));
        return bytes;
    }

    /// <summary>A frame of one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = 255; }
        return px;
    }
}
