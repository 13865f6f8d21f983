/*
 * Checks the colour symbols at three levels: the shapes as masks, the contrast of their ink, and
 * the polygons drawn on tubes and on the pouring stream. Read is the link between shape and
 * drawing: it recovers a symbol's centre and size from drawn polygons and fails if they are not
 * that symbol. The board tests first look at the drawing with the setting off, then switch
 * PlayerSettings.colourSymbols on and examine what was added.
 */
using System.Numerics;
using Decant.Engine.Rendering;

/// <summary>
/// "Colour symbols": sixteen shapes told apart without colour, one on every layer of water and one
/// on the stream while it runs, in ink that stands out on every palette colour, and none when off.
/// </summary>
public class ColourSymbolTests
{
    const int Grid = 48;

    /// <summary>The symbol as a mask on a grid over its unit box.</summary>
    static bool[] Mask(int colorID)
    {
        var mask = new bool[Grid * Grid];
        var pieces = ColourSymbols.Shape(colorID);
        for (int y = 0; y < Grid; y++)
            for (int x = 0; x < Grid; x++)
            {
                // Samples the centre of each cell in a box from -1 to 1: with 48 cells, x = 0
                // gives about -0.98 and x = 47 about 0.98.
                var p = new Vector2(-1f + (x + 0.5f) * 2f / Grid, -1f + (y + 0.5f) * 2f / Grid);
                mask[y * Grid + x] = pieces.Any(piece => Inside(piece, p));
            }
        return mask;
    }

    /// <summary>
    /// A point is inside a convex polygon when it lies on the same side of all edges, whichever way
    /// the corners run. An edge whose line passes through the point gives a cross product near 0
    /// and is left out, so points on the border count as inside.
    /// </summary>
    static bool Inside(Vector2[] convex, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < convex.Length; i++)
        {
            var a = convex[i];
            var b = convex[(i + 1) % convex.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            int s = MathF.Sign(cross);
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    [Fact]
    public void Sixteen_symbols_each_a_clear_shape_and_no_two_alike_in_greyscale()
    {
        Assert.Equal(16, Palette.Colors.Length);
        Assert.Equal(ColourSymbols.Count, Palette.Colors.Length);
        var masks = Enumerable.Range(0, ColourSymbols.Count).Select(Mask).ToArray();
        for (int i = 0; i < masks.Length; i++)
        {
            float ink = masks[i].Count(m => m) / (float)(Grid * Grid);
            // Too little ink would be hard to see, too much would look like a plain block. The
            // lower bound also keeps the union below from being zero.
            Assert.True(ink is > 0.12f and < 0.8f, $"symbol {i} covers {ink:P0} of its box");
            for (int j = 0; j < i; j++)
            {
                // The difference is measured against the cells covered by either symbol, not the
                // whole box, so small shapes are not judged alike merely for sharing empty space.
                int differ = 0, union = 0;
                for (int k = 0; k < masks[i].Length; k++)
                {
                    if (masks[i][k] != masks[j][k]) differ++;
                    if (masks[i][k] || masks[j][k]) union++;
                }
                // the nearest pair, disc and square, differ by their corners: about a fifth of their ink
                Assert.True(differ >= 0.15f * union, $"symbols {j} and {i} differ in only {differ * 100 / union}% of their ink");
            }
        }
    }

    /// <summary>WCAG contrast of two colours.</summary>
    static float Contrast(Color a, Color b)
    {
        static float L(Color c)
        {
            // Undoes the sRGB curve, since luminance is a weighted sum of linear light. Black
            // against white then gives 1.05 / 0.05 = 21, the highest ratio possible.
            static float Lin(byte v) { float s = v / 255f; return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f); }
            return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
        }
        float la = L(a), lb = L(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Fact]
    public void The_ink_stands_out_on_every_palette_colour()
    {
        foreach (var (water, i) in Palette.Colors.Select((c, i) => (c, i)))
        {
            var ink = ColourSymbols.InkFor(water);
            // Drops the ink's alpha, so the contrast is that of the ink at full strength.
            var opaque = new Color(ink.R, ink.G, ink.B);
            Assert.True(Contrast(opaque, water) >= 3f, $"{Palette.Names[i]}: contrast {Contrast(opaque, water):0.0}");
        }
    }

    /// <summary>
    /// Reads one symbol out of the polygons drawn, from <paramref name="k"/> on: its pieces must be
    /// the symbol of <paramref name="colorID"/>, scaled and moved as a whole. Returns its centre and radius.
    /// </summary>
    static (Vector2 centre, float radius) Read(List<(Vector2[] points, Color color)> drawn, ref int k, int colorID)
    {
        var shape = ColourSymbols.Shape(colorID);
        // Shapes have Y pointing up, the screen has it pointing down.
        static Vector2 Flip(Vector2 p) => new(p.X, -p.Y);
        Assert.True(k + shape.Count <= drawn.Count, $"symbol {colorID}: too few polygons");
        var first = drawn[k].points;
        // The first edge gives the scale: if it is 0.5 long in the shape and 6 px on screen, the
        // radius is 12 px. Taking the scaled first corner away from its drawn place then gives the
        // centre, and the loop holds all other corners to that one scale and position.
        float r = Vector2.Distance(first[0], first[1]) / Vector2.Distance(shape[0][0], shape[0][1]);
        var c = first[0] - Flip(shape[0][0]) * r;
        foreach (var piece in shape)
        {
            // Moves k past the pieces read, so the caller can go on with the next symbol.
            var got = drawn[k++];
            Assert.Equal(piece.Length, got.points.Length);
            for (int i = 0; i < piece.Length; i++)
                Assert.True(Vector2.Distance(got.points[i], c + Flip(piece[i]) * r) < 0.05f, $"symbol {colorID} is not the shape drawn");
        }
        return (c, r);
    }

    static BoardFixture Board(int skin = 0, int width = 540, int height = 960)
    {
        var b = new BoardFixture(skin, width, height);
        ThemeManager.instance.colors = Palette.Colors;
        return b;
    }

    /// <summary>Every tube full of four different colours, all sixteen used; <paramref name="tubes"/> in all.</summary>
    static LevelData Sixteen(int tubes)
    {
        var d = new LevelData { tubeCount = tubes, empty = 0 };
        // Colours run on from tube to tube and start again after 16: four tubes use each colour
        // once, and the fifth begins at 0 again.
        for (int t = 0; t < tubes; t++)
            for (int s = 0; s < 4; s++) d.ballDatas.Add(new BallData((t * 4 + s) % 16, t, s));
        return d;
    }

    [Theory]
    // skin, window, tubes: the smallest tubes are the 18 of a portrait window
    [InlineData(0, 540, 960, 4, 12f)]
    [InlineData(3, 540, 960, 4, 12f)]
    [InlineData(0, 540, 960, 18, 12f)]
    [InlineData(1, 1920, 1080, 18, 8f)]
    public void Every_layer_shows_its_colour_s_symbol_inside_its_band_and_none_when_switched_off(int skin, int width, int height, int tubes, float minRadius)
    {
        using var b = Board(skin, width, height);
        b.Load(Sixteen(tubes));
        b.Frames(2);
        // Counts each tube's polygons with symbols off. Symbols are drawn after the water, so this
        // count is also the index where they begin.
        var plain = b.gamePlay.tubes.Select(t => b.LiquidDraws(t).Count).ToList();

        PlayerSettings.colourSymbols = true;
        var seen = new HashSet<int>();
        foreach (var (t, n) in b.gamePlay.tubes.Zip(plain))
        {
            var drawn = b.LiquidDraws(t);
            int k = n;
            for (int slot = 0; slot < 4; slot++)
            {
                var layer = t.waterLayers[slot];
                var (centre, radius) = Read(drawn, ref k, layer.colorID);
                seen.Add(layer.colorID);
                Assert.True(radius >= minRadius, $"a symbol {radius:0.0} px across its half on tubes of {tubes}");
                var world = b.host.ScreenToWorld(centre);
                // Slot 0 is the top layer, and a layer's position is its upper edge. Its lower
                // edge is the top of the next slot, or one unit down for the last.
                float top = layer.pos.Y, bottom = slot < 3 ? t.waterLayers[slot + 1].pos.Y : top - 1f;
                Assert.InRange(world.Y, bottom + 0.2f, top - 0.2f);
                Assert.True(MathF.Abs(t.transform.position.X - world.X) < 0.02f, "the symbol sits on the tube's axis");
                var glass = t.GetComponentInChildren<LiquidRenderer>().innerOutline;
                float inside = (glass.Max(p => p.X) - glass.Min(p => p.X)) * b.host.renderContext.worldScale;
                Assert.True(2 * radius <= 0.75f * inside, $"a symbol {2 * radius:0} px wide in glass {inside:0} px wide");
                Assert.Equal(ColourSymbols.InkFor(layer.tint), drawn[k - 1].color);
            }
            // No polygons may be left over: four symbols per tube and nothing else.
            Assert.Equal(k, drawn.Count);
        }
        Assert.Equal(Math.Min(16, tubes * 4), seen.Count);

        PlayerSettings.colourSymbols = false;
        Assert.Equal(plain, b.gamePlay.tubes.Select(t => b.LiquidDraws(t).Count).ToList());
    }

    /// <summary>The stream's symbol as drawn this frame: its disc and its symbol's centre, or none.</summary>
    static (Vector2 disc, Vector2 centre, float radius)? StreamMark(BoardFixture b, Tube giver, int colorID)
    {
        // Clears the recorded polygons and draws the stream's symbol alone, so the first polygon
        // is its disc and the rest are the symbol.
        b.renderer.polygons.Clear();
        giver.streamSymbol.Draw(b.host.renderContext);
        var drawn = b.renderer.polygons.ToList();
        if (drawn.Count == 0) return null;
        var disc = drawn[0];
        Assert.Equal(giver.waterLine.color, disc.color);
        int k = 1;
        var (c, r) = Read(drawn, ref k, colorID);
        Assert.Equal(drawn.Count, k);
        var mid = disc.points.Aggregate(Vector2.Zero, (s, p) => s + p) / disc.points.Length;
        return (mid, c, r);
    }

    [Fact]
    public void The_stream_carries_the_poured_colour_s_symbol_in_the_open_between_lip_and_mouth_and_none_when_off()
    {
        using var b = Board();
        b.Load(GameHarness.Level(1, "CAFF", "F"));
        var (giver, target) = (b[0], b[1]);
        // The first tap picks the giver, and the second, after 0.3 s, names the receiver.
        b.TapTube(0); b.Run(0.3f); b.TapTube(1);
        b.Until(() => giver.waterLine.gameObject.activeSelf);
        b.Frames(3);
        Assert.Null(StreamMark(b, giver, 5)); // off: nothing on the stream

        PlayerSettings.colourSymbols = true;
        int shown = 0;
        while (giver.waterLine.gameObject.activeSelf)
        {
            var mark = StreamMark(b, giver, 5);
            // A frame without a mark is allowed, as the stream may have no open stretch to carry
            // it; the count after the loop makes sure that enough frames had one.
            if (mark is { } m)
            {
                shown++;
                Assert.True(Vector2.Distance(m.disc, m.centre) < 1f, "the symbol sits on its disc");
                // on the stream, below the lip and above the receiver's mouth, where nothing hides it
                var world = b.host.ScreenToWorld(m.centre);
                float lip = giver.transform.TransformPoint(giver.top).Y;
                float mouth = target.transform.TransformPoint(target.tops[0]).Y;
                Assert.InRange(world.Y, mouth + 0.1f, lip - 0.1f);
                Assert.True(MathF.Abs(giver.waterLine.transform.position.X - world.X) < 0.02f, "the symbol sits on the stream");
                Assert.True(m.radius >= 5f, $"the stream's symbol is {m.radius:0.0} px");
            }
            b.Frames(1);
        }
        Assert.True(shown > 10, $"the stream showed its symbol on only {shown} frames");
        b.Until(() => !b.gamePlay.tubes.Any(t => t.busy));
        // Both F layers of the giver have joined the one in the receiver, so showing symbols did
        // not disturb the pour.
        Assert.Equal("FFF", PourAnimationTests.Contents(target));
    }
}
