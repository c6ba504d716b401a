using System.Text.Json.Nodes;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Resources;

/// <summary>
/// A text asset. Scene files refer to one by its key (a field of this type holding
/// "Assets/GameAssets/..."); such a reference reads the file on first use from the asset
/// store of the world that is current then.
/// </summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, string text)
    {
        Name = name ?? "";
        _text = text ?? "";
    }

    private TextAsset(string key)
    {
        Name = key;
    }

    /// <summary>The asset key (or the name given in code).</summary>
    public string Name { get; }

    /// <summary>The text; "" (with an error line) when a referenced file cannot be read.</summary>
    public string Text => _text ??= ReadReferenced();

    public override string ToString() => Name;

    private string ReadReferenced()
    {
        var store = World.HasCurrent ? World.Current.FindService<FrameworkRoot>()?.Setup.Assets : null;
        if (store == null)
        {
            Log.Error($"text asset {Name}: no asset store is configured");
            return "";
        }
        try { return store.ReadText(Name); }
        catch (AssetException e)
        {
            Log.Error($"text asset {Name}: {e.Message}");
            return "";
        }
    }

    /// <summary>Lets scene and template files name text assets by key.</summary>
    internal static void RegisterFileField()
    {
        ObjectFileLoader.RegisterConverter(typeof(TextAsset), static (node, _) =>
        {
            if (node is JsonValue v && v.TryGetValue<string>(out var key))
                return key.Length == 0 ? null : new TextAsset(key);
            throw new FormatException("a text asset is written as its asset key");
        });
    }
}
