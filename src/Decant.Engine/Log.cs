using System.Globalization;
using System.Text;

namespace Decant.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log. Every line goes to each attached sink; the console sink is attached by the
/// executable, tests attach a <see cref="LogCapture"/>. Thread-safe: services log from workers.
/// A line never carries control characters (they are written as escapes, so text from outside cannot
/// move the terminal's cursor, recolour it or fake further lines) and is cut at <see cref="MaxLineLength"/>.
/// </summary>
public static class Log
{
    /// <summary>Longest line written; a backstop, outside text is cut much shorter by <see cref="Outside"/>.</summary>
    public const int MaxLineLength = 16 * 1024;
    /// <summary>How much of a text from outside (the network, a file) a line quotes.</summary>
    public const int MaxOutsideLength = 300;

    // the sinks are the process's outputs (its console); a test's capture keeps its own flow's lines
    static readonly object Gate = new();
    static Action<LogLevel, string>[] _sinks = Array.Empty<Action<LogLevel, string>>();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var sinks = Volatile.Read(ref _sinks);
        if (sinks.Length == 0) return;
        string line = Escape(message ?? "", MaxLineLength);
        foreach (var s in sinks)
        {
            try { s(level, line); } catch { /* a broken sink must never take the game down */ }
        }
    }

    /// <summary>
    /// A text from outside, fit to quote in a line: cut to <paramref name="max"/> characters with a note
    /// of how much was left out. (Control characters are escaped by <see cref="Write"/> anyway.)
    /// </summary>
    public static string Outside(string text, int max = MaxOutsideLength)
    {
        if (text == null) return "";
        if (text.Length <= max) return text;
        int keep = max;
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1])) keep--; // never split a character in two
        return string.Create(CultureInfo.InvariantCulture, $"{text.AsSpan(0, keep)}… ({text.Length - keep} more characters)");
    }

    /// <summary>The text with control and direction-changing characters written as escapes, cut at <paramref name="max"/>; the same string when nothing needs it.</summary>
    public static string Escape(string text, int max = MaxLineLength)
    {
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (NeedsEscape(text[i])) { first = i; break; }
        }
        if (first < 0 && text.Length <= max) return text;
        if (first < 0) return Outside(text, max);

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length && sb.Length < max; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    sb.Append(c <= 0xFF ? "\\x" : "\\u").Append(((int)c).ToString(c <= 0xFF ? "X2" : "X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        return sb.Length >= max ? Outside(sb.ToString(), max) : sb.ToString();
    }

    // C0, DEL and C1 controls, plus the marks that reorder how a terminal shows the rest of a line.
    static bool NeedsEscape(char c) =>
        c < 0x20 || (c >= 0x7F && c <= 0x9F) || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069')
        || c == '\u2028' || c == '\u2029';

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

/// <summary>
/// Collects log lines while alive; for tests. Tests run side by side in one process and the log is
/// shared, so a capture keeps the lines written in its own flow of work (the code that made it, and
/// the tasks and threads started from there), and lines from threads that belong to no capture; where
/// each flow has a game of its own (<see cref="GameContext.OnePerFlow"/>) only those of its own game,
/// so a test without a capture does not write into the others'.
/// </summary>
public sealed class LogCapture : IDisposable
{
    static readonly AsyncLocal<LogCapture> Current = new();

    readonly List<(LogLevel Level, string Message)> _lines = new();
    readonly IDisposable _attachment;
    readonly LogCapture _outer;
    readonly GameContext _game;

    public LogCapture()
    {
        _outer = Current.Value;
        Current.Value = this;
        _game = GameContext.Current;
        _attachment = Log.Attach((l, m) =>
        {
            if (!Sees(Current.Value)) return;
            lock (_lines) _lines.Add((l, m));
        });
    }

    /// <summary>Whether a line written under <paramref name="writer"/> (the writer's innermost capture) is this capture's.</summary>
    bool Sees(LogCapture writer)
    {
        if (writer == null) return !GameContext.onePerFlow || GameContext.Current == _game;
        for (var c = writer; c != null; c = c._outer)
            if (c == this) return true;
        return false;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Messages => Lines.Select(l => l.Message);
    public bool Contains(string fragment) => Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        _attachment.Dispose();
        if (Current.Value == this) Current.Value = _outer;
    }
}
