using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// One symbol per palette colour, drawn as vector shapes (crisp at any size) so colours can be
/// told apart by shape alone: disc, square, triangles up and down, diamond, plus, cross, star,
/// ring, frame, two bars across, two bars up, hourglass, half disc, three dots and a chevron.
/// Each symbol is a few convex pieces in a unit box (y up), built once.
/// </summary>
public static class ColourSymbols
{
    public const int Count = 16;
    /// <summary>Not a colour: the question mark of a layer whose colour is not shown yet.</summary>
    public const int Unknown = -2;
    static readonly Vector2[][][] Pieces = Build();
    // a drawing's corners; one per thread, as games on two threads (tests) draw at once
    [ThreadStatic] static Vector2[] _scratch;

    /// <summary>
    /// Draws the symbol of <paramref name="colorID"/> centred on a window pixel, <paramref name="radius"/>
    /// pixels from the centre to the edge of its box, in a colour that stands out from <paramref name="water"/>.
    /// </summary>
    public static void Draw(RenderContext ctx, int colorID, Vector2 centre, float radius, Color water)
    {
        if ((colorID < 0 && colorID != Unknown) || radius < 1f) return;
        var ink = InkFor(water);
        var scratch = _scratch ??= new Vector2[32];
        foreach (var piece in Pieces[colorID == Unknown ? Count : colorID % Count])
        {
            for (int i = 0; i < piece.Length; i++) scratch[i] = centre + new Vector2(piece[i].X, -piece[i].Y) * radius;
            ctx.backend.DrawConvex(scratch.AsSpan(0, piece.Length), ctx.Tint(ink));
        }
    }

    /// <summary>Dark ink on light water, white on dark water, whatever the hue.</summary>
    public static Color InkFor(Color water) =>
        Luminance(water) > 0.55f ? new Color(24, 26, 44, (byte)(220 * water.Af)) : new Color(255, 255, 255, (byte)(235 * water.Af));

    public static float Luminance(Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;

    /// <summary>The pieces of one symbol (for tests and the contact sheet).</summary>
    public static IReadOnlyList<Vector2[]> Shape(int colorID) => Pieces[colorID == Unknown ? Count : colorID % Count];

    static Vector2[][][] Build() => new[]
    {
        new[] { Circle(Vector2.Zero, 0.9f) },                                               // disc
        new[] { Box(-0.75f, -0.75f, 0.75f, 0.75f) },                                         // square
        new[] { P(0, 0.95f, 0.92f, -0.72f, -0.92f, -0.72f) },                               // triangle up
        new[] { P(-0.92f, 0.72f, 0.92f, 0.72f, 0, -0.95f) },                                // triangle down
        new[] { P(0, 1f, 0.78f, 0, 0, -1f, -0.78f, 0) },                                     // diamond
        new[] { Box(-0.95f, -0.22f, 0.95f, 0.22f), Box(-0.22f, -0.95f, 0.22f, 0.95f) },     // plus
        Rotated(new[] { Box(-1f, -0.2f, 1f, 0.2f), Box(-0.2f, -1f, 0.2f, 1f) }, MathF.PI / 4), // cross
        Star(0.98f, 0.42f),                                                                  // star
        Ring(0.9f, 0.52f),                                                                   // ring
        new[] { Box(-0.8f, 0.45f, 0.8f, 0.8f), Box(-0.8f, -0.8f, 0.8f, -0.45f), Box(-0.8f, -0.45f, -0.45f, 0.45f), Box(0.45f, -0.45f, 0.8f, 0.45f) }, // frame
        new[] { Box(-0.9f, 0.18f, 0.9f, 0.6f), Box(-0.9f, -0.6f, 0.9f, -0.18f) },          // two bars across
        new[] { Box(-0.6f, -0.9f, -0.18f, 0.9f), Box(0.18f, -0.9f, 0.6f, 0.9f) },          // two bars up
        new[] { P(-0.8f, 0.92f, 0.8f, 0.92f, 0, 0.02f), P(-0.8f, -0.92f, 0, -0.02f, 0.8f, -0.92f) }, // hourglass
        new[] { HalfDisc(new Vector2(0, -0.42f), 0.98f) },                                   // half disc
        new[] { Circle(new Vector2(0, 0.52f), 0.36f), Circle(new Vector2(-0.55f, -0.45f), 0.36f), Circle(new Vector2(0.55f, -0.45f), 0.36f) }, // three dots
        new[] { P(-0.98f, -0.3f, 0, 0.7f, 0, 0.12f, -0.62f, -0.66f), P(0, 0.7f, 0.98f, -0.3f, 0.62f, -0.66f, 0, 0.12f) }, // chevron
        QuestionMark(),                                                                      // a hidden layer
    };

    /// <summary>The hook as a thick arc, the stem under it and the dot.</summary>
    static Vector2[][] QuestionMark()
    {
        var pieces = new List<Vector2[]>();
        var path = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            // from the left end round over the top to the right, down to the stem
            float a = MathF.PI * (1.05f - 1.45f * i / 8f);
            path.Add(new Vector2(0, 0.42f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.46f);
        }
        path.Add(new Vector2(0.02f, -0.2f));
        const float half = 0.15f;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var d = Vector2.Normalize(path[i + 1] - path[i]);
            var n = new Vector2(-d.Y, d.X) * half;
            pieces.Add(new[] { path[i] - n, path[i + 1] - n, path[i + 1] + n, path[i] + n });
        }
        pieces.Add(Box(-0.13f, -0.4f, 0.15f, -0.18f));
        pieces.Add(Circle(new Vector2(0.01f, -0.76f), 0.17f, 12));
        return pieces.ToArray();
    }

    static Vector2[] P(params float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }

    static Vector2[] Box(float x0, float y0, float x1, float y1) => P(x0, y0, x1, y0, x1, y1, x0, y1);

    static Vector2[] Circle(Vector2 c, float r, int n = 24)
    {
        var p = new Vector2[n];
        for (int i = 0; i < n; i++) { float a = MathF.Tau * i / n; p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r; }
        return p;
    }

    static Vector2[] HalfDisc(Vector2 c, float r, int n = 16)
    {
        var p = new Vector2[n + 1];
        for (int i = 0; i <= n; i++) { float a = MathF.PI * i / n; p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r; }
        return p;
    }

    static Vector2[][] Ring(float outer, float inner, int n = 24)
    {
        var pieces = new Vector2[n][];
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            pieces[i] = new[] { d0 * inner, d0 * outer, d1 * outer, d1 * inner };
        }
        return pieces;
    }

    /// <summary>A five-pointed star: the inner pentagon and one triangle per point.</summary>
    static Vector2[][] Star(float outer, float inner)
    {
        var pieces = new Vector2[6][];
        var core = new Vector2[5];
        for (int k = 0; k < 5; k++)
        {
            float a = MathF.PI / 2 + MathF.Tau * k / 5, l = a - MathF.PI / 5, r = a + MathF.PI / 5;
            var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            var left = new Vector2(MathF.Cos(l), MathF.Sin(l)) * inner;
            var right = new Vector2(MathF.Cos(r), MathF.Sin(r)) * inner;
            pieces[k] = new[] { left, tip, right };
            core[k] = right;
        }
        pieces[5] = core;
        return pieces;
    }

    static Vector2[][] Rotated(Vector2[][] pieces, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        foreach (var piece in pieces)
            for (int i = 0; i < piece.Length; i++) piece[i] = new Vector2(piece[i].X * c - piece[i].Y * s, piece[i].X * s + piece[i].Y * c);
        return pieces;
    }
}
