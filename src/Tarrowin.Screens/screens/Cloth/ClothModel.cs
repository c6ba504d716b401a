using System.Numerics;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The skin screen's live preview: one skin model taken from its pool, put on the "UI" layer in
/// front of a preview camera that draws into a texture (<see cref="UIModel"/>), turning slowly.
/// The model goes back to its pool with its own layers, so a player that later wears the same
/// skin is drawn by the map camera as usual.
/// </summary>
public sealed class ClothModel
{
    /// <summary>Degrees per second the preview turns.</summary>
    public const float TurnSpeed = 40f;

    /// <summary>The model's size in the preview: the whole figure with room above its head.</summary>
    public const float PreviewScale = 0.82f;

    /// <summary>Metres the figure is raised from where the preview camera places models.</summary>
    public const float PreviewLift = 0.1f;

    private string _modelName = "";
    private UIModel? _uiModel;
    private Transform? _turning;
    private float _angle;
    // The layer each part of the shown model had in its pool.
    private readonly List<(SceneObject Part, int Layer)> _layers = [];

    public SceneObject? Model { get; private set; }

    /// <summary>The pool name of the shown model ("" when none).</summary>
    public string ModelName => _modelName;

    /// <summary>The preview's camera and texture, while the screen shows one.</summary>
    public UIModel? Preview => _uiModel;

    /// <summary>How far the model has turned since it was shown, in degrees (0 to 360).</summary>
    public float Angle => _angle;

    public void SetModel(string modelName)
    {
        if (modelName == _modelName) return;
        _modelName = modelName;
        var pool = SimplePool.Instance.GetPool(modelName);
        if (pool == null) return;
        var model = pool.Spawn(true);
        // Out of the pool's holder into the open, where the preview camera sees it.
        model.Transform.SetParent(null, false);
        model.Transform.LocalScale = new Vector3(PreviewScale);
        Model = model;
        model.GetComponentInChildren<Animator>()?.Play("Idle");
        _layers.Clear();
        KeepLayers(model.Transform);
        var body = model.Transform.Find("Model");
        foreach (var (part, _) in _layers)
            if (body != null && part.Transform.IsChildOf(body)) part.Layer = LayerTools.UI;
        if (body != null) body.LocalRotation = Quaternion.Identity;
        _turning = body;
        _angle = 0;
        if (_uiModel != null) _uiModel.SetPos(model);
        else _uiModel = UIModel.LoadModel(model);
        // The scaled figure stands a little higher, so its shoes stay inside the picture.
        model.Transform.Position += new Vector3(0, PreviewLift, 0);
    }

    private void KeepLayers(Transform t)
    {
        _layers.Add((t.SceneObject, t.SceneObject.Layer));
        for (int i = 0; i < t.ChildCount; i++) KeepLayers(t.GetChild(i));
    }

    /// <summary>The preview's texture name, for a raw image (null without a preview).</summary>
    public string? GetCameraModelTexture() => _uiModel?.RenderTexture?.Name;

    /// <summary>Turns the shown model about its upright axis.</summary>
    public void Turn(float seconds)
    {
        if (_turning == null || !_turning.SceneObject.IsAlive()) return;
        _angle = (_angle + TurnSpeed * seconds) % 360f;
        _turning.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f));
    }

    public void RecycleModel(bool needDestory)
    {
        if (Model != null && _modelName != "")
        {
            if (Model.IsAlive())
            {
                foreach (var (part, layer) in _layers)
                    if (part.IsAlive()) part.Layer = layer;
                if (_turning != null && _turning.SceneObject.IsAlive()) _turning.LocalRotation = Quaternion.Identity;
                Model.Transform.LocalScale = Vector3.One;
                SimplePool.Instance.GetPool(_modelName)?.Recycle(Model);
            }
            Model = null;
            _turning = null;
            _layers.Clear();
            _modelName = "";
        }
        if (needDestory)
        {
            _uiModel?.Destory();
            _uiModel = null;
        }
    }
}
