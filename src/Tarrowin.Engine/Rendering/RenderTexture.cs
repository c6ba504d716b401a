namespace Tarrowin.Engine.Rendering;

/// <summary>
/// An off-screen picture a camera draws into (its <see cref="Camera.TargetTexture"/> names it)
/// and the UI shows (a raw image names it too). The desktop keeps the pixels; this is the
/// description both sides agree on.
/// </summary>
public sealed class RenderTexture
{
    internal RenderTexture(string name, int width, int height, int depthBits)
    {
        Name = name;
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bits of the depth buffer; 0 draws without depth testing.</summary>
    public int DepthBits { get; }

    /// <summary>True once released: the name no longer refers to pixels.</summary>
    public bool IsReleased { get; internal set; }

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
