using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The night tint: a colour (r, g, b) at intensity i becomes (2^i·r, 2^i·g, 2^i·b) with alpha 1, so intensity 0 gives the colour back.</summary>
public static class MaterialTint
{
    /// <summary>The name of the toon shader whose colours the modifiers tint.</summary>
    public static string ToonShaderName { get; set; } = Material.ToonShader;

    public static Color Tint(Color c, float intensity)
    {
        float k = MathF.Pow(2f, intensity);
        return new Color(c.R * k, c.G * k, c.B * k, 1f);
    }

    /// <summary>Sets one colour of a renderer's property block, keeping what else the block holds; the shared material stays untouched.</summary>
    internal static void SetBlockColor(MeshRenderer renderer, MaterialPropertyBlock block, string property, Color color)
    {
        renderer.GetPropertyBlock(block);
        block.SetColor(property, color);
        renderer.SetPropertyBlock(block);
    }
}

/// <summary>
/// Brightens a map object at night: each mesh renderer below it (active when the object woke)
/// whose material is the toon shader gets its main colour tinted at <see cref="TargetIntensity"/>
/// through its property block when the lamps come on, and at <see cref="SrcIntensity"/> when they
/// go off. The shared materials are never changed.
/// </summary>
public sealed class MaterialColorModifier : Behaviour
{
    [FieldInfo("Tint while the lamps are off (0: the authored colours).")]
    public float SrcIntensity;

    [FieldInfo("Tint while the lamps are on: colours times 2 to this power (0.8 is about 1.74 times).")]
    public float TargetIntensity = 0.8f;

    private readonly MaterialPropertyBlock _block = new();
    private readonly List<MeshRenderer> _renderers = [];

    // The authored main colour of each toon material met, first record wins. Keyed by the material
    // itself: inline materials of the authored files share one default name.
    private readonly Dictionary<Material, Color> _srcColors = new(ReferenceEqualityComparer.Instance);

    public int RendererCount => _renderers.Count;

    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(_renderers, false);
        foreach (var r in _renderers)
        {
            var m = r.SharedMaterial;
            if (m != null && m.Shader == MaterialTint.ToonShaderName && !_srcColors.ContainsKey(m)) _srcColors[m] = m.MainColor;
        }
    }

    public void ChangeColor() => Apply(TargetIntensity);

    public void Revert() => Apply(SrcIntensity);

    private void Apply(float intensity)
    {
        foreach (var r in _renderers)
        {
            // A renderer whose material is not the toon shader has no main colour to tint.
            if (!r.IsAlive() || r.SharedMaterial is not { } m || !_srcColors.TryGetValue(m, out var src)) continue;
            MaterialTint.SetBlockColor(r, _block, Material.MainColorProperty, MaterialTint.Tint(src, intensity));
        }
    }
}
