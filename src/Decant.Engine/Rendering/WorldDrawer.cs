using Decant.Engine.Scenes;

namespace Decant.Engine.Rendering;

/// <summary>Collects the world's renderers each frame, sorts them by draw order and draws them.</summary>
internal sealed class WorldDrawer
{
    struct Key
    {
        public int GroupLayer, GroupOrder, Layer, Order, Seq;
    }

    sealed class KeyComparer : IComparer<Key>
    {
        public int Compare(Key a, Key b)
        {
            int c = a.GroupLayer.CompareTo(b.GroupLayer); if (c != 0) return c;
            c = a.GroupOrder.CompareTo(b.GroupOrder); if (c != 0) return c;
            c = a.Layer.CompareTo(b.Layer); if (c != 0) return c;
            c = a.Order.CompareTo(b.Order); if (c != 0) return c;
            return a.Seq.CompareTo(b.Seq);
        }
    }

    static readonly KeyComparer Comparer = new();
    Key[] _keys = new Key[256];
    Renderer[] _items = new Renderer[256];
    int _count;

    public int LastDrawCount { get; private set; }

    public void Draw(IReadOnlyList<Scene> scenes, RenderContext ctx)
    {
        _count = 0;
        for (int si = 0; si < scenes.Count; si++) // an index loop: foreach over the interface would allocate every frame
        {
            var scene = scenes[si];
            if (!scene.isLoaded) continue;
            var list = scene.allComponents;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Renderer r && r.isActiveAndEnabled) Add(r);
        }
        Array.Sort(_keys, _items, 0, _count, Comparer);
        for (int i = 0; i < _count; i++)
        {
            try { _items[i].Draw(ctx); }
            catch (Exception e) { Log.Error($"drawing '{_items[i].name}' failed: {e.Message}"); _items[i].enabled = false; }
        }
        LastDrawCount = _count;
        Array.Clear(_items, 0, _count);
    }

    void Add(Renderer r)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _items, _count * 2);
        }
        var k = new Key { Layer = r.sortingLayer, Order = r.sortingOrder, Seq = _count };
        var g = FindGroup(r.transform);
        if (g != null) { k.GroupLayer = g.sortingLayer; k.GroupOrder = g.sortingOrder; }
        else { k.GroupLayer = r.sortingLayer; k.GroupOrder = r.sortingOrder; }
        _keys[_count] = k;
        _items[_count] = r;
        _count++;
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
