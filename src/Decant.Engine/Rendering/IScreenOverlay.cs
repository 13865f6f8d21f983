using System.Numerics;

namespace Decant.Engine.Rendering;

/// <summary>
/// Something drawn over the whole window after the game (a full-window advertisement, say).
/// While visible it takes every pointer event, so nothing under it can be tapped.
/// </summary>
public interface IScreenOverlay
{
    bool Visible { get; }
    /// <summary>Draws in window pixels; <paramref name="ctx"/> maps the play area too.</summary>
    void Draw(RenderContext ctx, int screenWidth, int screenHeight);
    /// <summary>A press (true) or a release (false) at a window pixel.</summary>
    void OnPointer(bool pressed, Vector2 screenPosition);
    /// <summary>Esc or pad B while it is up: close it where its own close control may.</summary>
    void OnBack() { }
    /// <summary>Tab, Shift+Tab, an arrow or a pad shoulder or direction while it is up: move the keys' focus onto its controls.</summary>
    void OnStep() { }
    /// <summary>Enter, Space or pad A while it is up: press the control the keys' focus is on.</summary>
    void OnPress() { }
}
