using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

public enum LightKind { Directional, Point }

/// <summary>
/// A light. The toon shading takes its colour and direction from the first enabled
/// directional light: it shines along its object's forward.
/// </summary>
public sealed class Light : Component
{
    [FieldInfo("Directional (the sun) or Point.")]
    public LightKind Kind = LightKind.Directional;

    [FieldInfo("The light's colour; settable every frame (day and night).")]
    public Color Color = new(1f, 0.96f, 0.88f);

    [FieldInfo("A factor on the colour.")]
    public float Intensity = 1f;

    [FieldInfo("Reach of a point light in metres.")]
    public float Range = 10f;

    [FieldInfo("The sky's tint on the sides facing away from the light (a directional light's ambient).")]
    public Color Ambient = new(0.58f, 0.63f, 0.78f);

    [FieldInfo("The ambient and the cameras' sky are tinted by the light's colour too, so a night sun darkens the shade and the sky (day and night).")]
    public bool AmbientFollowsColor;

    /// <summary>The ambient as drawn: tinted by the colour when <see cref="AmbientFollowsColor"/> is set.</summary>
    public Color DrawnAmbient => AmbientFollowsColor ? new Color(Ambient.R * Color.R, Ambient.G * Color.G, Ambient.B * Color.B) : Ambient;

    /// <summary>What a camera's sky is multiplied by: the light's colour when <see cref="AmbientFollowsColor"/> is set, else white.</summary>
    public Color SkyTint => AmbientFollowsColor ? new Color(Color.R, Color.G, Color.B) : Color.White;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
