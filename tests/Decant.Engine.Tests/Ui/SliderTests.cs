/*
 * Checks a slider's value, its fill, its handle and its change events, both when set from code and
 * when dragged with the pointer. WithSlider builds a scene holding one slider of known place and
 * width, and AtFraction turns a share of its track into a canvas point, so a press there has a
 * predictable value. Listeners are added after the setup steps, so the recorded events come from
 * the action under test.
 */
using System.Numerics;
using Decant.Engine.Ui;
using Decant.Testing;

namespace Decant.Engine.Tests.Ui;

public class SliderTests
{
    // 800 wide, centred: its left end is at canvas x 140
    static HeadlessHarness WithSlider(out Slider slider, float min = 0, float max = 1)
    {
        // A lambda cannot capture an out parameter, so the slider goes through a local that the
        // build callback fills before Build returns.
        Slider s = null;
        var h = UiScene.Build(c => s = LayoutHelpers.CreateSlider(c, "slider", LayoutHelpers.Center, new Vector2(800, 40), min: min, max: max));
        slider = s;
        return h;
    }

    /// <summary>
    /// Fractions outside 0 to 1 give points beyond the ends: 0.25 is x 340, and 1.5 is x 1340, past
    /// the right end at 940.
    /// </summary>
    static Vector2 AtFraction(float f) => new(140 + 800 * f, 960);

    [Theory]
    [InlineData(0f, 1f, -1f, 0f)]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 3f, 1f)]
    [InlineData(2f, 5f, 0f, 2f)]
    [InlineData(2f, 5f, 4f, 4f)]
    [InlineData(2f, 5f, 9f, 5f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    public void The_value_is_kept_inside_the_range_and_the_fill_follows(float min, float max, float set, float expected)
    {
        using var h = WithSlider(out var s, min, max);
        s.value = set;
        Assert.Equal(expected, s.value, 4);
        // The fill is the value's share of the range and not the value itself: 4 in a range of 2
        // to 5 fills two thirds. NaN has to end up at the minimum, although comparing it with
        // either limit is false.
        Assert.Equal((expected - min) / (max - min), s.fillRect.fillAmount, 4);
    }

    [Fact]
    public void Narrowing_the_range_pulls_the_value_in_and_tells_the_listeners()
    {
        using var h = WithSlider(out var s, 0, 10);
        s.value = 8;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // 8 no longer fits below 5, so lowering the maximum changes the value and raises one event
        // with the new value.
        s.maxValue = 5;
        Assert.Equal(5f, s.value);
        Assert.Equal(new[] { 5f }, seen);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_from_the_pointer_and_stops_at_the_ends()
    {
        using var h = WithSlider(out var s, 0, 100);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        h.PressCanvas(AtFraction(0.25f));
        Assert.Equal(25f, s.value, 2);
        // Sorted by width, the fill comes before the track: about 200 against 800 units at a
        // quarter.
        var widths = h.Convexes().Select(c => c.Width()).OrderBy(w => w).ToArray();
        Assert.Equal(0.25f, widths[0] / widths[1], 2); // the fill drawn over a quarter of the track
        h.DragCanvas(AtFraction(0.6f));
        Assert.Equal(60f, s.value, 2);
        h.DragCanvas(AtFraction(1.5f)); // far past the right end
        Assert.Equal(100f, s.value, 2);
        h.Release();
        h.DragCanvas(AtFraction(0.1f)); // moving after the release changes nothing
        Assert.Equal(100f, s.value, 2);
        // One event each for 25, 60 and 100; the move after the release adds none.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_only_shows_its_value()
    {
        using var h = WithSlider(out var s);
        s.interactable = false;
        s.value = 0.3f;
        // Switching off interactable blocks the pointer but not code, so 0.3 was accepted above
        // and this press at 0.9 changes nothing.
        h.PressCanvas(AtFraction(0.9f));
        h.Release();
        Assert.Equal(0.3f, s.value, 4);
    }

    [Fact]
    public void Whole_numbers_round_the_value_and_SetValueWithoutNotify_is_quiet()
    {
        using var h = WithSlider(out var s, 0, 10);
        s.wholeNumbers = true;
        int told = 0;
        s.onValueChanged.AddListener(_ => told++);
        s.value = 3.6f;
        Assert.Equal(4f, s.value);
        // Rounding applies to the quiet setter too: 7.2 becomes 7, a share of 0.7 of the range,
        // and the count stays at the one event from 3.6 becoming 4.
        s.SetValueWithoutNotify(7.2f);
        Assert.Equal(7f, s.value);
        Assert.Equal(0.7f, s.normalizedValue, 4);
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_handle_moves_along_with_the_value()
    {
        using var h = WithSlider(out var s);
        var handle = LayoutHelpers.CreatePlaced(s.transform, "handle", LayoutHelpers.Left, new Vector2(40, 40));
        // With the pivot in the middle, the position compared below is the handle's centre: 140 +
        // 0.75 * 800 = 740.
        handle.pivot = new Vector2(0.5f, 0.5f);
        s.handleRect = handle;
        s.value = 0.75f;
        Assert.Equal(140 + 600, handle.canvasPosition.X, 2);
    }
}
