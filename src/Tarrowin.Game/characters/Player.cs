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
/// with the skin's model, the camera's follow point "CamAttach", and steering by W, A, S, D or
/// the arrow keys while no camera tour runs.
/// </summary>
public sealed class Player : Role
{
    public const string ModelTemplate = "Player_Default";
    public const float Speed = 5f;

    private Transform? _world;
    private Transform? _camera;
    private CharacterController? _controller;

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
        var input = World.Current.Input;
        float x = (input.GetKey("D") || input.GetKey("Right") ? 1 : 0) - (input.GetKey("A") || input.GetKey("Left") ? 1 : 0);
        float z = (input.GetKey("W") || input.GetKey("Up") ? 1 : 0) - (input.GetKey("S") || input.GetKey("Down") ? 1 : 0);
        if (x == 0 && z == 0) return;
        Move(new Vector2(x, z));
        var dir = new Vector3(x, 0, z);
        dir = Vector3.Normalize(dir);
        var motion = dir * Speed * elapseSeconds;
        if (_controller is { } c && c.IsAlive()) c.Move(motion);
        else _root.Transform.Position += motion;
        _root.Transform.Rotation = Rotations.LookRotation(dir, Rotations.Up);
    }

    /// <summary>The stick's direction as last steered (x east, y north).</summary>
    public Vector2 LastMove { get; private set; }

    public void Move(Vector2 direction) => LastMove = direction;

    public Transform? CameraTransform => _camera;
}
