/*
 * Draws one frame of the 3D world with raylib's immediate-mode shapes. Draw clears the screen,
 * sets up the camera, gathers the visible mesh renderers into a reused list, then walks that list
 * twice: DrawMesh for the bodies, DrawShadow for the blobs under them. It must run between
 * BeginDrawing and EndDrawing, and it turns backface culling back on before it returns.
 */
using System.Numerics;
using Raylib_cs;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using EngineCamera = Tarrowin.Engine.Rendering.Camera;
using EngineColor = Tarrowin.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Tarrowin.Desktop;

/// <summary>
/// Draws the world's mesh renderers from the main camera. The engine's coordinates have +z
/// forward and +x right (left-handed); raylib's are right-handed, so the world is drawn
/// through a z mirror and the camera is placed in mirrored coordinates.
/// </summary>
public sealed class SceneRenderer
{
    private readonly List<MeshRenderer> _renderers = [];

    public unsafe void Draw(World world)
    {
        var cam = EngineCamera.Main(world);
        var clear = cam?.ClearColor ?? new EngineColor(0.2f, 0.2f, 0.25f);
        Raylib.ClearBackground(ToRl(clear));
        // The clear comes first, so a world with no main camera still gets a plain background
        // instead of the last picture.
        if (cam == null) return;

        var t = cam.Transform;
        var pos = Mirror(t.Position);
        // In orthographic mode raylib reads FovY as the view's height in world units, hence the
        // doubled half-height: size 5 shows 10 units.
        var camera = new Camera3D
        {
            Position = pos,
            Target = pos + Mirror(t.Forward),
            Up = Mirror(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Scalef(1, 1, -1);

        _renderers.Clear();
        foreach (var obj in world.EnumerateActive())
        {
            var mr = obj.GetComponent<MeshRenderer>();
            // CullingMask holds one bit per layer: layer 3 is drawn only when bit 8 is set.
            if (mr != null && mr.Enabled && (cam.CullingMask & (1 << obj.Layer)) != 0 && !obj.IsHiddenByAncestor) _renderers.Add(mr);
        }
        foreach (var mr in _renderers) DrawMesh(mr);
        // Shadows are translucent, so they come after the bodies and blend over what is already
        // drawn.
        foreach (var mr in _renderers) if (mr.BlobShadow) DrawShadow(mr);

        Rlgl.PopMatrix();
        // The batch is drawn later; flush it while culling is still off (the mirror flips winding).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static unsafe void DrawMesh(MeshRenderer mr)
    {
        var m = mr.Transform.LocalToWorldMatrix;
        var color = ToRl(mr.ResolveColor(Tarrowin.Engine.Rendering.Material.MainColorProperty));
        Rlgl.PushMatrix();
        // Matrix4x4 keeps its translation in the last four floats, the layout rlgl expects, so no
        // transpose is needed. It multiplies onto the mirror already on the stack.
        Rlgl.MultMatrixf((float*)&m);
        switch (mr.Mesh)
        {
            case PrimitiveMesh.Cube:
                Raylib.DrawCube(Vector3.Zero, 1, 1, 1, color);
                Raylib.DrawCubeWires(Vector3.Zero, 1, 1, 1, Shade(color, 0.75f));
                break;
            case PrimitiveMesh.Sphere: Raylib.DrawSphereEx(Vector3.Zero, 0.5f, 12, 16, color); break;
            case PrimitiveMesh.Cylinder: Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 20, color); break;
            case PrimitiveMesh.Cone: Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0f, 0.5f, 1f, 20, color); break;
            // The two points are the centres of the end caps, so the capsule is 2 units high and 1
            // wide.
            case PrimitiveMesh.Capsule: Raylib.DrawCapsule(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 12, 8, color); break;
            case PrimitiveMesh.Plane:
            case PrimitiveMesh.Quad:
                Raylib.DrawTriangle3D(new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), color);
                Raylib.DrawTriangle3D(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f), color);
                break;
        }
        Rlgl.PopMatrix();
    }

    private static void DrawShadow(MeshRenderer mr)
    {
        var p = mr.Transform.Position;
        var s = mr.Transform.LossyScale;
        // Without a set radius the footprint follows the wider horizontal scale: scale (2, 1, 3)
        // gives 1.65.
        float r = mr.ShadowRadius > 0 ? mr.ShadowRadius : 0.55f * MathF.Max(s.X, s.Z);
        Raylib.DrawCylinder(new Vector3(p.X, 0.015f, p.Z), r, r, 0.005f, 24, new RlColor(0, 0, 0, 60));
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RlColor Shade(RlColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>
    /// Adding 0.5 rounds to nearest (0.5 becomes 128), and clamping before the cast keeps values
    /// above 1 at 255.
    /// </summary>
    private static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
