using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// Everything the renderer may draw this frame: the enabled mesh renderers, cameras, lights,
/// lines and particle systems of objects active in the hierarchy. Mesh renderers, cameras and
/// lights enter and leave it by themselves as they are enabled and disabled; line and particle
/// components add and remove themselves. Mesh renderers under an object that hides its subtree
/// (the idle copies of pools) leave it too, so the draw list never walks them. Lists are in no
/// particular order.
/// </summary>
public sealed class RenderRegistry : IWorldService
{
    private readonly SlotRegistry<MeshRenderer> _meshRenderers = new(256);
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<ILineDrawable> _lines = [];
    private readonly List<IParticleDrawable> _particles = [];
    private readonly List<Silhouette> _silhouettes = [];

    public void Attach(World world) { }

    public static RenderRegistry Of(World world) => world.GetService<RenderRegistry>();

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    /// <summary>The lines of sight through the shapes, once something has looked along one (see <see cref="ShapeSight"/>).</summary>
    internal ShapeSight? Sight;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ILineDrawable> Lines => _lines;
    public IReadOnlyList<IParticleDrawable> Particles => _particles;
    public IReadOnlyList<Silhouette> Silhouettes => _silhouettes;

    internal void Add(MeshRenderer renderer) => _meshRenderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => _meshRenderers.Remove(renderer);

    internal void Add(Camera camera) { if (!_cameras.Contains(camera)) _cameras.Add(camera); }
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(Light light) { if (!_lights.Contains(light)) _lights.Add(light); }
    internal void Remove(Light light) => _lights.Remove(light);
    internal void Add(Silhouette s) { if (!_silhouettes.Contains(s)) _silhouettes.Add(s); }
    internal void Remove(Silhouette s) => _silhouettes.Remove(s);

    public void Add(ILineDrawable line) { if (!_lines.Contains(line)) _lines.Add(line); }
    public void Remove(ILineDrawable line) => _lines.Remove(line);
    public void Add(IParticleDrawable particles) { if (!_particles.Contains(particles)) _particles.Add(particles); }
    public void Remove(IParticleDrawable particles) => _particles.Remove(particles);

    /// <summary>Whether a camera with this culling mask draws the object: active, not hidden by an ancestor, on a drawn layer.</summary>
    public static bool IsDrawn(SceneObject obj, int cullingMask) =>
        obj.ActiveInHierarchy && (cullingMask & (1 << (obj.Layer & 31))) != 0 && !obj.IsHiddenByAncestor;
}
