using System.Globalization;
using System.Text.Json;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Settings;

namespace BrenvoGames;

/// <summary>
/// The start-up's check of every stored record against its declaration (<see cref="StoredKeys"/>):
/// a value of the wrong type, an empty text where the game never writes one, a text that does
/// not parse or is not of its declared shape, a number outside its range (inside a JSON text
/// too, where a number beyond 32 bits counts as outside) is logged with its key, kept under
/// key + ".corrupt" and removed, so the reader finds its default. No other key is touched.
/// </summary>
public static class StoredRecordCheck
{
    public const string CorruptSuffix = SettingStore.CorruptSuffix;

    /// <summary>Checks every declared key the store holds; returns the keys kept aside.</summary>
    internal static List<string> Run(SettingComponent store)
    {
        // Values the store could not even read were kept aside as it loaded.
        var damaged = new List<string>(store.Store.UnreadableKeys);
        foreach (var key in store.GetAllSettingNames())
        {
            if (key.EndsWith(CorruptSuffix, StringComparison.Ordinal) || key.StartsWith(Global.HostSettingPrefix, StringComparison.Ordinal)) continue;
            if (StoredKeys.Find(key) is not { } entry) continue;
            if (Problem(store, key, entry) is not { } problem) continue;
            KeepAside(store, key, problem);
            damaged.Add(key);
        }
        return damaged;
    }

    /// <summary>Moves a damaged value to key + ".corrupt" and logs it; the key then reads as its default.</summary>
    internal static void KeepAside(SettingComponent store, string key, string problem)
    {
        store.Store.MoveSetting(key, key + CorruptSuffix);
        Log.Error($"the stored value \"{key}\" {problem}; it is kept as \"{key}{CorruptSuffix}\" and its default is used");
        store.Save();
    }

    /// <summary>Why the stored value does not fit its declaration, or null when it does.</summary>
    public static string? Problem(SettingComponent store, string key, StoredKeys.Entry entry)
    {
        var kind = store.Store.KindOf(key);
        var want = entry.Kind switch
        {
            StoredKeys.Kind.Bool => SettingKind.Bool,
            StoredKeys.Kind.Int => SettingKind.Int,
            StoredKeys.Kind.Float => SettingKind.Float,
            _ => SettingKind.Text,
        };
        if (kind != want) return $"holds a {Name(kind)} where a {Name(want)} belongs";
        switch (entry.Kind)
        {
            case StoredKeys.Kind.Int:
            {
                int v = store.GetInt(key);
                return v < entry.Min || v > entry.Max ? $"holds {v.ToString(CultureInfo.InvariantCulture)}, outside {Range(entry)}" : null;
            }
            case StoredKeys.Kind.Float:
            {
                float v = store.GetFloat(key);
                return !float.IsFinite(v) || v < entry.Min || v > entry.Max ? $"holds {v.ToString(CultureInfo.InvariantCulture)}, outside {Range(entry)}" : null;
            }
            case StoredKeys.Kind.Epoch:
            {
                var text = store.GetString(key);
                return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"holds \"{Shorten(text)}\", not a time in whole seconds";
            }
            case StoredKeys.Kind.Bool:
                return null;
        }
        var json = store.GetString(key);
        // The game writes no empty record: "none" is a missing key or an empty JSON object or list.
        if (json.Length == 0) return "is an empty text";
        return JsonProblem(json, entry);
    }

    private static string? JsonProblem(string text, StoredKeys.Entry entry)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { return $"does not parse ({e.Message.Split('.')[0]})"; }
        catch (ArgumentException e) { return $"does not parse ({e.Message})"; }
        using (doc)
        {
            var root = doc.RootElement;
            bool shape = entry.Kind switch
            {
                StoredKeys.Kind.IntList or StoredKeys.Kind.JsonArray => root.ValueKind == JsonValueKind.Array,
                StoredKeys.Kind.JsonObject => root.ValueKind == JsonValueKind.Object,
                _ => root.ValueKind is JsonValueKind.Object or JsonValueKind.Array,
            };
            if (!shape) return $"is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not {Shape(entry.Kind)}";
            if (entry.Kind == StoredKeys.Kind.IntList)
                foreach (var item in root.EnumerateArray())
                    if (item.ValueKind != JsonValueKind.Number) return $"holds {Shorten(item.GetRawText())} in a list of numbers";
            return Walk(root, entry);
        }
    }

    // Every text must be valid UTF-16 and every number a 32-bit whole number (or a finite
    // decimal) inside the declared range.
    private static string? Walk(JsonElement e, StoredKeys.Entry entry)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in e.EnumerateObject())
                {
                    if (!ValidText(member)) return "holds a member name that is not valid text";
                    if (Walk(member.Value, entry) is { } p) return p;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (Walk(item, entry) is { } p) return p;
                return null;
            case JsonValueKind.String:
                try { _ = e.GetString(); return null; }
                catch (InvalidOperationException) { return "holds a text that is not valid UTF-16"; }
            case JsonValueKind.Number:
            {
                var raw = e.GetRawText();
                bool whole = raw.IndexOfAny(['.', 'e', 'E']) < 0;
                double v;
                if (whole)
                {
                    if (!e.TryGetInt32(out var i)) return $"holds {Shorten(raw)}, beyond 32 bits";
                    v = i;
                }
                else if (!e.TryGetDouble(out v) || !double.IsFinite(v)) return $"holds {Shorten(raw)}, not a finite number";
                return v < entry.Min || v > entry.Max ? $"holds {Shorten(raw)}, outside {Range(entry)}" : null;
            }
            default:
                return null;
        }
    }

    private static bool ValidText(JsonProperty member)
    {
        try { _ = member.Name; return true; }
        catch (InvalidOperationException) { return false; }
    }

    private static string Range(StoredKeys.Entry e) =>
        e.Max >= int.MaxValue ? $"{e.Min.ToString(CultureInfo.InvariantCulture)} or more" : $"{e.Min.ToString(CultureInfo.InvariantCulture)} to {e.Max.ToString(CultureInfo.InvariantCulture)}";

    private static string Shape(StoredKeys.Kind k) => k switch
    {
        StoredKeys.Kind.IntList => "a list of numbers",
        StoredKeys.Kind.JsonArray => "a JSON array",
        StoredKeys.Kind.JsonObject => "a JSON object",
        _ => "a JSON object or array",
    };

    private static string Name(SettingKind? k) => k?.ToString().ToLowerInvariant() ?? "nothing";

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
