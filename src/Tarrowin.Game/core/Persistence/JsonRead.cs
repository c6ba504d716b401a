using System.Globalization;
using System.Text.Json;

namespace BrenvoGames;

/// <summary>
/// Reading helpers for the game's hand-written record parsers: a missing member, or one of
/// another JSON kind, reads as the type's default, so an old or hand-edited save never fails
/// on one member. Numbers outside the 32-bit range read as the default too.
/// </summary>
internal static class JsonRead
{
    public static bool TryParse(string text, out JsonDocument? document)
    {
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return true;
        }
        catch (JsonException)
        {
            document = null;
            return false;
        }
    }

    public static string Text(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    public static int Int(JsonElement obj, string name, int fallback = 0) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) ? Int(v, fallback) : fallback;

    public static int Int(JsonElement v, int fallback = 0) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public static float Float(JsonElement obj, string name, float fallback = 0f) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : fallback;

    public static bool Bool(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>An array of whole numbers; pieces of another kind are skipped. Null when the member is absent or not an array.</summary>
    public static List<int>? IntList(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) return null;
        var list = new List<int>(v.GetArrayLength());
        foreach (var item in v.EnumerateArray())
            if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var i)) list.Add(i);
        return list;
    }

    public static List<int>? IntList(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) ? IntList(v) : null;

    /// <summary>An object whose member names are whole numbers in decimal; other members are skipped. Insertion order is kept.</summary>
    public static void IntKeyed(JsonElement v, Action<int, JsonElement> each)
    {
        if (v.ValueKind != JsonValueKind.Object) return;
        foreach (var member in v.EnumerateObject())
            if (int.TryParse(member.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key)) each(key, member.Value);
    }
}
