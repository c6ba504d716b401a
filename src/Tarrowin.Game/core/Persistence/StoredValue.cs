/*
 * Carries a key with a bool, int, float or text, so values of different types can travel in one
 * sequence. The factories tag each value with its kind, and WriteTo uses that tag to pick the
 * store's matching setter.
 */
namespace BrenvoGames;

/// <summary>One typed value for <see cref="Global.SaveTogether"/>: a key and what to store under it.</summary>
public readonly struct StoredValue
{
    private enum Kind : byte { Bool, Int, Float, Text }

    private readonly Kind _kind;
    private readonly int _int;
    private readonly float _float;
    private readonly string? _text;

    private StoredValue(string key, Kind kind, int i, float f, string? text)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
        _kind = kind;
        _int = i;
        _float = f;
        _text = text;
    }

    public string Key { get; }

    /// <summary>
    /// A bool shares the int field: true is kept as 1, and WriteTo turns any non-zero number back
    /// into true.
    /// </summary>
    public static StoredValue Bool(string key, bool value) => new(key, Kind.Bool, value ? 1 : 0, 0, null);
    public static StoredValue Int(string key, int value) => new(key, Kind.Int, value, 0, null);
    public static StoredValue Float(string key, float value) => new(key, Kind.Float, 0, value, null);
    /// <summary>
    /// Null becomes an empty text here, which is what lets WriteTo pass _text on without a null
    /// check.
    /// </summary>
    public static StoredValue Text(string key, string value) => new(key, Kind.Text, 0, 0, value ?? "");

    internal void WriteTo(Tarrowin.Framework.Settings.SettingComponent store)
    {
        switch (_kind)
        {
            case Kind.Bool: store.SetBool(Key, _int != 0); break;
            case Kind.Int: store.SetInt(Key, _int); break;
            case Kind.Float: store.SetFloat(Key, _float); break;
            default: store.SetString(Key, _text!); break;
        }
    }
}
