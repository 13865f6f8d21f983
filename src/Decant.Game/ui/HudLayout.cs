using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Arranges the game screen's bars for the window's shape. In a portrait canvas the controls sit
/// in a row under the board, evenly spread; in a wide canvas (the board spread over the whole
/// window) the level caption moves beside the settings control and the controls move up into the
/// top bar, centred, so the board gets the height. Every active control of the bar takes part, in
/// sibling order, so a control added later simply joins the row; a crowded row shrinks its controls.
/// Runs only when the shape or the number of controls changes.
/// </summary>
public sealed class HudLayout : Component
{
    public RectTransform topBar, controls;
    public Text levelText;
    /// <summary>Size of one control and the least room between two.</summary>
    public float controlSize = HudBuilder.ControlSize, gap = 24f;
    /// <summary>In a wide canvas, the width kept at either end of the top bar for its own items.</summary>
    public float wideEnds = 650f;

    bool _laidOut, _wide;
    int _count = -1;
    // the portrait placement of the bar and the caption, restored when the window turns portrait again
    Vector2 _barAnchorMin, _barAnchorMax, _barPivot, _barPosition, _barSize;
    Vector2 _levelAnchor, _levelPivot, _levelPosition;
    TextAnchor _levelAlign;

    public bool wide => _wide;

    protected override void OnCreated()
    {
        if (controls != null)
        {
            _barAnchorMin = controls.anchorMin; _barAnchorMax = controls.anchorMax; _barPivot = controls.pivot;
            _barPosition = controls.anchoredPosition; _barSize = controls.sizeDelta;
        }
        if (levelText?.rectTransform is { } lt)
        {
            _levelAnchor = lt.anchorMin; _levelPivot = lt.pivot; _levelPosition = lt.anchoredPosition;
            _levelAlign = levelText.alignment;
        }
    }

    protected override void OnLateUpdate()
    {
        bool wideNow = host.ui.canvasSize.X > Canvas.ReferenceWidth + 0.5f;
        int count = ActiveControls();
        if (_laidOut && wideNow == _wide && count == _count) return;
        _laidOut = true;
        _wide = wideNow;
        _count = count;
        PlaceBar();
        PlaceCaption();
        SpreadControls(count);
    }

    int ActiveControls()
    {
        if (controls == null) return 0;
        int n = 0;
        for (int i = 0; i < controls.childCount; i++) if (controls.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    void PlaceBar()
    {
        if (controls == null) return;
        if (_wide && topBar != null)
        {
            controls.anchorMin = topBar.anchorMin; controls.anchorMax = topBar.anchorMax; controls.pivot = topBar.pivot;
            controls.anchoredPosition = topBar.anchoredPosition; controls.sizeDelta = topBar.sizeDelta;
        }
        else
        {
            controls.anchorMin = _barAnchorMin; controls.anchorMax = _barAnchorMax; controls.pivot = _barPivot;
            controls.anchoredPosition = _barPosition; controls.sizeDelta = _barSize;
        }
    }

    void PlaceCaption()
    {
        if (levelText?.rectTransform is not { } lt) return;
        if (_wide)
        {
            // after the controls on the bar's left end (settings and whatever joined it)
            lt.anchorMin = lt.anchorMax = LayoutHelpers.Left;
            lt.pivot = new Vector2(0, 0.5f);
            lt.anchoredPosition = new Vector2(LeftEnd(lt) + 30, _levelPosition.Y);
            levelText.alignment = TextAnchor.MiddleLeft;
        }
        else
        {
            lt.anchorMin = lt.anchorMax = _levelAnchor;
            lt.pivot = _levelPivot;
            lt.anchoredPosition = _levelPosition;
            levelText.alignment = _levelAlign;
        }
    }

    /// <summary>The right edge of the level caption's box in a wide canvas, canvas units from the bar's left edge.</summary>
    float CaptionRight() => levelText?.rectTransform is { } lt ? LeftEnd(lt) + 30 + lt.sizeDelta.X : 0f;

    /// <summary>Where the items anchored to the top bar's left edge end, canvas units from that edge.</summary>
    float LeftEnd(RectTransform caption)
    {
        float end = 34f;
        if (topBar == null) return end;
        for (int i = 0; i < topBar.childCount; i++)
        {
            if (topBar.GetChild(i) is not RectTransform rt || rt == caption || !rt.gameObject.activeSelf) continue;
            if (rt.anchorMin.X != 0f || rt.anchorMax.X != 0f) continue;
            end = MathF.Max(end, rt.anchoredPosition.X + (1f - rt.pivot.X) * rt.sizeDelta.X * rt.localScale.X);
        }
        return end;
    }

    /// <summary>Where the items anchored to the top bar's right edge begin, canvas units from that edge.</summary>
    float RightEnd()
    {
        float end = 34f;
        if (topBar == null) return end;
        for (int i = 0; i < topBar.childCount; i++)
        {
            if (topBar.GetChild(i) is not RectTransform rt || !rt.gameObject.activeSelf) continue;
            if (rt.anchorMin.X != 1f || rt.anchorMax.X != 1f) continue;
            end = MathF.Max(end, -rt.anchoredPosition.X + rt.pivot.X * rt.sizeDelta.X * rt.localScale.X);
        }
        return end;
    }

    /// <summary>
    /// Portrait: the row's width divided into count + 1 equal steps (four controls land where they
    /// always have). Wide: a row centred on the bar where it clears the level caption's box on the
    /// left and the balance on the right; nudged right, then shrunk, where the window is too narrow.
    /// </summary>
    void SpreadControls(int count)
    {
        if (controls == null || count == 0) return;
        float width = host.ui.canvasSize.X;
        float step = Canvas.ReferenceWidth / (count + 1), first = step - Canvas.ReferenceWidth / 2f;
        if (_wide)
        {
            float left = MathF.Max(wideEnds, CaptionRight() + gap), right = width - MathF.Max(wideEnds * 0.5f, RightEnd() + 2 * gap);
            step = MathF.Max(0f, MathF.Min(controlSize + 2 * gap, (right - left) / count));
            float half = (step * (count - 1) + MathF.Min(1f, step / (controlSize + gap)) * controlSize) / 2f;
            float centre = MathF.Max(width / 2f, left + half);
            if (centre + half > right) centre = (left + right) / 2f;
            first = centre - width / 2f - step * (count - 1) / 2f;
        }
        float scale = MathF.Min(1f, step / (controlSize + gap));
        float y = _wide ? 0f : -6f;
        int k = 0;
        for (int i = 0; i < controls.childCount; i++)
        {
            var child = controls.GetChild(i);
            if (!child.gameObject.activeSelf || child is not RectTransform rt) continue;
            rt.anchoredPosition = new Vector2(first + step * k++, y);
            rt.localScale = new Vector2(scale, scale);
        }
    }
}
