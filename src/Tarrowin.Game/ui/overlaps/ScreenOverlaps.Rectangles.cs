using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace BrenvoGames;

// The frame's rectangles: what each root canvas draws, walked again only when it changed, each
// with its owner, kind and button; the place the guide's words name; the piles of goods; and the
// drawn boxes the screens and the world's placement read.
public sealed partial class ScreenOverlaps
{
    // The rectangles of the frame.
    private Rect[] _boxes = new Rect[128];
    private int[] _owners = new int[128];
    private ReadableKind[] _kinds = new ReadableKind[128];
    private SceneObject?[] _objects = new SceneObject?[128];
    // The button each rectangle is part of (its outermost button below its owner: a button inside
    // another is the outer one's part), or null.
    private SceneObject?[] _buttons = new SceneObject?[128];
    // The graphic of a label, price or sign drawn on a world canvas, for the models in front of it (else null).
    private Transform?[] _worldAt = new Transform?[128];
    private Rect[] _worldLocal = new Rect[128];
    private int _count, _worldCount;

    // By root canvas, the rectangles its last walk found, with what the canvas was made of then.
    private sealed class RootRects
    {
        public UiSystem.Stamp Stamp;
        public Rect[] Boxes = [];
        public int[] Owners = [];
        public ReadableKind[] Kinds = [];
        public SceneObject?[] Objects = [];
        public SceneObject?[] Buttons = [];
        public Transform?[] WorldAt = [];
        public Rect[] WorldLocal = [];
        public int Count;
    }

    private readonly Dictionary<Canvas, RootRects> _byRoot = [];
    private readonly List<Canvas> _goneRoots = [];

    private void Keep(Canvas root, UiSystem.Stamp stamp, int start)
    {
        if (!_byRoot.TryGetValue(root, out var kept)) _byRoot[root] = kept = new RootRects();
        int n = _count - start;
        if (kept.Boxes.Length < n)
        {
            int size = Math.Max(n, kept.Boxes.Length * 2);
            kept.Boxes = new Rect[size];
            kept.Owners = new int[size];
            kept.Kinds = new ReadableKind[size];
            kept.Objects = new SceneObject?[size];
            kept.Buttons = new SceneObject?[size];
            kept.WorldAt = new Transform?[size];
            kept.WorldLocal = new Rect[size];
        }
        Array.Copy(_boxes, start, kept.Boxes, 0, n);
        Array.Copy(_owners, start, kept.Owners, 0, n);
        Array.Copy(_kinds, start, kept.Kinds, 0, n);
        Array.Copy(_objects, start, kept.Objects, 0, n);
        Array.Copy(_buttons, start, kept.Buttons, 0, n);
        Array.Copy(_worldAt, start, kept.WorldAt, 0, n);
        Array.Copy(_worldLocal, start, kept.WorldLocal, 0, n);
        kept.Count = n;
        kept.Stamp = stamp;
    }

    private void Replay(RootRects kept)
    {
        for (int k = 0; k < kept.Count; k++)
        {
            Add(kept.Boxes[k], kept.Owners[k], kept.Kinds[k], kept.Objects[k], kept.Buttons[k]);
            if (kept.WorldAt[k] is { } at)
            {
                _worldAt[_count - 1] = at;
                _worldLocal[_count - 1] = kept.WorldLocal[k];
                _worldCount++;
            }
        }
    }

    // The canvases no longer shown are forgotten now and then.
    private void Forget(IReadOnlyList<Canvas> shown)
    {
        _goneRoots.Clear();
        foreach (var root in _byRoot.Keys)
        {
            bool found = false;
            for (int i = 0; i < shown.Count && !found; i++) found = ReferenceEquals(shown[i], root);
            if (!found) _goneRoots.Add(root);
        }
        foreach (var root in _goneRoots) _byRoot.Remove(root);
    }

    private long KeyOf(World world, UiSystem ui)
    {
        long key = ui.DrawList.Version;
        unchecked
        {
            key = key * 31 + world.Input.ScreenWidth;
            key = key * 31 + world.Input.ScreenHeight;
            if (Camera.Main(world) is { } main) key = key * 31 + main.Transform.Version;
            if (_words?.WordsTarget is { } target) key = key * 31 + target.GetHashCode();
            foreach (var hud in HUDManager.Instance.HUDs)
                if (hud is HUDCapacity { Shown: true, Stack: { } stack }) key = key * 31 + stack.Version * 7 + stack.ChildCount;
            if (Carried() is { } carried) key = key * 31 + carried.Version * 7 + carried.ChildCount;
        }
        return key;
    }

    // overWorld: the nearest canvas draws over the world, without the depth test (nothing can stand in front).
    private void Walk(Transform t, in ScreenMapping mapping, int owner, ReadableKind kind, float alpha, Canvas root, SceneObject? button, bool overWorld = false)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c != root && !c.Enabled:
                    return;
                case Canvas c:
                    overWorld = c.DrawOverWorld;
                    break;
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case ScreenReadable mark:
                    kind = mark.Kind;
                    owner = (mark.Owner ?? o).InstanceId;
                    button = null;
                    break;
                case UIFormLogic when o.GetComponent<ScreenReadable>() == null:
                    kind = ReadableKind.Dialog;
                    owner = o.InstanceId;
                    button = null;
                    break;
            }
        }
        if (button == null && o.GetComponent<Button>() != null) button = o;
        if (alpha < SeenAlpha) return;
        if (owner != -1 && kind != ReadableKind.Unread)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !SeenBox(g, alpha, out var local) || !OnScreen(t, local, mapping, out var box)) continue;
                Add(box, owner, kind, o, button);
                if (!overWorld && root.RenderMode == CanvasRenderMode.WorldSpace && kind is ReadableKind.Label or ReadableKind.Price or ReadableKind.Sign)
                {
                    _worldAt[_count - 1] = t;
                    _worldLocal[_count - 1] = local;
                    _worldCount++;
                }
            }
        if (o.HidesSubtree) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], mapping, owner, kind, alpha, root, button, overWorld);
    }

    /// <summary>
    /// The screen box of what is drawn under <paramref name="root"/> now (each shown text's block
    /// and each shown picture, as the figure takes them); false when nothing shows. Measured again
    /// only when something under it changed (see <see cref="UiSystem.DrawnBounds"/>).
    /// </summary>
    public static bool DrawnBounds(RectTransform root, out Rect box) => UiSystem.DrawnBoundsOf(root, out box);

    // What of a graphic is seen, in its own rectangle's space: a text's block, a picture's rectangle.
    private static bool SeenBox(Graphic g, float alpha, out Rect local) => UiSystem.SeenBox(g, alpha, out local);

    /// <summary>The screen box of a rectangle of <paramref name="t"/>'s own space; false when a corner is off the view or it has no area.</summary>
    internal static bool OnScreen(Transform t, Rect local, in ScreenMapping mapping, out Rect box) => UiSystem.OnScreen(t, local, mapping, out box);

    private void Add(Rect box, int owner, ReadableKind kind, SceneObject? obj, SceneObject? button = null)
    {
        if (_count == _boxes.Length)
        {
            int n = _boxes.Length * 2;
            Array.Resize(ref _boxes, n);
            Array.Resize(ref _owners, n);
            Array.Resize(ref _kinds, n);
            Array.Resize(ref _objects, n);
            Array.Resize(ref _buttons, n);
            Array.Resize(ref _worldAt, n);
            Array.Resize(ref _worldLocal, n);
        }
        _boxes[_count] = box;
        _owners[_count] = owner;
        _kinds[_count] = kind;
        _objects[_count] = obj;
        _buttons[_count] = button;
        _worldAt[_count] = null;
        _count++;
    }

    // Owners that are no object: the place the words name, the models in front of a label, and each pile of goods.
    private const int TargetOwner = -2, ModelOwner = -3, StackOwner = -1000;

    private void AddTarget(World world)
    {
        if (_words is { } guide && guide.TryWordsTargetBox(out var box)) Add(box, TargetOwner, ReadableKind.Target, null);
    }

    private void AddStacks(World world)
    {
        if (CameraManager.Instance.MainCamera is not { } camera || !camera.IsAlive()) return;
        int pile = 0;
        foreach (var hud in HUDManager.Instance.HUDs)
        {
            if (hud is not HUDCapacity { Shown: true, Stack: { } stack }) continue;
            pile++;
            if (StackBox(camera, stack, out var box)) Add(box, StackOwner - pile, ReadableKind.Stack, stack.SceneObject);
        }
        if (Carried() is { } carried && StackBox(camera, carried, out var held)) Add(held, StackOwner, ReadableKind.Stack, carried.SceneObject);
    }

    // The goods the player carries, piled on the player's hands.
    private static Transform? Carried() => Scene.Current?.GetPlayer()?.ItemAttach is { } attach && attach.IsAlive() ? attach : null;

    /// <summary>The screen box of the goods piled under <paramref name="stack"/> (its anchor); false when none shows.</summary>
    public static bool StackBox(Camera camera, Transform stack, out Rect union)
    {
        union = default;
        if (!stack.IsAlive() || !stack.SceneObject.ActiveInHierarchy) return false;
        bool any = false;
        var children = stack.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var good = children[i];
            if (!good.SceneObject.ActiveInHierarchy || !BoxAround(camera, good.Position, GoodWidth, GoodHeight, out var box)) continue;
            union = any ? Rect.FromMinMax(Vector2.Min(union.Min, box.Min), Vector2.Max(union.Max, box.Max)) : box;
            any = true;
        }
        return any;
    }

    /// <summary>The screen box of something <paramref name="width"/> wide and <paramref name="height"/> tall standing at <paramref name="foot"/>; false behind the camera.</summary>
    public static bool BoxAround(Camera camera, Vector3 foot, float width, float height, out Rect box)
    {
        var right = camera.Transform.Right * (width / 2);
        var up = camera.Transform.Up * height;
        var a = UiCoordinates.WorldToScreenPoint(camera, foot - right);
        var b = UiCoordinates.WorldToScreenPoint(camera, foot + right + up);
        box = Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        return a.Z > 0 && b.Z > 0;
    }
}
