using System.Numerics;

namespace Decant.Engine.Rendering;

/// <summary>Handle of a texture held by the backend.</summary>
public readonly record struct TextureId(int Value) { public bool IsValid => Value > 0; }

/// <summary>Handle of a font held by the backend; the default (0) is the backend's built-in font.</summary>
public readonly record struct FontId(int Value);

/// <summary>
/// What the engine needs of a drawing backend. Everything is in window pixels, y down; the engine
/// has already transformed world and interface coordinates. Calls come from the main thread only.
/// </summary>
public interface IRenderBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    TextureId CreateTexture(ImageData image, bool smooth = true);
    void DestroyTexture(TextureId id);
    FontId LoadFont(string path, int baseSize);

    void BeginFrame(Color clear);
    void EndFrame();

    /// <summary>A textured quad; corners clockwise from top-left of the picture; uv in 0 … 1 (top-left origin).</summary>
    void DrawQuad(TextureId texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector4 uv, Color tint);

    /// <summary>A filled convex polygon (a triangle fan around its first point).</summary>
    void DrawConvex(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>
    /// A filled convex polygon whose colour blends between its corners' (one colour per point, in
    /// the same order). A backend without blended colours draws it in the first corner's colour.
    /// </summary>
    void DrawConvex(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors) { if (colors.Length > 0) DrawConvex(points, colors[0]); }

    /// <summary>Text from a NUL-terminated UTF-8 buffer, top-left at <paramref name="position"/>.</summary>
    void DrawText(FontId font, ReadOnlySpan<byte> utf8, Vector2 position, float size, float spacing, Color color);
    Vector2 MeasureText(FontId font, ReadOnlySpan<byte> utf8, float size, float spacing);

    /// <summary>Clips later drawing to a rectangle (x, y, width, height), or stops clipping with null.</summary>
    void SetClip(RectI? rect);
}

public readonly record struct RectI(int X, int Y, int Width, int Height);
