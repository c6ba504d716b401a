using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Brightens a character standing in a lit light area. Added at run time to the character's
/// "Mesh" object; the character's skin is every mesh renderer of its model (the "Mesh" object's
/// parent) as it was when the modifier was added, except what hangs at the attach points
/// (carried goods, props on the bones), which come and go. Each gets its main colour, and on a
/// "Palette" material its highlight too, tinted through its property block.
/// </summary>
public sealed class SkinMeshMaterialColorModifier : Behaviour
{
    public const string PaletteMaterial = "Palette";

    [FieldInfo("Tint outside a lit area (0: the character's own colours).")]
    public float SrcIntensity;

    [FieldInfo("Tint inside a lit area: colours times 2 to this power.")]
    public float TargetIntensity = 0.8f;

    private readonly MaterialPropertyBlock _block = new();
    private readonly List<Skin> _render = [];

    private readonly record struct Skin(MeshRenderer Renderer, Color Main, Color High, bool Palette);

    /// <summary>The first renderer's material is the palette material.</summary>
    public bool IsPaletteMat => _render.Count > 0 && _render[0].Palette;

    public int RendererCount => _render.Count;

    protected override void Awake()
    {
        var model = Transform.Parent ?? Transform;
        Collect(model, model == Transform);
    }

    private void Collect(Transform t, bool isRoot)
    {
        if (!isRoot && IsAttachPoint(t.Name)) return;
        if (t.SceneObject.GetComponent<MeshRenderer>() is { } r && r.SharedMaterial is { } m)
            _render.Add(new Skin(r, r.ResolveColor(Material.MainColorProperty), r.ResolveColor(Material.HighlightColorProperty), m.Name == PaletteMaterial));
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), false);
    }

    private static bool IsAttachPoint(string name) =>
        name == "ItemAttach" || name.StartsWith("Bone", StringComparison.Ordinal) || name == "firepoint";

    // A character taken off the map (back to its pool, or hidden) while brightened would come
    // back lit by day: it gets its own colours back as it goes.
    protected override void OnDisable() => Revert();

    public void ChangeColor() => Apply(TargetIntensity);

    public void Revert() => Apply(SrcIntensity);

    private void Apply(float intensity)
    {
        foreach (var s in _render)
        {
            if (!s.Renderer.IsAlive()) continue;
            if (s.Palette) MaterialTint.SetBlockColor(s.Renderer, _block, Material.HighlightColorProperty, MaterialTint.Tint(s.High, intensity) with { A = s.High.A });
            MaterialTint.SetBlockColor(s.Renderer, _block, Material.MainColorProperty, MaterialTint.Tint(s.Main, intensity));
        }
    }
}
