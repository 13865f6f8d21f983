namespace Decant.Engine.Scenes;

/// <summary>A node of a scene: a transform, a list of components, and an active flag.</summary>
public class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Stored answer of ComputeActiveInHierarchy. Children read their parent's stored answer, so a
    /// parent must be refreshed before its children.
    /// </summary>
    bool _activeInHierarchyCache;
    internal bool destroyed;

    public string name;
    public readonly Transform transform;
    public Scene scene { get; internal set; }
    /// <summary>Free tag for the game's own bookkeeping.</summary>
    public string tag = "";

    /// <summary>Makes a root object in the host's current scene (or no scene when none is running).</summary>
    public GameObject(string name = "GameObject", Transform parent = null, bool ui = false)
    {
        this.name = name;
        transform = ui ? new Ui.RectTransform(this) : new Transform(this);
        if (parent != null)
        {
            scene = parent.gameObject.scene;
            parent.AttachChildRaw(transform);
        }
        else
        {
            scene = Host.Current?.activeScene;
            scene?.AddRoot(this);
        }
        _activeInHierarchyCache = ComputeActiveInHierarchy();
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchyCache && !destroyed;
    public bool isDestroyed => destroyed;
    public IReadOnlyList<Component> components => _components;

    bool ComputeActiveInHierarchy() => _activeSelf && (transform.parent == null ? scene == null || scene.isLoaded : transform.parent.gameObject.activeInHierarchy);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        MainThreadOnly();
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        c.gameObject = this;
        _components.Add(c);
        scene?.Register(c);
        if (activeInHierarchy) ActivateOne(c);
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        MainThreadOnly();
        if (c.destroyed || !_components.Contains(c)) return;
        DeactivateOne(c);
        c.destroyed = true;
        _components.Remove(c);
        scene?.Unregister(c);
        host?.routines.StopAll(c);
        host?.scheduler.CancelAll(c);
        if (c.createdCalled) Safe(c, Step.Destroyed);
    }

    Host host => scene?.host ?? Host.Current;

    /// <summary>
    /// A worker that reaches into the scene is a fault: its result belongs on the host's scheduler.
    /// Checked (in Debug builds, so in every test) wherever a scene changes shape: an object shown
    /// or hidden, a component added, switched or removed, an object destroyed or moved to another
    /// parent, a routine started.
    /// </summary>
    [System.Diagnostics.Conditional("DEBUG")]
    internal void MainThreadOnly()
    {
        var h = scene?.host;
        if (h != null && !h.scheduler.onMainThread)
            throw new InvalidOperationException($"'{name}' was changed off the main thread: hand the work back through the host's scheduler");
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed) into.Add(t);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var f = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T> into = null) where T : class
    {
        into ??= new List<T>();
        if (!includeInactive && !activeInHierarchy) return into;
        GetComponents(into);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        MainThreadOnly();
        if (destroyed || _activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        PropagateActive(was);
    }

    internal void OnHierarchyChanged(bool wasActive) => PropagateActive(wasActive);

    /// <summary>Re-evaluates the active state of this subtree and runs shown/hidden as it changes.</summary>
    internal void PropagateActive(bool wasActive)
    {
        bool now = ComputeActiveInHierarchy() && !destroyed;
        if (now == wasActive && now == _activeInHierarchyCache)
        {
            // no change here; children can't change either unless their own flags differ
            return;
        }
        // Switching a subtree on or off happens during play (a stream, a wave): no garbage for it.
        int n = transform.childCount;
        // Up to 64 children use the stack, 65 or more an array. The states are read before any
        // step runs, since a step may switch children itself.
        Span<bool> childStates = n > 64 ? new bool[n] : stackalloc bool[64];
        for (int i = 0; i < n; i++) childStates[i] = transform.GetChild(i).gameObject.activeInHierarchy;
        // The cache must change first: children compute their state from it and ActivateOne checks
        // it. Going off, this object's components are hidden before the children's; coming on, the
        // children's are shown before its own.
        _activeInHierarchyCache = now;
        if (!now) ForEachComponent(DeactivateStep);
        for (int i = 0; i < n && i < transform.childCount; i++)
            transform.GetChild(i).gameObject.PropagateActive(childStates[i]);
        if (now) ForEachComponent(ActivateStep);
    }

    // Copies of component lists, one per depth of nested activation, kept for the thread's next use.
    [ThreadStatic] static List<Component[]> _copies;
    [ThreadStatic] static int _copyDepth;

    /// <summary>Runs <paramref name="step"/> on a copy of the component list (steps may add or remove components).</summary>
    void ForEachComponent(Action<GameObject, Component> step)
    {
        int n = _components.Count;
        var copies = _copies ??= new List<Component[]>();
        // A step that switches another object comes back here one level deeper and takes copies[1]
        // while the outer loop still walks copies[0].
        int depth = _copyDepth++;
        if (copies.Count <= depth) copies.Add(null);
        var copy = copies[depth];
        if (copy == null || copy.Length < n) copies[depth] = copy = new Component[Math.Max(8, n * 2)];
        _components.CopyTo(copy);
        // The finally gives the depth back and clears the used slots, so the kept array doesn't
        // hold components alive.
        try { for (int i = 0; i < n; i++) step(this, copy[i]); }
        finally { Array.Clear(copy, 0, n); _copyDepth--; }
    }

    static readonly Action<GameObject, Component> ActivateStep = static (go, c) => go.ActivateOne(c);
    static readonly Action<GameObject, Component> DeactivateStep = static (go, c) => go.DeactivateOne(c);

    internal void RefreshActiveCache() => _activeInHierarchyCache = ComputeActiveInHierarchy();

    internal void RefreshComponent(Component c)
    {
        if (c.isActiveAndEnabled) ActivateOne(c); else DeactivateOne(c);
    }

    void ActivateOne(Component c)
    {
        if (c.destroyed || !activeInHierarchy) return;
        if (!c.createdCalled)
        {
            // Set before the call, so an activation started inside OnCreated doesn't run it again.
            // A disabled component on an active object gets OnCreated but not OnShown. The checks
            // repeat afterwards because OnCreated may destroy the component or switch the object
            // off.
            c.createdCalled = true;
            Safe(c, Step.Created);
            if (c.destroyed || !activeInHierarchy) return;
        }
        if (c.enabled && !c.shownNow)
        {
            c.shownNow = true;
            Safe(c, Step.Shown);
        }
    }

    void DeactivateOne(Component c)
    {
        if (!c.shownNow) return;
        // Frame routines stop with the hide, but delayed calls stay scheduled; only
        // RemoveComponent cancels those.
        c.shownNow = false;
        host?.routines.StopAll(c);
        Safe(c, Step.Hidden);
    }

    internal enum Step { Created, Shown, FirstFrame, Hidden, Destroyed }

    /// <summary>Runs one lifecycle step; a component's exception is logged, never allowed to unwind the frame.</summary>
    internal static void Safe(Component c, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Created: c.OnCreated(); break;
                case Step.Shown: c.OnShown(); break;
                case Step.FirstFrame: c.OnFirstFrame(); break;
                case Step.Hidden: c.OnHidden(); break;
                case Step.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.name}': {e}"); }
    }

    public void Destroy()
    {
        MainThreadOnly();
        if (destroyed) return;
        foreach (var child in transform.children.ToArray()) child.gameObject.Destroy();
        foreach (var c in _components.ToArray()) RemoveComponent(c);
        destroyed = true;
        _activeInHierarchyCache = false;
        if (transform.parent != null) transform.parent.DetachChild(transform);
        else scene?.RemoveRoot(this);
        transform.ClearParentRaw();
    }

    internal void MoveToScene(Scene target)
    {
        if (scene == target) return;
        // Unregister leaves the old scene's merged list alone; its next merge drops the component
        // because gameObject.scene no longer matches. The lifecycle flags are kept, so OnCreated
        // doesn't run again.
        foreach (var c in _components) { scene?.Unregister(c); target?.Register(c); }
        scene = target;
        foreach (var child in transform.children) child.gameObject.MoveToScene(target);
    }

    /// <summary>Finds a direct or deeper child by name ("a/b" paths allowed).</summary>
    public GameObject Find(string path)
    {
        var t = transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t.gameObject;
    }

    public override string ToString() => name;
}
