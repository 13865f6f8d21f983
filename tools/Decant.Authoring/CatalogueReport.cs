using ScottPlot;

/// <summary>
/// The catalogue's curve as a picture for authors: difficulty (in the points of
/// <see cref="LevelDifficulty.score"/>) with the aim and the median of every hundred levels, par,
/// and the board shapes and mechanics by level number, one panel each over a shared level axis;
/// breathers and signature levels marked. Text is drawn in the game's own packaged font, so the
/// picture looks the same on a machine without fonts or a display.
/// </summary>
public static class CatalogueReport
{
    public readonly record struct Row(int number, BoardShape shape, int par, double difficulty, bool breather, bool signature, int hidden)
    {
        public int colours => shape.colours;
        public int empty => shape.empty;
    }

    public const int width = 1800, height = 1500;
    /// <summary>Levels in each window whose median is drawn.</summary>
    public const int window = 100;
    const string fontName = "Quicksand";
    static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quicksand-Bold.ttf");

    static readonly Color Ink = Color.FromHex("#1F2937");
    static readonly Color Level = Color.FromHex("#2F7BEF");
    static readonly Color Mean = Color.FromHex("#1E3A8A");
    static readonly Color Aim = Color.FromHex("#E8383D");
    static readonly Color Breather = Color.FromHex("#F2872F");
    static readonly Color Signature = Color.FromHex("#B91C1C");
    static readonly Color Par = Color.FromHex("#3DBE5A");
    static readonly Color Tight = Color.FromHex("#9B51E0");
    static readonly Color Partly = Color.FromHex("#0EA5A4");
    static readonly Color Eight = Color.FromHex("#A16207");
    static readonly Color Hidden = Color.FromHex("#6B7280");

    /// <summary>Measures each level: par from its document (solved when the document has none), difficulty as the catalogue builder scores it.</summary>
    public static Row[] Measure(IReadOnlyList<LevelData> levels)
    {
        var rows = new Row[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, 8) }, n =>
        {
            var level = levels[n];
            int par = level.par > 0 ? level.par : level.ballDatas.Count == 0 ? 0 : Math.Max(0, LevelSolver.Solve(level).moves);
            double score = par > 0 ? LevelDifficulty.Of(level, par)?.score ?? double.NaN : double.NaN;
            rows[n] = new Row(n, BoardShape.Of(level), par, score, CatalogueCurve.IsBreather(n), level.signature || CatalogueCurve.IsSignature(n),
                level.ballDatas.Count(b => b.hidden));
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
        plots[0].Axes.Title.Label.Text = $"Decant catalogue: {rows.Count} levels. Difficulty in points (not pours) =\n"
            + $"par + {LevelDifficulty.detourWeight:0} × detours + {LevelDifficulty.luckWeight:0} × log2(1 / random win chance) + {LevelDifficulty.deadEndWeight:0} × dead-end share + {LevelDifficulty.trapWeight:0} × trap share + {LevelDifficulty.hiddenWeight:0.#} × hidden layers";
        plots[0].Axes.Title.Label.FontSize = 24;
        plots[2].Axes.Bottom.Label.Text = "level number (0-based)";
        plots[2].Axes.Bottom.Label.FontSize = 18;
        chart.SavePng(pngPath, width, height);
    }

    static void DrawDifficulty(Plot plot, IReadOnlyList<Row> rows)
    {
        var measured = rows.Where(r => double.IsFinite(r.difficulty)).ToArray();
        Points(plot, measured.Where(r => !r.breather && !r.signature).ToArray(), r => r.difficulty, Level, 3, "level");
        Points(plot, measured.Where(r => r.breather).ToArray(), r => r.difficulty, Breather, 5, "breather");
        Points(plot, measured.Where(r => r.signature).ToArray(), r => r.difficulty, Signature, 9, "signature level", MarkerShape.FilledDiamond);
        var medians = WindowMedians(measured);
        Line(plot, medians.x, medians.y, Mean, 3, $"median of each {window} levels");
        // The aim on top, thin and dashed, so the levels show how closely they follow it.
        var aimX = Enumerable.Range(2, Math.Max(0, rows.Count - 2)).Where(n => !CatalogueCurve.IsBreather(n) && !CatalogueCurve.IsSignature(n)).Select(n => (double)n).ToArray();
        Line(plot, aimX, aimX.Select(n => CatalogueCurve.Target((int)n)).ToArray(), Aim, 2f, "aim").LinePattern = LinePattern.Dashed;
        plot.Axes.Left.Label.Text = "difficulty (points)";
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
        // The kinds of board apart by a hair, so each shows where they share a colour count.
        Points(plot, rows.Where(r => Kind(r) == 0).ToArray(), r => r.colours + 0.15, Level, 3, "full tubes, two empty");
        Points(plot, rows.Where(r => Kind(r) == 1).ToArray(), r => r.colours - 0.15, Tight, 3, "full tubes, one empty");
        Points(plot, rows.Where(r => Kind(r) == 2).ToArray(), r => r.colours + 0.3, Partly, 4, "tubes partly filled");
        Points(plot, rows.Where(r => Kind(r) == 3).ToArray(), r => r.colours - 0.3, Eight, 4, "a colour of eight layers");
        Points(plot, rows.Where(r => r.hidden > 0).ToArray(), r => r.colours, Hidden, 6, "hidden layers", MarkerShape.OpenCircle);
        Points(plot, rows.Where(r => r.breather).ToArray(), r => 0.5, Breather, 5, "breather", MarkerShape.FilledTriangleUp);
        Points(plot, rows.Where(r => r.signature).ToArray(), r => 0.5, Signature, 8, "signature level", MarkerShape.FilledDiamond);
        plot.Axes.Left.Label.Text = "colours (board shape)";
        plot.Axes.SetLimitsY(0, CatalogueCurve.maxColours + 1);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(2);
        plot.Legend.IsVisible = true;
    }

    /// <summary>0 full tubes with two or more empty, 1 with fewer, 2 partly filled, 3 a colour of eight layers.</summary>
    static int Kind(Row r) => r.shape.doubled > 0 ? 3 : r.shape.spread > 0 ? 2 : r.empty >= 2 ? 0 : 1;

    static void Points(Plot plot, Row[] rows, Func<Row, double> y, Color color, float size, string label, MarkerShape shape = MarkerShape.FilledCircle)
    {
        if (rows.Length == 0) return;
        var points = plot.Add.ScatterPoints(rows.Select(r => (double)r.number).ToArray(), rows.Select(y).ToArray(), color);
        points.MarkerSize = size;
        points.MarkerShape = shape;
        points.LegendText = label;
    }

    static ScottPlot.Plottables.Scatter Line(Plot plot, double[] x, double[] y, Color color, float width, string label)
    {
        var line = plot.Add.ScatterLine(x, y, color);
        line.LineWidth = width;
        line.LegendText = label;
        return line;
    }

    /// <summary>The median difficulty of each window of levels, as steps over the window.</summary>
    static (double[] x, double[] y) WindowMedians(Row[] rows)
    {
        var x = new List<double>();
        var y = new List<double>();
        foreach (var group in rows.Where(r => r.number >= 2).GroupBy(r => r.number / window))
        {
            var sorted = group.Select(r => r.difficulty).Order().ToArray();
            double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
            x.Add(group.Min(r => r.number));
            y.Add(median);
            x.Add(group.Max(r => r.number));
            y.Add(median);
        }
        return (x.ToArray(), y.ToArray());
    }
}
