using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Decant.Engine.Raylib;

/// <summary>
/// A rasterised atlas kept in the cache, so that a later launch (or a first one, from the files a
/// player's build ships) reads it rather than rasterising every glyph again: its glyph table (each
/// glyph's character, offsets, advance and place in the atlas), its pixels and its mipmaps, read
/// straight into their buffers. The file's name carries a hash of the font file, the size, the
/// characters and this code's build, so a changed font or rasteriser never meets an old atlas.
/// </summary>
public sealed unsafe partial class FontAtlas
{
    // per glyph: character, offset x, offset y, advance (ints), then its rectangle (4 floats)
    const int GlyphBytes = 32, MaxSide = 16384;

    static string KeyOf(string fullPath, byte[] font, int baseSize, int[] codepoints)
    {
        var hash = new XxHash3();
        hash.Append(font);
        hash.Append(MemoryMarshal.AsBytes(codepoints.AsSpan()));
        Span<byte> more = stackalloc byte[24];
        BinaryPrimitives.WriteInt32LittleEndian(more, baseSize);
        BinaryPrimitives.WriteInt32LittleEndian(more[4..], GlyphPadding);
        typeof(FontAtlas).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(more[8..]);
        hash.Append(more);
        return $"font-{Path.GetFileNameWithoutExtension(fullPath)}-{baseSize}-{hash.GetCurrentHashAsUInt64():x16}";
    }

    /// <summary>The glyph table as the file keeps it.</summary>
    internal byte[] Table()
    {
        var table = new byte[_glyphCount * GlyphBytes];
        for (int i = 0; i < _glyphCount; i++)
        {
            var t = table.AsSpan(i * GlyphBytes);
            BinaryPrimitives.WriteInt32LittleEndian(t, _glyphs[i].Value);
            BinaryPrimitives.WriteInt32LittleEndian(t[4..], _glyphs[i].OffsetX);
            BinaryPrimitives.WriteInt32LittleEndian(t[8..], _glyphs[i].OffsetY);
            BinaryPrimitives.WriteInt32LittleEndian(t[12..], _glyphs[i].AdvanceX);
            BinaryPrimitives.WriteSingleLittleEndian(t[16..], _recs[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(t[20..], _recs[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(t[24..], _recs[i].Width);
            BinaryPrimitives.WriteSingleLittleEndian(t[28..], _recs[i].Height);
        }
        return table;
    }

    internal byte[] pixels => _pixels;
    internal MipChain mips => _mips;

    // the layout in the file's two numbers: glyphs and bytes a pixel, width and height
    void Write(CacheStore cache, string key, byte[] table)
    {
        if (_width > MaxSide || _height > MaxSide) return;
        cache.WriteParts(key, _glyphCount | _mips.bytesPerPixel << 24, _width << 16 | _height, _mips.levels.Prepend(_pixels).Prepend(table).ToArray());
    }

    /// <summary>The buffers of a file laid out so, or null when the numbers make no atlas.</summary>
    static byte[][] Layout(int a, int b)
    {
        int count = a & 0xFFFFFF, bpp = a >>> 24, w = b >>> 16, h = b & 0xFFFF;
        if (count < 1 || bpp is not (2 or 4) || w is < 1 or > MaxSide || h is < 1 or > MaxSide) return null;
        var parts = new byte[MipChain.LevelCount(w, h) + 1][];
        parts[0] = new byte[count * GlyphBytes];
        for (int l = 0; l < parts.Length - 1; l++)
        {
            var (lw, lh) = MipChain.SizeOf(w, h, l);
            parts[l + 1] = new byte[lw * lh * bpp];
        }
        return parts;
    }

    /// <summary>The atlas a file keeps, or null (none, or none usable: said in the log).</summary>
    static FontAtlas Read(CacheStore cache, string key, int baseSize)
    {
        int a = 0, b = 0;
        var parts = cache.ReadParts(key, (x, y, _) => Layout(a = x, b = y));
        if (parts == null) return null;
        int count = a & 0xFFFFFF, bpp = a >>> 24, w = b >>> 16, h = b & 0xFFFF;
        // raylib frees these with the font (the glyphs' own pictures are empty: text is drawn from the atlas)
        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var t = parts[0].AsSpan(i * GlyphBytes);
            glyphs[i] = new GlyphInfo
            {
                Value = BinaryPrimitives.ReadInt32LittleEndian(t),
                OffsetX = BinaryPrimitives.ReadInt32LittleEndian(t[4..]),
                OffsetY = BinaryPrimitives.ReadInt32LittleEndian(t[8..]),
                AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(t[12..]),
            };
            recs[i] = new Rectangle(BinaryPrimitives.ReadSingleLittleEndian(t[16..]), BinaryPrimitives.ReadSingleLittleEndian(t[20..]),
                BinaryPrimitives.ReadSingleLittleEndian(t[24..]), BinaryPrimitives.ReadSingleLittleEndian(t[28..]));
        }
        var format = bpp == 2 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
        return new FontAtlas(glyphs, recs, count, baseSize, w, h, format, parts[1], MipChain.FromLevels(parts[2..], w, h, bpp));
    }
}
