using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// Marks a tube for the player: <see cref="Mark.Focus"/> rings the tube the keys tap (a light band
/// with dark edges, gently pulsing, read on every background and skin), <see cref="Mark.Hover"/> lays
/// a faint glow behind the tube under the pointer (not while the keys' ring shows). The ring follows a lifted tube; a tube flying to
/// pour leaves it at its resting place.
/// </summary>
public sealed class TubeMarks : Renderer
{
    public enum Mark { Focus, Hover }

    public Mark mark;
    public BoardKeys keys;
    /// <summary>World units between the glass and the mark.</summary>
    public float gap = 0.14f;
    public Color band = new(255, 255, 255);
    public Color edge = new(20, 26, 60, 190);
    public Color glow = new(255, 255, 255, 34);

    /// <summary>The mark's size in world units: the glass (the tap area less its margin) and the gap all round.</summary>
    public Vector2 SizeAround(Tube tube) => tube.coll.size - TubeBuilder.TapMargin + new Vector2(2 * gap);

    /// <summary>The tube this mark is on now, or none.</summary>
    public Tube Marked() => mark == Mark.Focus ? keys?.focused
        // while the keys' ring shows, the pointer's glow stays off: one tube is marked, not two
        : host.ui.navigator.focusVisible ? null : host.hoveredTapArea?.GetComponent<Tube>();

    public override void Draw(RenderContext ctx)
    {
        var tube = Marked();
        if (tube?.coll == null) return;
        var at = MathF.Abs(tube.transform.rotation) < 1f ? tube.transform.position : tube.idlePos;
        var size = SizeAround(tube);
        var centre = ctx.WorldToScreen(at + tube.coll.offset);
        var px = size * ctx.worldScale;
        float radius = 0.34f * ctx.worldScale;
        if (mark == Mark.Hover)
        {
            Shapes.RoundedRect(ctx, centre, px, 0f, radius, glow);
            Shapes.RoundedOutline(ctx, centre, px, radius, MathF.Max(1f, 0.025f * ctx.worldScale), glow.WithAlpha(glow.Af * 2.2f));
            return;
        }
        float e = MathF.Max(1.5f, 0.03f * ctx.worldScale), w = MathF.Max(2f, 0.06f * ctx.worldScale);
        float pulse = 0.8f + 0.2f * MathF.Sin((float)(time.unscaledTime * Math.PI * 2));
        Shapes.RoundedOutline(ctx, centre, px, radius, e, edge);
        Shapes.RoundedOutline(ctx, centre, px - new Vector2(2 * e), radius - e, w, band.WithAlpha(band.Af * pulse));
        Shapes.RoundedOutline(ctx, centre, px - new Vector2(2 * (e + w)), radius - e - w, e, edge);
    }
}
