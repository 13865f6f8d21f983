/*
 * Computes both pictures of a tube pixel by pixel from signed distances, without any drawing of
 * shapes. Paint runs PaintRow for the rows in parallel, and PaintRow calls Shade once per pixel to
 * get the back and front colours together. Shade measures the pixel against TubeShape, turns
 * distances into coverage and lays translucent paints over each other in a fixed order, with
 * Highlights, GoldCollar and RimColor supplying single layers. The constructor works out the
 * colours and trim flags once; they stay readonly, so the parallel rows share them without a lock.
 * Both rasters should come from NewCanvas at the same scale.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Decant.Engine.Rendering;

/// <summary>
/// Paints a tube skin as two pictures that sandwich the liquid: the back (shadow, the tinted
/// inside, the far half of the rim) and the front (cylinder shading, the glass walls, highlights,
/// the near half of the rim). Light comes from the top left.
/// </summary>
sealed class TubePainter
{
    /// <summary>
    /// Metal tones that only the gold trim uses, parsed once here rather than for each pixel.
    /// </summary>
    static readonly Vector4 C6B420A = Ink.Hex("#6B420A");
    static readonly Vector4 C8C5A10 = Ink.Hex("#8C5A10");
    static readonly Vector4 CE8B43A = Ink.Hex("#E8B43A");
    static readonly Vector4 CFFF3C4 = Ink.Hex("#FFF3C4");
    static readonly Vector4 CFFF6D8 = Ink.Hex("#FFF6D8");

    /// <summary>Local extent shared by every skin, so all back and front sprites are the same size.</summary>
    public const float HalfWidth = 0.66f, Top = 0.6f, Bottom = -4.95f;

    /// <summary>
    /// Right and down, away from the light at the top left; Shade subtracts it from the pixel to
    /// look up what casts the shadow there.
    /// </summary>
    static readonly Vector2 ShadowOffset = new(0.05f, -0.06f);
    static readonly Vector4 Shadow = Ink.Of(0.03f, 0.04f, 0.1f);
    static readonly Vector4 White = Ink.Of(1f, 1f, 1f);

    readonly TubeShape _s;
    readonly TubeDesign _d;
    readonly Vector4 _glass, _glassLight, _glassDark, _line, _accent;
    readonly bool _frosted, _ribbed, _gold, _neon, _facets;

    public TubePainter(TubeShape shape)
    {
        _s = shape;
        _d = shape.design;
        _glass = Ink.Of(_d.glass);
        _glassLight = Vector4.Lerp(_glass, White, 0.55f);
        // Blue is cut least, so dark glass turns cooler as well as darker. W stays 1: layers are
        // scaled as whole vectors, which carries the opacity along with the colour.
        _glassDark = new Vector4(_glass.X * 0.55f, _glass.Y * 0.6f, _glass.Z * 0.7f, 1f);
        _line = new Vector4(_glass.X * 0.28f, _glass.Y * 0.32f, _glass.Z * 0.42f, 1f);
        _accent = Ink.Of(_d.accent);
        _frosted = (_d.trim & TubeTrim.Frosted) != 0;
        _ribbed = (_d.trim & TubeTrim.Ribbed) != 0;
        _gold = (_d.trim & TubeTrim.GoldRim) != 0;
        _neon = (_d.trim & TubeTrim.Neon) != 0;
        _facets = (_d.trim & TubeTrim.Facets) != 0;
    }

    public static Raster NewCanvas(float ppu)
    {
        // At 200 pixels per unit this gives 264 by 1110 pixels, with the tube's origin in the
        // middle, 120 pixels below the top edge.
        int w = (int)MathF.Ceiling(HalfWidth * 2 * ppu), h = CanvasHeight(ppu);
        return new Raster(w, h, ppu, new Vector2(w / 2f, Top * ppu));
    }

    /// <summary>
    /// TubeArt.Build derives the sprite pivot from this same rounded height; a different rounding
    /// there would shift the glass against the liquid.
    /// </summary>
    public static int CanvasHeight(float ppu) => (int)MathF.Ceiling((Top - Bottom) * ppu);

    /// <summary>
    /// Each row writes only its own pixels, so rows need no order. Size and pixel scale are read
    /// from the back alone, so the front must match it.
    /// </summary>
    public void Paint(Raster back, Raster front) => Parallel.For(0, back.height, y => PaintRow(back, front, y));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PaintRow(Raster back, Raster front, int y)
    {
        float px = back.pixel;
        for (int x = 0; x < back.width; x++)
        {
            Shade(back.Local(x, y), px, out var b, out var f);
            back[x, y] = b;
            front[x, y] = f;
        }
    }

    /// <summary>Bumps of the ribbed skin: 0 … 1 near each rib.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float Rib(Vector2 p, float u)
    {
        if (!_ribbed) return 0f;
        // The square root makes ribs sag by 0.06 in the middle, as rings seen from slightly above:
        // the top one lies at y −0.24 at the sides and −0.30 in the centre.
        float yy = p.Y + 0.06f * MathF.Sqrt(MathF.Max(0f, 1 - u * u)) + 0.55f;
        float period = 0.62f, k = yy / period;
        if (p.Y < TubeShape.ColumnBottom + 0.1f || p.Y > -0.2f) return 0f;
        float f = k - MathF.Floor(k) - 0.5f;
        // Multiplying by the period turns the phase back into tube units, so a rib fades to
        // nothing 0.03 from its centre line.
        return Ink.Smooth(0f, 1f, 1 - MathF.Abs(f) * period / 0.03f);
    }

    /// <summary>
    /// Moves the inner surface out by the wall, the flare and any rib bulge; negative means inside
    /// the outer surface. It does not stop at the lip, so callers cut it with p.Y − lip.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float Outer(Vector2 p, float body, float rib) => body - _s.wall - _s.Flare(p.Y) - 0.012f * rib;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Shade(Vector2 p, float px, out Vector4 back, out Vector4 front)
    {
        float hw = _s.halfWidth, lip = _s.lipY;
        // Clamped, so the walls and everything outside them take the shade of the nearest side,
        // and 1 − u² in Rib cannot go negative.
        float u = Math.Clamp(p.X / hw, -1f, 1f);
        float side = (u + 1) * 0.5f;                 // 0 at the lit left, 1 at the shaded right
        float rib = Rib(p, u);

        // Distances are negative inside a shape. MathF.Max keeps what two shapes share and
        // MathF.Min joins them; the wall is thus inside the outer surface, outside the inner one
        // and below the lip.
        float body = _s.Body(p);
        float inner = MathF.Max(body, p.Y - lip);
        float outer = Outer(p, body, rib);
        float wallD = MathF.Max(MathF.Max(outer, -body), p.Y - lip);

        var rimC = new Vector2(0, lip);
        // the rim only matters near the lip; far from it the distance is just large
        bool nearRim = MathF.Abs(p.Y - lip) < 0.25f;
        float ell = nearRim ? Sdf.Ellipse(p, rimC, _s.rimRadii) : MathF.Abs(p.Y - lip);
        // Folding the ellipse distance with Abs turns the filled ellipse into a band of
        // half-thickness rimHalf around its line.
        float ring = MathF.Abs(ell) - _s.rimHalf;
        float silhouette = MathF.Min(MathF.Max(outer, p.Y - lip), ring);
        silhouette = MathF.Min(silhouette, MathF.Max(ell, -(p.Y - lip)));

        // The neon glow ends at 0.13 and the shadow is shifted by about 0.08; widening either may
        // need a larger limit here, or its edge is cut off.
        if (silhouette > 0.2f) { back = Ink.Clear; front = Ink.Clear; return; }   // beyond shadow and glow

        float cIn = Ink.Cover(inner, px);
        float cWall = Ink.Cover(wallD, px);
        float cSil = Ink.Cover(silhouette, px);
        float cRing = Ink.Cover(ring, px);
        bool upper = p.Y > lip;

        // ---- back: under the liquid
        back = Ink.Clear;
        // Shadow and glow go only where the tube itself does not cover, so they don't darken or
        // tint the see-through glass.
        float outside = 1f - cSil;
        if (outside > 0)
        {
            var sp = p - ShadowOffset;
            // Growing the radii by rimHalf makes a solid ellipse out to the rim's outer edge. The
            // 1 stands for far away, so the rim drops out of the Min below the mouth.
            float sRim = MathF.Abs(sp.Y - lip) < 0.25f ? Sdf.Ellipse(sp, rimC, _s.rimRadii + new Vector2(_s.rimHalf)) : 1f;
            float sSil = MathF.Min(MathF.Max(Outer(sp, _s.Body(sp), 0), sp.Y - lip), sRim);
            back = Ink.Over(back, Shadow * (0.26f * Ink.Soft(sSil, 0.07f) * outside));
        }
        if (_neon)
        {
            float gd = MathF.Max(silhouette, 0f);
            float glow = MathF.Exp(-gd / 0.05f) * (1 - Ink.Smooth(0.06f, 0.13f, gd));
            back = Ink.Over(back, _accent * (0.42f * glow * outside));
        }
        if (cIn > 0)
        {
            var tint = Vector4.Lerp(_glass, _glassDark, 0.25f + 0.5f * side);
            // Denser towards the shaded right: an interiorOpacity of 0.14 runs from 0.105 at the
            // left to 0.189 at the right.
            float a = _d.interiorOpacity * (0.75f + 0.6f * side);
            back = Ink.Over(back, tint * (a * cIn));
            // light caught by the far wall, opposite the front highlight
            float far = Ink.Smooth(0.2f, 0.5f, u) * (1 - Ink.Smooth(0.62f, 0.85f, u));
            back = Ink.Over(back, White * (0.09f * _d.shine * far * cIn));
        }
        // The open mouth above the lip, seen against the far inner wall. Opacity 0.14 gives 0.428,
        // while 0.3 would give 0.78 and is held at 0.55.
        if (upper && ell < 0)
            back = Ink.Over(back, _glassDark * (MathF.Min(0.55f, _d.interiorOpacity * 2.2f + 0.12f) * Ink.Cover(ell, px)));
        if (upper && cRing > 0)
            back = Ink.Over(back, RimColor(u, far: true) * cRing);

        // ---- front: over the liquid
        front = Ink.Clear;
        if (cIn > 0)
        {
            // 1 at the glass, falling to 0 at 95% of the half-width inside; squared below, it
            // keeps the shading close to the walls and the cap.
            float edge = 1f - Math.Clamp(-body / (hw * 0.95f), 0f, 1f);
            float shade = (0.07f + 0.4f * side * side) * (edge * edge) + 0.1f * Ink.Smooth(0.3f, 1f, u);
            front = Ink.Over(front, _line * (shade * cIn));
            // Smooth with its edges reversed falls as u grows: the second factor is full up to
            // −0.45 and gone at 0.05.
            float sheen = Ink.Smooth(-1f, -0.7f, u) * Ink.Smooth(0.05f, -0.45f, u);
            front = Ink.Over(front, White * (0.11f * _d.shine * sheen * cIn));
            if (_facets)
            {
                // Splits the width into five facets, alternately lighter and darker. Fading both
                // ends of f to zero avoids hard seams, and leaves u = 1, where k reaches 5,
                // without any band.
                float k = (u + 1) * 2.5f, f = k - MathF.Floor(k);
                float band = ((int)MathF.Floor(k) % 2 == 0 ? 0.07f : -0.05f) * Ink.Smooth(0f, 0.08f, f) * Ink.Smooth(1f, 0.92f, f);
                front = Ink.Over(front, (band > 0 ? White : _line) * (MathF.Abs(band) * cIn));
            }
            if (_frosted)
                front = Ink.Over(front, White * ((0.05f + 0.07f * Ink.Noise(p.X * 90, p.Y * 90, 7)) * cIn));
            // a crisp inner edge hides the stair-steps of the clipped liquid
            float innerLine = Ink.Cover(MathF.Abs(body) - 0.007f, px) * (p.Y < lip ? 1 : 0);
            front = Ink.Over(front, _line * (0.45f * innerLine));
        }
        if (cWall > 0)
        {
            float lit = Ink.Smooth(0.4f, -0.4f, u);
            var wallC = Vector4.Lerp(_glassDark, _glassLight, lit);
            float a = _d.wallOpacity * (0.85f + 0.3f * lit);
            if (_frosted) { wallC = Vector4.Lerp(wallC, White, 0.5f); a = MathF.Min(0.9f, a + 0.25f + 0.2f * Ink.Noise(p.X * 140, p.Y * 140, 3)); }
            front = Ink.Over(front, wallC * (a * cWall));
            // bright seam just inside the outer surface of the lit side
            float seam = Ink.Cover(MathF.Abs(outer + 0.02f) - 0.006f, px) * lit;
            front = Ink.Over(front, White * (0.55f * _d.shine * seam * cWall));
        }
        if (rib > 0 && cSil > 0)
        {
            front = Ink.Over(front, White * (0.34f * rib * (0.35f + 0.65f * Ink.Smooth(0.8f, -0.6f, u)) * cSil));
        }
        // outline of the glass, heavier on the shaded side
        if (!upper || p.Y < lip + 0.02f)
        {
            float ow = 0.0065f + 0.0045f * side;
            // Abs centres the line on the outer surface; the second Cover ends it at the lip,
            // where the rim takes over.
            float oLine = Ink.Cover(MathF.Abs(outer) - ow, px) * Ink.Cover(p.Y - lip, px);
            var oc = _neon ? Vector4.Lerp(_accent, White, 0.35f) : _line;
            front = Ink.Over(front, oc * ((_neon ? 0.95f : 0.62f) * oLine));
            if (_neon)
            {
                float core = Ink.Soft(MathF.Abs(outer) - 0.004f, 0.012f) * Ink.Cover(p.Y - lip, px);
                front = Ink.Over(front, _accent * (0.35f * core));
            }
        }
        // The order matters from here: the collar hides the highlights beneath it, and the near
        // half of the rim then covers the collar's top edge.
        front = Highlights(front, p, px, u, body, cIn);
        if (_gold) front = GoldCollar(front, p, px, outer);
        if (!upper && cRing > 0)
            front = Ink.Over(front, RimColor(u, far: false) * cRing);
        // outline round the rim
        float rimLine = Ink.Cover(MathF.Abs(ring) - 0.006f, px) * (upper ? 0.55f : 0.75f);
        // ring is zero at both the outer and the inner edge of the rim, so this draws two lines.
        // Neon wins over gold here.
        front = Ink.Over(front, (_neon ? _accent : _gold ? Ink.Of(0.35f, 0.2f, 0.03f) : _line) * (0.6f * rimLine));
        // glint where the light meets the rim
        if (nearRim)
        {
            float glint = Ink.Soft(Sdf.Ellipse(p, new Vector2(-hw * 0.55f, lip - 0.045f), new Vector2(0.05f, 0.017f)), 0.012f);
            front = Ink.Over(front, White * (0.9f * _d.shine * glint));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Vector4 Highlights(Vector4 front, Vector2 p, float px, float u, float body, float cIn)
    {
        // Streaks belong to the inside only; each is also scaled by cIn, so it fades out at the
        // inner surface instead of spilling onto the wall.
        if (cIn <= 0) return front;
        float hw = _s.halfWidth, lip = _s.lipY, sh = _d.shine;
        float bottom = TubeShape.ColumnBottom;
        // the long window reflection on the lit side
        float x0 = -hw * 0.56f, w0 = hw * 0.13f;
        float main = Ink.Soft(Sdf.Segment(p, new Vector2(x0, lip - 0.22f), new Vector2(x0, bottom + 0.12f), w0 * 0.6f), w0 * 0.55f);
        // Gone above y 0.18 and full from −0.25 down, then weakening from −1.4 to 55% at the
        // column's bottom.
        float along = Ink.Smooth(lip - 0.12f, lip - 0.55f, p.Y) * (0.55f + 0.45f * Ink.Smooth(bottom, -1.4f, p.Y));
        front = Ink.Over(front, White * (0.5f * sh * main * along * cIn));
        // a thin second streak
        float thin = Ink.Soft(Sdf.Segment(p, new Vector2(-hw * 0.26f, lip - 0.32f), new Vector2(-hw * 0.26f, -2.3f), 0.006f), 0.008f);
        front = Ink.Over(front, White * (0.32f * sh * thin * Ink.Smooth(-2.3f, -1.6f, p.Y) * cIn));
        // the shaded side's faint reflex
        float reflex = Ink.Soft(Sdf.Segment(p, new Vector2(hw * 0.74f, -0.15f), new Vector2(hw * 0.74f, bottom + 0.3f), 0.01f), 0.014f);
        front = Ink.Over(front, White * (0.18f * sh * reflex * cIn));
        // caustic in the bottom: light focused by the curved glass
        float caustic = _d.bottom switch
        {
            TubeBottom.Round => Ink.Soft(Sdf.Arc(p, new Vector2(0, bottom), hw * 0.72f, MathF.PI * 1.12f, MathF.PI * 0.3f, 0.012f), 0.012f),
            _ => Ink.Soft(Sdf.Segment(p, new Vector2(-hw * 0.55f, bottom - _s.capDepth * 0.45f), new Vector2(-hw * 0.2f, bottom - _s.capDepth * 0.6f), 0.01f), 0.012f),
        };
        // Except for round bottoms, the caustic is a short slanted line that moves with capDepth:
        // a depth of 0.42 puts its ends at y −4.189 and −4.252.
        front = Ink.Over(front, White * (0.45f * sh * caustic * cIn));
        return front;
    }

    /// <summary>A metal band round the top of the glass, its lower edge curving with the view.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Vector4 GoldCollar(Vector4 front, Vector2 p, float px, float outer)
    {
        float lip = _s.lipY, oh = _s.halfWidth + _s.wall + 0.012f;
        float uo = Math.Clamp(p.X / oh, -1f, 1f);
        // The lower edge follows the rim's tilt: y 0.2 at the sides, 0.1 in the middle.
        float low = lip - 0.1f - TubeShape.RimTilt * MathF.Sqrt(1 - uo * uo);
        // The collar stands 0.012 proud of the glass, the same margin that oh includes, and lies
        // between its curved lower edge and the lip.
        float d = MathF.Max(MathF.Max(outer - 0.012f, low - p.Y), p.Y - lip);
        float c = Ink.Cover(d, px);
        if (c <= 0) return front;
        var metal = RimColor(uo, far: false);
        float band = Ink.Cover(MathF.Abs(p.Y - (low + 0.03f)) - 0.008f, px);
        metal = Vector4.Lerp(metal, CFFF6D8, 0.55f * band * Ink.Smooth(0.6f, -0.4f, uo));
        float edge = Ink.Cover(MathF.Abs(p.Y - low) - 0.006f, px);
        metal = Vector4.Lerp(metal, C6B420A, 0.7f * edge);
        return Ink.Over(front, metal * c);
    }

    /// <summary>
    /// The far half is dimmer in each style, which gives the rim depth. Gold is tested before neon,
    /// so it wins if both flags are set.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Vector4 RimColor(float u, bool far)
    {
        if (_gold)
        {
            // metal: bright where it faces the light, dark bands on the turn
            float t = (u + 1) * 0.5f;
            var hi = CFFF3C4; var mid = CE8B43A; var lo = C8C5A10;
            var c = t < 0.3f ? Vector4.Lerp(mid, hi, Ink.Smooth(0f, 0.3f, t) * (1 - Ink.Smooth(0.2f, 0.3f, t)) + 0.2f)
                             : Vector4.Lerp(mid, lo, Ink.Smooth(0.45f, 1f, t));
            return far ? Vector4.Lerp(c, lo, 0.45f) : c;
        }
        if (_neon)
        {
            var c = Vector4.Lerp(_accent, White, far ? 0.1f : 0.45f);
            // Scales the whole vector, so the far half also becomes slightly see-through.
            return c * (far ? 0.8f : 1f);
        }
        float lit = Ink.Smooth(0.5f, -0.6f, u);
        var glass = Vector4.Lerp(_glassDark, _glassLight, lit);
        if (_frosted) glass = Vector4.Lerp(glass, White, 0.4f);
        // The near rim is more solid than the wall: opacity 0.42 gives 0.87, and 0.7 is capped at
        // 1.
        return glass * (far ? 0.6f : MathF.Min(1f, _d.wallOpacity + 0.45f));
    }
}
