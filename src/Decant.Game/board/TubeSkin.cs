using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>What one tube skin brings to a tube: its glass pictures and its geometry, tube-local.</summary>
public sealed class TubeSkin
{
    public string name = "Classic";
    /// <summary>Glass behind the water, and highlights and rim over it; both pivoted at the mouth centre.</summary>
    public Sprite back, front;
    public Sprite shopIcon;
    public float width = 1.16f;
    public Vector2[] innerOutline = LiquidRenderer.DefaultOutline(1.16f);
    public Vector2[] tops = { new(0.58f, 0.2f), new(-0.58f, 0.2f) };
    public Vector2[] bottoms = { new(0.58f, -4f), new(-0.58f, -4f) };
    public float[] startWateringAngles = { 62f, 70f, 76f, 82f };
    public float[] dryAngles = { 70f, 76f, 82f, 88f };
    /// <summary>Tap box size and its centre, tube-local.</summary>
    public Vector2 tapSize = new(1.2f, 4.8f);
    public Vector2 tapOffset = new(0, -2.0f);
}
