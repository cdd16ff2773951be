/*
 * Turns figures that are already computed into PNG pictures: each public method builds one plot,
 * fills it and saves it at the path it is given. They all begin with NewPlot, whose first use
 * registers the font, so they may be called in any order. The two heat maps also ask BalanceReport
 * for the order of names and for which class has the edge, so their arrays must be indexed in that
 * same order. The other charts pair names, positions and values by index, and the caller must keep
 * those arrays in step.
 */
using BatoArena.Duel;
using ScottPlot;

namespace BatoArena.Desktop.Tools;

/// <summary>The balance report's pictures, drawn with ScottPlot in the game's own font.</summary>
public static class ReportCharts
{
    // The plotting library keeps its fonts for the whole process: the game's is handed to it once, on first use.
    private static readonly Lazy<string> Font = new(() =>
    {
        const string name = "Bato Sans";
        // The game's own font, shipped beside it: the pictures look the same on every machine.
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");
        // The file is registered as the regular style, so text that asks for this name without
        // bold gets it. With the file absent nothing is registered, yet the name is still returned
        // and the charts go on with it.
        if (File.Exists(path)) Fonts.AddFontFile(name, path, bold: false, italic: false);
        return name;
    });

    private static Plot NewPlot()
    {
        var plot = new Plot();
        // Reading Font.Value is what triggers the registration, so the font is known before the
        // plot is told its name.
        plot.Font.Set(Font.Value);
        return plot;
    }

    /// <summary>
    /// The frame colours of a class pairing: green where the player's class has the edge, red where
    /// the opponent's has.
    /// </summary>
    private static readonly Color Good = new(40, 160, 70), Bad = new(200, 40, 50);

    /// <summary>The 19 x 19 win rates: rows the player's fighter (by class, top down), columns the opponent's, the triangle framed.</summary>
    public static void Matrix(double[,] rate, string title, string path)
    {
        var plot = NewPlot();
        // The size comes from the data but the tick names from BalanceReport.ByClass, so the array
        // needs one row and one column for each fighter there.
        int n = rate.GetLength(0);
        var heat = plot.Add.Heatmap(rate);
        heat.Colormap = new ScottPlot.Colormaps.Viridis();
        // Rates are percentages. Pinning the scale to 0-100 gives a colour the same meaning in
        // every picture, whatever the lowest and highest rate in this one.
        heat.ManualRange = new ScottPlot.Range(0, 100);
        // The rectangle of the cells' centres: the cells sit on whole numbers.
        heat.Position = new CoordinateRect(0, n - 1, 0, n - 1);
        // A pairing with no rate is NaN and goes grey, so it can't be taken for a 0% win rate.
        heat.NaNCellColor = Colors.LightGray;
        var bar = plot.Add.ColorBar(heat);
        bar.Label = "player wins, %";
        var fighters = BalanceReport.ByClass;
        var names = fighters.Select(f => f.DisplayName).ToArray();
        // The first row of the data is drawn at the top.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(Enumerable.Range(0, n).Select(i => (double)i).ToArray(), names);
        // Plot y grows upwards while rows count downwards, so row i sits at n - 1 - i: with 19
        // fighters row 0 is at y = 18 and row 18 at y = 0.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(Enumerable.Range(0, n).Select(i => (double)(n - 1 - i)).ToArray(), names);
        plot.Axes.Bottom.TickLabelStyle.Rotation = 60;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
        // Reserves room under the axis for the slanted fighter names.
        plot.Axes.Bottom.MinimumSize = 170;
        // The class blocks, framed by what the triangle says about them.
        var start = new Dictionary<CharacterClass, (int From, int To)>();
        foreach (var c in BalanceReport.Classes)
        {
            // First and last index describe a class's block only while ByClass keeps the fighters
            // of one class next to each other.
            int from = fighters.ToList().FindIndex(f => f.Class == c), to = fighters.ToList().FindLastIndex(f => f.Class == c);
            start[c] = (from, to);
        }
        foreach (var p in BalanceReport.Classes)
            foreach (var o in BalanceReport.Classes)
            {
                int edge = BalanceReport.Edge(p, o);
                var (r0, r1) = start[p];
                var (c0, c1) = start[o];
                // Left, right, bottom, top, each half a cell beyond the outer centres. Rows are
                // flipped, so the last row gives the bottom edge: with n = 19 and rows 0 to 5, the
                // box runs from y = 12.5 to 18.5.
                var box = plot.Add.Rectangle(c0 - 0.5, c1 + 0.5, n - 1 - r1 - 0.5, n - 1 - r0 + 0.5);
                box.FillStyle.Color = Colors.Transparent;
                box.LineStyle.Color = edge == 1 ? Good : edge == -1 ? Bad : Colors.White;
                box.LineStyle.Width = edge == 0 ? 1.5f : 4;
            }
        plot.Title(title);
        plot.XLabel("opponent");
        plot.YLabel("player");
        plot.Axes.SetLimits(-0.5, n - 0.5, -0.5, n - 0.5);
        plot.SavePng(path, 1100, 1000);
    }

    /// <summary>Class against class, each cell with its rate written in it.</summary>
    public static void Classes(double[,] rate, string path)
    {
        // Expects a 3 x 3 array, both indices in the order of BalanceReport.Classes; the positions
        // and loops below are fixed to that size.
        var plot = NewPlot();
        var heat = plot.Add.Heatmap(rate);
        heat.Colormap = new ScottPlot.Colormaps.Viridis();
        heat.ManualRange = new ScottPlot.Range(0, 100);
        heat.Position = new CoordinateRect(0, 2, 0, 2);
        heat.NaNCellColor = Colors.LightGray;
        plot.Add.ColorBar(heat).Label = "player wins, %";
        var names = BalanceReport.Classes.Select(c => c.ToString()).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(new double[] { 0, 1, 2 }, names);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(new double[] { 2, 1, 0 }, names);
        for (int p = 0; p < 3; p++)
            for (int o = 0; o < 3; o++)
            {
                double v = rate[p, o];
                // Column o is x and row p is y = 2 - p, matching the heat map: player class 0
                // against opponent class 2 is written at (2, 2), the top right cell.
                var text = plot.Add.Text(double.IsNaN(v) ? "-" : BatoArena.Platform.NumberFormat.Whole(v) + "%", o, 2 - p);
                text.LabelFontSize = 34;
                text.LabelFontName = Font.Value;
                text.LabelFontColor = Colors.White;
                // The half-transparent backing keeps white text readable on the bright end of the
                // colour map.
                text.LabelBackgroundColor = Colors.Black.WithAlpha(0.45);
                text.LabelAlignment = Alignment.MiddleCenter;
                int edge = BalanceReport.Edge(BalanceReport.Classes[p], BalanceReport.Classes[o]);
                if (edge == 0) continue;
                // 0.48 rather than 0.5 keeps the thick frames of neighbouring cells from lying on
                // top of each other.
                var box = plot.Add.Rectangle(o - 0.48, o + 0.48, 2 - p - 0.48, 2 - p + 0.48);
                box.FillStyle.Color = Colors.Transparent;
                box.LineStyle.Color = edge == 1 ? Good : Bad;
                box.LineStyle.Width = 5;
            }
        plot.Title("Class against class (green: the player's class has the advantage)");
        plot.XLabel("opponent's class");
        plot.YLabel("player's class");
        plot.Axes.SetLimits(-0.5, 2.5, -0.5, 2.5);
        plot.SavePng(path, 800, 700);
    }

    /// <summary>Counts in bins, one series of bars or side by side.</summary>
    public static void Histogram(double[] centres, (string Name, double[] Counts)[] series, double width, string title, string x, string y, string path)
    {
        var plot = NewPlot();
        var palette = new[] { new Color(60, 110, 200), new Color(220, 120, 40) };
        // The bars of one bin share 90% of its width, leaving a gap between bins. With width 10
        // and two series each bar is 4.5 wide, so the bin centred on 5 has bars centred on 2.75
        // and 7.25, together covering 0.5 to 9.5.
        double part = width * 0.9 / series.Length;
        for (int s = 0; s < series.Length; s++)
        {
            var bars = new List<Bar>();
            for (int i = 0; i < centres.Length; i++)
                if (series[s].Counts[i] > 0)
                    bars.Add(new Bar { Position = centres[i] - width * 0.45 + part * (s + 0.5), Value = series[s].Counts[i], Size = part, FillColor = palette[s % palette.Length], LineWidth = 0 });
            var plotted = plot.Add.Bars(bars);
            plotted.LegendText = series[s].Name;
        }
        if (series.Length > 1) plot.ShowLegend(Alignment.UpperRight);
        // No margin below, so the bars stand on the axis instead of floating above it.
        plot.Axes.Margins(bottom: 0);
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.SavePng(path, 900, 520);
    }

    /// <summary>Rates by fighter, a group of bars each.</summary>
    public static void ByFighter(string[] names, (string Name, double[] Percent)[] series, string path)
    {
        var plot = NewPlot();
        // Indexed by series without wrapping round, unlike the histogram's palette, so three
        // series is the limit.
        var palette = new[] { new Color(230, 170, 30), new Color(40, 160, 70), new Color(200, 40, 50) };
        // A group fills 0.8 of the unit between fighters. With three series the bars are centred
        // about 0.27 left of the fighter's tick, on it, and 0.27 right of it.
        double part = 0.8 / series.Length;
        for (int s = 0; s < series.Length; s++)
        {
            var bars = new List<Bar>();
            for (int i = 0; i < names.Length; i++)
                bars.Add(new Bar { Position = i - 0.4 + part * (s + 0.5), Value = series[s].Percent[i], Size = part, FillColor = palette[s], LineWidth = 0 });
            plot.Add.Bars(bars).LegendText = series[s].Name;
        }
        plot.ShowLegend(Edge.Right);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(Enumerable.Range(0, names.Length).Select(i => (double)i).ToArray(), names);
        plot.Axes.Bottom.TickLabelStyle.Rotation = 60;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
        plot.Axes.Bottom.MinimumSize = 170;
        plot.Axes.Margins(bottom: 0);
        // The title states the class order, and nothing here sorts, so names and values must
        // already arrive in it.
        plot.Title("The player's strikes by fighter (Tanks, Fighters, Mages)");
        plot.YLabel("% of the fighter's strikes");
        plot.SavePng(path, 1100, 600);
    }

    /// <summary>Coins, rating and the mean level over the duels of one player.</summary>
    public static void Progress(IReadOnlyList<ProgressPoint> points, string path)
    {
        var plot = NewPlot();
        double[] xs = points.Select(p => (double)p.Duel).ToArray();
        var coins = plot.Add.Scatter(xs, points.Select(p => (double)p.Coins).ToArray());
        coins.LegendText = "coins";
        coins.MarkerSize = 0;
        coins.LineWidth = 2;
        var rating = plot.Add.Scatter(xs, points.Select(p => (double)p.Rating).ToArray());
        rating.LegendText = "rating";
        rating.MarkerSize = 0;
        rating.LineWidth = 2;
        // Levels and fighters count in ones: on an axis of their own, on the right.
        var level = plot.Add.Scatter(xs, points.Select(p => p.MeanLevel).ToArray());
        level.LegendText = "mean level (right)";
        level.MarkerSize = 0;
        level.LineWidth = 3;
        // Only the y axis is changed; x stays shared, so a level still lines up with the coins and
        // rating of the same duel.
        level.Axes.YAxis = plot.Axes.Right;
        var owned = plot.Add.Scatter(xs, points.Select(p => (double)p.Owned).ToArray());
        owned.LegendText = "fighters owned (right)";
        owned.MarkerSize = 0;
        owned.LineWidth = 3;
        // Dashes tell this line from the mean level, which uses the same right-hand axis.
        owned.LinePattern = LinePattern.Dashed;
        owned.Axes.YAxis = plot.Axes.Right;
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Title("One player's progress: buying the cheapest fighter, upgrading now and then");
        plot.XLabel("duels played");
        plot.YLabel("coins, rating");
        plot.Axes.Right.Label.Text = "level, fighters";
        plot.SavePng(path, 1000, 560);
    }

    /// <summary>Where climbs end: how many at each kind of end, and each climb's height by its end.</summary>
    public static void Ends(string[] ends, double[] counts, IReadOnlyList<(double Height, string End)> climbs, string path)
    {
        var plot = NewPlot();
        var bars = new List<Bar>();
        for (int i = 0; i < ends.Length; i++) bars.Add(new Bar { Position = i, Value = counts[i], FillColor = new Color(60, 110, 200), LineWidth = 0, Label = counts[i].ToString("0", System.Globalization.CultureInfo.InvariantCulture) });
        plot.Add.Bars(bars);
        // Each climb's height, on the right axis, beside the bar of what ended it.
        var chance = new Random(1);
        for (int i = 0; i < ends.Length; i++)
        {
            // Matched by exact text: a climb whose end is not listed in ends gets no dot.
            var mine = climbs.Where(c => c.End == ends[i]).ToList();
            if (mine.Count == 0) continue;
            // The random shift spreads climbs of equal height so they don't hide each other. It
            // stays within i + 0.25 to i + 0.40, so the dots of end 2 lie between 2.25 and 2.40,
            // clear of end 3.
            var dots = plot.Add.ScatterPoints(mine.Select(_ => i + 0.25 + chance.NextDouble() * 0.15).ToArray(), mine.Select(c => c.Height).ToArray());
            dots.Color = new Color(220, 120, 40);
            dots.MarkerSize = 5;
            dots.Axes.YAxis = plot.Axes.Right;
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(Enumerable.Range(0, ends.Length).Select(i => (double)i).ToArray(), ends);
        plot.Axes.Margins(bottom: 0);
        plot.Title("Where the climbs end: climbs (bars) and the height each reached (dots, right)");
        plot.YLabel("climbs");
        plot.Axes.Right.Label.Text = "height reached";
        plot.SavePng(path, 900, 560);
    }
}
