using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using EngineCamera = Tarrowin.Engine.Rendering.Camera;

namespace BrenvoGames;

/// <summary>
/// The map's camera rig: the named virtual cameras under "AllCameras", the shown camera with a
/// blend and an end action run once the blend is over, the gameplay camera's target, and the
/// flag of a running camera tour. Bound again to the new map's rig on every map load.
/// A scene that breaks in over the plays' camera work (the detective's) lays its camera on top
/// (<see cref="BreakIn"/>); what the plays ask for meanwhile is kept under it, and when the scene
/// ends (<see cref="EndBreakIn"/>) the plays' camera shows again with its end action still to run.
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
    // The plays' camera and the end action of its blend while it has not run; shown whenever no
    // scene breaks in over it.
    private VirtualCamera? _playCamera;
    private Action? _playDone;
    // The scenes broken in over the plays, the last on top: each one's id and camera.
    private readonly List<(int Id, VirtualCamera Camera)> _breakIns = [];
    private int _breakInIds;
    // The camera last given the shown priority: lowered with the brain's at the next shot, since
    // the brain takes a new camera only in the late phase of the frame.
    private VirtualCamera? _shown;
    private bool _autoFollow;
    private bool _startBlend;

    public const int ShownPriority = 100;
    public const int HiddenPriority = 1;

    public bool AutoFollow { get => _autoFollow; internal set => _autoFollow = value; }

    public void Init()
    {
        ForgetShots();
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
        if (_breakIns.Count == 0 && ReferenceEquals(action, _playDone)) _playDone = null;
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
        ForgetShots();
        _startBlend = false;
        _autoFollow = false;
    }

    public VirtualCamera? GetVirtualCamera(string name) =>
        _cameraRoot?.Find(name)?.SceneObject.GetComponent<VirtualCamera>();

    internal void SetNormalTarget(Transform? lookAt, Transform? follow)
    {
        if (NormalCamera == null || !NormalCamera.IsAlive()) return;
        NormalCamera.LookAt = lookAt;
        NormalCamera.Follow = follow;
    }

    internal void SetNormalTarget(Transform? target) => SetNormalTarget(target, target);

    /// <summary>
    /// Shows a camera through a blend and runs the action once the blend is over. A missing or
    /// disabled camera is logged and the action runs at once, so callers that restore the screen
    /// or the camera in it never hang. While a scene has broken in, the camera and its action
    /// wait under it: they are shown, and the action runs, once the blend back from it is over.
    /// </summary>
    internal void ActiveCamera(VirtualCamera? virtualCamera, CameraBlendStyle style, Action? callBack, float moveTime)
    {
        if (!CanShow(virtualCamera))
        {
            callBack?.Invoke();
            return;
        }
        _playCamera = virtualCamera;
        _playDone = callBack;
        if (_breakIns.Count > 0) return;
        Show(virtualCamera!, style, moveTime, callBack);
    }

    /// <summary>
    /// A scene breaks in over the camera work in progress: its camera shows until <see cref="EndBreakIn"/>
    /// with the id returned (0 when the camera cannot show, and nothing is laid on top).
    /// </summary>
    internal int BreakIn(VirtualCamera? virtualCamera, CameraBlendStyle style, float moveTime)
    {
        if (!CanShow(virtualCamera)) return 0;
        // The plays' camera as the brain shows it, for the way back when none was asked for on this map.
        if (_breakIns.Count == 0 && _playCamera == null) _playCamera = Brain!.ActiveVirtualCamera ?? NormalCamera;
        int id = ++_breakInIds;
        _breakIns.Add((id, virtualCamera!));
        Show(virtualCamera!, style, moveTime, null);
        return id;
    }

    /// <summary>
    /// The scene of <paramref name="id"/> is over: the camera under it shows again through the blend
    /// given (the plays' one with its end action still waiting, when no other scene lies over it).
    /// An id already ended, or of a map left, does nothing.
    /// </summary>
    internal void EndBreakIn(int id, CameraBlendStyle style, float moveTime)
    {
        int at = _breakIns.FindIndex(b => b.Id == id);
        if (at < 0) return;
        bool top = at == _breakIns.Count - 1;
        _breakIns.RemoveAt(at);
        if (!top) return;
        if (_breakIns.Count > 0)
        {
            Show(_breakIns[^1].Camera, style, moveTime, null);
            return;
        }
        var done = _playDone;
        // A play's camera gone meanwhile (its object hidden with the play) gives way to the normal one.
        var back = _playCamera != null && _playCamera.IsAlive() && _playCamera.IsActiveAndEnabled ? _playCamera : NormalCamera;
        if (CanShow(back)) Show(back!, style, moveTime, done);
        else
        {
            _playDone = null;
            done?.Invoke();
        }
    }

    private bool CanShow(VirtualCamera? virtualCamera)
    {
        if (virtualCamera != null && virtualCamera.IsAlive() && virtualCamera.IsActiveAndEnabled && Brain != null && Brain.IsAlive()) return true;
        Log.Error(virtualCamera == null || !virtualCamera.IsAlive()
            ? "cannot show a camera the map does not have"
            : Brain == null || !Brain.IsAlive() ? $"cannot show camera '{virtualCamera.SceneObject.Name}': the map has no camera brain"
            : $"cannot show camera '{virtualCamera.SceneObject.Name}': it is disabled");
        return false;
    }

    private void Show(VirtualCamera virtualCamera, CameraBlendStyle style, float moveTime, Action? callBack)
    {
        if (Brain!.ActiveVirtualCamera is { } shown && shown.IsAlive()) shown.Priority = HiddenPriority;
        if (_shown != null && _shown.IsAlive()) _shown.Priority = HiddenPriority;
        virtualCamera.Priority = ShownPriority;
        _shown = virtualCamera;
        Brain.SetDefaultBlend(style, Math.Max(0f, moveTime));
        BlendCameraHandle = callBack;
        _startBlend = true;
    }

    private void ForgetShots()
    {
        BlendCameraHandle = null;
        _playCamera = null;
        _playDone = null;
        _breakIns.Clear();
        _shown = null;
    }
}
