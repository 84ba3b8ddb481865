/*
 * Builds the schema text in two stages: the serializer's exporter walks LevelData with the
 * loader's own options, and Transform reworks each node it hands over. Transform swaps in
 * hand-made schemas for places and enums, narrows nullable types, then adds descriptions and
 * limits to nodes that belong to a property. ShapeOf turns the exporter's path into the key that
 * LevelLimits uses, so list limits come from that table and not from numbers repeated here.
 * Generate then puts a header in front and fixes the formatting, so that the same types give the
 * same text on any platform.
 */
using System.ComponentModel;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Schema;
using System.Text.Json.Serialization.Metadata;

namespace Cellblock.Content.LevelFiles;

/// <summary>
/// The JSON Schema of level files, generated from the level types with the serializer's own schema exporter, so an
/// editor completes and checks fields; <c>levels/level.schema.json</c> is this text, kept in step by a test.
/// </summary>
public static class LevelSchema
{
    public static string Generate()
    {
        // Reference types without nullable annotations count as non-nullable, in line with the
        // refusal of null in Transform.
        var exporter = new JsonSchemaExporterOptions { TreatNullObliviousAsNonNullable = true, TransformSchemaNode = Transform };
        var schema = LevelFileLoader.Options.GetJsonSchemaAsNode(typeof(LevelData), exporter).AsObject();
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Cellblock level file",
            ["description"] = "One level of one mode; names are camelCase, places are named places of the prison (docs/levels.md).",
        };
        // The copy from ToList allows removal during the loop, and Remove must come first because
        // a JsonNode can have only one parent. Header keys stay on top; a schema key of the same
        // name would replace the header's value.
        foreach (var (key, value) in schema.ToList())
        {
            schema.Remove(key);
            root[key] = value;
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })
            .ReplaceLineEndings("\n") + "\n";
    }

    static JsonNode Transform(JsonSchemaExporterContext context, JsonNode node)
    {
        var type = context.TypeInfo.Type;
        JsonObject result;
        if (type == typeof(PlaceRef))
        {
            // PlaceRef is read by a custom converter, so the exporter cannot see its shape and the
            // schema is written by hand.
            result = PlaceSchema();
            // A field's own description (the exporter takes it from [Description]) says more than the generic one.
            if (node is JsonObject own && own["description"]?.GetValue<string>() is { } d) result["description"] = d;
        }
        else if (type.IsEnum)
        {
            // Only the enum list is kept from here on; the names come from the converter, so the
            // schema offers its spellings.
            result = new JsonObject { ["enum"] = new JsonArray(CamelCaseEnumConverter.Names(type).Select(n => (JsonNode)n).ToArray()) };
            if (node is JsonObject own && own["description"]?.GetValue<string>() is { } d) result.Insert(0, "description", d);
        }
        else if (node is JsonObject o)
            result = o;
        else
            return node;

        // The loader refuses null everywhere: leave a field out instead.
        if (result["type"] is JsonArray types && types.Count == 2 && types.Any(t => t?.GetValue<string>() == "null"))
            result["type"] = types.First(t => t?.GetValue<string>() != "null")!.GetValue<string>();

        // The root and list elements have no property, so they leave without the field limits
        // below.
        var property = context.PropertyInfo;
        if (property != null)
        {
            if (property.AttributeProvider?.GetCustomAttributes(typeof(DescriptionAttribute), true).FirstOrDefault() is DescriptionAttribute d)
            {
                // Insert throws on a key that already exists, so the old description has to go
                // first.
                result.Remove("description");
                result.Insert(0, "description", d.Description);
            }
            if (property.PropertyType == typeof(float[])) { result["minItems"] = 3; result["maxItems"] = 3; }
            string shape = ShapeOf(context);
            // A float[] is an array and not a generic type, so the three-entry limit above is not
            // overwritten here.
            if (property.PropertyType.IsGenericType && LevelLimits.MaxEntries.TryGetValue(shape, out int max)) result["maxItems"] = max;
            if (property.PropertyType == typeof(string)) result["maxLength"] = LevelLimits.MaxTextLength;
        }
        return result;
    }

    /// <summary>The property's path with [] for list entries ("cutscenes[].shots"), as <see cref="LevelLimits"/> keys it.</summary>
    static string ShapeOf(JsonSchemaExporterContext context)
    {
        var parts = new List<string>();
        var path = context.Path.ToArray();
        for (int i = 0; i < path.Length; i++)
        {
            // Steps over the name as well, so a field that is itself called "items" is not taken
            // for the keyword. For example properties, cutscenes, items, properties, shots gives
            // "cutscenes[].shots".
            if (path[i] == "properties" && i + 1 < path.Length) { parts.Add(path[++i]); continue; }
            if (path[i] == "items" && parts.Count > 0) parts[^1] += "[]";
        }
        return string.Join(".", parts);
    }

    /// <summary>
    /// Makes a new object on every call, which is required: a node can sit under one parent only,
    /// and Transform changes the description of the one it gets.
    /// </summary>
    static JsonObject PlaceSchema() => new()
    {
        ["description"] = "A named place of the prison (docs/levels.md), or { place, offset } to move it by metres (x, y up, z).",
        ["anyOf"] = new JsonArray(
            new JsonObject { ["type"] = "string" },
            new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject
                {
                    ["place"] = new JsonObject { ["type"] = "string" },
                    ["offset"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 3 },
                },
                ["required"] = new JsonArray("place"),
                ["additionalProperties"] = false,
            }),
    };
}
