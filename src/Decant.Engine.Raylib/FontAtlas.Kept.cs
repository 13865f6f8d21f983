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
/// glyph's character, offsets, advance and place in the atlas), its pixels and its mipmaps. The
/// file's name carries a hash of the font file, the size, the characters and this code's build, so
/// a changed font or rasteriser never meets an old atlas.
/// </summary>
public sealed unsafe partial class FontAtlas
{
    // per glyph: character, offset x, offset y, advance (ints), then its rectangle (4 floats)
    const int GlyphBytes = 32, HeadBytes = 24;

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

    void Write(CacheStore cache, string key, byte[] table)
    {
        long length = HeadBytes + table.Length + _pixels.Length + _mips.levels.Sum(l => (long)l.Length);
        if (length > int.MaxValue) return;
        var bytes = new byte[length];
        var head = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(head, _glyphCount);
        BinaryPrimitives.WriteInt32LittleEndian(head[4..], _baseSize);
        BinaryPrimitives.WriteInt32LittleEndian(head[8..], _width);
        BinaryPrimitives.WriteInt32LittleEndian(head[12..], _height);
        BinaryPrimitives.WriteInt32LittleEndian(head[16..], (int)_format);
        BinaryPrimitives.WriteInt32LittleEndian(head[20..], _mips.bytesPerPixel);
        int at = HeadBytes;
        foreach (var part in _mips.levels.Prepend(_pixels).Prepend(table))
        {
            part.CopyTo(bytes, at);
            at += part.Length;
        }
        cache.WriteBytes(key, bytes);
    }

    /// <summary>The atlas a file keeps, or null (none, or one that does not lay out as an atlas: logged).</summary>
    static FontAtlas Read(CacheStore cache, string key)
    {
        var bytes = cache.ReadBytes(key);
        if (bytes == null) return null;
        string fault = Check(bytes);
        if (fault != null)
        {
            Log.Warn($"cache: the kept font atlas {key} does not read as one ({fault}); rasterising the font");
            return null;
        }
        var head = bytes.AsSpan();
        int count = BinaryPrimitives.ReadInt32LittleEndian(head), baseSize = BinaryPrimitives.ReadInt32LittleEndian(head[4..]);
        int w = BinaryPrimitives.ReadInt32LittleEndian(head[8..]), h = BinaryPrimitives.ReadInt32LittleEndian(head[12..]);
        var format = (PixelFormat)BinaryPrimitives.ReadInt32LittleEndian(head[16..]);
        int bpp = BinaryPrimitives.ReadInt32LittleEndian(head[20..]);
        // raylib frees these with the font (the glyphs' own pictures are empty: text is drawn from the atlas)
        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        int at = HeadBytes;
        for (int i = 0; i < count; i++, at += GlyphBytes)
        {
            var t = head[at..];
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
        var pixels = head.Slice(at, w * h * bpp).ToArray();
        at += pixels.Length;
        var levels = new byte[MipChain.LevelCount(w, h) - 1][];
        for (int l = 0; l < levels.Length; l++)
        {
            var (lw, lh) = MipChain.SizeOf(w, h, l + 1);
            levels[l] = head.Slice(at, lw * lh * bpp).ToArray();
            at += levels[l].Length;
        }
        return new FontAtlas(glyphs, recs, count, baseSize, w, h, format, pixels, MipChain.FromLevels(levels, w, h, bpp));
    }

    /// <summary>What is wrong with the file's layout, or null when it holds a whole atlas.</summary>
    static string Check(byte[] bytes)
    {
        if (bytes.Length < HeadBytes) return $"{bytes.Length} bytes";
        var head = bytes.AsSpan();
        int count = BinaryPrimitives.ReadInt32LittleEndian(head), w = BinaryPrimitives.ReadInt32LittleEndian(head[8..]), h = BinaryPrimitives.ReadInt32LittleEndian(head[12..]);
        var format = (PixelFormat)BinaryPrimitives.ReadInt32LittleEndian(head[16..]);
        int bpp = BinaryPrimitives.ReadInt32LittleEndian(head[20..]);
        if (count is < 1 or > 65536 || w is < 1 or > 16384 || h is < 1 or > 16384) return $"{count} glyphs in {w}×{h}";
        if (!(format == PixelFormat.UncompressedGrayAlpha && bpp == 2 || format == PixelFormat.UncompressedR8G8B8A8 && bpp == 4)) return $"pixels of {format}, {bpp} bytes";
        long expected = HeadBytes + (long)count * GlyphBytes;
        for (int l = 0; l < MipChain.LevelCount(w, h); l++)
        {
            var (lw, lh) = MipChain.SizeOf(w, h, l);
            expected += (long)lw * lh * bpp;
        }
        return expected == bytes.Length ? null : $"{bytes.Length} bytes where {count} glyphs in {w}×{h} take {expected}";
    }
}
