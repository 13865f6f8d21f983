/*
 * Checks each tube skin's geometry and its pictures against each other. Most tests run once per
 * index in TubeSkins.All, so a skin added there is covered without touching this class. Geometry
 * is in local units with the column's floor at y = -4 and the lips at headSpace; the picture test
 * samples alpha at such points through SpritePixels, which ties the painted glass to the numbers.
 */
using System.Numerics;

public class TubeSkinTests
{
    const float Eps = 1e-4f;

    public static TheoryData<int> SkinIds()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < TubeSkins.All.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void There_are_at_least_six_named_skins()
    {
        Assert.True(TubeSkins.All.Count >= 6);
        Assert.Equal(TubeSkins.All.Count, TubeSkins.All.Select(s => s.displayName).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void Lips_and_bottom_corners_sit_half_a_width_either_side_of_the_mouth(int id)
    {
        var s = TubeSkins.All[id];
        Assert.True(s.width > 0.5f && s.innerHeight > 4f && s.capDepth >= 0f);
        Assert.Equal(new Vector2(s.width / 2, s.headSpace), s.tops[0]);    // right lip
        Assert.Equal(new Vector2(-s.width / 2, s.headSpace), s.tops[1]);   // left lip
        Assert.Equal(new Vector2(s.width / 2, -4f), s.bottoms[0]);
        Assert.Equal(new Vector2(-s.width / 2, -4f), s.bottoms[1]);
        // The column runs from the floor at -4 up to the lips, so a headSpace of 0.3 needs an
        // innerHeight of 4.3.
        Assert.Equal(s.headSpace + 4f, s.innerHeight, 4);
        Assert.InRange(s.headSpace, 0f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void Mask_is_convex_counter_clockwise_and_holds_the_whole_column(int id)
    {
        var s = TubeSkins.All[id];
        var m = s.mask;
        for (int i = 0; i < m.Length; i++)
        {
            var a = m[i]; var b = m[(i + 1) % m.Length]; var c = m[(i + 2) % m.Length];
            // The cross product of two successive edges is positive for a left turn and zero on a
            // straight run. The indices wrap round, so the closing corners are tested too, and Eps
            // lets rounding on straight runs pass.
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            Assert.True(cross >= -Eps, $"mask turns clockwise at point {(i + 1) % m.Length}");
        }
        foreach (var corner in s.tops.Concat(s.bottoms).Append(new Vector2(0, -4)))
            Assert.True(InsideConvex(m, corner), $"{corner} is outside the mask");
        // The lowest mask point has to be the bottom of the cap, capDepth below the column's
        // floor, and no point may rise above the lips.
        float lowest = m.Min(p => p.Y);
        Assert.Equal(-4f - s.capDepth, lowest, 3);
        Assert.All(m, p => Assert.InRange(p.Y, lowest, s.headSpace + Eps));
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void Nine_tubes_fit_a_dense_row_and_the_tap_box_covers_the_glass(int id)
    {
        var s = TubeSkins.All[id];
        Assert.InRange(s.outerSize.X, s.width + 0.05f, TubeSkins.MaxOuterWidth);
        Assert.True(TubeSkins.MaxOuterWidth < 1.015f);   // spacing of a row of nine
        // The box is given by centre and size; its edges must lie strictly beyond the lips and the
        // cap's lowest point.
        float top = s.outerCenter.Y + s.outerSize.Y / 2, bottom = s.outerCenter.Y - s.outerSize.Y / 2;
        Assert.True(top > s.headSpace && bottom < -4f - s.capDepth);
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void Pictures_line_up_with_the_geometry(int id)
    {
        var s = TubeSkins.All[id];
        // Equal rect and pivot put both layers on the same spot, so the liquid between them stays
        // framed by one outline.
        Assert.Equal(s.back.rect, s.front.rect);
        Assert.Equal(s.back.pivot, s.front.pivot);
        Assert.Equal(200f, s.front.pixelsPerUnit);
        // Any alpha on the border would mean that the glass or its soft shadow is cut off by the
        // picture's edge.
        Assert.Equal(0, SpritePixels.MaxEdgeAlpha(s.back.texture.image));
        Assert.Equal(0, SpritePixels.MaxEdgeAlpha(s.front.texture.image));
        // Halfway through the side wall: with width 0.8 and outer width 0.9 it spans 0.4 to 0.45,
        // and this gives 0.4 + 0.025 = 0.425.
        float wallX = s.width / 2 + (s.outerSize.X - s.width) / 4;
        foreach (float y in new[] { -0.5f, -2f, -3.5f })
        {
            // the glass wall is drawn just outside the mask on both sides…
            Assert.True(SpritePixels.Alpha(s.front, new Vector2(wallX, y)) > 0.3f, $"no right wall at y {y}");
            Assert.True(SpritePixels.Alpha(s.front, new Vector2(-wallX, y)) > 0.3f, $"no left wall at y {y}");
            // …while the middle of the column lets the liquid show through
            Assert.True(SpritePixels.Alpha(s.front, new Vector2(0.05f, y)) < 0.5f, $"front hides the liquid at y {y}");
        }
        // nothing is painted well outside the glass, apart from its soft shadow and glow
        Assert.True(SpritePixels.Alpha(s.front, new Vector2(s.outerSize.X / 2 + 0.06f, -2f)) < 0.05f);
        Assert.True(SpritePixels.Alpha(s.back, new Vector2(0.05f, -2f)) > 0f, "the empty glass has no tint");
        Assert.True(SpritePixels.MaxAlpha(s.icon.texture.image) == 255);
    }

    static bool InsideConvex(Vector2[] poly, Vector2 p)
    {
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Length];
            // Inside means left of or on each edge, which holds only for a convex,
            // counter-clockwise polygon; the caller checks that first. Eps accepts points lying on
            // the outline, such as the lips.
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < -Eps) return false;
        }
        return true;
    }
}
