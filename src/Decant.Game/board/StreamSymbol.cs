using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// With colour symbols on, the falling stream carries its colour's symbol on a small disc of the
/// water's colour, half-way between the lip and the receiver's mouth (lower down the receiver's
/// glass and water would hide it), so a pour can be read without telling colours apart.
/// </summary>
public sealed class StreamSymbol : Renderer
{
    public SpriteRenderer stream;
    /// <summary>The colour being poured; set when the stream is shown.</summary>
    public int colorID = -1;
    /// <summary>Radius of the disc in world units.</summary>
    public float radius = 0.24f;
    /// <summary>World height of the receiver's mouth; set when the stream is shown.</summary>
    public float mouthY = float.MinValue;

    readonly Vector2[] _disc = new Vector2[20];

    public override void Draw(RenderContext ctx)
    {
        if (stream == null || colorID < 0 || !PlayerSettings.colourSymbols) return;
        float open = MathF.Min(stream.size.Y, transform.position.Y - mouthY);
        if (open < radius * 3f) return;
        var c = ctx.WorldToScreen(transform.position - new Vector2(0, open * 0.5f));
        float r = radius * ctx.worldScale;
        for (int i = 0; i < _disc.Length; i++)
        {
            float a = MathF.Tau * i / _disc.Length;
            _disc[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        ctx.backend.DrawConvex(_disc, ctx.Tint(stream.color));
        ColourSymbols.Draw(ctx, colorID, c, r * 0.72f, stream.color);
    }
}
