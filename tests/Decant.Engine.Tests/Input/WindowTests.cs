/*
 * Tests how the engine answers to its window, without opening a real one. The host tests change
 * scripted focus, keys or pointer, run frames, and then read the host, the silent audio backend or
 * a headless window. Scripted input is acted on when a frame runs, so a step has to come between a
 * change to it and the check. The placement tests need no host: they pass WindowPlacement through
 * its text form, an in-memory store or a list of monitor rectangles.
 */
using System.Numerics;
using Decant.Engine.Audio;
using Decant.Engine.Headless;
using Decant.Engine.Input;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Tweening;
using Decant.Engine.Ui;
using Decant.Engine.Tests.Ui;
using Decant.Testing;

namespace Decant.Engine.Tests.Input;

/// <summary>The window's conventions as the engine sees them: the pause while away, the full-screen keys, the pointer's look, the kept placement.</summary>
public class WindowTests
{
    public enum Away { Unfocused, Minimised }

    /// <summary>
    /// Changes one flag and leaves the other alone, so each way of being away has to pause the game
    /// by itself.
    /// </summary>
    static void SetAway(ScriptedInput input, Away how, bool away)
    {
        if (how == Away.Unfocused) input.WindowFocused = !away;
        else input.WindowMinimised = away;
    }

    [Theory]
    [InlineData(Away.Unfocused)]
    [InlineData(Away.Minimised)]
    public void While_the_window_is_away_the_clocks_stop_and_the_sound_is_held_until_it_comes_back(Away how)
    {
        // The scene is built inside the harness's constructor, so go is set by the time the tween
        // starts.
        var go = (GameObject)null;
        using var h = new HeadlessHarness(_ => go = new GameObject("mover"));
        go.transform.TweenPosition(new Vector2(10, 0), 1f);
        // A quarter of the one-second tween, 15 frames, leaves it well under way when the window
        // goes.
        h.StepSeconds(0.25f);
        var audio = (SilentAudioBackend)h.host.audio;

        SetAway(h.input, how, true);
        h.Step(); // the frame that sees it go
        Assert.True(h.host.paused);
        Assert.True(audio.paused);
        // Read once the pause is in force, so the comparison covers just the 120 frames spent
        // away.
        float x = go.transform.position.X;
        double gameTime = h.time.time, realTime = h.time.unscaledTime;
        h.StepSeconds(2f);
        Assert.Equal(x, go.transform.position.X);
        Assert.Equal(gameTime, h.time.time);
        Assert.Equal(realTime, h.time.unscaledTime);

        SetAway(h.input, how, false);
        h.Step(2);
        Assert.False(h.host.paused);
        Assert.False(audio.paused);
        h.StepSeconds(0.25f);
        Assert.True(go.transform.position.X > x + 2f, "the tween goes on after the return");
        // The 2 seconds away are longer than the whole tween, so a clock that had counted them
        // would have put the object at 10 by now.
        Assert.True(go.transform.position.X < 10f, "and has not jumped to its end");
    }

    [Fact]
    public void Sound_in_the_background_keeps_playing_while_the_clocks_still_stop()
    {
        using var h = new HeadlessHarness(_ => { });
        var audio = (SilentAudioBackend)h.host.audio;
        h.host.soundInBackground = true;
        h.input.WindowFocused = false;
        h.Step(3);
        Assert.True(h.host.paused);
        Assert.False(audio.paused);
        h.host.soundInBackground = false; // switched off while away: held at once
        // No frame runs between the switch and this check, so setting the property must reach the
        // audio backend by itself.
        Assert.True(audio.paused);
    }

    [Theory]
    [InlineData(false, new[] { Key.F11 }, 1)]
    [InlineData(false, new[] { Key.LeftAlt, Key.Enter }, 1)]
    [InlineData(false, new[] { Key.RightAlt, Key.KeypadEnter }, 1)]
    [InlineData(false, new[] { Key.Enter }, 0)]
    [InlineData(true, new[] { Key.F11 }, 1)] // with a text field in focus too
    public void F11_and_alt_enter_toggle_full_screen(bool typing, Key[] keys, int toggles)
    {
        // The field is built in each case but gets the focus only when typing is true.
        InputField field = null;
        using var h = UiScene.Build(c => field = LayoutHelpers.CreateInputField(c, "field", LayoutHelpers.Center, new Vector2(400, 100)));
        var window = new HeadlessWindow();
        h.host.window = window;
        if (typing) h.host.ui.focus = field;
        // The keys are all pressed before the one step, so Alt and Enter reach the host in the
        // same frame.
        foreach (var k in keys) h.input.PressKey(k);
        h.Step();
        Assert.Equal(toggles, window.toggles);
        Assert.Equal(toggles == 1, window.fullscreen);
    }

    [Fact]
    public void The_pointer_is_a_hand_over_controls_that_can_be_pressed_and_over_tap_areas()
    {
        Button b = null;
        GameObject tile = null;
        using var h = new HeadlessHarness(s =>
        {
            var c = LayoutHelpers.CreateCanvas().rectTransform;
            b = LayoutHelpers.CreateButton(c, "b", "b", LayoutHelpers.Top, new Vector2(300, 150), new Vector2(0, -200));
            new GameObject("cam").AddComponent<Camera>();
            tile = new GameObject("tile");
            tile.transform.position = new Vector2(0, -6);
            tile.AddComponent<TapArea>().size = new Vector2(2, 2);
            tile.AddComponent<TapCounter>();
        });
        h.Step();
        // The last point is at the left edge, halfway down the 960-pixel window, clear of the
        // button near the top and the tile near the bottom.
        Vector2 overButton = h.host.CanvasToScreen(Centre(b)), overTile = h.host.WorldToScreen(new Vector2(0, -6)), overNothing = new(10, 480);
        // The host picks the cursor while a frame runs, so the shape is read only after a step.
        CursorShape At(Vector2 p) { h.input.MoveTo(p); h.Step(); return h.input.cursor; }

        Assert.Equal(CursorShape.Hand, At(overButton));
        Assert.Same(b, h.host.ui.hovered);
        Assert.Equal(CursorShape.Arrow, At(overNothing));
        Assert.Null(h.host.ui.hovered);
        Assert.Equal(CursorShape.Hand, At(overTile));
        Assert.Same(tile.GetComponent<TapArea>(), h.host.hoveredTapArea);
        // The button stays where it was, so the arrow must come from its state and not from its
        // place; the tap area is switched off below for the same check.
        b.interactable = false;
        Assert.Equal(CursorShape.Arrow, At(overButton));
        tile.GetComponent<TapArea>().enabled = false;
        Assert.Equal(CursorShape.Arrow, At(overTile));
    }

    static Vector2 Centre(Component c)
    {
        // Local points count from the pivot, so this is the offset from pivot to middle: a 300 ×
        // 150 button with its pivot at (0.5, 1) gives (0, -75).
        var rt = (RectTransform)c.transform;
        return rt.LocalToCanvas(rt.size * (new Vector2(0.5f, 0.5f) - rt.pivot));
    }

    sealed class TapCounter : Component, ITapHandler { public int taps; public void OnTap() => taps++; }

    /// <summary>
    /// The text holds x, y, width, height and full screen as 0 or 1. A negative x is valid, as on a
    /// monitor to the left of the main one.
    /// </summary>
    [Theory]
    [InlineData("100 50 800 600 0", 100, 50, 800, 600, false)]
    [InlineData("-1900 20 540 960 1", -1900, 20, 540, 960, true)]
    public void A_placement_reads_back_as_it_was_kept(string text, int x, int y, int w, int hgt, bool fs)
    {
        var p = WindowPlacement.Parse(text);
        Assert.Equal(new WindowPlacement(x, y, w, hgt, fs), p);
        Assert.Equal(text, p.Value.Format());
    }

    [Theory]
    [InlineData(300, 300, "10 20 360 480 0")]   // squeezed by a window manager: kept at the minimum, not thrown away next run
    [InlineData(700, 200, "10 20 700 480 0")]
    [InlineData(360, 480, "10 20 360 480 0")]
    public void A_placement_is_kept_never_under_the_minimum(int w, int hgt, string kept)
    {
        var store = KeyValueStore.InMemory();
        // Each side is raised by itself to at least 360 × 480: 300 × 300 grows both ways, 700 ×
        // 200 only in height. The position is kept as given.
        new WindowPlacement(10, 20, w, hgt, false).Save(store);
        Assert.Equal(kept, store.GetString(WindowPlacement.StoreKey, ""));
        // A size exactly at the minimum must load, or a window squeezed to it would lose its
        // place.
        Assert.NotNull(WindowPlacement.Load(store));
    }

    [Theory]
    [InlineData("")]
    [InlineData("100 50 800")]
    [InlineData("a b c d e")]
    [InlineData("0 0 100 100 0")]    // under the minimum size
    [InlineData("0 0 800 600 2")]
    [InlineData("0 0 99999 600 0")]
    public void A_damaged_placement_reads_as_none_and_is_logged_once_loaded(string text)
    {
        Assert.Null(WindowPlacement.Parse(text));
        var store = KeyValueStore.InMemory();
        store.SetString(WindowPlacement.StoreKey, text);
        // Capture starts after the direct Parse, so the message found below comes from Load.
        using var log = new LogCapture();
        Assert.Null(WindowPlacement.Load(store));
        Assert.True(log.Contains("window placement"), "the damaged value is logged");
    }

    [Fact]
    public void A_huge_damaged_placement_is_quoted_short()
    {
        var store = KeyValueStore.InMemory();
        // The first four numbers are good and the fifth runs to 1,048,576 digits, so the log line
        // has to cut the value it quotes.
        store.SetString(WindowPlacement.StoreKey, "0 0 800 600 " + new string('9', 1 << 20)); // an edited save
        using var log = new LogCapture();
        Assert.Null(WindowPlacement.Load(store));
        // Assert.Single also fails if the same damage is logged twice.
        var line = Assert.Single(log.Messages, m => m.Contains("window placement"));
        Assert.True(line.Length < 300, $"a line of {line.Length} characters");
    }

    public static TheoryData<int, int, bool> Places => new()
    {
        { 100, 100, true },      // on the main monitor
        { 2000, 100, true },     // on the second, to its right
        { -700, 100, false },    // left of every monitor
        { 1880, 100, true },     // across both: enough of it on the second
        { 100, 1100, false },    // below them
        { 100, -590, false },    // the title bar above the top: not reachable
        { 3800, 900, true },     // a corner of 80 × 80 on the second still shows
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_kept_place_is_used_only_on_a_monitor(int x, int y, bool used)
    {
        // The second monitor spans x 1920 to 3880. A 540-wide window at 1880 has 40 pixels on the
        // first and 500 on the second, while at -700 it ends at -160, off both. At y -590 its
        // lowest 10 rows are on screen, yet it is refused because its top is out of reach.
        var monitors = new List<RectI> { new(0, 0, 1920, 1080), new(1920, 0, 1960, 1000) };
        Assert.Equal(used, new WindowPlacement(x, y, 540, 600, false).IsOnAnyMonitor(monitors));
    }
}
