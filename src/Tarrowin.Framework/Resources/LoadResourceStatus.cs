namespace Tarrowin.Framework.Resources;

/// <summary>Why an asset load failed.</summary>
public enum LoadResourceStatus
{
    /// <summary>No asset has the key (or the key is not a valid asset key).</summary>
    NotExist,
    /// <summary>The asset exists but its content does not fit its kind (a broken template or JSON).</summary>
    AssetError,
    /// <summary>The framework has no asset store to read from.</summary>
    NotReady,
}
