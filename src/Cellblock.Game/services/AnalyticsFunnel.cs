using System.Globalization;
using System.Text;
using Cellblock.Engine.Core;
using System.Text.RegularExpressions;

namespace Cellblock.Game.services;

/// <summary>
/// The level funnel from stored analytics events: per mode and level, how many starts, completions and failures,
/// the completion rate and the median time from a start to its completion. Completions and failures carry only
/// the level number, so each is matched to the latest start of the same level in the same session. An event
/// without a session or name, or whose mode or level is no number the game could have written, is skipped
/// with a warning.
/// </summary>
public static partial class AnalyticsFunnel
{
    public sealed record Row(int mode, int level, int started, int completed, int failed, double completionRate, double? medianSecondsToComplete);

    // \d matches every script's digits: such a name is a level event gone wrong, warned about, not ignored.
    [GeneratedRegex(@"^Game_Mode_(\d+)_-_LevelStarted_(\d+)$")]
    private static partial Regex StartName();

    [GeneratedRegex(@"^Level(Completed|Failed)_(\d+)$")]
    private static partial Regex EndName();

    public static List<Row> Build(IEnumerable<AnalyticsRecord> records, EngineLog? log = null)
    {
        var started = new Dictionary<(int, int), int>();
        var completed = new Dictionary<(int, int), int>();
        var failed = new Dictionary<(int, int), int>();
        var times = new Dictionary<(int, int), List<double>>();
        var open = new Dictionary<string, (int mode, int level, DateTimeOffset at)>();
        foreach (var r in records)
        {
            if (r.session == null || r.name == null)
            {
                log?.Info($"Warning: analytics event '{Clip(r.name ?? "(no name)")}' has no {(r.session == null ? "session" : "name")}; skipped");
                continue;
            }
            if (StartName().Match(r.name) is { Success: true } s)
            {
                if (!TryNumber(s.Groups[1].Value, out int mode) || !TryNumber(s.Groups[2].Value, out int startLevel)) { Skip(r, log); continue; }
                var key = (mode, startLevel);
                started[key] = started.GetValueOrDefault(key) + 1;
                open[r.session] = (key.Item1, key.Item2, r.time);
                continue;
            }
            if (EndName().Match(r.name) is not { Success: true } e) continue;
            if (!TryNumber(e.Groups[2].Value, out int level)) { Skip(r, log); continue; }
            if (!open.TryGetValue(r.session, out var start) || start.level != level) continue;
            open.Remove(r.session);
            var k = (start.mode, level);
            if (e.Groups[1].Value == "Completed")
            {
                completed[k] = completed.GetValueOrDefault(k) + 1;
                if (!times.TryGetValue(k, out var list)) times[k] = list = new List<double>();
                list.Add((r.time - start.at).TotalSeconds);
            }
            else failed[k] = failed.GetValueOrDefault(k) + 1;
        }
        return started.Keys.Order()
            .Select(k =>
            {
                int s = started[k], c = completed.GetValueOrDefault(k);
                return new Row(k.Item1, k.Item2, s, c, failed.GetValueOrDefault(k), s == 0 ? 0 : (double)c / s,
                    times.TryGetValue(k, out var t) ? Median(t) : null);
            })
            .ToList();
    }

    public static string Format(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("mode  level  started  completed  failed  completion  median time to complete");
        foreach (var r in rows)
            sb.AppendLine($"{r.mode,4}  {r.level,5}  {r.started,7}  {r.completed,9}  {r.failed,6}  {r.completionRate,9:P0}  {(r.medianSecondsToComplete is { } m ? $"{m:0.0} s" : "-"),23}");
        if (rows.Count == 0) sb.AppendLine("(no level was started)");
        return sb.ToString();
    }

    /// <summary>ASCII digits that fit an int; other scripts' digits and overflows are refused, not thrown.</summary>
    static bool TryNumber(string digits, out int value) => int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    static void Skip(AnalyticsRecord r, EngineLog? log) =>
        log?.Info($"Warning: analytics event '{Clip(r.name)}' names a mode or level that is no number the game writes; skipped");

    static string Clip(string text) => text.Length <= 80 ? text : text[..80] + "…";

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
