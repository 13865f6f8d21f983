using System.Numerics;

/// <summary>Sheets that show the art together: every skin filled with sample layers, side by side.</summary>
static class ContactSheets
{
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
        Parallel.For(0, designs.Length, i =>
            tubes[i] = TubeArt.Filled(new TubeShape(designs[i]), ppu, new[] { (4 * i) % n, (4 * i + 1) % n, (4 * i + 2) % n, (4 * i + 3) % n }));
        var panels = new Raster[Backgrounds.Designs.Length];
        Parallel.For(0, panels.Length, b =>
        {
            var panel = Backgrounds.Paint(b, panelWidth);
            int perRow = (designs.Length + 1) / 2;
            for (int i = 0; i < designs.Length; i++)
            {
                int row = i / perRow, col = i % perRow;
                float spacing = 2.1f, x = spacing * (col - (perRow - 1) / 2f), y = row == 0 ? 0f : -6f;
                var t = tubes[i];
                int px = (int)MathF.Round(panelWidth / 2f + x * ppu - t.origin.X);
                int py = (int)MathF.Round(panelHeight / 2f - (y - cameraY) * ppu - t.origin.Y);
                panel.Draw(t, px, py);
            }
            panels[b] = panel;
            ArtPng.Write(panel, Path.Combine(folder, $"sheet_board_{b}.png"));
        });
        var overview = new Raster(panelWidth / 2 * panels.Length, panelHeight / 2, 1, Vector2.Zero);
        for (int b = 0; b < panels.Length; b++) overview.Draw(panels[b].Shrink(2), b * panelWidth / 2, 0);
        ArtPng.Write(overview, Path.Combine(folder, "sheet_backgrounds.png"));
    }

    /// <summary>Tops and bottoms of some skins at full size, to judge the edges.</summary>
    static void WriteCloseUps(string folder, TubeDesign[] designs)
    {
        int[] pick = { 0, 3, 5, 6, 7 };
        var parts = new Raster[pick.Length];
        Parallel.For(0, pick.Length, i => parts[i] = TubeArt.Filled(new TubeShape(designs[pick[i]]), TubeArt.PixelsPerUnit, new[] { 1, 2, 0, 7 }));
        int cw = parts[0].width, ch = 260;
        var sheet = new Raster(cw * pick.Length, ch * 2, 1, Vector2.Zero);
        sheet.Shade((p, _) => Ink.Hex("#46507A"));
        for (int i = 0; i < pick.Length; i++)
        {
            sheet.Draw(parts[i].Crop(0, 0, cw, ch), i * cw, 0);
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
        int cell = (int)(1.1f * ppu);
        int w = cell * designs.Length + 40, h = tubes[0].height + 60;
        var sheet = new Raster(w, h, ppu, Vector2.Zero);
        sheet.Shade((p, _) => Vector4.Lerp(Ink.Hex("#3B4A7A"), Ink.Hex("#1F2747"), -p.Y / (h / ppu)));
        for (int i = 0; i < tubes.Length; i++)
            sheet.Draw(tubes[i], 20 + i * cell + (cell - tubes[i].width) / 2, 30);
        ArtPng.Write(sheet, Path.Combine(folder, "sheet_tubes.png"));
        WriteCloseUps(folder, designs);
        WriteBoards(folder, designs);
    }
}
