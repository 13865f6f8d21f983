using System.Numerics;
using System.Text;
using Decant.Engine.Rendering;
using Decant.Engine.Ui;

namespace Quorbit.Ads;

/// <summary>
/// A fixed piece of ad text, encoded once; its size is measured again only when the pixel size
/// changes, so drawing it every frame allocates nothing.
/// </summary>
sealed class AdLabel
{
    readonly byte[] _utf8;
    float _measuredPx = -1;
    Vector2 _measured;

    public readonly string text;

    public AdLabel(string text)
    {
        this.text = text;
        int n = Encoding.UTF8.GetByteCount(text);
        _utf8 = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, _utf8, 0);
    }

    public Vector2 Size(IRenderBackend backend, float px)
    {
        if (px != _measuredPx)
        {
            _measuredPx = px;
            _measured = backend.MeasureText(Text.defaultFont, _utf8, px, Spacing(px));
        }
        return _measured;
    }

    static float Spacing(float px) => px * 0.04f;

    /// <summary>Draws the text with its centre at <paramref name="center"/> (window pixels).</summary>
    public void DrawCentered(RenderContext ctx, Vector2 center, float px, Color color)
    {
        var size = Size(ctx.backend, px);
        var topLeft = new Vector2(MathF.Round(center.X - size.X * 0.5f), MathF.Round(center.Y - size.Y * 0.5f));
        ctx.backend.DrawText(Text.defaultFont, _utf8, topLeft, px, Spacing(px), ctx.Tint(color));
    }

    /// <summary>Draws the text with the middle of its left edge at <paramref name="leftMiddle"/>.</summary>
    public void DrawLeft(RenderContext ctx, Vector2 leftMiddle, float px, Color color)
    {
        var size = Size(ctx.backend, px);
        var topLeft = new Vector2(MathF.Round(leftMiddle.X), MathF.Round(leftMiddle.Y - size.Y * 0.5f));
        ctx.backend.DrawText(Text.defaultFont, _utf8, topLeft, px, Spacing(px), ctx.Tint(color));
    }
}
