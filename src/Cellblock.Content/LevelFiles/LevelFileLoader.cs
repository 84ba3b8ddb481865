/*
 * Turns the bytes or text of a level file into a LevelData, or into located errors added to the
 * caller's list. Load and the text overload of Parse both end in the byte overload, which runs the
 * stages in order: size, encoding, emptiness, Walk, deserializing, LevelChecker. It returns as
 * soon as a stage before the checker adds an error, so later stages work on input the earlier ones
 * accepted. The stages share the dictionary from field path to line: Walk fills it, then
 * FromJsonException and LevelChecker use it to place their messages.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Cellblock.Content.LevelFiles;

/// <summary>
/// Reads one level file: the text is first walked once (lines of every field, nulls, sizes, old spellings), then read
/// into <see cref="LevelData"/> (unknown fields, wrong types) and checked (<see cref="LevelChecker"/>). Every problem
/// is a <see cref="LevelFileError"/> with its line; nothing in a file makes the loader throw.
/// </summary>
public static partial class LevelFileLoader
{
    /// <summary>
    /// The strict settings make the deserializer throw on unknown, repeated or missing fields, and
    /// FromJsonException words the result. Comments and trailing commas are also allowed in the
    /// reader options in Walk; the two must agree, or one pass refuses what the other accepts.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        Converters = { new CamelCaseEnumConverter() },
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
    };

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Parses <paramref name="text"/> (named <paramref name="file"/> in messages); returns the level only when it has no errors.</summary>
    public static LevelData? Parse(string text, string file, IReadOnlySet<string> places, List<LevelFileError> errors, List<LevelFileError>? warnings = null)
    {
        byte[] bytes;
        try { bytes = StrictUtf8.GetBytes(text); }
        catch (EncoderFallbackException) { bytes = Encoding.UTF8.GetBytes(text); }
        return Parse(bytes, file, places, errors, warnings);
    }

    /// <summary>Parses the bytes of a level file.</summary>
    public static LevelData? Parse(byte[] bytes, string file, IReadOnlySet<string> places, List<LevelFileError> errors, List<LevelFileError>? warnings = null)
    {
        // The caller's list may already hold errors of other files, so success is judged by growth
        // of the list, not by its being empty.
        int before = errors.Count;
        if (bytes.Length > LevelLimits.MaxFileBytes)
        {
            errors.Add(new LevelFileError(file, 1, "(file)", $"the file has {bytes.Length} bytes; a level file holds at most {LevelLimits.MaxFileBytes}"));
            return null;
        }
        // Counting the characters validates the encoding without building a string; the
        // exception's index leads to the line of the first bad byte.
        try { StrictUtf8.GetCharCount(bytes); }
        catch (DecoderFallbackException e)
        {
            errors.Add(new LevelFileError(file, LineAt(bytes, e.Index), "(file)", "not UTF-8 text"));
            return null;
        }
        // These four bytes are the whitespace JSON knows, so a blank file gets this plain message
        // rather than a parser error.
        if (bytes.AsSpan().TrimStart(" \t\r\n"u8).IsEmpty)
        {
            errors.Add(new LevelFileError(file, 1, "(file)", "the file is empty; a level file is one object { ... }"));
            return null;
        }

        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        try { Walk(bytes, file, lines, errors); }
        catch (JsonException e)
        {
            // JsonException counts lines from zero, while messages count from one.
            errors.Add(new LevelFileError(file, (int)(e.LineNumber ?? 0) + 1, "(file)", "not valid JSON: " + LevelText.Clip(FirstSentence(e.Message))));
            return null;
        }
        // Walk can report many problems in one pass, but the deserializer stops at its first.
        // Returning here also keeps it from reporting the same field again in other words.
        if (errors.Count > before) return null;

        LevelData? data;
        try { data = JsonSerializer.Deserialize<LevelData>(bytes, Options); }
        catch (JsonException e)
        {
            errors.Add(FromJsonException(file, e, lines));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException or OverflowException)
        {
            errors.Add(new LevelFileError(file, 1, "(file)", "cannot be read: " + LevelText.Clip(e.Message)));
            return null;
        }
        if (data == null)
        {
            errors.Add(new LevelFileError(file, 1, "(file)", "the file holds no level; a level file is one object { ... }"));
            return null;
        }
        // The checker gets a list in either case; when the caller passes none, the warnings land
        // here and are dropped. Warnings do not affect the result, since only the errors are
        // counted.
        var found = new List<LevelFileError>();
        LevelChecker.Check(data, file, places, lines, errors, warnings ?? found);
        return errors.Count == before ? data : null;
    }

    /// <summary>Reads and parses one file; a file that cannot be read is an error of its own.</summary>
    public static LevelData? Load(string path, IReadOnlySet<string> places, List<LevelFileError> errors, string? shownName = null, List<LevelFileError>? warnings = null)
    {
        string name = shownName ?? path;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // The size is tested before reading so that a huge file is not pulled into memory. For
            // a missing file, Length throws a FileNotFoundException, which the IOException filter
            // below turns into an error.
            if (info.Length > LevelLimits.MaxFileBytes)
            {
                errors.Add(new LevelFileError(name, 1, "(file)", $"the file has {info.Length} bytes; a level file holds at most {LevelLimits.MaxFileBytes}"));
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new LevelFileError(name, 1, "(file)", "cannot be read: " + LevelText.Clip(e.Message)));
            return null;
        }
        // A byte-order mark is allowed and skipped.
        if (bytes.AsSpan().StartsWith("\xEF\xBB\xBF"u8)) bytes = bytes[3..];
        return Parse(bytes, name, places, errors, warnings);
    }

    static LevelFileError FromJsonException(string file, JsonException e, Dictionary<string, int> lines)
    {
        int line = (int)(e.LineNumber ?? 0) + 1;
        string field = FieldOf(e.Path);
        // This must come before the pattern tests: the message is already in the format's words
        // and needs no translating.
        if (e is LevelFormatException) return new LevelFileError(file, line, field, e.Message);
        string message = e.Message;
        var unknown = UnknownMember().Match(message);
        if (unknown.Success)
        {
            string name = unknown.Groups[1].Value;
            // The exception's path may name the enclosing object or the field itself. With name
            // "foo", both "npcs[0]" and "npcs[0].foo" become "npcs[0].foo", the key under which
            // Walk stored the line.
            string full = field == "(file)" ? name : field.EndsWith(name, StringComparison.Ordinal) ? field : field + "." + name;
            return new LevelFileError(file, lines.GetValueOrDefault(full, line), full, "unknown field");
        }
        var missing = MissingRequired().Match(message);
        if (missing.Success)
        {
            // Several names can arrive in one message: 'kind', 'at' becomes "kind, at", giving
            // "doors[0].kind, at". The hint below needs "kind" to be the one name missing.
            string names = missing.Groups[1].Value.Replace("'", "");
            string full = field.Length > 0 && field != "(file)" ? field + "." + names : names;
            string hint = names == "kind" && full.StartsWith("doors[", StringComparison.Ordinal)
                ? $" ({CamelCaseEnumConverter.Expected(typeof(DoorKind))}; a door that never opens is locked)"
                : "";
            // The reader stops at the end of the object; its start is where the field belongs.
            return new LevelFileError(file, field == "(file)" ? 1 : lines.GetValueOrDefault(field, line), full, "missing required field" + hint);
        }
        if (Duplicate().IsMatch(message)) return new LevelFileError(file, line, field, "the field is given twice");
        var converted = ConvertTo().Match(message);
        if (converted.Success)
            return new LevelFileError(file, line, field, "wrong type: expected " + Friendly(converted.Groups[1].Value));
        return new LevelFileError(file, line, field, LevelText.Clip(FirstSentence(message)));
    }

    /// <summary>
    /// Brings the serializer's path into the form of Walk's keys: "$.npcs[0].at" becomes
    /// "npcs[0].at". A missing path or the bare root becomes "(file)", which callers compare
    /// against.
    /// </summary>
    static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "(file)";
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    /// <summary>What the format calls a value of a type the reader names.</summary>
    static string Friendly(string type)
    {
        // Contains is used because the name may be wrapped, as in System.Nullable`1[System.Int32].
        // The tests run top to bottom and the first match wins, so their order matters.
        if (type.Contains("Int32")) return "a whole number";
        if (type.Contains("Single") || type.Contains("Double")) return "a number";
        if (type.Contains("Boolean")) return "true or false";
        // A list of PlaceRef also has that name in its type, so it is left for the list test
        // below.
        if (type.Contains("PlaceRef") && !type.Contains("List")) return PlaceRefConverter.PlaceWords;
        if (type.Contains("Single[]")) return "a list of numbers [x, y, z]";
        if (type.Contains("List") || type.Contains("[]")) return "a list [ ... ]";
        if (type.Contains("String")) return "a text in quotes";
        // For a class of the format itself, up to six writable properties are named, in the same
        // camel case the file uses.
        var known = typeof(LevelData).Assembly.GetTypes().FirstOrDefault(t => t.FullName == type && t.IsClass);
        if (known != null)
        {
            var fields = known.GetProperties().Where(p => p.CanWrite).Select(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name)).Take(6);
            return "an object { ... } with " + string.Join(", ", fields);
        }
        return "another kind of value";
    }

    static string FirstSentence(string message)
    {
        // Reader messages append their position after the first sentence: "X is invalid.
        // LineNumber: 0 | ..." becomes "X is invalid". The space in the search keeps a dot inside
        // a number from ending the sentence.
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message.TrimEnd('.');
    }

    /// <summary>
    /// These patterns follow the English wording of System.Text.Json. If a message matches none of
    /// them, FromJsonException falls back to its clipped first sentence.
    /// </summary>
    [GeneratedRegex("The JSON property '([^']+)' could not be mapped")]
    private static partial Regex UnknownMember();

    [GeneratedRegex("missing required properties including: (.+?)\\.?$")]
    private static partial Regex MissingRequired();

    [GeneratedRegex("[Dd]uplicate")]
    private static partial Regex Duplicate();

    /// <summary>
    /// The lazy group runs to the first space or the end and leaves out a closing dot: "converted
    /// to System.Int32. Path: $.a" gives "System.Int32".
    /// </summary>
    [GeneratedRegex("could not be converted to ([^ ]+?)\\.?(?: |$)")]
    private static partial Regex ConvertTo();

    /// <summary>
    /// Counts from the start, which suits a single lookup; inside Walk a local function of the same
    /// name takes its place.
    /// </summary>
    static int LineAt(byte[] bytes, long offset)
    {
        int line = 1;
        long end = Math.Min(offset, bytes.Length);
        for (long i = 0; i < end; i++) if (bytes[i] == (byte)'\n') line++;
        return line;
    }

    /// <summary>
    /// One pass over the tokens: records the line of every property and list entry by its path ("npcs[0].at"), and
    /// reports nulls, texts and numbers out of bounds, lists longer than their limit and fields of the old format.
    /// </summary>
    static void Walk(byte[] bytes, string file, Dictionary<string, int> lines, List<LevelFileError> errors)
    {
        var newlines = new List<int>();
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)'\n') newlines.Add(i);
        int LineAt(long offset)
        {
            int idx = newlines.BinarySearch((int)offset);
            return (idx < 0 ? ~idx : idx) + 1;
        }
        void Error(string path, long offset, string message)
        {
            // One message per field is enough; a file with thousands of nulls needs no thousand lines.
            if (errors.Count < 50) errors.Add(new LevelFileError(file, LineAt(offset), path.Length > 0 ? path : "(file)", message));
        }

        // Nesting deeper than 32 makes the reader throw, and Parse reports that as invalid JSON.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 });
        // Each frame: the container's path, its path with [] for indices, whether it is a list, and the next index.
        var stack = new Stack<(string path, string shape, bool array, int index, long start)>();
        string? pendingName = null;
        (string path, string shape) ValuePath()
        {
            if (stack.Count == 0) return ("", "");
            var (path, shape, array, index, start) = stack.Pop();
            var p = array
                ? ($"{path}[{index}]", shape + "[]")
                : (path.Length > 0 ? path + "." + pendingName : pendingName ?? "", shape.Length > 0 ? shape + "." + pendingName : pendingName ?? "");
            // The frame goes back with its index advanced, so ValuePath must run exactly once per
            // value. In the list "npcs" the first call gives "npcs[0]" with shape "npcs[]", the
            // next "npcs[1]".
            stack.Push((path, shape, array, array ? index + 1 : index, start));
            return p;
        }
        bool rootSeen = false;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                {
                    pendingName = reader.GetString();
                    var top = stack.Peek();
                    string path = top.path.Length > 0 ? top.path + "." + pendingName : pendingName!;
                    string shape = top.shape.Length > 0 ? top.shape + "." + pendingName : pendingName!;
                    // TryAdd keeps the first line seen, so a field is placed at its name even when
                    // its value starts lower down. The later TryAdd calls matter for list entries,
                    // which have no name.
                    lines.TryAdd(path, LineAt(reader.TokenStartIndex));
                    // The lookup uses the shape, so one key with [] covers that field in every
                    // entry of a list.
                    if (OldSpellings.Fields.TryGetValue(shape, out var old)) Error(path, reader.TokenStartIndex, old);
                    break;
                }
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                {
                    if (stack.Count == 0 && reader.TokenType == JsonTokenType.StartArray)
                    {
                        Error("", reader.TokenStartIndex, "a level file is one object { ... }, not a list");
                        return;
                    }
                    rootSeen = true;
                    // The path is taken while the parent is still on top of the stack; the new
                    // frame is pushed after that.
                    var (path, shape) = ValuePath();
                    if (path.Length > 0) lines.TryAdd(path, LineAt(reader.TokenStartIndex));
                    stack.Push((path, shape, reader.TokenType == JsonTokenType.StartArray, 0, reader.TokenStartIndex));
                    break;
                }
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                {
                    var (path, shape, array, count, start) = stack.Pop();
                    if (array)
                    {
                        // For a list, the index has by now counted its entries. A shape without
                        // its own limit gets MaxOtherEntries, so a ninth entry is refused, and the
                        // error points at the opening bracket.
                        int max = LevelLimits.MaxEntries.TryGetValue(shape, out int m) ? m : LevelLimits.MaxOtherEntries;
                        if (count > max) Error(path, start, $"{count} entries; this list holds at most {max}");
                    }
                    break;
                }
                default:
                {
                    var (path, shape) = ValuePath();
                    if (stack.Count == 0) { Error("", reader.TokenStartIndex, "a level file is one object { ... }"); return; }
                    lines.TryAdd(path, LineAt(reader.TokenStartIndex));
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.Null:
                            Error(path, reader.TokenStartIndex, "null is not a value here; leave the field out (or the entry)");
                            break;
                        case JsonTokenType.String:
                        {
                            // A UTF-16 character takes at least one byte in the file, so a short
                            // span cannot be too long and is not decoded. 400 two-byte letters are
                            // 800 bytes, get decoded, and pass at 400.
                            if (reader.ValueSpan.Length > LevelLimits.MaxTextLength && reader.GetString()!.Length > LevelLimits.MaxTextLength)
                                Error(path, reader.TokenStartIndex, $"a text of more than {LevelLimits.MaxTextLength} characters: '{LevelText.Clip(reader.GetString())}'");
                            break;
                        }
                        case JsonTokenType.Number:
                            // A number such as 1e999 can be read as infinity, hence the finite
                            // test. The limit itself is still accepted.
                            if (!reader.TryGetDouble(out double v) || !double.IsFinite(v) || Math.Abs(v) > LevelLimits.MaxNumber)
                                Error(path, reader.TokenStartIndex, $"the number {LevelText.Clip(Encoding.UTF8.GetString(reader.ValueSpan))} is out of range (at most {LevelLimits.MaxNumber} either way)");
                            break;
                    }
                    break;
                }
            }
        }
        // The newline count is the zero-based number of the last line, and the catch in Parse adds
        // one as for any JsonException.
        if (stack.Count > 0 || !rootSeen) throw new JsonException("the file ends before its last } or ]", null, newlines.Count, 0);
    }
}
