namespace Decant.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log. Every line goes to each attached sink; the console sink is attached by the
/// executable, tests attach a <see cref="LogCapture"/>. Thread-safe: services log from workers.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static Action<LogLevel, string>[] _sinks = Array.Empty<Action<LogLevel, string>>();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var sinks = Volatile.Read(ref _sinks);
        foreach (var s in sinks)
        {
            try { s(level, message); } catch { /* a broken sink must never take the game down */ }
        }
    }

    public static IDisposable Attach(Action<LogLevel, string> sink)
    {
        lock (Gate) _sinks = _sinks.Append(sink).ToArray();
        return new Detacher(sink);
    }

    static void Detach(Action<LogLevel, string> sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    sealed class Detacher(Action<LogLevel, string> sink) : IDisposable
    {
        bool _done;
        public void Dispose() { if (_done) return; _done = true; Detach(sink); }
    }

    /// <summary>Writes lines to standard error as "[level] message".</summary>
    public static IDisposable AttachConsole() => Attach((l, m) => Console.Error.WriteLine($"[{l.ToString().ToLowerInvariant()}] {m}"));
}

/// <summary>Collects log lines while alive; for tests.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Message)> _lines = new();
    readonly IDisposable _attachment;

    public LogCapture() => _attachment = Log.Attach((l, m) => { lock (_lines) _lines.Add((l, m)); });

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Messages => Lines.Select(l => l.Message);
    public bool Contains(string fragment) => Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => _attachment.Dispose();
}
