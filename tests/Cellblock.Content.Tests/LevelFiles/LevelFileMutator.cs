/*
 * Damages a level file in one randomly chosen way and returns the kind's name with the new bytes.
 * Mutate draws the kind, Apply handles those that work on raw bytes, and Tree handles those that
 * edit parsed JSON. Each choice comes from the caller's Random, so adding, dropping or reordering
 * a draw changes what a given seed produces. The input array is not modified, but it may itself be
 * returned when a mutation cannot be applied, so callers should not write to the result.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cellblock.Content.Tests.LevelFiles;

/// <summary>
/// Seeded mutations of level files for fuzzing the loader: byte flips, truncation, deleted and duplicated fields,
/// nulls, wrong types, huge numbers, NaN, deep nesting, invalid UTF-8, empty files, very long strings and lists.
/// The bench under bench/LevelFuzzBench links this file, so the suite and the long run mutate alike.
/// </summary>
internal static class LevelFileMutator
{
    /// <summary>
    /// The position of a name is the case number used in Apply and Tree, so the order here must
    /// match the switches. "two at once" is 14, and its case also relies on the tree edits being 2
    /// to 8.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "byte flip", "truncation", "deleted field", "duplicated field", "null", "wrong type", "huge number", "NaN",
        "deep nesting", "invalid UTF-8", "empty file", "very long string", "long list", "null in a list", "two at once",
    };

    /// <summary>
    /// Lets the tree read files with comments and trailing commas; neither survives when the tree
    /// is written out again.
    /// </summary>
    static readonly JsonDocumentOptions Read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static (string kind, byte[] bytes) Mutate(byte[] original, Random random)
    {
        int k = random.Next(Kinds.Length);
        return (Kinds[k], Apply(k, original, random));
    }

    static byte[] Apply(int kind, byte[] original, Random random)
    {
        switch (kind)
        {
            case 0:
            {
                var b = (byte[])original.Clone();
                // One to four flips of a single bit each. The file must not be empty, since there
                // would be no byte to index.
                for (int i = 0, n = 1 + random.Next(4); i < n; i++) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                return b;
            }
            // The upper bound is exclusive, so at least one byte is cut off and the result may be
            // empty.
            case 1: return original[..random.Next(original.Length)];
            case 9:
            {
                var b = original.ToList();
                byte[][] bad = [[0xFF], [0xC3, 0x28], [0xE2, 0x82], [0xF0, 0x28, 0x8C, 0xBC], [0xC0, 0xAF]];
                b.InsertRange(random.Next(b.Count), bad[random.Next(bad.Length)]);
                return b.ToArray();
            }
            case 10: return random.Next(3) switch { 0 => [], 1 => "   \n"u8.ToArray(), _ => "\uFEFF"u8.ToArray() };
            // The inner call makes a tree edit (2 to 8) and the outer one applies any kind from 0
            // to 13 to its result. Neither range reaches 14, so this goes only one level deep.
            case 14: return Apply(random.Next(14), Apply(random.Next(2, 9), original, random), random);
        }
        // A text the tree cannot hold (an earlier mutation broke it, or made a duplicate) is passed on as it is.
        try { return Tree(kind, original, random); }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { return original; }
    }

    static byte[] Tree(int kind, byte[] original, Random random)
    {

        JsonNode? root;
        try { root = JsonNode.Parse(original, documentOptions: Read); }
        catch (JsonException) { return original; }
        // Parsing the bare text null gives no node, so there is nothing to edit.
        if (root == null) return original;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Drawn for all tree kinds, even those that choose their own node below; the root can be
        // picked too, and Replace then leaves it alone.
        var target = nodes[random.Next(nodes.Count)];
        switch (kind)
        {
            case 2:
            {
                var objects = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                // With no non-empty object the index is out of range, and Apply catches that
                // exception and returns the input.
                var o = objects[random.Next(objects.Count)];
                o.Remove(o.ElementAt(random.Next(o.Count)).Key);
                return Bytes(root);
            }
            case 3:
            {
                // The serializer writes no duplicates, so the copy goes in as text after the field's own line.
                string text = Encoding.UTF8.GetString(original);
                var lines = text.Split('\n').ToList();
                int at = random.Next(lines.Count);
                // Only a line that starts with a quote is copied, otherwise the text stays as it
                // was. The copy is made to end in one comma so the original can follow it; a line
                // that opens a list, such as "npcs": [, becomes broken JSON instead.
                if (lines[at].TrimStart().StartsWith('"')) lines.Insert(at, lines[at].TrimEnd().TrimEnd(',') + ",");
                return Encoding.UTF8.GetBytes(string.Join('\n', lines));
            }
            case 4: Replace(root, target, null); break;
            case 5:
            {
                // Built afresh on each call because a JsonNode can have only one parent.
                JsonNode?[] others = ["text", 7, -1, true, new JsonArray(), new JsonObject(), 0.5, "thirdPerson", "yard.gate"];
                Replace(root, target, others[random.Next(others.Length)]);
                break;
            }
            case 6:
            case 7:
            {
                var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                if (numbers.Count == 0) break;
                string[] huge = kind == 6 ? ["1e39", "-1e309", "99999999999999999999", "2147483648", "-2147483649", "1e-400", "123456789.123456789"] : ["NaN", "Infinity", "-Infinity", "nan"];
                // Text such as NaN cannot be written as a JSON number by the serializer, so a
                // placeholder string goes into the tree and is swapped for the raw text
                // afterwards. The marker includes the quotes so that they vanish with it.
                string marker = "\"@@NUMBER@@\"";
                Replace(root, numbers[random.Next(numbers.Count)], JsonValue.Create("@@NUMBER@@"));
                return Encoding.UTF8.GetBytes(root.ToJsonString().Replace(marker, huge[random.Next(huge.Length)]));
            }
            case 8:
            {
                int depth = random.Next(20, 400);
                string marker = "\"@@DEEP@@\"";
                Replace(root, target, JsonValue.Create("@@DEEP@@"));
                // A depth of 20 gives twenty opening brackets, a 1 and twenty closing ones; the
                // largest depth is 399.
                return Encoding.UTF8.GetBytes(root.ToJsonString().Replace(marker, new string('[', depth) + "1" + new string(']', depth)));
            }
            case 11:
            {
                var strings = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
                if (strings.Count == 0) break;
                // Half the time a string of 300 to 4999 characters, otherwise one of 100,000 to
                // 399,999.
                int length = random.Next(2) == 0 ? random.Next(300, 5000) : random.Next(100_000, 400_000);
                Replace(root, strings[random.Next(strings.Count)], new string((char)('a' + random.Next(26)), length));
                break;
            }
            case 12:
            {
                var lists = nodes.OfType<JsonArray>().Where(a => a.Count > 0).ToList();
                if (lists.Count == 0) break;
                var list = lists[random.Next(lists.Count)];
                var copy = list[0]?.ToJsonString();
                // The first item is parsed again for each copy, since one node cannot sit in a
                // list twice. A null first item is repeated as null.
                for (int i = 0, n = random.Next(20, 2000); i < n; i++) list.Add(copy == null ? null : JsonNode.Parse(copy));
                break;
            }
            case 13:
            {
                var lists = nodes.OfType<JsonArray>().ToList();
                if (lists.Count == 0) break;
                var list = lists[random.Next(lists.Count)];
                // The + 1 lets the null go after the last item and makes an empty list usable.
                list.Insert(random.Next(list.Count + 1), null);
                break;
            }
        }
        return Bytes(root);
    }

    static byte[] Bytes(JsonNode root) => Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

    /// <summary>
    /// Lists a node before its children, depth first. Null values have no JsonNode to add, so they
    /// are never chosen as a target.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v != null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v != null) Collect(v, into); }
    }

    /// <summary>
    /// Swaps a node through its parent, by property name or list index. The root has no parent and
    /// stays as it is, so the file then comes out with its values unchanged.
    /// </summary>
    static void Replace(JsonNode root, JsonNode target, JsonNode? with)
    {
        if (target == root) return;
        var parent = target.Parent;
        if (parent is JsonObject o) o[target.GetPropertyName()] = with;
        else if (parent is JsonArray a) a[target.GetElementIndex()] = with;
    }
}
