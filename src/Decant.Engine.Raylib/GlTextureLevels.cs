using Decant.Engine.Rendering;
using Raylib_cs;

namespace Decant.Engine.Raylib;

/// <summary>
/// Uploads a mipmap chain made on the CPU (<see cref="MipChain"/>) into a texture raylib created
/// with its first level. rlgl uploads a chain only from one buffer holding every level, which would
/// copy the whole picture once more; the GL calls it lacks come from <see cref="GladExports"/>.
/// Where they cannot be found the caller lets the driver make the levels instead.
/// </summary>
internal static unsafe class GlTextureLevels
{
    const uint GlTexture2D = 0x0DE1, GlUnsignedByte = 0x1401;
    const uint GlRgba = 0x1908, GlRgba8 = 0x8058, GlRg = 0x8227, GlRg8 = 0x822B;
    const uint GlTextureBaseLevel = 0x813C, GlTextureMaxLevel = 0x813D;

    // entry points of the process's GL library, looked up once
    static bool _resolved, _available;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    static delegate* unmanaged<uint, uint, int, void> _texParameteri;

    /// <summary>
    /// Uploads levels 1 … n of <paramref name="chain"/> into texture <paramref name="texture"/> (its level 0
    /// already there) and marks it as having them; false, with nothing changed, when it cannot.
    /// </summary>
    public static bool TryUpload(ref Texture2D texture, MipChain chain)
    {
        if (chain.levels.Length == 0) return true; // a 1 × 1 picture is its own chain
        if (!Resolve()) return false;
        var (internalFormat, format) = chain.bytesPerPixel switch
        {
            4 => (GlRgba8, GlRgba),
            2 => (GlRg8, GlRg), // raylib's grey-and-alpha: swizzled when the texture was created
            _ => (0u, 0u),
        };
        if (format == 0) return false;
        Rlgl.EnableTexture(texture.Id);
        for (int l = 0; l < chain.levels.Length; l++)
        {
            var (w, h) = MipChain.SizeOf(texture.Width, texture.Height, l + 1);
            fixed (byte* p = chain.levels[l]) _texImage2D(GlTexture2D, l + 1, (int)internalFormat, w, h, 0, format, GlUnsignedByte, p);
        }
        _texParameteri(GlTexture2D, GlTextureBaseLevel, 0);
        _texParameteri(GlTexture2D, GlTextureMaxLevel, chain.levels.Length);
        Rlgl.DisableTexture();
        texture.Mipmaps = chain.levels.Length + 1;
        return true;
    }

    static bool Resolve()
    {
        if (_resolved) return _available;
        _resolved = true;
        _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)GladExports.Function("glad_glTexImage2D");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)GladExports.Function("glad_glTexParameteri");
        _available = _texImage2D != null && _texParameteri != null;
        if (!_available) Log.Info("the GL loader's texture calls are not exported: the driver makes the mipmaps");
        return _available;
    }
}
