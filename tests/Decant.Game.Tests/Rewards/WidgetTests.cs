/*
 * Tests the small interface widgets one at a time on a bare panel, without the shop or the
 * advertisement services. Panel builds a harness with a board and a hidden panel; a test adds and
 * sets up its widgets first and then activates the panel, because showing it is what starts them.
 * Time moves only through the harness, so the checks can look at chosen moments inside an
 * animation. Several tests hide the panel, reload the level or disable the widget midway to see
 * what state is left.
 */
using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>The interface animation widgets: appearing, closing, wobbling and the setting switches.</summary>
public class WidgetTests
{
    /// <summary>A canvas with one hidden panel; the test adds its widgets, then shows it.</summary>
    static GameHarness Panel(out RectTransform panel)
    {
        // A lambda cannot assign an out parameter, so the panel goes through this local; the
        // harness runs the build callback in its constructor, which fills it before it is copied
        // out.
        RectTransform p = null;
        var h = new GameHarness((s, hh) =>
        {
            GameHarness.BuildBoard(s, hh);
            var canvas = GameScene.Layer("Canvas", 0);
            p = LayoutHelpers.CreatePlaced(canvas, "Panel", LayoutHelpers.Center, new Vector2(400, 300));
            p.gameObject.AddComponent<Image>();
            p.gameObject.SetActive(false);
        });
        panel = p;
        return h;
    }

    [Fact]
    public void Appearing_pops_from_80_percent_in_a_quarter_second_of_real_time_while_fading_in()
    {
        using var h = Panel(out var panel);
        var appear = panel.gameObject.AddComponent<UIAppear>();
        h.host.time.timeScale = 2.5f; // the board's speed-up does not rush the screens
        panel.gameObject.SetActive(true);
        // Checked before any frame runs: the starting pose has to be set on activation, or the
        // panel would flash at full size.
        Assert.Equal(new Vector2(0.8f, 0.8f), panel.localScale);
        Assert.Equal(0f, appear.group.alpha);
        h.Run(0.1f);
        // 0.1 s of a quarter second is 40 percent of the fade. On game time at 2.5 the same wait
        // would count as 0.25 s and the alpha would already be 1.
        Assert.InRange(appear.group.alpha, 0.3f, 0.5f);
        Assert.InRange(panel.localScale.X, 0.9f, 1.1f);
        h.Run(0.17f);
        Assert.Equal(Vector2.One, panel.localScale);
        Assert.Equal(1f, appear.group.alpha);
    }

    [Fact]
    public void A_delayed_appearance_raises_its_event_when_it_starts()
    {
        using var h = Panel(out var panel);
        var appear = panel.gameObject.AddComponent<UIAppear>();
        appear.appearDelay = 0.5f;
        int raised = 0;
        appear.appearEvt.AddListener(() => raised++);
        panel.gameObject.SetActive(true);
        // 0.45 s is just short of the 0.5 s delay, and the next 0.1 s passes it. The panel must
        // stay transparent while it waits.
        h.Run(0.45f);
        Assert.Equal(0, raised);
        Assert.Equal(0f, appear.group.alpha);
        h.Run(0.1f);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Moving_in_again_while_still_offset_ends_where_it_rests()
    {
        using var h = Panel(out var panel);
        var appear = panel.gameObject.AddComponent<UIAppear>();
        appear.anim = UIAppear.AppearAnim.move;
        appear.startValue = new Vector3(0, -200, 0);
        panel.gameObject.SetActive(true);
        // Interrupts the move while the panel is still below its resting place, so the second
        // showing starts from a displaced position.
        h.Run(0.05f);
        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        Assert.True(panel.localPosition.Y < -200f, "the offset is added to where it was");
        h.Run(0.3f);
        // The panel returns to zero although the second start was displaced, so the resting place
        // must not be taken from the position at that moment.
        Assert.Equal(Vector2.Zero, panel.localPosition);
    }

    [Fact]
    public void Closing_fades_every_group_from_the_first_ones_alpha_then_hides_and_a_reopened_panel_is_opaque()
    {
        using var h = Panel(out var panel);
        var a = panel.gameObject.AddComponent<FadeGroup>();
        var b = LayoutHelpers.CreateChild(panel, "Inner").gameObject.AddComponent<FadeGroup>();
        var close = panel.gameObject.AddComponent<ClosePanel>();
        close.canvasGroups = new[] { a, b };
        panel.gameObject.SetActive(true);
        // Only the first group is set to 0.5; finding the inner one between 0.4 and 0.5 a frame
        // later shows that it took over the first one's alpha.
        a.alpha = 0.5f;
        close._close();
        h.Frames(1);
        Assert.InRange(b.alpha, 0.4f, 0.5f);
        h.Run(0.21f);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(0f, b.alpha);
        panel.gameObject.SetActive(true);
        Assert.Equal(1f, a.alpha);
        Assert.Equal(1f, b.alpha);
    }

    [Fact]
    public void A_close_caught_by_a_level_load_still_hides_the_panel()
    {
        using var h = Panel(out var panel);
        var close = panel.gameObject.AddComponent<ClosePanel>();
        close.canvasGroups = new[] { panel.gameObject.AddComponent<FadeGroup>() };
        panel.gameObject.SetActive(true);
        close._close();
        h.Frames(2);
        // The load ends the fade two frames in, so hiding the panel cannot depend on the fade
        // running to its end.
        h.Load(GameHarness.Level(1, "AB", "BA")); // kills every tween
        h.Frames(1);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void The_wobble_swings_to_20_degrees_each_way_and_stops_upright()
    {
        using var h = Panel(out var panel);
        var wobble = panel.gameObject.AddComponent<AdsEffect>();
        panel.gameObject.SetActive(true);
        h.Run(0.55f);
        Assert.Equal(20f, panel.localRotation, 1);
        // 1 s in all: the swing peaks at +20 near 0.55 s and at -20 here.
        h.Run(0.45f);
        Assert.Equal(-20f, panel.localRotation, 1);
        h.Run(0.2f); // mid-swing
        // Disabled away from upright, so the widget has to reset the angle itself; the later check
        // shows that no swing is still running.
        wobble.enabled = false;
        Assert.Equal(0f, panel.localRotation);
        h.Run(0.5f);
        Assert.Equal(0f, panel.localRotation);
    }

    [Theory]
    [InlineData(SettingToggle.ESetting.music, StoredKeys.music)]
    [InlineData(SettingToggle.ESetting.sfx, StoredKeys.sfx)]
    [InlineData(SettingToggle.ESetting.vibration, StoredKeys.vibration)]
    public void A_setting_switch_shows_the_stored_setting_and_stores_a_change(SettingToggle.ESetting setting, string key)
    {
        using var h = Panel(out var panel);
        // Stored before the panel is shown, because the switch picks up its state on showing.
        Prefs.SetInt(key, StoredKeys.SwitchedOff); // turned off in an earlier run
        var toggle = panel.gameObject.AddComponent<Toggle>();
        var status = LayoutHelpers.CreateChild(panel, "Status").gameObject.AddComponent<Text>();
        var bind = panel.gameObject.AddComponent<SettingToggle>();
        bind.eSetting = setting;
        bind.statusText = status;
        toggle.onValueChanged.AddListener(_ => bind._valueChanged());
        panel.gameObject.SetActive(true);
        Assert.False(toggle.isOn);
        Assert.Equal("Off", status.text);

        toggle.isOn = true;
        Assert.Equal("On", status.text);
        // Switched on is stored as 0, which is also what a missing key could read as; the default
        // of -1 tells a written 0 from no entry.
        Assert.Equal(0, Prefs.GetInt(key, -1));
        toggle.isOn = false;
        Assert.Equal(StoredKeys.SwitchedOff, Prefs.GetInt(key));
    }

    /// <summary>
    /// The rows cover the button's own clip, the fallback to the default one, effects turned off,
    /// and a button that cannot be pressed; null means silence.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "own")]
    [InlineData(false, true, true, "click")]
    [InlineData(true, false, true, null)]
    [InlineData(true, true, false, null)]
    public void A_button_clicks_with_its_own_clip_or_the_default_and_stays_silent_with_effects_off_or_disabled(bool ownClip, bool effects, bool pressable, string heard)
    {
        using var h = Panel(out var panel);
        var sm = SoundManager.instance;
        sm.btnClickClip = new Decant.Engine.Audio.AudioClip("click", new float[4410]);
        sm.SetSfx(effects);
        var own = new Decant.Engine.Audio.AudioClip("own", new float[4410]);
        var button = panel.gameObject.AddComponent<Button>();
        button.interactable = pressable;
        var click = panel.gameObject.AddComponent<ButtonClick>();
        if (ownClip) click.sfxClip = own;
        panel.gameObject.SetActive(true);
        h.Frames(1);

        h.input.Tap(h.host.CanvasToScreen(panel.canvasPosition));
        h.Frames(2);
        // Collects the clips of all playing sources, so the comparison also fails if the default
        // sounds along with the button's own clip.
        var playing = h.host.FindAll<Decant.Engine.Audio.AudioSource>().Where(a => a.isPlaying).Select(a => a.clip.Name).ToList();
        if (heard == null) Assert.Empty(playing);
        else Assert.Equal(new[] { heard }, playing);
    }
}
