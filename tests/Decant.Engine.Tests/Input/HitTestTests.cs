/*
 * Checks which object receives a tap when interface elements and world tap areas overlap, and
 * whether turned or scaled rectangles are hit where they are drawn. The tap tests build a scene in
 * a headless harness, tap a world point over two frames and read the counters that the handlers
 * raised. The rectangle tests skip input altogether and ask the RectTransform directly about
 * points measured from the canvas middle.
 */
using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Tests.Ui;
using Decant.Engine.Ui;
using Decant.Testing;

namespace Decant.Engine.Tests.Input;

public class HitTestTests
{
    sealed class TapCounter : Component, ITapHandler
    {
        public int taps;
        public void OnTap() => taps++;
    }

    /// <summary>
    /// Builds a tap area with a counter on the same object, which is how the area's taps reach it.
    /// A sorting group is added only when an order is given, so the other tests run without one.
    /// </summary>
    static TapCounter Area(string name, Vector2 at, Vector2 size, int? groupOrder = null)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<TapArea>().size = size;
        if (groupOrder is int o) go.AddComponent<SortingGroup>().sortingOrder = o;
        return go.AddComponent<TapCounter>();
    }

    [Fact]
    public void A_tap_over_a_button_goes_to_the_button_and_not_to_the_tap_area_behind_it()
    {
        TapCounter area = null; Button button = null; int clicks = 0;
        using var h = new HeadlessHarness(_ =>
        {
            area = Area("tube", Vector2.Zero, new Vector2(2, 2));
            var canvas = LayoutHelpers.CreateCanvas();
            // 100 canvas units = 50 px = 1 world unit: the button covers the area's middle
            button = LayoutHelpers.CreateButton(canvas.transform, "button", "ok", LayoutHelpers.Center, new Vector2(100, 100), onClick: () => clicks++);
        });
        h.TapWorld(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(0, area.taps);
        // The button reaches 0.5 units from the centre and the area 1, so 0.8 hits the area alone.
        // The click count must stay at 1 from the first tap.
        h.TapWorld(new Vector2(0.8f, 0)); // beside the button, still on the area
        Assert.Equal(1, clicks);
        Assert.Equal(1, area.taps);
    }

    [Fact]
    public void An_interface_element_that_does_not_catch_the_pointer_lets_the_tap_through()
    {
        TapCounter area = null;
        using var h = new HeadlessHarness(_ =>
        {
            area = Area("tube", Vector2.Zero, new Vector2(2, 2));
            var canvas = LayoutHelpers.CreateCanvas();
            // The two images let the pointer through by different means: this one by its own flag,
            // the next by a FadeGroup on its object. Both cover the whole tap area, so if either
            // caught the pointer the tap count would stay 0.
            LayoutHelpers.CreateImage(canvas.transform, "decor", Color.White, LayoutHelpers.Center, new Vector2(300, 300)).raycastTarget = false;
            var panel = LayoutHelpers.CreateImage(canvas.transform, "faded", Color.White, LayoutHelpers.Center, new Vector2(300, 300));
            panel.gameObject.AddComponent<FadeGroup>().blocksRaycasts = false;
        });
        Assert.False(h.host.IsPointerOverUi());
        h.TapWorld(Vector2.Zero);
        Assert.Equal(1, area.taps);
    }

    [Theory]
    [InlineData(1, 2, "b")]
    [InlineData(2, 1, "a")]
    [InlineData(5, 5, "b")] // equal order: the one registered last is on top
    public void Of_overlapping_tap_areas_the_one_drawn_on_top_by_sorting_group_takes_the_tap(int orderA, int orderB, string winner)
    {
        TapCounter a = null, b = null;
        using var h = new HeadlessHarness(_ =>
        {
            a = Area("a", Vector2.Zero, new Vector2(2, 2), orderA);
            b = Area("b", new Vector2(0.5f, 0), new Vector2(2, 2), orderB);
        });
        // Area a spans -1 to 1 across and b spans -0.5 to 1.5, so 0.25 lies inside both and only
        // the order can decide.
        h.TapWorld(new Vector2(0.25f, 0));
        Assert.Equal(winner == "a" ? 1 : 0, a.taps);
        Assert.Equal(winner == "b" ? 1 : 0, b.taps);
    }

    [Fact]
    public void A_tap_handler_that_throws_is_logged_and_the_game_goes_on()
    {
        using var h = new HeadlessHarness(_ =>
        {
            var go = new GameObject("bad");
            go.AddComponent<TapArea>();
            go.AddComponent(new Thrower());
        });
        // An exception that escaped the handler would surface here and fail the test; the extra
        // frame after it shows that the host still runs.
        h.TapWorld(Vector2.Zero);
        h.Step();
        Assert.True(h.log.Contains("tap on 'bad' failed"));
    }

    sealed class Thrower : Component, ITapHandler { public void OnTap() => throw new InvalidOperationException("tap broke"); }

    /// <summary>
    /// The offsets are in canvas units from the rectangle's centre. In the 45 degree rows both
    /// points lie about 99 units out: (70, 70) falls along the long axis, within its half-length of
    /// 100, while (70, -70) falls along the short one, beyond its half of 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f, 0f, true)]     // plain 200 × 100: 90 across is inside
    [InlineData(0f, 1f, 0f, 90f, false)]    // 90 up is outside
    [InlineData(90f, 1f, 0f, 90f, true)]    // turned a quarter: now 200 tall
    [InlineData(90f, 1f, 90f, 0f, false)]
    [InlineData(0f, 2f, 190f, 0f, true)]    // doubled: 400 wide
    [InlineData(0f, 2f, 210f, 0f, false)]
    [InlineData(45f, 1f, 70f, 70f, true)]   // on the turned long axis
    [InlineData(45f, 1f, 70f, -70f, false)]
    public void A_turned_or_scaled_rectangle_contains_the_points_it_covers(float rotation, float scale, float dx, float dy, bool inside)
    {
        RectTransform rt = null;
        using var h = UiScene.Build(c =>
        {
            rt = LayoutHelpers.CreatePlaced(c, "r", LayoutHelpers.Center, new Vector2(200, 100));
            rt.localRotation = rotation;
            rt.localScale = new Vector2(scale, scale);
        });
        Assert.Equal(inside, rt.Contains(UiScene.Middle + new Vector2(dx, dy)));
    }

    [Fact]
    public void A_child_inside_a_turned_parent_is_hit_where_it_is_drawn()
    {
        RectTransform child = null;
        using var h = UiScene.Build(c =>
        {
            var parent = LayoutHelpers.CreatePlaced(c, "parent", LayoutHelpers.Center, new Vector2(400, 400));
            parent.localRotation = 90f;
            // The child sits at the right edge, 200 units from the parent's centre, and the
            // quarter turn carries that edge to 200 units above it. The point 180 up is therefore
            // inside the 50-unit child.
            child = LayoutHelpers.CreatePlaced(parent, "child", LayoutHelpers.Right, new Vector2(50, 50));
        });
        // the parent's right edge has turned to the top
        Assert.True(child.Contains(UiScene.Middle + new Vector2(0, 180)));
        // This is where the child would be if the parent's rotation were ignored.
        Assert.False(child.Contains(UiScene.Middle + new Vector2(180, 0)));
        Assert.Equal(UiScene.Middle.X, child.canvasPosition.X, 3);
        Assert.Equal(UiScene.Middle.Y + 200, child.canvasPosition.Y, 3);
    }
}
