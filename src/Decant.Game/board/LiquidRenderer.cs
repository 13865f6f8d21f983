using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// Draws a tube's water: each layer's level band, and the surface wave, clipped on the CPU to the
/// inside of the glass (a convex outline in tube-local units), so no colour ever leaves the tube.
/// </summary>
public sealed class LiquidRenderer : Renderer
{
    public Tube tube;
    /// <summary>Inside of the glass, tube-local, convex, any winding.</summary>
    public Vector2[] innerOutline = DefaultOutline(1.16f);
    /// <summary>Sprite of the wave crest (its parent is placed by the tube on the water surface).</summary>
    public SpriteRenderer wave;
    /// <summary>How far the inside reaches below the bottom corners: the lowest band is drawn this much longer.</summary>
    public float capDepth;
    /// <summary>How much lighter the top edge of each band is drawn: a thin meniscus line.</summary>
    public float meniscus = 0.06f;

    const int MaxPoints = 96;
    readonly Vector2[] _outlineWorld = new Vector2[MaxPoints];
    readonly Vector2[] _band = new Vector2[4];
    readonly Vector2[] _out = new Vector2[MaxPoints + 8];
    readonly Vector2[] _work = new Vector2[MaxPoints + 8];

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

    public override void Draw(RenderContext ctx)
    {
        if (tube == null) return;
        int n = Math.Min(innerOutline.Length, MaxPoints);
        var t = tube.transform;
        for (int i = 0; i < n; i++) _outlineWorld[i] = t.TransformPoint(innerOutline[i]);
        var clip = _outlineWorld.AsSpan(0, n);
        var layers = tube.waterLayers;
        for (int i = 0; i < 4; i++)
        {
            var l = layers[i];
            if (l == null || !l.shown || l.currentVolume <= 0.0005f) continue;
            var p = l.pos;
            float hw = l.waterSize.X / 2, h = l.currentVolume;
            float below = i == 3 ? capDepth : 0f;
            DrawBand(ctx, clip, p.X - hw, p.X + hw, p.Y - h - below, p.Y, l.tint);
            // a lighter line along the band's top reads as the water's surface
            if (meniscus > 0) DrawBand(ctx, clip, p.X - hw, p.X + hw, p.Y - MathF.Min(meniscus, h), p.Y, Color.Lerp(l.tint, Color.White, 0.28f));
        }
        DrawWave(ctx, clip);
    }

    void DrawBand(RenderContext ctx, ReadOnlySpan<Vector2> clip, float x0, float x1, float y0, float y1, Color c)
    {
        _band[0] = new Vector2(x0, y1); _band[1] = new Vector2(x1, y1); _band[2] = new Vector2(x1, y0); _band[3] = new Vector2(x0, y0);
        int m = ConvexClip.Clip(_band, clip, _out, _work);
        if (m < 3) return;
        for (int k = 0; k < m; k++) _out[k] = ctx.WorldToScreen(_out[k]);
        ctx.backend.DrawConvex(_out.AsSpan(0, m), ctx.Tint(c));
    }

    /// <summary>The crest: thin vertical strips following a sine, riding on the surface.</summary>
    void DrawWave(RenderContext ctx, ReadOnlySpan<Vector2> clip)
    {
        if (wave == null || !wave.gameObject.activeInHierarchy) return;
        float amp = wave.transform.localPosition.Y; // rises to 0.04 and sinks to −0.05
        if (amp <= 0.001f) return;
        var t = tube.transform;
        var parent = wave.transform.parent;
        float phase = parent.localPosition.X;
        var surfaceCentre = t.TransformPoint(new Vector2(0, parent.localPosition.Y));
        float y = surfaceCentre.Y;
        const int strips = 14;
        float x0 = surfaceCentre.X - tube.width, span = tube.width * 2;
        for (int s = 0; s < strips; s++)
        {
            float a = x0 + span * s / strips, b = x0 + span * (s + 1) / strips;
            float ha = amp * 2.2f * (0.6f + 0.4f * MathF.Sin((a + phase) * 7f));
            float hb = amp * 2.2f * (0.6f + 0.4f * MathF.Sin((b + phase) * 7f));
            _band[0] = new Vector2(a, y + ha); _band[1] = new Vector2(b, y + hb); _band[2] = new Vector2(b, y - 0.02f); _band[3] = new Vector2(a, y - 0.02f);
            int m = ConvexClip.Clip(_band, clip, _out, _work);
            if (m < 3) continue;
            for (int k = 0; k < m; k++) _out[k] = ctx.WorldToScreen(_out[k]);
            ctx.backend.DrawConvex(_out.AsSpan(0, m), ctx.Tint(wave.color));
        }
    }
}
