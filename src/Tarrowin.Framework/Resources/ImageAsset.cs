namespace Tarrowin.Framework.Resources;

/// <summary>A picture as its file bytes; the renderer decodes them. Sprites and textures differ only in use.</summary>
public sealed class ImageAsset(string assetName, byte[] bytes, bool isSprite)
{
    public string AssetName { get; } = assetName;
    public byte[] Bytes { get; } = bytes;
    public bool IsSprite { get; } = isSprite;

    /// <summary>The file name without folder and extension ("main_cashier_icon").</summary>
    public string Name => Path.GetFileNameWithoutExtension(AssetName);

    public override string ToString() => AssetName;
}
