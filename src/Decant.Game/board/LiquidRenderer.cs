using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// Draws a tube's water: each layer's level band, the lines where the water meets the air and
/// where two colours meet, and the surface wave, all clipped on the CPU to the inside of the glass
/// (a convex outline in tube-local units), so no colour ever leaves the tube. Every shape is the
/// glass outline cut by a few straight lines (bands are level in the world), which is cheaper
/// than clipping a rectangle against every edge of the outline.
/// </summary>
public sealed class LiquidRenderer : Renderer
{
    public Tube tube;
    /// <summary>Inside of the glass, tube-local, convex, any winding.</summary>
    public Vector2[] innerOutline = DefaultOutline(1.16f);
    /// <summary>Sprite of the wave crest (its parent is placed by the tube on the water surface).</summary>
    public SpriteRenderer wave;
    /// <summary>How far the inside reaches below the bottom corners (a round or cut bottom).</summary>
    public float capDepth;
    /// <summary>Thickness of the lighter line along the water's top surface.</summary>
    public float meniscus = 0.05f;
    /// <summary>How much of white is mixed into the surface line.</summary>
    public float meniscusLight = 0.32f;
    /// <summary>Thickness and darkness of the thin line where two different colours meet.</summary>
    public float seam = 0.022f;
    public Color seamColor = new(20, 12, 40, 46);

    const int MaxPoints = 96;
    /// <summary>Every band reaches this far below its top: the outline cuts it off at the bottom of the glass.</summary>
    const float Reach = 12f;
    const float MinVisible = 0.0005f;
    const int WaveStrips = 18;

    readonly Vector2[] _outlineWorld = new Vector2[MaxPoints];
    readonly Vector2[] _out = new Vector2[MaxPoints + 8];
    readonly Vector2[] _work = new Vector2[MaxPoints + 8];
    readonly float[] _tops = new float[4];

    public static Vector2[] DefaultOutline(float width, float top = 0.25f, float bottom = -4f, int arc = 10)
    {
        float r = width / 2;
        var pts = new List<Vector2> { new(-r, top), new(r, top) };
        float cy = bottom + r * 0.6f;
        for (int i = 0; i <= arc; i++)
        {
            float a = -MathF.PI * i / arc; // right side down round to the left
            pts.Add(new Vector2(r * MathF.Cos(a), cy + r * 0.6f * MathF.Sin(a)));
        }
        return pts.ToArray();
    }

    static bool Visible(WaterLayer l) => l != null && l.shown && l.currentVolume > MinVisible;

    /// <summary>
    /// World height of the top of a layer's band as drawn. The lowest layer also fills the cap under
    /// the column, so while it fills its surface starts at the very bottom and rises a little faster.
    /// </summary>
    float DrawnTop(int slot, WaterLayer l)
    {
        float top = l.pos.Y;
        if (slot == 3 && l.currentVolume < 1f) top -= (1f - l.currentVolume) * capDepth;
        return top;
    }

    public override void Draw(RenderContext ctx)
    {
        if (tube == null) return;
        int n = Math.Min(innerOutline.Length, MaxPoints);
        var t = tube.transform;
        // the tube's frame once (rotation, scale, position), then every corner of the outline through it
        var o = t.TransformPoint(Vector2.Zero);
        var ax = t.TransformPoint(Vector2.UnitX) - o;
        var ay = t.TransformPoint(Vector2.UnitY) - o;
        for (int i = 0; i < n; i++) _outlineWorld[i] = o + ax * innerOutline[i].X + ay * innerOutline[i].Y;
        var clip = _outlineWorld.AsSpan(0, n);
        var layers = tube.waterLayers;

        // Bands from the mouth down: each reaches to the bottom of the glass, and every lower layer
        // is drawn over it, so each colour shows from its own top down to the next layer's top.
        float surface = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var l = layers[i];
            if (!Visible(l)) { _tops[i] = float.NaN; continue; }
            float top = DrawnTop(i, l);
            _tops[i] = top;
            if (top > surface) surface = top;
            float hw = l.waterSize.X / 2;
            DrawBand(ctx, clip, l.pos.X - hw, l.pos.X + hw, top - Reach, top, Faded(l));
        }
        if (surface == float.MinValue) return;

        // A faint seam where one colour sits on another; none inside a column of one colour.
        int above = -1;
        for (int i = 0; i < 4; i++)
        {
            if (float.IsNaN(_tops[i])) continue;
            if (above >= 0 && layers[above].colorID != layers[i].colorID && _tops[above] - _tops[i] > seam)
            {
                float y = _tops[i], hw = layers[i].waterSize.X / 2, x = layers[i].pos.X;
                DrawBand(ctx, clip, x - hw, x + hw, y - seam * 0.5f, y + seam * 0.5f, seamColor);
            }
            above = i;
        }

        int topSlot = TopSlot(layers);
        var topLayer = layers[topSlot];
        if (!DrawWave(ctx, clip, surface, Faded(topLayer)))
        {
            // The lighter line of the surface, only where the water meets the air.
            float hw = topLayer.waterSize.X / 2, x = topLayer.pos.X;
            float h = MathF.Min(meniscus, MathF.Max(0f, surface - LowestTopBelow(topSlot)));
            if (h > 0.004f) DrawBand(ctx, clip, x - hw, x + hw, surface - h, surface, Light(Faded(topLayer)));
        }
        // a hidden layer always carries its question mark; the colours' symbols when the player asks for them
        bool symbols = PlayerSettings.colourSymbols;
        if (symbols || AnyHidden(layers)) DrawSymbols(ctx, layers, o, ay, symbols);
    }

    /// <summary>Largest symbol, world units from its centre to its edge, and the share of the glass's width it may take.</summary>
    const float SymbolRadius = 0.3f, SymbolWidthShare = 0.36f;

    /// <summary>
    /// The colour's symbol in the middle of each layer's visible band, on the tube's axis; a band
    /// too thin to hold a readable symbol (a tilted giver's last slivers) shows none.
    /// </summary>
    static bool AnyHidden(WaterLayer[] layers) => layers[0].hidden || layers[1].hidden || layers[2].hidden || layers[3].hidden;

    void DrawSymbols(RenderContext ctx, WaterLayer[] layers, Vector2 origin, Vector2 axis, bool colours)
    {
        if (MathF.Abs(axis.Y) < 0.25f * axis.Length()) return; // lying nearly flat: no band is tall enough
        for (int i = 0; i < 4; i++)
        {
            if (float.IsNaN(_tops[i])) continue;
            var l = layers[i];
            if (!colours && !l.hidden) continue;
            float top = _tops[i], below = LowestTopBelow(i);
            float height = MathF.Min(top - below, l.currentVolume);
            float r = MathF.Min(SymbolRadius, MathF.Min(height * 0.36f, tube.width * SymbolWidthShare));
            if (r * ctx.worldScale < 2.5f) continue;
            float y = top - height * 0.5f;
            float x = origin.X + axis.X * (y - origin.Y) / axis.Y;
            ColourSymbols.Draw(ctx, l.hidden ? ColourSymbols.Unknown : l.colorID, ctx.WorldToScreen(new Vector2(x, y)), r * ctx.worldScale, Faded(l));
        }
    }

    static Color Faded(WaterLayer l) => l.alpha >= 1f ? l.tint : l.tint.WithAlpha(l.tint.Af * Math.Clamp(l.alpha, 0f, 1f));

    /// <summary>The layer whose band reaches highest: the one that shows at the surface.</summary>
    int TopSlot(WaterLayer[] layers)
    {
        int best = -1;
        for (int i = 3; i >= 0; i--)
            if (!float.IsNaN(_tops[i]) && (best < 0 || _tops[i] > _tops[best])) best = i;
        return best;
    }

    /// <summary>The top of the next band under <paramref name="slot"/>, or far below when none.</summary>
    float LowestTopBelow(int slot)
    {
        for (int i = slot + 1; i < 4; i++) if (!float.IsNaN(_tops[i])) return _tops[i];
        return float.MinValue / 4;
    }

    Color Light(Color c) => Color.Lerp(c, Color.White, meniscusLight);

    /// <summary>The glass outline between two levels and two verticals.</summary>
    void DrawBand(RenderContext ctx, ReadOnlySpan<Vector2> clip, float x0, float x1, float y0, float y1, Color c)
    {
        int m = Cut(clip, _out, new Vector2(0, 1), y0);
        m = Cut(_out.AsSpan(0, m), _work, new Vector2(0, -1), -y1);
        m = Cut(_work.AsSpan(0, m), _out, new Vector2(1, 0), x0);
        m = Cut(_out.AsSpan(0, m), _work, new Vector2(-1, 0), -x1);
        Fill(ctx, _work, m, c);
    }

    /// <summary>The glass outline between two verticals, above a level and below the line from (x0, ya) to (x1, yb).</summary>
    void DrawSlanted(RenderContext ctx, ReadOnlySpan<Vector2> clip, float x0, float x1, float ya, float yb, float below, Color c)
    {
        int m = Cut(clip, _out, new Vector2(1, 0), x0);
        m = Cut(_out.AsSpan(0, m), _work, new Vector2(-1, 0), -x1);
        m = Cut(_work.AsSpan(0, m), _out, new Vector2(0, 1), below);
        var n = new Vector2(yb - ya, x0 - x1); // points below the crest line lie on this side
        m = Cut(_out.AsSpan(0, m), _work, n, Vector2.Dot(n, new Vector2(x0, ya)));
        Fill(ctx, _work, m, c);
    }

    /// <summary>A strip along the crest line, <paramref name="thickness"/> deep, inside the glass.</summary>
    void DrawCrestLine(RenderContext ctx, ReadOnlySpan<Vector2> clip, float x0, float x1, float ya, float yb, float thickness, Color c)
    {
        int m = Cut(clip, _out, new Vector2(1, 0), x0);
        m = Cut(_out.AsSpan(0, m), _work, new Vector2(-1, 0), -x1);
        var n = new Vector2(yb - ya, x0 - x1);
        m = Cut(_work.AsSpan(0, m), _out, n, Vector2.Dot(n, new Vector2(x0, ya)));
        m = Cut(_out.AsSpan(0, m), _work, -n, -Vector2.Dot(n, new Vector2(x0, ya - thickness)));
        Fill(ctx, _work, m, c);
    }

    void Fill(RenderContext ctx, Vector2[] poly, int m, Color c)
    {
        if (m < 3) return;
        for (int k = 0; k < m; k++) poly[k] = ctx.WorldToScreen(poly[k]);
        ctx.backend.DrawConvex(poly.AsSpan(0, m), ctx.Tint(c));
    }

    /// <summary>
    /// Keeps the part of the convex polygon <paramref name="src"/> where n·p ≥ c, written to
    /// <paramref name="dst"/>; returns its corner count (a cut adds at most one corner).
    /// </summary>
    static int Cut(ReadOnlySpan<Vector2> src, Span<Vector2> dst, Vector2 n, float c)
    {
        int count = src.Length, m = 0;
        if (count < 3) return 0;
        var prev = src[count - 1];
        float dp = Vector2.Dot(n, prev) - c;
        for (int i = 0; i < count && m < dst.Length - 1; i++)
        {
            var cur = src[i];
            float dc = Vector2.Dot(n, cur) - c;
            if ((dc >= 0) != (dp >= 0)) dst[m++] = prev + (cur - prev) * (dp / (dp - dc));
            if (dc >= 0) dst[m++] = cur;
            prev = cur;
            dp = dc;
        }
        return m;
    }

    /// <summary>
    /// The crest riding on the surface while the tube fills: thin strips whose tops follow two
    /// sines, scrolled by the wave's position, with the lighter surface line along the crest.
    /// Returns false when no wave shows (the flat surface line is drawn instead).
    /// </summary>
    bool DrawWave(RenderContext ctx, ReadOnlySpan<Vector2> clip, float surface, Color water)
    {
        if (wave == null || float.IsNaN(surface) || !wave.gameObject.activeInHierarchy) return false;
        float amp = wave.transform.localPosition.Y; // rises to 0.04 and sinks to −0.05
        if (amp <= 0.001f) return false;
        var parent = wave.transform.parent;
        float phase = parent.localPosition.X;
        float cx = tube.transform.TransformPoint(new Vector2(0, parent.localPosition.Y)).X;
        float span = tube.width * 1.3f, x0 = cx - span / 2;
        var body = wave.color.A == 0 ? water : wave.color;
        var light = Light(body);
        float line = MathF.Min(meniscus, amp * 1.2f + 0.02f);
        float prevX = x0, prevH = Crest(x0, phase, amp);
        for (int s = 1; s <= WaveStrips; s++)
        {
            float x = x0 + span * s / WaveStrips, h = Crest(x, phase, amp);
            float ya = surface + prevH, yb = surface + h;
            DrawSlanted(ctx, clip, prevX, x, ya, yb, surface - 0.03f, body);
            DrawCrestLine(ctx, clip, prevX, x, ya, yb, line, light);
            prevX = x; prevH = h;
        }
        return true;
    }

    /// <summary>Height of the crest over the surface: two sines, never below the surface.</summary>
    static float Crest(float x, float phase, float amp)
    {
        float u = x + phase;
        return amp * (1.25f + 0.85f * MathF.Sin(u * 7.3f) + 0.4f * MathF.Sin(u * 15.1f + 1.7f));
    }
}
