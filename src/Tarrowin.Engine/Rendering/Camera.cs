using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>A camera at its object's transform, looking along its forward.</summary>
public sealed class Camera : Component
{
    [FieldInfo("Vertical field of view in degrees (perspective).")]
    public float FieldOfView = 60f;

    [FieldInfo("Orthographic projection instead of perspective.")]
    public bool Orthographic;

    [FieldInfo("Half the vertical view height in metres (orthographic).")]
    public float OrthographicSize = 5f;

    public float NearClip = 0.3f;
    public float FarClip = 1000f;

    [FieldInfo("Colour the view is cleared to.")]
    public Color ClearColor = new(0.53f, 0.78f, 0.93f);

    [FieldInfo("Draw order among cameras; lower draws first.")]
    public float Depth;

    [FieldInfo("Layers this camera draws.")]
    public int CullingMask = Layers.AllMask;

    [FieldInfo("A render-texture key; the camera draws into it instead of the screen.")]
    public string? TargetTexture;

    /// <summary>The enabled, active camera tagged "MainCamera", if any.</summary>
    public static Camera? Main(World world)
    {
        foreach (var obj in world.EnumerateActive())
        {
            if (obj.Tag != "MainCamera") continue;
            var cam = obj.GetComponent<Camera>();
            if (cam != null && cam.Enabled) return cam;
        }
        return null;
    }
}
