using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Cameras;

/// <summary>
/// Sits on the real camera's object and shows one virtual camera through it. In the late
/// phase of every frame it picks the live virtual camera (see <see cref="CameraRig.ChooseLive"/>);
/// when the pick changes it starts a blend from the view it showed last, with the default
/// blend set most recently; then it places its object and the camera's field of view.
/// A blend is reported from the evaluation that starts it until its time (game time) has
/// passed; a cut, a zero-length blend and the very first camera never report blending.
/// </summary>
public sealed class CameraBrain : Component
{
    private const double TimeEpsilon = 1e-5;

    [FieldInfo("How the brain goes over to a newly chosen camera: Cut, EaseInOut or Linear.")]
    public CameraBlendStyle DefaultBlendStyle = CameraBlendStyle.EaseInOut;

    [FieldInfo("Seconds a blend lasts, in game time.")]
    public float DefaultBlendSeconds = 2f;

    private CameraPose _blendFrom;
    private double _blendElapsed;
    private bool _hasPose;
    private Camera? _camera;

    /// <summary>The virtual camera shown (or being blended to); null when none is live.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>The camera shown before the current one.</summary>
    public VirtualCamera? PreviousVirtualCamera { get; private set; }

    public bool IsBlending { get; private set; }

    /// <summary>Style and length of the running (or last) blend.</summary>
    public CameraBlendStyle BlendStyle { get; private set; }
    public float BlendDuration { get; private set; }
    public float BlendElapsed => (float)_blendElapsed;

    /// <summary>The view placed this frame, before any shake.</summary>
    public CameraPose CurrentPose { get; private set; }

    /// <summary>The impulse shake added to the camera's position this frame.</summary>
    public Vector3 ShakeOffset { get; private set; }

    public void SetDefaultBlend(CameraBlendStyle style, float seconds)
    {
        if (!Enum.IsDefined(style)) throw new ArgumentOutOfRangeException(nameof(style), style, "unknown blend style");
        if (!(seconds >= 0) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a blend lasts a finite number of seconds, 0 or more");
        DefaultBlendStyle = style;
        DefaultBlendSeconds = seconds;
    }

    protected internal override void OnEnable() => World.GetService<CameraRig>().Register(this);
    protected internal override void OnDisable() => World.GetService<CameraRig>().Unregister(this);

    private static float Curve(CameraBlendStyle style, float t) => style switch
    {
        CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
        _ => t,
    };

    internal void Evaluate(CameraRig rig, float deltaTime, Vector3 shake)
    {
        var live = rig.ChooseLive();
        if (!ReferenceEquals(live, ActiveVirtualCamera))
        {
            if (ActiveVirtualCamera != null) PreviousVirtualCamera = ActiveVirtualCamera;
            ActiveVirtualCamera = live;
            float seconds = DefaultBlendSeconds;
            if (live != null && _hasPose && DefaultBlendStyle != CameraBlendStyle.Cut && seconds > 0 && !float.IsInfinity(seconds))
            {
                // From the view shown now, which may itself be half-way through a blend.
                _blendFrom = CurrentPose;
                _blendElapsed = 0;
                BlendDuration = seconds;
                BlendStyle = DefaultBlendStyle;
                IsBlending = true;
            }
            else
            {
                IsBlending = false;
                if (live != null) { BlendStyle = CameraBlendStyle.Cut; BlendDuration = 0; _blendElapsed = 0; }
            }
        }
        else if (IsBlending)
        {
            _blendElapsed += deltaTime;
            if (_blendElapsed >= BlendDuration - TimeEpsilon) IsBlending = false;
        }

        if (live != null)
        {
            var target = live.Pose;
            CurrentPose = IsBlending
                ? CameraPose.Blend(_blendFrom, target, Curve(BlendStyle, (float)(_blendElapsed / BlendDuration)))
                : target;
            _hasPose = true;
        }
        if (!_hasPose) return;

        ShakeOffset = ShakeGain(live) * shake;
        Transform.SetPositionAndRotation(CurrentPose.Position + ShakeOffset, CurrentPose.Rotation);
        if (!_camera.IsAlive()) _camera = SceneObject.GetComponent<Camera>();
        if (_camera != null) _camera.FieldOfView = CurrentPose.FieldOfView;
    }

    private float ShakeGain(VirtualCamera? live)
    {
        var listener = SceneObject.GetComponent<ImpulseListener>();
        if (listener is { Enabled: true }) return listener.Gain;
        listener = live?.SceneObject.GetComponent<ImpulseListener>();
        return listener is { Enabled: true } ? listener.Gain : 0f;
    }
}
