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
    /// What <see cref="DrawnBounds"/> last found for a subtree, with what it was made of: the UI
    /// round it was taken in (a mark of the subtree in a later round makes it stale), the root's
    /// pose and rectangle, and how the canvas reaches the screen (its camera's pose and lens, the
    /// screen, the text measurer, the canvases).
    /// </summary>
    internal sealed class DrawnRecord
    {
        public int Round = -1;
        public int Pose, RectVersion, CameraPose, CanvasChanges, Measurer, ScreenW, ScreenH;
        public Camera? Camera;
        public float FieldOfView, OrthographicSize;
        public bool Orthographic;
        public bool Any;
        public Rect Box, RectBox;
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
    /// or of the screen's size. Each walk of the subtree counts in <see cref="WorkCounts.SubtreesWalked"/>.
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

    private DrawnRecord Measured(RectTransform root)
    {
        var t = root.Transform;
        var record = root.Drawn ??= new DrawnRecord();
        if (record.Round >= t.DrawnChangedRound && record.Pose == t.Version && record.RectVersion == root.RectVersion && record.CanvasChanges == _canvasChanges
            && record.Measurer == MeasurerVersion && record.ScreenW == _world.Input.ScreenWidth && record.ScreenH == _world.Input.ScreenHeight && SameLens(record))
            return record;
        var mapping = UiCoordinates.MappingFor(root);
        bool any = false;
        Rect box = default;
        Union(t, mapping, 1f, ref box, ref any);
        Span<Vector2> corners = stackalloc Vector2[4];
        root.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        record.RectBox = Rect.FromMinMax(min, max);
        WorkCounts.SubtreesWalked.Add();
        // Taken after the walk: what the walk itself brought up to date (a label's layout, a
        // rectangle) is in the box; a change after it notes a later round.
        record.Round = _world.UiRound++;
        record.Pose = t.Version;
        record.RectVersion = root.RectVersion;
        record.CanvasChanges = _canvasChanges;
        record.Measurer = MeasurerVersion;
        record.ScreenW = _world.Input.ScreenWidth;
        record.ScreenH = _world.Input.ScreenHeight;
        var camera = root.Canvas?.RootCanvas.ResolveCamera();
        record.Camera = camera;
        if (camera != null)
        {
            record.CameraPose = camera.Transform.Version;
            record.FieldOfView = camera.FieldOfView;
            record.Orthographic = camera.Orthographic;
            record.OrthographicSize = camera.OrthographicSize;
        }
        record.Any = any;
        record.Box = box;
        return record;
    }

    // The camera the subtree was seen through stands and sees as it did (a canvas without one: nothing to compare).
    private static bool SameLens(DrawnRecord record)
    {
        var camera = record.Camera;
        if (camera == null) return true;
        return !camera.IsDestroyed && camera.Transform.Version == record.CameraPose && camera.FieldOfView == record.FieldOfView
            && camera.Orthographic == record.Orthographic && camera.OrthographicSize == record.OrthographicSize;
    }

    private static void Union(Transform t, in ScreenMapping mapping, float alpha, ref Rect box, ref bool any)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha < SeenAlpha) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !SeenBox(g, alpha, out var local) || !OnScreen(t, local, mapping, out var b)) continue;
            box = any ? Rect.FromMinMax(Vector2.Min(box.Min, b.Min), Vector2.Max(box.Max, b.Max)) : b;
            any = true;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Union(children[i], mapping, alpha, ref box, ref any);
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
