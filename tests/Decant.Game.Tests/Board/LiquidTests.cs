/*
 * Checks the numbers behind the water: how layers stack upright, how they rise in a tilted tube,
 * how a filling layer grows, when the surface wave shows, and that the polygons stay within the
 * glass. The geometry tests drive single tubes in a GameHarness, by setting rotation or volume and
 * calling Rotate or waterBehaves; the drawing tests use a BoardFixture and compare in screen
 * pixels. Layers are worked from slot 3 at the bottom up to slot 0, since each one rests on the
 * depth of those below.
 */
using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>Where the layers go, upright and tilted; the surface wave; and that the water is drawn only inside the glass.</summary>
public class LiquidTests
{
    /// <summary>A full tube of the designed default width (1.16), so the figures of the design apply.</summary>
    static Tube DefaultWidthTube(GameHarness h, string contents = "AAAA")
    {
        h.Load(GameHarness.Level(0, contents));
        var t = h.gamePlay.tubes[0];
        // The width goes in before the layers are attached again, so that what they take from the
        // tube fits 1.16; the frame after that lays them out.
        t.width = 1.16f;
        foreach (var l in t.waterLayers) l.Attach(t);
        h.Frames(1);
        return t;
    }

    [Fact]
    public void The_tilted_geometry_starts_above_59_886_degrees_for_the_default_width()
    {
        // 59.886 degrees is the arctangent of 2 / 1.16. At that tilt a layer one unit high has
        // just the area of the triangle cut off by a level surface through the far bottom corner.
        Assert.Equal(59.886f, WaterLayer.ChangedAngle(1.16f), 3);
        using var h = new GameHarness();
        Assert.All(DefaultWidthTube(h).waterLayers, l => Assert.Equal(59.886f, l.changedAngle, 3));
    }

    /// <summary>
    /// The second value is the height of a triangle holding one layer's area, 1.16. At 60 degrees
    /// its short side is sqrt(2 * 1.16 / tan 60) = 1.1574, and times sin 60 that gives 1.0023.
    /// </summary>
    [Theory]
    [InlineData(60f, 1.0023f)]
    [InlineData(70f, 0.8635f)]
    [InlineData(80f, 0.6299f)]
    [InlineData(90f, 0f)]      // the tangent is 0: y is infinite, x and h are 0
    public void Each_tilted_layer_adds_half_its_height_over_the_long_side(float angle, float h)
    {
        using var harness = new GameHarness();
        var t = DefaultWidthTube(harness);
        t.transform.rotation = -angle;
        float bottomY = t.transform.TransformPoint(t.bottom).Y;
        float topY = t.transform.TransformPoint(t.top).Y;
        float depth = 0;
        // Bottom layer first, because Rotate needs the depth already gathered below. At 60 degrees
        // each layer adds 0.5012, so the second one starts from that depth and its top comes at
        // 1.5035 above the bottom, unless the lip is lower.
        for (int i = 3; i >= 0; i--)
        {
            float added = t.waterLayers[i].Rotate(angle, bottomY, depth);
            Assert.Equal(h * 0.5f, added, 3);
            Assert.Equal(MathF.Min(h + bottomY + depth, topY), t.waterLayers[i].pos.Y, 4);
            depth += added;
        }
        if (angle == 90f) Assert.All(t.waterLayers, l => Assert.Equal(bottomY, l.pos.Y, 4)); // every layer at the corner
    }

    [Fact]
    public void Upright_bands_stack_on_each_other_and_never_rise_above_the_lip()
    {
        using var h = new GameHarness();
        var t = DefaultWidthTube(h, "ABCD");
        t.waterLayers[1].currentVolume = 0.4f; // a layer caught while filling
        t.waterBehaves();
        var origin = t.transform.position;
        // The inside starts at -4 and each top adds the volumes up to it: 1, 1, 0.4 and 1 give -3,
        // -2, -1.6 and -0.6, with a total depth of 3.4.
        Assert.Equal(-3f, t.waterLayers[3].pos.Y - origin.Y, 4);
        Assert.Equal(-2f, t.waterLayers[2].pos.Y - origin.Y, 4);
        Assert.Equal(-1.6f, t.waterLayers[1].pos.Y - origin.Y, 4);
        Assert.Equal(-0.6f, t.waterLayers[0].pos.Y - origin.Y, 4);
        Assert.Equal(3.4f, t.t_depth, 4);

        t.waterLayers[1].currentVolume = 1f;
        t.transform.rotation = -50f; // still upright geometry: the surface is held at the lip
        t.waterBehaves();
        float lip = t.transform.TransformPoint(t.top).Y;
        Assert.All(t.waterLayers, l => Assert.True(l.pos.Y <= lip + 1e-5f));
        Assert.Equal(lip, t.waterLayers[0].pos.Y, 4);
    }

    [Fact]
    public void A_filling_layer_grows_upward_from_its_lower_edge_and_snaps_to_full_at_0_996()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(1, "A"));
        var t = h.gamePlay.tubes[1];
        var layer = t.waterLayers[3];
        layer.Prepare(0);
        layer.filling = true;
        // Volume per second: a full layer takes 0.45 s, about 0.037 a frame. The loop ends from
        // 0.9 on, well before the snap to full could disturb the edge.
        layer.fillSpeed = 1f / 0.45f;
        float lowerEdge = float.NaN;
        while (layer.filling && layer.currentVolume < 0.9f)
        {
            h.Frames(1);
            // pos is the upper edge, so taking off the volume gives the lower one, which has to
            // stay put while the layer grows.
            float edge = layer.pos.Y - layer.currentVolume;
            if (!float.IsNaN(lowerEdge)) Assert.Equal(lowerEdge, edge, 4);
            lowerEdge = edge;
        }
        layer.currentVolume = 0.99f;
        layer.fillSpeed = 0.006f / (1f / 60f); // one frame brings it to 0.996
        h.Frames(1);
        Assert.Equal(1f, layer.currentVolume);
        Assert.False(layer.filling);
    }

    [Fact]
    public void The_wave_rides_the_receiver_only_while_it_fills_and_sinks_away_after()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(1, "ABB", "A"));
        var (giver, receiver) = (h.gamePlay.tubes[0], h.gamePlay.tubes[2]);
        var waveParent = receiver.wave.transform.parent.gameObject;
        h.TapTube(0); h.Run(0.3f); h.TapTube(2);
        bool seen = false;
        for (int f = 0; f < 200 && !seen; f++)
        {
            h.Frames(1);
            Assert.False(giver.wave.transform.parent.gameObject.activeSelf); // the giver never waves
            if (waveParent.activeSelf)
            {
                seen = true;
                Assert.True(receiver.filling);
                // The wave's parent rides on the surface: the inside starts at -4, so a volume of
                // 1.5 would put it at -2.5.
                Assert.Equal(receiver.totalVolume - 4f, waveParent.transform.localPosition.Y, 4);
            }
        }
        Assert.True(seen);
        h.Settle();
        h.Run(0.8f); // 0.69 s to sink
        Assert.False(receiver.waveAppear);
        Assert.False(waveParent.activeSelf);

        // Rewinding also changes volumes, so a wave tied to volume alone would show up in these 30
        // frames.
        h.gamePlay._Rewind(); // the volume changes, but nothing is filling
        for (int f = 0; f < 30; f++)
        {
            h.Frames(1);
            Assert.All(h.gamePlay.tubes, t => Assert.False(t.wave.transform.parent.gameObject.activeSelf));
        }
        Assert.Equal("ABB", h.Contents(0));
    }

    /// <summary>
    /// Built from the list of skins, so a skin added there is tested without a change here.
    /// </summary>
    public static TheoryData<int> Skins()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < TubeSkins.All.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void No_water_is_ever_drawn_outside_the_glass_at_rest_or_while_pouring(int skin)
    {
        using var b = new BoardFixture(skin);
        b.Load(GameHarness.Level(1, "ABCC", "C"));
        var (giver, receiver) = (b[0], b[1]);
        int poses = 0;
        void Check(Tube t)
        {
            // The outline is taken to the screen anew for each pose, because the glass moves and
            // tilts with the tube while it pours.
            var mask = t.GetComponentInChildren<LiquidRenderer>().innerOutline
                .Select(p => b.host.WorldToScreen(t.transform.TransformPoint(p))).ToArray();
            var polygons = b.LiquidPolygons(t);
            Assert.NotEmpty(polygons);
            foreach (var poly in polygons)
                foreach (var p in poly)
                    Assert.True(Inside(mask, p, 0.01f), $"{TubeSkins.All[skin].displayName}: a water corner at {p} lies outside the glass (tilt {t.transform.rotation:0.#}°)");
            poses++;
        }
        Check(giver);
        Check(receiver);
        b.TapTube(0); b.Run(0.3f); b.TapTube(1);
        for (int f = 0; f < 150; f++)
        {
            b.Frames(1);
            if (f % 3 == 0) { Check(giver); Check(receiver); }
        }
        // Two checks at rest and two on every third of 150 frames make 102 poses.
        Assert.True(poses > 50);
    }

    [Fact]
    public void The_light_surface_line_is_drawn_once_at_the_top_and_a_seam_only_where_two_colours_meet()
    {
        using var b = new BoardFixture();
        b.Load(GameHarness.Level(0, "AAAA", "AABB", "ABBB"));
        b.Frames(1);
        var drawer = b[0].GetComponentInChildren<LiquidRenderer>();
        foreach (var (tube, seams) in new[] { (b[0], 0), (b[1], 1), (b[2], 1) })
        {
            var draws = b.ShadedDraws(tube.GetComponentInChildren<LiquidRenderer>());
            var corners = draws.SelectMany(d => d.points.Zip(d.corners)).ToList();
            static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
            float brightest = corners.Max(k => Luma(k.Second));
            float surface = b.host.WorldToScreen(tube.waterLayers[0].pos).Y;
            // Thickness of the surface line in pixels; the brightest corners must lie between the
            // surface and this far below it, give or take half a pixel.
            float line = drawer.meniscus * b.host.renderContext.worldScale;
            // the brightest light is the line along the water's top, y down on screen
            Assert.All(corners.Where(k => Luma(k.Second) >= brightest - 2), k => Assert.InRange(k.First.Y, surface - 0.5f, surface + line + 0.5f));
            var seam = drawer.seamColor;
            Assert.Equal(seams, draws.Count(d => d.corners.Any(c => c.A > 0 && c.R == seam.R && c.G == seam.G && c.B == seam.B)));
        }
    }

    /// <summary>Whether <paramref name="p"/> lies inside the convex polygon (either winding), within <paramref name="tolerance"/>.</summary>
    static bool Inside(Vector2[] poly, Vector2 p, float tolerance)
    {
        float sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i]; var c = poly[(i + 1) % poly.Length];
            float len = Vector2.Distance(a, c);
            if (len < 1e-6f) continue;
            // Signed distance of the point from the edge's line, in pixels; dividing by the length
            // is what lets the tolerance be a distance. Edges of almost no length are skipped
            // above, as they have no direction.
            float side = ((c.X - a.X) * (p.Y - a.Y) - (c.Y - a.Y) * (p.X - a.X)) / len;
            // The first edge clearly off the point sets the expected side, so either winding
            // works. In a square from 0 to 10, the point (5, -1) gives -1 at the first edge and +5
            // at the second, and the mismatch puts it outside.
            if (sign == 0 && MathF.Abs(side) > tolerance) sign = MathF.Sign(side);
            if (sign != 0 && side * sign < -tolerance) return false;
        }
        return true;
    }
}
