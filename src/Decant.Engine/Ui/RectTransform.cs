using System.Numerics;
using Decant.Engine.Scenes;

namespace Decant.Engine.Ui;

/// <summary>
/// Placement of an interface element inside its parent's rectangle, in canvas units (y up).
/// Anchors are fractions of the parent rectangle; the pivot is a fraction of the element's own
/// rectangle and is the centre of its scale and rotation. The inherited local position is an extra
/// offset on top of the anchored position, so transform tweens of the local position move interface
/// elements too; the world <see cref="Transform.position"/> means nothing here (use <see cref="canvasPosition"/>).
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    internal RectTransform(GameObject owner) : base(owner) { }

    /// <summary>Canvas size for a root rectangle that has no parent rectangle.</summary>
    internal Vector2 rootSize;

    RectTransform parentRect => parent as RectTransform;

    /// <summary>The rectangle (x, y, width, height) in the parent's unrotated space.</summary>
    public Vector4 rect
    {
        get
        {
            var pr = parentRect;
            Vector4 p = pr != null ? pr.rect : new Vector4(0, 0, rootSize.X, rootSize.Y);
            if (pr == null && rootSize == Vector2.Zero) return new Vector4(anchoredPosition + localPosition - sizeDelta * pivot, sizeDelta.X, sizeDelta.Y);
            var pSize = new Vector2(p.Z, p.W);
            var span = (anchorMax - anchorMin) * pSize;
            var size = span + sizeDelta;
            var pivotPos = new Vector2(p.X, p.Y) + anchorMin * pSize + span * pivot + anchoredPosition + localPosition;
            var min = pivotPos - size * pivot;
            return new Vector4(min.X, min.Y, size.X, size.Y);
        }
    }

    public Vector2 size => new(rect.Z, rect.W);

    /// <summary>Pivot point in the parent's unrotated space.</summary>
    Vector2 PivotInParent()
    {
        var r = rect;
        return new Vector2(r.X + r.Z * pivot.X, r.Y + r.W * pivot.Y);
    }

    /// <summary>A point given relative to this element's pivot, to canvas coordinates.</summary>
    public Vector2 LocalToCanvas(Vector2 local)
    {
        Transform t = this;
        var p = local;
        while (t is RectTransform rt)
        {
            p = Rotate(p * rt.localScale, rt.localRotation);
            var pp = rt.parent as RectTransform;
            var myPivot = rt.PivotInParent();
            if (pp == null) return p + myPivot;
            var pr = pp.rect;
            var parentPivot = new Vector2(pr.X + pr.Z * pp.pivot.X, pr.Y + pr.W * pp.pivot.Y);
            p += myPivot - parentPivot;
            t = pp;
        }
        return p;
    }

    /// <summary>The affine map from points relative to this element's pivot to canvas coordinates.</summary>
    public Matrix3x2 localToCanvasMatrix
    {
        get
        {
            var o = LocalToCanvas(Vector2.Zero);
            var ex = LocalToCanvas(Vector2.UnitX) - o;
            var ey = LocalToCanvas(Vector2.UnitY) - o;
            return new Matrix3x2(ex.X, ex.Y, ey.X, ey.Y, o.X, o.Y);
        }
    }

    /// <summary>The pivot in canvas coordinates; setting it moves the anchored position.</summary>
    public Vector2 canvasPosition
    {
        get => LocalToCanvas(Vector2.Zero);
        set
        {
            var pp = parent as RectTransform;
            if (pp == null) { anchoredPosition += value - PivotInParent(); return; }
            var pr = pp.rect;
            var parentPivot = new Vector2(pr.X + pr.Z * pp.pivot.X, pr.Y + pr.W * pp.pivot.Y);
            anchoredPosition += pp.CanvasToLocal(value) - (PivotInParent() - parentPivot);
        }
    }

    /// <summary>Canvas point to a point relative to this element's pivot.</summary>
    public Vector2 CanvasToLocal(Vector2 canvas)
    {
        var pp = parent as RectTransform;
        Vector2 inParent;
        if (pp == null) inParent = canvas - PivotInParent();
        else
        {
            var pr = pp.rect;
            var parentPivot = new Vector2(pr.X + pr.Z * pp.pivot.X, pr.Y + pr.W * pp.pivot.Y);
            inParent = pp.CanvasToLocal(canvas) + parentPivot - PivotInParent();
        }
        var q = Rotate(inParent, -localRotation);
        return new Vector2(localScale.X == 0 ? 0 : q.X / localScale.X, localScale.Y == 0 ? 0 : q.Y / localScale.Y);
    }

    /// <summary>True when a canvas point falls inside this (possibly rotated and scaled) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var l = CanvasToLocal(canvasPoint);
        var s = size;
        float x0 = -s.X * pivot.X, y0 = -s.Y * pivot.Y;
        return l.X >= x0 && l.X <= x0 + s.X && l.Y >= y0 && l.Y <= y0 + s.Y;
    }

    /// <summary>Corners in canvas coordinates: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var s = size;
        float x0 = -s.X * pivot.X, y0 = -s.Y * pivot.Y, x1 = x0 + s.X, y1 = y0 + s.Y;
        corners[0] = LocalToCanvas(new Vector2(x0, y1));
        corners[1] = LocalToCanvas(new Vector2(x1, y1));
        corners[2] = LocalToCanvas(new Vector2(x1, y0));
        corners[3] = LocalToCanvas(new Vector2(x0, y0));
    }

    /// <summary>Anchors the element to stretch over its whole parent with the given insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Anchors at one point of the parent (fractions), with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }
}
