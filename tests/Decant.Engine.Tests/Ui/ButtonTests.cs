/*
 * Checks buttons through simulated pointer input, and the events that carry their clicks to
 * listeners. WithButton builds a canvas with one button in the middle; the tests then press, drag,
 * release or tap at canvas positions and look at click counts, scale and tint. UiEventTests raises
 * UiEvent objects directly, without a scene, to pin down listener order, changes made during a
 * raise, and exceptions.
 */
using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Decant.Testing;

namespace Decant.Engine.Tests.Ui;

public class ButtonTests
{
    static readonly Vector2 On = UiScene.Middle;
    /// <summary>
    /// The button is 300 wide and centred, so it ends 150 from the middle and a point 400 away
    /// misses it.
    /// </summary>
    static readonly Vector2 Off = UiScene.Middle + new Vector2(400, 0);

    /// <summary>
    /// The optional callback runs after the button is made and gets the same parent, for tests that
    /// need more on the canvas.
    /// </summary>
    static HeadlessHarness WithButton(out Button button, Action<RectTransform> more = null)
    {
        Button b = null;
        var h = UiScene.Build(c =>
        {
            b = LayoutHelpers.CreateButton(c, "button", "Go", LayoutHelpers.Center, new Vector2(300, 120));
            more?.Invoke(c);
        });
        button = b;
        return h;
    }

    /// <summary>
    /// The drag moves the pointer to the release point while it is held down, so press and release
    /// can land on different places.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]    // press and release on it
    [InlineData(true, false, 0)]   // pressed, dragged off, released elsewhere
    [InlineData(false, true, 0)]   // pressed elsewhere, released on it
    public void A_click_needs_both_the_press_and_the_release_on_the_button(bool pressOn, bool releaseOn, int clicks)
    {
        using var h = WithButton(out var button);
        int n = 0;
        button.onClick.AddListener(() => n++);
        h.PressCanvas(pressOn ? On : Off);
        h.DragCanvas(releaseOn ? On : Off);
        h.Release();
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void A_tap_on_the_label_reaches_the_button_under_it()
    {
        using var h = WithButton(out var button);
        // Makes the label itself a target for the pointer; it lies below the button in the
        // hierarchy, so the click has to travel up to it.
        button.GetComponentInChildren<Text>().raycastTarget = true;
        int n = 0;
        button.onClick.AddListener(() => n++);
        h.TapCanvas(On);
        Assert.Equal(1, n);
    }

    [Fact]
    public void While_pressed_it_shrinks_and_on_release_it_comes_back()
    {
        using var h = WithButton(out var button);
        // A scale other than 1 shows that pressing multiplies the current scale, 1.2 times 0.95
        // being 1.14, and that release restores that scale and not 1.
        button.transform.localScale = new Vector2(1.2f, 1.2f);
        h.PressCanvas(On);
        Assert.True(button.isPressed);
        Assert.Equal(1.2f * 0.95f, button.transform.localScale.X, 4);
        h.DragCanvas(Off);
        // Released away from the button, which must still end the pressed state.
        h.Release();
        Assert.False(button.isPressed);
        Assert.Equal(new Vector2(1.2f, 1.2f), button.transform.localScale);
    }

    /// <summary>
    /// The object is hidden while the pointer is still down, so no release arrives and hiding has
    /// to restore the scale.
    /// </summary>
    [Fact]
    public void Hiding_a_pressed_button_gives_back_its_scale()
    {
        using var h = WithButton(out var button);
        h.PressCanvas(On);
        button.gameObject.SetActive(false);
        Assert.Equal(Vector2.One, button.transform.localScale);
    }

    /// <summary>
    /// Two ways to block a button: its own flag, or a FadeGroup on its parent.
    /// </summary>
    public enum Block { Flag, FadeGroup }

    [Theory]
    [InlineData(Block.Flag)]
    [InlineData(Block.FadeGroup)]
    public void A_button_that_is_not_interactable_ignores_the_pointer_and_looks_dimmed(Block how)
    {
        using var h = WithButton(out var button);
        int n = 0;
        button.onClick.AddListener(() => n++);
        if (how == Block.Flag) button.interactable = false;
        else button.transform.parent.gameObject.AddComponent<FadeGroup>().interactable = false;
        h.TapCanvas(On);
        Assert.Equal(0, n);
        // No press was accepted, so the button did not shrink either.
        Assert.Equal(Vector2.One, button.transform.localScale);
        var image = button.GetComponent<Image>();
        Assert.Equal(button.disabledTint, image.stateTint);
        // Picks the shape whose bounds span x = 270; Single fails if there is none or more than
        // one.
        var drawn = h.Convexes().Single(r => r.Bounds.X < 270 && r.Bounds.Z > 270);
        // The drawn colour is the button's base colour multiplied by the tint, so the dimming is
        // checked in the output as well as in the state.
        Assert.Equal(LayoutHelpers.ButtonColor.Multiply(button.disabledTint), drawn.Color);

        if (how == Block.Flag) button.interactable = true;
        else button.transform.parent.gameObject.GetComponent<FadeGroup>().interactable = true;
        h.TapCanvas(On);
        Assert.Equal(1, n);
        Assert.Equal(button.hoverTint, image.stateTint); // the pointer still rests on it
        // Only once the pointer has left and a frame has run does the tint go from hover back to
        // white.
        h.input.MoveTo(new Vector2(2, 2));
        h.Step();
        Assert.Equal(Color.White, image.stateTint);
    }

    /// <summary>
    /// A second click handler on the button's own object, to show that the button does not keep the
    /// click to itself.
    /// </summary>
    sealed class ClickSound : Component, IPointerClickHandler
    {
        public int heard;
        public void OnPointerClick(PointerEvent e) => heard++;
    }

    [Fact]
    public void Every_click_handler_on_the_button_hears_the_click()
    {
        using var h = WithButton(out var button);
        var sound = button.gameObject.AddComponent<ClickSound>();
        int n = 0;
        button.onClick.AddListener(() => n++);
        h.TapCanvas(On);
        Assert.Equal(1, n);
        Assert.Equal(1, sound.heard);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_listener_still_runs()
    {
        using var h = WithButton(out var button);
        bool second = false;
        // Added first, so the second listener runs only if the exception is caught per listener.
        button.onClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.onClick.AddListener(() => second = true);
        h.TapCanvas(On);
        Assert.True(second);
        Assert.True(h.log.Contains("listener broke"));
    }
}

public class UiEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_can_be_removed_one_by_one_or_all()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        // The same listener may be added twice, and is then called twice.
        e.AddListener(a); e.AddListener(b); e.AddListener(a);
        e.Invoke();
        Assert.Equal(new[] { "a", "b", "a" }, calls);
        calls.Clear();
        // Takes out one entry, the last match: a, b, a becomes a, b.
        e.RemoveListener(a);
        e.Invoke();
        Assert.Equal(new[] { "a", "b" }, calls);
        // Removing a listener that was never added does nothing and does not throw.
        e.RemoveListener(() => calls.Add("never added"));
        e.RemoveAllListeners();
        calls.Clear();
        e.Invoke();
        Assert.Empty(calls);
        Assert.Equal(0, e.listenerCount);
    }

    [Fact]
    public void A_listener_added_or_removed_while_raising_counts_from_the_next_raise()
    {
        var e = new UiEvent<int>();
        var got = new List<string>();
        Action<int> late = v => got.Add($"late {v}");
        // Declared before it is assigned, so that the lambda can name itself when it removes
        // itself.
        Action<int> first = null;
        first = v => { got.Add($"first {v}"); e.RemoveListener(first); e.AddListener(late); };
        e.AddListener(first);
        // The raise works on the listeners present when it began: late is added during it but
        // first hears the value 2, by which time first is gone.
        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(new[] { "first 1", "late 2" }, got);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        // There is no harness here to collect the log, so the capture has to be in place before
        // the event is raised.
        using var log = new LogCapture();
        var e = new UiEvent<string>();
        string got = null;
        e.AddListener(_ => throw new FormatException("typed event broke"));
        e.AddListener(v => got = v);
        e.Invoke("x");
        Assert.Equal("x", got);
        Assert.True(log.Contains("typed event broke"));
    }
}
