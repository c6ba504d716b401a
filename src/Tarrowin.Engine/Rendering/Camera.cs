/*
 * Holds the settings of one viewpoint and keeps it listed in its world's render registry while
 * enabled. OnEnable adds the camera and OnDisable removes it, and Main searches that same list.
 * CameraMatrices turns the lens fields into a projection, limiting unusable values there, so the
 * fields themselves may hold any number.
 */
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>A camera at its object's transform, looking along its forward.</summary>
public sealed class Camera : Component
{
    /// <summary>
    /// The projection clamps this to 1 to 179 degrees, as the tangent it uses breaks down at 0 and
    /// 180.
    /// </summary>
    [FieldInfo("Vertical field of view in degrees (perspective).")]
    public float FieldOfView = 60f;

    [FieldInfo("Orthographic projection instead of perspective.")]
    public bool Orthographic;

    /// <summary>
    /// A size of 5 shows 10 metres from bottom to top; the width follows from the aspect ratio.
    /// </summary>
    [FieldInfo("Half the vertical view height in metres (orthographic).")]
    public float OrthographicSize = 5f;

    [FieldInfo("Distance of the near clipping plane in metres.")]
    public float NearClip = 0.3f;

    /// <summary>
    /// The projection keeps this at least 0.001 beyond the near plane, which avoids a division by
    /// zero.
    /// </summary>
    [FieldInfo("Distance of the far clipping plane in metres.")]
    public float FarClip = 1000f;

    [FieldInfo("Colour the view is cleared to; with a SkyColor, the colour at the horizon and below it.")]
    public Color ClearColor = new(0.53f, 0.78f, 0.93f);

    [FieldInfo("Colour of the sky one view height above the horizon, fading down to ClearColor at the horizon; fully transparent (the default) clears to ClearColor alone.")]
    public Color SkyColor = new(0, 0, 0, 0);

    [FieldInfo("Draw order among cameras; lower draws first.")]
    public float Depth;

    [FieldInfo("Layers this camera draws.")]
    public int CullingMask = Layers.AllMask;

    [FieldInfo("The name of a render texture; the camera draws into it instead of the screen (512 x 512 unless the texture was made with another size).")]
    public string? TargetTexture;

    /// <summary>The enabled camera tagged "MainCamera" on an active object (the first enabled when several are), if any.</summary>
    public static Camera? Main(World world)
    {
        // Scanned in list order at each call, without caching, so changes of tag or state count at
        // once.
        var cameras = RenderRegistry.Of(world).Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.SceneObject.Tag == "MainCamera" && cam.IsActiveAndEnabled) return cam;
        }
        return null;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
