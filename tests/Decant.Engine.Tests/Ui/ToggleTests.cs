/*
 * Checks toggles alone and in a group: which one is on, which events are raised and in what order,
 * and when the group refuses a change. ThreeInAGroup builds three toggles side by side and logs
 * their changes as text such as "2:on" in Row.events, while Row.At gives the canvas point to tap
 * for each. The group picks its starting toggle in the first frame, so the group tests run one
 * Step before acting, and some then clear the log to see only their own changes.
 */
using System.Numerics;
using Decant.Engine.Ui;
using Decant.Testing;

namespace Decant.Engine.Tests.Ui;

public class ToggleTests
{
    sealed class Row
    {
        public HeadlessHarness h;
        public ToggleGroup group;
        public Toggle[] toggles;
        public List<string> events = new();
        /// <summary>
        /// Uses the same spacing as the toggles built below, so the three points are at x 340, 540
        /// and 740.
        /// </summary>
        public Vector2 At(int i) => UiScene.Middle + new Vector2((i - 1) * 200, 0);
    }

    /// <summary>
    /// The default onAtStart of -1 matches no index, so all three toggles are created off.
    /// </summary>
    static Row ThreeInAGroup(bool allowSwitchOff = false, int onAtStart = -1)
    {
        var row = new Row();
        row.h = UiScene.Build(c =>
        {
            row.group = c.gameObject.AddComponent<ToggleGroup>();
            // Set before the toggles join, so the group already has its rule when they are added.
            row.group.allowSwitchOff = allowSwitchOff;
            row.toggles = new Toggle[3];
            for (int i = 0; i < 3; i++)
            {
                // Closures share the single variable of a for loop, which is 3 once the loop ends;
                // the copy keeps each toggle's own index for its events.
                int k = i;
                var t = LayoutHelpers.CreateToggle(c, $"t{i}", LayoutHelpers.Center, new Vector2(120, 120), new Vector2((i - 1) * 200, 0), row.group, i == onAtStart);
                t.onValueChanged.AddListener(v => row.events.Add($"{k}:{(v ? "on" : "off")}"));
                row.toggles[i] = t;
            }
        });
        return row;
    }

    static bool[] States(Row r) => r.toggles.Select(t => t.isOn).ToArray();

    [Fact]
    public void A_group_that_may_not_be_empty_turns_its_first_toggle_on_at_the_start()
    {
        var r = ThreeInAGroup();
        using var _ = r.h;
        r.h.Step();
        Assert.Equal(new[] { true, false, false }, States(r));
        // The choice made by the group is reported like a change: the listener was attached during
        // the build and hears it in the first frame.
        Assert.Equal(new[] { "0:on" }, r.events);
    }

    [Fact]
    public void Clicking_one_toggle_of_a_group_turns_the_one_that_was_on_off()
    {
        var r = ThreeInAGroup(onAtStart: 0);
        using var _ = r.h;
        r.h.Step();
        r.h.TapCanvas(r.At(2));
        Assert.Equal(new[] { false, false, true }, States(r));
        // The toggle that was on reports before the one tapped. Toggle 0 was created on before its
        // listener was attached, so its start is not in the list.
        Assert.Equal(new[] { "0:off", "2:on" }, r.events);
        Assert.Same(r.toggles[2], r.group.GetFirstActiveToggle());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Clicking_the_toggle_that_is_on_switches_it_off_only_if_the_group_allows(bool allowSwitchOff, bool staysOn)
    {
        var r = ThreeInAGroup(allowSwitchOff, onAtStart: 1);
        using var _ = r.h;
        r.h.Step();
        r.events.Clear();
        r.h.TapCanvas(r.At(1));
        Assert.Equal(staysOn, r.toggles[1].isOn);
        // A refused click must leave no trace: neither a state change nor an "off" and "on" pair
        // in the log.
        Assert.Equal(staysOn ? Array.Empty<string>() : new[] { "1:off" }, r.events);
        Assert.Equal(staysOn ? 1 : 0, States(r).Count(s => s));
    }

    [Fact]
    public void Setting_a_toggle_from_code_keeps_exactly_one_on()
    {
        var r = ThreeInAGroup(onAtStart: 0);
        using var _ = r.h;
        r.h.Step();
        // Each assignment takes over from the toggle before it, so on passes from 0 to 1 to 2
        // without a frame in between.
        r.toggles[1].isOn = true;
        r.toggles[2].isOn = true;
        Assert.Equal(new[] { false, false, true }, States(r));
        r.toggles[2].isOn = false; // the last one on may not leave
        Assert.Equal(new[] { false, false, true }, States(r));
    }

    [Fact]
    public void SetIsOnWithoutNotify_changes_the_state_and_the_others_quietly()
    {
        var r = ThreeInAGroup(onAtStart: 0);
        using var _ = r.h;
        r.h.Step();
        r.events.Clear();
        // The silence covers the whole group: toggle 0 goes off as a result and raises no event
        // either.
        r.toggles[1].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false, true, false }, States(r));
        Assert.Empty(r.events);
    }

    [Fact]
    public void The_check_mark_shows_exactly_while_the_toggle_is_on()
    {
        // Switching off is allowed so that the tap below can leave the group empty and no check
        // mark remains.
        var r = ThreeInAGroup(allowSwitchOff: true, onAtStart: 0);
        using var _ = r.h;
        r.h.Step();
        Assert.Equal(new[] { true, false, false }, r.toggles.Select(t => t.graphic.enabled));
        r.h.TapCanvas(r.At(0));
        Assert.False(r.toggles[0].graphic.enabled);
        Assert.Equal(r.toggles.Length, r.h.Convexes().Length); // three boxes, no check mark
    }

    [Fact]
    public void A_hidden_toggle_leaves_its_group_until_shown_again()
    {
        var r = ThreeInAGroup(onAtStart: 0);
        using var _ = r.h;
        r.h.Step();
        // Leaving and joining again take effect at once, without a Step.
        r.toggles[2].gameObject.SetActive(false);
        Assert.DoesNotContain(r.toggles[2], r.group.toggles);
        r.toggles[2].gameObject.SetActive(true);
        Assert.Contains(r.toggles[2], r.group.toggles);
    }

    [Fact]
    public void A_toggle_without_a_group_flips_on_each_click_unless_not_interactable()
    {
        Toggle t = null;
        using var h = UiScene.Build(c => t = LayoutHelpers.CreateToggle(c, "t", LayoutHelpers.Center, new Vector2(120, 120)));
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        h.TapCanvas(UiScene.Middle);
        h.TapCanvas(UiScene.Middle);
        t.interactable = false;
        h.TapCanvas(UiScene.Middle);
        // The first two taps flip it on and off; the third finds it not interactable and adds no
        // event.
        Assert.Equal(new[] { true, false }, seen);
    }
}
