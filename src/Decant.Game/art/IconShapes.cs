/*
 * Describes each interface icon as a function from a point to a signed distance: negative inside
 * the ink, zero on its edge, positive outside. Parts are joined with Min, and Max with a negated
 * shape cuts that shape out. Abs(d) minus a width turns an edge into an outline, and subtracting a
 * small constant swells a shape and rounds its corners. The functions keep no state, so they can
 * be evaluated for many pixels at once; Off wraps any of them to make a crossed-out version.
 */
using System.Numerics;

/// <summary>
/// The interface icons as signed-distance shapes in a −1 … 1 square (y up), drawn white so they
/// can be tinted. Strokes share one weight so the set reads as a family.
/// </summary>
static class IconShapes
{
    /// <summary>
    /// Icons scale this value instead of choosing widths of their own, so changing it thickens or
    /// thins nearly the whole set.
    /// </summary>
    const float S = 0.1f;   // stroke half-width

    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>An arc with an arrow head at its counter-clockwise end (negative sweep: clockwise).</summary>
    static float ArrowArc(Vector2 p, Vector2 c, float r, float a0, float sweep, float head)
    {
        // The arc is drawn from its lower angle with a positive length, so a clockwise sweep is
        // turned round: Restart's -1.65π from 0.62π becomes 1.65π starting at -1.03π. The sweep
        // must not be zero, or the head would have no direction.
        float start = sweep >= 0 ? a0 : a0 + sweep, len = MathF.Abs(sweep);
        float end = a0 + sweep;
        // stop the stroke short of the tip so the head's point stays sharp
        float trim = head * 0.8f / r * MathF.Sign(sweep);
        // The trim is an arc length divided by the radius, so an angle: 0.3 * 0.8 / 0.56, about
        // 0.43, for Rewind. It comes off the end that carries the head, which for a clockwise
        // sweep is the start of the turned arc.
        float arc = sweep >= 0 ? Sdf.Arc(p, c, r, start, len - MathF.Abs(trim), S) : Sdf.Arc(p, c, r, start + MathF.Abs(trim), len - MathF.Abs(trim), S);
        var tip = c + r * new Vector2(MathF.Cos(end), MathF.Sin(end));
        // The tangent at the tip, flipped for clockwise sweeps so that it points the way the arrow
        // travels.
        var dir = MathF.Sign(sweep) * new Vector2(-MathF.Sin(end), MathF.Cos(end));
        var n = new Vector2(-dir.Y, dir.X);
        var back = tip - dir * head * 1.1f;
        // The head is 1.45 * head long and 2 * head wide; its point lies a little past the arc's
        // end.
        Span<Vector2> tri = stackalloc Vector2[] { tip + dir * head * 0.35f, back + n * head, back - n * head };
        return MathF.Min(arc, Sdf.Polygon(p, tri) - 0.02f);
    }

    /// <summary>
    /// Runs over the top from -0.35 to π, so the head sits on the left and points straight down.
    /// </summary>
    public static float Rewind(Vector2 p) => ArrowArc(p, P(0.05f, -0.12f), 0.56f, -0.35f, MathF.PI + 0.35f, 0.3f);

    /// <summary>
    /// Leaves a gap of 0.35π at the upper left; the head comes up on the left side, pointing almost
    /// straight up.
    /// </summary>
    public static float Restart(Vector2 p) => ArrowArc(p, P(0, -0.02f), 0.6f, MathF.PI * 0.62f, -MathF.PI * 1.65f, 0.28f);

    public static float MoreTube(Vector2 p)
    {
        // a test tube stroke on the left, a plus on the upper right
        float tube = MathF.Abs(Sdf.RoundBox(p, P(-0.3f, -0.1f), P(0.27f, 0.8f), 0f, 0.27f)) - S * 0.85f;
        // The outline's top edge is centred on y = 0.7. This cuts off its upper half, and the rim
        // stroke at the same height covers the rest.
        tube = MathF.Max(tube, p.Y - 0.7f);
        float rim = Sdf.Segment(p, P(-0.66f, 0.7f), P(0.06f, 0.7f), S * 0.85f);
        float plus = MathF.Min(Sdf.Segment(p, P(0.56f, 0.05f), P(0.56f, 0.75f), S), Sdf.Segment(p, P(0.21f, 0.4f), P(0.91f, 0.4f), S));
        return MathF.Min(MathF.Min(tube, rim), plus);
    }

    public static float Shop(Vector2 p)
    {
        float bag = Sdf.RoundBox(p, P(0, -0.25f), P(0.7f, 0.58f), 0.12f, 0.22f);
        // Keeps the part of the ring above y = 0.3; its ends at x = ±0.34 run on into the two
        // straight strokes that reach down over the bag.
        float handle = MathF.Max(Sdf.Ring(p, P(0, 0.33f), 0.34f, S * 0.9f), -(p.Y - 0.3f));
        float holes = MathF.Min(Sdf.Circle(p, P(-0.34f, 0.12f), 0.075f), Sdf.Circle(p, P(0.34f, 0.12f), 0.075f));
        float hang = MathF.Min(Sdf.Segment(p, P(-0.34f, 0.12f), P(-0.34f, 0.33f), S * 0.9f), Sdf.Segment(p, P(0.34f, 0.12f), P(0.34f, 0.33f), S * 0.9f));
        return MathF.Min(MathF.Max(bag, -holes), MathF.Min(handle, hang));
    }

    public static float Settings(Vector2 p)
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        const int teeth = 8;
        // The angle counted in teeth, so that whole numbers are tooth centres and f runs from 0 to
        // 0.5 midway between two teeth.
        float k = a / (MathF.Tau / teeth);
        float f = MathF.Abs(k - MathF.Round(k));                 // 0 on a tooth's centre line
        // Full radius up to f = 0.22, the valley's from 0.3 on and a straight slope between: f =
        // 0.26 gives 0.78.
        float toothR = f < 0.22f ? 0.88f : f < 0.3f ? 0.88f - (f - 0.22f) / 0.08f * 0.2f : 0.68f;
        float body = r - toothR;
        // The radial difference overstates the distance beside the sloping flanks, so it is scaled
        // down; the edge, where it is zero, does not move. The second term cuts the hole in the
        // middle.
        return MathF.Max(body * 0.9f, -(r - 0.3f));
    }

    public static float Music(Vector2 p)
    {
        // Turning the point about the head's own centre tilts the ellipse without moving it.
        float h1 = Sdf.Ellipse(Sdf.Rotate(p, P(-0.42f, -0.55f), 0.35f), P(-0.42f, -0.55f), P(0.26f, 0.19f));
        float h2 = Sdf.Ellipse(Sdf.Rotate(p, P(0.5f, -0.38f), 0.35f), P(0.5f, -0.38f), P(0.26f, 0.19f));
        float s1 = Sdf.Segment(p, P(-0.2f, -0.5f), P(-0.2f, 0.62f), S * 0.8f);
        float s2 = Sdf.Segment(p, P(0.72f, -0.33f), P(0.72f, 0.8f), S * 0.8f);
        // The beam rises by 0.18 like the stems' tops, which end inside it, so no stem shows
        // above.
        Span<Vector2> beam = stackalloc Vector2[] { P(-0.28f, 0.5f), P(0.8f, 0.68f), P(0.8f, 0.92f), P(-0.28f, 0.74f) };
        return MathF.Min(MathF.Min(MathF.Min(h1, h2), MathF.Min(s1, s2)), Sdf.Polygon(p, beam) - 0.02f);
    }

    public static float Sound(Vector2 p)
    {
        Span<Vector2> cone = stackalloc Vector2[] { P(-0.8f, -0.26f), P(-0.45f, -0.26f), P(-0.02f, -0.66f), P(-0.02f, 0.66f), P(-0.45f, 0.26f), P(-0.8f, 0.26f) };
        float speaker = Sdf.Polygon(p, cone) - 0.04f;
        // Both waves share a centre and start at minus half their sweep, which keeps them
        // symmetric about the speaker's axis.
        float w1 = Sdf.Arc(p, P(-0.05f, 0), 0.42f, -0.75f, 1.5f, S * 0.8f);
        float w2 = Sdf.Arc(p, P(-0.05f, 0), 0.76f, -0.8f, 1.6f, S * 0.8f);
        return MathF.Min(speaker, MathF.Min(w1, w2));
    }

    public static float Vibration(Vector2 p)
    {
        float phone = MathF.Abs(Sdf.RoundBox(p, P(0, 0), P(0.36f, 0.68f), 0.14f)) - S * 0.8f;
        float button = Sdf.Segment(p, P(-0.08f, -0.5f), P(0.08f, -0.5f), S * 0.55f);
        float zig = 1e9f;
        // Runs for -1 and 1, mirroring the zigzag to both sides of the phone. Its three strokes
        // share end points, so the corners join.
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = side * 0.62f, x1 = side * 0.84f;
            zig = MathF.Min(zig, Sdf.Segment(p, P(x0, 0.36f), P(x1, 0.12f), S * 0.7f));
            zig = MathF.Min(zig, Sdf.Segment(p, P(x1, 0.12f), P(x0, -0.12f), S * 0.7f));
            zig = MathF.Min(zig, Sdf.Segment(p, P(x0, -0.12f), P(x1, -0.36f), S * 0.7f));
        }
        return MathF.Min(MathF.Min(phone, button), zig);
    }

    /// <summary>Any icon crossed out, with a gap cut round the slash so it reads at small sizes.</summary>
    public static Func<Vector2, float> Off(Func<Vector2, float> icon) => p =>
    {
        // The icon is cleared to 0.09 beyond the slash's edge, 0.17 from its centre line. The
        // slash is joined after the cut; before it, the cut would remove it too.
        float slash = Sdf.Segment(p, P(-0.78f, 0.78f), P(0.78f, -0.78f), S * 0.8f);
        return MathF.Min(MathF.Max(icon(p), -(slash - S * 0.9f)), slash);
    };

    public static float Close(Vector2 p) =>
        MathF.Min(Sdf.Segment(p, P(-0.6f, -0.6f), P(0.6f, 0.6f), S * 1.2f), Sdf.Segment(p, P(-0.6f, 0.6f), P(0.6f, -0.6f), S * 1.2f));

    public static float Star(Vector2 p) => Sdf.Star(p, P(0, -0.06f), 0.95f, 0.42f, 5) - 0.04f;

    public static float StarEmpty(Vector2 p)
    {
        // Smaller than the filled star because the outline adds 0.075 outside this edge, which
        // brings both to nearly the same size.
        float s = Sdf.Star(p, P(0, -0.06f), 0.87f, 0.38f, 5) - 0.04f;
        return MathF.Abs(s) - S * 0.75f;
    }

    public static float Lock(Vector2 p)
    {
        float body = Sdf.RoundBox(p, P(0, -0.32f), P(0.62f, 0.5f), 0.14f);
        float shackle = MathF.Min(Sdf.Arc(p, P(0, 0.26f), 0.36f, 0f, MathF.PI, S * 1.05f),
            MathF.Min(Sdf.Segment(p, P(-0.36f, 0.26f), P(-0.36f, 0.05f), S * 1.05f), Sdf.Segment(p, P(0.36f, 0.26f), P(0.36f, 0.05f), S * 1.05f)));
        float hole = MathF.Min(Sdf.Circle(p, P(0, -0.22f), 0.13f), Sdf.Segment(p, P(0, -0.22f), P(0, -0.52f), 0.06f));
        // The keyhole is cut from the body before the shackle is joined. The shackle's legs reach
        // down to y = 0.05, inside the body whose top is at 0.18, so no gap shows.
        return MathF.Min(MathF.Max(body, -hole), shackle);
    }

    public static float Check(Vector2 p) =>
        MathF.Min(Sdf.Segment(p, P(-0.66f, 0.02f), P(-0.2f, -0.46f), S * 1.25f), Sdf.Segment(p, P(-0.2f, -0.46f), P(0.7f, 0.52f), S * 1.25f));

    public static float Next(Vector2 p)
    {
        float shaft = Sdf.Segment(p, P(-0.7f, 0), P(0.35f, 0), S * 1.1f);
        // The head's base at x = 0.18 lies behind the shaft's end at 0.35, so the two overlap.
        Span<Vector2> head = stackalloc Vector2[] { P(0.82f, 0), P(0.18f, 0.58f), P(0.18f, -0.58f) };
        return MathF.Min(shaft, Sdf.Polygon(p, head) - 0.05f);
    }

    public static float Plus(Vector2 p) =>
        MathF.Min(Sdf.Segment(p, P(0, -0.66f), P(0, 0.66f), S * 1.2f), Sdf.Segment(p, P(-0.66f, 0), P(0.66f, 0), S * 1.2f));

    public static float Play(Vector2 p)
    {
        Span<Vector2> tri = stackalloc Vector2[] { P(-0.45f, 0.62f), P(0.68f, 0f), P(-0.45f, -0.62f) };
        return Sdf.Polygon(p, tri) - 0.1f;
    }

    /// <summary>The letters A and D as strokes, for the advertisement badge; <paramref name="h"/> is the letter height.</summary>
    public static float LettersAD(Vector2 p, Vector2 at, float h, float s)
    {
        // The origin is the lower left corner of the A, and s is the stroke's half-width. The A is
        // 0.72h wide, the gap 0.22h and the D 0.68h, so the pair spans 1.62h plus s at either end:
        // 0.81 for h = 0.5.
        float w = h * 0.72f;
        var a0 = at; var top = at + P(w / 2, h); var a1 = at + P(w, 0);
        float a = MathF.Min(Sdf.Segment(p, a0, top, s), Sdf.Segment(p, top, a1, s));
        a = MathF.Min(a, Sdf.Segment(p, at + P(w * 0.24f, h * 0.33f), at + P(w * 0.76f, h * 0.33f), s));
        var d0 = at + P(w + h * 0.22f, 0);
        float dr = h / 2;
        float d = Sdf.Segment(p, d0, d0 + P(0, h), s);
        d = MathF.Min(d, Sdf.Segment(p, d0 + P(0, h), d0 + P(h * 0.18f, h), s));
        d = MathF.Min(d, Sdf.Segment(p, d0, d0 + P(h * 0.18f, 0), s));
        // The bowl is a half circle of radius h / 2, so it meets the ends of the two short
        // horizontal strokes exactly.
        d = MathF.Min(d, Sdf.Arc(p, d0 + P(h * 0.18f, dr), dr, -MathF.PI / 2, MathF.PI, s));
        return MathF.Min(a, d);
    }
}
