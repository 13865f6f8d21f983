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
        for (int i = 0; i < DirtyRegion.MaxRects + 3; i++) r.Add(new RectI(i * 60, i * 100, 10, 10));
        Assert.InRange(r.Count, 1, DirtyRegion.MaxRects);
        for (int i = 0; i < DirtyRegion.MaxRects + 3; i++) Assert.True(r.Overlaps(new RectI(i * 60, i * 100, 10, 10)), $"rectangle {i} is covered");

        r.Clear(540, 960);
        r.Add(new RectI(-50, -50, 600, 300)); // clamped to the window
        Assert.Equal(new RectI(0, 0, 540, 250), r[0]);
        r.Add(new RectI(0, 400, 540, 400));
        Assert.True(r.whole);
        Assert.Equal(new RectI(0, 0, 540, 960), r.Bounds);
    }
}
