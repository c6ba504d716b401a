using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// Keeps a character readable behind the world: while an opaque shape of the world stands
/// between the camera and it (a building, a parasol's canopy), the renderer draws its shapes
/// once more through everything in <see cref="Color"/>, under the parts that still show. The
/// check looks at a few points up the object's height above its position (its feet).
/// </summary>
public sealed class Silhouette : Component
{
    [FieldInfo("The colour drawn through what hides the object; its alpha is how strongly it shows.")]
    public Color Color = new(0.16f, 0.35f, 0.95f, 0.62f);

    [FieldInfo("Metres above the object's position that the check looks at (its height).")]
    public float Height = 1.8f;

    /// <summary>Whether the last drawn view had the object hidden, in part or whole, by the world.</summary>
    public bool Occluded { get; internal set; }

    private readonly List<MeshRenderer> _renderers = [];
    private int _gatheredFrame = -1000;

    /// <summary>The mesh renderers of the object's subtree, gathered again every half second of frames.</summary>
    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            int frame = World.Time.FrameCount;
            if (frame - _gatheredFrame >= 30 || frame < _gatheredFrame)
            {
                _gatheredFrame = frame;
                _renderers.Clear();
                SceneObject.GetComponentsInChildren(_renderers);
            }
            return _renderers;
        }
    }

    /// <summary>The points the check looks at: at a fifth, a half and the whole of the height.</summary>
    public Vector3 Point(int i) => Transform.Position + new Vector3(0, Height * (i == 0 ? 0.2f : i == 1 ? 0.5f : 1f), 0);

    public const int PointCount = 3;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable()
    {
        Occluded = false;
        RenderRegistry.Of(World).Remove(this);
    }

    /// <summary>
    /// Whether the segment from <paramref name="eye"/> to <paramref name="point"/> passes through
    /// the box of a primitive drawn with <paramref name="model"/> before it reaches the point: its
    /// unit cube, which holds every solid primitive, or for the flat squares (planes and quads,
    /// which lie at y 0) a box of no height.
    /// </summary>
    public static bool Blocks(in Matrix4x4 model, Vector3 eye, Vector3 point, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        float halfY = mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad ? 0f : 0.5f;
        if (!Matrix4x4.Invert(model, out var inverse)) return false;
        var a = Vector3.Transform(eye, inverse);
        var b = Vector3.Transform(point, inverse);
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float half = axis == 1 ? halfY : 0.5f;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -half || o > half) return false;
                continue;
            }
            float t0 = (-half - o) / v, t1 = (half - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        // The segment meets the box somewhere between the eye and the point (a point inside the
        // shape is hidden by it too).
        return enter < 1f;
    }
}
