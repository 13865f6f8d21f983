using System.Numerics;
using Decant.Engine.Rendering;

namespace Decant.Engine.Ui;

/// <summary>
/// A sprite stretched over the element's rectangle (rotation and scale included), tinted by
/// <see cref="UiElement.color"/>; with no sprite, a filled rectangle rounded by <see cref="cornerRadius"/>.
/// <see cref="fillAmount"/> below 1 draws only the left part (progress bars, sliders). A fully
/// transparent image draws nothing but still catches the pointer.
/// </summary>
public sealed class Image : UiElement
{
    public Sprite sprite;
    /// <summary>Corner radius in canvas units, for the plain rectangle drawn when there is no sprite.</summary>
    public float cornerRadius;
    /// <summary>Fits the sprite inside the rectangle at its own width-to-height ratio, centred.</summary>
    public bool preserveAspect;

    /// <summary>Draws a soft shadow under the image (panels).</summary>
    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 110);
    /// <summary>Where the shadow falls, canvas units (y up); it does not turn with the element.</summary>
    public Vector2 shadowOffset = new(0, -10);
    /// <summary>How far the shadow spreads beyond the edges, canvas units.</summary>
    public float shadowSize = 24f;

    float _fill = 1f;

    /// <summary>The part drawn, 0 … 1, filling from the left.</summary>
    public float fillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public override void Draw(RenderContext ctx)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var size = rt.size;
        float x0 = -size.X * rt.pivot.X, y0 = -size.Y * rt.pivot.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        if (preserveAspect && sprite != null && sprite.rect.W > 0 && size.X > 0 && size.Y > 0)
        {
            float aspect = sprite.rect.Z / sprite.rect.W;
            float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
            float w = size.X, h = size.Y;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            x0 = cx - w * 0.5f; x1 = cx + w * 0.5f; y0 = cy - h * 0.5f; y1 = cy + h * 0.5f;
        }
        float fillX = x0 + (x1 - x0) * _fill;
        if (_fill <= 0f) return;

        var m = LocalToScreen(ctx);
        var tl = Vector2.Transform(new Vector2(x0, y1), m);
        var tr = Vector2.Transform(new Vector2(fillX, y1), m);
        var br = Vector2.Transform(new Vector2(fillX, y0), m);
        var bl = Vector2.Transform(new Vector2(x0, y0), m);
        float unit = PixelsPerUnit(m);

        if (shadow && shadowColor.A > 0)
        {
            var off = new Vector2(shadowOffset.X, -shadowOffset.Y) * ctx.canvasScale;
            var sc = shadowColor.WithAlpha(shadowColor.Af * color.Af);
            Shapes.SoftShadow(ctx, tl + off, tr + off, br + off, bl + off, cornerRadius * unit, shadowSize * ctx.canvasScale, sc);
        }

        var c = TintedColor(color);
        if (c.A == 0) return;
        if (sprite != null)
        {
            var uv = sprite.uv;
            if (_fill < 1f) uv.Z = uv.X + (uv.Z - uv.X) * _fill;
            ctx.backend.DrawQuad(sprite.texture.GetId(ctx.backend), tl, tr, br, bl, uv, ctx.Tint(c));
        }
        else Shapes.RoundedRect(ctx, tl, tr, br, bl, cornerRadius * unit, c);
    }

    /// <summary>Window pixels per canvas unit of the element, scale included (the mean of both axes).</summary>
    internal static float PixelsPerUnit(in Matrix3x2 m) =>
        (new Vector2(m.M11, m.M12).Length() + new Vector2(m.M21, m.M22).Length()) * 0.5f;
}
