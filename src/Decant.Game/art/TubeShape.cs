using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// The geometry of a tube skin in tube-local units: origin at the mouth centre (the full-water
/// line), y up, one unit of height per layer, so the water column spans y −4 … 0. The glass rises
/// <see cref="HeadSpace"/> above the full line to the lip, and a cap may hang below y −4.
/// </summary>
sealed class TubeShape
{
    /// <summary>Glass above a full tube's water, so four layers never brim over the lip.</summary>
    public const float HeadSpace = 0.3f;
    /// <summary>Height of one layer; the liquid geometry is built on it.</summary>
    public const float LayerHeight = 1f;
    public const float ColumnBottom = -4f;
    /// <summary>Half-height of the rim's ellipse: how far we look down into the mouth.</summary>
    public const float RimTilt = 0.1f;

    public readonly TubeDesign design;
    public readonly float halfWidth;
    public readonly float wall;
    public readonly float capDepth;
    readonly Vector2[] _capPolygon;

    public TubeShape(TubeDesign d)
    {
        design = d;
        halfWidth = d.innerWidth / 2;
        wall = d.wall;
        capDepth = d.bottom switch
        {
            TubeBottom.Round => halfWidth,
            TubeBottom.Flat => d.corner,
            _ => d.depth,
        };
        float top = HeadSpace + 1f, hw = halfWidth, yb = ColumnBottom - capDepth;
        _capPolygon = d.bottom switch
        {
            TubeBottom.Chamfer => new[]
            {
                new Vector2(hw, top), new Vector2(-hw, top), new Vector2(-hw, ColumnBottom),
                new Vector2(-hw + d.corner, yb), new Vector2(hw - d.corner, yb), new Vector2(hw, ColumnBottom),
            },
            TubeBottom.Cone => new[]
            {
                new Vector2(hw, top), new Vector2(-hw, top), new Vector2(-hw, ColumnBottom),
                new Vector2(-d.corner, yb), new Vector2(d.corner, yb), new Vector2(hw, ColumnBottom),
            },
            _ => null,
        };
    }

    public float lipY => HeadSpace;

    /// <summary>Extra outward swell of the outer glass near the lip of a flared skin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Flare(float y)
    {
        if (design.lip != TubeLip.Flared) return 0f;
        float k = Ink.Smooth(HeadSpace - 0.34f, HeadSpace, y);
        return 0.03f * k * k;
    }

    public float lipFlare => design.lip == TubeLip.Flared ? 0.03f : 0f;

    /// <summary>Half-thickness of the rim ring.</summary>
    public float rimHalf => design.lip switch
    {
        TubeLip.Rolled => wall * 0.7f,
        TubeLip.Flared => wall * 0.5f,
        _ => wall * 0.5f,
    } * ((design.trim & TubeTrim.GoldRim) != 0 ? 1.25f : 1f);

    /// <summary>Radii of the rim ellipse (through the middle of the glass).</summary>
    public Vector2 rimRadii => new(halfWidth + wall * 0.5f + lipFlare, RimTilt);

    /// <summary>Signed distance to the inside of the glass, open at the top (the column and its cap).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Body(Vector2 p)
    {
        if (_capPolygon != null) return Sdf.Polygon(p, _capPolygon);
        float top = HeadSpace + 1f, yb = ColumnBottom - capDepth;
        var c = new Vector2(0, (top + yb) / 2);
        var half = new Vector2(halfWidth, (top - yb) / 2);
        return Sdf.RoundBox(p, c, half, 0f, capDepth);
    }

    /// <summary>Outer half-width over everything (body, flare and rim).</summary>
    public float outerHalfWidth => MathF.Max(halfWidth + wall + lipFlare, rimRadii.X + rimHalf);

    public float outerBottom => ColumnBottom - capDepth - wall;

    public float outerTop => HeadSpace + RimTilt + rimHalf;

    /// <summary>
    /// The inside of the glass as a convex polygon, counter-clockwise from the right lip:
    /// the liquid bands are clipped to it.
    /// </summary>
    public Vector2[] Outline(int arcSegments = 16)
    {
        float hw = halfWidth;
        var pts = new List<Vector2> { new(hw, HeadSpace), new(-hw, HeadSpace), new(-hw, ColumnBottom) };
        switch (design.bottom)
        {
            case TubeBottom.Round:
                for (int i = 1; i < arcSegments; i++)
                {
                    float a = MathF.PI + MathF.PI * i / arcSegments;
                    pts.Add(new Vector2(hw * MathF.Cos(a), ColumnBottom + hw * MathF.Sin(a)));
                }
                break;
            case TubeBottom.Flat:
                float r = capDepth;
                int n = Math.Max(2, arcSegments / 2);
                for (int i = 1; i <= n; i++) AddCorner(pts, new Vector2(-hw + r, ColumnBottom), r, MathF.PI + MathF.PI / 2 * i / n);
                for (int i = 0; i < n; i++) AddCorner(pts, new Vector2(hw - r, ColumnBottom), r, 1.5f * MathF.PI + MathF.PI / 2 * i / n);
                break;
            default:
                for (int i = 3; i < 5; i++) pts.Add(_capPolygon[i]);
                break;
        }
        pts.Add(new Vector2(hw, ColumnBottom));
        return pts.ToArray();
    }

    static void AddCorner(List<Vector2> pts, Vector2 c, float r, float a) =>
        pts.Add(c + r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
}
