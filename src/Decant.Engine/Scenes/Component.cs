using System.Diagnostics.CodeAnalysis;
using Decant.Engine.Timing;

namespace Decant.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in call order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, the first time the object is active in the hierarchy after the component is added;</item>
/// <item><see cref="OnShown"/> every time the component becomes enabled and its object active;</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame in which it is shown (before any <see cref="OnUpdate"/>);</item>
/// <item><see cref="OnUpdate"/> every frame while shown;</item>
/// <item><see cref="OnLateUpdate"/> every frame after all updates, routines, delayed calls and tweens;</item>
/// <item><see cref="OnHidden"/> when it stops being shown (disabled, object deactivated or destroyed);</item>
/// <item><see cref="OnDestroyed"/> once, when the component or its object is destroyed.</item>
/// </list>
/// Components and objects added or removed during a frame join or leave the update lists at one
/// fixed point: the start of the next update pass.
/// Every component type keeps its fields and methods through trimming: template copies read the
/// fields and delayed calls find methods by name.
/// </summary>
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component
{
    /// <summary>What reflection over a component may use, whatever the trimmer removes elsewhere.</summary>
    internal const DynamicallyAccessedMemberTypes ComponentMembers =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal bool createdCalled, firstFrameCalled, shownNow, destroyed;
    bool _enabled = true;

    public GameObject gameObject { get; internal set; }
    public Transform transform => gameObject.transform;
    public string name => gameObject?.name;

    /// <summary>The host running this component's scene (or the thread's current host).</summary>
    public Host host => gameObject?.scene?.host ?? Host.Current;
    public GameTime time => host.time;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            gameObject?.MainThreadOnly();
            _enabled = value;
            gameObject?.RefreshComponent(this);
        }
    }

    /// <summary>True while enabled and the object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy && !destroyed;

    /// <summary>True once destroyed: a reference kept to it should be treated as gone.</summary>
    public bool isDestroyed => destroyed;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnShown() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnDestroyed() { }

    internal virtual bool WantsUpdate => true;

    /// <summary>A template copy was just made of this component: drop what must not be shared with the original.</summary>
    internal virtual void OnCopiedFromTemplate() { }

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    // ---- frame routines ----
    public Routine StartRoutine(IEnumerator<Wait> body) => host.routines.Start(this, body);
    public void StopRoutine(Routine r) => host.routines.Stop(r);
    public void StopAllRoutines() => host.routines.StopAll(this);

    // ---- delayed calls ----
    /// <summary>Calls <paramref name="call"/> after <paramref name="delay"/> seconds of game time, unless
    /// the handle cancels it or this component is destroyed first.</summary>
    public ScheduledCall Invoke(Action call, float delay) => host.scheduler.After(delay, call, owner: this);
    /// <summary>Cancels every delayed call this component set.</summary>
    public void CancelInvoke() => host.scheduler.CancelAll(this);

    public static void Destroy(Component c) => c?.gameObject?.RemoveComponent(c);
    public static void Destroy(GameObject go) => go?.Destroy();

    /// <summary>Returns true when <paramref name="c"/> is null or destroyed: the engine's notion of "no longer exists".</summary>
    public static bool IsGone(Component c) => c == null || c.destroyed;
}
