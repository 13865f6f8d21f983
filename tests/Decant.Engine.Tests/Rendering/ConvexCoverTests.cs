using System.Numerics;
using Decant.Engine.Rendering;

namespace Decant.Engine.Tests.Rendering;

/// <summary>Whether a polygon's fan draws every pixel of a rectangle once: only a convex, simple polygon round all of it.</summary>
public class ConvexCoverTests
{
    static readonly RectI Area = new(10, 20, 100, 50); // x 10 … 110, y 20 … 70

    static Vector2[] P(params float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }

    public static TheoryData<string, Vector2[], bool> Cases => new()
    {
        { "larger square, clockwise on screen", P(0, 0, 200, 0, 200, 100, 0, 100), true },
        { "larger square, the other way round", P(0, 0, 0, 100, 200, 100, 200, 0), true },
        { "exactly the area", P(10, 20, 110, 20, 110, 70, 10, 70), true },
        { "half a pixel short on the right", P(0, 0, 109.5f, 0, 109.5f, 100, 0, 100), false },
        { "a diamond round it", P(60, -60, 200, 45, 60, 150, -80, 45), true },
        { "rounded corners cut into it", P(20, 15, 100, 15, 115, 30, 115, 60, 100, 75, 20, 75, 5, 60, 5, 30), false },
        { "rounded corners clear of it", P(20, 0, 100, 0, 130, 30, 130, 60, 100, 90, 20, 90, -10, 60, -10, 30), true },
        { "points in a line", P(0, 0, 100, 0, 200, 0), false },
        { "a point that is not a number", P(0, 0, 200, 0, float.NaN, 100, 0, 100), false },
        // round all four corners, but its fan would draw the notch's pixels twice or not at all
        { "a notch (not convex)", P(0, 0, 200, 0, 200, 100, 60, 40, 0, 100), false },
        // every turn the same way, but it goes round twice
        { "a star drawn in one line", P(60, -300, 400, 400, -300, -50, 420, -50, -280, 400), false },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Only_a_convex_polygon_round_the_whole_area_covers_it(string what, Vector2[] polygon, bool covers)
    {
        Assert.True(ConvexCover.Contains(polygon, Area) == covers, what);
    }
}
