using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using EngineCamera = Tarrowin.Engine.Rendering.Camera;

namespace BrenvoGames;

/// <summary>
/// The map's camera rig: the named virtual cameras under "AllCameras", the shown camera with a
/// blend and an end action run once the blend is over, the gameplay camera's target, and the
/// flag of a running camera tour. Bound again to the new map's rig on every map load.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public EngineCamera? MainCamera;
    public CameraBrain? Brain;
    public VirtualCamera? NormalCamera;
    public VirtualCamera? FishCamera;
    public VirtualCamera? FishCamera2;
    public VirtualCamera? CutSceneCamera;
    public VirtualCamera? FishCarCamera;
    public VirtualCamera? BacketCamera;
    public VirtualCamera? SunBathCamera;
    public VirtualCamera? FireworksCamera;
    public VirtualCamera? ShowWonderPointCamera;
    public VirtualCamera? ShowWonderCamera;
    public VirtualCamera? LocustareaCamera;
    public VirtualCamera? UnlockMineCamera;
    private Transform? _cameraRoot;
    public Action? BlendCameraHandle;
    private bool _autoFollow;
    private bool _startBlend;

    public const int ShownPriority = 100;
    public const int HiddenPriority = 1;

    public bool AutoFollow { get => _autoFollow; set => _autoFollow = value; }

    public void Init()
    {
        BlendCameraHandle = null;
        _autoFollow = false;
        _startBlend = false;
        _cameraRoot = World.Current.Find("AllCameras")?.Transform;
        if (_cameraRoot == null) Log.Error("the map has no camera rig \"AllCameras\"");
        var main = _cameraRoot?.Find("Main Camera")?.SceneObject;
        MainCamera = main?.GetComponent<EngineCamera>();
        Brain = main?.GetComponent<CameraBrain>();
        if (_cameraRoot != null && Brain == null) Log.Error("the camera rig has no \"Main Camera\" with a camera brain");
        BacketCamera = GetVirtualCamera("BucketCamera");
        FishCarCamera = GetVirtualCamera("FishCarCamera");
        FishCamera = GetVirtualCamera("FishCamera");
        FishCamera2 = GetVirtualCamera("FishCamera2");
        CutSceneCamera = GetVirtualCamera("Cutscene");
        NormalCamera = GetVirtualCamera("InGameCamera");
        SunBathCamera = GetVirtualCamera("SunChairCamera1");
        FireworksCamera = GetVirtualCamera("FireworkCamera");
        ShowWonderPointCamera = GetVirtualCamera("WonderCamera");
        ShowWonderCamera = GetVirtualCamera("WonderUnlockCamera");
        LocustareaCamera = GetVirtualCamera("LocustareaCamera");
        UnlockMineCamera = GetVirtualCamera("UnlockMountain");
        NormalCamera?.SceneObject.SetActive(true);
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // The brain starts the blend in the late phase of the frame of the call: skip one check.
        if (_startBlend)
        {
            _startBlend = false;
            return;
        }
        if (BlendCameraHandle == null || (Brain != null && Brain.IsAlive() && Brain.IsBlending)) return;
        var action = BlendCameraHandle;
        // Emptied before the call, so an action that shows the next camera keeps its own end action.
        BlendCameraHandle = null;
        action();
    }

    public void Shut() { }

    /// <summary>Drops every reference into the map that is being left.</summary>
    internal void Unbind()
    {
        MainCamera = null;
        Brain = null;
        NormalCamera = FishCamera = FishCamera2 = CutSceneCamera = FishCarCamera = BacketCamera = null;
        SunBathCamera = FireworksCamera = ShowWonderPointCamera = ShowWonderCamera = LocustareaCamera = UnlockMineCamera = null;
        _cameraRoot = null;
        BlendCameraHandle = null;
        _startBlend = false;
        _autoFollow = false;
    }

    public VirtualCamera? GetVirtualCamera(string name) =>
        _cameraRoot?.Find(name)?.SceneObject.GetComponent<VirtualCamera>();

    public void SetNormalTarget(Transform? lookAt, Transform? follow)
    {
        if (NormalCamera == null || !NormalCamera.IsAlive()) return;
        NormalCamera.LookAt = lookAt;
        NormalCamera.Follow = follow;
    }

    public void SetNormalTarget(Transform? target) => SetNormalTarget(target, target);

    /// <summary>
    /// Shows a camera through a blend and runs the action once the blend is over. A missing or
    /// disabled camera is logged and the action runs at once, so callers that restore the screen
    /// or the camera in it never hang.
    /// </summary>
    public void ActiveCamera(VirtualCamera? virtualCamera, CameraBlendStyle style, Action? callBack, float moveTime)
    {
        if (virtualCamera == null || !virtualCamera.IsAlive() || !virtualCamera.IsActiveAndEnabled || Brain == null || !Brain.IsAlive())
        {
            Log.Error(virtualCamera == null || !virtualCamera.IsAlive()
                ? "cannot show a camera the map does not have"
                : Brain == null || !Brain.IsAlive() ? $"cannot show camera '{virtualCamera.SceneObject.Name}': the map has no camera brain"
                : $"cannot show camera '{virtualCamera.SceneObject.Name}': it is disabled");
            callBack?.Invoke();
            return;
        }
        if (Brain.ActiveVirtualCamera is { } shown && shown.IsAlive()) shown.Priority = HiddenPriority;
        virtualCamera.Priority = ShownPriority;
        Brain.SetDefaultBlend(style, Math.Max(0f, moveTime));
        BlendCameraHandle = callBack;
        _startBlend = true;
    }
}
