using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// Draws the falling stream that the pour's sprite stands for (its colour, its length from the lip
/// down, its drawing order): a band of water that is fuller at the lip and thins as it falls, lit
/// across like the water in a tube, with a rounded head that falls from the lip when the stream
/// starts and then sinks out of sight in the receiver's water.
/// </summary>
public sealed class StreamRenderer : Renderer
{
    public SpriteRenderer stream;
    /// <summary>Width at the lip and at the head, world units.</summary>
    public float lipWidth = 0.24f, headWidth = 0.16f;
    /// <summary>How fast the head leaves the lip and how fast it gathers speed (units per second, per second²).</summary>
    public float startSpeed = 90f, gravity = 900f;

    const int HeadCorners = 9;
    readonly Vector2[] _shape = new Vector2[4 + HeadCorners];
    readonly Vector2[] _a = new Vector2[24], _b = new Vector2[24];
    readonly Color[] _corners = new Color[24];
    float _age;

    /// <summary>The receiver starts filling in the frame the stream appears: the head is a frame on its way by then.</summary>
    protected override void OnShown() => _age = 1f / 60f;

    protected override void OnUpdate() => _age += time.deltaTime;

    /// <summary>How far the head has fallen from the lip, at most the stream's full length.</summary>
    public float Fallen => MathF.Min(stream == null ? 0f : stream.size.Y, startSpeed * _age + 0.5f * gravity * _age * _age);

    public override void Draw(RenderContext ctx)
    {
        if (stream == null || stream.color.A == 0) return;
        float length = Fallen;
        if (length <= 0.01f) return;
        var top = transform.position;
        float wTop = lipWidth * 0.5f, wHead = MathF.Min(headWidth, lipWidth) * 0.5f;
        // thinner as it falls, but never thinner than the head
        float wBottom = MathF.Max(wHead, wTop - (wTop - wHead) * MathF.Min(1f, length / 1.5f));
        float headY = top.Y - length + wBottom;
        int n = 0;
        _shape[n++] = new Vector2(top.X - wTop, top.Y);
        _shape[n++] = new Vector2(top.X + wTop, top.Y);
        _shape[n++] = new Vector2(top.X + wBottom, headY);
        for (int k = 1; k < HeadCorners; k++)
        {
            float a = -MathF.PI * k / HeadCorners; // round under the head, right to left
            _shape[n++] = new Vector2(top.X + wBottom * MathF.Cos(a), headY + wBottom * MathF.Sin(a));
        }
        _shape[n++] = new Vector2(top.X - wBottom, headY);
        var shape = _shape.AsSpan(0, n);

        var c = stream.color;
        var cuts = WaterShading.Cuts;
        for (int k = 0; k + 1 < cuts.Length; k++)
        {
            // a slice between two places across the stream, measured at the lip's width
            float x0 = top.X + cuts[k] * wTop, x1 = top.X + cuts[k + 1] * wTop;
            int m = Cut(shape, _a, new Vector2(1, 0), x0);
            m = Cut(_a.AsSpan(0, m), _b, new Vector2(-1, 0), -x1);
            if (m < 3) continue;
            for (int v = 0; v < m; v++)
            {
                var p = _b[v];
                float half = p.Y >= headY ? wTop + (wBottom - wTop) * (top.Y - p.Y) / MathF.Max(top.Y - headY, 1e-4f) : wBottom;
                _corners[v] = ctx.Tint(WaterShading.Lit(c, (p.X - top.X) / MathF.Max(half, 1e-4f), 0.08f, 1f));
                _b[v] = ctx.WorldToScreen(p);
            }
            ctx.backend.DrawConvex(_b.AsSpan(0, m), _corners.AsSpan(0, m));
        }
    }

    static int Cut(ReadOnlySpan<Vector2> src, Span<Vector2> dst, Vector2 n, float c) => ConvexClip.KeepSide(src, dst, n, c);
}
