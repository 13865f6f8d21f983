using System.Numerics;
using Decant.Engine.Rendering;
using Raylib_cs;
using EColor = Decant.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Decant.Engine.Raylib;

/// <summary>
/// Draws the frame through Raylib into an off-screen target the size of the window, which
/// <see cref="Present"/> then copies to the window. Drawing off-screen makes a screenshot a plain
/// read of that target, right on any screen scale. A frame is recorded first and compared with the
/// picture the target holds: only the region that changed is drawn again (nothing, on a still
/// screen), 4× multisampled where polygons have edges in it (they need it; sprites and text are
/// smooth by their own pictures). Under a translucent cover of the whole window the calls below it
/// are kept as a picture of their own (RaylibRenderer.Veil.cs). Where the window system can show part of a picture, only the
/// region that changed since the window last got one is copied to it (<see cref="PresentChanged"/>).
/// Create it after the window is open; main thread only.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderBackend, IDisposable
{
    public const string DefaultFontPath = "assets/fonts/Quicksand-Bold.ttf";
    public const int DefaultFontBaseSize = 96;

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly List<Texture2D> _textures = new();
    // per texture: every pixel opaque (a background), so a quad of it hides whatever lies under it
    readonly List<bool> _opaque = new();
    // per texture: rows and columns round its edges with nothing in them (a picture of a disc, say)
    readonly List<byte> _clearBorder = new();
    readonly List<Font> _fonts = new();
    readonly bool _multisample;
    readonly uint _whiteTexture;
    RenderTexture2D _target;
    MultisampleTarget _msaa;
    bool _noMsaaLogged, _redrawAll, _partialLogged, _refusalLogged;
    bool? _windowTakesBlit; // asked of the window's framebuffer at the first present
    int _swapsAtSize; // whole pictures swapped into the window since the target took its size
    // what the frame changed, and where the target differs from what the window was last shown
    readonly DirtyRegion _dirty = new(), _unpresented = new();
    // For checks and comparisons: every frame drawn and presented whole, whatever changed; screenshots of what the window shows.
    public const string FullRedrawVariable = "DECANT_FULL_REDRAW", ScreenshotWindowVariable = "DECANT_SCREENSHOT_WINDOW", OversizedCopyVariable = "DECANT_OVERSIZED_COPY";
    static readonly bool FullRedraw = Environment.GetEnvironmentVariable(FullRedrawVariable) == "1";
    static readonly bool ShotOfWindow = Environment.GetEnvironmentVariable(ScreenshotWindowVariable) == "1";
    // What the frame being recorded draws, and what the target shows now.
    DrawList _frame = new(), _shown = new();
    byte[] _textScratch = new byte[256];

    /// <param name="defaultFontPath">Font used for <see cref="FontId"/> 0; relative paths are looked up beside the executable.</param>
    /// <param name="multisample">Draw into a 4× multisampled target (smooth polygon edges).</param>
    /// <param name="rasterised">That font already rasterised (<see cref="RasteriseFont"/>, on a worker while the window opened), or null to rasterise it here.</param>
    public RaylibRenderer(string defaultFontPath = DefaultFontPath, int defaultFontBaseSize = DefaultFontBaseSize, bool multisample = true, FontAtlas rasterised = null)
    {
        _multisample = multisample;
        _whiteTexture = Rlgl.GetTextureIdDefault();
        Font? font = null;
        if (rasterised != null) font = rasterised.Upload();
        else if (defaultFontPath != null) font = TryLoadFont(defaultFontPath, defaultFontBaseSize);
        _fonts.Add(font ?? RL.GetFontDefault());
    }

    /// <summary>
    /// Rasterises a font for <see cref="RaylibRenderer(string, int, bool, FontAtlas)"/>; needs no
    /// window, so any thread may (null, said in the log, when it cannot be read).
    /// </summary>
    public static FontAtlas RasteriseFont(string path = DefaultFontPath, int baseSize = DefaultFontBaseSize) =>
        FontAtlas.Rasterise(FullFontPath(path), baseSize);

    static string FullFontPath(string path) => Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);

    public int ScreenWidth => Math.Max(1, RL.GetScreenWidth());
    public int ScreenHeight => Math.Max(1, RL.GetScreenHeight());

    /// <summary>True when frames are drawn with multisampling.</summary>
    public bool Multisampled => _msaa != null;

    // ---------- textures and fonts ----------

    public TextureId CreateTexture(ImageData image, bool smooth = true)
    {
        // Smooth pictures are filtered: the transparent pixels round them need a colour, and the
        // mipmaps are made on the CPU (usually already, on the worker that painted the picture).
        var mips = smooth ? image.PrepareForFiltering() : null;
        Texture2D tex;
        fixed (byte* p = image.Pixels)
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
            if (!GlTextureLevels.TryUpload(ref tex, mips)) RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        else RL.SetTextureFilter(tex, TextureFilter.Point);
        _textures.Add(tex);
        _opaque.Add(OpaquePixels.All(image.Pixels));
        _clearBorder.Add((byte)OpaquePixels.ClearBorder(image.Pixels, image.Width, image.Height, ClearBorderNeeded));
        return new TextureId(_textures.Count);
    }

    public void DestroyTexture(TextureId id)
    {
        int i = id.Value - 1;
        if ((uint)i >= (uint)_textures.Count || _textures[i].Id == 0) return;
        RL.UnloadTexture(_textures[i]);
        _redrawAll = true; // an unchanged call may have drawn this picture
        _textures[i] = default; // ids are never reused, so a stale one cannot draw another picture
        _opaque[i] = false;
        _clearBorder[i] = 0;
    }

    public FontId LoadFont(string path, int baseSize)
    {
        var font = TryLoadFont(path, baseSize);
        if (font == null) return default;
        _fonts.Add(font.Value);
        return new FontId(_fonts.Count - 1);
    }

    static Font? TryLoadFont(string path, int baseSize) => FontAtlas.Rasterise(FullFontPath(path), baseSize)?.Upload();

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

    /// <summary>
    /// Starts recording a frame. Nothing reaches the GPU until <see cref="EndFrame"/>, which compares
    /// the frame with the one the target holds and redraws only where they differ.
    /// </summary>
    public void BeginFrame(EColor clear) => _frame.Reset(clear, ScreenWidth, ScreenHeight);

    public void EndFrame()
    {
        held = holdFrame != null && holdFrame();
        if (held) { LastRedrawn = default; return; }
        DrawFrame();
    }

    /// <summary>
    /// Asked at the end of each frame: true keeps the frame just recorded undrawn (the window sets
    /// it for frames that come sooner than a screen could show them). The next frame is compared
    /// with the picture the target holds, so nothing is lost; a screenshot draws a held frame first.
    /// </summary>
    public Func<bool> holdFrame;

    /// <summary>True when the last frame was recorded and not drawn (<see cref="holdFrame"/>).</summary>
    public bool held { get; private set; }

    void DrawFrame()
    {
        held = false;
        bool resized = EnsureTarget();
        bool all = resized || _redrawAll || FullRedraw;
        int veil = LowestVeil(_frame);
        if (veil >= 0 || _shownVeil >= 0) { EndVeiledFrame(veil, all); return; }
        if (all)
        {
            _dirty.Clear(_target.Texture.Width, _target.Texture.Height);
            _dirty.SetWhole();
        }
        else DrawList.Difference(_shown, _frame, _dirty);
        LastRedrawn = _dirty.Bounds;
        if (_dirty.IsEmpty) return; // the target already shows this frame
        _redrawAll = false;
        for (int i = 0; i < _dirty.Count; i++) Render(_frame, _frame.Count, _dirty[i], _dirty.whole, _target);
        Shown(_dirty, -1);
    }

    /// <summary>The target now shows the frame just recorded, changed from the last one in <paramref name="changed"/>.</summary>
    void Shown(DirtyRegion changed, int veil)
    {
        _unpresented.Add(changed);
        (_frame, _shown) = (_shown, _frame);
        _shownVeil = veil;
        HasNewPicture = true;
    }

    /// <summary>True when the target holds a picture the window has not been shown yet.</summary>
    public bool HasNewPicture { get; private set; }

    /// <summary>A box round the parts of the picture the last frame drew anew (empty when it was the same picture).</summary>
    public RectI LastRedrawn { get; private set; }

    static void Scissor(RectI r) => RL.BeginScissorMode(r.X, r.Y, Math.Max(0, r.Width), Math.Max(0, r.Height));

    /// <summary>Writes the last finished frame to an image file (PNG by extension); false on failure.</summary>
    public bool SaveScreenshot(string path)
    {
        if (held) DrawFrame();
        if (_target.Id == 0) { Log.Error($"screenshot {path}: nothing has been drawn yet"); return false; }
        if (!PrepareFolder(path)) return false;
        bool ok;
        int w = 0, h = 0;
        var shown = ShotOfWindow ? WindowCapture.Read(out w, out h) : null;
        if (shown != null)
            fixed (byte* p = shown)
            {
                var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                ok = RL.ExportImage(image, path);
            }
        else
        {
            var image = RL.LoadImageFromTexture(_target.Texture);
            RL.ImageFlipVertical(ref image);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            ok = RL.ExportImage(image, path);
            RL.UnloadImage(image);
        }
        if (!ok) Log.Error($"screenshot {path} could not be written");
        return ok;
    }

    static bool PrepareFolder(string path)
    {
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
        return true;
    }

    /// <summary>Makes the target the window's size; true when it was (re)made and holds nothing yet.</summary>
    bool EnsureTarget()
    {
        int w = ScreenWidth, h = ScreenHeight;
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return false;
        ReleaseTarget();
        _target = NewPicture(w, h);
        _unpresented.Clear(w, h);
        _swapsAtSize = 0;
        if (!_multisample) return true;
        _msaa = MultisampleTarget.TryCreate(w, h);
        if (_msaa == null && !_noMsaaLogged)
        {
            _noMsaaLogged = true;
            Log.Info("multisampling is not available: polygon edges are drawn without smoothing");
        }
        return true;
    }

    static RenderTexture2D NewPicture(int w, int h)
    {
        var picture = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(picture.Texture, TextureFilter.Point);
        return picture;
    }

    void ReleaseTarget()
    {
        ReleaseUnder();
        _msaa?.Dispose();
        _msaa = null;
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
    }

    // ---------- drawing ----------

    public void DrawQuad(TextureId texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector4 uv, EColor tint) =>
        _frame.AddQuad(texture.Value, tl, tr, br, bl, uv, tint);

    public void DrawConvex(ReadOnlySpan<Vector2> points, EColor color)
    {
        if (points.Length >= 3) _frame.AddConvex(points, color);
    }

    public void DrawConvex(ReadOnlySpan<Vector2> points, ReadOnlySpan<EColor> colors)
    {
        if (points.Length >= 3 && colors.Length >= points.Length) _frame.AddShaded(points, colors);
    }

    public void DrawText(FontId font, ReadOnlySpan<byte> utf8, Vector2 position, float size, float spacing, EColor color) =>
        _frame.AddText(font.Value, utf8, position, size, spacing, color);

    public Vector2 MeasureText(FontId font, ReadOnlySpan<byte> utf8, float size, float spacing)
    {
        fixed (byte* p = Terminated(utf8))
            return RL.MeasureTextEx(FontOf(font), (sbyte*)p, size, spacing);
    }

    public void SetClip(RectI? rect) => _frame.AddClip(rect);

    void SubmitQuad(in DrawList.Command c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureOf(new TextureId(c.handle)));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.color.R, c.color.G, c.color.B, c.color.A);
        var uv = c.uv;
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(c.a.X, c.a.Y);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(c.d.X, c.d.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(c.c.X, c.c.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(c.b.X, c.b.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void SubmitConvex(ReadOnlySpan<Vector2> points, EColor color)
    {
        int n = points.Length;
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

    void SubmitShaded(ReadOnlySpan<Vector2> points, ReadOnlySpan<EColor> colors)
    {
        int n = points.Length;
        Rlgl.CheckRenderBatchLimit(3 * (n - 2));
        Rlgl.SetTexture(_whiteTexture);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 1; i < n - 1; i++)
        {
            Corner(points[0], colors[0]);
            Corner(points[i], colors[i]);
            Corner(points[i + 1], colors[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Vector2 p, EColor c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    void SubmitText(in DrawList.Command c, ReadOnlySpan<byte> terminated)
    {
        fixed (byte* p = terminated)
            RL.DrawTextEx(FontOf(new FontId(c.handle)), (sbyte*)p, c.a, c.b.X, c.b.Y, new RColor(c.color.R, c.color.G, c.color.B, c.color.A));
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
