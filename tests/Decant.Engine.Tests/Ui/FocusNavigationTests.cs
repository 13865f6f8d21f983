/*
 * Drives a headless scene with keys, pad buttons and pointer taps, and checks which control the
 * navigator selects, presses or sends a back event to. Most tests build a Panel, whose constructor
 * builds the scene and fills its dictionaries, then feed input and compare the selected name or
 * the click counts. The navigator belongs to the harness's host, so selection is read from there
 * and not from the panel. Input takes effect when a frame runs: Panel.Key runs one itself, while
 * input put straight into h.input needs a Step after it. Each test disposes its harness through a
 * using variable.
 */
using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Decant.Testing;

namespace Decant.Engine.Tests.Ui;

/// <summary>The keys and the pad over a panel's controls: stepping, moving, pressing, going back, and which panel takes them.</summary>
public class FocusNavigationTests
{
    /// <summary>
    /// A panel with a row of three buttons (A B C, left to right) and one button (D) under B, and a
    /// count of clicks per button.
    /// </summary>
    sealed class Panel
    {
        /// <summary>
        /// Null while the scene callback runs, because it is assigned after Build returns; the
        /// callback fills the other fields first.
        /// </summary>
        public HeadlessHarness h;
        public FocusScope scope;
        public readonly Dictionary<string, Button> buttons = new();
        public readonly Dictionary<string, int> clicks = new();
        public int backs;

        /// <summary>
        /// The optional callback receives the canvas after the panel is complete, so what it adds
        /// is built later than the panel and its four buttons. Build order matters here: it is the
        /// Tab order, and a popup added this way is the one on top.
        /// </summary>
        public Panel(Action<RectTransform> more = null)
        {
            h = UiScene.Build(c =>
            {
                var root = LayoutHelpers.CreateStretched(c, "panel");
                scope = root.gameObject.AddComponent<FocusScope>();
                scope.onBack.AddListener(() => backs++);
                Add(root, "A", new Vector2(-300, 200));
                Add(root, "B", new Vector2(0, 200));
                Add(root, "C", new Vector2(300, 200));
                Add(root, "D", new Vector2(40, -200));
                more?.Invoke(c);
            });
        }

        void Add(RectTransform root, string name, Vector2 at)
        {
            // Offsets are from the canvas centre with y upwards, so A, B and C at 200 form the
            // upper row and D at -200 lies below.
            var b = LayoutHelpers.CreateButton(root, name, name, LayoutHelpers.Center, new Vector2(200, 120), at);
            buttons[name] = b;
            clicks[name] = 0;
            b.onClick.AddListener(() => clicks[name]++);
        }

        /// <summary>
        /// Null when nothing is selected; otherwise the name given to the control at creation, here
        /// its letter.
        /// </summary>
        public string selected => h.host.ui.navigator.selected?.name;

        public void Key(Key k, bool shift = false)
        {
            // Shift goes in first so that it is already down in the frame that h.PressKey runs.
            // The full type name is needed because inside this class the plain name Key finds the
            // method.
            if (shift) h.input.PressKey(Decant.Engine.Input.Key.LeftShift);
            h.PressKey(k);
        }
    }

    [Fact]
    public void Tab_and_shift_tab_step_through_the_controls_in_build_order_and_wrap()
    {
        var p = new Panel();
        using var _ = p.h;
        Assert.Null(p.selected);
        var seen = new List<string>();
        // Five steps over four controls show the wrap: the fifth lands on A again, and Shift+Tab
        // from there wraps backwards to D.
        for (int i = 0; i < 5; i++) { p.Key(Key.Tab); seen.Add(p.selected); }
        Assert.Equal(new[] { "A", "B", "C", "D", "A" }, seen);
        p.Key(Key.Tab, shift: true);
        Assert.Equal("D", p.selected);
    }

    [Theory]
    [InlineData("B", Key.Left, "A")]
    [InlineData("B", Key.Right, "C")]
    [InlineData("B", Key.Down, "D")]
    [InlineData("D", Key.Up, "B")]   // straight up wins over the nearer-diagonal neighbours
    [InlineData("A", Key.Left, "A")] // nothing that way: the selection stays
    [InlineData("C", Key.Down, "D")]
    [InlineData("D", Key.Right, "D")] // C lies far more up than right: not that way
    public void Arrows_move_to_the_nearest_control_that_way(string from, Key arrow, string to)
    {
        var p = new Panel();
        using var _ = p.h;
        p.h.Step();
        // The start is set by hand with the focus already shown, so the arrow is a real move and
        // not a first key that merely selects A. From D at (40, -200), B is 40 left and 400 up,
        // whereas C is 260 right and 400 up, which counts as up and not as right.
        p.h.host.ui.navigator.selected = p.buttons[from];
        p.h.host.ui.navigator.focusVisible = true;
        p.Key(arrow);
        Assert.Equal(to, p.selected);
    }

    [Fact]
    public void The_first_arrow_only_selects_the_first_control()
    {
        var p = new Panel();
        using var _ = p.h;
        // With nothing selected there is no place to move from, so Right gives A and not B; it
        // also makes the focus visible.
        p.Key(Key.Right);
        Assert.Equal("A", p.selected);
        Assert.True(p.h.host.ui.navigator.focusVisible);
    }

    [Fact]
    public void Enter_presses_the_selected_button_while_held_and_clicks_on_release()
    {
        var p = new Panel();
        using var _ = p.h;
        p.Key(Key.Tab);
        p.Key(Key.Tab); // B
        // HoldKey keeps Enter down over several frames, which separates the two halves of a press:
        // isPressed turns true in the first frame, and the click count stays 0 until ReleaseKey
        // and one more frame.
        p.h.input.HoldKey(Key.Enter);
        p.h.Step();
        Assert.True(p.buttons["B"].isPressed);
        Assert.Equal(0, p.clicks["B"]);
        p.h.Step(3);
        Assert.Equal(0, p.clicks["B"]);
        p.h.input.ReleaseKey(Key.Enter);
        p.h.Step();
        Assert.False(p.buttons["B"].isPressed);
        Assert.Equal(1, p.clicks["B"]);
        Assert.Equal(0, p.clicks["A"] + p.clicks["C"] + p.clicks["D"]);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.KeypadEnter)]
    public void Space_and_the_keypad_enter_press_too(Key key)
    {
        var p = new Panel();
        using var _ = p.h;
        p.Key(Key.Tab);
        p.Key(key);
        // The click comes with the release, so another frame has to run before counting.
        p.h.Step();
        Assert.Equal(1, p.clicks["A"]);
    }

    [Fact]
    public void Alt_enter_is_the_window_s_and_presses_nothing()
    {
        var p = new Panel();
        using var _ = p.h;
        p.Key(Key.Tab);
        // Alt is put in before Enter so that both are down in the same frame. The extra frame
        // afterwards gives a click on release the chance to show up.
        p.h.input.PressKey(Key.LeftAlt);
        p.Key(Key.Enter);
        p.h.Step();
        Assert.Equal(0, p.clicks["A"]);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_is_stepped_over()
    {
        var p = new Panel();
        using var _ = p.h;
        // With B out of the order, the second Tab goes from A straight to C.
        p.buttons["B"].interactable = false;
        p.Key(Key.Tab);
        p.Key(Key.Tab);
        Assert.Equal("C", p.selected);
    }

    [Fact]
    public void The_pad_moves_presses_and_goes_back()
    {
        var p = new Panel();
        using var _ = p.h;
        p.h.input.PressPad(PadButton.DPadRight); // selects the first
        // Two frames cover the press and the release; without the release, the next DPadRight
        // could not count as a new press.
        p.h.Step(2);
        p.h.input.PressPad(PadButton.DPadRight);
        p.h.Step(2);
        Assert.Equal("B", p.selected);
        p.h.input.PressPad(PadButton.A);
        p.h.Step(2);
        Assert.Equal(1, p.clicks["B"]);
        p.h.input.PressPad(PadButton.B);
        p.h.Step();
        Assert.Equal(1, p.backs);
        // The shoulder steps through the build order like Tab, from B to C.
        p.h.input.PressPad(PadButton.RightShoulder);
        p.h.Step();
        Assert.Equal("C", p.selected);
    }

    [Fact]
    public void A_held_stick_moves_once_then_repeats_after_a_pause()
    {
        var p = new Panel();
        using var _ = p.h;
        p.h.Step();
        p.h.host.ui.navigator.selected = p.buttons["A"];
        p.h.host.ui.navigator.focusVisible = true;
        // Mostly right with a slight tilt upwards, which still has to count as right. The first
        // move comes in the very next frame.
        p.h.input.PadStick = new Vector2(0.9f, 0.1f);
        p.h.Step();
        Assert.Equal("B", p.selected);
        p.h.StepSeconds(InputActions.FirstRepeat - 0.1f);
        Assert.Equal("B", p.selected);
        // The two waits add up to FirstRepeat + 0.05 seconds, just past the first repeat, so the
        // selection goes on from B to C.
        p.h.StepSeconds(0.15f);
        Assert.Equal("C", p.selected);
        p.h.input.PadStick = new Vector2(0.3f, 0); // inside the dead zone: let go
        p.h.Step();
        // Passing through the dead zone ends the repeat, so the push to the left moves at once,
        // from C to B, without waiting.
        p.h.input.PadStick = new Vector2(-1, 0);
        p.h.Step();
        Assert.Equal("B", p.selected);
    }

    [Fact]
    public void Esc_goes_to_the_panel_on_top_and_a_closing_panel_no_longer_counts()
    {
        int under = 0, over = 0;
        FadeGroup fade = null;
        // The popup has a scope and a FadeGroup of its own and is built after the panel, which
        // puts it on top.
        var p = new Panel(c =>
        {
            var top = LayoutHelpers.CreateStretched(c, "popup");
            fade = top.gameObject.AddComponent<FadeGroup>();
            top.gameObject.AddComponent<FocusScope>().onBack.AddListener(() => over++);
            LayoutHelpers.CreateButton(top, "OK", "OK", LayoutHelpers.Bottom, new Vector2(200, 100), new Vector2(0, 100));
        });
        using var _ = p.h;
        p.scope.onBack.AddListener(() => under++);
        p.Key(Key.Escape);
        Assert.Equal((0, 1), (under, over));
        p.Key(Key.Tab);
        Assert.Equal("OK", p.selected); // only the popup's controls
        // A group that no longer blocks raycasts marks its panel as closing, though its objects
        // still exist. The next Escape therefore reaches the panel underneath, and the selection
        // may not stay on OK.
        fade.blocksRaycasts = false;    // it fades out
        p.Key(Key.Escape);
        Assert.Equal((1, 1), (under, over));
        Assert.NotEqual("OK", p.selected);
    }

    [Fact]
    public void The_ring_shows_after_a_key_and_hides_at_the_next_pointer_press()
    {
        var p = new Panel();
        using var _ = p.h;
        // Counts the convex shapes in the last frame; the ring adds more than 8 of them to those
        // of the plain panel.
        int Drawn() => p.h.Convexes().Length;
        p.h.Step();
        int plain = Drawn();
        p.Key(Key.Tab);
        Assert.True(Drawn() > plain + 8, "the ring is drawn round the selected button");
        // The buttons lie within 260 units of the centre at y 960, so a tap at 1700 misses them
        // all and acts purely as a pointer press.
        p.h.TapCanvas(new Vector2(540, 1700)); // on nothing
        Assert.Equal(plain, Drawn());
        Assert.Equal("A", p.selected); // still selected, only not shown
    }

    [Fact]
    public void A_slider_moves_with_left_and_right_and_ignores_enter()
    {
        Slider slider = null;
        var h = UiScene.Build(c =>
        {
            c.gameObject.AddComponent<FocusScope>();
            slider = LayoutHelpers.CreateSlider(c, "volume", LayoutHelpers.Center, new Vector2(600, 60));
            slider.value = 0.5f;
        });
        using var _ = h;
        // Tab selects the slider first, since the arrows act on the selected control. Each arrow
        // press then changes the value by 0.05: 0.5 to 0.55, and two presses left to 0.45.
        h.PressKey(Key.Tab);
        h.PressKey(Key.Right);
        Assert.Equal(0.55f, slider.value, 3);
        h.PressKey(Key.Left);
        h.PressKey(Key.Left);
        Assert.Equal(0.45f, slider.value, 3);
        h.PressKey(Key.Enter);
        h.Step();
        Assert.Equal(0.45f, slider.value, 3);
    }

    [Fact]
    public void Without_a_scope_the_keys_move_nothing()
    {
        Button b = null;
        int n = 0;
        // The canvas gets a button but no FocusScope, so Tab finds nothing to select and Enter has
        // nothing to press.
        var h = UiScene.Build(c => { b = LayoutHelpers.CreateButton(c, "b", "b", LayoutHelpers.Center, new Vector2(200, 100)); b.onClick.AddListener(() => n++); });
        using var _ = h;
        h.PressKey(Key.Tab);
        h.PressKey(Key.Enter);
        h.Step();
        Assert.Null(h.host.ui.navigator.selected);
        Assert.Equal(0, n);
    }
}
