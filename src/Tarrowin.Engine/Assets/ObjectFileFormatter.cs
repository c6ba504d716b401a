using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarrowin.Engine.Assets;

/// <summary>
/// Writes scene, template and form files in the one compact layout they are committed in, so a
/// diff shows what changed and not how it was indented:
/// <list type="bullet">
/// <item>an object of the tree (a file's root, an entry of "objects" or "children") has one key a
/// line, its components one a line (a lone component on the key's line) and its children
/// indented below; a leaf (no children, one
/// component at most) that fits in <see cref="Width"/> columns goes on one line;</item>
/// <item>any other value is written on one line when it is flat (numbers, texts, short lists of
/// them: vectors, colours, fields of a component) or fits in <see cref="Width"/> columns; else its
/// members go one a line, each by the same rule (an animator's states, their tracks);</item>
/// <item>keys keep the order they are written in; numbers and texts keep their spelling, except
/// float noise: a decimal that only rounds to its single-precision value is written as that
/// value's shortest decimal ("-1.7999999999999998" becomes "-1.8"; "1.50" stays). Every
/// authored number is read as a float, so the value stays the same.</item>
/// </list>
/// Two spaces indent, "\n" line ends and one at the end of the file. Formatting a formatted
/// file gives the same text.
/// </summary>
public static class ObjectFileFormatter
{
    /// <summary>Lines longer than this break a value that is not flat into one member a line.</summary>
    public const int Width = 200;

    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The formatted text of a file. Throws <see cref="ObjectFileException"/> for text that is not plain JSON.</summary>
    public static string Format(string text, string fileLabel)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            bool hasComments;
            try
            {
                JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                hasComments = true;
            }
            catch (JsonException) { hasComments = false; }
            var reason = hasComments
                ? "holds comments, which the formatter would drop; write them as \"comment\" keys"
                : $"line {e.LineNumber + 1}: {e.Message}";
            throw new ObjectFileException(fileLabel, "", null, reason, e);
        }
        if (root is not JsonObject obj) throw new ObjectFileException(fileLabel, "", null, "a scene, template or form file holds an object");
        var sb = new StringBuilder(text.Length);
        if (obj["objects"] is JsonArray && !obj.ContainsKey("name")) WriteTreeObject(sb, obj, 0, rootOfScene: true);
        else WriteTreeObject(sb, obj, 0, rootOfScene: false);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>The folders whose files are authored object trees (scenes, templates, forms).</summary>
    public static readonly string[] AuthoredFolders = ["Assets/GameAssets/Scenes", "Assets/GameAssets/Templates", "Assets/GameAssets/UI"];

    /// <summary>The keys of every authored object file of a store, sorted.</summary>
    public static List<string> AuthoredFiles(AssetStore store)
    {
        var keys = new List<string>();
        foreach (var folder in AuthoredFolders) keys.AddRange(store.List(folder, ".json", recursive: true));
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>True when the text is already in the layout.</summary>
    public static bool IsFormatted(string text, string fileLabel) => Format(text, fileLabel) == text;

    private static void WriteTreeObject(StringBuilder sb, JsonObject obj, int indent, bool rootOfScene)
    {
        if (obj.Count == 0) { sb.Append("{}"); return; }
        if (!rootOfScene && IsLeaf(obj))
        {
            var inline = Inline(obj);
            if (indent + inline.Length <= Width)
            {
                sb.Append(inline);
                return;
            }
        }
        sb.Append("{\n");
        int i = 0;
        foreach (var (key, value) in obj)
        {
            Indent(sb, indent + 2);
            WriteKey(sb, key);
            bool treeList = rootOfScene ? key == "objects" : key == "children";
            if (treeList && value is JsonArray children) WriteList(sb, children, indent + 2, tree: true);
            else if (!rootOfScene && key == "components" && value is JsonArray components) WriteList(sb, components, indent + 2, tree: false);
            else WriteValue(sb, value, indent + 2, indent + 2 + key.Length + 4);
            sb.Append(++i < obj.Count ? ",\n" : "\n");
        }
        Indent(sb, indent);
        sb.Append('}');
    }

    /// <summary>An object of the tree without children and with at most one component.</summary>
    private static bool IsLeaf(JsonObject obj) =>
        obj["children"] is not JsonArray { Count: > 0 } && obj["components"] is not JsonArray { Count: > 1 } && obj.Count > 0;

    /// <summary>Children (tree objects) or components: one entry a line, or more for a long component.</summary>
    private static void WriteList(StringBuilder sb, JsonArray list, int indent, bool tree)
    {
        if (list.Count == 0) { sb.Append("[]"); return; }
        if (!tree && list.Count == 1)
        {
            var inline = Inline(list);
            if (indent + "\"components\": ".Length + inline.Length <= Width)
            {
                sb.Append(inline);
                return;
            }
        }
        sb.Append("[\n");
        for (int i = 0; i < list.Count; i++)
        {
            Indent(sb, indent + 2);
            if (tree && list[i] is JsonObject child) WriteTreeObject(sb, child, indent + 2, rootOfScene: false);
            else WriteValue(sb, list[i], indent + 2, indent + 2);
            sb.Append(i + 1 < list.Count ? ",\n" : "\n");
        }
        Indent(sb, indent);
        sb.Append(']');
    }

    private static void WriteValue(StringBuilder sb, JsonNode? value, int indent, int column)
    {
        if (value is not (JsonObject or JsonArray))
        {
            sb.Append(Inline(value));
            return;
        }
        var inline = Inline(value);
        if (Depth(value) <= 2 || column + inline.Length <= Width)
        {
            sb.Append(inline);
            return;
        }
        if (value is JsonObject obj)
        {
            sb.Append("{\n");
            int i = 0;
            foreach (var (key, member) in obj)
            {
                Indent(sb, indent + 2);
                WriteKey(sb, key);
                WriteValue(sb, member, indent + 2, indent + 2 + key.Length + 4);
                sb.Append(++i < obj.Count ? ",\n" : "\n");
            }
            Indent(sb, indent);
            sb.Append('}');
            return;
        }
        var arr = (JsonArray)value;
        sb.Append("[\n");
        for (int i = 0; i < arr.Count; i++)
        {
            Indent(sb, indent + 2);
            WriteValue(sb, arr[i], indent + 2, indent + 2);
            sb.Append(i + 1 < arr.Count ? ",\n" : "\n");
        }
        Indent(sb, indent);
        sb.Append(']');
    }

    /// <summary>A value on one line: ", " between members and ": " after keys.</summary>
    private static string Inline(JsonNode? value)
    {
        switch (value)
        {
            case null: return "null";
            case JsonObject obj:
            {
                if (obj.Count == 0) return "{}";
                var sb = new StringBuilder("{");
                int i = 0;
                foreach (var (key, member) in obj)
                {
                    if (i++ > 0) sb.Append(", ");
                    WriteKey(sb, key);
                    sb.Append(Inline(member));
                }
                return sb.Append('}').ToString();
            }
            case JsonArray arr:
            {
                if (arr.Count == 0) return "[]";
                var sb = new StringBuilder("[");
                for (int i = 0; i < arr.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    sb.Append(Inline(arr[i]));
                }
                return sb.Append(']').ToString();
            }
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number: return ShortNumber(v.ToJsonString(Compact));
            default: return value.ToJsonString(Compact);
        }
    }

    /// <summary>
    /// The text of a number without float noise: a decimal whose value is not the shortest
    /// decimal of the float it rounds to is that shortest decimal; every other text is kept
    /// (whole numbers, so a large id is never rounded, and "1.50" or "0.0").
    /// </summary>
    public static string ShortNumber(string text)
    {
        if (text.IndexOfAny(['.', 'e', 'E']) < 0) return text;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, invariant, out var d)) return text;
        float f = (float)d;
        if (!float.IsFinite(f)) return text;
        var shortest = f.ToString("R", invariant);
        return double.Parse(shortest, invariant) == d ? text : shortest;
    }

    /// <summary>0 for a number or text, 1 for a list or object of them, and so on.</summary>
    private static int Depth(JsonNode? value)
    {
        int deepest = 0;
        switch (value)
        {
            case JsonObject obj:
                foreach (var (_, member) in obj) deepest = Math.Max(deepest, Depth(member));
                return deepest + 1;
            case JsonArray arr:
                foreach (var item in arr) deepest = Math.Max(deepest, Depth(item));
                return deepest + 1;
            default: return 0;
        }
    }

    private static void WriteKey(StringBuilder sb, string key)
    {
        sb.Append(JsonValue.Create(key).ToJsonString(Compact));
        sb.Append(": ");
    }

    private static void Indent(StringBuilder sb, int count) => sb.Append(' ', count);
}
