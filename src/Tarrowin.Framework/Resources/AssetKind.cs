namespace Tarrowin.Framework.Resources;

/// <summary>What an asset is loaded as.</summary>
public enum AssetKind
{
    /// <summary>By the key's extension: .json a template, .txt/.xml/.csv text, .png/.jpg a texture, .ogg/.wav/.mp3 a sound, else bytes.</summary>
    Auto,
    /// <summary>An object template (<see cref="Tarrowin.Engine.Scene.SceneObject"/>) built from a template file.</summary>
    Template,
    Text,
    /// <summary>A JSON document (<see cref="System.Text.Json.Nodes.JsonNode"/>).</summary>
    Json,
    Texture,
    Sprite,
    /// <summary>A <see cref="SoundAsset"/>: the key the audio device plays.</summary>
    Sound,
    Bytes,
}
