using System.Diagnostics;
using Decant.Engine;

namespace Quorbit.Ads;

/// <summary>
/// The network's own background thread. Every event of the network is raised here, never on the
/// game's main thread, as a real SDK raises its callbacks; jobs run one at a time in the order they
/// fall due (equal times in the order posted). The thread ends after a while with nothing to do and
/// starts again at the next job, so a game that is over (a test's) leaves no thread behind.
/// </summary>
sealed class AdWorker
{
    struct Job { public double due; public long order; public int generation; public Action action; public ExecutionContext context; }

    // one clock for every network of the process: it only orders and spaces each network's own jobs
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(10);

    readonly object _gate = new();
    readonly List<Job> _jobs = new();
    Thread _thread;
    long _posted;
    bool _running;
    volatile int _threadId = -1;

    /// <summary>Jobs of an older generation are dropped: a reset network forgets its old ads.</summary>
    public int generation { get; private set; }

    public int threadId => _threadId;

    public void Post(Action action, double delaySeconds, int jobGeneration)
    {
        lock (_gate)
        {
            if (jobGeneration != generation) return;
            if (_thread == null)
            {
                // each job runs in the context of its poster, not of whoever started the thread
                using (ExecutionContext.SuppressFlow())
                {
                    _thread = new Thread(Run) { IsBackground = true, Name = "ad-network" };
                    _thread.Start();
                }
            }
            var job = new Job { due = Now + Math.Max(0, delaySeconds), order = _posted++, generation = jobGeneration, action = action, context = ExecutionContext.Capture() };
            int i = _jobs.Count;
            while (i > 0 && _jobs[i - 1].due > job.due) i--;
            _jobs.Insert(i, job);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Forgets every waiting job and starts a new generation; waits for a running job to end.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _jobs.Clear();
            generation++;
            while (_running) Monitor.Wait(_gate);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until no job is waiting or running (delayed ones included); false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = Now + timeout.TotalSeconds;
        lock (_gate)
        {
            while (_jobs.Count > 0 || _running)
            {
                double left = end - Now;
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(left, 0.05)));
            }
            return true;
        }
    }

    static double Now => Clock.Elapsed.TotalSeconds;

    void Run()
    {
        _threadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (true)
                {
                    if (_jobs.Count > 0)
                    {
                        double wait = _jobs[0].due - Now;
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(wait, 1.0)));
                    }
                    else if (!Monitor.Wait(_gate, IdleEnd) && _jobs.Count == 0)
                    {
                        _thread = null;
                        _threadId = -1;
                        return;
                    }
                }
                job = _jobs[0];
                _jobs.RemoveAt(0);
                _running = true;
            }
            try
            {
                if (job.context == null) job.action();
                else ExecutionContext.Run(job.context, static a => ((Action)a)(), job.action);
            }
            catch (Exception e) { Log.Error($"Ad network event handler failed: {e}"); }
            finally
            {
                lock (_gate)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
