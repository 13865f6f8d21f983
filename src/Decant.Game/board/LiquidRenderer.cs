using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// Draws a tube's water, clipped on the CPU to the inside of the glass (a convex outline in
/// tube-local units) so no colour ever leaves the tube. Layers of one colour are drawn as one run;
/// each run is cut across the column into slices whose corners are shaded (<see cref="WaterShading"/>)
/// and blended between, which gives the water its roundness and light. On top: a soft shadow where
/// two colours meet, the glow under the surface and its lit line (riding the crest while the wave
/// shows), and the glint of a completed tube. A frame that looks like the last one is replayed from
/// what was drawn then, so a still board costs little.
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
    /// <summary>Thickness of the lit line along the water's top surface.</summary>
    public float meniscus = 0.045f;
    /// <summary>How much of white is mixed into the lit line.</summary>
    public float meniscusLight = 0.6f;
    /// <summary>Depth of the soft shadow under a colour that sits on another, and its colour at the top.</summary>
    public float seam = 0.07f;
    public Color seamColor = new(20, 12, 40, 60);

    /// <summary>Seconds the glint of a completed tube takes to sweep up the water.</summary>
    public const float GlintTime = 0.75f;
    /// <summary>Progress of the completion glint, 0 … 1; below 0 when none is running.</summary>
    public float glint = -1f;

    const int MaxPoints = 96;
    const float MinVisible = 0.0005f;
    const int WaveStrips = 18;

    readonly Vector2[] _outlineWorld = new Vector2[MaxPoints];
    readonly Vector2[] _out = new Vector2[MaxPoints + 16];
    readonly Vector2[] _work = new Vector2[MaxPoints + 16];
    readonly Color[] _corners = new Color[MaxPoints + 16];
    readonly float[] _tops = new float[4];
    readonly LiquidTape _tape = new();
    float _halfWidth = -1f;
    Vector2[] _halfWidthOf;

    // the tube's frame this draw: origin, unit across the column and its scale
    Vector2 _o, _across;
    float _acrossScale;
    float _surface;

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

    /// <summary>Starts the glint that sweeps up a tube that has just been completed.</summary>
    public void StartGlint() => glint = 0f;

    /// <summary>Advances the glint by <paramref name="dt"/> seconds of game time.</summary>
    public void AdvanceGlint(float dt)
    {
        if (glint < 0f) return;
        glint += dt / GlintTime;
        if (glint >= 1f) glint = -1f;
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

    float HalfWidth()
    {
        if (_halfWidthOf == innerOutline) return _halfWidth;
        float w = 0f;
        foreach (var p in innerOutline) w = MathF.Max(w, MathF.Abs(p.X));
        _halfWidthOf = innerOutline;
        return _halfWidth = MathF.Max(w, 1e-3f);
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
        var layers = tube.waterLayers;

        float surface = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var l = layers[i];
            _tops[i] = Visible(l) ? DrawnTop(i, l) : float.NaN;
            if (!float.IsNaN(_tops[i]) && _tops[i] > surface) surface = _tops[i];
        }
        if (surface == float.MinValue) return;

        if (!_tape.Matches(ctx, o, ax, layers, _tops, WaveState(), glint))
        {
            _tape.Begin();
            for (int i = 0; i < n; i++) _outlineWorld[i] = o + ax * innerOutline[i].X + ay * innerOutline[i].Y;
            var clip = _outlineWorld.AsSpan(0, n);
            _o = o;
            _acrossScale = ax.Length() * HalfWidth();
            _across = ax / MathF.Max(ax.Length(), 1e-6f);
            _surface = surface;
            DrawWater(ctx, clip, layers);
        }
        _tape.Replay(ctx.backend);
        // a hidden layer always carries its question mark; the colours' symbols when the player asks for them
        bool symbols = PlayerSettings.colourSymbols;
        if (symbols || AnyHidden(layers)) DrawSymbols(ctx, layers, o, ay, symbols);
    }

    void DrawWater(RenderContext ctx, ReadOnlySpan<Vector2> clip, WaterLayer[] layers)
    {
        bool waving = WaveState().X > 0f;
        // Runs of one colour from the mouth down: each reaches a hair below the next run's top, and
        // the lower run is drawn over it, so no background shows between them. Under a still
        // surface the top run stops where the glow begins: the glow and the lit line take the rest,
        // side by side rather than over it, so a layer fading in or out fades as one.
        int topSlot = -1;
        float glowBottom = float.NaN;
        for (int i = 0; i < 4;)
        {
            if (float.IsNaN(_tops[i])) { i++; continue; }
            int j = i + 1;
            while (j < 4 && (float.IsNaN(_tops[j]) || SameRun(layers[i], layers[j]))) j++;
            float below = j < 4 ? _tops[j] - Overlap(ctx) : float.MinValue / 4;
            float top = _tops[i];
            if (topSlot < 0)
            {
                topSlot = i;
                if (!waving) top = glowBottom = MathF.Max(_surface - WaterShading.GlowHeight, j < 4 ? _tops[j] : float.MinValue / 4);
            }
            DrawRun(ctx, clip, top, below, layers[i].shownTint, layers[i].alpha);
            i = j;
        }

        // A soft shadow where one colour sits on another.
        int above = -1;
        for (int i = 0; i < 4; i++)
        {
            if (float.IsNaN(_tops[i])) continue;
            if (above >= 0 && !SameRun(layers[above], layers[i]) && _tops[above] - _tops[i] > seam * 0.5f)
            {
                float y = _tops[i];
                var shadow = seamColor.WithAlpha(seamColor.Af * MathF.Min(layers[above].alpha, layers[i].alpha));
                Band(ctx, clip, y - seam, y, shadow.WithAlpha(0f), shadow);
            }
            above = i;
        }

        var surfaceLayer = layers[topSlot];
        if (!waving || !DrawWave(ctx, clip, surfaceLayer.shownTint, surfaceLayer.alpha))
            DrawSurface(ctx, clip, surfaceLayer.shownTint, surfaceLayer.alpha, float.IsNaN(glowBottom) ? _surface - WaterShading.GlowHeight : glowBottom);
        if (glint >= 0f) DrawGlint(ctx, clip);
    }

    /// <summary>
    /// Whether two layers look alike and are drawn as one: by what is shown, not the colour behind
    /// it, so layers shown alike never give away by a seam that they differ.
    /// </summary>
    static bool SameRun(WaterLayer a, WaterLayer b) => a.shownTint == b.shownTint && a.alpha == b.alpha;

    /// <summary>Half a pixel in world units: how far a run reaches under the one below it.</summary>
    static float Overlap(RenderContext ctx) => 0.5f / MathF.Max(ctx.worldScale, 1e-3f);

    /// <summary>Where <paramref name="p"/> lies across the column, −1 at the left wall and 1 at the right.</summary>
    float Across(Vector2 p) => Vector2.Dot(p - _o, _across) / _acrossScale;

    /// <summary>The glass between two levels, cut across into shaded slices.</summary>
    void DrawRun(RenderContext ctx, ReadOnlySpan<Vector2> clip, float top, float bottom, Color c, float alpha)
    {
        if (alpha <= 0f) return;
        int m0 = Cut(clip, _out, new Vector2(0, 1), bottom);
        m0 = Cut(_out.AsSpan(0, m0), _work, new Vector2(0, -1), -top);
        if (m0 < 3) return;
        Span<Vector2> run = stackalloc Vector2[m0];
        _work.AsSpan(0, m0).CopyTo(run);
        var cuts = WaterShading.Cuts;
        for (int k = 0; k + 1 < cuts.Length; k++)
        {
            int m = Slice(run, cuts[k], cuts[k + 1]);
            if (m < 3) continue;
            for (int v = 0; v < m; v++) _corners[v] = WaterShading.Body(c, Across(_work[v]), _surface - _work[v].Y, alpha);
            Fill(ctx, _work, m);
        }
    }

    /// <summary>The part of <paramref name="poly"/> between two places across the column, into the work buffer.</summary>
    int Slice(ReadOnlySpan<Vector2> poly, float u0, float u1)
    {
        float c0 = Vector2.Dot(_o, _across) + u0 * _acrossScale, c1 = Vector2.Dot(_o, _across) + u1 * _acrossScale;
        int m = u0 <= -1f ? CopyTo(poly, _out) : Cut(poly, _out, _across, c0);
        return u1 >= 1f ? CopyTo(_out.AsSpan(0, m), _work) : Cut(_out.AsSpan(0, m), _work, -_across, -c1);
    }

    static int CopyTo(ReadOnlySpan<Vector2> src, Span<Vector2> dst)
    {
        src.CopyTo(dst);
        return src.Length;
    }

    /// <summary>The glass between two levels in one piece, its colour blended from the lower to the upper level.</summary>
    void Band(RenderContext ctx, ReadOnlySpan<Vector2> clip, float y0, float y1, Color low, Color high)
    {
        int m = Cut(clip, _out, new Vector2(0, 1), y0);
        m = Cut(_out.AsSpan(0, m), _work, new Vector2(0, -1), -y1);
        for (int v = 0; v < m; v++) _corners[v] = Color.Lerp(low, high, (_work[v].Y - y0) / MathF.Max(y1 - y0, 1e-6f));
        Fill(ctx, _work, m);
    }

    /// <summary>
    /// The glow under a still surface, from <paramref name="glowBottom"/> up, and the lit line along
    /// the top, both shaded across like the water; the two lie side by side.
    /// </summary>
    void DrawSurface(RenderContext ctx, ReadOnlySpan<Vector2> clip, Color c, float alpha, float glowBottom)
    {
        if (alpha <= 0f) return;
        float s = _surface;
        float line = MathF.Min(meniscus, MathF.Max(0f, s - glowBottom));
        float glowTop = s - line;
        var cuts = WaterShading.Cuts;
        for (int k = 0; k + 1 < cuts.Length; k++)
        {
            if (glowTop - glowBottom > 0.002f && BandSlice(clip, glowBottom, glowTop, cuts[k], cuts[k + 1], out int m))
            {
                for (int v = 0; v < m; v++)
                {
                    var p = _work[v];
                    float u = Across(p), lift = (p.Y - glowBottom) / (glowTop - glowBottom);
                    _corners[v] = Color.Lerp(WaterShading.Body(c, u, s - p.Y, alpha), WaterShading.Lit(c, u, WaterShading.GlowLight, alpha), lift);
                }
                Fill(ctx, _work, m);
            }
            if (line > 0.002f && BandSlice(clip, glowTop, s, cuts[k], cuts[k + 1], out m))
            {
                for (int v = 0; v < m; v++) _corners[v] = WaterShading.Lit(c, Across(_work[v]), meniscusLight, alpha);
                Fill(ctx, _work, m);
            }
        }
    }

    bool BandSlice(ReadOnlySpan<Vector2> clip, float y0, float y1, float u0, float u1, out int m)
    {
        m = Cut(clip, _out, new Vector2(0, 1), y0);
        m = Cut(_out.AsSpan(0, m), _work, new Vector2(0, -1), -y1);
        if (m < 3) return false;
        Span<Vector2> band = stackalloc Vector2[m];
        _work.AsSpan(0, m).CopyTo(band);
        m = Slice(band, u0, u1);
        return m >= 3;
    }

    /// <summary>A band of light leaning across the water, sweeping from the bottom up while <see cref="glint"/> runs.</summary>
    void DrawGlint(RenderContext ctx, ReadOnlySpan<Vector2> clip)
    {
        float k = glint;
        float bottom = _surface - 4.6f, span = 4.6f + 1.2f;
        float mid = bottom + span * k, half = 0.45f;
        var lean = new Vector2(-0.38f, 1f); // the band's normal: it leans up to the right
        lean /= lean.Length();
        float peak = 0.55f * MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.3f)); // fades in and out over the sweep
        var light = Color.White.WithAlpha(peak);
        float c = Vector2.Dot(lean, new Vector2(_o.X, mid));
        for (int side = -1; side <= 1; side += 2)
        {
            // from the middle of the band out to one edge, bright to clear
            int m = Cut(clip, _out, new Vector2(0, -1), -_surface);
            m = side < 0 ? Cut(_out.AsSpan(0, m), _work, lean, c - half) : Cut(_out.AsSpan(0, m), _work, -lean, -(c + half));
            m = side < 0 ? Cut(_work.AsSpan(0, m), _out, -lean, -c) : Cut(_work.AsSpan(0, m), _out, lean, c);
            if (m < 3) continue;
            _out.AsSpan(0, m).CopyTo(_work);
            for (int v = 0; v < m; v++)
            {
                float d = MathF.Abs(Vector2.Dot(lean, _work[v]) - c) / half;
                _corners[v] = light.WithAlpha(light.Af * MathF.Max(0f, 1f - d));
            }
            Fill(ctx, _work, m);
        }
    }

    /// <summary>Largest symbol, world units from its centre to its edge, and the share of the glass's width it may take.</summary>
    const float SymbolRadius = 0.3f, SymbolWidthShare = 0.36f;

    static bool AnyHidden(WaterLayer[] layers) => layers[0].hidden || layers[1].hidden || layers[2].hidden || layers[3].hidden;

    /// <summary>
    /// The colour's symbol (or a hidden layer's question mark) in the middle of each layer's visible
    /// band, on the tube's axis; a band too thin to hold a readable symbol shows none.
    /// </summary>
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

    static Color Faded(WaterLayer l)
    {
        var c = l.shownTint;
        return l.alpha >= 1f ? c : c.WithAlpha(c.Af * Math.Clamp(l.alpha, 0f, 1f));
    }

    /// <summary>The top of the next band under <paramref name="slot"/>, or far below when none.</summary>
    float LowestTopBelow(int slot)
    {
        for (int i = slot + 1; i < 4; i++) if (!float.IsNaN(_tops[i])) return _tops[i];
        return float.MinValue / 4;
    }

    /// <summary>Hands the polygon with its corner colours to the backend (through the tape), in window pixels.</summary>
    void Fill(RenderContext ctx, Vector2[] poly, int m)
    {
        if (m < 3) return;
        for (int k = 0; k < m; k++)
        {
            poly[k] = ctx.WorldToScreen(poly[k]);
            _corners[k] = ctx.Tint(_corners[k]);
        }
        _tape.Add(poly.AsSpan(0, m), _corners.AsSpan(0, m));
    }

    static int Cut(ReadOnlySpan<Vector2> src, Span<Vector2> dst, Vector2 n, float c) => ConvexClip.KeepSide(src, dst, n, c);

    /// <summary>The wave's height, drift and level this frame, or zeros while no wave shows.</summary>
    Vector3 WaveState()
    {
        if (wave == null || !wave.gameObject.activeInHierarchy) return Vector3.Zero;
        float amp = wave.transform.localPosition.Y;
        if (amp <= 0.001f) return Vector3.Zero;
        var parent = wave.transform.parent.localPosition;
        return new Vector3(amp, parent.X, parent.Y);
    }

    /// <summary>
    /// The crest riding on the surface while the tube fills: thin strips whose tops follow two
    /// sines, scrolled by the wave's position, lit like the surface, with the lit line along the
    /// crest. Returns false when no wave shows (the still surface is drawn instead).
    /// </summary>
    bool DrawWave(RenderContext ctx, ReadOnlySpan<Vector2> clip, Color water, float alpha)
    {
        var state = WaveState();
        float amp = state.X;
        if (amp <= 0f) return false;
        float phase = state.Y;
        float cx = tube.transform.TransformPoint(new Vector2(0, state.Z)).X;
        float span = tube.width * 1.3f, x0 = cx - span / 2;
        var body = wave.color.A == 0 ? water : wave.color;
        float line = MathF.Min(meniscus, amp * 1.2f + 0.02f);
        float s = _surface;
        // the glow under the crest, as under a still surface
        Band(ctx, clip, s - WaterShading.GlowHeight, s, WaterShading.Body(body, 0f, WaterShading.GlowHeight, alpha).WithAlpha(0f),
            WaterShading.Lit(body, 0f, WaterShading.GlowLight, alpha).WithAlpha(alpha * 0.6f));
        float prevX = x0, prevH = Crest(x0, phase, amp);
        for (int k = 1; k <= WaveStrips; k++)
        {
            float x = x0 + span * k / WaveStrips, h = Crest(x, phase, amp);
            float ya = s + prevH, yb = s + h;
            int m = Slanted(clip, prevX, x, ya, yb, s - 0.03f);
            if (m >= 3)
            {
                for (int v = 0; v < m; v++) _corners[v] = WaterShading.Lit(body, Across(_work[v]), WaterShading.GlowLight, alpha);
                Fill(ctx, _work, m);
            }
            m = CrestLine(clip, prevX, x, ya, yb, line);
            if (m >= 3)
            {
                for (int v = 0; v < m; v++) _corners[v] = WaterShading.Lit(body, Across(_work[v]), meniscusLight, alpha);
                Fill(ctx, _work, m);
            }
            prevX = x; prevH = h;
        }
        return true;
    }

    /// <summary>The glass between two verticals, above a level and below the line from (x0, ya) to (x1, yb), into the work buffer.</summary>
    int Slanted(ReadOnlySpan<Vector2> clip, float x0, float x1, float ya, float yb, float below)
    {
        int m = Cut(clip, _out, new Vector2(1, 0), x0);
        m = Cut(_out.AsSpan(0, m), _work, new Vector2(-1, 0), -x1);
        m = Cut(_work.AsSpan(0, m), _out, new Vector2(0, 1), below);
        var n = new Vector2(yb - ya, x0 - x1); // points below the crest line lie on this side
        return Cut(_out.AsSpan(0, m), _work, n, Vector2.Dot(n, new Vector2(x0, ya)));
    }

    /// <summary>A strip along the crest line, <paramref name="thickness"/> deep, inside the glass, into the work buffer.</summary>
    int CrestLine(ReadOnlySpan<Vector2> clip, float x0, float x1, float ya, float yb, float thickness)
    {
        int m = Cut(clip, _out, new Vector2(1, 0), x0);
        m = Cut(_out.AsSpan(0, m), _work, new Vector2(-1, 0), -x1);
        var n = new Vector2(yb - ya, x0 - x1);
        m = Cut(_work.AsSpan(0, m), _out, n, Vector2.Dot(n, new Vector2(x0, ya)));
        return Cut(_out.AsSpan(0, m), _work, -n, -Vector2.Dot(n, new Vector2(x0, ya - thickness)));
    }

    /// <summary>Height of the crest over the surface: two sines, never below the surface.</summary>
    static float Crest(float x, float phase, float amp)
    {
        float u = x + phase;
        return amp * (1.25f + 0.85f * MathF.Sin(u * 7.3f) + 0.4f * MathF.Sin(u * 15.1f + 1.7f));
    }
}
