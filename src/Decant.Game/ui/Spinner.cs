using Decant.Engine.Scenes;

/// <summary>Turns its object clockwise at a steady speed in real time (a waiting indicator).</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 270f;

    protected override void OnUpdate() => transform.localRotation -= degreesPerSecond * time.unscaledDeltaTime;
}
