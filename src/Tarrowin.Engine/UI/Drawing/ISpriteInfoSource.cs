using System.Numerics;

namespace Tarrowin.Engine.UI;

/// <summary>Pixel sizes of sprite images by asset key (for native sizes, aspect and slicing).</summary>
public interface ISpriteInfoSource
{
    /// <summary>False when the image does not exist or cannot be read.</summary>
    bool TryGetSize(string key, out Vector2 size);
}
