using System.Runtime.InteropServices;
using Raylib_cs;

namespace Decant.Engine.Raylib;

/// <summary>
/// A 4× multisampled framebuffer that frames with polygons are drawn into, resolved into a plain
/// render texture. The window's own MSAA hint does not reach render textures, so without this every
/// polygon edge drawn off-screen would be jagged. rlgl has no multisampled storage call, so the
/// few GL entry points it lacks come from <see cref="GladExports"/>; where they cannot be found
/// <see cref="TryCreate"/> returns null and the frame is drawn without multisampling.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    const uint GlRenderbuffer = 0x8D41, GlRgba8 = 0x8058, GlMaxSamples = 0x8D57;
    internal const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    internal const int GlColorBufferBit = 0x4000;

    // entry points of the process's GL library, looked up once
    static bool _resolved, _available;
    static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    static delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    static delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    static delegate* unmanaged<uint, int*, void> _getIntegerv;
    static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    static delegate* unmanaged<uint, void> _enable, _disable;
    const uint GlMultisample = 0x809D;

    /// <summary>glBlitFramebuffer through rlgl: the corners (x0, y0, x1, y1) of source and destination, nearest filtering.</summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static extern void BlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int mask);

    readonly uint _fbo, _rbo;
    public readonly int Width, Height, Samples;

    MultisampleTarget(uint fbo, uint rbo, int width, int height, int samples) { _fbo = fbo; _rbo = rbo; Width = width; Height = height; Samples = samples; }

    /// <summary>A target to pass to BeginTextureMode: raylib only reads its id and size.</summary>
    public RenderTexture2D AsRenderTexture() => new() { Id = _fbo, Texture = new Texture2D { Width = Width, Height = Height } };

    public static MultisampleTarget TryCreate(int width, int height, int wantedSamples = 4)
    {
        if (!ResolveEntryPoints()) return null;
        int max;
        _getIntegerv(GlMaxSamples, &max);
        int samples = Math.Min(wantedSamples, max);
        if (samples < 2) return null;

        uint rbo;
        _genRenderbuffers(1, &rbo);
        _bindRenderbuffer(GlRenderbuffer, rbo);
        _renderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);

        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, rbo, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            _deleteRenderbuffers(1, &rbo);
            return null;
        }
        return new MultisampleTarget(fbo, rbo, width, height, samples);
    }

    /// <summary>
    /// Turns multisampled rasterising on or off for what is drawn next (flush rlgl's batch first).
    /// Off, a shape covers a pixel's samples all or none, by the pixel's centre, as in a plain
    /// target: a pixel such calls alone touch gets the very colour it would get single-sampled.
    /// </summary>
    public static void Rasterise(bool multisampled)
    {
        if (multisampled) _enable(GlMultisample);
        else _disable(GlMultisample);
    }

    /// <summary>
    /// Copies the samples inside <paramref name="area"/> (window pixels, y down), averaged, into the
    /// colour texture of <paramref name="into"/>.
    /// </summary>
    public void ResolveInto(RenderTexture2D into, Decant.Engine.Rendering.RectI area)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, _fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, into.Id);
        int x0 = area.X, x1 = area.X + area.Width;
        int y0 = Height - (area.Y + area.Height), y1 = Height - area.Y; // framebuffers count rows from the bottom
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>
    /// Deletes the framebuffer and its renderbuffer: rlgl deletes only a depth attachment, so the
    /// colour samples (megabytes, at every window resize) would otherwise stay behind.
    /// </summary>
    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_fbo);
        uint rbo = _rbo;
        _deleteRenderbuffers(1, &rbo);
    }

    static bool ResolveEntryPoints()
    {
        if (_resolved) return _available;
        _resolved = true;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GladExports.Function("glad_glGenRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GladExports.Function("glad_glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GladExports.Function("glad_glRenderbufferStorageMultisample");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)GladExports.Function("glad_glGetIntegerv");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GladExports.Function("glad_glDeleteRenderbuffers");
        _enable = (delegate* unmanaged<uint, void>)GladExports.Function("glad_glEnable");
        _disable = (delegate* unmanaged<uint, void>)GladExports.Function("glad_glDisable");
        _available = _genRenderbuffers != null && _bindRenderbuffer != null && _renderbufferStorageMultisample != null && _getIntegerv != null && _deleteRenderbuffers != null
            && _enable != null && _disable != null;
        return _available;
    }
}
