using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

public enum PrimitiveMesh { None, Cube, Sphere, Cylinder, Capsule, Plane, Cone, Quad }

/// <summary>
/// Draws a mesh with a material at its object's transform: a primitive mesh (unit size,
/// centred on the object; the plane is 1 × 1 on the ground) or a mesh asset.
/// </summary>
public sealed class MeshRenderer : Component
{
    [FieldInfo("The primitive to draw (Cube, Sphere, Cylinder, Capsule, Plane, Cone, Quad).")]
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    [FieldInfo("A mesh asset key, drawn instead of the primitive when set.")]
    public string? MeshAsset;

    [FieldInfo("The material; copies of this object share it.")]
    public Material? SharedMaterial;

    [FieldInfo("Draw a soft round shadow on the ground below the object.")]
    public bool BlobShadow;

    [FieldInfo("Radius of the blob shadow in metres; 0 derives it from the scale.")]
    public float ShadowRadius;

    private MaterialPropertyBlock? _block;

    /// <summary>The renderer's own material: made from the shared one on first use, as a copy.</summary>
    public Material Material
    {
        get
        {
            if (SharedMaterial == null) SharedMaterial = new Material();
            else if (!_ownsMaterial) SharedMaterial = SharedMaterial.Clone();
            _ownsMaterial = true;
            return SharedMaterial;
        }
        set { SharedMaterial = value; _ownsMaterial = false; }
    }

    private bool _ownsMaterial;

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null) { _block = null; return; }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block == null) into.Clear();
        else into.CopyFrom(_block);
    }

    /// <summary>The colour to draw a property with: the block's override, else the material's.</summary>
    public Color ResolveColor(string property)
    {
        if (_block != null && _block.TryGetColor(property, out var c)) return c;
        return SharedMaterial?.GetColor(property) ?? Color.White;
    }

    protected internal override void OnCloned(Component source)
    {
        // Copies share the template's material but not its instance or block.
        _ownsMaterial = false;
        _block = null;
    }
}
