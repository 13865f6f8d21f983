using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Ui;

/// <summary>
/// While the player is on the keyboard, a small key cap over each tube's mouth names the key that
/// taps it (<see cref="TubeKeys"/>, in reading order); the focused tube's cap is gold. The cap rides
/// up with a lifted tube and stays at the resting place while the tube flies off to pour. The reading order is worked out
/// again only when the board changes or the window does; the labels are encoded once.
/// </summary>
public sealed class TubeKeyCaps : Renderer
{
    public BoardKeys keys;
    /// <summary>Cap size and the gap between the glass's rim and the cap, world units.</summary>
    public Vector2 capSize = new(0.56f, 0.5f);
    public float gap = 0.12f, fontSize = 0.36f;
    public Color face = new(250, 248, 242, 235), edge = new(20, 26, 60, 200), ink = new(36, 40, 70);
    public Color focusedFace = new(255, 208, 80, 245);

    readonly List<Tube> _order = new();
    readonly float[] _widths = new float[TubeKeys.count];
    float _measuredPx = -1f;
    bool _dirty = true;
    int _windowW, _windowH;
    GamePlay _board;

    /// <summary>Whether the caps are on the board this frame.</summary>
    public bool shown => host.actions.lastDevice == InputDevice.Keyboard && _board != null && _board.levelData != null;

    /// <summary>How far above a mouth the top of the cap reaches, world units (the hint's arrow stands over it).</summary>
    public float reach => gap + capSize.Y;

    protected override void OnFirstFrame()
    {
        _board = keys?.gamePlay;
        if (_board != null) _board.boardChanged += MarkDirty;
    }

    void MarkDirty() => _dirty = true;

    void Refresh()
    {
        if (!_dirty && _windowW == host.windowWidth && _windowH == host.windowHeight) return;
        _dirty = false;
        _windowW = host.windowWidth;
        _windowH = host.windowHeight;
        _order.Clear();
        if (keys != null) _order.AddRange(keys.ReadingOrder());
    }

    public override void Draw(RenderContext ctx)
    {
        if (!shown) return;
        Refresh();
        var focused = keys.focused;
        float px = fontSize * ctx.worldScale;
        if (px < 6f) return; // too small to read
        var font = Text.defaultFont;
        if (px != _measuredPx)
        {
            _measuredPx = px;
            for (int i = 0; i < _widths.Length; i++) _widths[i] = ctx.backend.MeasureText(font, TubeKeys.utf8[i], px, 0f).X;
        }
        var size = capSize * ctx.worldScale;
        float radius = 0.12f * ctx.worldScale, e = MathF.Max(1f, 0.025f * ctx.worldScale);
        int n = Math.Min(_order.Count, TubeKeys.count);
        for (int i = 0; i < n; i++)
        {
            var tube = _order[i];
            if (tube?.coll == null || !tube.isActiveAndEnabled) continue;
            var box = tube.coll;
            // a lifted tube takes its cap up with it; one flying off to pour leaves it at its resting place
            var pos = tube.transform.position;
            var rest = MathF.Abs(tube.transform.rotation) < 1f && MathF.Abs(pos.X - tube.idlePos.X) < 0.01f ? pos : tube.idlePos;
            var top = rest + box.offset + new Vector2(0, (box.size.Y - TubeBuilder.TapMargin.Y) / 2f);
            var centre = ctx.WorldToScreen(top + new Vector2(0, gap + capSize.Y / 2f));
            Shapes.RoundedRect(ctx, centre, size, 0f, radius, ctx.Tint(edge));
            Shapes.RoundedRect(ctx, centre, size - new Vector2(2 * e), 0f, radius - e, ctx.Tint(tube == focused ? focusedFace : face));
            var at = new Vector2(MathF.Round(centre.X - _widths[i] / 2f), MathF.Round(centre.Y - px / 2f));
            ctx.backend.DrawText(font, TubeKeys.utf8[i], at, px, 0f, ctx.Tint(ink));
        }
    }
}
