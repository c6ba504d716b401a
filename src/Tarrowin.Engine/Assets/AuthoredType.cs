using System.Collections.Concurrent;
using System.Reflection;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Assets;

/// <summary>
/// The fields that scene, template and form files may set on a type (a component or a record
/// inside one), by the one key each is written with. Built once per type and then shared, so
/// building objects from files looks nothing up by reflection.
///
/// The key of a public field is its name ("CellSize"). The key of a non-public field marked
/// <see cref="SerializeFieldAttribute"/> is its name without the "_" or "m_" prefix, starting
/// with a capital ("_sizeDelta" is written "SizeDelta"), which is the name of the property that
/// usually exposes it. Keys match exactly: "cellSize" or "cell_size" is not "CellSize".
/// </summary>
public sealed class AuthoredType
{
    private static readonly ConcurrentDictionary<Type, AuthoredType> Cache = new();

    private readonly Dictionary<string, AuthoredField> _byKey;

    private AuthoredType(Type type)
    {
        Type = type;
        var fields = new List<AuthoredField>();
        _byKey = new Dictionary<string, AuthoredField>(StringComparer.Ordinal);
        // Base fields first, so a listing reads in the order the classes declare them.
        var declared = Cloner.AuthoredFields(type);
        for (int i = declared.Length - 1; i >= 0; i--)
        {
            var field = new AuthoredField(declared[i]);
            if (_byKey.TryGetValue(field.Key, out var other))
                throw new InvalidOperationException(
                    $"{type.Name}: fields '{other.Field.DeclaringType!.Name}.{other.Field.Name}' and '{field.Field.DeclaringType!.Name}.{field.Field.Name}' are both written '{field.Key}'");
            _byKey.Add(field.Key, field);
            fields.Add(field);
        }
        Fields = fields;
    }

    /// <summary>The fields of a type, built on first use. Throws when two fields share a key.</summary>
    public static AuthoredType Of(Type type) => Cache.TryGetValue(type, out var known) ? known : Cache.GetOrAdd(type, static t => new AuthoredType(t));

    public Type Type { get; }

    /// <summary>Every authored field, base class fields first, each in declaration order.</summary>
    public IReadOnlyList<AuthoredField> Fields { get; }

    /// <summary>The field written with exactly this key, or null.</summary>
    public AuthoredField? Find(string key) => _byKey.GetValueOrDefault(key);

    /// <summary>
    /// For a key that names no field: the key of the field it was probably meant for (the same
    /// letters in another case, or with underscores), or null.
    /// </summary>
    public string? KeyMeantBy(string key)
    {
        var loose = Loosen(key);
        foreach (var f in Fields)
            if (Loosen(f.Key) == loose || Loosen(f.Field.Name) == loose) return f.Key;
        return null;
    }

    /// <summary>Why a key is refused: "unknown field", with the accepted spelling when there is one.</summary>
    public string UnknownKeyReason(string key) =>
        KeyMeantBy(key) is { } meant ? $"unknown field; the key is spelled '{meant}'" : "unknown field";

    private static string Loosen(string name)
    {
        if (name.StartsWith("m_", StringComparison.Ordinal)) name = name[2..];
        return name.Replace("_", "", StringComparison.Ordinal).ToUpperInvariant();
    }

    /// <summary>
    /// The record type that a field of this type holds, when files write it as an object of
    /// fields (the type itself, or the element of a list or array of them); else null.
    /// </summary>
    public static Type? RecordTypeOf(Type fieldType)
    {
        var t = fieldType.IsArray ? fieldType.GetElementType()!
            : fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>) ? fieldType.GetGenericArguments()[0]
            : fieldType;
        return ValueReaders.IsRecord(t) ? t : null;
    }

    /// <summary>The key a field is written with in files.</summary>
    public static string KeyOf(FieldInfo field)
    {
        if (field.IsPublic) return field.Name;
        var name = field.Name;
        if (name.StartsWith("m_", StringComparison.Ordinal)) name = name[2..];
        else if (name.StartsWith('_')) name = name[1..];
        if (name.Length == 0) return field.Name;
        return char.IsLower(name[0]) ? char.ToUpperInvariant(name[0]) + name[1..] : name;
    }
}

/// <summary>One field a file may set: its key, its description, how its value is read and set.</summary>
public sealed class AuthoredField
{
    internal AuthoredField(FieldInfo field)
    {
        Field = field;
        Key = AuthoredType.KeyOf(field);
        Description = field.GetCustomAttribute<FieldInfoAttribute>()?.Description;
        IsObjectReference = ValueReaders.IsObjectReference(field.FieldType);
        var record = AuthoredType.RecordTypeOf(field.FieldType);
        SharesRecords = record is { IsClass: true } && record != field.FieldType && !record.IsDefined(typeof(SerializableAttribute), false);
    }

    public FieldInfo Field { get; }
    public string Key { get; }
    public Type FieldType => Field.FieldType;

    /// <summary>The text of the field's <see cref="FieldInfoAttribute"/>, or null when it has none.</summary>
    public string? Description { get; }

    /// <summary>True when the file writes a path to an object, transform or component (or a list of them).</summary>
    public bool IsObjectReference { get; }

    /// <summary>
    /// True for a list or array of class records that copies share (not marked
    /// <see cref="SerializableAttribute"/>, as <see cref="World.Instantiate"/> treats them):
    /// equal values written in several files may then share their records too.
    /// </summary>
    public bool SharesRecords { get; }

    /// <summary>Converts a JSON value to the field's type; throws a format error when it does not fit.</summary>
    public object? Read(System.Text.Json.Nodes.JsonNode node) => ValueReaders.For(FieldType)(node);

    public void SetValue(object target, object? value) => Field.SetValue(target, value);
}
