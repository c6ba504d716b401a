using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, and the ordered
/// child list. World values are cached and recomputed lazily after a change up the chain.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _worldDirty = true;

    private Transform? _parent;
    internal readonly List<Transform> ChildList = [];

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    /// <summary>Bumped on every change of this transform's world pose (physics and renderers read it).</summary>
    public int Version
    {
        get
        {
            // Whoever reads the number may compare it later: this one and those above must bump again.
            for (var t = this; t != null && !t._versionSeen; t = t._parent) t._versionSeen = true;
            return _version;
        }
    }

    private int _version;
    private bool _versionSeen;

    /// <summary>
    /// What the UI's change check keeps of a transform it has walked. Apart from the transform,
    /// made on the first walk: most transforms are never walked (the scene's, the characters'
    /// bones), and the hot loops over them (animation, walking, physics) read fewer cache lines
    /// when the transform stays small.
    /// </summary>
    internal sealed class UiRecord
    {
        // The local pose as the last reading of LocalPoseStamp saw it.
        public int StampVersion = -1;
        public int Stamp;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;

        // Bumped when a UI component on this object changes what it draws (a colour, a fill, a
        // text): part of the subtree's fingerprint, so only the canvas holding it is built again.
        public int Content;

        // The subtree's fingerprint, the round it was taken in, and whether it was taken as a canvas root.
        public int HashedRound = -1;
        public long Hash;
        public bool HashedAsRoot;
    }

    /// <summary>The UI's record of this transform, made when the UI first walks it.</summary>
    internal UiRecord Ui => _ui ??= new UiRecord();

    private UiRecord? _ui;

    /// <summary>
    /// Changes only when the local pose differs from the one its last reading saw: a pose moved
    /// and put back between two readings (a widget placed, then nudged to where it stood the
    /// frame before) reads as unchanged, and so does a move of a parent. The UI compares it to
    /// tell a frame that moved a widget from one that only wrote values.
    /// </summary>
    internal int LocalPoseStamp
    {
        get
        {
            int version = Version;
            var ui = Ui;
            if (version == ui.StampVersion) return ui.Stamp;
            ui.StampVersion = version;
            if (_localPosition != ui.Position || _localRotation != ui.Rotation || _localScale != ui.Scale)
            {
                ui.Stamp++;
                ui.Position = _localPosition;
                ui.Rotation = _localRotation;
                ui.Scale = _localScale;
            }
            return ui.Stamp;
        }
    }

    // The UI's change check keeps each subtree's fingerprint and walks again only the subtrees
    // in which something it reads changed: the local pose, the active flag or the children. A
    // change notes the world's UI round here and up the parents, stopping at a parent that has
    // it already (so all above it have it too); a fingerprint taken in an earlier round than
    // the last note is stale.
    internal int UiMarked;

    /// <summary>Notes that a UI component of this object draws something else now (see <see cref="UiRecord.Content"/>).</summary>
    internal void MarkUiContent()
    {
        Ui.Content++;
        MarkUiChanged();
    }

    internal void MarkUiChanged()
    {
        int round = SceneObject.World.UiRound;
        UiMarked = round;
        for (var t = _parent; t != null && t.UiMarked != round; t = t._parent) t.UiMarked = round;
    }

    // Where what the UI draws under this transform may stand or how large it is changed: a
    // rectangle of it took another size (which the UI's change check leaves to its own
    // comparison of sizes, so it is not a mark of that check). Noted as UiMarked is, with the
    // world's UI round, up the parents; a remembered screen box of the subtree (see
    // UiSystem.DrawnBounds) taken in an earlier round than this or UiMarked is stale.
    internal int DrawMarked;

    internal void MarkDrawn()
    {
        int round = SceneObject.World.UiRound;
        DrawMarked = round;
        for (var t = _parent; t != null && t.DrawMarked != round; t = t._parent) t.DrawMarked = round;
    }

    // The later of the two marks: what is drawn under it changed in that round or before.
    internal int DrawnChangedRound => Math.Max(UiMarked, DrawMarked);

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public int GetSiblingIndex() => _parent?.ChildList.IndexOf(this) ?? SceneObject.RootIndex;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneObject.SetRootIndex(index); return; }
        var list = _parent.ChildList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        MarkUiChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // ---- local values ----

    // Writing the value a transform already has changes no pose: it marks nothing, so an
    // animation track holding still (or a script setting the same place every frame) does
    // not dirty a whole subtree.

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            MarkDirty();
            MarkUiChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            MarkDirty();
            MarkUiChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
            MarkUiChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    // ---- world values ----

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The world scale as the product of the local scales (no shear).</summary>
    public Vector3 LossyScale { get { Refresh(); return _worldScale; } }

    public Vector3 Forward
    {
        get => Vector3.Transform(Rotations.Forward, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        _localScale = scale;
        MarkDirty();
        MarkUiChanged();
    }

    /// <summary>Parent, local position zero, local rotation identity, local scale one.</summary>
    public void ResetLocal() => SetLocalPose(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(v.X, _worldScale.X), Div(v.Y, _worldScale.Y), Div(v.Z, _worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward points at the target (full 3D).</summary>
    public void LookAt(Vector3 target) => LookAt(target, Rotations.Up);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Turns about the vertical axis only, toward a point (the direction's y flattened to 0).</summary>
    public void FaceHorizontally(Vector3 target)
    {
        var dir = target - Position;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir);
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(eulerDegrees);

    /// <summary>Rotates about a world axis by degrees.</summary>
    public void RotateAround(Vector3 axis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.Deg2Rad) * Rotation;

    // ---- hierarchy ----

    /// <summary>
    /// Re-parents, keeping the world pose when asked (the default). Ignored when this object or
    /// the new parent is destroyed or being destroyed: a dying object stays in its dying tree.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (SceneObject.IsDeadOrDying || (parent != null && parent.SceneObject.IsDeadOrDying))
        {
            Diagnostics.Log.Debug($"'{GetPath()}' not re-parented: {(SceneObject.IsDeadOrDying ? "it" : "the parent")} is destroyed");
            return;
        }
        if (parent != null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{parent.Name}'");
        SceneObject.ChangeParent(parent, worldPositionStays);
    }

    internal void AttachRaw(Transform? parent, bool worldPositionStays)
    {
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        _parent?.MarkUiChanged();
        _parent?.ChildList.Remove(this);
        _parent = parent;
        parent?.ChildList.Add(this);
        if (worldPositionStays)
        {
            if (parent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        MarkUiChanged();
        SceneObject.RefreshHidden();
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = _parent; t != null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Looks a descendant up by a "/"-separated path of names; without a slash, a direct child.
    /// Inactive objects are included. Null when any step is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current.ChildList)
            {
                if (segment.SequenceEqual(child.Name)) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search by name below this transform (itself excluded), inactive included.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in ChildList)
            if (child.Name == name) return child;
        foreach (var child in ChildList)
        {
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The path from the root ("Root/Child/Leaf"), for messages.</summary>
    public string GetPath()
    {
        if (_parent == null) return Name;
        return _parent.GetPath() + "/" + Name;
    }

    /// <summary>
    /// The world pose changed: this transform and everything below it must be worked out again
    /// and show a new <see cref="Version"/>. A transform that is dirty already and whose version
    /// nobody has read since it changed is skipped with its subtree: everything below it is in
    /// the same state (reading a version marks the readers' ancestors as read, and working out a
    /// pose cleans its ancestors), so a pose moved several times between two reads, such as a
    /// character walking while its animator turns its limbs, walks its subtree once.
    /// </summary>
    /// <summary>The shape drawn at this transform, told when it moves (see <see cref="ShapeSight"/>).</summary>
    internal MeshRenderer? Shape;

    private void MarkDirty()
    {
        if (_worldDirty && !_versionSeen) return;
        _worldDirty = true;
        _versionSeen = false;
        _version++;
        Shape?.NoteMoved();
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ChildList)) child.MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
        }
        _worldDirty = false;
    }

    /// <summary>The local-to-world matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public override string ToString() => GetPath();
}
