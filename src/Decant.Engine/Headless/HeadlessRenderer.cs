/*
 * Records draw calls instead of drawing them. Between BeginFrame and EndFrame each draw method
 * reduces its shape to a bounding box and appends a record; text bytes go to a separate list that
 * the record points into by index. EndFrame then turns what was recorded into the last frame,
 * which LastFrame, TextOf and TextsDrawn read, even while the next frame is being recorded.
 */
using System.Numerics;
using System.Text;
using Decant.Engine.Rendering;

namespace Decant.Engine.Headless;

public enum DrawKind { Quad, Convex, Text }

/// <summary>One recorded draw call, in window pixels.</summary>
public struct DrawRecord
{
    public DrawKind Kind;
    public TextureId Texture;
    public Color Color;
    /// <summary>Bounding box (min x, min y, max x, max y).</summary>
    public Vector4 Bounds;
    /// <summary>Text drawn (text calls only); decoded lazily by <see cref="HeadlessRenderer.TextOf"/>.</summary>
    public int TextIndex;
}

/// <summary>
/// A renderer with no window: it records every draw call of the last frame so tests can ask what
/// is on screen. Recording reuses its buffers, so steady frames allocate nothing.
/// </summary>
public sealed class HeadlessRenderer : IRenderBackend
{
    DrawRecord[] _records = new DrawRecord[1024];
    DrawRecord[] _last = new DrawRecord[1024];
    readonly List<byte[]> _texts = new();
    readonly List<byte[]> _lastTexts = new();
    int _count, _lastCount, _textCount, _lastTextCount, _nextTexture;
    public bool recordText = true;

    public HeadlessRenderer(int width = 540, int height = 960) { ScreenWidth = width; ScreenHeight = height; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public Color LastClear { get; private set; }
    public int TexturesCreated => _nextTexture;

    /// <summary>
    /// Ids count up from 1, so the latest id is also the number of textures created; the image is
    /// not kept.
    /// </summary>
    public TextureId CreateTexture(ImageData image, bool smooth = true) => new(++_nextTexture);
    public void DestroyTexture(TextureId id) { }
    public FontId LoadFont(string path, int baseSize) => new(1);

    /// <summary>
    /// Only the counts go back to zero; the old records and text buffers stay to be overwritten.
    /// </summary>
    public void BeginFrame(Color clear) { LastClear = clear; _count = 0; _textCount = 0; }

    public void EndFrame()
    {
        (_records, _last) = (_last, _records);
        _lastCount = _count;
        _lastTextCount = _textCount;
        // The records change places with the older array, but texts are copied to the same index,
        // so each TextIndex still finds its text.
        for (int i = 0; i < _textCount; i++)
        {
            if (_lastTexts.Count <= i) _lastTexts.Add(null);
            var src = _texts[i];
            var dst = _lastTexts[i];
            if (dst == null || dst.Length < src.Length) _lastTexts[i] = dst = new byte[Math.Max(src.Length, 64)];
            Array.Copy(src, dst, src.Length);
            // A reused buffer may hold the tail of a longer text, so a zero marks the end. A text
            // that fills the buffer has none, and TextOf then takes the whole array.
            if (src.Length < dst.Length) dst[src.Length] = 0;
        }
    }

    /// <summary>Draw calls of the last finished frame.</summary>
    public ReadOnlySpan<DrawRecord> LastFrame => _last.AsSpan(0, _lastCount);

    /// <summary>Text of a text record of the last frame.</summary>
    public string TextOf(in DrawRecord r)
    {
        // Needs a record of the last finished frame that has a text index; the −1 of quads and
        // convex shapes throws here.
        var b = _lastTexts[r.TextIndex];
        int n = Array.IndexOf(b, (byte)0);
        return Encoding.UTF8.GetString(b, 0, n < 0 ? b.Length : n);
    }

    /// <summary>Every text drawn in the last frame.</summary>
    public List<string> TextsDrawn()
    {
        var list = new List<string>();
        foreach (var r in LastFrame) if (r.Kind == DrawKind.Text) list.Add(TextOf(r));
        return list;
    }

    void Add(DrawKind kind, TextureId tex, Color c, Vector4 bounds, int textIndex = -1)
    {
        // Both arrays double together, as they change places at EndFrame. Resizing copies the
        // contents, so the last frame stays readable.
        if (_count == _records.Length) { Array.Resize(ref _records, _count * 2); Array.Resize(ref _last, _count * 2); }
        _records[_count++] = new DrawRecord { Kind = kind, Texture = tex, Color = c, Bounds = bounds, TextIndex = textIndex };
    }

    static Vector4 BoundsOf(ReadOnlySpan<Vector2> pts)
    {
        // Starting from the opposite extremes lets the first point set both corners. With no
        // points the box stays inverted, min above max.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    public void DrawQuad(TextureId texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector4 uv, Color tint)
    {
        Span<Vector2> p = stackalloc Vector2[] { tl, tr, br, bl };
        Add(DrawKind.Quad, texture, tint, BoundsOf(p));
    }

    public void DrawConvex(ReadOnlySpan<Vector2> points, Color color) => Add(DrawKind.Convex, default, color, BoundsOf(points));

    public void DrawText(FontId font, ReadOnlySpan<byte> utf8, Vector2 position, float size, float spacing, Color color)
    {
        int idx = -1;
        // With recording off the call still leaves a Text record with its bounds, but its index is
        // −1.
        if (recordText)
        {
            int n = utf8.IndexOf((byte)0);
            if (n < 0) n = utf8.Length;
            if (_texts.Count <= _textCount) _texts.Add(new byte[Math.Max(64, n)]);
            // Growing to twice the need spares a new buffer each time a text gets slightly longer:
            // 70 bytes get 140.
            if (_texts[_textCount].Length < n) _texts[_textCount] = new byte[n * 2];
            var buf = _texts[_textCount];
            utf8[..n].CopyTo(buf);
            if (n < buf.Length) buf[n] = 0;
            idx = _textCount++;
        }
        var m = MeasureText(font, utf8, size, spacing);
        Add(DrawKind.Text, default, color, new Vector4(position.X, position.Y, position.X + m.X, position.Y + m.Y), idx);
    }

    /// <summary>A fixed-advance estimate: half the size per character.</summary>
    public Vector2 MeasureText(FontId font, ReadOnlySpan<byte> utf8, float size, float spacing)
    {
        int n = 0;
        // Stops at a zero byte and skips UTF-8 continuation bytes (10xxxxxx), so "aé", three
        // bytes, counts as 2. At size 20 and spacing 1 that measures 2 × (10 + 1) = 22 wide and 20
        // high.
        foreach (var b in utf8) { if (b == 0) break; if ((b & 0xC0) != 0x80) n++; }
        return new Vector2(n * (size * 0.5f + spacing), size);
    }

    public void SetClip(RectI? rect) { }
}
