using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
#if BALANCE_CHART
using ScottPlot;
#endif
using Tessarine.Util;
using Row = Tessarine.Debug.BalanceReport.Row;

namespace Tessarine.Desktop;

/// <summary>Writes the balance report of a run: its rows as CSV, and a chart of them as a PNG beside it.</summary>
/// <remarks>
/// The chart is drawn by ScottPlot on SkiaSharp, whose native libraries are most of a release package's weight
/// and nothing a player uses, so the release packages are built without it (BalanceChart=false): there the
/// report is the CSV alone, and says so. Developer builds and <c>dotnet run</c> draw it.
/// </remarks>
internal static class BalanceReportWriter
{
    /// <summary>Whether this build draws the chart.</summary>
#if BALANCE_CHART
    public static bool DrawsChart => true;
#else
    public static bool DrawsChart => false;
#endif

    public const string Header = "minute,gold,income_per_minute,visitors,highest_piece,shop_level,level,buildings,step";
    public const int ChartWidth = 1200;
    public const int ChartHeight = 900;

    private const string FontName = "Tessarine UI";

    /// <summary>The chart's file: the report's name with .png for its extension.</summary>
    public static string ChartPathFor(string csvPath)
    {
        var png = Path.ChangeExtension(csvPath, ".png");
        return png == csvPath ? csvPath + ".png" : png;
    }

    /// <summary>Writes the CSV and the chart; the problem in one line, or null.</summary>
    public static string? Write(IReadOnlyList<Row> rows, string csvPath, string? fontPath)
    {
        string chart = ChartPathFor(csvPath);
        try
        {
            var dir = Path.GetDirectoryName(csvPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var csv = new StreamWriter(csvPath, append: false, new UTF8Encoding(false)))
                WriteCsv(rows, csv);
#if BALANCE_CHART
            WriteChart(rows, chart, fontPath);
#endif
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not write the balance report to '{csvPath}' and '{chart}': {e.Message}";
        }
    }

    /// <summary>
    /// Whether the report can be written where asked, tried before the run so that a bad path is one line at the
    /// start, not after the whole run: its folder is made and a file of a unique name is created in it and removed.
    /// The problem in one line, or null.
    /// </summary>
    public static string? Problem(string csvPath)
    {
        string chart = ChartPathFor(csvPath);
        try
        {
            foreach (var target in new[] { csvPath, chart })
                if (Directory.Exists(target)) return $"cannot write the balance report to '{target}': it is a folder";
            var dir = Path.GetDirectoryName(csvPath);
            SaveFolder.ProveWritable(string.IsNullOrEmpty(dir) ? "." : dir, ".report-probe-");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"cannot write the balance report to '{csvPath}': {e.Message}";
        }
    }

    public static void WriteCsv(IReadOnlyList<Row> rows, TextWriter csv)
    {
        csv.Write(Header);
        csv.Write('\n');
        foreach (var r in rows)
            csv.Write(string.Create(CultureInfo.InvariantCulture,
                $"{r.Minutes:0.##},{r.Gold},{r.IncomePerMinute},{r.Visitors},{r.HighestPiece},{r.ShopLevel},{r.Level},{r.Buildings},{r.Event}\n"));
    }

#if BALANCE_CHART
    /// <summary>
    /// Two panels over the same minutes: Gold and the income per minute on a logarithmic scale (the economy
    /// grows by factors, not steps), then the steps of the park: pieces, shop, buildings and park level on the
    /// left, visitors on the right. A line marks every completed level in both.
    /// </summary>
    public static void WriteChart(IReadOnlyList<Row> rows, string path, string? fontPath)
    {
        var minutes = new List<double>();
        var gold = new List<double>();
        var income = new List<double>();
        var visitors = new List<double>();
        var piece = new List<double>();
        var shop = new List<double>();
        var level = new List<double>();
        var buildings = new List<double>();
        var completed = new List<(double Minute, int Level)>();
        foreach (var r in rows)
        {
            if (r.Event.EndsWith(" completed", StringComparison.Ordinal)) completed.Add((r.Minutes, r.Level));
            if (r.IsStep) continue;
            minutes.Add(r.Minutes);
            gold.Add(Log10(r.Gold));
            income.Add(Log10(r.IncomePerMinute));
            visitors.Add(r.Visitors);
            piece.Add(r.HighestPiece);
            shop.Add(r.ShopLevel);
            level.Add(r.Level);
            buildings.Add(r.Buildings);
        }

        bool ownFont = fontPath != null && File.Exists(fontPath);
        if (ownFont) Fonts.AddFontFile(FontName, fontPath!);

        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var economy = multiplot.GetPlot(0);
        var park = multiplot.GetPlot(1);
        multiplot.SharedAxes.ShareX(new[] { economy, park });
        double end = Math.Max(1, minutes.Count > 0 ? minutes[^1] : 1);

        economy.Title("Balance of a run: the scripted player from a new game");
        var key = new List<(string, Color)>();
        Line(economy, minutes, gold, "Gold", Colors.DarkGoldenRod, step: false, key);
        Line(economy, minutes, income, "ride income per minute", Colors.SeaGreen, step: false, key);
        economy.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            IntegerTicksOnly = true,
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            // the amounts as the game shows them: 10, 1k, 100k, 1m
            LabelFormatter = y => Utilities.GetTranslatedValueWithAbreviation((ulong)Math.Round(Math.Pow(10, y))),
        };
        economy.YLabel("Gold (log scale)");
        double economyTop = Math.Max(2, Max(gold, income) * 1.15);
        economy.Axes.SetLimits(0, end, 0, economyTop);
        Key(economy, key, end, economyTop);

        key.Clear();
        Line(park, minutes, piece, "highest piece", Colors.DodgerBlue, step: true, key);
        Line(park, minutes, shop, "shop level", Colors.MediumPurple, step: true, key);
        Line(park, minutes, buildings, "buildings open", Colors.Chocolate, step: true, key);
        Line(park, minutes, level, "level", Colors.Crimson, step: true, key);
        var crowd = Line(park, minutes, visitors, "visitors (right axis)", Colors.Gray, step: true, key);
        crowd.Axes.YAxis = park.Axes.Right;
        park.YLabel("level, buildings");
        park.Axes.Right.Label.Text = "visitors";
        park.XLabel("minutes of play");
        double parkTop = Math.Max(4, Max(piece, shop, level, buildings) * 1.4);
        park.Axes.SetLimits(0, end, 0, parkTop);
        park.Axes.SetLimitsY(0, Math.Max(4, Max(visitors) * 1.1), park.Axes.Right);
        Key(park, key, end, parkTop);

        // about the width of "level 10" in minutes of the axis
        double labelWidth = end * 0.075;
        foreach (var plot in new[] { economy, park })
        {
            // where the last label of each of two rows ends: a label that would run into the one before drops a row
            var rowEnd = new[] { double.NegativeInfinity, double.NegativeInfinity };
            foreach (var (minute, n) in completed)
            {
                var mark = plot.Add.VerticalLine(minute, 1.5f, Colors.Black.WithAlpha(0.4));
                mark.LinePattern = LinePattern.Dashed;
                if (plot != economy) continue;
                // beside its line, on the left near the right edge so it is not cut off
                bool left = minute > end * 0.93;
                double x = minute + (left ? -1 : 1) * end * 0.004, from = left ? x - labelWidth : x;
                int row = from >= rowEnd[0] ? 0 : from >= rowEnd[1] ? 1 : 0;
                rowEnd[row] = from + labelWidth;
                Label(plot, $"level {n}", x, economyTop * (0.95 - 0.07 * row), Colors.Black,
                    left ? Alignment.UpperRight : Alignment.UpperLeft);
            }
            // the same margins in both panels, so their minutes line up
            plot.Layout.Fixed(new PixelPadding(90, 80, 60, 50));
            if (ownFont) plot.Font.Set(FontName);
        }
        // drawn by hand: the legend box misplaces this font's first line
        foreach (var plot in new[] { economy, park })
            foreach (var p in plot.GetPlottables())
                if (p is ScottPlot.Plottables.Text text && ownFont) text.LabelFontName = FontName;
        multiplot.SavePng(path, ChartWidth, ChartHeight);
    }

    // the series' names in their colours, top left, where both panels start empty
    private static void Key(Plot plot, List<(string Name, Color Color)> key, double end, double top)
    {
        for (int i = 0; i < key.Count; i++)
            Label(plot, key[i].Name, end * 0.012, top * (0.94 - 0.075 * i), key[i].Color, Alignment.UpperLeft);
    }

    private static void Label(Plot plot, string text, double x, double y, Color color, Alignment alignment)
    {
        var label = plot.Add.Text(text, x, y);
        label.LabelFontColor = color;
        label.LabelFontSize = 15;
        label.LabelAlignment = alignment;
    }

    private static ScottPlot.Plottables.Scatter Line(Plot plot, List<double> xs, List<double> ys, string name, Color color, bool step, List<(string, Color)> key)
    {
        var line = plot.Add.Scatter(xs, ys, color);
        key.Add((name, color));
        line.MarkerSize = 0;
        line.LineWidth = 2;
        if (step) line.ConnectStyle = ConnectStyle.StepHorizontal;
        return line;
    }

#endif

    // the log scale starts at 1 Gold: nothing earned sits on the axis
    private static double Log10(ulong value) => Math.Log10(Math.Max(1.0, value));

    private static double Max(params List<double>[] series)
    {
        double best = 0;
        foreach (var s in series)
            foreach (var v in s)
                if (v > best) best = v;
        return best;
    }
}
