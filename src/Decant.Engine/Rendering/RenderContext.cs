using System.Numerics;

namespace Decant.Engine.Rendering;

/// <summary>
/// Maps world (y up) and interface canvas (y up, 1080 wide) coordinates to window pixels for one
/// frame, and lends scratch buffers so drawing allocates nothing.
/// </summary>
public sealed class RenderContext
{
    Vector2[] _scratch = new Vector2[64];
    Vector2[] _scratch2 = new Vector2[64];

    public IRenderBackend backend { get; internal set; }
    /// <summary>Window pixels per world unit.</summary>
    public float worldScale { get; internal set; }
    /// <summary>Window pixel where the camera's centre lands.</summary>
    public Vector2 worldOrigin { get; internal set; }
    public Vector2 cameraPosition { get; internal set; }
    /// <summary>Window pixels per canvas unit.</summary>
    public float canvasScale { get; internal set; }
    /// <summary>Window pixel of the canvas's bottom-left corner.</summary>
    public Vector2 canvasOrigin { get; internal set; }
    /// <summary>Multiplied into every colour drawn (fade groups set it while their children draw).</summary>
    public float alpha = 1f;

    public Vector2 WorldToScreen(Vector2 w) =>
        new(worldOrigin.X + (w.X - cameraPosition.X) * worldScale, worldOrigin.Y - (w.Y - cameraPosition.Y) * worldScale);

    public Vector2 ScreenToWorld(Vector2 s) =>
        new((s.X - worldOrigin.X) / worldScale + cameraPosition.X, -(s.Y - worldOrigin.Y) / worldScale + cameraPosition.Y);

    public Vector2 CanvasToScreen(Vector2 c) => new(canvasOrigin.X + c.X * canvasScale, canvasOrigin.Y - c.Y * canvasScale);
    public Vector2 ScreenToCanvas(Vector2 s) => new((s.X - canvasOrigin.X) / canvasScale, (canvasOrigin.Y - s.Y) / canvasScale);

    public Color Tint(Color c) => alpha >= 1f ? c : c.WithAlpha(c.Af * alpha);

    /// <summary>A reusable buffer of at least <paramref name="n"/> points; valid until the next call.</summary>
    public Vector2[] Scratch(int n)
    {
        if (_scratch.Length < n) _scratch = new Vector2[Math.Max(n, _scratch.Length * 2)];
        return _scratch;
    }

    /// <summary>A second buffer, for code that needs two at once.</summary>
    public Vector2[] Scratch2(int n)
    {
        if (_scratch2.Length < n) _scratch2 = new Vector2[Math.Max(n, _scratch2.Length * 2)];
        return _scratch2;
    }
}
