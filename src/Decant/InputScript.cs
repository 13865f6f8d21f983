using System.Globalization;
using System.Numerics;
using Decant.Engine.Input;

namespace Decant;

/// <summary>Where a scripted tap's position is given.</summary>
public enum TapSpace { Window, World, Canvas }

/// <summary>The window leaving (it loses the focus) or coming back, in a script.</summary>
public enum WindowChange { None, Away, Back }

/// <summary>A pointer event of a script: a tap, or a move without pressing (the pointer stays there).</summary>
public enum PointerChange { Tap, Move }

/// <summary>One scripted event: a tap (pressed in its frame, released in the next), a key or pad button press, or the window leaving or coming back.</summary>
public readonly record struct ScriptEvent(int Frame, TapSpace Space, Vector2 Position, Key Key, PadButton? Pad = null, WindowChange Window = WindowChange.None, PointerChange Pointer = PointerChange.Tap)
{
    public bool IsKey => Key != Key.None;
    public bool IsPointer => Key == Key.None && Pad == null && Window == WindowChange.None;
    public bool IsTap => IsPointer && Pointer == PointerChange.Tap;
}

/// <summary>
/// Taps and key presses played into chosen frames, written as
/// <c>x,y@frame</c> (window pixels, y down), <c>w:x,y@frame</c> (world units, y up),
/// <c>c:x,y@frame</c> (canvas units, y up), <c>key:Name@frame</c>, <c>pad:Name@frame</c> (a pad
/// button), <c>move:x,y@frame</c> (the pointer moves there without pressing; <c>move:w:</c> and
/// <c>move:c:</c> too) or <c>window:away@frame</c> / <c>window:back@frame</c> (the window loses and regains the
/// focus), separated by ';'.
/// Frames count from 1. Taps must be at least two frames apart (each holds the pointer for one frame).
/// </summary>
public sealed class InputScript
{
    public static readonly InputScript Empty = new(Array.Empty<ScriptEvent>());

    /// <summary>Events in frame order.</summary>
    public readonly ScriptEvent[] events;

    InputScript(ScriptEvent[] events) => this.events = events;

    public int LastFrame => events.Length == 0 ? 0 : events[^1].Frame;

    /// <exception cref="FormatException">with a message naming the faulty entry.</exception>
    public static InputScript Parse(string text)
    {
        var list = new List<ScriptEvent>();
        foreach (var raw in (text ?? "").Split(';'))
        {
            var entry = raw.Trim();
            if (entry.Length == 0) continue;
            list.Add(ParseEntry(entry));
        }
        var sorted = list.OrderBy(e => e.Frame).ToArray();
        int? lastTap = null;
        foreach (var e in sorted)
        {
            if (!e.IsTap) continue;
            if (e.Frame - lastTap < 2)
                throw new FormatException($"taps at frames {lastTap} and {e.Frame} overlap: a tap holds the pointer for one frame, so leave at least two frames between taps");
            lastTap = e.Frame;
        }
        return new InputScript(sorted);
    }

    static ScriptEvent ParseEntry(string entry)
    {
        int at = entry.LastIndexOf('@');
        if (at < 0) throw new FormatException($"'{entry}' has no '@frame'");
        var frameText = entry[(at + 1)..].Trim();
        if (!int.TryParse(frameText, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new FormatException($"'{entry}': the frame must be a whole number from 1, not '{frameText}'");
        var what = entry[..at].Trim();

        if (what.StartsWith("key:", StringComparison.OrdinalIgnoreCase))
        {
            var name = what[4..].Trim();
            var key = Enum.GetNames<Key>().FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            if (key == null || key == nameof(Key.None))
                throw new FormatException($"'{entry}': unknown key '{name}' (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
            return new ScriptEvent(frame, TapSpace.Window, default, Enum.Parse<Key>(key));
        }

        if (what.StartsWith("pad:", StringComparison.OrdinalIgnoreCase))
        {
            var name = what[4..].Trim();
            if (!Enum.TryParse<PadButton>(name, ignoreCase: true, out var button) || !Enum.IsDefined(button))
                throw new FormatException($"'{entry}': unknown pad button '{name}' (buttons: {string.Join(", ", Enum.GetNames<PadButton>())})");
            return new ScriptEvent(frame, TapSpace.Window, default, Key.None, button);
        }
        if (what.StartsWith("window:", StringComparison.OrdinalIgnoreCase))
        {
            var change = what[7..].Trim().ToLowerInvariant() switch
            {
                "away" => WindowChange.Away,
                "back" => WindowChange.Back,
                _ => throw new FormatException($"'{entry}': the window goes 'away' or comes 'back'"),
            };
            return new ScriptEvent(frame, TapSpace.Window, default, Key.None, null, change);
        }

        var pointer = PointerChange.Tap;
        if (what.StartsWith("move:", StringComparison.OrdinalIgnoreCase)) { pointer = PointerChange.Move; what = what[5..]; }
        var space = TapSpace.Window;
        if (what.StartsWith("w:", StringComparison.OrdinalIgnoreCase)) { space = TapSpace.World; what = what[2..]; }
        else if (what.StartsWith("c:", StringComparison.OrdinalIgnoreCase)) { space = TapSpace.Canvas; what = what[2..]; }
        var parts = what.Split(',');
        if (parts.Length != 2 || !Number(parts[0], out float x) || !Number(parts[1], out float y))
            throw new FormatException($"'{entry}': a tap is x,y@frame (or w:x,y@frame, c:x,y@frame)");
        return new ScriptEvent(frame, space, new Vector2(x, y), Key.None, Pointer: pointer);
    }

    static bool Number(string s, out float v) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
