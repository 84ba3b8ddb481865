using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cellblock.Content.LevelFiles;

/// <summary>
/// Reads and writes enumerations by their camelCase names only: level files spell every name of the format one way.
/// A name in another case is refused with the spelling to use, and a number is refused (it would let values outside
/// the enumeration through). Gun names are the one exception: they are model names, matched in any case.
/// </summary>
public sealed class CamelCaseEnumConverter : JsonConverterFactory
{
    /// <summary>The spelling a level file uses for an enumeration value.</summary>
    public static string Name(Enum value)
    {
        string name = value.ToString();
        int caps = 0;
        while (caps < name.Length && char.IsUpper(name[caps])) caps++;
        // An acronym before a number is one word (MP5 -> mp5, AK47 -> ak47); the naming policy alone writes mP5.
        if (caps >= 2 && (caps == name.Length || char.IsDigit(name[caps]))) return name[..caps].ToLowerInvariant() + name[caps..];
        return JsonNamingPolicy.CamelCase.ConvertName(name);
    }

    // People write MP5 and AK47 as the guns are stamped, and files from before the acronym rule say mP5 and aK47.
    static readonly HashSet<Type> AnyCase = [typeof(LevelWeapon)];

    /// <summary>Every spelling of an enumeration, in declaration order.</summary>
    public static IReadOnlyList<string> Names(Type enumType) =>
        Enum.GetValues(enumType).Cast<Enum>().Select(Name).Distinct().ToArray();

    /// <summary>The names a value may take; a long enumeration is cut short (docs/levels.md lists it whole).</summary>
    public static string Expected(Type enumType)
    {
        var names = Names(enumType);
        return names.Count <= 8 ? "one of: " + string.Join(", ", names) : $"one of: {string.Join(", ", names.Take(6))}, … ({names.Count} names)";
    }

    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Of<>).MakeGenericType(typeToConvert))!;

    sealed class Of<T> : JsonConverter<T> where T : struct, Enum
    {
        readonly Dictionary<string, T> _byName = Enum.GetValues<T>().GroupBy(v => Name(v))
            .ToDictionary(g => g.Key, g => g.First(), AnyCase.Contains(typeof(T)) ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String) throw new LevelFormatException("wrong type: expected " + Expected(typeof(T)));
            string text = reader.GetString()!;
            if (_byName.TryGetValue(text, out var value)) return value;
            var other = _byName.Keys.FirstOrDefault(k => string.Equals(k, text, StringComparison.OrdinalIgnoreCase));
            if (other != null) throw new LevelFormatException($"write '{other}': names in level files are camelCase ('{LevelText.Clip(text)}' is the old spelling)");
            string near = LevelText.Nearest(text, _byName.Keys);
            throw new LevelFormatException($"'{LevelText.Clip(text)}' is not {Expected(typeof(T))}{(near.Length > 0 ? $" (did you mean '{near}'?)" : "")}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(Name(value));
    }
}
