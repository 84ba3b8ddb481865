/*
 * Turns autoplay results into a Markdown table, one row for each pair of mode and level, sorted by
 * mode and then level. Format does the grouping and totals and calls Median for time, health and
 * coins, so a single odd seed barely shifts those columns.
 */
using System.Globalization;
using System.Text;

namespace Cellblock.Content.Autoplay;

/// <summary>The difficulty table: one row per level over its seeds.</summary>
public static class AutoplayTable
{
    public static string Format(IEnumerable<AutoplayResult> results)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| mode | level | seeds | completed | median time s | median health left % | deaths (total) | coins earned (median) | revives (total) | mean health left without the revives % | failures |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var g in results.GroupBy(r => (r.Mode, r.Level)).OrderBy(g => g.Key.Mode).ThenBy(g => g.Key.Level))
        {
            var runs = g.ToList();
            // Groups come from GroupBy, so each holds at least one run and the Average further
            // down has something to divide by.
            int won = runs.Count(r => r.Completed);
            string fails = string.Join("; ", runs.Where(r => !r.Completed).Select(r => $"seed {r.Seed}: {r.Reason}"));
            sb.AppendLine(string.Create(inv,
                $"| {g.Key.Mode} | {g.Key.Level} | {string.Join(",", runs.Select(r => r.Seed))} | {won}/{runs.Count} | {Median(runs.Select(r => r.Seconds)):F1} | {Median(runs.Select(r => r.HealthPercent)):F0} | {runs.Sum(r => r.Deaths)} | {Median(runs.Select(r => (float)r.CoinsEarned)):F0} | {runs.Sum(r => r.Revives)} | {runs.Average(r => r.HealthWithoutRevives):F0} | {(fails.Length > 0 ? fails : "-")} |"));
        }
        return sb.ToString().TrimEnd();
    }

    public static float Median(IEnumerable<float> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        // Without this, an empty list would take the even branch and read index -1.
        if (v.Length == 0) return 0f;
        // An even count has two middle values: 1, 2, 3, 10 gives (2 + 3) / 2 = 2.5.
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2f;
    }
}
