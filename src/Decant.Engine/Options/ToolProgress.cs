using System.Diagnostics;

namespace Decant.Engine.Options;

/// <summary>
/// A long tool's progress on the terminal: one line, "what: 120/2020 (5 %)", redrawn in place at
/// most ten times a second, any thread may count a step, and the line is cleared at the end. Only
/// where standard error is a terminal: a redirected run (a log, a pipe, a test) gets no such line.
/// </summary>
public sealed class ToolProgress : IDisposable
{
    const long RedrawTicks = TimeSpan.TicksPerSecond / 10;

    readonly TextWriter _terminal;
    readonly string _what;
    readonly int _total;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly object _gate = new();
    int _done, _width;
    long _drawnAt = long.MinValue;

    /// <summary>Shown on <paramref name="terminal"/>; null shows nothing.</summary>
    public ToolProgress(string what, int total, TextWriter terminal)
    {
        _what = what;
        _total = total;
        _terminal = terminal;
        Draw(force: true);
    }

    /// <summary>Standard error where it is a terminal; null where it is redirected.</summary>
    public static TextWriter Terminal => Console.IsErrorRedirected ? null : Console.Error;

    public int done => Volatile.Read(ref _done);

    public void Step()
    {
        Interlocked.Increment(ref _done);
        if (_terminal != null) Draw(force: false);
    }

    void Draw(bool force)
    {
        if (_terminal == null) return;
        long now = _clock.Elapsed.Ticks;
        if (!force && now - Volatile.Read(ref _drawnAt) < RedrawTicks) return;
        // a worker that finds the line being drawn goes on with its work
        if (!Monitor.TryEnter(_gate)) return;
        try
        {
            _drawnAt = now;
            int n = done;
            var line = _total > 0 ? $"{_what}: {n}/{_total} ({100L * n / _total} %)" : $"{_what}: {n}";
            _terminal.Write("\r" + line.PadRight(_width));
            _width = Math.Max(_width, line.Length);
            _terminal.Flush();
        }
        finally { Monitor.Exit(_gate); }
    }

    /// <summary>Clears the line, so the tool's report starts at the margin.</summary>
    public void Dispose()
    {
        if (_terminal == null) return;
        Draw(force: true); // the count it ended at, for a terminal that keeps what was written
        lock (_gate)
        {
            _terminal.Write("\r" + new string(' ', _width) + "\r");
            _terminal.Flush();
        }
    }
}
