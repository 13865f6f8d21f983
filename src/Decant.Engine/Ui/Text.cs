using System.Numerics;
using System.Text;
using Decant.Engine.Rendering;

namespace Decant.Engine.Ui;

/// <summary>Where text sits in its rectangle: vertical (upper, middle, lower) × horizontal (left, centre, right).</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label: one run of text placed in the element's rectangle by <see cref="alignment"/>, at
/// <see cref="fontSize"/> canvas units, optionally shrunk to fit (<see cref="bestFit"/>), with an
/// optional outline and drop shadow. The text is encoded once per change into a cached UTF-8
/// buffer and measured only when the text, size or box change, so drawing allocates nothing.
/// The label follows its rectangle's position and scale; rotation is ignored (text stays level).
/// Unlike images, labels do not catch the pointer unless <see cref="UiElement.raycastTarget"/> is set.
/// </summary>
public sealed class Text : UiElement
{
    /// <summary>The font used by labels that name none: the renderer's own (font 0).</summary>
    public static readonly FontId defaultFont;

    public float fontSize = 40f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Shrinks the text (not below <see cref="minFontSize"/>) until it fits inside the rectangle.</summary>
    public bool bestFit;
    public float minFontSize = 10f;
    /// <summary>Extra space between characters, canvas units.</summary>
    public float characterSpacing;
    /// <summary>The font; the default value means <see cref="defaultFont"/>.</summary>
    public FontId font;
    /// <summary>An outline drawn round the letters when not fully transparent.</summary>
    public Color outlineColor = Color.Clear;
    public float outlineWidth = 2f;
    /// <summary>A drop shadow drawn under the letters when not fully transparent.</summary>
    public Color shadowColor = Color.Clear;
    /// <summary>Shadow offset, canvas units (y up).</summary>
    public Vector2 shadowOffset = new(3, -3);

    string _text = "";
    byte[] _utf8 = new byte[32];
    int _length;
    int _version;

    // what the last layout was measured for, and its result
    int _mVersion = -1;
    float _mBasePx, _mBoxW, _mBoxH, _mSpacing, _mMinPx;
    bool _mBestFit;
    FontId _mFont;
    float _mPx;
    Vector2 _mSize;

    // A text of several lines lays each out on its own, so every line takes the alignment: where
    // each starts in the UTF-8 (one entry past the last, as if a break followed it), the widths
    // measured with the layout, and the distance from one line to the next.
    int _lines = 1;
    int[] _lineStarts;
    float[] _lineWidths;
    float _lineAdvance;

    /// <summary>How many times the text has been encoded (for tests of the no-allocation rule).</summary>
    internal int encodeCount;

    public Text() => raycastTarget = false;

    public string text
    {
        // a text set from characters becomes a string only when it is read
        get => _text ??= Encoding.UTF8.GetString(_utf8, 0, _length);
        set
        {
            value ??= "";
            if (_text != null && string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            Encode(value);
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string, for a label rewritten often (a count):
    /// the same characters again change nothing, and nothing is allocated once the buffer is large enough.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (_text != null ? chars.SequenceEqual(_text) : SameAsEncoded(chars)) return;
        _text = null;
        Encode(chars);
    }

    bool SameAsEncoded(ReadOnlySpan<char> chars)
    {
        Span<byte> one = stackalloc byte[4];
        int at = 0;
        foreach (var rune in chars.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(one);
            if (at + n > _length || !one[..n].SequenceEqual(_utf8.AsSpan(at, n))) return false;
            at += n;
        }
        return at == _length;
    }

    public FontId resolvedFont => font.Value != 0 ? font : defaultFont;

    /// <summary>The text as drawn: UTF-8 followed by a NUL.</summary>
    internal ReadOnlySpan<byte> utf8 => _utf8.AsSpan(0, _length + 1);
    internal int utf8Length => _length;

    void Encode(ReadOnlySpan<char> chars)
    {
        int n = Encoding.UTF8.GetByteCount(chars);
        if (_utf8.Length < n + 1) _utf8 = new byte[Math.Max(n + 1, _utf8.Length * 2)];
        _length = Encoding.UTF8.GetBytes(chars, _utf8);
        _utf8[_length] = 0;
        FindLines();
        _version++;
        encodeCount++;
    }

    void FindLines()
    {
        var bytes = _utf8.AsSpan(0, _length);
        _lines = bytes.Count((byte)'\n') + 1;
        if (_lines == 1) return;
        if (_lineStarts == null || _lineStarts.Length < _lines + 1) { _lineStarts = new int[_lines + 1]; _lineWidths = new float[_lines]; }
        int line = 1;
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)'\n') _lineStarts[line++] = i + 1;
        _lineStarts[0] = 0;
        _lineStarts[_lines] = _length + 1;
    }

    ReadOnlySpan<byte> Line(int i) => _utf8.AsSpan(_lineStarts[i], _lineStarts[i + 1] - 1 - _lineStarts[i]);

    /// <summary>The size of the text at <see cref="fontSize"/>, in canvas units.</summary>
    public Vector2 preferredSize
    {
        get
        {
            var h = host;
            if (h == null) return Vector2.Zero;
            float s = h.renderContext.canvasScale > 0 ? h.renderContext.canvasScale : 1f;
            if (_length == 0) return new Vector2(0, fontSize);
            return h.renderer.MeasureText(resolvedFont, utf8, fontSize * s, characterSpacing * s) / s;
        }
    }

    public override void Draw(RenderContext ctx)
    {
        if (_length == 0) return;
        var main = TintedColor(color);
        if (main.A == 0) return;
        Layout(ctx, out var pos, out float px, out float unit);
        var f = resolvedFont;
        float spacing = characterSpacing * unit;
        if (_lines == 1)
        {
            DrawRun(ctx, f, utf8, pos, px, spacing, unit, main);
            return;
        }
        float hx = (int)alignment % 3 * 0.5f;
        for (int i = 0; i < _lines; i++)
        {
            var at = pos + new Vector2(MathF.Round((_mSize.X - _lineWidths[i]) * hx), MathF.Round(i * _lineAdvance));
            DrawRun(ctx, f, Line(i), at, px, spacing, unit, main);
        }
    }

    /// <summary>One run of letters with its shadow and outline, top-left at <paramref name="pos"/>.</summary>
    void DrawRun(RenderContext ctx, FontId f, ReadOnlySpan<byte> span, Vector2 pos, float px, float spacing, float unit, Color main)
    {
        var b = ctx.backend;
        if (shadowColor.A > 0)
        {
            var off = new Vector2(MathF.Round(shadowOffset.X * unit), MathF.Round(-shadowOffset.Y * unit));
            b.DrawText(f, span, pos + off, px, spacing, ctx.Tint(Fade(shadowColor, main)));
        }
        if (outlineColor.A > 0 && outlineWidth > 0)
        {
            float o = MathF.Max(1f, MathF.Round(outlineWidth * unit));
            var oc = ctx.Tint(Fade(outlineColor, main));
            b.DrawText(f, span, pos + new Vector2(-o, -o), px, spacing, oc);
            b.DrawText(f, span, pos + new Vector2(o, -o), px, spacing, oc);
            b.DrawText(f, span, pos + new Vector2(-o, o), px, spacing, oc);
            b.DrawText(f, span, pos + new Vector2(o, o), px, spacing, oc);
        }
        b.DrawText(f, span, pos, px, spacing, ctx.Tint(main));
    }

    /// <summary>An effect colour faded with the letters' own alpha.</summary>
    static Color Fade(Color effect, Color main) => main.A == 255 ? effect : effect.WithAlpha(effect.Af * main.Af);

    /// <summary>
    /// Where the text is drawn: its top-left in window pixels, the pixel font size, and the window
    /// pixels per canvas unit of this element.
    /// </summary>
    internal void Layout(RenderContext ctx, out Vector2 topLeft, out float pixelSize, out float unit)
    {
        var rt = rectTransform;
        var size = rt.size;
        var pv = rt.pivot;
        var m = LocalToScreen(ctx);
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        unit = sy;
        var centre = Vector2.Transform(new Vector2((0.5f - pv.X) * size.X, (0.5f - pv.Y) * size.Y), m);
        float boxW = size.X * sx, boxH = size.Y * sy;
        Measure(ctx.backend, fontSize * sy, boxW, boxH, characterSpacing * sy, minFontSize * sy);
        pixelSize = _mPx;
        int a = (int)alignment;
        float hx = a % 3 * 0.5f, vy = a / 3 * 0.5f;
        topLeft = new Vector2(MathF.Round(centre.X - boxW * 0.5f + (boxW - _mSize.X) * hx),
                              MathF.Round(centre.Y - boxH * 0.5f + (boxH - _mSize.Y) * vy));
    }

    void Measure(IRenderBackend backend, float basePx, float boxW, float boxH, float spacing, float minPx)
    {
        var f = resolvedFont;
        if (_mVersion == _version && _mBasePx == basePx && _mBoxW == boxW && _mBoxH == boxH && _mSpacing == spacing
            && _mMinPx == minPx && _mBestFit == bestFit && _mFont == f) return;
        _mVersion = _version; _mBasePx = basePx; _mBoxW = boxW; _mBoxH = boxH; _mSpacing = spacing; _mMinPx = minPx;
        _mBestFit = bestFit; _mFont = f;

        float px = basePx;
        var size = MeasureAt(backend, f, px, spacing);
        if (bestFit && px > minPx)
        {
            // text width is close to proportional to its size: scale once, then once more for the spacing
            for (int pass = 0; pass < 3 && (size.X > boxW || size.Y > boxH) && px > minPx; pass++)
            {
                float k = MathF.Min(size.X > 0 ? boxW / size.X : 1f, size.Y > 0 ? boxH / size.Y : 1f);
                px = MathF.Max(minPx, MathF.Min(px * 0.98f, px * k));
                size = MeasureAt(backend, f, px, spacing);
            }
        }
        _mPx = px;
        _mSize = size;
        if (_lines == 1) return;
        for (int i = 0; i < _lines; i++) _lineWidths[i] = backend.MeasureText(f, Line(i), px, spacing).X;
        // the backend's own distance between lines: the block's height less one line's, shared out
        _lineAdvance = (size.Y - backend.MeasureText(f, Line(0), px, spacing).Y) / (_lines - 1);
    }

    Vector2 MeasureAt(IRenderBackend backend, FontId f, float px, float spacing) =>
        _length == 0 ? new Vector2(0, px) : backend.MeasureText(f, utf8, px, spacing);
}
