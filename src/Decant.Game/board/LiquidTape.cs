using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// The shaded polygons one tube's water was drawn with, in window pixels, and what they were drawn
/// from: while the tube, its layers, the wave and the view stay as they were, the next frame hands
/// the same polygons over again instead of cutting and shading them anew. Buffers grow once and are
/// reused, so nothing is allocated per frame.
/// </summary>
sealed class LiquidTape
{
    Vector2[] _points = new Vector2[512];
    Color[] _colors = new Color[512];
    int[] _lengths = new int[64];
    int _pointCount, _count;

    // what the polygons were drawn from
    const int KeySize = 40;
    readonly float[] _key = new float[KeySize], _next = new float[KeySize];
    bool _valid;

    /// <summary>True when the last recording was made from exactly this state (and then keeps it).</summary>
    public bool Matches(RenderContext ctx, Vector2 origin, Vector2 across, WaterLayer[] layers, float[] tops, Vector3 wave, float glint)
    {
        int i = 0;
        _next[i++] = origin.X; _next[i++] = origin.Y; _next[i++] = across.X; _next[i++] = across.Y;
        _next[i++] = ctx.worldScale; _next[i++] = ctx.worldOrigin.X; _next[i++] = ctx.worldOrigin.Y;
        _next[i++] = ctx.cameraPosition.X; _next[i++] = ctx.cameraPosition.Y; _next[i++] = ctx.alpha;
        for (int k = 0; k < 4; k++)
        {
            var l = layers[k];
            _next[i++] = tops[k];
            _next[i++] = l == null ? -2 : l.colorID;
            _next[i++] = l == null ? 0 : l.alpha;
            _next[i++] = l == null ? 0 : l.shownTint.R | l.shownTint.G << 8 | l.shownTint.B << 16;
            _next[i++] = l == null ? 0 : l.shownTint.A;
        }
        _next[i++] = wave.X; _next[i++] = wave.Y; _next[i++] = wave.Z; _next[i++] = glint;
        bool same = _valid;
        for (int k = 0; k < i && same; k++) same = _key[k].Equals(_next[k]); // NaN (no layer) equals NaN here
        if (same) return true;
        Array.Copy(_next, _key, i);
        _valid = true;
        return false;
    }

    /// <summary>Forgets the recording: the next frame draws afresh.</summary>
    public void Invalidate() => _valid = false;

    public void Begin() => _pointCount = _count = 0;

    public void Add(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors)
    {
        int n = points.Length;
        if (_pointCount + n > _points.Length)
        {
            int size = Math.Max(_points.Length * 2, _pointCount + n);
            Array.Resize(ref _points, size);
            Array.Resize(ref _colors, size);
        }
        if (_count == _lengths.Length) Array.Resize(ref _lengths, _count * 2);
        points.CopyTo(_points.AsSpan(_pointCount));
        colors[..n].CopyTo(_colors.AsSpan(_pointCount));
        _pointCount += n;
        _lengths[_count++] = n;
    }

    public void Replay(IRenderBackend backend)
    {
        int at = 0;
        for (int k = 0; k < _count; k++)
        {
            int n = _lengths[k];
            backend.DrawConvex(_points.AsSpan(at, n), _colors.AsSpan(at, n));
            at += n;
        }
    }

    /// <summary>Polygons recorded (for checks).</summary>
    public int Count => _count;
}
