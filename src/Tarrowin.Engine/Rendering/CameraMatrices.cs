using System.Numerics;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// The view and projection of a <see cref="Camera"/> for the engine's left-handed axes (+x
/// right, +y up, +z forward), in System.Numerics' row-vector form (<c>v * View * Projection</c>).
/// The projection maps the view onto clip space with depth −1 at the near plane and +1 at
/// the far plane, as the graphics library expects; no mirror is needed because a view looking
/// along +z with +x to the right and +y up already has the screen's handedness.
/// </summary>
public static class CameraMatrices
{
    /// <summary>World to camera space: the camera at the origin looking along +z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.Rotation);

    /// <summary>Camera space to clip space for a view of the given width over height.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.NearClip, 1e-4f);
        float far = MathF.Max(camera.FarClip, near + 1e-3f);
        aspect = aspect > 1e-6f ? aspect : 1f;
        return camera.Orthographic
            ? Orthographic(MathF.Max(camera.OrthographicSize, 1e-4f), aspect, near, far)
            : Perspective(Math.Clamp(camera.FieldOfView, 1f, 179f), aspect, near, far);
    }

    /// <param name="fieldOfView">The vertical field of view in degrees.</param>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <param name="size">Half the view's height in world units.</param>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// A world point in viewport pixels from the bottom left (the engine's screen convention),
    /// with z the distance along the camera's forward. Behind a perspective camera z is
    /// negative and x, y come back mirrored through the centre, as the perspective division gives.
    /// </summary>
    public static Vector3 WorldToViewport(in Matrix4x4 view, in Matrix4x4 projection, Vector3 point, float width, float height)
    {
        var v = Vector3.Transform(point, view);
        var clip = Vector4.Transform(new Vector4(v, 1), projection);
        float w = MathF.Abs(clip.W) > 1e-9f ? clip.W : 1e-9f;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * width, (clip.Y / w * 0.5f + 0.5f) * height, v.Z);
    }
}
