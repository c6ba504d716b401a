using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// Conversions between world points, screen points (pixels, origin at the bottom left, y up)
/// and the local points of UI rectangles.
/// </summary>
public static class UiCoordinates
{
    /// <summary>
    /// The screen point of a world point seen by a camera: x, y in pixels, z the depth along
    /// the camera's forward. Points behind the camera keep the sign of w: they come back
    /// mirrored through the centre with a negative z, and callers may mirror them back.
    /// </summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 world) => Through(camera).WorldToScreen(world);

    /// <summary>How the world reaches the screen through <paramref name="camera"/> now: for many points at once, as <see cref="WorldToScreenPoint"/> maps each.</summary>
    public static ScreenMapping Through(Camera camera) => ScreenMapping.ThroughCamera(camera, ScreenWidth(camera.World), ScreenHeight(camera.World));

    /// <summary>The screen point divided by the screen size; z as for <see cref="WorldToScreenPoint"/>.</summary>
    public static Vector3 WorldToViewportPoint(Camera camera, Vector3 world)
    {
        var s = WorldToScreenPoint(camera, world);
        return new Vector3(s.X / ScreenWidth(camera.World), s.Y / ScreenHeight(camera.World), s.Z);
    }

    /// <summary>On screen: inside the viewport and in front of the camera.</summary>
    public static bool IsOnScreen(Camera camera, Vector3 world)
    {
        var v = WorldToViewportPoint(camera, world);
        return v.X > 0 && v.X < 1 && v.Y > 0 && v.Y < 1 && Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward) > 0;
    }

    /// <summary>The ray from a camera through a screen point.</summary>
    public static void ScreenPointToRay(Camera camera, Vector2 screen, out Vector3 origin, out Vector3 direction) =>
        ScreenMapping.ThroughCamera(camera, ScreenWidth(camera.World), ScreenHeight(camera.World)).ScreenPointToRay(screen, out origin, out direction);

    /// <summary>
    /// The local point (pivot origin) in a rectangle's space of a screen point, through the
    /// given camera (null for an overlay canvas). False when the ray misses the rectangle's
    /// plane (parallel to it or behind the camera).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        var mapping = camera == null
            ? ScreenMapping.Overlay(ScreenWidth(rect.World), ScreenHeight(rect.World))
            : ScreenMapping.ThroughCamera(camera, ScreenWidth(rect.World), ScreenHeight(rect.World));
        return ScreenPointToLocalPoint(rect.Transform, mapping, screen, out local);
    }

    /// <summary>As above, through the camera of the rectangle's root canvas (none for an overlay).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local) =>
        ScreenPointToLocalPoint(rect.Transform, MappingFor(rect), screen, out local);

    /// <summary>The world point on a rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        world = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local)) return false;
        world = rect.Transform.TransformPoint(new Vector3(local, 0));
        return true;
    }

    /// <summary>Whether a screen point falls inside a rectangle (through the root canvas's camera).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenPointToLocalPointInRectangle(rect, screen, out var local) && rect.Rect.Contains(local);

    internal static bool ScreenPointToLocalPoint(Transform transform, in ScreenMapping mapping, Vector2 screen, out Vector2 local)
    {
        local = default;
        mapping.ScreenPointToRay(screen, out var origin, out var dir);
        var m = transform.LocalToWorldMatrix;
        var planePoint = m.Translation;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, InvertOrIdentity(m));
        // The plane's normal is the local z axis; TransformNormal with the inverse keeps it normal under scale.
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-9f) return false;
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        if (mapping.IsProjected && t < 0) return false;
        var hit = origin + dir * t;
        var p = transform.InverseTransformPoint(hit);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    private static Matrix4x4 InvertOrIdentity(Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return Matrix4x4.Identity;
        return Matrix4x4.Transpose(inv);
    }

    /// <summary>The mapping of the canvas a rectangle belongs to.</summary>
    public static ScreenMapping MappingFor(RectTransform rect)
    {
        var canvas = rect.Canvas?.RootCanvas;
        float w = ScreenWidth(rect.World), h = ScreenHeight(rect.World);
        // The root canvas found, its camera is read from it (not found again by a walk up from it).
        var cam = canvas?.CameraAsRoot();
        return cam == null ? ScreenMapping.Overlay(w, h) : ScreenMapping.ThroughCamera(cam, w, h);
    }

    internal static float ScreenWidth(World world) => Math.Max(1, world.Input.ScreenWidth);
    internal static float ScreenHeight(World world) => Math.Max(1, world.Input.ScreenHeight);
}
