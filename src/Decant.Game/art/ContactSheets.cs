/*
 * Paints PNG sheets into one folder so that the art can be judged by eye. Write is the way in: it
 * makes the sheet of tubes itself, then calls the close-ups, the boards and the icons in turn.
 * Each step renders its own rasters at its own scale, and they share nothing but the folder and
 * the array of designs. Tubes are painted in parallel, each into the array slot of its own index,
 * and pasted together once the loop has finished. World y points up while pixel rows count down,
 * hence the minus signs.
 */
using System.Numerics;

/// <summary>Sheets that show the art together: every skin filled with sample layers, side by side.</summary>
static class ContactSheets
{
    /// <summary>
    /// Colour IDs of the layers in each sample tube. Write takes them modulo the array's length, so
    /// a ninth skin gets the first fill again; the empty entry shows a skin without water.
    /// </summary>
    static readonly int[][] SampleFills =
    {
        new[] { 0, 1, 2, 3 }, new[] { 4, 5, 6 }, new[] { 7, 8 }, new[] { 9, 10, 11, 12 }, new[] { 13, 14, 15, 0 },
        new[] { 3, 3, 3, 3 }, new int[0], new[] { 6, 2 },
    };

    /// <summary>
    /// Every skin on every background, laid out like a board of two rows, with all the water
    /// colours in play: one sheet per background and one overview of them all.
    /// </summary>
    static void WriteBoards(string folder, TubeDesign[] designs)
    {
        const int panelWidth = 540;
        const float worldWidth = 10.8f, ppu = panelWidth / worldWidth, cameraY = -2.6f;
        int panelHeight = (int)(panelWidth * BackgroundPainter.Aspect);
        int n = Palette.Colors.Length;
        var tubes = new Raster[designs.Length];
        // Each tube takes the next four colours, wrapping at the palette's end: with 16 colours,
        // tube 1 holds 4 to 7 and tube 4 starts again at 0. The loop returns only when all tubes
        // are painted, so the panels below can share them read-only.
        Parallel.For(0, designs.Length, i =>
            tubes[i] = TubeArt.Filled(new TubeShape(designs[i]), ppu, new[] { (4 * i) % n, (4 * i + 1) % n, (4 * i + 2) % n, (4 * i + 3) % n }));
        var panels = new Raster[Backgrounds.Designs.Length];
        Parallel.For(0, panels.Length, b =>
        {
            var panel = Backgrounds.Paint(b, panelWidth);
            // Rounded up, so an odd count leaves the gap in the second row: 7 designs give rows of
            // 4 and 3.
            int perRow = (designs.Length + 1) / 2;
            for (int i = 0; i < designs.Length; i++)
            {
                int row = i / perRow, col = i % perRow;
                // Centres the columns on x = 0: four per row stand at -3.15, -1.05, 1.05 and 3.15.
                float spacing = 2.1f, x = spacing * (col - (perRow - 1) / 2f), y = row == 0 ? 0f : -6f;
                var t = tubes[i];
                // World x = 0 and y = cameraY fall on the panel's centre. At 50 pixels per unit
                // the upper row (y = 0) lies 130 pixels above it and the lower row (y = -6) 170
                // below. Subtracting the origin turns the tube's anchor into the corner that Draw
                // needs.
                int px = (int)MathF.Round(panelWidth / 2f + x * ppu - t.origin.X);
                int py = (int)MathF.Round(panelHeight / 2f - (y - cameraY) * ppu - t.origin.Y);
                panel.Draw(t, px, py);
            }
            panels[b] = panel;
            ArtPng.Write(panel, Path.Combine(folder, $"sheet_board_{b}.png"));
        });
        // Panels go in at half size, so panel b starts at pixel column 270 * b.
        var overview = new Raster(panelWidth / 2 * panels.Length, panelHeight / 2, 1, Vector2.Zero);
        for (int b = 0; b < panels.Length; b++) overview.Draw(panels[b].Shrink(2), b * panelWidth / 2, 0);
        ArtPng.Write(overview, Path.Combine(folder, "sheet_backgrounds.png"));
    }

    /// <summary>Icons, effects and interface pictures on a dark and a light strip, tinted where the game tints them.</summary>
    static void WriteIcons(string folder)
    {
        var pics = Icons.ByName.Values.Concat(new[] { EffectArt.glow, EffectArt.sparkle, EffectArt.bubble, InterfaceArt.drop, InterfaceArt.dropBadge }).ToList();
        const int cell = 140;
        int cols = 12, rows = (pics.Count + cols - 1) / cols;
        var sheet = new Raster(cols * cell, rows * cell * 2 + 300, 1, Vector2.Zero);
        // At scale 1 with the origin in the top corner, -p.Y is the pixel distance from the top: a
        // dark band, an equally high light band, then the strip for the interface pictures.
        sheet.Shade((p, _) => -p.Y < rows * cell ? Ink.Hex("#2B3357") : -p.Y < rows * cell * 2 ? Ink.Hex("#E9ECF5") : Ink.Hex("#5A6FA8"));
        for (int band = 0; band < 2; band++)
            for (int i = 0; i < pics.Count; i++)
            {
                // White pictures would vanish on the light band, so they are tinted there and left
                // as they are on the dark one.
                var r = FromImage(pics[i].texture.image, band == 0 ? null : Ink.Hex("#3D4B8C"));
                sheet.Draw(r, (i % cols) * cell + (cell - r.width) / 2, band * rows * cell + (i / cols) * cell + (cell - r.height) / 2);
            }
        int y0 = rows * cell * 2 + 20;
        sheet.Draw(FromImage(InterfaceArt.pointer.texture.image, null), 10, y0);
        sheet.Draw(FromImage(InterfaceArt.panel.texture.image, Ink.Hex("#FFFFFF")), 290, y0 + 60);
        sheet.Draw(FromImage(InterfaceArt.button.texture.image, Ink.Hex("#5CCB4A")), 440, y0 + 60);
        sheet.Draw(FromImage(InterfaceArt.button.texture.image, Ink.Hex("#FFB020")), 720, y0 + 60);
        sheet.Draw(FromImage(EffectArt.stream.texture.image, Ink.Hex("#E8383D")), 1000, y0 + 60);
        // The wave is 1200 pixels long, but only 620 remain to the right of this spot on the 1680
        // pixel sheet, so a piece of it is shown.
        sheet.Draw(FromImage(EffectArt.wave.texture.image, Ink.Hex("#2F5BE0")).Crop(900, 0, 400, 26), 1060, y0 + 80);
        ArtPng.Write(sheet, Path.Combine(folder, "sheet_icons.png"));
    }

    /// <summary>A picture as a raster, optionally multiplied by a tint as the renderer would.</summary>
    static Raster FromImage(Decant.Engine.Rendering.ImageData img, Vector4? tint)
    {
        var r = new Raster(img.Width, img.Height, 1, Vector2.Zero);
        // No tint means multiplying by one. The tint's alpha is ignored: the picture keeps its
        // own.
        var t = tint ?? Vector4.One;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img.Get(x, y);
                r[x, y] = Ink.Of(c.Rf * t.X, c.Gf * t.Y, c.Bf * t.Z, c.Af);
            }
        return r;
    }

    /// <summary>Tops and bottoms of some skins at full size, to judge the edges.</summary>
    static void WriteCloseUps(string folder, TubeDesign[] designs)
    {
        // Indices into the designs, so there must be at least eight of them.
        int[] pick = { 0, 3, 5, 6, 7 };
        var parts = new Raster[pick.Length];
        Parallel.For(0, pick.Length, i => parts[i] = TubeArt.Filled(new TubeShape(designs[pick[i]]), TubeArt.PixelsPerUnit, new[] { 1, 2, 0, 7 }));
        int cw = parts[0].width, ch = 260;
        var sheet = new Raster(cw * pick.Length, ch * 2, 1, Vector2.Zero);
        sheet.Shade((p, _) => Ink.Hex("#46507A"));
        for (int i = 0; i < pick.Length; i++)
        {
            sheet.Draw(parts[i].Crop(0, 0, cw, ch), i * cw, 0);
            // The lowest 260 rows go right under the top ones. The column width comes from the
            // first picked tube.
            sheet.Draw(parts[i].Crop(0, parts[i].height - ch, cw, ch), i * cw, ch);
        }
        ArtPng.Write(sheet, Path.Combine(folder, "sheet_closeup.png"));
    }

    public static void Write(string folder)
    {
        const float ppu = 100f;
        var designs = TubeSkins.Designs;
        var tubes = new Raster[designs.Length];
        Parallel.For(0, designs.Length, i => tubes[i] = TubeArt.Filled(new TubeShape(designs[i]), ppu, SampleFills[i % SampleFills.Length]));
        // Cells are 110 pixels wide, with margins of 20 at the sides and 30 above and below; the
        // first tube alone sets the sheet's height.
        int cell = (int)(1.1f * ppu);
        int w = cell * designs.Length + 40, h = tubes[0].height + 60;
        var sheet = new Raster(w, h, ppu, Vector2.Zero);
        // p.Y runs from 0 down to -h / ppu in world units, so the blend factor goes from 0 at the
        // top to 1 at the bottom.
        sheet.Shade((p, _) => Vector4.Lerp(Ink.Hex("#3B4A7A"), Ink.Hex("#1F2747"), -p.Y / (h / ppu)));
        for (int i = 0; i < tubes.Length; i++)
            sheet.Draw(tubes[i], 20 + i * cell + (cell - tubes[i].width) / 2, 30);
        ArtPng.Write(sheet, Path.Combine(folder, "sheet_tubes.png"));
        WriteCloseUps(folder, designs);
        WriteBoards(folder, designs);
        WriteIcons(folder);
    }
}
