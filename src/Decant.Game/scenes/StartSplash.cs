using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The short splash of the start scene: the game's name rising into view over four drops that
/// bob in turn, held for a moment and faded out over the game scene as it opens. Runs on real
/// time and never catches the pointer. It overlaps the loading, never a ready board: once the
/// catalogue knows when the board arrives (<see cref="DataManager.boardDueTime"/>), the fade is
/// moved, and shortened if it must be, to end by then.
/// </summary>
public sealed class StartSplash : Component
{
    public FadeGroup group;
    public RectTransform title;
    public Text titleText;
    public Text subtitleText;
    public RectTransform[] drops = Array.Empty<RectTransform>();
    public float holdSeconds = 1.2f;
    public float fadeSeconds = 0.45f;

    static readonly Color[] DropColors =
    {
        Color.FromHex("#3FC7C0"), Color.FromHex("#FF7A85"), Color.FromHex("#FFC65C"), Color.FromHex("#9C7BFF"),
    };

    double _start = -1;
    // the fade, in seconds since the splash came up, and the opacity it starts from
    float _fadeStart = -1, _fadeEnd, _fadeFrom = 1f;

    /// <summary>Builds the splash on a canvas of its own that outlives the start scene.</summary>
    public static StartSplash Build()
    {
        var root = new GameObject("Splash", ui: true);
        root.AddComponent<Canvas>().sortingOrder = 950; // over the game and the banner strip (900); full-screen ads still come on top
        ((RectTransform)root.transform).Stretch();
        var splash = root.AddComponent<StartSplash>();
        splash.group = root.AddComponent<FadeGroup>();
        splash.group.blocksRaycasts = false;

        var bg = Child(root, "Background", Vector2.Zero, Vector2.One, Vector2.Zero).AddComponent<WindowFill>();
        bg.color = new Color(16, 22, 38);

        var titleGo = Child(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(900, 220));
        splash.title = (RectTransform)titleGo.transform;
        splash.title.anchoredPosition = new Vector2(0, 120);
        splash.titleText = titleGo.AddComponent<Text>();
        splash.titleText.text = "Decant";
        splash.titleText.fontSize = 190;
        splash.titleText.characterSpacing = 6;
        splash.titleText.shadowColor = new Color(0, 0, 0, 90);
        splash.titleText.shadowOffset = new Vector2(0, -8);

        var subGo = Child(root, "Subtitle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(900, 70));
        ((RectTransform)subGo.transform).anchoredPosition = new Vector2(0, -10);
        splash.subtitleText = subGo.AddComponent<Text>();
        splash.subtitleText.text = "a calm colour-pouring puzzle";
        splash.subtitleText.fontSize = 46;
        splash.subtitleText.characterSpacing = 2;
        splash.subtitleText.color = new Color(200, 210, 235, 200);

        splash.drops = new RectTransform[DropColors.Length];
        for (int i = 0; i < DropColors.Length; i++)
        {
            var drop = Child(root, "Drop " + i, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 40));
            var rt = (RectTransform)drop.transform;
            rt.anchoredPosition = new Vector2((i - 1.5f) * 76f, -150);
            var image = drop.AddComponent<Image>();
            image.color = DropColors[i];
            image.cornerRadius = 20;
            image.raycastTarget = false;
            splash.drops[i] = rt;
        }
        splash.Apply(0f);
        splash.host.DontDestroyOnLoad(root);
        return splash;
    }

    static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var go = new GameObject(name, parent.transform, ui: true);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        return go;
    }

    protected override void OnUpdate()
    {
        if (_start < 0) _start = time.unscaledTime;
        if (_fadeStart < 0) { _fadeStart = holdSeconds; _fadeEnd = holdSeconds + fadeSeconds; }
        float t = (float)(time.unscaledTime - _start);
        var data = DataManager.instance;
        if (data != null && data.boardDueTime >= 0) EndBy((float)(data.boardDueTime - _start), t);
        Apply(t);
        if (t >= _fadeEnd) Destroy(gameObject);
    }

    /// <summary>Moves the fade so that the splash is gone at <paramref name="end"/> (seconds since it came up).</summary>
    void EndBy(float end, float now)
    {
        if (end >= _fadeEnd) return;
        end = MathF.Max(end, now);
        if (now >= _fadeStart || end - fadeSeconds < now)
        {
            _fadeFrom = Opacity(now);
            _fadeStart = now;
        }
        else _fadeStart = end - fadeSeconds;
        _fadeEnd = end;
    }

    float Opacity(float t) => t <= _fadeStart ? _fadeFrom
        : _fadeFrom * (1f - Math.Clamp((t - _fadeStart) / MathF.Max(_fadeEnd - _fadeStart, 0.001f), 0f, 1f));

    /// <summary>Poses every part for <paramref name="t"/> seconds after the splash came up.</summary>
    void Apply(float t)
    {
        float rise = EaseOut(Math.Clamp(t / 0.6f, 0f, 1f));
        title.anchoredPosition = new Vector2(0, 90 + 30 * rise);
        titleText.color = Color.White.WithAlpha(rise);
        subtitleText.color = new Color(200, 210, 235).WithAlpha(0.8f * EaseOut(Math.Clamp((t - 0.2f) / 0.6f, 0f, 1f)));
        for (int i = 0; i < drops.Length; i++)
        {
            float pop = EaseOut(Math.Clamp((t - 0.15f - 0.1f * i) / 0.35f, 0f, 1f));
            float bob = MathF.Sin((t - 0.12f * i) * 5.5f) * 9f * pop;
            drops[i].anchoredPosition = new Vector2((i - 1.5f) * 76f, -150 + bob);
            drops[i].localScale = new Vector2(pop, pop);
        }
        group.alpha = _fadeStart < 0 ? 1f : Opacity(t);
    }

    static float EaseOut(float x) => 1f - (1f - x) * (1f - x) * (1f - x);
}

/// <summary>Fills the whole window, pillarbox margins included, with its colour; never catches the pointer.</summary>
public sealed class WindowFill : UiElement
{
    public WindowFill() => raycastTarget = false;

    public override void Draw(RenderContext ctx)
    {
        var h = host;
        if (h == null || color.A == 0) return;
        float w = h.renderer.ScreenWidth, ht = h.renderer.ScreenHeight;
        // a plain quad, not a polygon: its edges are the window's, with nothing to smooth, so the
        // splash alone is drawn without multisampling
        ctx.backend.DrawQuad(default, Vector2.Zero, new Vector2(w, 0), new Vector2(w, ht), new Vector2(0, ht), new Vector4(0, 0, 1, 1), ctx.Tint(color));
    }
}
