using Tarrowin.Engine.Assets;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// The models read so far, one copy per file for the whole process: every renderer that names
/// a model shares it, so the draw list batches them together. Model files do not change while
/// the game runs.
/// </summary>
public static class ModelLibrary
{
    private static readonly Dictionary<string, ModelMesh> Loaded = new(StringComparer.Ordinal);

    /// <summary>The model of an asset key; <see cref="AssetException"/> when it is missing or not a model.</summary>
    public static ModelMesh Load(AssetStore store, string key)
    {
        var path = store.Resolve(key);
        lock (Loaded)
        {
            if (Loaded.TryGetValue(path, out var model)) return model;
            var text = store.ReadText(key);
            try { model = ModelMesh.Parse(key, text); }
            catch (FormatException e) { throw new AssetException($"{key}: {e.Message}", e); }
            Loaded[path] = model;
            return model;
        }
    }
}
