using System.Numerics;
using System.Runtime.CompilerServices;
using Tarrowin.Engine.Diagnostics;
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

    // A graphic a walk found seen, in its own rectangle's space: where it falls on the screen is
    // all that a move of the camera changes of it.
    private struct SeenGraphic
    {
        public Transform At;
        public Rect Local;
        public int Owner;
        public ReadableKind Kind;
        public SceneObject? Button;
        // A label, price or sign in the world's depth (for the models in front of it).
        public bool InDepth;
    }

    // What a walk found under a root canvas, or under one of its children (a part: the HUD of one
    // character, one tip, one screen), with what it was made of then: every graphic seen (also
    // those then off the view) and the rectangles they drew (each by its graphic). A part keeps
    // too what the walk handed down to it, and a root its parts.
    private sealed class KeptRects
    {
        public UiSystem.Stamp Stamp;
        public SeenGraphic[] Seen = [];
        public int SeenCount;
        public Rect[] Boxes = [];
        public int[] BoxSeen = [];
        public int Count;
        public int Owner;
        public ReadableKind Kind;
        public float Alpha;
        public SceneObject? Button;
        public bool OverWorld;
        public Dictionary<Transform, KeptRects>? Parts;
        // The root's walks, and the last of them that met the part.
        public int Walks;
        public readonly List<Transform> Gone = [];
    }

    private readonly Dictionary<Canvas, KeptRects> _byRoot = [];
    private readonly List<Canvas> _goneRoots = [];

    // The graphics seen by the walk of the canvas being looked at, and by rectangle of the frame
    // the graphic it is of (or -1: the words' target, a pile).
    private SeenGraphic[] _seen = new SeenGraphic[128];
    private int _seenCount;
    private int[] _boxSeen = new int[128];

    /// <summary>Subtrees the overlap and small-text figures walked (a root canvas's children each one), as what they draw changed.</summary>
    public static readonly WorkCounts.Counter SubtreesWalked = WorkCounts.Register("figureSubtreesWalked");

    /// <summary>Subtrees the figures did not walk, drawing what they drew, whose graphics were only set where the moved camera sees them now.</summary>
    public static readonly WorkCounts.Counter SubtreesSeenAgain = WorkCounts.Register("figureSubtreesSeenAgain");

    private static bool Unchanged(UiSystem ui, RectTransform rect, KeptRects kept, out bool seenAsBefore)
    {
        seenAsBefore = false;
        if (!ui.DrawsAsBefore(rect, kept.Stamp)) return false;
        seenAsBefore = UiSystem.SeenAsBefore(kept.Stamp);
        return true;
    }

    // The root canvas, walked again only in the parts that changed.
    private void LookAt(Canvas root, RectTransform rect, UiSystem ui)
    {
        int start = _count;
        _seenCount = 0;
        bool known = _byRoot.TryGetValue(root, out var kept);
        if (known && Unchanged(ui, rect, kept!, out bool seen))
        {
            // A canvas in which nothing changed draws the rectangles it drew, and, seen through a
            // camera that moved, the graphics it drew where they now fall.
            if (seen)
            {
                Replay(kept!);
                return;
            }
            SeeAgain(kept!, UiCoordinates.MappingFor(rect));
            SubtreesSeenAgain.Add();
            Keep(kept!, ui.StampOf(rect), start, 0, walked: false);
            return;
        }
        if (!known) _byRoot[root] = kept = new KeptRects();
        var mapping = UiCoordinates.MappingFor(rect);
        int owner = -1;
        var kind = ReadableKind.Unread;
        float alpha = 1f;
        SceneObject? button = null;
        bool overWorld = false;
        var t = root.Transform;
        if (Visit(t, mapping, ref owner, ref kind, ref alpha, root, ref button, ref overWorld))
        {
            var parts = kept!.Parts ??= [];
            int walk = ++kept.Walks;
            var children = t.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (child.SceneObject.GetComponent<RectTransform>() is not { } part)
                {
                    Walk(child, mapping, owner, kind, alpha, root, button, overWorld);
                    SubtreesWalked.Add();
                    continue;
                }
                int partStart = _count, partSeen = _seenCount;
                if (parts.TryGetValue(child, out var was) && was.Owner == owner && was.Kind == kind && was.Alpha == alpha && ReferenceEquals(was.Button, button)
                    && was.OverWorld == overWorld && Unchanged(ui, part, was, out bool partSeenAsBefore))
                {
                    was.Walks = walk;
                    if (partSeenAsBefore)
                    {
                        Replay(was);
                        continue;
                    }
                    SeeAgain(was, mapping);
                    SubtreesSeenAgain.Add();
                    Keep(was, ui.StampOf(part), partStart, partSeen, walked: false);
                    continue;
                }
                Walk(child, mapping, owner, kind, alpha, root, button, overWorld);
                SubtreesWalked.Add();
                if (was == null) parts[child] = was = new KeptRects();
                was.Owner = owner;
                was.Kind = kind;
                was.Alpha = alpha;
                was.Button = button;
                was.OverWorld = overWorld;
                was.Walks = walk;
                Keep(was, ui.StampOf(part), partStart, partSeen, walked: true);
            }
            // The parts gone from the canvas are forgotten now and then.
            if (parts.Count > children.Count * 2 + 8)
            {
                kept.Gone.Clear();
                foreach (var (child, was) in parts)
                    if (was.Walks != walk) kept.Gone.Add(child);
                foreach (var child in kept.Gone) parts.Remove(child);
            }
        }
        Keep(kept!, ui.StampOf(rect), start, 0, walked: true);
    }

    // The graphics as the last walk found them, set where the camera sees them now (and seen by
    // the walk now under way).
    private void SeeAgain(KeptRects kept, in ScreenMapping mapping)
    {
        for (int k = 0; k < kept.SeenCount; k++)
        {
            ref var g = ref kept.Seen[k];
            int index = Seen(g);
            if (OnScreen(g.At, g.Local, mapping, out var box)) AddSeen(box, index);
        }
    }

    private int Seen(in SeenGraphic g)
    {
        if (_seenCount == _seen.Length) Array.Resize(ref _seen, _seen.Length * 2);
        _seen[_seenCount] = g;
        return _seenCount++;
    }

    private void AddSeen(Rect box, int index)
    {
        ref var g = ref _seen[index];
        Add(box, g.Owner, g.Kind, g.At.SceneObject, g.Button);
        _boxSeen[_count - 1] = index;
        if (!g.InDepth) return;
        _worldAt[_count - 1] = g.At;
        _worldLocal[_count - 1] = g.Local;
        _worldCount++;
    }

    // Keeps what the look found from rectangle start and from seen graphic seenStart on (the
    // graphics only when they were walked: seen again, they are those it kept).
    private void Keep(KeptRects kept, UiSystem.Stamp stamp, int start, int seenStart, bool walked)
    {
        kept.Stamp = stamp;
        if (walked)
        {
            int seen = _seenCount - seenStart;
            if (kept.Seen.Length < seen) kept.Seen = new SeenGraphic[Math.Max(seen, kept.Seen.Length * 2)];
            Array.Copy(_seen, seenStart, kept.Seen, 0, seen);
            if (kept.SeenCount > seen) Array.Clear(kept.Seen, seen, kept.SeenCount - seen);
            kept.SeenCount = seen;
        }
        int n = _count - start;
        if (kept.Boxes.Length < n)
        {
            int size = Math.Max(n, kept.Boxes.Length * 2);
            kept.Boxes = new Rect[size];
            kept.BoxSeen = new int[size];
        }
        Array.Copy(_boxes, start, kept.Boxes, 0, n);
        for (int k = 0; k < n; k++) kept.BoxSeen[k] = _boxSeen[start + k] - seenStart;
        kept.Count = n;
    }

    private void Replay(KeptRects kept)
    {
        int first = _seenCount;
        for (int k = 0; k < kept.SeenCount; k++) Seen(kept.Seen[k]);
        for (int k = 0; k < kept.Count; k++) AddSeen(kept.Boxes[k], first + kept.BoxSeen[k]);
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
        if (!Visit(t, mapping, ref owner, ref kind, ref alpha, root, ref button, ref overWorld)) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], mapping, owner, kind, alpha, root, button, overWorld);
    }

    // One object of a walk: what it hands down to its children, and the rectangles of its
    // graphics; false when its children are not seen.
    private bool Visit(Transform t, in ScreenMapping mapping, ref int owner, ref ReadableKind kind, ref float alpha, Canvas root, ref SceneObject? button, ref bool overWorld)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c != root && !c.Enabled:
                    return false;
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
        if (alpha < SeenAlpha) return false;
        if (owner != -1 && kind != ReadableKind.Unread)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !SeenBox(g, alpha, out var local)) continue;
                int index = Seen(new SeenGraphic
                {
                    At = t,
                    Local = local,
                    Owner = owner,
                    Kind = kind,
                    Button = button,
                    InDepth = !overWorld && root.RenderMode == CanvasRenderMode.WorldSpace && kind is ReadableKind.Label or ReadableKind.Price or ReadableKind.Sign,
                });
                if (OnScreen(t, local, mapping, out var box)) AddSeen(box, index);
            }
        return !o.HidesSubtree;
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
            Array.Resize(ref _boxSeen, n);
        }
        _boxes[_count] = box;
        _owners[_count] = owner;
        _kinds[_count] = kind;
        _objects[_count] = obj;
        _buttons[_count] = button;
        _worldAt[_count] = null;
        _boxSeen[_count] = -1;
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

    /// <summary>
    /// The screen box of the goods piled under <paramref name="stack"/> (its anchor); false when
    /// none shows. Found again only when the camera moved or sees otherwise, the screen changed
    /// or a good moved, came, went, showed or hid since it was last found: the capacity labels
    /// each keep clear of every pile, and most frames move none.
    /// </summary>
    public static bool StackBox(Camera camera, Transform stack, out Rect union)
    {
        union = default;
        if (!stack.IsAlive() || !stack.SceneObject.ActiveInHierarchy) return false;
        var pile = s_piles.GetOrCreateValue(stack);
        var children = stack.Children;
        if (pile.StandsAsFound(camera, children))
        {
            union = pile.Box;
            return pile.Any;
        }
        var mapping = UiCoordinates.Through(camera);
        var right = camera.Transform.Right * (GoodWidth / 2);
        var up = camera.Transform.Up * GoodHeight;
        bool any = false;
        for (int i = 0; i < children.Count; i++)
        {
            var good = children[i];
            if (!good.SceneObject.ActiveInHierarchy || !BoxAround(mapping, good.Position, right, up, out var box)) continue;
            union = any ? Rect.FromMinMax(Vector2.Min(union.Min, box.Min), Vector2.Max(union.Max, box.Max)) : box;
            any = true;
        }
        pile.Found(camera, children, any, union);
        return any;
    }

    private static readonly ConditionalWeakTable<Transform, PileFound> s_piles = new();

    // A pile's box as last found, with what it was found from: the camera as it stood and saw,
    // the screen, and each good's pose (its transform's version) and whether it showed.
    private sealed class PileFound
    {
        private CameraView _view;
        private int _screenW, _screenH;
        private long[] _goods = [];
        private int _count = -1;
        public bool Any;
        public Rect Box;

        public bool StandsAsFound(Camera camera, IReadOnlyList<Transform> goods)
        {
            if (_count != goods.Count || !ReferenceEquals(_view.Camera, camera) || !_view.Unchanged
                || camera.World.Input.ScreenWidth != _screenW || camera.World.Input.ScreenHeight != _screenH) return false;
            for (int i = 0; i < goods.Count; i++)
                if (_goods[i] != Pose(goods[i])) return false;
            return true;
        }

        public void Found(Camera camera, IReadOnlyList<Transform> goods, bool any, Rect box)
        {
            _view = new CameraView(camera);
            _screenW = camera.World.Input.ScreenWidth;
            _screenH = camera.World.Input.ScreenHeight;
            if (_goods.Length < goods.Count) _goods = new long[Math.Max(8, goods.Count * 2)];
            for (int i = 0; i < goods.Count; i++) _goods[i] = Pose(goods[i]);
            _count = goods.Count;
            Any = any;
            Box = box;
        }

        // Which good, where it stands and whether it shows.
        private static long Pose(Transform good) =>
            ((long)good.SceneObject.InstanceId << 33) ^ ((long)(uint)good.Version << 1) ^ (good.SceneObject.ActiveInHierarchy ? 1L : 0L);
    }

    /// <summary>The screen box of something <paramref name="width"/> wide and <paramref name="height"/> tall standing at <paramref name="foot"/>; false behind the camera.</summary>
    public static bool BoxAround(Camera camera, Vector3 foot, float width, float height, out Rect box) =>
        BoxAround(UiCoordinates.Through(camera), foot, camera.Transform.Right * (width / 2), camera.Transform.Up * height, out box);

    // As above, through a mapping found once for many boxes, with the camera's half width and height.
    private static bool BoxAround(in ScreenMapping mapping, Vector3 foot, Vector3 right, Vector3 up, out Rect box)
    {
        var a = mapping.WorldToScreen(foot - right);
        var b = mapping.WorldToScreen(foot + right + up);
        box = Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        return a.Z > 0 && b.Z > 0;
    }
}
