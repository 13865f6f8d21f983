using System.Numerics;

namespace Decant.Engine.Rendering;

/// <summary>Whether a polygon drawn as a triangle fan covers a whole rectangle, each pixel of it once.</summary>
public static class ConvexCover
{
    /// <summary>
    /// True when <paramref name="polygon"/> (either winding) is convex and simple and holds every
    /// point of <paramref name="area"/>: its fan then draws each pixel there exactly once, with no
    /// edge inside. A polygon that turns both ways, winds round more than once or has a point that
    /// is not a number does not count.
    /// </summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, RectI area)
    {
        int n = polygon.Length;
        if (n < 3 || area.Width <= 0 || area.Height <= 0) return false;
        foreach (var p in polygon)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        // in doubles: the products of far-off points stay finite
        double turn = 0;
        int xTurns = 0, lastDx = 0;
        for (int i = 0; i < n; i++)
        {
            var (ex, ey) = Side(polygon, i);
            var (nx, ny) = Side(polygon, (i + 1) % n);
            double cross = ex * ny - ey * nx;
            if (cross != 0)
            {
                if (turn != 0 && Math.Sign(cross) != Math.Sign(turn)) return false;
                turn = cross;
            }
            // the sides' direction goes round once: left to right and back, two changes of x's direction
            int dx = Math.Sign(ex);
            if (dx != 0)
            {
                if (lastDx != 0 && dx != lastDx) xTurns++;
                lastDx = dx;
            }
        }
        if (turn == 0 || xTurns > 2) return false;
        // every corner of the area on the inner side of every side
        double x0 = area.X, y0 = area.Y, x1 = area.X + area.Width, y1 = area.Y + area.Height;
        for (int i = 0; i < n; i++)
        {
            var (ex, ey) = Side(polygon, i);
            if (ex == 0 && ey == 0) continue;
            double ax = polygon[i].X, ay = polygon[i].Y;
            if (!Inside(ax, ay, ex, ey, x0, y0, turn) || !Inside(ax, ay, ex, ey, x1, y0, turn)
                || !Inside(ax, ay, ex, ey, x1, y1, turn) || !Inside(ax, ay, ex, ey, x0, y1, turn)) return false;
        }
        return true;
    }

    static (double X, double Y) Side(ReadOnlySpan<Vector2> polygon, int i)
    {
        var a = polygon[i];
        var b = polygon[(i + 1) % polygon.Length];
        return ((double)b.X - a.X, (double)b.Y - a.Y);
    }

    static bool Inside(double ax, double ay, double ex, double ey, double x, double y, double turn)
    {
        double side = ex * (y - ay) - ey * (x - ax);
        return turn > 0 ? side >= 0 : side <= 0;
    }
}
