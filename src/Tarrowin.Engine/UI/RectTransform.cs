using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// The rectangle of a UI object, beside its <see cref="Scene.Transform"/>. The anchors are
/// fractions of the parent's rectangle; the pivot is the fraction of this rectangle that sits
/// at the object's local position; <see cref="AnchoredPosition"/> is the pivot's offset from
/// the anchor reference point; <see cref="SizeDelta"/> is the size beyond the anchor box.
///
/// The rectangle is recomputed lazily, only when a value of its own, the parent's rectangle or
/// the transform changed. The x and y of the transform's local position follow the anchored
/// position; a local position written from outside (a tween moving the object) is taken back
/// as the new anchored position.
/// </summary>
public sealed class RectTransform : Component, Tweens.IAnchoredPositionTweenTarget
{
    [SerializeField, FieldInfo("Lower-left anchor as fractions of the parent's rectangle.")]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [SerializeField, FieldInfo("Upper-right anchor as fractions of the parent's rectangle.")]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [SerializeField, FieldInfo("The point of this rectangle at the local position, as fractions of its size.")]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [SerializeField, FieldInfo("Offset of the pivot from the anchor reference point, in canvas units.")]
    private Vector2 _anchoredPosition;

    [SerializeField, FieldInfo("Size beyond the anchor box, in canvas units (the size itself when both anchors meet).")]
    private Vector2 _sizeDelta = new(100, 100);

    [SerializeField, FieldInfo("Shorthand: fill the parent (anchors (0,0)-(1,1)); the size delta is then the margin.")]
    private bool _stretch;

    private Rect _rect;
    private int _rectVersion = 1;
    private bool _dirty = true;
    private int _seenParentVersion = -1;
    private int _seenTransformVersion = -1;
    private RectTransform? _parentRect;
    private Transform? _parentSeen;
    private bool _parentLooked;
    private Vector2 _anchorReference;
    private Vector2 _writtenLocal;
    private bool _hasWritten;
    private bool _rootDriven;
    private UiSystem? _ui;
    private bool _noted;
    private Rect _builtRect;

    /// <summary>What the UI last measured this subtree to draw on the screen (see <see cref="UiSystem.DrawnBounds"/>).</summary>
    internal UiSystem.DrawnRecord? Drawn;

    /// <summary>The UI of this object's world.</summary>
    internal UiSystem UiOfWorld => _ui ??= World.GetService<UiSystem>();

    // ---- authored values ----

    public Vector2 AnchorMin { get { Normalize(); return _anchorMin; } set { Normalize(); if (_anchorMin != value) { Settle(); _anchorMin = value; Invalidate(); } } }
    public Vector2 AnchorMax { get { Normalize(); return _anchorMax; } set { Normalize(); if (_anchorMax != value) { Settle(); _anchorMax = value; Invalidate(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { Settle(); _pivot = value; Invalidate(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { Settle(); _sizeDelta = value; Invalidate(); } } }

    public Vector2 AnchoredPosition
    {
        get { EnsureUpToDate(); return _anchoredPosition; }
        set { EnsureUpToDate(); if (_anchoredPosition != value) { _anchoredPosition = value; Invalidate(); } }
    }

    /// <summary>The anchored position with the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a.X, a.Y, Transform.LocalPosition.Z); }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = Transform.LocalPosition;
            if (lp.Z != value.Z) Transform.LocalPosition = lp with { Z = value.Z };
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { EnsureUpToDate(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            var d = value - OffsetMin;
            SizeDelta = _sizeDelta - d;
            AnchoredPosition = _anchoredPosition + d * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { EnsureUpToDate(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var d = value - OffsetMax;
            SizeDelta = _sizeDelta + d;
            AnchoredPosition = _anchoredPosition + d * _pivot;
        }
    }

    /// <summary>Fills the parent: anchors (0,0)-(1,1), anchored position and size delta zero.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRectValue();
        float anchorSpan = axis == 0 ? (_anchorMax.X - _anchorMin.X) * parent.Width : (_anchorMax.Y - _anchorMin.Y) * parent.Height;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - anchorSpan; else sd.Y = size - anchorSpan;
        SizeDelta = sd;
    }

    // ---- computed values ----

    /// <summary>This rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect { get { EnsureUpToDate(); return _rect; } }

    /// <summary>Bumped whenever <see cref="Rect"/> changes (layout caches compare it).</summary>
    public int RectVersion { get { EnsureUpToDate(); return _rectVersion; } }

    /// <summary>The corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The corners on the screen (pixels, y up), through the root canvas's camera.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        var mapping = UiCoordinates.MappingFor(this);
        for (int i = 0; i < 4; i++) mapping.ToScreen(w[i], out corners[i]);
    }

    /// <summary>The nearest enabled canvas at or above this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.CanvasComponent;
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The rectangle transform of the parent object, if it has one.</summary>
    public RectTransform? ParentRectTransform
    {
        get
        {
            var p = Transform.Parent;
            if (!_parentLooked || p != _parentSeen || (_parentRect != null && _parentRect.Destroyed))
            {
                _parentSeen = p;
                _parentRect = p?.SceneObject.GetComponent<RectTransform>();
                _parentLooked = true;
            }
            return _parentRect;
        }
    }

    // ---- lazy computation ----

    private Rect ParentRectValue()
    {
        var parent = ParentRectTransform;
        return parent == null ? default : parent.Rect;
    }

    private void Normalize()
    {
        if (!_stretch) return;
        _stretch = false;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
    }

    // Before an authored value changes, adopt a local position moved from outside against the old layout.
    private void Settle() => EnsureUpToDate();

    // A new place reaches the UI through the transform's local position, a new size through
    // SetRect: the UI compares both with what it last built, so nothing is marked here.
    private void Invalidate()
    {
        _dirty = true;
        EnsureUpToDate();
    }

    // Shown or hidden, the rectangle changes what its canvas draws and how its parent's group
    // arranges: the canvases that hold it are laid out and built again.
    private void MarkUiChanged()
    {
        if (SceneObject == null || !SceneObject.InWorld) return;
        Transform.MarkUiContent();
    }

    /// <summary>Brings the rectangle and the transform's local position up to date.</summary>
    public void EnsureUpToDate()
    {
        Normalize();
        var parent = _rootDriven ? null : ParentRectTransform;
        int parentVersion = parent?.RectVersion ?? 0;
        int transformVersion = Transform.Version;
        if (!_dirty && parentVersion == _seenParentVersion && transformVersion == _seenTransformVersion) return;

        if (_rootDriven)
        {
            var size = _sizeDelta;
            SetRect(new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y));
            _dirty = false;
            _seenParentVersion = 0;
            _seenTransformVersion = Transform.Version;
            return;
        }

        var pr = parent == null ? default : parent._rect;
        var local = Transform.LocalPosition;
        if (_hasWritten && (local.X != _writtenLocal.X || local.Y != _writtenLocal.Y))
            _anchoredPosition = new Vector2(local.X - _anchorReference.X, local.Y - _anchorReference.Y);
        // A world-space canvas with no rectangle above it stands where it was put (a sign placed
        // in a map): its anchored position is its local position, never the other way round.
        else if (parent == null && !_hasWritten && SceneObject.CanvasComponent is { RenderMode: CanvasRenderMode.WorldSpace })
            _anchoredPosition = new Vector2(local.X, local.Y);

        var aMin = new Vector2(pr.X + _anchorMin.X * pr.Width, pr.Y + _anchorMin.Y * pr.Height);
        var aMax = new Vector2(pr.X + _anchorMax.X * pr.Width, pr.Y + _anchorMax.Y * pr.Height);
        var sizeNow = aMax - aMin + _sizeDelta;
        _anchorReference = aMin + (aMax - aMin) * _pivot;
        var pos = _anchorReference + _anchoredPosition;
        SetRect(new Rect(-_pivot.X * sizeNow.X, -_pivot.Y * sizeNow.Y, sizeNow.X, sizeNow.Y));
        if (local.X != pos.X || local.Y != pos.Y) Transform.LocalPosition = new Vector3(pos.X, pos.Y, local.Z);
        _writtenLocal = pos;
        _hasWritten = true;
        _dirty = false;
        _seenParentVersion = parentVersion;
        _seenTransformVersion = Transform.Version;
    }

    private void SetRect(Rect r)
    {
        if (r == _rect) return;
        _rect = r;
        _rectVersion++;
        if (SceneObject == null || !SceneObject.InWorld) return;
        Transform.MarkDrawn();
        if (_noted) return;
        _noted = true;
        _ui ??= World.GetService<UiSystem>();
        _ui.NoteResized(this);
    }

    /// <summary>Whether the rectangle differs from the one last built (without taking it).</summary>
    internal bool DiffersFromBuilt => !Destroyed && _rect != _builtRect;

    /// <summary>Takes the rectangle as built; true when it differs from the one built before.</summary>
    internal bool TakeBuilt()
    {
        _noted = false;
        if (Destroyed || _rect == _builtRect) return false;
        _builtRect = _rect;
        return true;
    }

    /// <summary>A root canvas sizes its rectangle itself and places its transform.</summary>
    internal void DriveAsRoot(Vector2 size)
    {
        _rootDriven = true;
        if (_sizeDelta != size || _dirty) { _sizeDelta = size; _dirty = true; }
        EnsureUpToDate();
    }

    internal void ReleaseRootDrive()
    {
        if (!_rootDriven) return;
        _rootDriven = false;
        _dirty = true;
    }

    protected internal override void OnEnable() => MarkUiChanged();
    protected internal override void OnDisable() => MarkUiChanged();

    protected internal override void OnCloned(Component source)
    {
        Drawn = null;
        _dirty = true;
        _hasWritten = false;
        _parentLooked = false;
        _rootDriven = false;
        _ui = null;
        _noted = false;
        _builtRect = default;
    }
}
