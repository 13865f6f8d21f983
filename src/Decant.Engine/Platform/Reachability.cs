namespace Decant.Engine.Platform;

/// <summary>Answers whether the internet can be reached. Read from the main thread; must not block.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}

/// <summary>The reachability the current game (<see cref="GameContext"/>) asks.</summary>
public static class Reachability
{
    /// <summary>By default a <see cref="DesktopReachability"/>; tests set a <see cref="SwitchReachability"/>.</summary>
    public static IReachability Current
    {
        get => LazyInitializer.EnsureInitialized(ref GameContext.Current.reachability, () => new DesktopReachability());
        set => Volatile.Write(ref GameContext.Current.reachability, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static bool IsReachable => Current.IsReachable;
}

/// <summary>A reachability that answers whatever it is switched to; starts reachable.</summary>
public sealed class SwitchReachability : IReachability
{
    volatile bool _reachable;

    public SwitchReachability(bool reachable = true) => _reachable = reachable;

    public bool IsReachable { get => _reachable; set => _reachable = value; }
}

/// <summary>
/// Whether any network interface is up. Reading answers the last probe at once; a stale answer starts
/// a new probe on a worker, at most once per refresh interval. Until the first probe ends it answers
/// reachable, so a guard does not flash on at start-up. A probe allocates nothing (see
/// <see cref="InterfaceProbe"/>), nor does queueing it: the game at rest allocates nothing.
/// </summary>
public sealed class DesktopReachability : IReachability, IThreadPoolWorkItem
{
    public static readonly TimeSpan DefaultRefreshInterval = TimeSpan.FromSeconds(3);

    readonly Func<bool> _probe;
    readonly Func<long> _nowMs;
    readonly long _intervalMs;
    volatile bool _reachable = true;
    long _lastProbeStartMs;
    int _probing;
    bool _warned;

    public DesktopReachability(TimeSpan? refreshInterval = null) : this(refreshInterval, null, null) { }

    /// <param name="probe">Answers reachability, may block; by default <see cref="InterfaceProbe.AnyInterfaceUp"/>.</param>
    /// <param name="nowMs">A millisecond clock; by default <see cref="Environment.TickCount64"/>.</param>
    internal DesktopReachability(TimeSpan? refreshInterval, Func<bool> probe, Func<long> nowMs)
    {
        _intervalMs = (long)(refreshInterval ?? DefaultRefreshInterval).TotalMilliseconds;
        _probe = probe ?? InterfaceProbe.AnyInterfaceUp;
        _nowMs = nowMs ?? (() => Environment.TickCount64);
        StartProbe(_nowMs());
    }

    public bool IsReachable
    {
        get
        {
            long now = _nowMs();
            if (now - Volatile.Read(ref _lastProbeStartMs) >= _intervalMs) StartProbe(now);
            return _reachable;
        }
    }

    void StartProbe(long now)
    {
        if (Interlocked.CompareExchange(ref _probing, 1, 0) != 0) return;
        Volatile.Write(ref _lastProbeStartMs, now);
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            _reachable = _probe();
        }
        catch (Exception e)
        {
            // Keep the last answer; one line is enough for a probe that keeps failing.
            if (!_warned) Log.Warn($"Network reachability cannot be read ({e.Message}); keeping the last answer.");
            _warned = true;
        }
        finally
        {
            Volatile.Write(ref _probing, 0);
        }
    }
}
