/*
 * Keeps a tree of 2D poses in which local values are stored and world values are worked out on
 * each read, so moving a parent carries its descendants along with no update pass. World setters
 * convert back to local through the current parent. A link is held twice, in the child's _parent
 * and in the parent's list, while roots are ordered by their scene. SetParent changes both ends
 * together, then restores the pose if asked.
 */
using System.Numerics;

namespace Decant.Engine.Scenes;

/// <summary>
/// Position, rotation (degrees, counter-clockwise positive) and scale of a scene object relative to
/// its parent. World values are computed by walking up the parents: hierarchies here are shallow.
/// </summary>
public class Transform
{
    readonly List<Transform> _children = new();
    Transform _parent;

    public readonly GameObject gameObject;

    public Vector2 localPosition;
    /// <summary>Degrees about the axis out of the screen.</summary>
    public float localRotation;
    public Vector2 localScale = Vector2.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public IReadOnlyList<Transform> children => _children;
    /// <summary>
    /// A root asks its scene for the index; one with no scene reports 0.
    /// </summary>
    public int GetSiblingIndex() => _parent == null ? gameObject.scene?.RootIndexOf(gameObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent == null) { gameObject.scene?.MoveRootToEnd(gameObject); return; }
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        gameObject?.MainThreadOnly();
        if (newParent == _parent) return;
        // Checked before anything changes, so a refused move leaves the tree intact. A loop would
        // make the walks up the parents endless.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        // Read while the old parent is still linked: once _parent changes, the same local values
        // describe a different world pose.
        var wp = position; var wr = rotation; var ws = lossyScale;
        var rt = this as Ui.RectTransform;
        var cp = rt != null && worldPositionStays ? rt.canvasPosition : default;
        bool wasActive = gameObject.activeInHierarchy;
        Rendering.SortingGroup.HierarchyChanged();
        if (_parent != null) _parent._children.Remove(this);
        else gameObject.scene?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (newParent.gameObject.scene != gameObject.scene) gameObject.MoveToScene(newParent.gameObject.scene);
        }
        else gameObject.scene?.AddRoot(gameObject);
        if (worldPositionStays)
        {
            // an interface element keeps its place on the canvas through its anchored position
            if (rt != null) rt.canvasPosition = cp; else position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector2.One;
            // A world scale of 6 under a parent of scale 2 gives a local 3. An axis the parent
            // flattens to 0 gets 0 rather than a division by zero.
            localScale = new Vector2(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y);
        }
        gameObject.OnHierarchyChanged(wasActive);
    }

    public Vector2 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public float rotation
    {
        // Angles are summed without wrapping: 350 under a parent at 20 reads 370.
        get => _parent == null ? localRotation : _parent.rotation + localRotation;
        set => localRotation = _parent == null ? value : value - _parent.rotation;
    }

    public Vector2 lossyScale => _parent == null ? localScale : _parent.lossyScale * localScale;

    /// <summary>Local point to world: scale, then rotate, then translate, up through every parent.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var t = this;
        var p = local;
        while (t != null)
        {
            // With scale 2, rotation 90 and position (5, 0), local (1, 0) is scaled to (2, 0),
            // turned to (0, 2) and moved to (5, 2).
            p = Rotate(p * t.localScale, t.localRotation) + t.localPosition;
            t = t._parent;
        }
        return p;
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        // Undoes the outermost parent first, then reverses this level's steps: subtract the
        // position, turn back, divide by the scale. An axis of scale 0 has no inverse and yields
        // 0.
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Rotate(p - localPosition, -localRotation);
        return new Vector2(localScale.X == 0 ? 0 : p.X / localScale.X, localScale.Y == 0 ? 0 : p.Y / localScale.Y);
    }

    /// <summary>Local direction to world (rotation and scale only).</summary>
    public Vector2 TransformVector(Vector2 local) => TransformPoint(local) - TransformPoint(Vector2.Zero);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public Transform Find(string name)
    {
        foreach (var c in _children) if (c.gameObject.name == name) return c;
        return null;
    }

    /// <summary>
    /// Edits the parent's list alone; the child's _parent stays set until ClearParentRaw, so a full
    /// detach needs both.
    /// </summary>
    internal void DetachChild(Transform child) => _children.Remove(child);
    internal void AttachChildRaw(Transform child) { child._parent = this; _children.Add(child); }
    internal void ClearParentRaw() { _parent = null; Rendering.SortingGroup.HierarchyChanged(); }
}
