using System.Numerics;
using Decant.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Decant.Engine.Raylib;

/// <summary>
/// Drawing one rectangle of a frame: single-sampled, and again 4× multisampled just where polygons
/// have edges to smooth (sprites and text are smooth by their own pictures). In a multisampled pass
/// everything else is rasterised by pixel centres, as single-sampled: outside the smooth parts only
/// such calls touch a pixel, so the picture is the same however the rectangle was cut.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    // the strips along large shapes' sides are many small rectangles
    readonly DirtyRegion _smooth = new(32);

    /// <summary>
    /// Draws the calls of <paramref name="list"/> before <paramref name="to"/> into <paramref name="into"/>
    /// inside <paramref name="dirty"/> (one rectangle of the changed region), from the clear colour up.
    /// </summary>
    void Render(DrawList list, int to, RectI dirty, bool whole, RenderTexture2D into) =>
        Draw(list, 0, to, dirty, whole, into, overUnder: false);

    /// <summary>
    /// Draws the calls of <paramref name="list"/> from <paramref name="from"/> on into the target
    /// inside <paramref name="rect"/>, over the under picture.
    /// </summary>
    void RenderOver(DrawList list, int from, RectI rect, bool whole) =>
        Draw(list, from, list.Count, rect, whole, _target, overUnder: true);

    void Draw(DrawList list, int from, int to, RectI dirty, bool whole, RenderTexture2D into, bool overUnder)
    {
        var area = whole ? new RectI(0, 0, list.width, list.height) : dirty;
        // what lies under an opaque floor does not show, smooth or not
        if (_msaa != null) SmoothParts(list, overUnder ? from : Math.Max(0, OpaqueFloor(list, to, area)), to, area, _smooth);
        else _smooth.Clear(list.width, list.height);
        long smoothArea = 0;
        for (int i = 0; i < _smooth.Count; i++) smoothArea += (long)_smooth[i].Width * _smooth[i].Height;
        // mostly smooth: one multisampled pass; else a plain one, and the smooth parts drawn again over it
        if (smoothArea * 2 > (long)area.Width * area.Height)
        {
            Pass(list, from, to, area, whole, into, overUnder, msaa: true);
            return;
        }
        Pass(list, from, to, area, whole, into, overUnder, msaa: false);
        // a pass each, resolved before the next: drawn in one go, a multisampled pass was seen to
        // reach a pixel past its scissor into a neighbour not yet resolved
        for (int i = 0; i < _smooth.Count; i++) Pass(list, from, to, _smooth[i], false, into, overUnder, msaa: true);
    }

    /// <summary>The parts of <paramref name="area"/> where calls <paramref name="from"/> up to <paramref name="to"/> have polygon edges.</summary>
    void SmoothParts(DrawList list, int from, int to, RectI area, DirtyRegion into)
    {
        into.Clear(list.width, list.height);
        for (int i = from; i < to && !into.whole; i++)
        {
            var box = list.Bounds(i);
            if (!DrawList.Overlaps(box, area) || !NeedsSmoothEdges(list, i, area)) continue;
            if (list[i].op != DrawList.Op.Convex || (long)box.Width * box.Height < StripsFromArea) into.Add(DrawList.Intersect(box, area));
            else SideStrips(list, i, area, into);
        }
    }

    // Inside a shape every sample of a pixel is covered alike: only the pixels its sides cross need
    // multisampling. A large polygon of one colour counts as strips along its sides. Not a picture
    // or a blend of colours: multisampled, the software rasteriser shades their insides a shade
    // differently (seen as ±1), so the whole of one is multisampled wherever it is drawn.
    const int StripsFromArea = 128 * 128, StripLength = 48;

    static void SideStrips(DrawList list, int i, RectI area, DirtyRegion into)
    {
        ref readonly var c = ref list[i];
        var shape = list.PointsOf(c);
        foreach (var p in shape)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) { into.Add(DrawList.Intersect(list.Bounds(i), area)); return; }
        const float margin = 2f;
        for (int k = 0; k < shape.Length; k++)
        {
            var p = shape[k];
            var q = shape[(k + 1) % shape.Length];
            int pieces = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(p, q) / StripLength), 1, 64);
            for (int n = 0; n < pieces; n++)
            {
                var a = Vector2.Lerp(p, q, (float)n / pieces);
                var b = Vector2.Lerp(p, q, (float)(n + 1) / pieces);
                var min = Vector2.Min(a, b) - new Vector2(margin);
                var max = Vector2.Max(a, b) + new Vector2(margin);
                int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y);
                var strip = new RectI(x0, y0, (int)MathF.Ceiling(max.X) - x0, (int)MathF.Ceiling(max.Y) - y0);
                into.Add(DrawList.Intersect(strip, area));
            }
        }
    }

    /// <summary>One pass over <paramref name="rect"/>: multisampled and resolved into <paramref name="into"/>, or straight into it.</summary>
    void Pass(DrawList list, int from, int to, RectI rect, bool whole, RenderTexture2D into, bool overUnder, bool msaa)
    {
        if (overUnder && !msaa) CopyUnder(rect);
        RL.BeginTextureMode(msaa ? _msaa.AsRenderTexture() : into);
        Body(list, from, to, rect, whole, overUnder, msaa);
        RL.EndTextureMode();
        if (msaa) _msaa.ResolveInto(into, rect);
    }

    void Body(DrawList list, int from, int to, RectI rect, bool whole, bool overUnder, bool msaa)
    {
        if (overUnder)
        {
            Scissor(rect);
            if (msaa)
            {
                // each sample of a pixel gets the under picture's pixel, as if drawn over it single-sampled
                Rlgl.DisableColorBlend();
                SubmitPicture(_under.Texture, list.width, list.height);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            DrawCalls(list, from, to, -1, rect, whole: false, msaa);
            return;
        }
        // Under an opaque picture that covers the whole rectangle (the background) nothing shows:
        // no clear, none of the calls before it, and it is drawn without blending. At 4K a pour
        // redraws a megapixel a frame, and each of those passes costs the software rasteriser a
        // read and a write of every sample.
        // (the full redraw the window tests compare with draws everything, as plainly as it can)
        int floor = FullRedraw ? -1 : OpaqueFloor(list, to, whole ? new RectI(0, 0, list.width, list.height) : rect);
        if (!whole) Scissor(rect);
        if (floor < 0)
        {
            var clear = list.clear;
            RL.ClearBackground(new RColor(clear.R, clear.G, clear.B, (byte)255));
        }
        DrawCalls(list, Math.Max(0, floor), to, floor, rect, whole, msaa);
    }

    /// <summary>Submits calls <paramref name="from"/> up to <paramref name="to"/> inside <paramref name="dirty"/>; call <paramref name="floor"/> (if one of them) without blending.</summary>
    void DrawCalls(DrawList list, int from, int to, int floor, RectI dirty, bool whole, bool multisampled)
    {
        var area = whole ? new RectI(0, 0, list.width, list.height) : dirty;
        bool edges = true; // GL starts with multisampled rasterising on
        // Mirrored sprites reverse their winding; nothing in 2D should ever be culled.
        Rlgl.DisableBackfaceCulling();
        // Alpha accumulates as coverage, so the target stays opaque under translucent drawing.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref list[i];
            if (i == floor)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                SubmitQuad(c);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                continue;
            }
            switch (c.op)
            {
                case DrawList.Op.Clip:
                    var clip = new RectI((int)c.a.X, (int)c.a.Y, (int)c.b.X, (int)c.b.Y);
                    Scissor(whole ? clip : DrawList.Intersect(clip, dirty));
                    continue;
                case DrawList.Op.NoClip:
                    if (whole) { RL.EndScissorMode(); } else Scissor(dirty);
                    continue;
            }
            if (!whole && !DrawList.Overlaps(list.Bounds(i), dirty)) continue;
            // only polygon edges are multisampled: anything else draws as it does single-sampled
            if (multisampled && NeedsSmoothEdges(list, i, area) != edges)
            {
                Rlgl.DrawRenderBatchActive();
                edges = !edges;
                MultisampleTarget.Rasterise(edges);
            }
            switch (c.op)
            {
                case DrawList.Op.Quad: SubmitQuad(c); break;
                case DrawList.Op.Convex: SubmitConvex(list.PointsOf(c), c.color); break;
                case DrawList.Op.Shaded: SubmitShaded(list.PointsOf(c), list.ColorsOf(c)); break;
                case DrawList.Op.Text: SubmitText(c, list.BytesOf(c)); break;
            }
        }
        if (!edges)
        {
            Rlgl.DrawRenderBatchActive();
            MultisampleTarget.Rasterise(true);
        }
        RL.EndScissorMode();
        RL.EndBlendMode();
    }

    /// <summary>
    /// The last call before <paramref name="to"/> that covers <paramref name="area"/> with opaque
    /// pixels, unclipped: an upright quad of an opaque picture (or of none) with an opaque tint; -1
    /// when there is none.
    /// </summary>
    int OpaqueFloor(DrawList list, int to, RectI area)
    {
        int floor = -1;
        bool clipped = false;
        for (int i = 0; i < to; i++)
        {
            ref readonly var c = ref list[i];
            if (c.op == DrawList.Op.Clip) clipped = true;
            else if (c.op == DrawList.Op.NoClip) clipped = false;
            else if (!clipped && c.op == DrawList.Op.Quad && c.color.A == 255 && IsOpaque(c.handle) && DrawList.CoversUpright(c, area)) floor = i;
        }
        return floor;
    }

    // a quad without a picture is its tint
    bool IsOpaque(int handle)
    {
        if (TextureOf(new TextureId(handle)) == _whiteTexture) return true;
        int i = handle - 1;
        return (uint)i < (uint)_opaque.Count && _opaque[i] && _textures[i].Id != 0;
    }

    // A tilted picture's edges as well: a rectangle that has only a corner of a tube in flight is
    // drawn as the rectangle beside it that has its liquid, or the seam would show. Not a picture
    // with a clear border drawn well over its own size (turning rays): a pixel its edge crosses
    // reads only clear texels, so it draws nothing there either way. A shape that covers the whole
    // rectangle has its edges outside it.
    bool NeedsSmoothEdges(DrawList list, int i, RectI area)
    {
        ref readonly var c = ref list[i];
        if (c.op == DrawList.Op.Quad && (DrawList.Upright(c) || ClearEdged(c))) return false;
        if (c.op is not (DrawList.Op.Convex or DrawList.Op.Shaded or DrawList.Op.Quad)) return false;
        var box = list.Bounds(i);
        bool around = box.X <= area.X && box.Y <= area.Y && box.X + box.Width >= area.X + area.Width && box.Y + box.Height >= area.Y + area.Height;
        return !around || !list.Covers(i, area);
    }

    // Bilinear filtering reads two texels across: a pixel centre within a pixel of the edge, at no
    // more than 0.7 texels a pixel (so no coarser level of the picture is read, even turned by 45°),
    // reads the outer two.
    const int ClearBorderNeeded = 2;
    const float MostTexelsPerPixel = 0.7f;

    bool ClearEdged(in DrawList.Command c)
    {
        int t = c.handle - 1;
        if ((uint)t >= (uint)_textures.Count || _textures[t].Id == 0 || _clearBorder[t] < ClearBorderNeeded || c.uv != new Vector4(0, 0, 1, 1)) return false;
        float across = Vector2.Distance(c.a, c.b), down = Vector2.Distance(c.a, c.d);
        return _textures[t].Width <= MostTexelsPerPixel * across && _textures[t].Height <= MostTexelsPerPixel * down;
    }
}
