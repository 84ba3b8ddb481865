/*
 * Turns the analytics file into a per-level funnel. Run reads the records, builds one set of rows
 * from them and prints it; given a folder, it passes those same rows to WriteChart and saves the
 * printed table next to the picture. Having no data yet counts as success, while a folder or file
 * that cannot be written gives exit code 1.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.services;

namespace Cellblock;

/// <summary>The --report command: the level funnel from the analytics file, printed and drawn as a bar chart.</summary>
public static class AnalyticsReport
{
    public const string ChartFileName = "funnel.png";

    /// <summary>Prints the funnel of <paramref name="analyticsPath"/>; with <paramref name="outDir"/> also writes the chart there. Returns the exit code.</summary>
    public static int Run(string analyticsPath, string? outDir, EngineLog log, TextWriter output)
    {
        // Either file is enough to go on: the current one may be absent while a rotated one still
        // holds events.
        if (!File.Exists(analyticsPath) && !File.Exists(JsonLinesAnalytics.RotatedPathOf(analyticsPath)))
        {
            output.WriteLine($"No analytics yet: {analyticsPath} does not exist (play a level first).");
            return 0;
        }
        var records = JsonLinesAnalytics.ReadAll(analyticsPath, log);
        var rows = AnalyticsFunnel.Build(records, log);
        output.WriteLine($"Level funnel from {records.Count} events in {analyticsPath}");
        output.Write(AnalyticsFunnel.Format(rows));
        if (outDir == null) return 0;
        // The table is already printed, so a failed write here costs the files and the exit code
        // but not the report. Other exception types pass through to the caller.
        try
        {
            Directory.CreateDirectory(outDir);
            string chart = Path.Combine(outDir, ChartFileName);
            WriteChart(rows, chart);
            File.WriteAllText(Path.Combine(outDir, "funnel.txt"), AnalyticsFunnel.Format(rows));
            output.WriteLine($"Chart written to {chart}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"The chart could not be written to {outDir}: {e.Message}");
            return 1;
        }
    }

    static void WriteChart(IReadOnlyList<AnalyticsFunnel.Row> rows, string path)
    {
        var plot = new ScottPlot.Plot();
        double[] x = Enumerable.Range(0, rows.Count).Select(i => (double)i).ToArray();
        // Bars are 0.25 wide and set 0.27 apart, leaving 0.02 between neighbours. A group reaches
        // 0.395 to each side of its whole-number position, so 0.21 stays free before the next
        // level's group.
        var series = new (string name, Func<AnalyticsFunnel.Row, double> value, ScottPlot.Color color, double offset)[]
        {
            ("started", r => r.started, ScottPlot.Color.FromHex("#7f8c9a"), -0.27),
            ("completed", r => r.completed, ScottPlot.Color.FromHex("#3fa34d"), 0),
            ("failed", r => r.failed, ScottPlot.Color.FromHex("#c0392b"), 0.27),
        };
        foreach (var (name, value, color, offset) in series)
        {
            var bars = plot.Add.Bars(x.Select(v => v + offset).ToArray(), rows.Select(value).ToArray());
            bars.LegendText = name;
            foreach (var bar in bars.Bars)
            {
                bar.FillColor = color;
                bar.Size = 0.25;
            }
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(x, rows.Select(r => $"m{r.mode} L{r.level}\n{r.completionRate:P0}").ToArray());
        plot.Axes.Margins(bottom: 0);
        plot.Title("Cellblock level funnel (completion rate under each level)");
        plot.YLabel("plays");
        plot.ShowLegend();
        plot.Legend.Alignment = ScottPlot.Alignment.UpperRight;
        // The width grows with the rows but never drops below 800: 6 rows would need 740 and get
        // 800, 7 rows get 830.
        plot.SavePng(path, Math.Max(800, 90 * rows.Count + 200), 600);
    }
}
