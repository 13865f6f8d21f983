using Decant.Engine;
using Decant.Engine.Timing;

/// <summary>
/// One piece of work at a time on a worker thread (a solver search, making the daily puzzle). The
/// worker hands its result back through the host's scheduler, so the owner's callback runs on the
/// main thread at the next frame; the worker itself touches nothing of the game. Dropping the work
/// cancels its token (a search checks it and stops) and its result, should one still come, is thrown away.
/// </summary>
public sealed class BackgroundWork<T> where T : class
{
    Task _task;
    CancellationTokenSource _cancel;
    int _generation;

    public bool running => _task != null;
    /// <summary>The work under way, for tests that wait for it; null when none. Its result is posted before it ends.</summary>
    public Task pending => _task;

    /// <summary>
    /// Starts <paramref name="work"/> on a worker; <paramref name="done"/> gets its result on the main
    /// thread, or null when it failed (the failure is logged). Main thread only, with a host running.
    /// </summary>
    public void Start(Func<CancellationToken, T> work, Action<T> done)
    {
        Drop();
        var scheduler = Host.Current.scheduler;
        int generation = _generation;
        var cancel = _cancel = new CancellationTokenSource();
        var token = cancel.Token;
        _task = Task.Run(() =>
        {
            T result = null;
            Exception fault = null;
            try { result = work(token); }
            catch (Exception e) { fault = e; }
            scheduler.Post(() => Finish(generation, result, fault, done));
        });
    }

    /// <summary>Stops the work under way: its search is cancelled and nothing of it reaches the owner.</summary>
    public void Drop()
    {
        _generation++;
        _task = null;
        if (_cancel == null) return;
        _cancel.Cancel();
        _cancel = null;
    }

    void Finish(int generation, T result, Exception fault, Action<T> done)
    {
        if (generation != _generation) return;
        _task = null;
        _cancel = null;
        if (fault != null) Log.Error($"background work failed: {fault.GetBaseException().Message}");
        done(fault == null ? result : null);
    }
}
