using Decant.Engine.Scenes;

/// <summary>Turns its object clockwise at 45° per second (the glow behind an unlocked item).</summary>
public class RotatingUI : Component
{
    protected override void OnUpdate() => transform.localRotation -= 45f * time.deltaTime;
}
