using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop.Showcase;

/// <summary>
/// Recolours its renderer through a property block, cycling the hue: the shared material of
/// the row stays as it is, as the plain member of the row shows.
/// </summary>
public sealed class ShowcaseTint : Behaviour
{
    [FieldInfo("Hue at the start, 0 to 1.")]
    public float Hue;

    [FieldInfo("Hue turns per second.")]
    public float Rate = 0.08f;

    [FieldInfo("Also set a highlight colour through the block.")]
    public bool Highlight;

    private readonly MaterialPropertyBlock _block = new();
    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer == null) return;
        float h = Hue + World.Time.TimeSinceStart * Rate;
        _block.SetColor(Material.MainColorProperty, FromHue(h - MathF.Floor(h), 0.62f, 0.96f));
        if (Highlight) _block.SetColor(Material.HighlightColorProperty, new Color(1f, 1f, 1f, 0.9f));
        _renderer.SetPropertyBlock(_block);
    }

    private static Color FromHue(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
        var (r, g, b) = (int)(h * 6) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
