using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Adds the settings panel: music and sound effects, each with its switch and volume, vibration,
/// colour symbols, reduced motion and fast pours, one row each.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string PanelName = "Settings";

    /// <summary>Height of one row and the step from one row to the next; the first row's top under the header.</summary>
    public const float RowHeight = 150f, RowStep = 166f, FirstRow = 138f;
    /// <summary>Rows on the card; a new row is one more line below and one more here.</summary>
    public const int RowCount = 6;

    public static void Build(GameSceneContext ctx)
    {
        var size = new Vector2(900, FirstRow + RowCount * RowStep + 70);
        var root = ShopBuilder.Popup(ctx.panels, PanelName, out var card, out var close, size, "SETTINGS", UiKit.Purple);
        ScreenPanels.Of(ctx).settings = root.gameObject;
        UiKit.CloseButton(card, close._close);

        var music = Row(card, 0, "MUSIC", IconArt.Music, IconArt.MusicOff, UiKit.Pink, SettingToggle.ESetting.music);
        VolumeSlider(music, UiKit.Pink, VolumeSliderBinding.Channel.music);
        var sound = Row(card, 1, "SOUND", IconArt.Speaker, IconArt.SpeakerOff, UiKit.Blue, SettingToggle.ESetting.sfx);
        VolumeSlider(sound, UiKit.Blue, VolumeSliderBinding.Channel.sfx);
        Row(card, 2, "VIBRATION", IconArt.Vibrate, IconArt.VibrateOff, UiKit.Teal, SettingToggle.ESetting.vibration);
        Row(card, 3, "COLOUR SYMBOLS", IconArt.Palette, IconArt.Palette, UiKit.Orange, SettingToggle.ESetting.colourSymbols);
        Row(card, 4, "REDUCED MOTION", IconArt.Drop, IconArt.Drop, UiKit.Green, SettingToggle.ESetting.reducedMotion);
        Row(card, 5, "FAST POURS", IconArt.Next, IconArt.Next, UiKit.Purple, SettingToggle.ESetting.fastPours);
        // the version in the card's bottom corner, left of the keys button on its edge (which spans 300 … 600)
        var version = UiKit.Label(card, "Version", GameVersion.title, 30f, LayoutHelpers.BottomLeft, new Vector2(210, 44), new Vector2(56, 20), UiKit.InkSoft, TextAnchor.MiddleLeft, shadow: false);
        version.raycastTarget = false;
        KeysPanelBuilder.Build(ctx, card);
    }

    /// <summary>A volume slider under a row's caption: a rounded track, a coloured fill and a white knob.</summary>
    static void VolumeSlider(RectTransform row, Color color, VolumeSliderBinding.Channel channel)
    {
        var caption = (RectTransform)row.Find("Caption");
        caption.anchoredPosition += new Vector2(0, 30);
        var track = LayoutHelpers.CreateImage(row, "Volume", UiKit.Darker(UiKit.CardShade, 0.12f), LayoutHelpers.Left, new Vector2(250, 26), new Vector2(184, -36), 13f);
        track.rectTransform.pivot = new Vector2(0, 0.5f);
        var fill = LayoutHelpers.CreatePanel(track.transform, "Fill", color, 0, 13f);
        fill.raycastTarget = false;
        var handleArea = LayoutHelpers.CreateStretched(track.transform, "Handle Area");
        var handle = LayoutHelpers.CreateImage(handleArea, "Knob", Color.White, LayoutHelpers.Left, new Vector2(44, 44), default, 22f);
        handle.rectTransform.pivot = new Vector2(0.5f, 0.5f); // centred on the value, overhanging both ends alike
        handle.raycastTarget = false;
        UiKit.DropShadow(handle, 80);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.fillRect = fill;
        slider.handleRect = handle.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.ringPadding = new Vector2(22, 9); // the focus ring round the knob at either end too
        var bind = track.gameObject.AddComponent<VolumeSliderBinding>();
        bind.channel = channel;
        bind.slider = slider;
    }

    static RectTransform Row(RectTransform card, int index, string caption, Sprite icon, Sprite offIcon, Color color, SettingToggle.ESetting setting)
    {
        var row = LayoutHelpers.CreateImage(card, caption, UiKit.CardShade, LayoutHelpers.Top, new Vector2(800, RowHeight), new Vector2(0, -FirstRow - index * RowStep), 44f);
        row.raycastTarget = false;
        var badge = UiKit.Badge(row.transform, "Icon", color, LayoutHelpers.Left, 112f, new Vector2(22, 0));
        var glyph = UiKit.Icon(badge.transform, "Glyph", icon, LayoutHelpers.Center, new Vector2(64, 64));
        var label = UiKit.Label(row.transform, "Caption", caption, UiKit.LabelSize, LayoutHelpers.Left, new Vector2(345, 80), new Vector2(154, 0), UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        label.bestFit = true;
        // "On"/"Off" stands clear of the keyboard focus ring drawn round the switch
        var status = UiKit.Label(row.transform, "Status", "On", UiKit.SmallSize, LayoutHelpers.Right, new Vector2(70, 70), new Vector2(-228, 0), UiKit.InkSoft, TextAnchor.MiddleRight, shadow: false);

        // the switch: a pill track with a white knob; its glyph follows the state
        var toggle = UiKit.Switch(row.transform, LayoutHelpers.Right, new Vector2(-26, 0));
        var track = toggle.gameObject;
        var look = track.GetComponent<ToggleSwitch>();
        look.icon = glyph;
        look.onIcon = icon;
        look.offIcon = offIcon;
        var bind = track.AddComponent<SettingToggle>();
        bind.eSetting = setting;
        bind.statusText = status;
        toggle.onValueChanged.AddListener(_ => bind._valueChanged());
        return row.rectTransform;
    }
}
