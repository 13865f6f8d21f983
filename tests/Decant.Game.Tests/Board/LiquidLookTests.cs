/*
 * Loads small boards into a BoardFixture, asks a drawer for its shaded polygons through
 * ShadedDraws, and judges the look from the corner points and colours instead of from pixels.
 * Corners flattens the polygons, Luma ranks colours by brightness and TopOf gives the screen
 * height of a layer's top. Screen y grows downward, so Min finds the highest corner and Max the
 * lowest. World sizes are multiplied by worldScale before they are compared with screen distances.
 */
using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// What the water looks like, checked on the polygons the drawers hand over: no seam inside a
/// colour, light and shade where the design of the look puts them, the lit line on the surface and
/// on the crest, a stream with body and a falling head, the glint of a completed tube, and a still
/// tube replayed only while nothing it is drawn from has changed.
/// </summary>
public class LiquidLookTests
{
    /// <summary>
    /// Weighted brightness on the 0 to 255 scale of the channels, since the weights add up to 1;
    /// the margins of 10 and 12 used below are on that scale.
    /// </summary>
    static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    static LiquidRenderer Drawer(Tube t) => t.GetComponentInChildren<LiquidRenderer>();

    /// <summary>
    /// Pairs each point with the colour at the same index, so the two arrays of a polygon must run
    /// in the same order.
    /// </summary>
    static IEnumerable<(Vector2 p, Color c)> Corners(List<(Vector2[] points, Color[] corners)> draws) =>
        draws.SelectMany(d => d.points.Zip(d.corners));

    /// <summary>
    /// A layer's pos lies on its upper edge, so this is the screen y where the layer above would
    /// begin.
    /// </summary>
    float TopOf(BoardFixture b, Tube t, int slot) => b.host.WorldToScreen(t.waterLayers[slot].pos).Y;

    /// <summary>
    /// The second value lists the slots that have another colour on top. ABCC puts A in slot 3, B
    /// in slot 2 and C in slots 1 and 0, so the joins are on top of 3 and 2.
    /// </summary>
    [Theory]
    [InlineData("AAAA", "")]      // one colour: no join anywhere
    [InlineData("AABB", "2")]     // slots 3,2 hold A, 1,0 hold B: a join only on top of slot 2
    [InlineData("ABBB", "3")]
    [InlineData("ABCC", "23")]
    public void Layers_of_one_colour_are_drawn_as_one_and_only_two_colours_meet_at_an_edge(string contents, string joins)
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(0, contents));
        b.Frames(1);
        var t = b[0];
        var draws = b.ShadedDraws(Drawer(t));
        Assert.NotEmpty(draws);
        // Starts at 1 because the top of slot 0 is the open surface, not a join.
        for (int slot = 1; slot <= 3; slot++)
        {
            float y = TopOf(b, t, slot);
            // A band drawn in one piece has no corners at the height of an inner layer, so any
            // corner within 0.75 pixels shows that the band was split there.
            int cornersThere = Corners(draws).Count(k => MathF.Abs(k.p.Y - y) < 0.75f);
            if (joins.Contains((char)('0' + slot))) Assert.True(cornersThere > 0, $"{contents}: no edge where slot {slot} meets another colour");
            else Assert.True(cornersThere == 0, $"{contents}: {cornersThere} corners on top of slot {slot}, inside one colour");
        }
        // a soft shadow under each join, none elsewhere
        var seam = Drawer(t).seamColor;
        // Only red, green and blue are matched, with any alpha above zero, so a shadow that fades
        // out still counts. Each join must give exactly one such polygon.
        int shadows = draws.Count(d => d.corners.Any(c => c.A > 0 && c.R == seam.R && c.G == seam.G && c.B == seam.B));
        Assert.Equal(joins.Length, shadows);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(11)]
    public void The_water_is_darker_at_the_walls_and_deeper_down_with_its_light_left_of_the_middle(int colorID)
    {
        var c = Palette.Colors[colorID];
        // Here u runs from -1 at the left wall to 1 at the right.
        float L(float u, float depth) => Luma(WaterShading.Body(c, u, depth, 1f));
        Assert.True(L(-0.95f, 1f) < L(0.18f, 1f) && L(0.95f, 1f) < L(0.18f, 1f), "the walls are not darker than the middle");
        Assert.True(L(0.18f, 3.2f) < L(0.18f, 1f), "deeper water is not darker");
        // Samples the whole width in steps of 0.01. The peak has to fall in a band left of the
        // middle, so light that is merely centred fails too.
        float brightest = Enumerable.Range(-100, 201).Select(k => k / 100f).MaxBy(u => L(u, 1f));
        Assert.InRange(brightest, -0.6f, -0.25f);
    }

    [Fact]
    public void The_surface_carries_the_brightest_line_of_the_column()
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(0, "AAAA"));
        b.Frames(1);
        var t = b[0];
        var corners = Corners(b.ShadedDraws(Drawer(t))).ToList();
        float surface = TopOf(b, t, 0), ppu = b.host.renderContext.worldScale;
        float line = corners.Where(k => MathF.Abs(k.p.Y - surface) < 1f).Max(k => Luma(k.c));
        // Skips the glow under the surface plus one pixel, so the line is compared with plain
        // water and not with its own glow.
        float below = corners.Where(k => k.p.Y > surface + WaterShading.GlowHeight * ppu + 1).Max(k => Luma(k.c));
        Assert.True(line > below + 10, $"the surface ({line:0}) is not brighter than the water under it ({below:0})");
    }

    [Fact]
    public void The_lit_line_rides_the_crest_while_the_wave_shows_and_lies_level_once_it_has_sunk()
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(1, "ABB", "A"));
        var receiver = b[2];
        b.TapTube(0); b.Run(0.3f); b.TapTube(2);
        b.Until(() => receiver.waveAppear && receiver.wave.transform.localPosition.Y > 0.03f);
        // Vertical extent of the lit line in pixels: near zero when it lies level, larger when it
        // follows a crest. It draws afresh on each call, so it measures the current frame.
        float Spread()
        {
            var corners = Corners(b.ShadedDraws(Drawer(receiver))).ToList();
            float top = corners.Min(k => k.p.Y);
            // the corners of the lit line are the brightest ones near the top
            float bright = corners.Where(k => k.p.Y < top + 6).Max(k => Luma(k.c));
            var lit = corners.Where(k => Luma(k.c) > bright - 12 && k.p.Y < top + 6).Select(k => k.p.Y).ToList();
            return lit.Max() - lit.Min();
        }
        Assert.True(Spread() > 1f, "the lit line does not follow the crest");
        b.Until(() => b.gamePlay.tubes.All(t => !t.busy));
        b.Run(0.8f); // the wave sinks away
        Assert.False(receiver.waveAppear);
        var still = Corners(b.ShadedDraws(Drawer(receiver))).ToList();
        // Tube 2 began empty and takes only the Bs, at most two layers in slots 3 and 2. Slot 1
        // therefore has no volume of its own, and its top coincides with the water's surface.
        float surface = TopOf(b, receiver, 1);
        Assert.Equal(surface, still.Min(k => k.p.Y), 0.5f);
    }

    /// <summary>
    /// Each entry alters one thing the picture depends on. Every case runs on its own fixture, so
    /// nothing has to be put back. A new input to the drawing needs an entry here, or a stale
    /// replay of it would go unnoticed.
    /// </summary>
    public static TheoryData<string, Action<Tube, BoardFixture>> Changes => new()
    {
        { "a layer filling", (t, _) => t.waterLayers[1].currentVolume = 0.6f },
        { "a layer of another colour", (t, _) => t.waterLayers[0].SetData(3) },
        { "a layer fading (reduced motion)", (t, _) => t.waterLayers[0].alpha = 0.5f },
        { "a tilt", (t, _) => t.transform.rotation = -20f },
        { "a lift", (t, _) => t.transform.position += new Vector2(0, 0.5f) },
        { "the camera", (_, b) => b.gamePlay.cameras[0].transform.position = new Vector2(0.3f, 0) },
        { "the glint", (t, _) => Drawer(t).StartGlint() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_tube_is_handed_over_unchanged_and_any_change_draws_it_afresh(string change, Action<Tube, BoardFixture> apply)
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(0, "ABCC"));
        b.Frames(2);
        var t = b[0];
        // Writes out points and colours as text, so two drawings can be compared whole; shifts too
        // small for two decimals do not count as a change.
        string Picture() => string.Join(";", b.ShadedDraws(Drawer(t)).Select(d => string.Join(",", d.points.Zip(d.corners, (p, c) => $"{p.X:0.00} {p.Y:0.00} {c}"))));
        var first = Picture();
        Assert.Equal(first, Picture());
        apply(t, b);
        b.host.Step(0f); // lays the layers out again and moves the camera, without advancing time
        b.Frames(0);
        t.waterBehaves();
        Assert.True(first != Picture(), $"{change}: the old picture was handed over again");
    }

    [Fact]
    public void The_stream_is_full_bodied_and_its_rounded_head_falls_from_the_lip_to_the_receiver()
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(1, "AA", "A"));
        var giver = b[0];
        var drawer = giver.streamBody;
        b.TapTube(0); b.Run(0.3f); b.TapTube(2);
        b.Until(() => giver.waterLine.gameObject.activeSelf, 2f);
        float ppu = b.host.renderContext.worldScale;
        var lows = new List<float>();
        for (int f = 0; f < 12; f++)
        {
            var corners = Corners(b.ShadedDraws(drawer)).ToList();
            if (corners.Count > 0)
            {
                float top = corners.Min(k => k.p.Y), low = corners.Max(k => k.p.Y);
                // Corners within half a pixel of the highest one give the width at the lip, which
                // must be at least 0.2 world units.
                var lip = corners.Where(k => k.p.Y < top + 0.5f).ToList();
                float lipWidth = lip.Max(k => k.p.X) - lip.Min(k => k.p.X);
                Assert.True(lipWidth >= 0.2f * ppu, "the stream is a thin line");
                // rounded: a pixel above its lowest point the head is much narrower than the stream
                var nearLow = corners.Where(k => k.p.Y > low - 1f).ToList();
                Assert.True(nearLow.Max(k => k.p.X) - nearLow.Min(k => k.p.X) < 0.5f * lipWidth, "the head is cut square");
                lows.Add(low);
            }
            b.Frames(1);
        }
        // Early frames may have no stream and are left out, so this makes sure the checks in the
        // loop really ran.
        Assert.True(lows.Count >= 8);
        // Lower on screen means a larger y, so a falling head gives values that never decrease.
        Assert.True(lows.Zip(lows.Skip(1)).All(p => p.Second >= p.First), "the head does not keep falling");
        // The line hangs down from its position, so position minus its height is the lower end at
        // full length.
        float full = b.host.WorldToScreen(giver.waterLine.transform.position - new Vector2(0, giver.waterLine.size.Y)).Y;
        Assert.True(lows[0] < full - 0.5f * ppu, "the stream starts at full length");
        Assert.Equal(full, lows[^1], 0.05f * ppu);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completed_tube_glints_once_and_then_stands_still_and_reduced_motion_keeps_it_still(bool reducedMotion)
    {
        using var b = new BoardFixture();
        PlayerSettings.reducedMotion = reducedMotion;
        b.Load(GameHarness.Level(1, "AAA", "A", "BBBB"));
        var done = b[0];
        b.TapTube(1); b.Run(0.3f); b.TapTube(0);
        b.Until(() => done.totalFinish);
        bool glinted = false;
        for (int f = 0; f < 30; f++)
        {
            // Pure white with alpha above 40 is taken as the glint; 30 frames are watched because
            // it moves and fades in time.
            glinted |= b.ShadedDraws(Drawer(done)).Any(d => d.corners.Any(c => c.R == 255 && c.G == 255 && c.B == 255 && c.A > 40));
            b.Frames(1);
        }
        Assert.Equal(!reducedMotion, glinted);
        b.Run(LiquidRenderer.GlintTime + 0.1f);
        // A value below zero means no glint is running.
        Assert.True(Drawer(done).glint < 0f);
        string Picture() => string.Join(";", b.ShadedDraws(Drawer(done)).Select(d => string.Join(",", d.corners)));
        var a = Picture();
        b.Frames(3);
        Assert.Equal(a, Picture());
    }
}
