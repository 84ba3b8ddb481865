/*
 * Turns autoplay results into a Markdown table that compares modes, and reads such results back
 * from printed text. Format groups the runs by level and mode, has Row reduce each group to counts
 * and medians, and has Harder judge the highest-numbered mode against each of the others. Read
 * parses lines with the ResultLine pattern, so its output can be merged with fresh results before
 * Format is called.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Cellblock.Content.Autoplay;

/// <summary>
/// The three modes side by side, level number by level number: wins, and the median health left and time of the won
/// runs. The last mode counts as harder than another where the bot wins it less often, or, winning both, ends it with
/// less health left or after more time.
/// </summary>
public static partial class ModeComparison
{
    public static string Format(IReadOnlyList<AutoplayResult> results)
    {
        var inv = CultureInfo.InvariantCulture;
        // Sorted ascending, so modes[^1], the one being judged, is the highest mode number present
        // in the results.
        var modes = results.Select(r => r.Mode).Distinct().Order().ToArray();
        var sb = new StringBuilder();
        sb.Append("| level |");
        foreach (int m in modes) sb.Append(inv, $" mode {m} won | health % | time s |");
        if (modes.Length > 1) sb.Append(inv, $" mode {modes[^1]} harder than {string.Join(", ", modes[..^1])} |");
        sb.AppendLine();
        // The separator needs as many columns as the header: one for the level, three per mode,
        // and one for the verdict when there is more than one mode.
        sb.Append("|---|").Append(string.Concat(Enumerable.Repeat("---|---|---|", modes.Length))).AppendLine(modes.Length > 1 ? "---|" : "");
        foreach (int n in results.Select(r => r.Level).Distinct().Order())
        {
            sb.Append(inv, $"| {n} |");
            // Each mode gets an entry even if it has no runs at this level, so the lookups below
            // cannot miss.
            var rows = modes.ToDictionary(m => m, m => Row(results.Where(r => r.Mode == m && r.Level == n).ToList()));
            foreach (int m in modes)
            {
                var (runs, won, health, time) = rows[m];
                sb.Append(runs == 0 ? " - | - | - |" : won == 0 ? $" 0/{runs} | - | - |" : string.Create(inv, $" {won}/{runs} | {health:F0} | {time:F1} |"));
            }
            if (modes.Length > 1)
            {
                var last = rows[modes[^1]];
                var verdicts = modes[..^1].Select(m => Harder(last, rows[m]));
                sb.Append(' ').Append(string.Join("; ", verdicts)).Append(" |");
            }
            sb.AppendLine();
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>
    /// With no wins both medians come from an empty sequence; callers check won before they use
    /// them.
    /// </summary>
    static (int runs, int won, float health, float time) Row(List<AutoplayResult> runs)
    {
        var won = runs.Where(r => r.Completed).ToList();
        return (runs.Count, won.Count, AutoplayTable.Median(won.Select(r => r.HealthPercent)), AutoplayTable.Median(won.Select(r => r.Seconds)));
    }

    static string Harder((int runs, int won, float health, float time) a, (int runs, int won, float health, float time) b)
    {
        if (a.runs == 0 || b.runs == 0) return "-";
        var why = new List<string>();
        // Win rates are compared by cross-multiplying, so unequal run counts need no division. 3
        // of 5 against 2 of 3 gives 9 < 10, fewer wins.
        if (a.won * b.runs < b.won * a.runs) why.Add("fewer wins");
        if (a.won > 0 && b.won > 0)
        {
            if (a.health < b.health) why.Add("less health");
            if (a.time > b.time) why.Add("more time");
        }
        // Equal figures add no reason, so a tie reads as NO.
        return why.Count > 0 ? "yes (" + string.Join(", ", why) + ")" : "NO";
    }

    /// <summary>The results an earlier run printed, one "Autoplay: mode M level N seed S: ..." line each.</summary>
    public static IEnumerable<AutoplayResult> Read(string path)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (string line in File.ReadLines(path))
        {
            // Lines that don't match are skipped, so a whole saved output can be read, tables
            // included.
            var m = ResultLine().Match(line);
            if (!m.Success) continue;
            // Groups 8 and 9 are present together or not at all. The gift is the difference of the
            // two health figures: 80 % with revives and 50 % without gives 30.
            yield return new AutoplayResult(int.Parse(m.Groups[1].Value, inv), int.Parse(m.Groups[2].Value, inv), int.Parse(m.Groups[3].Value, inv),
                m.Groups[4].Value == "completed", float.Parse(m.Groups[5].Value, inv), float.Parse(m.Groups[6].Value, inv),
                int.Parse(m.Groups[7].Value, inv), 0, "")
            {
                Revives = m.Groups[8].Success ? int.Parse(m.Groups[8].Value, inv) : 0,
                ReviveGiftPercent = m.Groups[9].Success ? float.Parse(m.Groups[6].Value, inv) - float.Parse(m.Groups[9].Value, inv) : 0f,
            };
        }
    }

    /// <summary>
    /// Anchored at the start only, so text after the matched part, such as the coins, is ignored.
    /// </summary>
    [GeneratedRegex(@"^Autoplay: mode (\d+) level (\d+) seed (\d+): (completed|failed) in ([\d.]+) s, health ([\d.]+) %, deaths (\d+)(?:, revives (\d+), health without them ([\d.]+) %)?")]
    private static partial Regex ResultLine();
}
