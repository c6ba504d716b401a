using System.Numerics;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the player character: a body at the map's entry point under the world object,
/// with the skin's model, the camera's follow point "CamAttach", and steering through the
/// on-screen stick (a drag on the screen, or W, A, S, D and the arrow keys) while no camera tour runs.
/// </summary>
public sealed class Player : Role
{
    public const string ModelTemplate = "Player_Default";
    public const float Speed = 5f;

    private Transform? _world;
    private Transform? _camera;
    private CharacterController? _controller;
    private Tarrowin.Engine.Input.VirtualJoystick? _stick;

    public bool IsCapturing() => false;

    public Player(int characterId)
    {
        Id = characterId;
    }

    public void Init(Transform world, Transform camera)
    {
        _world = world;
        _camera = camera;
        Parent = world;
    }

    public void LoadModel()
    {
        var world = World.Current;
        _root = new SceneObject("Player") { Layer = LayerTools.Player };
        _root.Transform.SetParent(_world, false);
        _root.Transform.LocalPosition = GetPlayerPostionManager.Instance.GetPlayerEnterGamePos();
        _controller = _root.AddComponent<CharacterController>();
        _controller.Radius = 0.35f;
        _controller.Height = 1.6f;
        _controller.Center = new Vector3(0, 0.8f, 0);
        _root.AddComponent<LinkRole>().Owner = this;

        var key = AssetUtility.GetPlayerAsset(ModelTemplate);
        try
        {
            var model = world.Instantiate(FrameworkRoot.Of(world).Loader.LoadTemplate(key), _root.Transform);
            model.Name = "Model";
            // The body moves through the root's controller; a second one in the model would
            // be a second collider on the player's layer.
            foreach (var inner in model.GetComponentsInChildren<CharacterController>(true)) world.Destroy(inner);
        }
        catch (Exception e) when (e is AssetException or ObjectFileException)
        {
            Log.Error($"cannot load the player's model {key}: {e.Message}");
        }
        var attach = _root.Transform.FindDeep("CamAttach");
        if (attach == null)
        {
            var point = new SceneObject("CamAttach");
            point.Transform.SetParent(_root.Transform, false);
            point.Transform.LocalPosition = new Vector3(0, 1f, 0);
            attach = point.Transform;
        }
        CameraManager.Instance.SetNormalTarget(_root.Transform, attach);
        CameraManager.Instance.NormalCamera?.SnapToTargets();
    }

    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (_root == null || !_root.IsAlive() || CameraManager.Instance.AutoFollow || elapseSeconds <= 0) return;
        var stick = ReadStick();
        if (stick == Vector2.Zero) return;
        Move(stick);
        var dir = Vector3.Normalize(new Vector3(stick.X, 0, stick.Y));
        var motion = dir * Speed * elapseSeconds;
        if (_controller is { } c && c.IsAlive()) c.Move(motion);
        else _root.Transform.Position += motion;
        _root.Transform.Rotation = Rotations.LookRotation(dir, Rotations.Up);
    }

    /// <summary>The on-screen stick's direction (its keys included); the stand-in stick until the joystick screen exists.</summary>
    private Vector2 ReadStick()
    {
        if (!_stick.IsAlive()) _stick = JoystickStandIn.FindOrCreate(World.Current);
        return _stick!.SceneObject.ActiveInHierarchy ? _stick.Direction : Vector2.Zero;
    }

    /// <summary>The stick's direction as last steered (x east, y north).</summary>
    public Vector2 LastMove { get; private set; }

    public void Move(Vector2 direction) => LastMove = direction;

    public Transform? CameraTransform => _camera;
}
