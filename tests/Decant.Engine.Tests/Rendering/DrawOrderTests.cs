using System.Numerics;
using Decant.Engine.Headless;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Testing;

namespace Decant.Engine.Tests.Rendering;

/// <summary>The world's draw order follows every change of order, group and parent, though it is sorted only on change.</summary>
public class DrawOrderTests
{
    static readonly Sprite Picture = Sprite.FromImage(new ImageData(4, 4));

    /// <summary>A sprite known in the drawn frame by its red channel.</summary>
    static SpriteRenderer Place(string name, byte id, int order = 0, Transform parent = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Picture;
        r.color = new Color(id, 0, 0);
        r.sortingOrder = order;
        return r;
    }

    static int[] Order(HeadlessHarness h)
    {
        h.Step();
        var list = new List<int>();
        foreach (var r in h.renderer.LastFrame) if (r.Kind == DrawKind.Quad) list.Add(r.Color.R);
        return list.ToArray();
    }

    [Fact]
    public void Order_changes_reach_the_next_frame()
    {
        SpriteRenderer a = null, b = null, c = null;
        SortingGroup g = null;
        using var h = new HeadlessHarness(_ =>
        {
            a = Place("a", 1, order: 1);
            b = Place("b", 2, order: 2);
            var holder = new GameObject("group");
            g = holder.AddComponent<SortingGroup>();
            g.sortingOrder = 5;
            c = Place("c", 3, order: 0, parent: holder.transform);
        });
        Assert.Equal(new[] { 1, 2, 3 }, Order(h));
        Assert.Equal(new[] { 1, 2, 3 }, Order(h)); // unchanged: drawn again in the same order

        a.sortingOrder = 3;                    // a renderer's own order
        Assert.Equal(new[] { 2, 1, 3 }, Order(h));

        g.sortingOrder = 0;                    // its group's order
        Assert.Equal(new[] { 3, 2, 1 }, Order(h));

        g.sortingOrder = 4;
        Assert.Equal(new[] { 2, 1, 3 }, Order(h));
        b.transform.SetParent(g.transform);    // moved into the group: drawn with it, after a (order 3)
        Assert.Equal(new[] { 1, 3, 2 }, Order(h));

        g.enabled = false;                     // group off: c (0), b (2), a (3) on their own orders
        Assert.Equal(new[] { 3, 2, 1 }, Order(h));
        c.sortingOrder = 9;
        Assert.Equal(new[] { 2, 1, 3 }, Order(h));

        b.gameObject.SetActive(false);         // hidden: not drawn
        Assert.Equal(new[] { 1, 3 }, Order(h));
    }
}
