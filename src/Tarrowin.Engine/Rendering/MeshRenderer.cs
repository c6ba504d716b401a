using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform: a primitive mesh (see
/// <see cref="PrimitiveMesh"/> for the sizes) or a mesh asset. The colours it draws with are
/// the property block's where it sets them, else the material's (<see cref="ResolveColor"/>).
/// </summary>
public sealed class MeshRenderer : Component, ISlotted
{
    [FieldInfo("The primitive to draw (Cube, Sphere, Cylinder, Capsule, Plane, Cone, Quad).")]
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    [FieldInfo("A model file's asset key (\"Assets/GameAssets/Models/PalmCrown.json\"), read as the object's file loads and drawn instead of the primitive.")]
    public string? MeshAsset;

    /// <summary>
    /// The model drawn instead of <see cref="Mesh"/>: read from <see cref="MeshAsset"/> when the
    /// object's file is loaded, or set by code. Copies share it.
    /// </summary>
    [NotSerialized]
    public ModelMesh? Model;

    [FieldInfo("The material; copies of this object share it.")]
    public Material? SharedMaterial;

    [FieldInfo("Draw a soft round shadow on the ground (y = 0) below the object.")]
    public bool BlobShadow;

    [FieldInfo("Radius of the blob shadow in metres; 0 takes about two thirds of the object's width.")]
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
        return (SharedMaterial ?? DefaultMaterial).GetColor(property);
    }

    /// <summary>Both drawing colours at once, as <see cref="ResolveColor"/> gives them.</summary>
    internal void ResolveDrawColors(out Color main, out Color highlight)
    {
        var m = SharedMaterial ?? DefaultMaterial;
        main = _block is { HasMain: true } ? _block.Main : m.MainColor;
        highlight = _block is { HasHighlight: true } ? _block.Highlight : m.HighlightColor;
    }

    private Matrix4x4 _worldMatrix;
    private int _worldMatrixVersion = -1;

    /// <summary>The transform's world matrix, computed again only after the pose changed.</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            var t = Transform;
            if (t.Version != _worldMatrixVersion)
            {
                _worldMatrix = t.LocalToWorldMatrix;
                _worldMatrixVersion = t.Version;
            }
            return ref _worldMatrix;
        }
    }

    // What a renderer without a material draws with: white, no highlight.
    private static readonly Material DefaultMaterial = new("Default");

    // The slot in the world's render registry while enabled; -1 otherwise.
    internal int RegistryIndex = -1;
    int ISlotted.Slot { get => RegistryIndex; set => RegistryIndex = value; }

    protected internal override void OnEnable()
    {
        if (!SceneObject.IsHiddenByAncestor) RenderRegistry.Of(World).Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);

    internal override void OnHiddenChanged(bool hidden)
    {
        if (hidden) RenderRegistry.Of(World).Remove(this);
        else RenderRegistry.Of(World).Add(this);
    }

    protected internal override void OnCloned(Component source)
    {
        // Copies share the template's material and model but not its instance or block.
        Model = ((MeshRenderer)source).Model;
        _ownsMaterial = false;
        _block = null;
        RegistryIndex = -1;
        _worldMatrixVersion = -1;
    }
}
