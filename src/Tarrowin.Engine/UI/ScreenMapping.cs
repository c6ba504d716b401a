using System.Numerics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.UI;

/// <summary>
/// How world points of a canvas reach the screen: directly (an overlay canvas, whose world
/// units are pixels) or through a camera's projection. Screen pixels have the origin at the
/// bottom left and y up. A snapshot of the camera's pose, taken once per use.
///
/// A third form serves world-space canvases, which the renderer draws in the 3D pass: it maps
/// world points into the plane of a canvas (its local x and y, in canvas units), and the
/// renderer takes them back into the world through the camera of that pass.
/// </summary>
public readonly struct ScreenMapping
{
    private readonly bool _inPlane;
    private readonly Matrix4x4 _worldToPlane;
    private readonly bool _projected;
    private readonly bool _orthographic;
    private readonly Vector3 _position;
    private readonly Quaternion _inverseRotation;
    private readonly Quaternion _rotation;
    private readonly float _focal;      // pixels per unit of x/z (perspective) or per metre (orthographic)
    private readonly float _width, _height;

    private ScreenMapping(bool projected, bool orthographic, Vector3 position, Quaternion rotation, float focal, float width, float height)
    {
        _projected = projected;
        _orthographic = orthographic;
        _position = position;
        _rotation = rotation;
        _inverseRotation = Quaternion.Inverse(rotation);
        _focal = focal;
        _width = width;
        _height = height;
    }

    /// <summary>Whether two mappings put every point at the same place (compared value for value).</summary>
    internal bool SameAs(in ScreenMapping o) =>
        _inPlane == o._inPlane && _worldToPlane == o._worldToPlane && _projected == o._projected && _orthographic == o._orthographic &&
        _position == o._position && _rotation == o._rotation && _focal == o._focal && _width == o._width && _height == o._height;

    /// <summary>Into the local x and y of a canvas, given its world-to-local matrix.</summary>
    public static ScreenMapping IntoPlane(in Matrix4x4 worldToPlane) => new(worldToPlane);

    private ScreenMapping(in Matrix4x4 worldToPlane)
    {
        this = Overlay(1, 1);
        _inPlane = true;
        _worldToPlane = worldToPlane;
    }

    /// <summary>Whether this maps into a canvas plane rather than onto the screen.</summary>
    public bool IsPlane => _inPlane;

    /// <summary>World units are screen pixels.</summary>
    public static ScreenMapping Overlay(float screenWidth, float screenHeight) =>
        new(false, false, Vector3.Zero, Quaternion.Identity, 1, screenWidth, screenHeight);

    /// <summary>Through a camera; the view's vertical field (or orthographic height) spans the screen's height.</summary>
    public static ScreenMapping ThroughCamera(Camera camera, float screenWidth, float screenHeight)
    {
        var t = camera.Transform;
        float focal = camera.Orthographic
            ? screenHeight * 0.5f / MathF.Max(1e-6f, camera.OrthographicSize)
            : screenHeight * 0.5f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new ScreenMapping(true, camera.Orthographic, t.Position, t.Rotation, focal, screenWidth, screenHeight);
    }

    public bool IsProjected => _projected;
    public Vector2 ScreenSize => new(_width, _height);

    /// <summary>
    /// Screen point of a world point: x, y in pixels and z the depth along the camera's forward.
    /// Behind the camera the plain projective result is kept: x and y are divided by the
    /// negative depth (mirrored through the centre) and z is negative.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        if (_inPlane) return Vector3.Transform(world, _worldToPlane);
        if (!_projected) return world with { Z = 0 };
        var v = Vector3.Transform(world - _position, _inverseRotation);
        float cx = _width * 0.5f, cy = _height * 0.5f;
        if (_orthographic) return new Vector3(cx + v.X * _focal, cy + v.Y * _focal, v.Z);
        float w = v.Z;
        if (MathF.Abs(w) < 1e-7f) w = w < 0 ? -1e-7f : 1e-7f;
        return new Vector3(cx + v.X / w * _focal, cy + v.Y / w * _focal, v.Z);
    }

    /// <summary>
    /// Where a world direction (a difference of two points) takes a point, on the screen or in
    /// the plane; false through a perspective camera, where that depends on the point.
    /// </summary>
    internal bool DirectionToScreen(Vector3 direction, out Vector2 offset)
    {
        if (_inPlane) { var d = Vector3.TransformNormal(direction, _worldToPlane); offset = new Vector2(d.X, d.Y); return true; }
        if (!_projected) { offset = new Vector2(direction.X, direction.Y); return true; }
        if (!_orthographic) { offset = default; return false; }
        var v = Vector3.Transform(direction, _inverseRotation);
        offset = new Vector2(v.X, v.Y) * _focal;
        return true;
    }

    /// <summary>The screen point of a world point; false when it lies behind the camera.</summary>
    public bool ToScreen(Vector3 world, out Vector2 screen)
    {
        var s = WorldToScreen(world);
        screen = new Vector2(s.X, s.Y);
        return !_projected || _orthographic || s.Z > 0;
    }

    /// <summary>The ray from the camera through a screen point (an overlay: straight into the screen).</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        if (!_projected)
        {
            origin = new Vector3(screen.X, screen.Y, -1000f);
            direction = Vector3.UnitZ;
            return;
        }
        float x = (screen.X - _width * 0.5f) / _focal, y = (screen.Y - _height * 0.5f) / _focal;
        if (_orthographic)
        {
            origin = _position + Vector3.Transform(new Vector3(x, y, 0), _rotation);
            direction = Vector3.Transform(Vector3.UnitZ, _rotation);
            return;
        }
        origin = _position;
        direction = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1), _rotation));
    }

    /// <summary>Size in pixels of one world unit at a world point, along the screen's x.</summary>
    public float PixelsPerUnitAt(Vector3 world)
    {
        if (!_projected) return 1f;
        if (_orthographic) return _focal;
        var v = Vector3.Transform(world - _position, _inverseRotation);
        return v.Z > 1e-6f ? _focal / v.Z : 0f;
    }
}
