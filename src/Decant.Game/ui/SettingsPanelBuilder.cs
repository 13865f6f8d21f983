using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Adds the settings panel: music, sound effects and vibration, each with its switch.</summary>
public static class SettingsPanelBuilder
{
    public const string PanelName = "Settings";

    public static void Build(GameSceneContext ctx)
    {
        var root = ShopBuilder.Popup(ctx.panels, PanelName, out var card, out var close, new Vector2(860, 830), "SETTINGS", UiKit.Purple);
        ScreenPanels.Of(ctx).settings = root.gameObject;
        UiKit.CloseButton(card, close._close);

        Row(card, 0, "MUSIC", IconArt.Music, IconArt.MusicOff, UiKit.Pink, SettingToggle.ESetting.music);
        Row(card, 1, "SOUND", IconArt.Speaker, IconArt.SpeakerOff, UiKit.Blue, SettingToggle.ESetting.sfx);
        Row(card, 2, "VIBRATION", IconArt.Vibrate, IconArt.VibrateOff, UiKit.Teal, SettingToggle.ESetting.vibration);
        // the version sits under the card, clear of the keys button on its edge
        var version = UiKit.Label(card, "Version", GameVersion.title, 36f, LayoutHelpers.Bottom, new Vector2(740, 50), new Vector2(0, -130), new Color(255, 255, 255, 170), TextAnchor.MiddleCenter, shadow: false);
        version.raycastTarget = false;
        KeysPanelBuilder.Build(ctx, card);
    }

    static void Row(RectTransform card, int index, string caption, Sprite icon, Sprite offIcon, Color color, SettingToggle.ESetting setting)
    {
        var row = LayoutHelpers.CreateImage(card, caption, UiKit.CardShade, LayoutHelpers.Top, new Vector2(740, 170), new Vector2(0, -150 - index * 200), 44f);
        row.raycastTarget = false;
        var badge = UiKit.Badge(row.transform, "Icon", color, LayoutHelpers.Left, 124f, new Vector2(24, 0));
        var glyph = UiKit.Icon(badge.transform, "Glyph", icon, LayoutHelpers.Center, new Vector2(70, 70));
        UiKit.Label(row.transform, "Caption", caption, UiKit.BodySize, LayoutHelpers.Left, new Vector2(330, 90), new Vector2(170, 0), UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        var status = UiKit.Label(row.transform, "Status", "On", UiKit.SmallSize, LayoutHelpers.Right, new Vector2(90, 70), new Vector2(-204, 0), UiKit.InkSoft, TextAnchor.MiddleRight, shadow: false);

        // the switch: a pill track with a white knob
        var track = LayoutHelpers.CreateImage(row.transform, "Switch", UiKit.Green, LayoutHelpers.Right, new Vector2(170, 88), new Vector2(-26, 0), 44f);
        track.shadow = true;
        track.shadowColor = new Color(0, 0, 0, 50);
        track.shadowOffset = new Vector2(0, -3);
        track.shadowSize = 6f;
        var knob = LayoutHelpers.CreateImage(track.transform, "Knob", Color.White, LayoutHelpers.Center, new Vector2(72, 72), default, 36f);
        knob.raycastTarget = false;
        knob.shadow = true;
        knob.shadowColor = new Color(0, 0, 0, 80);
        knob.shadowOffset = new Vector2(0, -3);
        knob.shadowSize = 6f;

        var toggle = track.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.disabledTint = Color.White;
        var look = track.gameObject.AddComponent<ToggleSwitch>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob.rectTransform;
        look.travel = 41f;
        look.icon = glyph;
        look.onIcon = icon;
        look.offIcon = offIcon;
        var bind = track.gameObject.AddComponent<SettingToggle>();
        bind.eSetting = setting;
        bind.statusText = status;
        toggle.onValueChanged.AddListener(_ => bind._valueChanged());
        track.gameObject.AddComponent<ButtonClick>();
    }
}
