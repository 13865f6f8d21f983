namespace Decant.Engine.Rendering;

/// <summary>
/// Gives fully transparent pixels the average colour of their visible neighbours (alpha stays 0).
/// Bilinear filtering and mipmaps mix a sprite's edge with the transparent pixels around it; with
/// straight alpha those are usually black, which draws a dark fringe round every smooth sprite.
/// </summary>
public static class AlphaBleed
{
    const byte Transparent = 0, Queued = 1, Coloured = 2;

    static bool NothingToSpread(byte[] pixels)
    {
        bool anyTransparent = false, anyVisible = false;
        for (int i = 3; i < pixels.Length && !(anyTransparent && anyVisible); i += 4)
            if (pixels[i] > 0) anyVisible = true;
            else anyTransparent = true;
        return !(anyTransparent && anyVisible);
    }

    /// <summary>
    /// Returns a copy of the RGBA <paramref name="pixels"/> with colour spread up to
    /// <paramref name="passes"/> pixels into the transparent area; the input is not changed. A picture
    /// with nothing to spread (no transparent pixel, or no visible one) comes back as it is, uncopied:
    /// a full-screen background would otherwise cost its size twice over at start-up.
    /// </summary>
    public static byte[] Apply(byte[] pixels, int width, int height, int passes = 8)
    {
        if (NothingToSpread(pixels)) return pixels;
        var output = (byte[])pixels.Clone();
        Spread(output, width, height, passes);
        return output;
    }

    /// <summary>
    /// The same, into <paramref name="pixels"/> themselves: only fully transparent pixels change, so
    /// the picture looks the same wherever it is drawn with its alpha.
    /// </summary>
    public static void ApplyInPlace(byte[] pixels, int width, int height, int passes = 8)
    {
        if (!NothingToSpread(pixels)) Spread(pixels, width, height, passes);
    }

    static void Spread(byte[] output, int width, int height, int passes)
    {
        var state = new byte[width * height];
        for (int i = 0; i < state.Length; i++)
            if (output[i * 4 + 3] > 0) state[i] = Coloured;

        var frontier = new List<int>();
        for (int i = 0; i < state.Length; i++)
            if (state[i] == Transparent && TouchesColoured(state, i, width, height)) { state[i] = Queued; frontier.Add(i); }

        var next = new List<int>();
        for (int pass = 0; pass < passes && frontier.Count > 0; pass++)
        {
            foreach (int i in frontier) Fill(output, state, i, width, height);
            // Marked after the whole pass so each pass grows the coloured band by exactly one pixel.
            foreach (int i in frontier) state[i] = Coloured;
            next.Clear();
            foreach (int i in frontier) QueueNeighbours(state, i, width, height, next);
            (frontier, next) = (next, frontier);
        }
    }

    static bool TouchesColoured(byte[] state, int i, int width, int height)
    {
        int x = i % width, y = i / width;
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int nx = x + dx, ny = y + dy;
            if ((uint)nx < (uint)width && (uint)ny < (uint)height && state[ny * width + nx] == Coloured) return true;
        }
        return false;
    }

    static void Fill(byte[] rgba, byte[] state, int i, int width, int height)
    {
        int x = i % width, y = i / width, r = 0, g = 0, b = 0, n = 0;
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int nx = x + dx, ny = y + dy;
            if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) continue;
            int j = ny * width + nx;
            if (state[j] != Coloured) continue;
            r += rgba[j * 4]; g += rgba[j * 4 + 1]; b += rgba[j * 4 + 2]; n++;
        }
        if (n == 0) return;
        rgba[i * 4] = (byte)(r / n); rgba[i * 4 + 1] = (byte)(g / n); rgba[i * 4 + 2] = (byte)(b / n);
    }

    static void QueueNeighbours(byte[] state, int i, int width, int height, List<int> into)
    {
        int x = i % width, y = i / width;
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int nx = x + dx, ny = y + dy;
            if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) continue;
            int j = ny * width + nx;
            if (state[j] != Transparent) continue;
            state[j] = Queued;
            into.Add(j);
        }
    }
}
