using System.Numerics;
using Decant.Engine.Rendering;

namespace Decant.Engine.Tests.Rendering;

/// <summary>The changed part of a frame as a few rectangles: far-apart changes stay apart, clips among changed calls stay local.</summary>
public class DirtyRegionTests
{
    static readonly Vector4 FullUv = new(0, 0, 1, 1);

    static void Quad(DrawList d, int tex, float x, float y, float w, float h) =>
        d.AddQuad(tex, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), FullUv, Color.White);

    /// <summary>A background, a masked panel (clip, a quad, no clip), then sprites given by <paramref name="more"/>.</summary>
    static DrawList Frame(Action<DrawList> inPanel = null, Action<DrawList> more = null, RectI? panelClip = null)
    {
        var d = new DrawList();
        d.Reset(Color.Black, 540, 960);
        Quad(d, 1, 0, 0, 540, 960);
        d.AddClip(panelClip ?? new RectI(100, 100, 200, 200));
        Quad(d, 2, 100, 100, 200, 200);
        inPanel?.Invoke(d);
        d.AddClip(null);
        Quad(d, 3, 20, 900, 40, 40); // a corner icon
        more?.Invoke(d);
        return d;
    }

    static DirtyRegion Diff(DrawList a, DrawList b)
    {
        var r = new DirtyRegion();
        DrawList.Difference(a, b, r);
        return r;
    }

    static RectI[] Rects(DirtyRegion r) => Enumerable.Range(0, r.Count).Select(i => r[i]).OrderBy(x => x.Y).ThenBy(x => x.X).ToArray();

    [Fact]
    public void Changes_far_apart_are_redrawn_as_rectangles_of_their_own()
    {
        // a sprite in the middle moves, and the icon in the corner changes its tint
        void Corner(DrawList d, Color tint) => d.AddQuad(5, new(20, 900), new(60, 900), new(60, 940), new(20, 940), FullUv, tint);
        var before = Frame(more: d => { Quad(d, 4, 400, 400, 30, 30); Corner(d, Color.White); });
        var after = Frame(more: d => { Quad(d, 4, 404, 400, 30, 30); Corner(d, Color.Black); });
        var r = Diff(before, after);
        Assert.False(r.whole);
        Assert.Equal(new[] { new RectI(398, 398, 38, 34), new RectI(18, 898, 44, 44) }, Rects(r));
    }

    public static TheoryData<string, Func<DrawList>, RectI> ClipCases => new()
    {
        // a sprite added inside the panel: the calls differ in number, the clip in force afterwards is the same
        { "added inside a clip", () => Frame(inPanel: d => Quad(d, 6, 150, 150, 10, 10)), new RectI(148, 148, 14, 14) },
        // the panel's clip itself moved: what it clips may show differently, nothing else
        { "clip moved", () => Frame(panelClip: new RectI(100, 100, 210, 200)), new RectI(98, 98, 204, 204) },
        // a clip left open over a sprite added at the end
        { "clip left open", () => { var d = Frame(); d.AddClip(new RectI(0, 0, 50, 50)); Quad(d, 7, 0, 0, 5, 5); return d; }, new RectI(0, 0, 7, 7) },
        // a polygon gained before the panel: the calls after it pair again, the panel is not redrawn
        { "call gained before the clip", () => { var d = new DrawList(); d.Reset(Color.Black, 540, 960); Quad(d, 1, 0, 0, 540, 960); Quad(d, 8, 400, 500, 20, 20); d.AddClip(new RectI(100, 100, 200, 200)); Quad(d, 2, 100, 100, 200, 200); d.AddClip(null); Quad(d, 3, 20, 900, 40, 40); return d; }, new RectI(398, 498, 24, 24) },
    };

    [Theory, MemberData(nameof(ClipCases))]
    public void A_clip_counts_only_through_what_it_clips(string what, Func<DrawList> changed, RectI expected)
    {
        var r = Diff(Frame(), changed());
        Assert.False(r.whole, what);
        Assert.True(new[] { expected }.SequenceEqual(Rects(r)), $"{what}: {string.Join(", ", Rects(r))}");
    }

    [Fact]
    public void Calls_gained_and_lost_in_the_middle_leave_the_calls_around_them_paired()
    {
        // a row of ten sprites; the next frame loses the third and gains one after the seventh
        DrawList Row(Action<DrawList, int> after)
        {
            var d = new DrawList();
            d.Reset(Color.Black, 540, 960);
            for (int k = 0; k < 10; k++) { Quad(d, 2, k * 50, 300, 20, 20); after(d, k); }
            return d;
        }
        var before = Row((_, _) => { });
        var after = new DrawList();
        after.Reset(Color.Black, 540, 960);
        for (int k = 0; k < 10; k++)
        {
            if (k != 2) Quad(after, 2, k * 50, 300, 20, 20);
            if (k == 6) Quad(after, 9, 345, 600, 10, 10);
        }
        Assert.Equal(new[] { new RectI(98, 298, 24, 24), new RectI(343, 598, 14, 14) }, Rects(Diff(before, after)));
    }

    [Fact]
    public void Rectangles_that_overlap_join_too_many_join_cheaply_and_most_of_the_window_is_all_of_it()
    {
        var r = new DirtyRegion();
        r.Clear(540, 960);
        r.Add(new RectI(10, 10, 20, 20));
        r.Add(new RectI(20, 20, 20, 20));
        Assert.Equal(new[] { new RectI(10, 10, 30, 30) }, Rects(r));

        r.Clear(540, 960);
        // far apart, and all inside the window
        for (int i = 0; i < DirtyRegion.MaxRects + 3; i++) r.Add(new RectI(i * 540 / (DirtyRegion.MaxRects + 3), i * 960 / (DirtyRegion.MaxRects + 3), 10, 10));
        Assert.InRange(r.Count, 1, DirtyRegion.MaxRects);
        for (int i = 0; i < DirtyRegion.MaxRects + 3; i++) Assert.True(r.Overlaps(new RectI(i * 540 / (DirtyRegion.MaxRects + 3), i * 960 / (DirtyRegion.MaxRects + 3), 10, 10)), $"rectangle {i} is covered");

        r.Clear(540, 960);
        r.Add(new RectI(-50, -50, 600, 300)); // clamped to the window
        Assert.Equal(new RectI(0, 0, 540, 250), r[0]);
        r.Add(new RectI(0, 400, 540, 400));
        Assert.True(r.whole);
        Assert.Equal(new RectI(0, 0, 540, 960), r.Bounds);
    }

    /// <summary>The corners of a <paramref name="w"/> × <paramref name="h"/> rectangle centred on (cx, cy), turned by <paramref name="degrees"/>.</summary>
    static Vector2[] Tilted(float cx, float cy, float w, float h, float degrees)
    {
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(cx, cy));
        return new[] { new Vector2(cx - w / 2, cy - h / 2), new Vector2(cx + w / 2, cy - h / 2), new Vector2(cx + w / 2, cy + h / 2), new Vector2(cx - w / 2, cy + h / 2) }
            .Select(p => Vector2.Transform(p, turn)).ToArray();
    }

    static bool Inside(Vector2[] shape, Vector2 p)
    {
        // convex, wound either way: on the same side of every edge
        int sign = 0;
        for (int k = 0; k < shape.Length; k++)
        {
            var a = shape[k];
            var b = shape[(k + 1) % shape.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    public static TheoryData<string, bool, float, float> TiltedShapes => new()
    {
        // a tube's picture in flight: tilted, moving and turning a little between the frames
        { "tilted quad", true, 35f, 36.5f },
        { "nearly lying quad", true, 80f, 81.5f },
        // the liquid in it: a polygon the same shape
        { "tilted polygon", false, 50f, 48.5f },
    };

    [Theory, MemberData(nameof(TiltedShapes))]
    public void A_large_tilted_shape_is_redrawn_band_by_band_and_every_pixel_it_touches_is_in_the_region(string what, bool quad, float before, float after)
    {
        var shapeBefore = Tilted(270, 480, 90, 420, before);
        var shapeAfter = Tilted(274, 476, 90, 420, after);
        DrawList With(Vector2[] s)
        {
            var d = Frame();
            if (quad) d.AddQuad(9, s[0], s[1], s[2], s[3], FullUv, Color.White);
            else d.AddConvex(s, Color.White);
            return d;
        }
        var r = Diff(With(shapeBefore), With(shapeAfter));
        Assert.False(r.whole, what);
        // no trail and nothing cut off: every pixel either shape reaches (within a pixel of its edge) is redrawn
        for (int y = 0; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                bool touched = false;
                for (float dy = -1; dy <= 1 && !touched; dy++)
                    for (float dx = -1; dx <= 1 && !touched; dx++)
                    {
                        var p = new Vector2(x + 0.5f + dx, y + 0.5f + dy);
                        touched = Inside(shapeBefore, p) || Inside(shapeAfter, p);
                    }
                if (touched) Assert.True(r.Overlaps(new RectI(x, y, 1, 1)), $"{what}: pixel {x},{y} is not redrawn");
            }
        // and the bands are well under the box round both
        long area = Enumerable.Range(0, r.Count).Sum(i => (long)r[i].Width * r[i].Height);
        var box = r.Bounds;
        Assert.True(area < 0.75 * box.Width * box.Height, $"{what}: {area} pixels redrawn of a box of {(long)box.Width * box.Height}");
    }
}
