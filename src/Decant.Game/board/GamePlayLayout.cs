using System.Numerics;

/// <summary>The board laid out in the window: the cameras fitted to it, the tubes in rows, the tutorial's pointer and text.</summary>
public partial class GamePlay
{
    /// <summary>Fits the cameras to the screen shape: the visible width is always 10.8 units.</summary>
    public void SetUpScreen()
    {
        float w = Math.Max(1, host.screenWidth), h = Math.Max(1, host.screenHeight);
        foreach (var cam in cameras) if (cam != null) cam.orthographicSize = CameraHalfHeight(w, h);
        time.targetFrameRate = 60;
        if (top != null) top.sizeDelta = new Vector2(top.sizeDelta.X, 150);
    }

    int _fitWidth, _fitHeight;
    WideBoard? _wide;
    /// <summary>The board's layout for a wide window, or null while the portrait layout is used.</summary>
    public WideBoard? wideBoard => _wide;
    /// <summary>Room kept under the board for the tutorial hand in a wide window.</summary>
    const float HandRoom = 2.4f;
    /// <summary>Off where a scene frames the board itself (the capture scene): the portrait layout always.</summary>
    public bool fitWideWindows = true;

    protected override void OnUpdate()
    {
        // A desktop window can change shape at any time (a phone screen could not): fit again.
        if (host.windowWidth == _fitWidth && host.windowHeight == _fitHeight) return;
        FitToWindow(windowChanged: true);
        PlaceTubes();
        if (_handTube != null && hand != null) MoveHand(_handTube);
    }

    /// <summary>
    /// Chooses the portrait layout or, where the window is wide enough for it to pay, the wide one
    /// (the whole window, a zoomed camera), and fits the cameras and the victory shower to it.
    /// </summary>
    void FitToWindow(bool windowChanged)
    {
        _fitWidth = host.windowWidth;
        _fitHeight = host.windowHeight;
        float boardY = _tubes != null && _tubes.Count > 0 && _tubes[0].transform.parent != null ? _tubes[0].transform.parent.position.Y : GameScene.BoardY;
        bool wasWide = _wide != null;
        _wide = _tubes == null || !fitWideWindows ? null : WideBoard.Fit(_fitWidth, _fitHeight, _tubes.Count, maxSpace, boardY, _level == 0 ? HandRoom : 0f);
        // portrait as before: the cameras keep the fit made when the game started (or a scene's own zoom)
        if (_wide == null && !wasWide && !windowChanged) return;
        host.useWholeWindow = _wide != null;
        host.RefreshLayout();
        if (_wide is { } wide)
        {
            foreach (var cam in cameras)
                if (cam != null) { cam.orthographicSize = wide.halfHeight; cam.transform.position = wide.camera; }
        }
        else
        {
            SetUpScreen();
            foreach (var cam in cameras) if (cam != null) cam.transform.position = Vector2.Zero;
        }
        host.RefreshLayout();
        FitVictory();
    }

    Vector2 _victoryPos, _victoryBox;
    bool _victoryKept;

    /// <summary>The shower starts just above the view and spans it; the portrait values are kept as built.</summary>
    void FitVictory()
    {
        if (vicotryPS == null) return;
        var t = vicotryPS.transform;
        if (!_victoryKept) { _victoryPos = t.localPosition; _victoryBox = vicotryPS.emitBox; _victoryKept = true; }
        if (_wide is { } wide)
        {
            float viewWidth = 2f * wide.halfHeight * _fitWidth / _fitHeight;
            t.position = wide.camera + new Vector2(0, wide.halfHeight + 0.6f);
            vicotryPS.emitBox = new Vector2(viewWidth + 0.7f, _victoryBox.Y);
        }
        else
        {
            t.localPosition = _victoryPos;
            vicotryPS.emitBox = _victoryBox;
        }
    }

    public static float CameraHalfHeight(float screenWidth, float screenHeight) => 9.6f * (screenHeight / screenWidth) / (16f / 9f);

    // ================= layout =================

    public void calculateSpace()
    {
        a = null; b = null;
        FitToWindow(windowChanged: false);
        PlaceTubes();
        TutorialStep();
    }

    /// <summary>Every tube to its resting place and order, in the layout chosen for the window.</summary>
    void PlaceTubes()
    {
        int n = _tubes.Count;
        if (_wide is { } wide)
        {
            PlaceWide(wide, n);
            return;
        }
        if (n >= 1 && n <= 5)
        {
            float s = maxSpace;
            for (int i = 0; i < n; i++) Place(_tubes[i], s * (1 - n) / 2f + s * i, -2f, 3);
        }
        else if (n >= 6)
        {
            int t = (n + 1) / 2, m = n - t;
            float su = UpperSpacing(t);
            for (int i = 0; i < t; i++) Place(_tubes[i], su * (1 - t) / 2f + su * i, 0f, 3);
            float sl = LowerSpacing(m);
            for (int j = 0; j < m; j++) Place(_tubes[t + j], sl * (1 - m) / 2f + sl * j, -6f, 12);
        }
    }

    /// <summary>The wide layout: one row, or two rows with the upper never shorter, all at one spacing.</summary>
    void PlaceWide(WideBoard wide, int n)
    {
        int upper = wide.rows == 1 ? n : wide.upperCount, lower = n - upper;
        for (int i = 0; i < upper; i++) Place(_tubes[i], wide.ColumnX(i, upper), wide.RowY(0), 3);
        for (int j = 0; j < lower; j++) Place(_tubes[upper + j], wide.ColumnX(j, lower), wide.RowY(1), 12);
    }

    public float UpperSpacing(int t) => KeepSideMargin(t <= 5 ? maxSpace : t == 8 ? 9.52f / (t - 1) : (9.52f - spaceToWall) / (t - 1), t);
    public float LowerSpacing(int m) => KeepSideMargin(m >= 6 ? (9.52f - spaceToWall) / (m - 1) : maxSpace, m);

    /// <summary>
    /// Clear space between a row's outer glass and the side of the 10.8-unit view: what the rows of
    /// six, seven and nine keep. A row of eight spread over the full 9.52 would leave a sliver.
    /// </summary>
    public const float SideMargin = 0.85f;
    public const float ViewWidth = 10.8f;

    /// <summary>The spacing, narrowed where the row would come closer to the sides than <see cref="SideMargin"/>.</summary>
    static float KeepSideMargin(float spacing, int count) =>
        count < 2 ? spacing : MathF.Min(spacing, (ViewWidth - 2 * SideMargin - TubeSkins.MaxOuterWidth) / (count - 1) + 1e-5f);

    void Place(Tube tube, float x, float y, int order)
    {
        tube.transform.localPosition = new Vector2(x, y);
        tube.AnchorThePosition();
        tube.SetOrder(order);
    }

    void TutorialStep()
    {
        if (_level == 0)
        {
            if (hand != null && _tubes.Count > 0) { MoveHand(_tubes[0]); hand.SetActive(true); }
        }
        else
        {
            hand?.SetActive(false);
            if (tutorialText != null)
            {
                if (_level == 1)
                {
                    tutorialText.text = "Only SAME COLOR water can be poured on top of each other";
                    tutorialText.gameObject.SetActive(true);
                }
                else if (HiddenLayerIntro.Due(_level, playKind, _tubes))
                {
                    tutorialText.text = HiddenLayerIntro.text;
                    tutorialText.gameObject.SetActive(true);
                }
                else tutorialText.gameObject.SetActive(false);
            }
        }
    }
}
