using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarrowin.Engine.Assets;

/// <summary>
/// How the game's JSON files are parsed: comments and trailing commas are allowed, a key written
/// twice in one object is refused. A duplicate read as it stands would keep one of the two values
/// without a word, or fail later, at the first look into that object, with no file named.
/// </summary>
public static class AssetJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>Parses a file's text as a tree; throws <see cref="FormatException"/> with the line (and, for a duplicate, the key and its column).</summary>
    public static JsonNode? ParseNode(string text)
    {
        try { return JsonNode.Parse(text, documentOptions: Options); }
        catch (JsonException e) { throw new FormatException(Describe(e, text), e); }
    }

    /// <summary>Parses a file's text as a document; throws as <see cref="ParseNode"/> does.</summary>
    public static JsonDocument ParseDocument(string text)
    {
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException e) { throw new FormatException(Describe(e, text), e); }
    }

    /// <summary>
    /// "line N: reason" for a parse error of <paramref name="text"/>. The parser gives no place
    /// for a key written twice, so the text is read again to find the second one.
    /// </summary>
    public static string Describe(JsonException e, string text)
    {
        if (e.LineNumber is { } line) return $"line {line + 1}: {e.Message}";
        return FindDuplicateKey(text) is { } dup
            ? $"line {dup.Line}, column {dup.Column}: the key \"{dup.Key}\" is written twice in one object"
            : e.Message;
    }

    /// <summary>The first key written a second time in one object (line and column from 1), or null when there is none.</summary>
    public static (string Key, int Line, int Column)? FindDuplicateKey(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: open.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: open.Push(null); break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: open.Pop(); break;
                    case JsonTokenType.PropertyName:
                        var key = reader.GetString()!;
                        if (open.Peek() is { } keys && !keys.Add(key))
                        {
                            int at = (int)reader.TokenStartIndex;
                            int lineStart = Array.LastIndexOf(bytes, (byte)'\n', at - 1) + 1;
                            int lineNumber = 1;
                            for (int i = 0; i < lineStart; i++) if (bytes[i] == '\n') lineNumber++;
                            return (key, lineNumber, Encoding.UTF8.GetCharCount(bytes, lineStart, at - lineStart) + 1);
                        }
                        break;
                }
            }
        }
        catch (JsonException) { }
        return null;
    }
}
