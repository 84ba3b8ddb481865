using System.Text;
using System.Text.Json;
using Cellblock.Engine.Core;

namespace Cellblock.Game.services;

/// <summary>
/// The analytics sink of the desktop game: one JSON object per line in a file of the user's data folder, with the
/// time, the session and the build. When the file passes <see cref="MaxBytes"/> it is moved to the ".1" name
/// (replacing the older one) and a new file begins. Write failures are thrown to the caller, which logs them.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    static readonly JsonSerializerOptions Options = new() { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull };

    readonly Func<DateTimeOffset> _clock;

    public JsonLinesAnalytics(string path, string build, Func<DateTimeOffset>? clock = null, string? session = null)
    {
        Path = path;
        Build = build;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        Session = session ?? Guid.NewGuid().ToString("N")[..12];
    }

    public string Path { get; }
    public string RotatedPath => RotatedPathOf(Path);
    public string Build { get; }
    public string Session { get; }
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    public static string RotatedPathOf(string path) => System.IO.Path.ChangeExtension(path, ".1.jsonl");

    public void LogEvent(string name) => Append(new AnalyticsRecord(_clock(), Session, Build, name));
    public void LogEvent(string name, string parameter, int value) => Append(new AnalyticsRecord(_clock(), Session, Build, name, parameter, intValue: value));
    public void LogEvent(string name, string parameter, string value) => Append(new AnalyticsRecord(_clock(), Session, Build, name, parameter, textValue: value));

    void Append(AnalyticsRecord record)
    {
        byte[] line = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(record, Options) + "\n");
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var info = new FileInfo(Path);
        if (info.Exists && info.Length > 0 && info.Length + line.Length > MaxBytes) File.Move(Path, RotatedPath, overwrite: true);
        using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(line);
    }

    /// <summary>
    /// Every record of the rotated file and then the current one, oldest first. A line that does not parse (a write
    /// cut short by a kill leaves a torn last line) is skipped with a warning in <paramref name="log"/>.
    /// </summary>
    public static List<AnalyticsRecord> ReadAll(string path, EngineLog? log)
    {
        var records = new List<AnalyticsRecord>();
        foreach (string file in new[] { RotatedPathOf(path), path })
        {
            if (!File.Exists(file)) continue;
            string[] lines;
            try { lines = File.ReadAllLines(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Error($"Analytics file {file} could not be read: {e.Message}");
                continue;
            }
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].Length == 0) continue;
                AnalyticsRecord? r = null;
                try { r = JsonSerializer.Deserialize<AnalyticsRecord>(lines[i], Options); }
                catch (JsonException) { }
                if (r is { name: not null, session: not null }) { records.Add(r); continue; }
                bool last = i == lines.Length - 1;
                log?.Info($"Warning: analytics {file} line {i + 1} {(last ? "is torn (cut off mid-write)" : "is not a valid event")}; skipped");
            }
        }
        return records;
    }
}
