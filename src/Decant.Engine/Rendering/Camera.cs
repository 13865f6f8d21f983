using System.Numerics;
using Decant.Engine.Scenes;

namespace Decant.Engine.Rendering;

/// <summary>An orthographic camera: it shows 2 × <see cref="orthographicSize"/> world units of height.</summary>
public sealed class Camera : Component
{
    public float orthographicSize = 9.6f;
    public Color backgroundColor = new(20, 24, 36);

    /// <summary>The first active camera of the loaded scenes.</summary>
    public static Camera main => Host.Current?.FindFirst<Camera>();
}
