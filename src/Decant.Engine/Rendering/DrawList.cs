using System.Numerics;
using System.Runtime.InteropServices;

namespace Decant.Engine.Rendering;

/// <summary>
/// One frame's draw calls, in window pixels, kept so the next frame can be compared with it: a
/// frame that draws exactly what the last one drew needs no drawing at all, and one that differs in
/// a few calls needs only their region redrawn. Buffers are reused, so recording allocates nothing
/// once they have grown to the frame's size.
/// </summary>
public sealed class DrawList
{
    public enum Op { Quad, Convex, Text, Clip, NoClip, Shaded }

    /// <summary>One call. Every field is four bytes wide, so two equal calls are equal byte for byte.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Command
    {
        public Op op;
        /// <summary>Texture (quads) or font (text) handle.</summary>
        public int handle;
        public Color color;
        /// <summary>Quad corners tl, tr, br, bl; text position in <see cref="a"/> and (size, spacing) in <see cref="b"/>; clip rectangle (x, y) (w, h).</summary>
        public Vector2 a, b, c, d;
        public Vector4 uv;
        /// <summary>Where the call's points (polygons) or bytes (text) start in the list's pools, and how many; a shaded polygon's corner colours start at the same place.</summary>
        public int start, length;
    }

    Command[] _commands = new Command[256];
    Vector2[] _points = new Vector2[1024];
    Color[] _colors = new Color[1024];
    byte[] _bytes = new byte[1024];
    int _count, _pointCount, _byteCount;

    public int Count => _count;
    public Color clear { get; private set; }
    public int width { get; private set; }
    public int height { get; private set; }
    public ref readonly Command this[int i] => ref _commands[i];
    public ReadOnlySpan<Vector2> PointsOf(in Command c) => _points.AsSpan(c.start, c.length);
    /// <summary>The corner colours of a shaded polygon.</summary>
    public ReadOnlySpan<Color> ColorsOf(in Command c) => _colors.AsSpan(c.start, c.length);
    /// <summary>The text of a text call, with its terminating NUL.</summary>
    public ReadOnlySpan<byte> BytesOf(in Command c) => _bytes.AsSpan(c.start, c.length + 1);

    public void Reset(Color clearColor, int w, int h)
    {
        clear = clearColor; width = w; height = h;
        _count = _pointCount = _byteCount = 0;
    }

    public void AddQuad(int texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector4 uv, Color tint) =>
        Next() = new Command { op = Op.Quad, handle = texture, color = tint, a = tl, b = tr, c = br, d = bl, uv = uv };

    public void AddConvex(ReadOnlySpan<Vector2> points, Color color)
    {
        GrowPoints(points.Length);
        points.CopyTo(_points.AsSpan(_pointCount));
        Next() = new Command { op = Op.Convex, color = color, start = _pointCount, length = points.Length };
        _pointCount += points.Length;
    }

    /// <summary>A convex polygon whose colour is blended between its corners' colours.</summary>
    public void AddShaded(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors)
    {
        int n = Math.Min(points.Length, colors.Length);
        GrowPoints(n);
        points[..n].CopyTo(_points.AsSpan(_pointCount));
        colors[..n].CopyTo(_colors.AsSpan(_pointCount));
        Next() = new Command { op = Op.Shaded, start = _pointCount, length = n };
        _pointCount += n;
    }

    void GrowPoints(int n)
    {
        if (_pointCount + n <= _points.Length) return;
        int size = Math.Max(_points.Length * 2, _pointCount + n);
        Array.Resize(ref _points, size);
        Array.Resize(ref _colors, size);
    }

    /// <summary>Text up to its first NUL (or the whole span), stored with a NUL of its own.</summary>
    public void AddText(int font, ReadOnlySpan<byte> utf8, Vector2 position, float size, float spacing, Color color)
    {
        int end = utf8.IndexOf((byte)0);
        if (end >= 0) utf8 = utf8[..end];
        if (_byteCount + utf8.Length + 1 > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _byteCount + utf8.Length + 1));
        utf8.CopyTo(_bytes.AsSpan(_byteCount));
        _bytes[_byteCount + utf8.Length] = 0;
        Next() = new Command { op = Op.Text, handle = font, color = color, a = position, b = new Vector2(size, spacing), start = _byteCount, length = utf8.Length };
        _byteCount += utf8.Length + 1;
    }

    public void AddClip(RectI? rect)
    {
        if (rect is { } r) Next() = new Command { op = Op.Clip, a = new Vector2(r.X, r.Y), b = new Vector2(r.Width, r.Height) };
        else Next() = new Command { op = Op.NoClip };
    }

    ref Command Next()
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        return ref _commands[_count++];
    }

    /// <summary>True when call <paramref name="i"/> of this list draws exactly what call <paramref name="j"/> of <paramref name="other"/> draws.</summary>
    public bool Same(int i, DrawList other, int j)
    {
        ref readonly var x = ref _commands[i];
        ref readonly var y = ref other._commands[j];
        if (x.op != y.op || x.handle != y.handle || x.color != y.color || x.length != y.length
            || x.a != y.a || x.b != y.b || x.c != y.c || x.d != y.d || x.uv != y.uv) return false;
        return x.op switch
        {
            Op.Convex => PointsOf(x).SequenceEqual(other.PointsOf(y)),
            Op.Shaded => PointsOf(x).SequenceEqual(other.PointsOf(y)) && ColorsOf(x).SequenceEqual(other.ColorsOf(y)),
            Op.Text => BytesOf(x).SequenceEqual(other.BytesOf(y)),
            _ => true,
        };
    }

    /// <summary>
    /// Window pixels call <paramref name="i"/> may touch, widened a little for filtering and
    /// smoothed edges. Text is measured by nobody here, so its box runs to the window's right edge.
    /// </summary>
    public RectI Bounds(int i)
    {
        ref readonly var c = ref _commands[i];
        const float margin = 2f;
        switch (c.op)
        {
            case Op.Quad:
                {
                    var min = Vector2.Min(Vector2.Min(c.a, c.b), Vector2.Min(c.c, c.d));
                    var max = Vector2.Max(Vector2.Max(c.a, c.b), Vector2.Max(c.c, c.d));
                    return Box(min, max, margin);
                }
            case Op.Convex:
            case Op.Shaded:
                {
                    var pts = PointsOf(c);
                    Vector2 min = pts[0], max = pts[0];
                    for (int k = 1; k < pts.Length; k++) { min = Vector2.Min(min, pts[k]); max = Vector2.Max(max, pts[k]); }
                    return Box(min, max, margin);
                }
            case Op.Text:
                {
                    int lines = 1;
                    foreach (var b in BytesOf(c)) if (b == (byte)'\n') lines++;
                    float size = c.b.X;
                    return Box(new Vector2(c.a.X - size, c.a.Y - size * 0.5f), new Vector2(width, c.a.Y + lines * size * 1.5f), margin);
                }
            default:
                return new RectI(0, 0, width, height);
        }
    }

    /// <summary>True when the quad <paramref name="c"/> stands upright: its sides along the window's axes.</summary>
    // tl, tr, br, bl: an upright quad shares its top and bottom rows and its left and right columns
    public static bool Upright(in Command c) => c.a.Y == c.b.Y && c.d.Y == c.c.Y && c.a.X == c.d.X && c.b.X == c.c.X;

    /// <summary>True when the quad <paramref name="c"/> stands upright and covers every pixel of <paramref name="area"/>.</summary>
    public static bool CoversUpright(in Command c, RectI area)
    {
        if (c.op != Op.Quad || !Upright(c)) return false;
        float x0 = MathF.Min(c.a.X, c.b.X), x1 = MathF.Max(c.a.X, c.b.X);
        float y0 = MathF.Min(c.a.Y, c.d.Y), y1 = MathF.Max(c.a.Y, c.d.Y);
        return x0 <= area.X && y0 <= area.Y && x1 >= area.X + area.Width && y1 >= area.Y + area.Height;
    }

    /// <summary>
    /// True when call <paramref name="i"/> draws over every pixel of <paramref name="area"/> with no
    /// edge of its own inside it: an upright quad over it, or a polygon (a tilted quad too) that
    /// holds it whole. Clips are not looked at.
    /// </summary>
    public bool Covers(int i, RectI area)
    {
        ref readonly var c = ref _commands[i];
        switch (c.op)
        {
            case Op.Quad:
                if (Upright(c)) return CoversUpright(c, area);
                Span<Vector2> corners = stackalloc Vector2[] { c.a, c.b, c.c, c.d };
                return ConvexCover.Contains(corners, area);
            case Op.Convex:
            case Op.Shaded:
                return ConvexCover.Contains(PointsOf(c), area);
            default:
                return false;
        }
    }

    static RectI Box(Vector2 min, Vector2 max, float margin)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            return new RectI(-1 << 20, -1 << 20, 1 << 21, 1 << 21); // can't tell: everywhere
        int x0 = (int)MathF.Floor(Math.Max(min.X - margin, -1e6f)), y0 = (int)MathF.Floor(Math.Max(min.Y - margin, -1e6f));
        int x1 = (int)MathF.Ceiling(Math.Min(max.X + margin, 1e6f)), y1 = (int)MathF.Ceiling(Math.Min(max.Y + margin, 1e6f));
        return new RectI(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Where <paramref name="current"/> looks different from <paramref name="previous"/>, as one box
    /// around every changed region (see the overload for the regions themselves).
    /// </summary>
    public static RectI Difference(DrawList previous, DrawList current)
    {
        var region = new DirtyRegion();
        Difference(previous, current, region);
        return region.Bounds;
    }

    /// <summary>
    /// Where <paramref name="current"/> looks different from <paramref name="previous"/>, into
    /// <paramref name="into"/>, clamped to the window: empty when the two frames are the same picture,
    /// the whole window when the size or the clear colour changed. The two lists of calls are
    /// lined up in order, calls a frame added or dropped stepped over (a pour's liquid that gains a
    /// polygon does not unpair every call after it); a call counts as unchanged only when its pair
    /// draws the same under the same clip, and every other call counts with its box in both frames.
    /// A pixel outside the region is then touched by the same calls, in the same order, in both.
    /// </summary>
    public static void Difference(DrawList previous, DrawList current, DirtyRegion into) =>
        Difference(previous, 0, previous?._count ?? 0, current, 0, current._count, into);

    /// <summary>
    /// The same for a run of calls of each list: <paramref name="previous"/>'s calls from
    /// <paramref name="fromA"/> up to <paramref name="toA"/> against <paramref name="current"/>'s from
    /// <paramref name="fromB"/> up to <paramref name="toB"/>. Both runs must start unclipped.
    /// </summary>
    public static void Difference(DrawList previous, int fromA, int toA, DrawList current, int fromB, int toB, DirtyRegion into)
    {
        into.Clear(current.width, current.height);
        if (previous == null || previous.width != current.width || previous.height != current.height || previous.clear != current.clear) { into.SetWhole(); return; }
        int p = 0, s = 0, na = toA - fromA, nb = toB - fromB;
        while (p < na && p < nb && previous.Same(fromA + p, current, fromB + p)) p++;
        while (s < na - p && s < nb - p && previous.Same(toA - 1 - s, current, toB - 1 - s)) s++;
        if (p == na && p == nb) return;

        int i = fromA + p, j = fromB + p, endA = toA - s, endB = toB - s;
        RectI? clipA = previous.ClipBefore(fromA, i), clipB = clipA;
        while ((i < endA || j < endB) && !into.whole)
        {
            if (i < endA && j < endB && previous.Same(i, current, j))
            {
                if (clipA != clipB) { previous.Changed(i, ref clipA, into); current.Changed(j, ref clipB, into); }
                else previous.Follow(i, ref clipA, ref clipB);
                i++; j++;
                continue;
            }
            // a call added or dropped: step over the fewest calls that bring the two in line again
            int added = -1, dropped = -1;
            for (int d = 1; d <= Lookahead && added < 0 && dropped < 0; d++)
            {
                if (i < endA && j + d < endB && previous.Same(i, current, j + d)) added = d;
                else if (j < endB && i + d < endA && previous.Same(i + d, current, j)) dropped = d;
            }
            if (added > 0) for (int k = 0; k < added; k++) current.Changed(j++, ref clipB, into);
            else if (dropped > 0) for (int k = 0; k < dropped; k++) previous.Changed(i++, ref clipA, into);
            else
            {
                if (i < endA) previous.Changed(i++, ref clipA, into);
                if (j < endB) current.Changed(j++, ref clipB, into);
            }
        }
        // the shared calls at the end draw alike only once both sides are under the same clip again
        for (; clipA != clipB && i < toA && j < toB && !into.whole; i++, j++)
        {
            previous.Changed(i, ref clipA, into);
            current.Changed(j, ref clipB, into);
        }
    }

    /// <summary>How far ahead the lining up looks for the call that pairs again.</summary>
    const int Lookahead = 48;

    /// <summary>Call <paramref name="i"/> counts as changed: where it draws, or, for a clip, the clip it sets from here on.</summary>
    void Changed(int i, ref RectI? clip, DirtyRegion into)
    {
        if (!IsClip(i)) { AddCover(i, into); return; }
        clip = ClipOf(i);
    }

    // A tilted shape's box is mostly empty (a tube in flight: two thirds of it): a large one counts
    // as a few bands across its longer side instead, each as wide as the shape is within it. The
    // bands lie on a grid of the window, so a shape's bands in two frames line up and join.
    const int BandedFromArea = 160 * 160, MinBandLength = 64, MaxBands = 4;

    /// <summary>Adds the pixels call <paramref name="i"/> may touch: its box, or bands that follow a large tilted quad or polygon.</summary>
    void AddCover(int i, DirtyRegion into)
    {
        var box = Bounds(i);
        ref readonly var c = ref _commands[i];
        bool rows = box.Height >= box.Width; // bands are rows of a tall shape, columns of a wide one
        int length = rows ? box.Height : box.Width, band = MinBandLength;
        while (length > band * MaxBands) band *= 2;
        if (c.op is not (Op.Quad or Op.Convex or Op.Shaded) || (long)box.Width * box.Height < BandedFromArea || length < 2 * MinBandLength
            || c.op == Op.Quad && Upright(c))
        {
            into.Add(box);
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        if (c.op == Op.Quad) { corners[0] = c.a; corners[1] = c.b; corners[2] = c.c; corners[3] = c.d; }
        ReadOnlySpan<Vector2> shape = c.op == Op.Quad ? corners : PointsOf(c);
        foreach (var p in shape)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) { into.Add(box); return; }
        var (start, across0, across1) = rows ? (box.Y, box.X, box.X + box.Width) : (box.X, box.Y, box.Y + box.Height);
        const float margin = 2f;
        for (int at = start - (start % band + band) % band; at < start + length; at += band)
        {
            int b0 = Math.Max(at, start), b1 = Math.Min(at + band, start + length);
            // columns are rows of the shape with x and y swapped
            if (!WidthWithin(shape, !rows, b0 - margin, b1 + margin, out float x0, out float x1)) continue;
            int lo = Math.Max(across0, (int)MathF.Floor(x0 - margin)), hi = Math.Min(across1, (int)MathF.Ceiling(x1 + margin));
            into.Add(rows ? new RectI(lo, b0, hi - lo, b1 - b0) : new RectI(b0, lo, b1 - b0, hi - lo));
        }
    }

    /// <summary>
    /// Where a convex polygon lies across the band between rows <paramref name="y0"/> and <paramref name="y1"/>
    /// (columns, with <paramref name="swapped"/>: x and y trade places); false when it misses the band.
    /// </summary>
    static bool WidthWithin(ReadOnlySpan<Vector2> shape, bool swapped, float y0, float y1, out float x0, out float x1)
    {
        x0 = float.MaxValue;
        x1 = float.MinValue;
        for (int k = 0; k < shape.Length; k++)
        {
            var a = shape[k];
            var b = shape[k + 1 == shape.Length ? 0 : k + 1];
            if (swapped) { a = new Vector2(a.Y, a.X); b = new Vector2(b.Y, b.X); }
            if (a.Y >= y0 && a.Y <= y1) { x0 = MathF.Min(x0, a.X); x1 = MathF.Max(x1, a.X); }
            // where the side crosses the band's top and bottom rows
            for (int e = 0; e < 2; e++)
            {
                float y = e == 0 ? y0 : y1;
                if ((a.Y - y) * (b.Y - y) >= 0) continue;
                float x = a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                x0 = MathF.Min(x0, x);
                x1 = MathF.Max(x1, x);
            }
        }
        return x0 <= x1;
    }

    /// <summary>A shared call: a clip sets the same clip on both sides.</summary>
    void Follow(int i, ref RectI? clipA, ref RectI? clipB)
    {
        if (IsClip(i)) clipA = clipB = ClipOf(i);
    }

    RectI? ClipOf(int i)
    {
        ref readonly var c = ref _commands[i];
        return c.op == Op.Clip ? new RectI((int)c.a.X, (int)c.a.Y, (int)c.b.X, (int)c.b.Y) : null;
    }

    bool IsClip(int i) => _commands[i].op is Op.Clip or Op.NoClip;

    /// <summary>The clip in force just before call <paramref name="end"/> of a run that starts unclipped at <paramref name="from"/>: its rectangle, or null for none.</summary>
    RectI? ClipBefore(int from, int end)
    {
        for (int i = end - 1; i >= from; i--)
            if (IsClip(i)) return ClipOf(i);
        return null;
    }

    public static RectI Intersect(RectI a, RectI b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 <= x0 || y1 <= y0 ? default : new RectI(x0, y0, x1 - x0, y1 - y0);
    }

    public static RectI Union(RectI a, RectI b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.X + a.Width, b.X + b.Width), y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
        return new RectI(x0, y0, x1 - x0, y1 - y0);
    }

    public static bool Overlaps(RectI a, RectI b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
