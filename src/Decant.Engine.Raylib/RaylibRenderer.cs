using System.Numerics;
using Decant.Engine.Rendering;
using Raylib_cs;
using EColor = Decant.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Decant.Engine.Raylib;

/// <summary>
/// Draws the frame through Raylib into an off-screen target the size of the window (4× multisampled
/// where the driver allows), which <see cref="Present"/> then copies to the window. Drawing
/// off-screen makes a screenshot a plain read of that target, right on any screen scale.
/// Quads and polygons go straight into rlgl's batch, so consecutive draws of one texture are one
/// draw call. Create it after the window is open; call everything from the main thread.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    public const string DefaultFontPath = "assets/fonts/Quicksand-Bold.ttf";
    public const int DefaultFontBaseSize = 96;

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly List<Texture2D> _textures = new();
    readonly List<Font> _fonts = new();
    readonly bool _multisample;
    readonly uint _whiteTexture;
    RenderTexture2D _target;
    MultisampleTarget _msaa;
    bool _clipping, _noMsaaLogged;
    byte[] _textScratch = new byte[256];

    /// <param name="defaultFontPath">Font used for <see cref="FontId"/> 0; relative paths are looked up beside the executable.</param>
    /// <param name="multisample">Draw into a 4× multisampled target (smooth polygon edges).</param>
    public RaylibRenderer(string defaultFontPath = DefaultFontPath, int defaultFontBaseSize = DefaultFontBaseSize, bool multisample = true)
    {
        _multisample = multisample;
        _whiteTexture = Rlgl.GetTextureIdDefault();
        var font = defaultFontPath == null ? (Font?)null : TryLoadFont(defaultFontPath, defaultFontBaseSize);
        _fonts.Add(font ?? RL.GetFontDefault());
    }

    public int ScreenWidth => Math.Max(1, RL.GetScreenWidth());
    public int ScreenHeight => Math.Max(1, RL.GetScreenHeight());

    /// <summary>True when frames are drawn with multisampling.</summary>
    public bool Multisampled => _msaa != null;

    // ---------- textures and fonts ----------

    public TextureId CreateTexture(ImageData image, bool smooth = true)
    {
        // Smooth pictures are filtered, so the transparent pixels round them need a colour.
        var pixels = smooth ? AlphaBleed.Apply(image.Pixels, image.Width, image.Height) : image.Pixels;
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        if (tex.Id == 0)
        {
            Log.Error($"texture of {image.Width}×{image.Height} could not be created");
            return default;
        }
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        if (smooth)
        {
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        else RL.SetTextureFilter(tex, TextureFilter.Point);
        _textures.Add(tex);
        return new TextureId(_textures.Count);
    }

    public void DestroyTexture(TextureId id)
    {
        int i = id.Value - 1;
        if ((uint)i >= (uint)_textures.Count || _textures[i].Id == 0) return;
        RL.UnloadTexture(_textures[i]);
        _textures[i] = default; // ids are never reused, so a stale one cannot draw another picture
    }

    public FontId LoadFont(string path, int baseSize)
    {
        var font = TryLoadFont(path, baseSize);
        if (font == null) return default;
        _fonts.Add(font.Value);
        return new FontId(_fonts.Count - 1);
    }

    static Font? TryLoadFont(string path, int baseSize)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
        if (!File.Exists(full))
        {
            Log.Warn($"font {full} not found: text uses the built-in font");
            return null;
        }
        var font = RL.LoadFontEx(full, Math.Clamp(baseSize, 8, 256), FontCodepoints.Default, FontCodepoints.Default.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            Log.Warn($"font {full} could not be read: text uses the built-in font");
            return null;
        }
        // Loaded large and scaled down when drawn: mipmaps keep small text smooth rather than grainy.
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return font;
    }

    Font FontOf(FontId id) => (uint)id.Value < (uint)_fonts.Count ? _fonts[id.Value] : _fonts[0];

    uint TextureOf(TextureId id)
    {
        int i = id.Value - 1;
        if ((uint)i < (uint)_textures.Count && _textures[i].Id != 0) return _textures[i].Id;
        return _whiteTexture; // no picture: a plain tinted quad
    }

    /// <summary>The raylib texture behind a handle (for measuring against raw raylib calls).</summary>
    public Texture2D RaylibTexture(TextureId id) => (uint)(id.Value - 1) < (uint)_textures.Count ? _textures[id.Value - 1] : default;

    /// <summary>The off-screen target frames are drawn into.</summary>
    public RenderTexture2D RaylibTarget { get { EnsureTarget(); return _target; } }

    // ---------- frames ----------

    public void BeginFrame(EColor clear)
    {
        EnsureTarget();
        RL.BeginTextureMode(_msaa?.AsRenderTexture() ?? _target);
        RL.ClearBackground(new RColor(clear.R, clear.G, clear.B, (byte)255));
        // Mirrored sprites reverse their winding; nothing in 2D should ever be culled.
        Rlgl.DisableBackfaceCulling();
        // Alpha accumulates as coverage, so the target stays opaque under translucent drawing.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndFrame()
    {
        if (_clipping) { RL.EndScissorMode(); _clipping = false; }
        RL.EndBlendMode();
        RL.EndTextureMode();
        _msaa?.ResolveInto(_target);
    }

    /// <summary>Copies the last frame to the window; call between BeginDrawing and EndDrawing.</summary>
    public void Present()
    {
        RL.ClearBackground(RColor.Black);
        if (_target.Id == 0) return;
        var tex = _target.Texture;
        // Render textures are stored bottom row first: a negative source height turns it upright.
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>Writes the last finished frame to an image file (PNG by extension); false on failure.</summary>
    public bool SaveScreenshot(string path)
    {
        if (_target.Id == 0) { Log.Error($"screenshot {path}: nothing has been drawn yet"); return false; }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot {path}: {e.Message}");
            return false;
        }
        var image = RL.LoadImageFromTexture(_target.Texture);
        RL.ImageFlipVertical(ref image);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (!ok) Log.Error($"screenshot {path} could not be written");
        return ok;
    }

    void EnsureTarget()
    {
        int w = ScreenWidth, h = ScreenHeight;
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        ReleaseTarget();
        _target = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Point);
        if (!_multisample) return;
        _msaa = MultisampleTarget.TryCreate(w, h);
        if (_msaa == null && !_noMsaaLogged)
        {
            _noMsaaLogged = true;
            Log.Info("multisampling is not available: polygon edges are drawn without smoothing");
        }
    }

    void ReleaseTarget()
    {
        _msaa?.Dispose();
        _msaa = null;
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
    }

    // ---------- drawing ----------

    public void DrawQuad(TextureId texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector4 uv, EColor tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureOf(texture));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawConvex(ReadOnlySpan<Vector2> points, EColor color)
    {
        int n = points.Length;
        if (n < 3) return;
        Rlgl.CheckRenderBatchLimit(3 * (n - 2));
        Rlgl.SetTexture(_whiteTexture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var p0 = points[0];
        for (int i = 1; i < n - 1; i++)
        {
            Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.Vertex2f(points[i].X, points[i].Y);
            Rlgl.Vertex2f(points[i + 1].X, points[i + 1].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(FontId font, ReadOnlySpan<byte> utf8, Vector2 position, float size, float spacing, EColor color)
    {
        fixed (byte* p = Terminated(utf8))
            RL.DrawTextEx(FontOf(font), (sbyte*)p, position, size, spacing, new RColor(color.R, color.G, color.B, color.A));
    }

    public Vector2 MeasureText(FontId font, ReadOnlySpan<byte> utf8, float size, float spacing)
    {
        fixed (byte* p = Terminated(utf8))
            return RL.MeasureTextEx(FontOf(font), (sbyte*)p, size, spacing);
    }

    /// <summary>The text itself when it holds its NUL; otherwise a reused copy with one added.</summary>
    ReadOnlySpan<byte> Terminated(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IndexOf((byte)0) >= 0) return utf8;
        if (_textScratch.Length <= utf8.Length) _textScratch = new byte[utf8.Length * 2 + 1];
        utf8.CopyTo(_textScratch);
        _textScratch[utf8.Length] = 0;
        return _textScratch;
    }

    public void SetClip(RectI? rect)
    {
        if (rect is { } r)
        {
            RL.BeginScissorMode(r.X, r.Y, Math.Max(0, r.Width), Math.Max(0, r.Height));
            _clipping = true;
        }
        else if (_clipping)
        {
            RL.EndScissorMode();
            _clipping = false;
        }
    }

    public void Dispose()
    {
        ReleaseTarget();
        foreach (var t in _textures) if (t.Id != 0) RL.UnloadTexture(t);
        _textures.Clear();
        for (int i = 0; i < _fonts.Count; i++)
            if (_fonts[i].Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(_fonts[i]);
        _fonts.Clear();
    }
}
