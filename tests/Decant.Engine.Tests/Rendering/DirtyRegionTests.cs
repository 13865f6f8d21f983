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

    public static TheoryData<string, Func<DrawList>, bool> ClipCases => new()
    {
        // a sprite added inside the panel: the calls differ in number, the clip in force afterwards is the same
        { "added inside a clip", () => Frame(inPanel: d => Quad(d, 6, 150, 150, 10, 10)), false },
        // the panel's clip itself moved while the calls after it are shared: whatever it clipped may show differently
        { "clip moved", () => Frame(panelClip: new RectI(100, 100, 210, 200)), true },
        // a clip left open over the shared calls at the end
        { "clip left open", () => { var d = Frame(); d.AddClip(new RectI(0, 0, 50, 50)); Quad(d, 7, 0, 0, 5, 5); return d; }, true },
    };

    [Theory, MemberData(nameof(ClipCases))]
    public void A_clip_makes_the_whole_window_count_only_where_it_changes_what_shared_calls_show(string what, Func<DrawList> changed, bool whole)
    {
        var r = Diff(Frame(), changed());
        Assert.True(r.whole == whole, what);
        if (!whole) Assert.Equal(new[] { new RectI(148, 148, 14, 14) }, Rects(r));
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
