namespace Decant.Engine.Rendering;

/// <summary>
/// The part of the window a frame changed, as a few rectangles: a pour in the middle of the board
/// and a ripple in a corner are two small regions, not one box spanning both. Rectangles that
/// overlap or nearly touch are joined; past <see cref="MaxRects"/> (or the number it is made with) the two whose join adds least
/// are joined. Once most of the window is covered it is the whole window. Reused frame after
/// frame, it allocates nothing.
/// </summary>
public sealed class DirtyRegion
{
    public const int MaxRects = 8;
    readonly int _maxRects;
    /// <summary>Pixels two rectangles may waste by being joined and still be joined: one redraw of their gap costs less than two passes.</summary>
    const long JoinSlack = 48 * 48;

    readonly RectI[] _rects;
    RectI _window;

    /// <param name="maxRects">How many rectangles it keeps apart before joining the cheapest pair.</param>
    public DirtyRegion(int maxRects = MaxRects)
    {
        _maxRects = Math.Max(1, maxRects);
        _rects = new RectI[_maxRects + 1];
    }

    public int Count { get; private set; }
    public RectI this[int i] => _rects[i];
    /// <summary>True when the whole window counts as changed (then <see cref="Count"/> is 1, the window).</summary>
    public bool whole { get; private set; }
    public bool IsEmpty => Count == 0;

    /// <summary>Empties the region for a window of this size.</summary>
    public void Clear(int width, int height)
    {
        _window = new RectI(0, 0, width, height);
        Count = 0;
        whole = false;
    }

    /// <summary>The whole window.</summary>
    public void SetWhole()
    {
        _rects[0] = _window;
        Count = 1;
        whole = true;
    }

    /// <summary>Adds a rectangle (clamped to the window).</summary>
    public void Add(RectI r)
    {
        if (whole) return;
        var b = DrawList.Intersect(r, _window);
        if (b.Width <= 0 || b.Height <= 0) return;
        // join with everything it overlaps or nearly touches, and again with what the join now reaches
        for (int i = 0; i < Count;)
        {
            if (Worth(_rects[i], b)) { b = DrawList.Union(_rects[i], b); RemoveAt(i); i = 0; }
            else i++;
        }
        _rects[Count++] = b;
        if (Count > _maxRects) JoinCheapestPair();
        long area = 0;
        for (int i = 0; i < Count; i++) area += (long)_rects[i].Width * _rects[i].Height;
        if (area * 10 > (long)_window.Width * _window.Height * 6) SetWhole();
    }

    /// <summary>Adds every rectangle of another region.</summary>
    public void Add(DirtyRegion other)
    {
        if (other.whole) { SetWhole(); return; }
        for (int i = 0; i < other.Count; i++) Add(other[i]);
    }

    /// <summary>One box around every rectangle (empty when the region is).</summary>
    public RectI Bounds
    {
        get
        {
            if (Count == 0) return default;
            var b = _rects[0];
            for (int i = 1; i < Count; i++) b = DrawList.Union(b, _rects[i]);
            return b;
        }
    }

    public bool Overlaps(RectI r)
    {
        for (int i = 0; i < Count; i++) if (DrawList.Overlaps(_rects[i], r)) return true;
        return false;
    }

    static long Area(RectI r) => (long)r.Width * r.Height;

    static bool Worth(RectI a, RectI b) => Area(DrawList.Union(a, b)) <= Area(a) + Area(b) + JoinSlack;

    void JoinCheapestPair()
    {
        int bi = 0, bj = 1;
        long best = long.MaxValue;
        for (int i = 0; i < Count; i++)
            for (int j = i + 1; j < Count; j++)
            {
                long added = Area(DrawList.Union(_rects[i], _rects[j])) - Area(_rects[i]) - Area(_rects[j]);
                if (added < best) { best = added; bi = i; bj = j; }
            }
        var joined = DrawList.Union(_rects[bi], _rects[bj]);
        RemoveAt(bj);
        RemoveAt(bi);
        Add(joined);
    }

    void RemoveAt(int i)
    {
        _rects[i] = _rects[Count - 1];
        Count--;
    }
}
