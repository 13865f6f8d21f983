/*
 * Holds one scene's root objects and decides which components are updated and drawn. Register and
 * Unregister only note changes; MergePending applies them to the component and renderer lists,
 * which UpdatePass, LateUpdatePass and the world drawer then walk. It has to run before UpdatePass
 * for new components to take part in that frame.
 */
namespace Decant.Engine.Scenes;

/// <summary>A loaded scene: its root objects and the registry of its components.</summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();
    readonly List<Component> _components = new();
    readonly List<Component> _added = new();
    readonly List<Rendering.Renderer> _renderers = new();
    bool _removedAny;

    public readonly string name;
    public readonly int buildIndex;
    public Host host { get; }
    public bool isLoaded { get; internal set; } = true;

    internal Scene(Host host, string name, int buildIndex)
    {
        this.host = host; this.name = name; this.buildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> roots => _roots;

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);
    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal void MoveRootToEnd(GameObject go) { if (_roots.Remove(go)) _roots.Add(go); }

    internal void Register(Component c) => _added.Add(c);
    /// <summary>
    /// A component still waiting leaves at once. A merged one is only flagged, as an update pass
    /// may be walking that list.
    /// </summary>
    internal void Unregister(Component c) { _added.Remove(c); _removedAny = true; }

    /// <summary>The fixed point where components added or removed since the last frame join or leave.</summary>
    internal void MergePending()
    {
        if (_removedAny)
        {
            // One sweep serves any number of removals, and the scene test also drops components
            // whose object moved elsewhere.
            _components.RemoveAll(c => c.destroyed || c.gameObject?.scene != this);
            _renderers.RemoveAll(c => c.destroyed || c.gameObject?.scene != this);
            _removedAny = false;
        }
        if (_added.Count > 0)
        {
            foreach (var c in _added)
                if (!c.destroyed && c.gameObject.scene == this)
                {
                    _components.Add(c);
                    if (c is Rendering.Renderer r) _renderers.Add(r);
                }
            _added.Clear();
        }
    }

    internal void UpdatePass()
    {
        var list = _components;
        // Components added by a step go to _added, so they wait for the next merge. If an update
        // unloads the scene, the list is emptied and the index loop ends, where foreach would
        // throw.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.shownNow || c.destroyed) continue;
            if (!c.firstFrameCalled)
            {
                // Runs just before this component's own first OnUpdate, so components earlier in
                // the list may already have updated this frame. The step may hide or destroy the
                // component, hence the second check.
                c.firstFrameCalled = true;
                GameObject.Safe(c, GameObject.Step.FirstFrame);
                if (!c.shownNow || c.destroyed) continue;
            }
            try { c.OnUpdate(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.name}' update failed: {e}"); }
        }
    }

    internal void LateUpdatePass()
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A component first shown after its turn in UpdatePass has had no first frame yet, so
            // it waits for the next frame.
            if (!c.shownNow || c.destroyed || !c.firstFrameCalled) continue;
            try { c.OnLateUpdate(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.name}' late update failed: {e}"); }
        }
    }

    /// <summary>First active, enabled component of type T (components not merged yet included).</summary>
    public T FindFirst<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && c.isActiveAndEnabled) return t;
        foreach (var c in _added) if (c is T t && c.isActiveAndEnabled) return t;
        return null;
    }

    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled)) into.Add(t);
        // The Contains test keeps a waiting component that is already in the caller's list from
        // being added twice.
        foreach (var c in _added) if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled) && !into.Contains(t)) into.Add(t);
    }

    /// <summary>Every component in registration order, for walkers such as the renderer.</summary>
    internal List<Component> allComponents => _components;

    /// <summary>The world renderers among them, in the same order.</summary>
    internal List<Rendering.Renderer> renderers => _renderers;

    internal void Unload()
    {
        // Set first, so root objects that OnHidden or OnDestroyed make in this scene start
        // inactive.
        isLoaded = false;
        foreach (var go in _roots.ToArray()) go.Destroy();
        _roots.Clear();
        _components.Clear();
        _renderers.Clear();
        _added.Clear();
    }

    public GameObject FindRoot(string objectName) => _roots.FirstOrDefault(r => r.name == objectName);

    public override string ToString() => $"{name} (#{buildIndex})";
}
