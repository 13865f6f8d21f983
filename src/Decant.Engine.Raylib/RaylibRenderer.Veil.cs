using Decant.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Decant.Engine.Raylib;

/// <summary>
/// Frames under a veil: a call that covers the whole window in one translucent flat colour (a
/// fading cover, the dimmed board behind a dialog). Everything before the lowest veil is kept as a
/// picture of its own, the under picture; the frame is that picture copied, with the veil and the
/// calls after it drawn over it. A veil that fades over a still board then costs a copy and the
/// calls above it, not the whole board again, and multisampled only where those calls have edges.
/// The under picture exists only while a veil does; when the veil goes it is the frame.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    // the picture of the shown frame's calls before its veil (_shownVeil, -1 for none)
    RenderTexture2D _under;
    int _shownVeil = -1;
    readonly DirtyRegion _underDirty = new();

    /// <summary>
    /// The lowest call above any opaque floor that covers the whole window, unclipped, in one
    /// translucent colour: a polygon, or a quad without a picture; -1 when there is none. The full
    /// redraw finds the same one, so both draw the calls above it over the same picture.
    /// </summary>
    int LowestVeil(DrawList list)
    {
        var window = new RectI(0, 0, list.width, list.height);
        int floor = OpaqueFloor(list, list.Count, window);
        bool clipped = false;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (c.op == DrawList.Op.Clip) clipped = true;
            else if (c.op == DrawList.Op.NoClip) clipped = false;
            else if (i > floor && !clipped && c.color.A < 255 && IsFlat(c) && Around(list.Bounds(i), window) && list.Covers(i, window)) return i;
        }
        return -1;
    }

    bool IsFlat(in DrawList.Command c) => c.op == DrawList.Op.Convex || c.op == DrawList.Op.Quad && TextureOf(new TextureId(c.handle)) == _whiteTexture;

    static bool Around(RectI box, RectI area) =>
        box.X <= area.X && box.Y <= area.Y && box.X + box.Width >= area.X + area.Width && box.Y + box.Height >= area.Y + area.Height;

    /// <summary>Ends a frame that has a veil (<paramref name="veil"/>), or follows one that had.</summary>
    void EndVeiledFrame(int veil, bool all)
    {
        int w = _target.Texture.Width, h = _target.Texture.Height;
        _underDirty.Clear(w, h);
        if (veil < 0)
        {
            if (all || _under.Id == 0)
            {
                ReleaseUnder();
                _dirty.Clear(w, h);
                _dirty.SetWhole();
                LastRedrawn = _dirty.Bounds;
                for (int i = 0; i < _dirty.Count; i++) Render(_frame, _frame.Count, _dirty[i], true, _target);
                _redrawAll = false;
                Shown(_dirty, -1);
                return;
            }
            // the veil has gone: the under picture, brought up to this frame, is the frame
            DrawList.Difference(_shown, 0, _shownVeil, _frame, 0, _frame.Count, _underDirty);
            for (int i = 0; i < _underDirty.Count; i++) Render(_frame, _frame.Count, _underDirty[i], _underDirty.whole, _under);
            LastRedrawn = _underDirty.Bounds;
            RL.UnloadRenderTexture(_target);
            (_target, _under) = (_under, default);
            _dirty.Clear(w, h);
            _dirty.SetWhole();
            Shown(_dirty, -1);
            return;
        }

        // what the under picture must change to show this frame's calls before its veil
        bool kept = !all && _under.Id != 0 && _shownVeil >= 0;
        if (kept) DrawList.Difference(_shown, 0, _shownVeil, _frame, 0, veil, _underDirty);
        else if (!all && _under.Id == 0 && _shownVeil < 0)
        {
            // a veil comes over the shown frame: the target's picture is the under picture to start from
            (_under, _target) = (_target, NewPicture(w, h));
            DrawList.Difference(_shown, 0, _shown.Count, _frame, 0, veil, _underDirty);
        }
        else
        {
            if (_under.Id == 0) _under = NewPicture(w, h);
            _underDirty.SetWhole();
        }
        for (int i = 0; i < _underDirty.Count; i++) Render(_frame, veil, _underDirty[i], _underDirty.whole, _under);

        // the frame changed where the under picture did and where the calls from the veil on did
        _dirty.Clear(w, h);
        if (kept)
        {
            DrawList.Difference(_shown, _shownVeil, _shown.Count, _frame, veil, _frame.Count, _dirty);
            _dirty.Add(_underDirty);
        }
        else _dirty.SetWhole();
        LastRedrawn = _dirty.Bounds;
        if (_dirty.IsEmpty) return; // the target already shows this frame
        _redrawAll = false;
        for (int i = 0; i < _dirty.Count; i++) RenderOver(_frame, veil, _dirty[i], _dirty.whole);
        Shown(_dirty, veil);
    }

    /// <summary>The under picture inside <paramref name="r"/> copied to the target: a framebuffer copy, which a software driver does as a memory copy.</summary>
    void CopyUnder(RectI r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(MultisampleTarget.GlReadFramebuffer, _under.Id);
        Rlgl.BindFramebuffer(MultisampleTarget.GlDrawFramebuffer, _target.Id);
        int y0 = _target.Texture.Height - (r.Y + r.Height); // framebuffers count rows from the bottom
        MultisampleTarget.BlitFramebuffer(r.X, y0, r.X + r.Width, y0 + r.Height, r.X, y0, r.X + r.Width, y0 + r.Height, MultisampleTarget.GlColorBufferBit);
        Rlgl.BindFramebuffer(MultisampleTarget.GlFramebuffer, 0);
    }

    /// <summary>A render texture drawn upright over the whole window, pixel for pixel (stored bottom row first).</summary>
    void SubmitPicture(Texture2D picture, int w, int h)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(picture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void ReleaseUnder()
    {
        if (_under.Id != 0) RL.UnloadRenderTexture(_under);
        _under = default;
        _shownVeil = -1;
    }
}
