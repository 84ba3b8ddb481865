using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Cellblock.Content.LevelFiles;

/// <summary>Reads and checks level files: unknown fields, wrong types, out-of-range values and missing places, each with its line.</summary>
public static partial class LevelFileLoader
{
    static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        // Names only: a number would let values outside the enumeration through.
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Parses <paramref name="text"/> (named <paramref name="file"/> in messages); returns the level only when it has no errors.</summary>
    public static LevelData? Parse(string text, string file, IReadOnlySet<string> places, List<LevelFileError> errors)
    {
        int before = errors.Count;
        var bytes = Encoding.UTF8.GetBytes(text);
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        try { MapLines(bytes, lines); }
        catch (JsonException e)
        {
            errors.Add(new LevelFileError(file, (int)(e.LineNumber ?? 0) + 1, "(file)", "not valid JSON: " + FirstSentence(e.Message)));
            return null;
        }

        LevelData? data;
        try { data = JsonSerializer.Deserialize<LevelData>(bytes, Options); }
        catch (JsonException e)
        {
            errors.Add(FromJsonException(file, e, lines));
            return null;
        }
        if (data == null)
        {
            errors.Add(new LevelFileError(file, 1, "(file)", "the file holds no level"));
            return null;
        }
        Check(data, file, places, errors, lines);
        return errors.Count == before ? data : null;
    }

    /// <summary>Reads and parses one file; a file that cannot be read is an error of its own.</summary>
    public static LevelData? Load(string path, IReadOnlySet<string> places, List<LevelFileError> errors, string? shownName = null)
    {
        string name = shownName ?? path;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new LevelFileError(name, 1, "(file)", "cannot be read: " + e.Message));
            return null;
        }
        return Parse(text, name, places, errors);
    }

    static LevelFileError FromJsonException(string file, JsonException e, Dictionary<string, int> lines)
    {
        int line = (int)(e.LineNumber ?? 0) + 1;
        string field = FieldOf(e.Path);
        string message = e.Message;
        var unknown = UnknownMember().Match(message);
        if (unknown.Success)
        {
            string name = unknown.Groups[1].Value;
            string full = field == "(file)" ? name : field.EndsWith(name, StringComparison.Ordinal) ? field : field + "." + name;
            return new LevelFileError(file, lines.GetValueOrDefault(full, line), full, "unknown field");
        }
        var missing = MissingRequired().Match(message);
        if (missing.Success)
        {
            string names = missing.Groups[1].Value.Replace("'", "");
            string full = field.Length > 0 && field != "(file)" ? field + "." + names : names;
            // The reader stops at the end of the object; its start is where the field belongs.
            return new LevelFileError(file, field == "(file)" ? 1 : lines.GetValueOrDefault(field, line), full, "missing required field");
        }
        var converted = ConvertTo().Match(message);
        if (converted.Success)
            return new LevelFileError(file, line, field, "wrong type: expected " + Friendly(converted.Groups[1].Value));
        return new LevelFileError(file, line, field, FirstSentence(message));
    }

    static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "(file)";
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    static string Friendly(string type)
    {
        if (type.Contains("Int32")) return "a whole number";
        if (type.Contains("Single") || type.Contains("Double")) return "a number";
        if (type.Contains("Boolean")) return "true or false";
        if (type.Contains("String")) return "a text in quotes";
        if (type.Contains("List") || type.Contains("[]")) return "a list [ ... ]";
        if (type.Contains("Weapons")) return "one of " + string.Join(", ", Enum.GetNames<Game.core.LevelHandler.Weapons>());
        if (type.Contains("Time")) return "one of " + string.Join(", ", Enum.GetNames<Game.core.LevelHandler.Time>());
        if (type.Contains("LevelRig")) return "one of " + string.Join(", ", Enum.GetNames<LevelRig>());
        if (type.Contains("NpcBrainKind")) return "one of " + string.Join(", ", Enum.GetNames<NpcBrainKind>());
        if (type.Contains("PickupKind")) return "one of " + string.Join(", ", Enum.GetNames<PickupKind>());
        if (type.Contains("TriggerKind")) return "one of " + string.Join(", ", Enum.GetNames<TriggerKind>());
        int dot = type.LastIndexOf('.');
        return dot >= 0 ? type[(dot + 1)..] : type;
    }

    static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message.TrimEnd('.');
    }

    [GeneratedRegex("The JSON property '([^']+)' could not be mapped")]
    private static partial Regex UnknownMember();

    [GeneratedRegex("missing required properties including: (.+?)\\.?$")]
    private static partial Regex MissingRequired();

    [GeneratedRegex("could not be converted to ([^ .]+(?:\\.[^ .]+)*)")]
    private static partial Regex ConvertTo();

    /// <summary>The line of every property and array element, keyed by its path ("npcs[0].at").</summary>
    static void MapLines(byte[] bytes, Dictionary<string, int> lines)
    {
        var newlines = new List<int>();
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)'\n') newlines.Add(i);
        int LineAt(long offset)
        {
            int idx = newlines.BinarySearch((int)offset);
            return (idx < 0 ? ~idx : idx) + 1;
        }

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Each frame: the path prefix of a container, and for arrays the next element index.
        var stack = new Stack<(string path, bool array, int index)>();
        string? pendingName = null;
        string ValuePath()
        {
            if (stack.Count == 0) return "";
            var (path, array, index) = stack.Pop();
            string p = array ? $"{path}[{index}]" : (path.Length > 0 ? path + "." + pendingName : pendingName ?? "");
            stack.Push((path, array, array ? index + 1 : index));
            return p;
        }
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    pendingName = reader.GetString();
                    var top = stack.Peek();
                    lines.TryAdd(top.path.Length > 0 ? top.path + "." + pendingName : pendingName!, LineAt(reader.TokenStartIndex));
                    break;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                {
                    string path = ValuePath();
                    if (path.Length > 0) lines.TryAdd(path, LineAt(reader.TokenStartIndex));
                    stack.Push((path, reader.TokenType == JsonTokenType.StartArray, 0));
                    break;
                }
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    stack.Pop();
                    break;
                default:
                {
                    string path = ValuePath();
                    if (path.Length > 0) lines.TryAdd(path, LineAt(reader.TokenStartIndex));
                    break;
                }
            }
        }
    }

    static void Check(LevelData d, string file, IReadOnlySet<string> places, List<LevelFileError> errors, Dictionary<string, int> lines)
    {
        void Error(string field, string message) => errors.Add(new LevelFileError(file, LineOf(field), field, message));
        int LineOf(string field)
        {
            for (string f = field; ; )
            {
                if (lines.TryGetValue(f, out int l)) return l;
                int cut = Math.Max(f.LastIndexOf('.'), f.LastIndexOf('['));
                if (cut <= 0) return 1;
                f = f[..cut];
            }
        }
        void Place(string field, string? name)
        {
            if (name == null) return;
            if (!places.Contains(name)) Error(field, $"no place named '{name}' in the prison");
        }

        if (d.Mode is < 0 or > 2) Error("mode", "must be 0, 1 or 2");
        if (d.Number < 1) Error("number", "must be 1 or more");
        if (d.RewardedCoins < 0) Error("rewardedCoins", "must not be negative");
        if (d.TotalEnemies < 0) Error("totalEnemies", "must not be negative");
        if (d.Rig == LevelRig.FirstPerson && !(d.InitialHealth > 0f)) Error("initialHealth", "must be more than 0 on a first-person level");
        Place("spawn", d.Spawn);

        var areas = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < d.PatrolAreas.Count; i++)
        {
            var a = d.PatrolAreas[i];
            if (!areas.Add(a.Name)) Error($"patrolAreas[{i}].name", $"a second patrol area named '{a.Name}'");
            if (a.Points.Count < 2) Error($"patrolAreas[{i}].points", "needs at least two places");
            for (int k = 0; k < a.Points.Count; k++) Place($"patrolAreas[{i}].points[{k}]", a.Points[k]);
        }
        for (int i = 0; i < d.Npcs.Count; i++)
        {
            var n = d.Npcs[i];
            Place($"npcs[{i}].at", n.At);
            if (n.Route != null && !areas.Contains(n.Route)) Error($"npcs[{i}].route", $"no patrol area named '{n.Route}' in this level");
            if (n.Brain == NpcBrainKind.Shooter && d.Rig != LevelRig.FirstPerson) Error($"npcs[{i}].brain", "shooter NPCs belong to first-person levels");
            if (n.Brain == NpcBrainKind.Melee && d.Rig == LevelRig.FirstPerson) Error($"npcs[{i}].brain", "melee NPCs belong to third-person levels");
        }
        for (int i = 0; i < d.Checkpoints.Count; i++) Place($"checkpoints[{i}].at", d.Checkpoints[i].At);
        for (int i = 0; i < d.Triggers.Count; i++)
        {
            var t = d.Triggers[i];
            Place($"triggers[{i}].at", t.At);
            if (t.Size.Length != 3 || t.Size.Any(s => !(s > 0f) || !float.IsFinite(s))) Error($"triggers[{i}].size", "needs three sizes above 0 (x, y, z)");
        }
        for (int i = 0; i < d.Cutscenes.Count; i++)
        {
            Place($"cutscenes[{i}].at", d.Cutscenes[i].At);
            Place($"cutscenes[{i}].lookAt", d.Cutscenes[i].LookAt);
            if (!(d.Cutscenes[i].Seconds > 0f) || d.Cutscenes[i].Seconds > 120f) Error($"cutscenes[{i}].seconds", "must be more than 0 and at most 120");
        }
        for (int i = 0; i < d.Pickups.Count; i++) Place($"pickups[{i}].at", d.Pickups[i].At);
        var doors = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < d.Doors.Count; i++)
        {
            Place($"doors[{i}].at", d.Doors[i].At);
            if (!doors.Add(d.Doors[i].Name)) Error($"doors[{i}].name", $"a second door named '{d.Doors[i].Name}'");
            if (!float.IsFinite(d.Doors[i].Yaw)) Error($"doors[{i}].yaw", "must be a number of degrees");
        }
        Props.LevelScriptChecker.Check(d.Script, d.Cutscenes.Count, d.Rig == LevelRig.ThirdPerson, places, Error);
        int needed = (d.StartCutscene ? 1 : 0) + (d.EndCutScene ? 1 : 0);
        if (d.Cutscenes.Count < needed) Error(d.EndCutScene ? "endCutScene" : "startCutscene", $"needs {needed} cutscene(s) in 'cutscenes', the file has {d.Cutscenes.Count}");
    }
}
