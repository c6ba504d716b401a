using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

public enum LightKind { Directional, Point }

/// <summary>A light; the toon shading takes its colour and direction from the directional one.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public float Range = 10f;
}
