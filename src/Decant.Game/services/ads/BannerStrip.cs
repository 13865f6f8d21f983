using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Ui;

namespace Quorbit.Ads;

/// <summary>
/// Draws the shown banner along the bottom of the window (the ad card as wide as the play area),
/// above every game screen and below the full-screen ads. It catches the pointer over the play
/// area only while it is up (its object is active only then).
/// </summary>
sealed class BannerStrip : UiElement
{
    /// <summary>Height in canvas units: a 50-point banner on a 360-point-wide phone.</summary>
    public const float CanvasHeight = Canvas.ReferenceWidth * 50f / 360f;

    /// <summary>Steps of the icon's ripple a second.</summary>
    const double RippleSteps = 10;

    readonly AdLabel _sponsored = new("Sponsored");
    readonly AdLabel _open = new("Open");
    readonly Vector2[] _corners = new Vector2[4];
    readonly AdCreative _creative = AdCreative.All[0];

    /// <summary>Gets the banner's picture ready on a worker before the banner is first shown.</summary>
    public void PaintAhead() => _creative.PaintStripAhead();

    public override void Draw(RenderContext ctx)
    {
        var host = this.host;
        ScreenCorners(ctx, _corners);
        // the corners come as bottom-left, top-left, top-right, bottom-right or similar: take the box
        var min = Vector2.Min(Vector2.Min(_corners[0], _corners[1]), Vector2.Min(_corners[2], _corners[3]));
        var max = Vector2.Max(Vector2.Max(_corners[0], _corners[1]), Vector2.Max(_corners[2], _corners[3]));
        float h = max.Y - min.Y;
        if (h <= 1f) return;

        // the strip runs the whole width of the window; the ad itself keeps to the play area
        float left = 0, right = host?.renderer.ScreenWidth ?? max.X;
        float line = MathF.Max(1f, h * 0.02f);
        Shapes.Quad(ctx, new Vector2(left, min.Y), new Vector2(right, min.Y), new Vector2(right, max.Y), new Vector2(left, max.Y), new Color(12, 14, 26, 235));
        Shapes.Quad(ctx, new Vector2(left, min.Y), new Vector2(right, min.Y), new Vector2(right, min.Y + line), new Vector2(left, min.Y + line), Color.White.WithAlpha(0.12f));

        float pad = h * 0.12f;
        var cardMin = min + new Vector2(pad, pad);
        var cardMax = max - new Vector2(pad, pad);
        AdPainter.Card(ctx, _creative.strip, cardMin, cardMax, 1f);

        float ch = cardMax.Y - cardMin.Y;
        var icon = new Vector2(cardMin.X + ch * 0.6f, (cardMin.Y + cardMax.Y) * 0.5f);
        // the rings step a few times a second rather than every frame: the banner stays up through
        // play, and each step costs a redraw of its corner (the rings move a pixel or so a step)
        double t = host?.time.unscaledTime ?? 0;
        AdPainter.Ripples(ctx, icon, ch * 0.42f, Math.Floor(t * RippleSteps) / RippleSteps, 1f);

        float textX = cardMin.X + ch * 1.25f;
        _sponsored.DrawLeft(ctx, new Vector2(textX, cardMin.Y + ch * 0.3f), ch * 0.24f, Color.White.WithAlpha(0.75f));
        _creative.bannerLine.DrawLeft(ctx, new Vector2(textX, cardMin.Y + ch * 0.66f), ch * 0.3f, Color.White);

        var ctaHalf = new Vector2(ch * 0.75f, ch * 0.28f);
        var ctaCenter = new Vector2(cardMax.X - ctaHalf.X - ch * 0.3f, (cardMin.Y + cardMax.Y) * 0.5f);
        AdPainter.Rect(ctx, ctaCenter - ctaHalf, ctaCenter + ctaHalf, ctaHalf.Y, Color.White);
        _open.DrawCentered(ctx, ctaCenter, ch * 0.26f, _creative.ink);
    }
}
