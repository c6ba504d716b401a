using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>The world's render textures by name.</summary>
public sealed class RenderTextureStore : IWorldService
{
    /// <summary>The size a camera's target gets when no texture of that name was created.</summary>
    public const int DefaultSize = 512;

    private readonly Dictionary<string, RenderTexture> _byName = new(StringComparer.Ordinal);
    private int _serial;

    public void Attach(World world) { }

    /// <summary>Bumped whenever a texture is created or released.</summary>
    public int Version { get; private set; }

    public int Count => _byName.Count;

    /// <summary>A new texture with a name of its own ("RenderTexture 1", "RenderTexture 2"...).</summary>
    public RenderTexture GetTemporary(int width, int height, int depthBits = 24)
    {
        string name;
        do name = $"RenderTexture {++_serial}"; while (_byName.ContainsKey(name));
        return Create(name, width, height, depthBits);
    }

    /// <summary>A texture under a chosen name; an existing one of that name is replaced.</summary>
    public RenderTexture Create(string name, int width, int height, int depthBits = 24)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (width is < 1 or > 8192 || height is < 1 or > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture of {width} x {height} pixels cannot be made");
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), "depth bits are 0, 16, 24 or 32");
        if (_byName.TryGetValue(name, out var old)) old.IsReleased = true;
        var texture = new RenderTexture(name, width, height, depthBits);
        _byName[name] = texture;
        Version++;
        return texture;
    }

    public bool TryGet(string name, out RenderTexture texture) => _byName.TryGetValue(name, out texture!);

    /// <summary>Releases a texture; releasing twice or releasing null does nothing.</summary>
    public void Release(RenderTexture? texture)
    {
        if (texture == null || texture.IsReleased) return;
        texture.IsReleased = true;
        if (_byName.TryGetValue(texture.Name, out var current) && ReferenceEquals(current, texture)) _byName.Remove(texture.Name);
        Version++;
    }
}
