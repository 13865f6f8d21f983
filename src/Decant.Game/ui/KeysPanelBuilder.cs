using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Adds the key help, opened from the settings panel: what each key and pad button does, and the
/// desktop's "Sound in background" switch (sound plays on while the window is away).
/// </summary>
public static class KeysPanelBuilder
{
    public const string PanelName = "Keys";
    const float RowHeight = 62f;

    // the rows of the binding table that have a line for the keyboard, and for the pad
    internal static readonly (string keys, string does)[] Keyboard = Rows(b => (b.keysText, b.keyHelp));
    internal static readonly (string keys, string does)[] Pad = Rows(b => (b.padText, b.padHelp));

    static (string keys, string does)[] Rows(Func<InputBinding, (string cell, string help)> pick) =>
        InputBindings.All.Select(pick).Where(r => r.help != null && r.cell.Length > 0)
            .Select(r => (Capitalised(InputBinding.Plain(r.cell)), r.help)).ToArray();

    static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>Builds the panel (hidden) and puts its "KEYS" button on the settings card.</summary>
    public static void Build(GameSceneContext ctx, RectTransform settingsCard)
    {
        float height = 520 + (Keyboard.Length + Pad.Length) * RowHeight;
        var root = ShopBuilder.Popup(ctx.popups, PanelName, out var card, out var close, new Vector2(900, height), "KEYS", UiKit.Blue);
        UiKit.CloseButton(card, close._close);

        float y = 130;
        y = Section(card, "KEYBOARD", Keyboard, y);
        y = Section(card, "GAME PAD", Pad, y + 10);
        BackgroundSoundRow(ctx, card, y + 20);

        var open = UiKit.Button(settingsCard, "Keys", UiKit.Blue, LayoutHelpers.Bottom, new Vector2(300, 120), new Vector2(0, -50), 46f,
            () => root.gameObject.SetActive(true));
        UiKit.FillLabel(open.face.transform, "Label", "KEYS", UiKit.HeadingSize * 0.8f);
    }

    static float Section(RectTransform card, string title, (string keys, string does)[] rows, float y)
    {
        UiKit.Label(card, title, title, UiKit.SmallSize, LayoutHelpers.Top, new Vector2(780, 70), new Vector2(0, -y), UiKit.InkSoft, shadow: false);
        y += 80;
        foreach (var (keys, does) in rows)
        {
            var cap = LayoutHelpers.CreateImage(card, keys, UiKit.CardShade, LayoutHelpers.TopLeft, new Vector2(360, RowHeight - 12), new Vector2(50, -y), 18f);
            cap.raycastTarget = false;
            UiKit.FillLabel(cap.transform, "Keys", keys, 34f, UiKit.Ink, shadow: false);
            UiKit.Label(card, does, does, 38f, LayoutHelpers.TopLeft, new Vector2(440, RowHeight - 8), new Vector2(430, -y + 2), UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
            y += RowHeight;
        }
        return y;
    }

    static void BackgroundSoundRow(GameSceneContext ctx, RectTransform card, float y)
    {
        var row = LayoutHelpers.CreateImage(card, "Sound in background", UiKit.CardShade, LayoutHelpers.Top, new Vector2(800, 130), new Vector2(0, -y), 40f);
        row.raycastTarget = false;
        UiKit.Label(row.transform, "Caption", "Sound in background", UiKit.LabelSize * 0.9f, LayoutHelpers.Left, new Vector2(520, 90), new Vector2(34, 0), UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        var toggle = UiKit.Switch(row.transform, LayoutHelpers.Right, new Vector2(-26, 0));
        var bind = ctx.game.AddComponent<BackgroundSound>();
        bind.toggle = toggle;
        toggle.onValueChanged.AddListener(bind.Set);
    }
}

/// <summary>
/// The stored "Sound in background" setting (off by default): with it on, music and effects play on
/// while the window is minimised or unfocused (the game still pauses). Applied when the scene starts.
/// </summary>
public sealed class BackgroundSound : Component
{
    public Toggle toggle;

    public static bool stored
    {
        get => StoredKeyTable.ReadInt(StoredKeys.soundInBackground) == 1;
        set => Prefs.SetInt(StoredKeys.soundInBackground, value ? 1 : 0);
    }

    protected override void OnCreated()
    {
        host.soundInBackground = stored;
        toggle?.SetIsOnWithoutNotify(stored);
    }

    public void Set(bool on)
    {
        stored = on;
        host.soundInBackground = on;
    }
}
