using System.Numerics;
using Decant.Engine.Scenes;

namespace Decant.Engine.Input;

/// <summary>Receives taps on the 2D tap area of its object.</summary>
public interface ITapHandler { void OnTap(); }

/// <summary>A 2D box in the object's local space that catches taps; disable it to switch the area off.</summary>
public sealed class TapArea : Component
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    public bool Contains(Vector2 world)
    {
        var l = transform.InverseTransformPoint(world) - offset;
        return MathF.Abs(l.X) <= size.X / 2 && MathF.Abs(l.Y) <= size.Y / 2;
    }
}
