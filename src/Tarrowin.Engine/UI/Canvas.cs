using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything; world units of its tree are screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of a camera at the plane distance so that it fills the view; falls back to an overlay without a camera.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the world, seen through the main camera (or its own camera).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree, or a nested canvas inside one. A root screen-space canvas covers the
/// screen: its rectangle is the screen size divided by the scale factor (see
/// <see cref="CanvasScaler"/>). A nested canvas with <see cref="OverrideSorting"/> draws at its
/// own sorting order among all canvases; without it, it draws as part of its parent canvas.
/// A disabled canvas hides its subtree.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField, FieldInfo("ScreenSpaceOverlay, ScreenSpaceCamera or WorldSpace.")]
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    [SerializeField, FieldInfo("The camera of a screen-space-camera canvas, or of a world-space canvas (default: the main camera).")]
    private Camera? _worldCamera;

    [SerializeField, FieldInfo("Distance in front of the camera of a screen-space-camera canvas.")]
    private float _planeDistance = 100f;

    [SerializeField, FieldInfo("A nested canvas draws at its own sorting order instead of its parent's.")]
    private bool _overrideSorting;

    [SerializeField, FieldInfo("Draw order among canvases; higher draws on top.")]
    private int _sortingOrder;

    [SerializeField, FieldInfo("World space: turn to the camera every frame (copies the camera's rotation).")]
    private bool _faceCamera;

    [SerializeField, FieldInfo("World space: drawn over the world's shapes (no depth test), as labels that must read are.")]
    private bool _drawOverWorld;

    private UiSystem? _ui;
    internal int RegistrationOrder;
    internal float AppliedScale = 1f;
    /// <summary>What this canvas's unit drew in the UI's last build of it.</summary>
    internal UiSystem.UnitCache? BuildCache;

    public CanvasRenderMode RenderMode { get => _renderMode; set { if (_renderMode != value) { _renderMode = value; Changed(); } } }
    public Camera? WorldCamera { get => _worldCamera; set { if (_worldCamera != value) { _worldCamera = value; Changed(); } } }
    public float PlaneDistance { get => _planeDistance; set { if (_planeDistance != value) { _planeDistance = value; Changed(); } } }
    public bool OverrideSorting { get => _overrideSorting; set { if (_overrideSorting != value) { _overrideSorting = value; Changed(); } } }
    public int SortingOrder { get => _sortingOrder; set { if (_sortingOrder != value) { _sortingOrder = value; Changed(); } } }
    public bool FaceCamera { get => _faceCamera; set { _faceCamera = value; Changed(); } }
    public bool DrawOverWorld
    {
        get => _drawOverWorld;
        set
        {
            if (_drawOverWorld == value) return;
            _drawOverWorld = value;
            // Drawn in depth or over the world, it is read otherwise (see UiSystem.Unchanged).
            if (SceneObject != null && SceneObject.InWorld) Transform.MarkDrawn();
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.CanvasComponent != null) return false;
            return true;
        }
    }

    /// <summary>The top-most canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.CanvasComponent;
                if (c != null) root = c;
            }
            return root;
        }
    }

    /// <summary>The order this canvas draws at: its own when it is a root or overrides, else its parent canvas's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (_overrideSorting || IsRootCanvas) return _sortingOrder;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.CanvasComponent;
                if (c != null) return c.EffectiveSortingOrder;
            }
            return _sortingOrder;
        }
    }

    /// <summary>Canvas units to pixels for a root screen-space canvas (1 without a scaler).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root._renderMode == CanvasRenderMode.WorldSpace) return 1f;
            var scaler = root.SceneObject.GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled
                ? scaler.ComputeScaleFactor(UiCoordinates.ScreenWidth(World), UiCoordinates.ScreenHeight(World))
                : 1f;
        }
    }

    /// <summary>The size of the root canvas's rectangle in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Area
    {
        get
        {
            var root = RootCanvas;
            if (root._renderMode == CanvasRenderMode.WorldSpace)
                return root.SceneObject.GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;
            float s = ScaleFactor;
            return new Vector2(UiCoordinates.ScreenWidth(World) / s, UiCoordinates.ScreenHeight(World) / s);
        }
    }

    /// <summary>The camera that projects this canvas: none for an overlay (or a camera canvas without a camera).</summary>
    public Camera? ResolveCamera() => RootCanvas.CameraAsRoot();

    // The camera that projects the tree this canvas is the root of (read by its own settings alone).
    internal Camera? CameraAsRoot()
    {
        switch (_renderMode)
        {
            case CanvasRenderMode.ScreenSpaceCamera:
                return _worldCamera.IsAlive() && _worldCamera!.IsActiveAndEnabled ? _worldCamera : null;
            case CanvasRenderMode.WorldSpace:
                if (_worldCamera.IsAlive() && _worldCamera!.IsActiveAndEnabled) return _worldCamera;
                return Camera.Main(World);
            default:
                return null;
        }
    }

    private void Changed()
    {
        if (SceneObject == null || !SceneObject.InWorld) return;
        _ui ??= World.GetService<UiSystem>();
        _ui.MarkCanvasChanged();
    }

    protected internal override void OnEnable()
    {
        _ui = World.GetService<UiSystem>();
        _ui.Register(this);
    }

    protected internal override void OnDisable()
    {
        _ui?.Unregister(this);
        SceneObject.GetComponent<RectTransform>()?.ReleaseRootDrive();
    }
}
