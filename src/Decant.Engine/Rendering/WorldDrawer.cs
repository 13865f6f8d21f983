using Decant.Engine.Scenes;

namespace Decant.Engine.Rendering;

/// <summary>
/// Draws the world's renderers in draw order. Each frame it lists the shown renderers with their
/// sort keys (groups are cached on the renderers); when the list is the same as last frame's, last
/// frame's order is drawn again without sorting.
/// </summary>
internal sealed class WorldDrawer
{
    struct Key
    {
        public int GroupLayer, GroupOrder, Layer, Order, Seq;

        public bool SameAs(in Key o) => GroupLayer == o.GroupLayer && GroupOrder == o.GroupOrder && Layer == o.Layer && Order == o.Order;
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
    // This frame's renderers and keys in registration order, and last frame's; then last frame's draw order.
    Key[] _keys = new Key[256], _lastKeys = new Key[256], _sortKeys = new Key[256];
    Renderer[] _items = new Renderer[256], _lastItems = new Renderer[256], _sorted = new Renderer[256];
    int _count, _lastCount = -1;

    public int LastDrawCount { get; private set; }
    /// <summary>How many frames had to sort (the rest drew last frame's order again).</summary>
    public int Sorts { get; private set; }

    public void Draw(IReadOnlyList<Scene> scenes, RenderContext ctx)
    {
        _count = 0;
        for (int si = 0; si < scenes.Count; si++) // an index loop: foreach over the interface would allocate every frame
        {
            var scene = scenes[si];
            if (!scene.isLoaded) continue;
            var list = scene.renderers;
            for (int i = 0; i < list.Count; i++)
                if (list[i].isActiveAndEnabled) Add(list[i]);
        }
        if (!SameAsLastFrame()) Sort();
        for (int i = 0; i < _count; i++)
        {
            var r = _sorted[i];
            try { r.Draw(ctx); }
            catch (Exception e) { Log.Error($"drawing '{r.name}' failed: {e.Message}"); r.enabled = false; }
        }
        LastDrawCount = _count;
        (_keys, _lastKeys) = (_lastKeys, _keys);
        (_items, _lastItems) = (_lastItems, _items);
        _lastCount = _count;
    }

    bool SameAsLastFrame()
    {
        if (_count != _lastCount) return false;
        for (int i = 0; i < _count; i++)
            if (!ReferenceEquals(_items[i], _lastItems[i]) || !_keys[i].SameAs(_lastKeys[i])) return false;
        return true;
    }

    void Sort()
    {
        Sorts++;
        if (_sorted.Length < _count) { _sorted = new Renderer[_items.Length]; _sortKeys = new Key[_items.Length]; }
        Array.Clear(_sorted);
        Array.Copy(_items, _sorted, _count);
        Array.Copy(_keys, _sortKeys, _count);
        Array.Sort(_sortKeys, _sorted, 0, _count, Comparer);
    }

    void Add(Renderer r)
    {
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _lastKeys, _count * 2);
            Array.Resize(ref _lastItems, _count * 2);
        }
        var k = new Key { Layer = r.sortingLayer, Order = r.sortingOrder, Seq = _count };
        var g = r.group;
        if (g != null) { k.GroupLayer = g.sortingLayer; k.GroupOrder = g.sortingOrder; }
        else { k.GroupLayer = r.sortingLayer; k.GroupOrder = r.sortingOrder; }
        _keys[_count] = k;
        _items[_count] = r;
        _count++;
    }
}
