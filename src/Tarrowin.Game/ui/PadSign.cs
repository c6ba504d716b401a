using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The sign that stands over a pad, facing the camera (the activity pads' and the video pads'):
/// it meets the placement rule like every label over the world (whole on screen, off the main
/// screen's widgets, the overlay's arrows, the labels placed before it and the player's figure),
/// moved along the camera's plane from the place the template gives it, and is not drawn while
/// its pad is too far off screen for it to show whole. Seen from far (a camera drawn back), it
/// grows from the template's size so that its smallest text still reads at the least size of
/// capitals the screen's labels keep (<see cref="ScreenTextSizes.SmallestCapitals"/>); where no
/// place near its pad is clear at that size, it may stand smaller, back towards the template's
/// size, wholly outside the view's middle two thirds (a pad at the top of the view).
/// </summary>
public sealed class PadSign
{
    /// <summary>The most a sign grows from the template's size (in a window of the game's own shape).</summary>
    public const float MostGrowth = ReadableGrowth.MostGrowth;

    private static Rect[] s_avoid = new Rect[8];

    private readonly string _parts;

    /// <param name="parts">The child of the canvas whose parts make up the sign's box ("Normal" on
    /// the pads' signs); empty for the canvas's own children.</param>
    public PadSign(string parts = "Normal") => _parts = parts;

    private Vector3 _home;
    private Vector3 _scale;
    private Rect _box;
    private float _smallestFont;
    private bool _measured;

    public bool Measured => _measured;

    /// <summary>Sets the sign down for this frame; false when it is not drawn (its pad is off screen).</summary>
    public bool Place(Canvas sign, World world)
    {
        var camera = CameraManager.Instance.MainCamera;
        if (camera == null || !camera.IsAlive() || sign.Transform.Parent is not { } parent) return sign.Enabled;
        if (!_measured) Measure(sign);
        // The box is judged along the camera's right and up, through the main camera: the sign
        // faces that camera and is drawn and measured through it (a pad's canvas turned once, as
        // the map was made, or bound to the screens' camera would be drawn elsewhere than judged).
        if (sign.Transform.Rotation != camera.Transform.Rotation) sign.Transform.Rotation = camera.Transform.Rotation;
        if (sign.WorldCamera != camera) sign.WorldCamera = camera;
        var home = parent.TransformPoint(_home);
        float parentScale = sign.Transform.LossyScale.X / MathF.Max(1e-9f, sign.Transform.LocalScale.X);
        float growth = Growth(camera, home, world, parentScale);
        // With what the sign draws now (a name wrapped past its plate).
        var box = WithDrawn(BoxAt(growth), sign, camera);
        // The pay spots' labels, prices and all, are set down before the signs and claim their
        // places; a tilted label may end a little off the place it claimed, so where they are
        // drawn now is kept clear of too.
        var labels = TradeArea.LabelBoxes(world, again: true);
        if (s_avoid.Length < labels.Length + 1) s_avoid = new Rect[(labels.Length + 1) * 2];
        int n = 0;
        if (Scene.Current?.GetPlayer()?.GetRoot() is { } root && ScreenPlacement.CharacterBox(camera, root.Position, out var body)) s_avoid[n++] = body;
        labels.CopyTo(s_avoid.AsSpan(n));
        n += labels.Length;
        // Its place is in view when the sign's point or its pad's is on the screen: a sign whose
        // pad and point both lie past an edge (near a corner of the view, where it may still show
        // when it finds room) is out of view, not hidden to keep clear.
        bool inView = (OnScreen(camera, home, world) || OnScreen(camera, parent.Position, world))
            && !float.IsNaN(ScreenPlacement.KeepInWorld(camera, home, box, world, [], amongOthers: false, reach: 1f).X);
        var at = ScreenPlacement.KeepInWorld(camera, home, box, world, s_avoid.AsSpan(0, n), amongOthers: true, reach: 1f, clearOrNothing: true);
        bool show = !float.IsNaN(at.X);
        if (!show && inView && growth > 1f) show = PlaceSmaller(camera, home, world, s_avoid.AsSpan(0, n), ref growth, ref at);
        // Still no room over its pad (a pad under a counter at the top of the view, where the strip
        // of widgets takes the room over it): the sign stands under its pad instead, its top at the
        // pad's point, at the size it reads there.
        if (!show && inView)
        {
            var first = BoxAt(growth);
            float grownUnder = MathF.Max(growth, Growth(camera, parent.Position - camera.Transform.Up * (first.YMax + UnderGap * first.Height), world, parentScale));
            var grown = BoxAt(grownUnder);
            var under = parent.Position - camera.Transform.Up * (grown.YMax + UnderGap * grown.Height);
            at = ScreenPlacement.KeepInWorld(camera, under, grown, world, s_avoid.AsSpan(0, n), amongOthers: true, reach: 1f, clearOrNothing: true);
            show = !float.IsNaN(at.X);
            if (show) growth = grownUnder;
        }
        var scale = _scale * growth;
        if (Vector3.DistanceSquared(scale, sign.Transform.LocalScale) > _scale.LengthSquared() * 1e-4f) sign.Transform.LocalScale = scale;
        // A sign whose place is in view but finds no room clear of the rest waits unseen, and says so.
        ScreenHidden.Hide(sign.SceneObject, ReadableKind.Sign, inView && !show, parent.SceneObject.Name);
        var place = show ? at : home;
        if (Vector3.DistanceSquared(place, sign.Transform.Position) > 1e-6f) sign.Transform.Position = place;
        if (sign.Enabled != show) sign.Enabled = show;
        return show;
    }

    // The room between a pad's point and the top of a sign standing under it, in the sign's heights.
    private const float UnderGap = 0.1f;

    // How many sizes between the grown one and the template's a crowded sign tries.
    private const int SmallerSteps = 3;

    private Rect BoxAt(float growth) => new(_box.X * growth, _box.Y * growth, _box.Width * growth, _box.Height * growth);

    // Where the grown sign finds no room (a pad at the top of the view, its sign's place between
    // the counters and the buttons there), a smaller one may: the template's size reads smaller
    // than the least size of capitals, which the screen lets a text be only outside the view's
    // middle two thirds, so a smaller sign stands only wholly outside them, at the nearest size to
    // the grown one that finds a clear place.
    private bool PlaceSmaller(Camera camera, Vector3 home, World world, ReadOnlySpan<Rect> avoid, ref float growth, ref Vector3 at)
    {
        var screen = ScreenPlacement.ScreenOf(world);
        for (int step = 1; step <= SmallerSteps; step++)
        {
            float smaller = growth + (1f - growth) * step / SmallerSteps;
            var box = BoxAt(smaller);
            var tried = ScreenPlacement.KeepInWorld(camera, home, box, world, avoid, amongOthers: true, reach: 1f, clearOrNothing: true, claim: false);
            if (float.IsNaN(tried.X)) continue;
            var p = UiCoordinates.WorldToScreenPoint(camera, tried);
            var side = UiCoordinates.WorldToScreenPoint(camera, tried + camera.Transform.Right);
            float perMetre = MathF.Abs(side.X - p.X);
            var placed = new Rect(p.X + box.X * perMetre, p.Y + box.Y * perMetre, box.Width * perMetre, box.Height * perMetre);
            var middle = placed.Intersect(ScreenTextSizes.Middle(screen));
            if (middle.Width > 0 && middle.Height > 0) continue;
            ScreenPlacement.Claim(world, placed);
            growth = smaller;
            at = tried;
            return true;
        }
        return false;
    }

    // The box with what the sign draws now (a name wrapped to two lines reaches out of its plate),
    // in metres along the camera's right and up around the canvas's point.
    private static Rect WithDrawn(Rect box, Canvas sign, Camera camera)
    {
        if (sign.SceneObject.GetComponent<RectTransform>() is not { } rect || !ScreenOverlaps.DrawnBounds(rect, out var drawn)) return box;
        var at = sign.Transform.Position;
        var p = UiCoordinates.WorldToScreenPoint(camera, at);
        float perMetre = MathF.Abs(UiCoordinates.WorldToScreenPoint(camera, at + camera.Transform.Right).X - p.X);
        if (p.Z <= 0 || perMetre < 1e-3f) return box;
        var seen = new Rect((drawn.X - p.X) / perMetre, (drawn.Y - p.Y) / perMetre, drawn.Width / perMetre, drawn.Height / perMetre);
        return Rect.FromMinMax(Vector2.Min(box.Min, seen.Min), Vector2.Max(box.Max, seen.Max));
    }

    private static bool OnScreen(Camera camera, Vector3 point, World world)
    {
        var p = UiCoordinates.WorldToScreenPoint(camera, point);
        var screen = ScreenPlacement.ScreenOf(world);
        return p.Z > 0 && p.X >= 0 && p.Y >= 0 && p.X <= screen.X && p.Y <= screen.Y;
    }

    // How much larger than the template the sign is drawn for its smallest text to read here.
    private float Growth(Camera camera, Vector3 home, World world, float parentScale) =>
        _scale.X <= 0 ? 1f : ReadableGrowth.For(camera, home, _smallestFont * _scale.X * parentScale, world);

    // The sign's box around its point, in metres: every part of "Normal" (the ring, the texts and plates around it), or of the parts named.
    private void Measure(Canvas sign)
    {
        _measured = true;
        var canvas = sign.Transform;
        _home = canvas.LocalPosition;
        // Its own growth stands in for the one the world's other labels take in a wide window.
        _scale = sign.World.GetService<WorldLabelGrowth>().LeaveAlone(sign);
        var normal = _parts.Length == 0 ? canvas : canvas.Find(_parts);
        float unit = canvas.LossyScale.X;
        _smallestFont = 0;
        foreach (var label in canvas.SceneObject.GetComponentsInChildren<Label>(true))
            if (label.FontSize > 0 && (_smallestFont <= 0 || label.FontSize < _smallestFont)) _smallestFont = label.FontSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        if (normal != null)
            for (int i = 0; i < normal.ChildCount; i++)
            {
                if (normal.GetChild(i).SceneObject.GetComponent<RectTransform>() is not { } part) continue;
                var r = part.Rect;
                var at = new Vector2(part.Transform.LocalPosition.X, part.Transform.LocalPosition.Y);
                min = Vector2.Min(min, at + r.Min);
                max = Vector2.Max(max, at + r.Max);
            }
        _box = min.X <= max.X ? Rect.FromMinMax(min * unit, max * unit) : default;
    }
}
