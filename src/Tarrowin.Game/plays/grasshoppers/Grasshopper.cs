using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// One insect of a grasshopper wave: it flies in a straight line to its target point and sits
/// there; each touch of the player costs it a hit point (three with the insecticide) and sends
/// it to another point. It shows one of its three models by the hit points it has left.
/// </summary>
public sealed class Grasshopper : Behaviour
{
    public const int FullHp = 3;

    private GrasshopperTargetPoint? _targetPoint;
    private Transform? _transform;

    [NotSerialized]
    public int Hp;

    [FieldInfo("Flight speed in metres per second.")]
    public float speed = 5f;

    /// <summary>Moving, so it cannot be caught.</summary>
    [NotSerialized]
    public bool IsFlying;

    private bool _moving;
    private Vector3 _goal;

    public GrasshopperTargetPoint? TargetPoint => _targetPoint;

    protected override void Awake() => _transform = Transform;

    public void Init()
    {
        Hp = FullHp;
        IsFlying = true;
        _moving = false;
        _targetPoint = null;
        ShowModel();
    }

    /// <summary>Only the model "Model/{Hp}" is shown; none while the hit points are outside 1 to 3.</summary>
    public void ShowModel()
    {
        var model = (_transform ?? Transform).Find("Model");
        if (model == null) return;
        for (int i = 1; i <= FullHp; i++)
            model.Find(i.ToString(System.Globalization.CultureInfo.InvariantCulture))?.SceneObject.SetActive(i == Hp);
    }

    public void SetTarget(GrasshopperTargetPoint targetPoint)
    {
        if (_targetPoint != null && _targetPoint.grasshopper == this) _targetPoint.grasshopper = null;
        _targetPoint = targetPoint;
    }

    /// <summary>Leaves its point for good (the insect is removed).</summary>
    public void Release()
    {
        if (_targetPoint != null && _targetPoint.grasshopper == this)
        {
            _targetPoint.grasshopper = null;
            _targetPoint._canCetch = false;
        }
        _targetPoint = null;
        _moving = false;
    }

    public void MoveToTarget()
    {
        if (_targetPoint == null || !_targetPoint.IsAlive()) return;
        var t = _transform ?? Transform;
        var p = _targetPoint.Transform.Position;
        _goal = new Vector3(p.X, t.Position.Y, p.Z);
        var dir = _goal - t.Position;
        if (dir.LengthSquared() > 1e-8f) t.Rotation = Rotations.LookRotation(Vector3.Normalize(dir), Rotations.Up);
        IsFlying = true;
        _moving = true;
    }

    protected override void Update()
    {
        if (!_moving) return;
        var t = _transform ?? Transform;
        float step = speed * World.Time.DeltaTime;
        var to = _goal - t.Position;
        if (to.LengthSquared() > step * step)
        {
            t.Position += Vector3.Normalize(to) * step;
            return;
        }
        t.Position = _goal;
        _moving = false;
        IsFlying = false;
        if (_targetPoint != null) _targetPoint._canCetch = true;
    }
}
