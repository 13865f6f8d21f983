using System.Globalization;
using Decant.Engine.Rendering;

namespace Decant.Engine.Platform;

/// <summary>
/// Where the window was and how large, and whether it was full screen: kept in the store between
/// runs as one text value ("x y width height fullscreen"). The place and size are those of the
/// window, never of the full-screen cover, so leaving full screen comes back to them.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string StoreKey = "windowPlacement";
    /// <summary>The smallest window the game lays out well: the portrait play area stays readable.</summary>
    public const int MinWidth = 360, MinHeight = 480;
    /// <summary>How much of the window must lie on one monitor for its kept place to be used.</summary>
    const int MinVisible = 64;

    public string Format() => string.Join(' ', X.ToString(CultureInfo.InvariantCulture), Y.ToString(CultureInfo.InvariantCulture),
        Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture), Fullscreen ? "1" : "0");

    /// <summary>Reads a kept placement; anything unreadable (or a size under the minimum) reads as none.</summary>
    public static WindowPlacement? Parse(string text)
    {
        var p = (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 5) return null;
        var n = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(p[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        if (n[2] < MinWidth || n[3] < MinHeight || n[2] > 16384 || n[3] > 16384 || n[4] is not (0 or 1)) return null;
        return new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1);
    }

    public static WindowPlacement? Load(KeyValueStore store)
    {
        if (store == null || !store.HasKey(StoreKey)) return null;
        var text = store.GetString(StoreKey, "");
        var placement = Parse(text);
        if (placement == null) Log.Warn($"the kept window placement '{Log.Outside(text, 80)}' cannot be read: the window opens at its default size");
        return placement;
    }

    /// <summary>Kept never under the minimum (a window manager may have squeezed the window), so the next run can use it.</summary>
    public void Save(KeyValueStore store)
    {
        var (width, height) = AtLeastMinimum(Width, Height);
        store?.SetString(StoreKey, (this with { Width = width, Height = height }).Format());
    }

    /// <summary>The size, each side raised to the minimum where it is under it.</summary>
    public static (int width, int height) AtLeastMinimum(int width, int height) => (Math.Max(MinWidth, width), Math.Max(MinHeight, height));

    /// <summary>A window size fitted into a monitor of the given size, never under the minimum; unchanged when the monitor is unknown (0).</summary>
    public static (int width, int height) FitTo(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        return (Math.Max(MinWidth, Math.Min(width, monitorWidth)), Math.Max(MinHeight, Math.Min(height, monitorHeight)));
    }

    /// <summary>True when a good part of the window (its top-left corner region) lies on one of the monitors.</summary>
    public bool IsOnAnyMonitor(IReadOnlyList<RectI> monitors)
    {
        foreach (var m in monitors)
        {
            int x0 = Math.Max(X, m.X), y0 = Math.Max(Y, m.Y);
            int x1 = Math.Min(X + Width, m.X + m.Width), y1 = Math.Min(Y + Height, m.Y + m.Height);
            if (x1 - x0 >= MinVisible && y1 - y0 >= MinVisible && Y >= m.Y - MinVisible / 2) return true;
        }
        return false;
    }
}
