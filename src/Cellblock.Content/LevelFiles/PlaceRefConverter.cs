using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cellblock.Content.LevelFiles;

/// <summary>Reads a place as its name or as an object with place and offset; writes the short form when it can.</summary>
public sealed class PlaceRefConverter : JsonConverter<PlaceRef>
{
    public override PlaceRef? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return new PlaceRef { Place = reader.GetString()! };
        if (reader.TokenType != JsonTokenType.StartObject) throw new LevelFormatException("wrong type: expected " + PlaceWords);
        PlaceObject o;
        try { o = JsonSerializer.Deserialize<PlaceObject>(ref reader, options)!; }
        catch (JsonException e) when (e is not LevelFormatException)
        {
            // The inner reader knows only paths inside the place; the message says what is wrong with it here.
            string what = e.Message.Contains("could not be mapped") && e.Path is { } p && p.StartsWith("$.", StringComparison.Ordinal)
                ? $"unknown field '{LevelText.Clip(p[2..])}'"
                : e.Message.Contains("missing required") ? "missing required field place" : "wrong type in a place";
            throw new LevelFormatException(what + " (a place is written as its name, or with place and offset)");
        }
        return new PlaceRef { Place = o.Place, Offset = o.Offset };
    }

    public override void Write(Utf8JsonWriter writer, PlaceRef value, JsonSerializerOptions options)
    {
        if (value.Offset.All(v => v == 0f)) { writer.WriteStringValue(value.Place); return; }
        JsonSerializer.Serialize(writer, new PlaceObject { Place = value.Place, Offset = value.Offset }, options);
    }

    /// <summary>How messages name a place value.</summary>
    public const string PlaceWords = "a place name in quotes, or an object with place and offset";

    /// <summary>The long form as the file writes it.</summary>
    internal sealed class PlaceObject
    {
        public required string Place { get; init; }
        public float[] Offset { get; init; } = [0f, 0f, 0f];
    }
}
