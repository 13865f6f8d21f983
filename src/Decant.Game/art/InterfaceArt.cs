/*
 * Paints the remaining interface sprites once, when a static field of InterfaceArt is first used.
 * Its static constructor runs the five InterfacePainter methods in parallel and waits for them.
 * Each method hands ArtFiles.Image a key and a painting function, then wraps the image in a
 * sprite. The painting functions stack Raster fills from back to front, usually shadow, body, then
 * lines and highlights, so the order of the fills decides what covers what.
 */
using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>Interface pictures: the currency drop and its badge, the tutorial hand, panel and button plates.</summary>
public static class InterfaceArt
{
    /// <summary>The water drop, the game's currency, in its own blues (128 px square).</summary>
    public static readonly Sprite drop;
    /// <summary>A gold coin with the drop on it, for the balance counter (128 px square).</summary>
    public static readonly Sprite dropBadge;
    /// <summary>The tutorial hand, pointing up; its pivot is the fingertip (256 px square).</summary>
    public static readonly Sprite pointer;
    /// <summary>
    /// A white rounded plate with a soft shadow, for tinting and nine-slice stretching: keep
    /// <see cref="PanelBorder"/> pixels on every side unstretched.
    /// </summary>
    public static readonly Sprite panel;
    /// <summary>A glossy raised pill, light grey and white so a tint gives it its colour (256×128 px).</summary>
    public static readonly Sprite button;

    /// <summary>
    /// Constants, because the painter reads PanelSize on threads that the InterfaceArt initialiser
    /// is waiting for; a static field there would deadlock.
    /// </summary>
    public const int PanelSize = 128, PanelBorder = 48;

    static InterfaceArt()
    {
        var jobs = new Func<Sprite>[] { InterfacePainter.Drop, InterfacePainter.DropBadge, InterfacePainter.Pointer, InterfacePainter.Panel, InterfacePainter.Button };
        var done = new Sprite[jobs.Length];
        Parallel.For(0, jobs.Length, i => done[i] = jobs[i]());
        // The indexes follow the order of the jobs array, so a job inserted or moved there has to
        // be matched here.
        drop = done[0]; dropBadge = done[1]; pointer = done[2]; panel = done[3]; button = done[4];
    }
}

/// <summary>Paints the pictures of <see cref="InterfaceArt"/>; kept apart so the holder's type initialiser can paint in parallel.</summary>
static class InterfacePainter
{
    static readonly Vector4 White = Ink.Of(1f, 1f, 1f);
    static readonly Vector4 DropTop = Ink.Hex("#7FD8FF"), DropBottom = Ink.Hex("#1F6BE0"), DropLine = Ink.Hex("#0B3C8C");
    static readonly Vector4 GoldHi = Ink.Hex("#FFE58A"), GoldLo = Ink.Hex("#E09A1E"), GoldLine = Ink.Hex("#8A560C");
    static readonly Vector4 Ink0 = Ink.Hex("#2A2D48"), Skin = Ink.Hex("#FFFFFF"), SkinShade = Ink.Hex("#D9DCEA");

    /// <summary>A drop: round below, a point on top, in a −1 … 1 square.</summary>
    static float DropShape(Vector2 p)
    {
        float ball = Sdf.Circle(p, new Vector2(0, -0.28f), 0.6f);
        // The two lower corners lie 0.56 from the ball's centre, inside its radius of 0.6, so only
        // the point and the slanted sides show. The points are on the stack because this runs for
        // every pixel.
        Span<Vector2> tip = stackalloc Vector2[] { new(0, 0.92f), new(-0.5f, -0.02f), new(0.5f, -0.02f) };
        return Sdf.SmoothUnion(ball, Sdf.Polygon(p, tip), 0.12f);
    }

    /// <summary>
    /// Here toDrop maps a raster point into the drop's own square and scale is the inverse factor,
    /// which turns distances back into raster units. The two must agree (p / 0.5 with 0.5), or
    /// edges and strokes get the wrong width.
    /// </summary>
    static void PaintDrop(Raster r, Func<Vector2, Vector2> toDrop, float scale)
    {
        float S(Vector2 p) => DropShape(toDrop(p)) * scale;
        r.Fill(p => S(p + new Vector2(0, 0.04f)), Ink.Of(0.02f, 0.1f, 0.3f, 0.3f), 0.05f);
        r.Fill(S, p => Vector4.Lerp(DropBottom, DropTop, Ink.Smooth(-0.85f, 0.7f, toDrop(p).Y + 0.25f * toDrop(p).X * -1)));
        // The absolute distance makes a stroke centred on the edge. Its half-width grows with the
        // drop: about 2.6 pixels at scale 0.92 and 1.4 at 0.5.
        r.Fill(p => MathF.Abs(S(p)) - 0.028f * scale * 1.6f, DropLine);
        // Turning the sample point by −0.5 radians turns the ellipse the other way, so its top
        // leans left.
        r.Fill(p => Sdf.Ellipse(Sdf.Rotate(toDrop(p), new Vector2(-0.24f, -0.2f), -0.5f), new Vector2(-0.24f, -0.2f), new Vector2(0.12f, 0.28f)) * scale,
            Ink.Of(1f, 1f, 1f, 0.75f), 0.02f);
        r.Fill(p => Sdf.Circle(toDrop(p), new Vector2(-0.2f, 0.22f), 0.06f) * scale, Ink.Of(1f, 1f, 1f, 0.9f), 0.01f);
    }

    public static Sprite Drop()
    {
        var image = ArtFiles.Image("ui-drop", () =>
        {
            var r = Raster.Icon(128);
            PaintDrop(r, p => p / 0.92f, 0.92f);
            return r.ToImage();
        });
        return Sprite.FromImage(image, 128, null, "drop");
    }

    public static Sprite DropBadge()
    {
        var image = ArtFiles.Image("ui-dropBadge", () =>
        {
            var r = Raster.Icon(128);
            r.Fill(p => Sdf.Circle(p, new Vector2(0, -0.04f), 0.9f), Ink.Of(0.2f, 0.1f, 0f, 0.35f), 0.05f);
            r.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.9f), p => Vector4.Lerp(GoldLo, GoldHi, Ink.Smooth(-0.9f, 0.8f, p.Y - p.X * 0.4f)));
            // The gradient runs opposite to the rim's, dark at the upper left, which makes the
            // inner face look sunken.
            r.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.7f), p => Vector4.Lerp(GoldHi, GoldLo, Ink.Smooth(-0.7f, 0.7f, p.Y - p.X * 0.4f)));
            r.Fill(p => Sdf.Ring(p, Vector2.Zero, 0.9f, 0.025f), GoldLine);
            // Colours are premultiplied, so scaling all four components gives 80% opacity, not a
            // darker gold.
            r.Fill(p => Sdf.Ring(p, Vector2.Zero, 0.7f, 0.02f), GoldLine * 0.8f);
            PaintDrop(r, p => p / 0.5f, 0.5f);
            return r.ToImage();
        });
        return Sprite.FromImage(image, 128, null, "dropBadge");
    }

    /// <summary>A hand with the index finger up, the other fingers curled, in a −1 … 1 square.</summary>
    static float Hand(Vector2 p)
    {
        // Raises the whole hand by 0.12. Creases repeats this shift and Pointer adds it to the
        // fingertip, so all three change together.
        p.Y -= 0.12f;
        float finger = Sdf.Segment(p, new Vector2(-0.14f, -0.1f), new Vector2(-0.14f, 0.66f), 0.165f);
        float palm = Sdf.RoundBox(p, new Vector2(0.1f, -0.4f), new Vector2(0.44f, 0.36f), 0.24f);
        float k2 = Sdf.Circle(p, new Vector2(0.13f, -0.06f), 0.15f);
        float k3 = Sdf.Circle(p, new Vector2(0.37f, -0.11f), 0.14f);
        float k4 = Sdf.Circle(p, new Vector2(0.53f, -0.25f), 0.12f);
        float thumb = Sdf.Segment(p, new Vector2(-0.24f, -0.52f), new Vector2(-0.5f, -0.2f), 0.14f);
        float hand = Sdf.SmoothUnion(Sdf.SmoothUnion(finger, palm, 0.08f), thumb, 0.07f);
        // A narrower blend than the thumb's keeps the knuckles as separate bumps; the cuff below
        // is joined with a plain minimum, which leaves a sharp corner.
        hand = Sdf.SmoothUnion(hand, MathF.Min(k2, MathF.Min(k3, k4)), 0.03f);
        float cuff = Sdf.RoundBox(p, new Vector2(0.08f, -0.86f), new Vector2(0.4f, 0.13f), 0.06f);
        return MathF.Min(hand, cuff);
    }

    static float Creases(Vector2 q)
    {
        q.Y -= 0.12f;
        float c = Sdf.Segment(q, new Vector2(0.02f, -0.06f), new Vector2(0.03f, -0.24f), 0.014f);
        c = MathF.Min(c, Sdf.Segment(q, new Vector2(0.25f, -0.1f), new Vector2(0.25f, -0.27f), 0.014f));
        c = MathF.Min(c, Sdf.Segment(q, new Vector2(0.45f, -0.2f), new Vector2(0.43f, -0.34f), 0.014f));
        c = MathF.Min(c, Sdf.Segment(q, new Vector2(-0.24f, -0.38f), new Vector2(-0.08f, -0.3f), 0.014f));
        // Follows the cuff's top edge in Hand: −0.86 + 0.13 = −0.73.
        return MathF.Min(c, Sdf.Segment(q, new Vector2(-0.24f, -0.73f), new Vector2(0.4f, -0.73f), 0.014f));
    }

    public static Sprite Pointer()
    {
        var image = ArtFiles.Image("ui-pointer", () =>
        {
            var r = Raster.Icon(256);
            const float k = 0.94f;
            float H(Vector2 p) => Hand(p / k) * k;
            r.Fill(p => H(p - new Vector2(0.05f, -0.05f)), Ink.Of(0.05f, 0.05f, 0.15f, 0.3f), 0.05f);
            r.Fill(H, p => Vector4.Lerp(Skin, SkinShade, Ink.Smooth(-0.1f, 0.6f, p.X - p.Y * 0.25f)));
            // The maximum keeps only the part of each crease at least 0.02 inside the hand, so no
            // line sticks out past the outline.
            r.Fill(p => MathF.Max(Creases(p / k) * k, H(p) + 0.02f), Ink0 * 0.65f);
            r.Fill(p => MathF.Abs(H(p)) - 0.022f, Ink0);
            r.Fill(p => Sdf.Ellipse(p / k, new Vector2(-0.19f, 0.7f), new Vector2(0.04f, 0.1f)) * k, Ink.Of(1f, 1f, 1f, 0.9f), 0.01f);
            return r.ToImage();
        });
        // Fingertip from Hand: segment end 0.66, plus radius 0.165, plus shift 0.12, times the
        // drawing scale k. That gives (−0.132, 0.888), and mapping −1 … 1 to 0 … 1 puts the pivot
        // at about (0.434, 0.944). Changing the finger or k without this moves the pivot off the
        // tip.
        var tip = new Vector2(-0.14f, 0.66f + 0.165f + 0.12f) * 0.94f;
        return Sprite.FromImage(image, 256, new Vector2((tip.X + 1) / 2, (tip.Y + 1) / 2), "pointer");
    }

    public static Sprite Panel()
    {
        var image = ArtFiles.Image("ui-panel", () =>
        {
            var r = Raster.Icon(InterfaceArt.PanelSize);
            // A 16 pixel margin and a 32 pixel corner radius, in units of 64 pixels: half is 0.75
            // and rad 0.5. Together they make the 48 of PanelBorder, so the stretched middle holds
            // no corner. The shadow reaches 0.07 + 0.11 units, about 11.5 pixels, and fits the
            // margin.
            float half = 1f - 16f / (InterfaceArt.PanelSize / 2f), rad = 32f / (InterfaceArt.PanelSize / 2f);
            float Plate(Vector2 p) => Sdf.RoundBox(p, Vector2.Zero, new Vector2(half), rad);
            r.Fill(p => Plate(p + new Vector2(0, 0.07f)), Ink.Of(0.02f, 0.03f, 0.1f, 0.35f), 0.11f);
            r.Fill(Plate, p => Vector4.Lerp(Ink.Of(0.93f, 0.94f, 0.97f), White, Ink.Smooth(-half, half, p.Y)));
            // Adding 0.03 moves the stroke inwards, about 2 pixels inside the edge.
            r.Fill(p => MathF.Abs(Plate(p) + 0.03f) - 0.012f, Ink.Of(1f, 1f, 1f, 0.9f));
            return r.ToImage();
        });
        return Sprite.FromImage(image, InterfaceArt.PanelSize, null, "panel");
    }

    public static Sprite Button()
    {
        const int w = 256, h = 128;
        var image = ArtFiles.Image("ui-button", () =>
        {
            var r = new Raster(w, h, h / 2f, new Vector2(w / 2f, h / 2f));
            var half = new Vector2(1.84f, 0.66f);
            // A radius equal to the half-height makes the ends full half-circles. The face sits
            // 0.12 above the base, so almost 8 pixels of the darker base show below it as the
            // button's thickness.
            float Face(Vector2 p) => Sdf.RoundBox(p, new Vector2(0, 0.1f), half, half.Y);
            float Base(Vector2 p) => Sdf.RoundBox(p, new Vector2(0, -0.02f), half, half.Y);
            r.Fill(p => Base(p + new Vector2(0, 0.08f)), Ink.Of(0.02f, 0.03f, 0.1f, 0.35f), 0.08f);
            r.Fill(Base, Ink.Of(0.62f, 0.64f, 0.7f));
            r.Fill(Face, p => Vector4.Lerp(Ink.Of(0.8f, 0.82f, 0.86f), White, Ink.Smooth(-0.56f, 0.7f, p.Y)));
            r.Fill(p => Sdf.RoundBox(p, new Vector2(0, 0.42f), new Vector2(1.6f, 0.2f), 0.2f), Ink.Of(1f, 1f, 1f, 0.55f), 0.05f);
            r.Fill(p => MathF.Abs(Face(p) + 0.03f) - 0.012f, Ink.Of(1f, 1f, 1f, 0.6f));
            return r.ToImage();
        });
        return Sprite.FromImage(image, h, null, "button");
    }
}
