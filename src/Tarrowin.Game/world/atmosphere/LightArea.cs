using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A lamp's light volume: while the lamps are on (component and trigger enabled) a character
/// that walks in is brightened, and it gets its own colours back when it walks out or the lamps
/// go off.
/// </summary>
public sealed class LightArea : Behaviour
{
    private readonly List<SkinMeshMaterialColorModifier> _modifies = [];
    private Collider? _collider;

    public int BrightenedCount => _modifies.Count;

    protected override void Awake() => _collider = GetComponent<Collider>();

    /// <summary>Turns the area on or off with its trigger.</summary>
    public void SetLit(bool lit)
    {
        if (!this.IsAlive()) return;
        Enabled = lit;
        if (_collider.IsAlive()) _collider!.Enabled = lit;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var mesh = MeshOf(other);
        if (mesh == null) return;
        var mod = mesh.GetComponent<SkinMeshMaterialColorModifier>() ?? mesh.AddComponent<SkinMeshMaterialColorModifier>();
        mod.ChangeColor();
        if (!_modifies.Contains(mod)) _modifies.Add(mod);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (MeshOf(other)?.GetComponent<SkinMeshMaterialColorModifier>() is not { } mod) return;
        mod.Revert();
        _modifies.Remove(mod);
    }

    protected override void OnDisable()
    {
        foreach (var mod in _modifies)
            if (mod.IsAlive()) mod.Revert();
        _modifies.Clear();
    }

    private static SceneObject? MeshOf(Collider other)
    {
        if (other.SceneObject.GetComponent<LinkRole>() is not { Owner: { } owner }) return null;
        return owner.GetRoot()?.FindDeep("Mesh")?.SceneObject;
    }
}
