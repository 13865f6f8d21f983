using ScottPlot;

/// <summary>
/// The catalogue's curve as a picture for authors: difficulty, par and colour count by level
/// number, one panel each over a shared level axis, breathers marked, a running mean through the
/// scattered levels. Text is drawn in the game's own packaged font, so the picture looks the same
/// on a machine without fonts or a display.
/// </summary>
public static class CatalogueReport
{
    public readonly record struct Row(int number, int colours, int empty, int par, double difficulty, bool breather);

    public const int width = 1800, height = 1500;
    /// <summary>Levels averaged into each point of the running mean.</summary>
    public const int meanOver = 25;
    const string fontName = "Quicksand";
    static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quicksand-Bold.ttf");

    static readonly Color Ink = Color.FromHex("#1F2937");
    static readonly Color Level = Color.FromHex("#2F7BEF");
    static readonly Color Mean = Color.FromHex("#1E3A8A");
    static readonly Color Aim = Color.FromHex("#E8383D");
    static readonly Color Breather = Color.FromHex("#F2872F");
    static readonly Color Par = Color.FromHex("#3DBE5A");
    static readonly Color Tight = Color.FromHex("#9B51E0");

    /// <summary>Measures each level: par from its document (solved when the document has none), difficulty as the catalogue builder scores it.</summary>
    public static Row[] Measure(IReadOnlyList<LevelData> levels)
    {
        var rows = new Row[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, 8) }, n =>
        {
            var level = levels[n];
            int par = level.par > 0 ? level.par : Math.Max(0, LevelSolver.Solve(level).moves);
            double score = par > 0 ? LevelDifficulty.Of(level, par, n).score : double.NaN;
            rows[n] = new Row(n, level.ballDatas.Select(b => b.colorID).Distinct().Count(), level.empty, par, score, CatalogueCurve.IsBreather(n));
        });
        return rows;
    }

    /// <summary>Draws the rows into a PNG at the path (its folder must exist).</summary>
    public static void Draw(IReadOnlyList<Row> rows, string pngPath)
    {
        if (File.Exists(FontFile)) Fonts.AddFontFile(fontName, FontFile);
        var chart = new Multiplot();
        chart.AddPlots(3);
        var plots = chart.GetPlots();
        chart.SharedAxes.ShareX(plots);

        DrawDifficulty(plots[0], rows);
        DrawPar(plots[1], rows);
        DrawColours(plots[2], rows);
        foreach (var plot in plots)
        {
            plot.Font.Set(fontName);
            plot.Axes.Color(Ink);
            plot.Axes.SetLimitsX(-10, rows.Count + 10);
            plot.Legend.Alignment = Alignment.UpperLeft;
            plot.Legend.FontSize = 15;
            plot.Axes.Left.Label.FontSize = 18;
            plot.Axes.Left.TickLabelStyle.FontSize = 15;
            plot.Axes.Bottom.TickLabelStyle.FontSize = 15;
            plot.Axes.Left.MinimumSize = 90;
        }
        plots[0].Axes.Title.Label.Text = $"Decant catalogue: {rows.Count} levels\n"
            + $"difficulty = par + {LevelDifficulty.detourWeight:0} × detours + {LevelDifficulty.luckWeight:0} × log2(1 / chance that random pouring wins)";
        plots[0].Axes.Title.Label.FontSize = 24;
        plots[2].Axes.Bottom.Label.Text = "level number (0-based)";
        plots[2].Axes.Bottom.Label.FontSize = 18;
        chart.SavePng(pngPath, width, height);
    }

    static void DrawDifficulty(Plot plot, IReadOnlyList<Row> rows)
    {
        var plain = rows.Where(r => !r.breather && double.IsFinite(r.difficulty)).ToArray();
        var breathers = rows.Where(r => r.breather && double.IsFinite(r.difficulty)).ToArray();
        Points(plot, plain, r => r.difficulty, Level, 3, "level");
        Points(plot, breathers, r => r.difficulty, Breather, 5, "breather");
        var mean = RunningMean(plain, r => r.difficulty);
        Line(plot, mean.x, mean.y, Mean, 3, $"mean over {meanOver} levels");
        // The aim on top, thin and dashed, so the mean shows how closely the levels follow it.
        var aimX = Enumerable.Range(CatalogueCurve.firstBuilt, Math.Max(0, rows.Count - CatalogueCurve.firstBuilt)).Where(n => !CatalogueCurve.IsBreather(n)).Select(n => (double)n).ToArray();
        Line(plot, aimX, aimX.Select(n => CatalogueCurve.Target((int)n)).ToArray(), Aim, 1.5f, "aim").LinePattern = LinePattern.Dashed;
        plot.Axes.Left.Label.Text = "difficulty (pours)";
        plot.Legend.IsVisible = true;
    }

    static void DrawPar(Plot plot, IReadOnlyList<Row> rows)
    {
        var known = rows.Where(r => r.par > 0).ToArray();
        Points(plot, known.Where(r => !r.breather).ToArray(), r => r.par, Par, 3, "par");
        Points(plot, known.Where(r => r.breather).ToArray(), r => r.par, Breather, 5, "breather");
        plot.Axes.Left.Label.Text = "par (shortest pours)";
        plot.Legend.IsVisible = true;
    }

    static void DrawColours(Plot plot, IReadOnlyList<Row> rows)
    {
        // The two kinds of board apart by a hair, so both show where they share a colour count.
        Points(plot, rows.Where(r => r.empty >= 2 && !r.breather).ToArray(), r => r.colours + 0.12, Level, 3, "two empty tubes");
        Points(plot, rows.Where(r => r.empty < 2 && !r.breather).ToArray(), r => r.colours - 0.12, Tight, 3, "one empty tube");
        Points(plot, rows.Where(r => r.breather).ToArray(), r => r.colours, Breather, 5, "breather");
        plot.Axes.Left.Label.Text = "colours";
        plot.Axes.SetLimitsY(0.5, CatalogueCurve.maxColours + 1);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Legend.IsVisible = true;
    }

    static void Points(Plot plot, Row[] rows, Func<Row, double> y, Color color, float size, string label)
    {
        if (rows.Length == 0) return;
        var points = plot.Add.ScatterPoints(rows.Select(r => (double)r.number).ToArray(), rows.Select(y).ToArray(), color);
        points.MarkerSize = size;
        points.LegendText = label;
    }

    static ScottPlot.Plottables.Scatter Line(Plot plot, double[] x, double[] y, Color color, float width, string label)
    {
        var line = plot.Add.ScatterLine(x, y, color);
        line.LineWidth = width;
        line.LegendText = label;
        return line;
    }

    static (double[] x, double[] y) RunningMean(Row[] rows, Func<Row, double> value)
    {
        var x = new List<double>();
        var y = new List<double>();
        for (int i = 0; i + meanOver <= rows.Length; i += meanOver / 5)
        {
            var window = rows.AsSpan(i, meanOver);
            double sum = 0, at = 0;
            foreach (var r in window) { sum += value(r); at += r.number; }
            x.Add(at / meanOver);
            y.Add(sum / meanOver);
        }
        return (x.ToArray(), y.ToArray());
    }
}
