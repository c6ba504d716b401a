namespace Tarrowin.Framework.Resources;

/// <summary>A sound that exists in the asset store; the audio device loads it by this key.</summary>
public sealed class SoundAsset(string assetName)
{
    public string AssetName { get; } = assetName;

    public override string ToString() => AssetName;
}
