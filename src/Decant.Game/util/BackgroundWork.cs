using Decant.Engine;

/// <summary>
/// One piece of work at a time on a worker thread (a solver search, making the daily puzzle), whose
/// result the owner takes on the main thread in its per-frame step. Dropping the work lets it finish
/// unseen; its result is thrown away.
/// </summary>
public sealed class BackgroundWork<T> where T : class
{
    Task<T> _task;

    public bool running => _task != null;
    /// <summary>The work under way, for tests that wait for it; null when none.</summary>
    public Task pending => _task;

    public void Start(Func<T> work) => _task = Task.Run(work);

    public void Drop() => _task = null;

    /// <summary>True once the work has ended: its result, or null when it failed (the failure is logged).</summary>
    public bool TryTake(out T result)
    {
        result = null;
        if (_task == null || !_task.IsCompleted) return false;
        var task = _task;
        _task = null;
        if (task.IsCompletedSuccessfully) result = task.Result;
        else Log.Error($"background work failed: {task.Exception?.GetBaseException().Message}");
        return true;
    }
}
