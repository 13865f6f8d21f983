using System.Numerics;
using System.Text;
using Decant.Engine.Rendering;

namespace Decant.Engine.Tests.Rendering;

/// <summary>The region a frame must redraw, found by comparing it with the frame the window shows.</summary>
public class DrawListTests
{
    static readonly Vector4 FullUv = new(0, 0, 1, 1);

    /// <summary>A frame of a background, two sprites (left at x 10, right at x 400) and a label.</summary>
    static DrawList Frame(Action<DrawList> change = null, float rightX = 400, string label = "5", Color? clear = null, int width = 540)
    {
        var d = new DrawList();
        d.Reset(clear ?? Color.Black, width, 960);
        Quad(d, 1, 0, 0, width, 960);
        Quad(d, 2, 10, 100, 40, 40);
        Quad(d, 2, rightX, 100, 40, 40);
        d.AddText(0, Encoding.UTF8.GetBytes(label + "\0"), new Vector2(200, 800), 30, 1, Color.White);
        change?.Invoke(d);
        return d;
    }

    static void Quad(DrawList d, int tex, float x, float y, float w, float h) =>
        d.AddQuad(tex, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), FullUv, Color.White);

    [Fact]
    public void The_same_picture_needs_no_redraw()
    {
        var r = DrawList.Difference(Frame(), Frame());
        Assert.True(r.Width <= 0 || r.Height <= 0);
    }

    public static TheoryData<string, Func<DrawList>, RectI> Changes => new()
    {
        // one sprite moved: the box round its old and new place, with the edge margin
        { "moved sprite", () => Frame(rightX: 420), new RectI(398, 98, 64, 44) },
        // text changed: its row, to the window's right edge
        { "new label", () => Frame(label: "4"), new RectI(168, 783, 372, 64) },
        // a call added at the end (a particle)
        { "added call", () => Frame(d => Quad(d, 3, 300, 300, 10, 10)), new RectI(298, 298, 14, 14) },
        // a clip with nothing after it changes no pixel (what a clip changes is counted by the calls it clips)
        { "clip", () => Frame(d => d.AddClip(new RectI(0, 0, 10, 10))), default },
        // the clear colour or the size changing: everything
        { "clear colour", () => Frame(clear: Color.White), new RectI(0, 0, 540, 960) },
    };

    [Theory, MemberData(nameof(Changes))]
    public void A_change_redraws_only_where_it_shows(string what, Func<DrawList> changed, RectI expected)
    {
        Assert.True(DrawList.Difference(Frame(), changed()) == expected, what);
    }

    [Fact]
    public void Two_changes_far_apart_redraw_one_box_round_both_and_most_of_the_window_becomes_all_of_it()
    {
        var both = DrawList.Difference(Frame(), Frame(d => { }, rightX: 401, label: "x"));
        Assert.Equal(new RectI(168, 98, 372, 749), both);
        var big = Frame();
        var moved = new DrawList();
        moved.Reset(Color.Black, 540, 960);
        Quad(moved, 1, 1, 0, 540, 960); // the background itself moved
        Assert.Equal(new RectI(0, 0, 540, 960), DrawList.Difference(big, moved));
    }

    [Fact]
    public void Polygons_compare_by_their_points()
    {
        DrawList Poly(float y)
        {
            var d = new DrawList();
            d.Reset(Color.Black, 540, 960);
            d.AddConvex(new Vector2[] { new(0, 0), new(10, 0), new(10, y) }, Color.White);
            return d;
        }
        Assert.Equal(0, DrawList.Difference(Poly(10), Poly(10)).Width);
        Assert.Equal(new RectI(0, 0, 12, 20), DrawList.Difference(Poly(10), Poly(18))); // clamped to the window
    }

    [Fact]
    public void Shaded_polygons_compare_by_their_points_and_their_corner_colours()
    {
        var red = new Color(200, 0, 0);
        DrawList Poly(Color corner, float y = 10)
        {
            var d = new DrawList();
            d.Reset(Color.Black, 540, 960);
            d.AddShaded(new Vector2[] { new(100, 100), new(110, 100), new(110, 100 + y) }, new[] { red, red, corner });
            return d;
        }
        Assert.Equal(0, DrawList.Difference(Poly(Color.White), Poly(Color.White)).Width);
        Assert.Equal(new RectI(98, 98, 14, 14), DrawList.Difference(Poly(Color.White), Poly(red)));        // one corner's colour
        Assert.Equal(new RectI(98, 98, 14, 22), DrawList.Difference(Poly(Color.White), Poly(Color.White, 18)));
        var shaded = Poly(red);
        Assert.Equal(red, shaded.ColorsOf(shaded[0])[2]);
    }

    /// <summary>A frame as <see cref="Frame"/> draws it, with a translucent cover of the whole window after the sprites and the label over it.</summary>
    static DrawList Veiled(float rightX = 400, byte veilAlpha = 120, string label = "5")
    {
        var d = new DrawList();
        d.Reset(Color.Black, 540, 960);
        Quad(d, 1, 0, 0, 540, 960);
        Quad(d, 2, 10, 100, 40, 40);
        Quad(d, 2, rightX, 100, 40, 40);
        d.AddConvex(new Vector2[] { new(-2, -2), new(542, -2), new(542, 962), new(-2, 962) }, new Color(20, 30, 60, veilAlpha));
        d.AddText(0, Encoding.UTF8.GetBytes(label + "\0"), new Vector2(200, 800), 30, 1, Color.White);
        return d;
    }

    public static TheoryData<string, Func<DrawList>, RectI, RectI> VeiledChanges => new()
    {
        // the cover fading: nothing under it changed, everything over it did
        { "fading cover", () => Veiled(veilAlpha: 100), default, new RectI(0, 0, 540, 960) },
        // a sprite moving under a still cover: its box under it, and the same box over it
        { "moving sprite", () => Veiled(rightX: 420), new RectI(398, 98, 64, 44), default },
        // the label over the cover changing: nothing under it
        { "new label", () => Veiled(label: "4"), default, new RectI(168, 783, 372, 64) },
    };

    [Theory, MemberData(nameof(VeiledChanges))]
    public void The_calls_under_a_cover_and_those_from_it_on_are_compared_apart(string what, Func<DrawList> changed, RectI under, RectI over)
    {
        var before = Veiled();
        var after = changed();
        var region = new DirtyRegion();
        DrawList.Difference(before, 0, 3, after, 0, 3, region);
        Assert.True(region.Bounds == under, $"{what}: under the cover {region.Bounds}");
        DrawList.Difference(before, 3, before.Count, after, 3, after.Count, region);
        Assert.True(region.Bounds == over, $"{what}: from the cover on {region.Bounds}");
    }

    [Fact]
    public void A_call_covers_an_area_when_it_draws_all_of_it_with_no_edge_inside()
    {
        var d = new DrawList();
        d.Reset(Color.Black, 540, 960);
        Quad(d, 1, -1, -1, 542, 962);                                                  // upright, over the window
        d.AddQuad(1, new(270, -400), new(1100, 480), new(270, 1360), new(-560, 480), FullUv, Color.White); // tilted, round it
        d.AddConvex(new Vector2[] { new(0, 0), new(540, 0), new(540, 960), new(0, 960) }, Color.White);
        d.AddText(0, "x\0"u8, new Vector2(0, 0), 2000, 1, Color.White);
        var window = new RectI(0, 0, 540, 960);
        Assert.True(d.Covers(0, window));
        Assert.True(d.Covers(1, window));
        Assert.True(d.Covers(2, window));
        Assert.False(d.Covers(3, window));                                            // text is glyphs, never a cover
        Assert.False(d.Covers(0, new RectI(0, 0, 545, 960)));                           // one column past it
    }
}
