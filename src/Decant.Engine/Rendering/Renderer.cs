using System.Numerics;
using Decant.Engine.Scenes;

namespace Decant.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. Draw order: the nearest <see cref="SortingGroup"/> above
/// (its layer and order), then the renderer's own layer and order, then the order of registration.
/// </summary>
public abstract class Renderer : Component
{
    public int sortingLayer;
    public int sortingOrder;
    public Color color = Color.White;

    SortingGroup _group;
    int _groupStamp = -1;

    /// <summary>Draws with world coordinates already mapped by <paramref name="ctx"/>.</summary>
    public abstract void Draw(RenderContext ctx);

    /// <summary>The nearest shown sorting group at or above this object; looked up again only after the hierarchy changed.</summary>
    internal SortingGroup group
    {
        get
        {
            int stamp = SortingGroup.stamp;
            if (_groupStamp != stamp) { _group = FindGroup(transform); _groupStamp = stamp; }
            return _group;
        }
    }

    static SortingGroup FindGroup(Transform t)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is SortingGroup g && g.isActiveAndEnabled) return g;
        }
        return null;
    }
}

/// <summary>Draws an object and everything under it as one unit in the world's draw order.</summary>
public sealed class SortingGroup : Component
{
    public int sortingLayer;
    public int sortingOrder;

    // one counter for every host of the process: a change in another game only makes a renderer look again
    static int _stamp;
    /// <summary>Changes whenever a group may have appeared, gone or moved: renderers then look theirs up again.</summary>
    internal static int stamp => Volatile.Read(ref _stamp);
    internal static void HierarchyChanged() => Interlocked.Increment(ref _stamp);

    protected internal override void OnShown() => HierarchyChanged();
    protected internal override void OnHidden() => HierarchyChanged();
    internal override bool WantsUpdate => false;
}

/// <summary>Well-known sorting layers (lower draws first).</summary>
public static class SortingLayers
{
    public const int Background = -100;
    public const int Default = 0;
    public const int Effects = 50;
    public const int Front = 100;
}

/// <summary>Draws a sprite centred on its pivot; <see cref="size"/> (world units) overrides the natural size.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite sprite;
    /// <summary>Drawn size in world units; zero means the sprite's natural size.</summary>
    public Vector2 size;
    public bool flipX, flipY;

    public override void Draw(RenderContext ctx)
    {
        if (sprite == null || color.A == 0) return;
        var s = size == Vector2.Zero ? sprite.size : size;
        var pv = sprite.pivot;
        float x0 = -pv.X * s.X, x1 = (1 - pv.X) * s.X, y0 = -pv.Y * s.Y, y1 = (1 - pv.Y) * s.Y;
        var t = transform;
        var tl = ctx.WorldToScreen(t.TransformPoint(new Vector2(x0, y1)));
        var tr = ctx.WorldToScreen(t.TransformPoint(new Vector2(x1, y1)));
        var br = ctx.WorldToScreen(t.TransformPoint(new Vector2(x1, y0)));
        var bl = ctx.WorldToScreen(t.TransformPoint(new Vector2(x0, y0)));
        var uv = sprite.uv;
        if (flipX) uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);
        if (flipY) uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y);
        ctx.backend.DrawQuad(sprite.texture.GetId(ctx.backend), tl, tr, br, bl, uv, ctx.Tint(color));
    }
}

/// <summary>A filled convex polygon in local coordinates.</summary>
public sealed class PolygonRenderer : Renderer
{
    public Vector2[] points = Array.Empty<Vector2>();
    public int pointCount;

    public override void Draw(RenderContext ctx)
    {
        int n = pointCount > 0 ? Math.Min(pointCount, points.Length) : points.Length;
        if (n < 3 || color.A == 0) return;
        var buf = ctx.Scratch(n);
        for (int i = 0; i < n; i++) buf[i] = ctx.WorldToScreen(transform.TransformPoint(points[i]));
        ctx.backend.DrawConvex(buf.AsSpan(0, n), ctx.Tint(color));
    }
}
