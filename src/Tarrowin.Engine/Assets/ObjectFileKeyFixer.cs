/*
 * Repairs component keys in two passes over the same JSON text. The first parses it to nodes,
 * walks the object tree down to components and their records, and collects renames by JSON path;
 * the second reads the raw tokens, rebuilds the same paths and replaces only the key texts. The
 * two passes meet in the rename table alone, so both must build paths in exactly the same form.
 * File label and rename table are reset for each call, while the notes gather over all calls on
 * one instance.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
namespace Tarrowin.Engine.Assets;

/// <summary>
/// Renames component field keys that the loader refuses but that plainly mean one field (the
/// same letters in another case, with underscores, an "m_" prefix) to the accepted key, in
/// components and in the records inside their fields. Only the key texts change, so a file's
/// layout and diff stay small. Keys it cannot place are listed as notes and left alone.
/// A migration aid for files written before there was one spelling (tools/Format --fix-keys).
/// </summary>
public sealed class ObjectFileKeyFixer(ComponentRegistry? registry = null)
{
    private readonly ComponentRegistry _registry = registry ?? ComponentRegistry.Default;
    /// <summary>
    /// JSON path of an object, then its key as written, to the accepted key. An inner map is made
    /// only with its first rename, so a count of zero means the text needs no edit.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> _renames = new(StringComparer.Ordinal);
    private string _file = "";

    /// <summary>Components and keys it could not place, one line each with the file and JSON path.</summary>
    public List<string> Notes { get; } = [];

    /// <summary>The text with its misspelt keys renamed; the same text when there are none.</summary>
    public string Fix(string text, string fileLabel)
    {
        // These fields hold the state of the current call, so one instance must not run two calls
        // at once.
        _file = fileLabel;
        _renames.Clear();
        JsonNode? root;
        // Comments and trailing commas are accepted here and in Apply alike; the edit works on the
        // raw text, so both survive it.
        var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        try { root = JsonNode.Parse(text, documentOptions: options); }
        catch (JsonException e) { throw new ObjectFileException(fileLabel, "", null, $"line {e.LineNumber + 1}: {e.Message}", e); }
        if (root is not JsonObject obj) return text;
        // A root with an "objects" list and no "name" only holds tree objects; any other root is
        // itself one.
        if (obj["objects"] is JsonArray objects && !obj.ContainsKey("name"))
        {
            for (int i = 0; i < objects.Count; i++)
                if (objects[i] is JsonObject o) WalkTree(o, $"$.objects[{i}]");
        }
        else WalkTree(obj, "$");
        return _renames.Count == 0 ? text : Apply(text);
    }

    /// <summary>
    /// Entries that are not objects are passed over but still counted, which keeps each index equal
    /// to the one Apply counts.
    /// </summary>
    private void WalkTree(JsonObject node, string path)
    {
        if (node["components"] is JsonArray components)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is JsonObject c) WalkComponent(c, $"{path}.components[{i}]");
        if (node["children"] is JsonArray children)
            for (int i = 0; i < children.Count; i++)
                if (children[i] is JsonObject ch) WalkTree(ch, $"{path}.children[{i}]");
    }

    private void WalkComponent(JsonObject component, string path)
    {
        if (component["type"] is not JsonValue tv || !tv.TryGetValue<string>(out var text)) return;
        // Only the part between leading dashes and the first '@' is looked up: "-Door@left" gives
        // "Door".
        var typeName = text.TrimStart('-');
        int at = typeName.IndexOf('@');
        if (at >= 0) typeName = typeName[..at];
        if (!_registry.TryGet(typeName, out var type, out var error))
        {
            Notes.Add($"{_file}: {path}: {error}");
            return;
        }
        AuthoredType authored;
        try { authored = AuthoredType.Of(type); }
        catch (InvalidOperationException e)
        {
            Notes.Add($"{_file}: {path}: {e.Message}");
            return;
        }
        WalkFields(component, authored, path, isComponent: true);
    }

    private void WalkFields(JsonObject node, AuthoredType authored, string path, bool isComponent)
    {
        foreach (var (key, value) in node)
        {
            // Inside a record "type" and "enabled" are checked like any other key; only a
            // component reserves them.
            if (key == "comment" || (isComponent && key is "type" or "enabled")) continue;
            var field = authored.Find(key);
            if (field == null)
            {
                var meant = authored.KeyMeantBy(key);
                // When the accepted key is already present, a rename would give the object that
                // key twice, so a note is written instead.
                if (meant == null || node.ContainsKey(meant))
                {
                    Notes.Add($"{_file}: {path}: {authored.Type.Name} has no field '{key}'");
                    continue;
                }
                if (!_renames.TryGetValue(path, out var map)) _renames[path] = map = new(StringComparer.Ordinal);
                map[key] = meant;
                // The walk goes on into a renamed field, so its records are fixed in the same run.
                // Their paths keep the old key, because Apply meets the old spelling in the text.
                field = authored.Find(meant)!;
            }
            var record = AuthoredType.RecordTypeOf(field.FieldType);
            if (record == null || value == null) continue;
            var inner = AuthoredType.Of(record);
            if (value is JsonObject one) WalkFields(one, inner, $"{path}.{key}", isComponent: false);
            else if (value is JsonArray list)
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is JsonObject item) WalkFields(item, inner, $"{path}.{key}[{i}]", isComponent: false);
        }
    }

    /// <summary>
    /// An open object or array in the token walk: Index is the position of the array's next
    /// element, Key the last property name read in an object.
    /// </summary>
    private sealed class Frame(string path, bool isArray)
    {
        public readonly string Path = path;
        public readonly bool IsArray = isArray;
        public int Index;
        public string Key = "";
    }

    /// <summary>Walks the text's tokens with the same paths and swaps the key texts in place.</summary>
    private string Apply(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var stack = new Stack<Frame>();
        var edits = new List<(int Start, int Length, string Key)>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                {
                    bool isArray = reader.TokenType == JsonTokenType.StartArray;
                    // An element takes the array's index and moves it on; a member takes the key
                    // just read. The second component of the first scene object becomes
                    // "$.objects[0].components[1]".
                    string path = stack.Count == 0 ? "$"
                        : stack.Peek().IsArray ? $"{stack.Peek().Path}[{stack.Peek().Index++}]"
                        : $"{stack.Peek().Path}.{stack.Peek().Key}";
                    stack.Push(new Frame(path, isArray));
                    break;
                }
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    stack.Pop();
                    break;
                case JsonTokenType.PropertyName:
                {
                    var frame = stack.Peek();
                    frame.Key = reader.GetString()!;
                    if (_renames.TryGetValue(frame.Path, out var map) && map.TryGetValue(frame.Key, out var renamed) && !reader.ValueIsEscaped)
                    {
                        // Offsets count UTF-8 bytes, not characters. The token starts at its
                        // opening quote while ValueSpan leaves both quotes out, hence the 2:
                        // "m_speed" has 7 bytes and the edit covers 9.
                        int start = (int)reader.TokenStartIndex;
                        if (bytes[start] != (byte)'"') throw new InvalidOperationException($"{_file}: unexpected key position at byte {start}");
                        edits.Add((start, reader.ValueSpan.Length + 2, renamed));
                    }
                    break;
                }
                default:
                    // Plain values take up an index too: in [5, {}] the object must get [1].
                    if (stack.Count > 0 && stack.Peek().IsArray) stack.Peek().Index++;
                    break;
            }
        }
        var sb = new StringBuilder(text.Length);
        int at = 0;
        // The reader only moves forward, so the edits are already in rising order and the text
        // between them can be copied in one pass.
        foreach (var (start, length, key) in edits)
        {
            sb.Append(Encoding.UTF8.GetString(bytes, at, start - at));
            sb.Append('"').Append(key).Append('"');
            at = start + length;
        }
        sb.Append(Encoding.UTF8.GetString(bytes, at, bytes.Length - at));
        return sb.ToString();
    }
}
