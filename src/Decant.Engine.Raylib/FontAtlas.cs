using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Decant.Engine.Raylib;

/// <summary>
/// A font's glyphs rasterised into one atlas picture with its mipmaps. <see cref="Rasterise"/> needs
/// no window and runs on any thread (the default font's starts with the game, so it overlaps the
/// window opening); <see cref="Upload"/> makes the raylib font on the main thread once the window is
/// open, and hands it the glyph tables.
/// </summary>
public sealed unsafe partial class FontAtlas
{
    // raylib pads every glyph of a TrueType atlas by this much
    const int GlyphPadding = 4;

    GlyphInfo* _glyphs;
    Rectangle* _recs;
    readonly int _glyphCount, _baseSize, _width, _height;
    readonly PixelFormat _format;
    readonly byte[] _pixels;
    readonly MipChain _mips;

    FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int glyphCount, int baseSize, int width, int height, PixelFormat format, byte[] pixels, MipChain mips)
    {
        _glyphs = glyphs;
        _recs = recs;
        _glyphCount = glyphCount;
        _baseSize = baseSize;
        _width = width;
        _height = height;
        _format = format;
        _pixels = pixels;
        _mips = mips;
    }

    FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int glyphCount, int baseSize, in Image atlas, int bytesPerPixel)
        : this(glyphs, recs, glyphCount, baseSize, atlas.Width, atlas.Height, atlas.Format, new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bytesPerPixel).ToArray(), null)
    {
        _mips = MipChain.Build(_pixels, _width, _height, bytesPerPixel);
    }

    /// <summary>
    /// The atlas of the font file at <paramref name="fullPath"/>, or null (logged) when it is missing
    /// or unreadable: read from the run's cache (<see cref="CacheStore.Current"/>) when an earlier
    /// run or the build kept it there, else rasterised and kept for the next launch.
    /// </summary>
    public static FontAtlas Rasterise(string fullPath, int baseSize) => Rasterise(fullPath, baseSize, CacheStore.Current);

    internal static FontAtlas Rasterise(string fullPath, int baseSize, CacheStore cache)
    {
        byte[] data;
        try { data = File.ReadAllBytes(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"font {fullPath} not found: text uses the built-in font");
            return null;
        }
        baseSize = Math.Clamp(baseSize, 8, 256);
        var codepoints = FontCodepoints.Default;
        string key = cache != null ? KeyOf(fullPath, data, baseSize, codepoints) : null;
        if (key != null && Read(cache, key, baseSize) is { } kept) return kept;
        var made = RasteriseNow(fullPath, data, baseSize, codepoints);
        if (made != null && key != null)
        {
            // the glyph tables go to the raylib font at the upload: copied now
            var table = made.Table();
            cache.WriteLater(() => made.Write(cache, key, table));
        }
        return made;
    }

    static FontAtlas RasteriseNow(string fullPath, byte[] data, int baseSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, baseSize, cp, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warn($"font {fullPath} could not be read: text uses the built-in font");
            return null;
        }
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        try
        {
            int bpp = atlas.Format switch
            {
                PixelFormat.UncompressedGrayAlpha => 2,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            if (atlas.Data == null || bpp == 0)
            {
                Log.Warn($"font {fullPath}: its atlas came back as {atlas.Format}: text uses the built-in font");
                RL.UnloadFontData(glyphs, codepoints.Length);
                RL.MemFree(recs);
                return null;
            }
            return new FontAtlas(glyphs, recs, codepoints.Length, baseSize, atlas, bpp);
        }
        finally { RL.UnloadImage(atlas); }
    }

    /// <summary>
    /// The raylib font, its atlas uploaded with the mipmaps (loaded large and drawn smaller, small
    /// text stays smooth rather than grainy); null when the texture could not be made. Once only.
    /// </summary>
    public Font? Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("this font atlas was uploaded already");
        Texture2D tex;
        fixed (byte* p = _pixels)
            tex = RL.LoadTextureFromImage(new Image { Data = p, Width = _width, Height = _height, Mipmaps = 1, Format = _format });
        var font = new Font { BaseSize = _baseSize, GlyphCount = _glyphCount, GlyphPadding = GlyphPadding, Texture = tex, Recs = _recs, Glyphs = _glyphs };
        _glyphs = null;
        _recs = null;
        if (tex.Id == 0)
        {
            RL.UnloadFontData(font.Glyphs, font.GlyphCount);
            RL.MemFree(font.Recs);
            return null;
        }
        if (!GlTextureLevels.TryUpload(ref font.Texture, _mips)) RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return font;
    }
}
