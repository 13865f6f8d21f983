using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Decant.Engine.Raylib;

/// <summary>Putting the finished frame on screen: the changed regions alone where the window system can, else the whole picture.</summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Copies only the part of the last frame the window has not been shown yet and puts just that
    /// on screen, without a swap; false (nothing done) where that cannot be done or is not worth it:
    /// then <see cref="Present"/> and a swap show the whole picture.
    /// </summary>
    public bool PresentChanged()
    {
        var tex = _target.Texture;
        if (FullRedraw || _windowTakesBlit != true || _target.Id == 0 || _unpresented.IsEmpty || _unpresented.whole) return false;
        // The driver's picture takes the window's size at a swap: the swap right after a size change
        // may still go to a picture of the old size, so a copy of a part waits for the second one.
        if (_swapsAtSize < 2) return false;
        if (tex.Width != RL.GetRenderWidth() || tex.Height != RL.GetRenderHeight() || !GlxSubBuffer.Available) return false;
        if (!_partialLogged) { _partialLogged = true; Log.Info("the window is shown only the regions of a frame that changed"); }
        HasNewPicture = false;
        Rlgl.DrawRenderBatchActive();
        // each region into the back buffer, then to the screen; framebuffers count rows from the bottom
        Rlgl.BindFramebuffer(MultisampleTarget.GlReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(MultisampleTarget.GlDrawFramebuffer, 0);
        for (int i = 0; i < _unpresented.Count; i++)
        {
            var r = _unpresented[i];
            int y0 = tex.Height - (r.Y + r.Height);
            MultisampleTarget.BlitFramebuffer(r.X, y0, r.X + r.Width, y0 + r.Height, r.X, y0, r.X + r.Width, y0 + r.Height, MultisampleTarget.GlColorBufferBit);
        }
        Rlgl.BindFramebuffer(MultisampleTarget.GlFramebuffer, 0);
        GlxSubBuffer.BeginCopies();
        for (int i = 0; i < _unpresented.Count; i++)
        {
            var r = _unpresented[i];
            GlxSubBuffer.Copy(r.X, tex.Height - (r.Y + r.Height), r.Width, r.Height);
        }
        if (!GlxSubBuffer.EndCopies(out var refusal))
        {
            // the driver's picture is not the window's size yet: this frame is swapped whole, which
            // brings it to the window's size for the next partial copy
            if (!_refusalLogged) { _refusalLogged = true; Log.Warn($"the X server refused to show part of a frame ({refusal}): the whole picture is shown instead"); }
            HasNewPicture = true;
            return false;
        }
        _unpresented.Clear(tex.Width, tex.Height);
        return true;
    }

    /// <summary>Copies the last frame to the window; call between BeginDrawing and EndDrawing.</summary>
    public void Present()
    {
        HasNewPicture = false;
        _swapsAtSize++;
        _unpresented.Clear(_target.Texture.Width, _target.Texture.Height);
        // The target is the window's size, so the copy covers every pixel: no clear first.
        if (_target.Id == 0) { RL.ClearBackground(RColor.Black); return; }
        var tex = _target.Texture;
        Rlgl.DrawRenderBatchActive();
        _windowTakesBlit ??= GladExports.WindowIsSingleSampled();
        if (_windowTakesBlit == true && tex.Width == RL.GetRenderWidth() && tex.Height == RL.GetRenderHeight())
        {
            // The same size as the window's framebuffer: a framebuffer copy, which a software
            // driver does as a plain memory copy rather than shading every pixel of a quad.
            Rlgl.BindFramebuffer(MultisampleTarget.GlReadFramebuffer, _target.Id);
            Rlgl.BindFramebuffer(MultisampleTarget.GlDrawFramebuffer, 0);
            MultisampleTarget.BlitFramebuffer(0, 0, tex.Width, tex.Height, 0, 0, tex.Width, tex.Height, MultisampleTarget.GlColorBufferBit);
            Rlgl.BindFramebuffer(MultisampleTarget.GlFramebuffer, 0);
            return;
        }
        // Render textures are stored bottom row first: a negative source height turns it upright.
        // The picture is opaque: a plain copy, no blending.
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
