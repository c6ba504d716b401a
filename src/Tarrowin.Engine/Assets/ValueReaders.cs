/*
 * Turns parsed JSON into values of a requested type through cached delegates. For looks a type up
 * and, on a miss, has Make pick a converter: a registered one first, then the built-in cases, with
 * plain records last. Converters for arrays, lists and nullable types ask For again for their
 * inner type, so nesting needs no code of its own. Beside this stand type tests that tell whether
 * a field names scene objects, directly or inside a record; Make has no built-in converter for
 * such object types.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Assets;

/// <summary>
/// Converters from JSON values to field types, one made per type on first use: the type tests
/// run once, not for every value read. Readers throw <see cref="FormatException"/> (or the
/// JSON node's own exceptions) when a value does not fit; the loader adds the file and path.
/// </summary>
internal static class ValueReaders
{
    private static readonly ConcurrentDictionary<Type, Func<JsonNode, object?>> Readers = new();
    /// <summary>
    /// Guarded by a lock on the dictionary itself at each access, because Dictionary does not allow
    /// a write during other threads' reads.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonNode, Type, object?>> Custom = [];

    /// <summary>
    /// Replaces an earlier converter for the same type. A delegate that For handed out before goes
    /// on converting the old way; the caller has to ask For again to get the new one.
    /// </summary>
    public static void Register(Type type, Func<JsonNode, Type, object?> convert)
    {
        lock (Custom)
        {
            Custom[type] = convert;
            // Readers of lists and records captured the old element reader.
            Readers.Clear();
        }
    }

    /// <summary>
    /// GetOrAdd runs Make outside the dictionary's own locks, so Make may call For for an inner
    /// type. Two threads may both make a reader for one type, but a single one is kept.
    /// </summary>
    public static Func<JsonNode, object?> For(Type type) =>
        Readers.TryGetValue(type, out var reader) ? reader : Readers.GetOrAdd(type, Make);

    /// <summary>
    /// Looks through one level of array or list: Transform[] and List&lt;Transform&gt; give true,
    /// while List&lt;List&lt;Transform&gt;&gt; gives false, since a list is no record.
    /// </summary>
    public static bool IsObjectReference(Type t)
    {
        if (IsObjectRef(t)) return true;
        if (t.IsArray) return IsObjectRef(t.GetElementType()!) || HoldsReferences(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.GetGenericArguments()[0];
            return IsObjectRef(elem) || HoldsReferences(elem);
        }
        return HoldsReferences(t);
    }

    private static readonly ConcurrentDictionary<Type, bool> RecordsWithReferences = new();

    /// <summary>
    /// A record with a field that names an object of the file (a seat's transforms, a kitchen's
    /// food slot): it is read once the file's objects exist, like a reference.
    /// </summary>
    public static bool HoldsReferences(Type t)
    {
        // A struct gives false here whatever its fields hold.
        if (!t.IsClass || !IsRecord(t)) return false;
        if (RecordsWithReferences.TryGetValue(t, out var known)) return known;
        RecordsWithReferences[t] = false; // a record that holds itself ends here
        bool holds = false;
        foreach (var f in Cloner.AuthoredFields(t))
            if (IsObjectReference(f.FieldType)) { holds = true; break; }
        RecordsWithReferences[t] = holds;
        return holds;
    }

    /// <summary>True for a type that files write as an object of its authored fields.</summary>
    public static bool IsRecord(Type type)
    {
        // A registered converter takes the whole value itself, so its type no longer counts as a
        // record of fields.
        lock (Custom) if (Custom.ContainsKey(type)) return false;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || Nullable.GetUnderlyingType(type) != null) return false;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)) return false;
        if (type == typeof(Color) || type == typeof(Material) || type.IsArray || IsObjectRef(type)) return false;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return false;
        // Interfaces are turned away here, being neither class nor value type.
        return type.IsClass || type.IsValueType;
    }

    public static bool IsObjectRef(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static Func<JsonNode, object?> Make(Type type)
    {
        Func<JsonNode, Type, object?>? custom;
        // Taken before the built-in cases, so registering a converter for a type such as Vector3
        // overrides the one below. The converter itself runs later, outside the lock.
        lock (Custom) Custom.TryGetValue(type, out custom);
        if (custom != null) return node => custom(node, type);

        var underlying = Nullable.GetUnderlyingType(type);
        // A boxed T? is simply a boxed T, so the inner type's reader serves. JSON null does not
        // reach it from arrays, lists or records, which deal with null themselves.
        if (underlying != null) return For(underlying);
        if (type == typeof(string)) return static n => n.GetValue<string>();
        if (type == typeof(bool)) return static n => n.GetValue<bool>();
        if (type == typeof(int)) return static n => n.GetValue<int>();
        if (type == typeof(long)) return static n => n.GetValue<long>();
        if (type == typeof(float)) return static n => Single(n);
        if (type == typeof(double)) return static n => Double(n);
        if (type.IsEnum) return EnumReader(type);
        if (type == typeof(Vector3)) return static n => { var a = Floats(n, 3); return new Vector3(a[0], a[1], a[2]); };
        if (type == typeof(Vector2)) return static n => { var a = Floats(n, 2); return new Vector2(a[0], a[1]); };
        if (type == typeof(Vector4)) return static n => { var a = Floats(n, 4); return new Vector4(a[0], a[1], a[2], a[3]); };
        // Written as three Euler angles in degrees, not as four quaternion components.
        if (type == typeof(Quaternion)) return static n => { var a = Floats(n, 3); return Rotations.FromEuler(a[0], a[1], a[2]); };
        if (type == typeof(Color)) return static n => ReadColor(n);
        if (type == typeof(Material)) return static n => ReadMaterial(n);
        if (type.IsArray)
        {
            var elem = type.GetElementType()!;
            var read = For(elem);
            return node =>
            {
                var arr = AsArray(node);
                var result = Array.CreateInstance(elem, arr.Count);
                // SetValue turns null into the default for a value type: [1, null, 3] read as
                // int[] gives 1, 0, 3.
                for (int i = 0; i < arr.Count; i++) result.SetValue(arr[i] == null ? null : read(arr[i]!), i);
                return result;
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var read = For(type.GetGenericArguments()[0]);
            return node =>
            {
                var arr = AsArray(node);
                // The count passed here is only the starting capacity; the list is still empty and
                // is filled through IList, as its item type is known only at run time.
                var list = (IList)Activator.CreateInstance(type, arr.Count)!;
                foreach (var item in arr) list.Add(item == null ? null : read(item));
                return list;
            };
        }
        if (IsRecord(type)) return RecordReader(type);
        // Throws when a value is read, not when the reader is made, so an empty array of an
        // unsupported type still loads. A decimal field ends here unless a converter is
        // registered.
        return _ => throw new FormatException($"no reader for {type.Name}");
    }

    private static JsonArray AsArray(JsonNode node) => node as JsonArray ?? throw new FormatException("expected an array");

    private static Func<JsonNode, object?> EnumReader(Type type)
    {
        // Names match by exact case and one at a time: for CameraBlendStyle, "Linear" is found,
        // but "linear" or "Cut, Linear" is refused.
        var byName = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames(type)) byName[name] = Enum.Parse(type, name);
        var names = string.Join(", ", Enum.GetNames(type));
        return node =>
        {
            // A number is taken as the underlying value, so 2 gives CameraBlendStyle.Linear; it is
            // not compared with the defined names.
            if (node.GetValueKind() == JsonValueKind.Number) return Enum.ToObject(type, node.GetValue<int>());
            var text = node.GetValue<string>();
            return byName.TryGetValue(text, out var value) ? value : throw new FormatException($"'{text}' is not one of {names}");
        };
    }

    /// <summary>A plain record of authored fields written as an object, with the same key rule as components.</summary>
    private static Func<JsonNode, object?> RecordReader(Type type)
    {
        // Fields are looked up during the read, so making a reader for a record type that contains
        // itself does not recurse.
        return node =>
        {
            if (node is not JsonObject obj) throw new FormatException($"expected an object for {type.Name}");
            var authored = AuthoredType.Of(type);
            // Accepts a private parameterless constructor. Fields the file leaves out keep what
            // construction gave them, and a struct stays boxed so that SetValue changes this
            // instance and not a copy.
            var instance = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var (k, v) in obj)
            {
                if (k == "comment") continue;
                var f = authored.Find(k) ?? throw new FormatException($"{type.Name} has no field '{k}'" +
                    (authored.KeyMeantBy(k) is { } meant ? $"; the key is spelled '{meant}'" : ""));
                f.SetValue(instance, v == null ? null : f.Read(v));
            }
            return instance;
        };
    }

    /// <summary>
    /// A decimal number. One beyond the type's range (1e39 for a float) would read as an infinity
    /// and spread through every sum it meets, so it is refused.
    /// </summary>
    public static float Single(JsonNode node)
    {
        float f = node.GetValue<float>();
        return float.IsFinite(f) ? f : throw new FormatException($"{node.ToJsonString()} is beyond the range of a decimal number");
    }

    private static double Double(JsonNode node)
    {
        // The same check at double's wider range: 1e39 passes here, 1e400 does not.
        double d = node.GetValue<double>();
        return double.IsFinite(d) ? d : throw new FormatException($"{node.ToJsonString()} is beyond the range of a decimal number");
    }

    private static float[] Floats(JsonNode node, int count)
    {
        // The length must match exactly: [1, 2] for a Vector3 is refused, not padded with zero.
        if (node is not JsonArray arr || arr.Count != count) throw new FormatException($"expected {count} numbers");
        var r = new float[count];
        for (int i = 0; i < count; i++) r[i] = Single(arr[i] ?? throw new FormatException($"expected {count} numbers"));
        return r;
    }

    private static Color ReadColor(JsonNode node)
    {
        // A number or boolean fails TryGetValue and falls through to the exception at the end.
        if (node is JsonValue v && v.TryGetValue<string>(out var hex)) return Color.FromHex(hex);
        if (node is JsonArray { Count: 3 or 4 } arr)
        {
            // Alpha defaults to opaque: [1, 0, 0] becomes (1, 0, 0, 1).
            float a = arr.Count > 3 ? Single(arr[3]!) : 1f;
            return new Color(Single(arr[0]!), Single(arr[1]!), Single(arr[2]!), a);
        }
        throw new FormatException("expected \"#rrggbb\" or [r, g, b, a]");
    }

    /// <summary>A material written inline: "#rrggbb" (a toon material of that colour) or an object.</summary>
    private static Material ReadMaterial(JsonNode node)
    {
        if (node is JsonValue) return new Material { MainColor = ReadColor(node) };
        if (node is not JsonObject o) throw new FormatException("expected a colour or {\"color\": ..., \"highlight\": ..., \"shader\": ...}");
        // Name and shader go to the constructor, so they are read ahead of the loop, which then
        // skips both keys.
        var m = new Material(o["name"]?.GetValue<string>() ?? "Material", o["shader"]?.GetValue<string>() ?? Material.ToonShader);
        foreach (var (k, v) in o)
        {
            switch (k)
            {
                case "name" or "shader" or "comment": break;
                case "color": m.MainColor = ReadColor(v!); break;
                case "highlight": m.HighlightColor = ReadColor(v!); break;
                case "texture": m.Texture = v!.GetValue<string>(); break;
                default:
                    // Keys with a leading underscore go to the material under their full name, and
                    // the JSON kind picks the setter: 0.5 is stored as a float, "#ff0000" or [1,
                    // 0, 0] as a colour.
                    if (k.StartsWith('_'))
                    {
                        if (v!.GetValueKind() == JsonValueKind.Number) m.SetFloat(k, Single(v));
                        else m.SetColor(k, ReadColor(v));
                        break;
                    }
                    throw new FormatException($"unknown material key '{k}'");
            }
        }
        return m;
    }
}
