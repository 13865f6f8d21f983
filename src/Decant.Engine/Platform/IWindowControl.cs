namespace Decant.Engine.Platform;

/// <summary>What the engine may ask of the window it runs in (none in a headless run).</summary>
public interface IWindowControl
{
    bool fullscreen { get; }
    /// <summary>Borderless and the size of the monitor, or back to the window it was.</summary>
    void ToggleFullscreen();
}

/// <summary>A window that only remembers what it was asked: for headless runs and tests.</summary>
public sealed class HeadlessWindow : IWindowControl
{
    public bool fullscreen { get; private set; }
    public int toggles { get; private set; }

    public void ToggleFullscreen() { fullscreen = !fullscreen; toggles++; }
}
