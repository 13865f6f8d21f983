using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Where the player stands on the board, in a pill under the top bar: the pours that stand (every
/// pour made, less the ones rewound) against the level's par, a star that is lit while the count is
/// at or under par (the level-complete panel's star rule), and the hints asked on this board. The
/// labels are rewritten only when a number changes (a pour, a rewind, a restart, a resumed board,
/// par worked out, a hint); nothing is done per frame but a look at the window's shape.
/// </summary>
public sealed class PlayStatus : Component
{
    /// <summary>The pill; the labels and icons are its children. This component's own object stays shown.</summary>
    public RectTransform pill;
    public Text pours, hints;
    public Image star, bulb;
    public HudLayout layout;
    public Color starOn = UiKit.Gold, starOff = new(150, 156, 190, 110);
    public Color atPar = UiKit.Lighter(UiKit.Gold, 0.35f), overPar = Color.White;
    /// <summary>Canvas units: room inside the pill's ends, between items, and an icon's size.</summary>
    public float padding = 30f, spacing = 12f, iconSize = 46f;
    /// <summary>The pill's middle under the top bar, and in a portrait canvas the furthest its right end may reach (the level's tally hangs under the balance there).</summary>
    public float y = -214f, portraitRightLimit = 250f, wideLeft = 34f;

    GamePlay _board;
    Hint _hint;
    ParKeeper _keeper;
    int _pours = -1, _par = -1, _hints = -1;
    bool _placed, _wide;

    /// <summary>"3 POURS  ·  PAR 12" (just the pours while par is unknown), as the level-complete panel writes it.</summary>
    public static string PoursText(int pours, int par)
    {
        Span<char> line = stackalloc char[64];
        return new string(line[..WritePours(line, pours, par)]);
    }

    // the line is written into this buffer, not into a new string: a pour allocates nothing
    readonly char[] _line = new char[64];

    /// <summary>Writes <see cref="PoursText"/>'s line for these numbers into <paramref name="into"/>; its length.</summary>
    public static int WritePours(Span<char> into, int pours, int par)
    {
        int n = 0;
        pours.TryFormat(into, out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        n += Append(into[n..], pours == 1 ? " POUR" : " POURS");
        if (par <= 0) return n;
        n += Append(into[n..], "  ·  PAR ");
        par.TryFormat(into[n..], out w, default, System.Globalization.CultureInfo.InvariantCulture);
        return n + w;
    }

    static int Append(Span<char> into, string s)
    {
        s.AsSpan().CopyTo(into);
        return s.Length;
    }

    /// <summary>Whether a count of pours keeps the star: at or under a known par.</summary>
    public static bool KeepsStar(int pours, int par) => par > 0 && pours <= par;

    protected override void OnFirstFrame()
    {
        _board = GamePlay.instance;
        _hint = Hint.instance;
        _keeper = ParKeeper.instance;
        Subscribe(true);
        Refresh();
    }

    protected override void OnShown()
    {
        if (_board == null) return;
        Subscribe(true);
        Refresh();
    }

    protected override void OnHidden() => Subscribe(false);

    void Subscribe(bool on)
    {
        if (_board != null) { _board.boardChanged -= Refresh; if (on) _board.boardChanged += Refresh; }
        if (_hint != null) { _hint.usedChanged -= Refresh; if (on) _hint.usedChanged += Refresh; }
        if (_keeper != null) { _keeper.parFound -= ParFound; if (on) _keeper.parFound += ParFound; }
    }

    void ParFound(LevelData level) => Refresh();

    bool _covered;

    /// <summary>Set while a card lies over the pill's place (the prompt of a stuck board), so it does not show through as the card fades.</summary>
    public bool covered
    {
        get => _covered;
        set
        {
            if (_covered == value) return;
            _covered = value;
            Refresh();
        }
    }

    /// <summary>Reads the numbers; rewrites and re-lays the pill only where one changed.</summary>
    public void Refresh()
    {
        bool playing = _board != null && _board.levelData != null;
        int p = playing ? _board.pours : 0, par = playing ? ParKeeper.ParOf(_board.levelData) : 0, h = playing ? _board.hintsUsed : 0;
        bool show = playing && !_covered; // none while a level loads, nor under the stuck board's prompt
        if (pill != null && pill.gameObject.activeSelf != show) pill.gameObject.SetActive(show);
        if (p == _pours && par == _par && h == _hints) return;
        _pours = p; _par = par; _hints = h;
        bool star = KeepsStar(p, par);
        if (pours != null)
        {
            pours.SetText(_line.AsSpan(0, WritePours(_line, p, par)));
            pours.color = star ? atPar : overPar;
        }
        if (this.star != null)
        {
            this.star.gameObject.SetActive(par > 0);
            this.star.color = star ? starOn : starOff;
        }
        bulb?.gameObject.SetActive(h > 0);
        if (hints != null)
        {
            hints.gameObject.SetActive(h > 0);
            h.TryFormat(_line, out int w, default, System.Globalization.CultureInfo.InvariantCulture);
            hints.SetText(_line.AsSpan(0, w));
        }
        Arrange();
    }

    protected override void OnLateUpdate()
    {
        bool wide = layout != null && layout.wide;
        if (_placed && wide == _wide) return;
        _placed = true;
        _wide = wide;
        Arrange();
    }

    /// <summary>Lays the items out left to right and sizes the pill round them.</summary>
    void Arrange()
    {
        float x = padding;
        x = Put(pours?.rectTransform, x, pours != null ? pours.preferredSize.X : 0f, pours != null && pours.gameObject.activeSelf, true);
        x = Put(star?.rectTransform, x + spacing, iconSize, star != null && star.gameObject.activeSelf, false);
        x = Put(bulb?.rectTransform, x + 2 * spacing, iconSize, bulb != null && bulb.gameObject.activeSelf, false);
        x = Put(hints?.rectTransform, x + spacing * 0.5f, hints != null ? hints.preferredSize.X : 0f, hints != null && hints.gameObject.activeSelf, true);
        float width = x + padding;
        var rt = pill;
        if (rt == null) return;
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
        if (_wide)
        {
            rt.anchorMin = rt.anchorMax = LayoutHelpers.TopLeft;
            rt.pivot = new Vector2(0, 0.5f);
            rt.anchoredPosition = new Vector2(wideLeft, y);
        }
        else
        {
            rt.anchorMin = rt.anchorMax = LayoutHelpers.Top;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2(MathF.Min(0f, portraitRightLimit - width / 2f), y);
        }
    }

    /// <summary>Places one item with its left edge at <paramref name="x"/>; the next item's left edge, or <paramref name="x"/> less the gap where the item is hidden.</summary>
    float Put(RectTransform item, float x, float width, bool shown, bool label)
    {
        if (item == null || !shown) return x - spacing;
        item.anchorMin = item.anchorMax = LayoutHelpers.Left;
        item.pivot = new Vector2(0, 0.5f);
        item.anchoredPosition = new Vector2(x, item.anchoredPosition.Y);
        if (label) item.sizeDelta = new Vector2(width + 4f, item.sizeDelta.Y);
        return x + width;
    }
}
