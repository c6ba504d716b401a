using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>A picture's or a text's share of opacity below which it is not seen.</summary>
    public const float SeenAlpha = 0.05f;

    /// <summary>
    /// What a subtree of the UI was made of when it was looked at: the UI round then (a mark of the
    /// subtree in a later round means something under it changed), the root's pose and rectangle,
    /// and how its canvas reaches the screen (its camera's pose and lens, the screen, the text
    /// measurer, the canvases). See <see cref="StampOf"/> and <see cref="Unchanged"/>.
    /// </summary>
    public readonly struct Stamp
    {
        internal readonly int Round, Pose, RectVersion, CanvasChanges, Measurer, ScreenW, ScreenH;
        internal readonly CameraView View;

        internal Stamp(int round, int pose, int rect, int canvases, int measurer, int w, int h, Camera? camera)
        {
            Round = round;
            Pose = pose;
            RectVersion = rect;
            CanvasChanges = canvases;
            Measurer = measurer;
            ScreenW = w;
            ScreenH = h;
            View = new CameraView(camera);
        }

        /// <summary>Whether it was ever taken.</summary>
        public bool IsTaken => Round > 0;
    }

    /// <summary>
    /// What the subtree under <paramref name="root"/> is made of now, for <see cref="Unchanged"/>:
    /// taken after looking at it, so what the look itself brought up to date (a label's layout, a
    /// rectangle) is part of it, and a change after it notes a later round.
    /// </summary>
    public Stamp StampOf(RectTransform root)
    {
        int round = _world.UiRound++;
        var camera = root.Canvas?.RootCanvas.CameraAsRoot();
        return new Stamp(round, root.Transform.Version, root.RectVersion, _canvasChanges, MeasurerVersion, _world.Input.ScreenWidth, _world.Input.ScreenHeight, camera);
    }

    /// <summary>
    /// Whether nothing the subtree under <paramref name="root"/> draws, nor where it draws it on the
    /// screen, changed since <paramref name="stamp"/> was taken: no widget under it shown, hidden,
    /// moved, resized or drawing something else (each marks it, as the partial rebuild's marks do),
    /// the root and all above it where they stood, its camera where it stood seeing as it saw, the
    /// screen as large and the canvases as they were.
    /// </summary>
    public bool Unchanged(RectTransform root, in Stamp stamp) => DrawsAsBefore(root, stamp) && SeenAsBefore(stamp);

    /// <summary>
    /// Whether the subtree under <paramref name="root"/> draws what it drew when
    /// <paramref name="stamp"/> was taken, in its own space: as <see cref="Unchanged"/>, but for
    /// its camera, which may have moved or seen otherwise since (what it draws then stands where
    /// it stood in the world, and only where that falls on the screen changed).
    /// </summary>
    public bool DrawsAsBefore(RectTransform root, in Stamp stamp)
    {
        var t = root.Transform;
        return stamp.IsTaken && stamp.Round >= t.DrawnChangedRound && stamp.Pose == t.Version && stamp.RectVersion == root.RectVersion && stamp.CanvasChanges == _canvasChanges
            && stamp.Measurer == MeasurerVersion && stamp.ScreenW == _world.Input.ScreenWidth && stamp.ScreenH == _world.Input.ScreenHeight;
    }

    /// <summary>Whether the camera the stamped canvas was seen through stands and sees as it did when <paramref name="stamp"/> was taken.</summary>
    public static bool SeenAsBefore(in Stamp stamp) => stamp.View.Unchanged;

    /// <summary>
    /// Notes that what <paramref name="t"/>'s subtree draws changed in a way the UI's own marks do
    /// not see (a component outside the UI that a look at the subtree reads, changed), so the
    /// stamps taken of the subtrees holding it are no longer unchanged.
    /// </summary>
    public static void NoteDrawnChange(Transform t)
    {
        if (t.SceneObject.InWorld) t.MarkDrawn();
    }

    /// <summary>
    /// What <see cref="DrawnBounds"/> last found for a subtree, with what it was made of then, and
    /// each graphic it found seen (its transform and the part of its rectangle seen), so that a
    /// camera that moved since sees them where they now fall without a walk.
    /// </summary>
    internal sealed class DrawnRecord
    {
        public Stamp Stamp;
        public bool Any;
        public Rect Box, RectBox;
        public Transform[] SeenAt = [];
        public Rect[] SeenLocal = [];
        public int SeenCount;

        public void AddSeen(Transform at, Rect local)
        {
            if (SeenCount == SeenAt.Length)
            {
                int grown = Math.Max(4, SeenCount * 2);
                Array.Resize(ref SeenAt, grown);
                Array.Resize(ref SeenLocal, grown);
            }
            SeenAt[SeenCount] = at;
            SeenLocal[SeenCount++] = local;
        }
    }

    /// <summary>
    /// The screen box of what is drawn under <paramref name="root"/> now, in its own world's UI
    /// (see <see cref="DrawnBounds"/>); false when it is in no world.
    /// </summary>
    public static bool DrawnBoundsOf(RectTransform root, out Rect box)
    {
        if (root.IsDestroyed || root.SceneObject == null || !root.SceneObject.InWorld)
        {
            box = default;
            return false;
        }
        return root.UiOfWorld.DrawnBounds(root, out box);
    }

    /// <summary>
    /// The screen box of what is drawn under <paramref name="root"/> now (each shown text's laid
    /// out block and each shown picture, a filled picture with nothing filled left out, each
    /// through the groups' opacity from the root down); false when nothing shows. Measured again
    /// only when something it is made of changed since the last measure: a widget under it shown,
    /// hidden, moved, resized or drawing something else marks it, as the partial rebuild's marks
    /// do, and so does a move of the root or anything above it, of the camera it is seen through
    /// or of the screen's size; a move of its camera alone sets the graphics the last walk found
    /// where they fall now, without a walk. Each walk of the subtree counts in
    /// <see cref="WorkCounts.SubtreesWalked"/>, each look through a moved camera in <see cref="WorkCounts.SubtreesSeenAgain"/>.
    /// </summary>
    public bool DrawnBounds(RectTransform root, out Rect box)
    {
        box = default;
        if (root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) return false;
        var record = Measured(root);
        box = record.Box;
        return record.Any;
    }

    /// <summary>
    /// The screen box of <paramref name="root"/>'s own rectangle and of what is drawn under it,
    /// together (what a widget keeps clear of others: a countdown hung under a button reaches past
    /// its rectangle); measured again as <see cref="DrawnBounds"/> is. False when it is hidden or
    /// neither has an area.
    /// </summary>
    public bool RectAndDrawnBounds(RectTransform root, out Rect box)
    {
        box = default;
        if (root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) return false;
        var record = Measured(root);
        var r = record.RectBox;
        box = !record.Any ? r : r.Width > 0 && r.Height > 0 ? Rect.FromMinMax(Vector2.Min(r.Min, record.Box.Min), Vector2.Max(r.Max, record.Box.Max)) : record.Box;
        return box.Width > 0 && box.Height > 0;
    }

    /// <summary>
    /// As <see cref="DrawnBoundsOf"/>, but stopping short where what is drawn under
    /// <paramref name="root"/>, drawing as it drew and seen through a camera that moved since,
    /// is found to reach past an edge of the screen (<paramref name="off"/>): a graphic of its last
    /// measure lies partly off the screen now, so its box is not whole on it, and the rest is not
    /// set down (nor counted, nor noted for the next ask). Otherwise the box is measured as ever.
    /// </summary>
    public static bool DrawnBoundsUnlessOff(RectTransform root, out Rect box, out bool off)
    {
        off = false;
        box = default;
        if (root.IsDestroyed || root.SceneObject == null || !root.SceneObject.InWorld || !root.SceneObject.ActiveInHierarchy) return false;
        var record = root.UiOfWorld.Measured(root, stopOff: true, out off);
        if (off) return true;
        box = record.Box;
        return record.Any;
    }

    private DrawnRecord Measured(RectTransform root) => Measured(root, stopOff: false, out _);

    private DrawnRecord Measured(RectTransform root, bool stopOff, out bool off)
    {
        off = false;
        var record = root.Drawn ??= new DrawnRecord();
        if (DrawsAsBefore(root, record.Stamp))
        {
            if (SeenAsBefore(record.Stamp))
            {
                off = stopOff && record.Any && Off(record.Box, UiCoordinates.ScreenWidth(_world), UiCoordinates.ScreenHeight(_world));
                return record;
            }
            // Drawing what it drew, seen through a camera that moved: the graphics the last walk
            // found seen are set where they fall now, as the walk would set them.
            switch (SeeAgain(root, record, stopOff))
            {
                case Sight.Off:
                    off = true;
                    return record;
                case Sight.Seen:
                    WorkCounts.SubtreesSeenAgain.Add();
                    record.Stamp = StampOf(root);
                    return record;
            }
        }
        record.SeenCount = 0;
        Collect(root.Transform, 1f, record);
        WorkCounts.SubtreesWalked.Add();
        SeeAgain(root, record, stopOff: false);
        record.Stamp = StampOf(root);
        return record;
    }

    private enum Sight { Gone, Seen, Off }

    private static bool Off(Rect b, float w, float h) => b.XMin < 0 || b.YMin < 0 || b.XMax > w || b.YMax > h;

    // The box of the graphics the record holds and of the root's own rectangle, where the root's
    // camera sees them now (Seen); Gone when one of them is gone; with `stopOff`, Off as soon as
    // one lies partly off the screen, the record left as it was.
    private static Sight SeeAgain(RectTransform root, DrawnRecord record, bool stopOff)
    {
        var mapping = UiCoordinates.MappingFor(root);
        var screen = mapping.ScreenSize;
        bool any = false;
        Rect box = default;
        for (int i = 0; i < record.SeenCount; i++)
        {
            var at = record.SeenAt[i];
            if (!at.IsAlive()) return Sight.Gone;
            if (!OnScreen(at, record.SeenLocal[i], mapping, out var b)) continue;
            if (stopOff && Off(b, screen.X, screen.Y)) return Sight.Off;
            box = any ? Rect.FromMinMax(Vector2.Min(box.Min, b.Min), Vector2.Max(box.Max, b.Max)) : b;
            any = true;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        root.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        record.RectBox = Rect.FromMinMax(min, max);
        record.Any = any;
        record.Box = box;
        return Sight.Seen;
    }

    // Every graphic under t that is seen (through the groups' opacity from the root down), wherever it falls.
    private static void Collect(Transform t, float alpha, DrawnRecord record)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha < SeenAlpha) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && SeenBox(g, alpha, out var local)) record.AddSeen(t, local);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], alpha, record);
    }

    /// <summary>What of a graphic is seen, in its own rectangle's space: a text's block, a picture's rectangle; false when it is not seen.</summary>
    public static bool SeenBox(Graphic g, float alpha, out Rect local)
    {
        local = default;
        if (g.IsDestroyed || !g.Enabled || g.EffectiveColor.A * alpha < SeenAlpha) return false;
        if (g is Label label) local = label.TextBounds;
        else if (g is Image { Type: ImageType.Filled, FillAmount: <= 0 }) return false;
        else local = g.RectTransform.Rect;
        return local.Width > 0 && local.Height > 0;
    }

    /// <summary>The screen box of a rectangle of <paramref name="t"/>'s own space; false when a corner is off the view or it has no area.</summary>
    public static bool OnScreen(Transform t, Rect local, in ScreenMapping mapping, out Rect box)
    {
        var m = t.LocalToWorldMatrix;
        Span<Vector2> corners = stackalloc Vector2[4];
        box = default;
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector3(i < 2 ? local.XMin : local.XMax, i is 0 or 3 ? local.YMin : local.YMax, 0);
            if (!mapping.ToScreen(Vector3.Transform(p, m), out corners[i])) return false;
        }
        var min = corners[0];
        var max = corners[0];
        for (int i = 1; i < 4; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
        }
        box = Rect.FromMinMax(min, max);
        return box.Width > 0 && box.Height > 0;
    }
}
