using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The pay spot's label on the screen: set down in the frame's placement pass clear of the
/// player, the piles, the widgets and the other labels, turned to the camera that shows it,
/// grown to read from far, on two lines, smaller or as the price alone where it finds no room.
/// </summary>
public partial class TradeArea
{
    /// <summary>How much of the label shows while the player stands where it covers it.</summary>
    public const float LabelAlphaOverPlayer = 0.35f;

    /// <summary>Half the side of the square the player stands on, in metres (the spot's white frame).</summary>
    public const float StandHalfSide = 1.25f;

    /// <summary>
    /// How far the label may go from its spot while the player stands there, in its own sizes: far
    /// enough to rise over the player's head rather than fall onto the price.
    /// </summary>
    public const float LabelReachWhileStanding = 3f;

    public int PlacementOrder => ScreenPlacementPass.PaySpotOrder;

    // The boxes of the labels shown now, and of those among them shown with their prices, each
    // gathered once a frame.
    private sealed class ShownBoxes
    {
        public Rect[] Boxes = new Rect[16];
        public int Count, Frame = -1;
    }

    private static readonly ShownBoxes s_labelBoxes = new(), s_priceBoxes = new();

    /// <summary>
    /// The screen boxes of the pay spots' labels shown now (gathered once a frame; with
    /// <paramref name="again"/> gathered afresh, for what is placed after the labels in the frame).
    /// </summary>
    public static ReadOnlySpan<Rect> LabelBoxes(World world, bool again = false) => Gather(s_labelBoxes, world, again, withPrice: false);

    /// <summary>
    /// The screen boxes of the labels of the pay spots shown now with their prices (gathered once a
    /// frame, or <paramref name="again"/> after the labels are set down): the whole plate is read
    /// with its price, so what is drawn over the world keeps off all of it.
    /// </summary>
    public static ReadOnlySpan<Rect> PriceBoxes(World world, bool again = false) => Gather(s_priceBoxes, world, again, withPrice: true);

    private static ReadOnlySpan<Rect> Gather(ShownBoxes into, World world, bool again, bool withPrice)
    {
        if (!again && into.Frame == world.FrameCount) return into.Boxes.AsSpan(0, into.Count);
        into.Frame = world.FrameCount;
        into.Count = 0;
        foreach (var spot in Live)
        {
            if (!spot.IsAlive() || spot.World != world || spot._labelRect is not { } plate || !plate.IsAlive()) continue;
            if (withPrice && spot._price is not { ActiveInHierarchy: true }) continue;
            if (spot._labelGroup is { Alpha: <= 0 } || spot._tipCanvas is not { Enabled: true } || !ScreenOverlaps.DrawnBounds(plate, out var box)) continue;
            if (into.Count == into.Boxes.Length) Array.Resize(ref into.Boxes, into.Boxes.Length * 2);
            into.Boxes[into.Count++] = box;
        }
        return into.Boxes.AsSpan(0, into.Count);
    }

    protected override void OnDisable()
    {
        World.GetService<ScreenPlacementPass>().Leave(this);
        ScreenHidden.Hide(_price, ReadableKind.Label, false);
    }

    protected override void OnEnable() => World.GetService<ScreenPlacementPass>().Join(this);

    // Set down in the frame's placement pass, after the camera has moved.
    public void PlaceOnScreen()
    {
        if (_labelRect == null || !_labelRect.SceneObject.ActiveInHierarchy) return;
        var camera = _tipCanvas?.WorldCamera;
        if (camera == null || !camera.IsAlive()) return;
        TurnToCamera(camera);
        var spot = UiCoordinates.WorldToScreenPoint(camera, Transform.Position);
        // First, as nothing it keeps clear of counts then (most spots of a map are out of the view).
        var anchor = spot.Z > 0 ? new Vector2(spot.X, spot.Y) : new Vector2(-1e6f, -1e6f);
        if (FarOffScreen(anchor))
        {
            // Too far off the screen for any plate the label can be to have a piece on it: it waits
            // unseen, at home and on one line, as it would after trying every size.
            ShowNameAndPrice(true);
            WrapForRoom(false);
            _shrunk = false;
            if (Vector3.DistanceSquared(_labelRect.AnchoredPosition3D, _labelHome) > ScreenPlacement.StillWithin * ScreenPlacement.StillWithin) _labelRect.AnchoredPosition3D = _labelHome;
            ScreenHidden.Hide(_labelRect.SceneObject, ReadableKind.Label, false, null);
            if (_labelGroup != null && _labelGroup.Alpha != 0f) _labelGroup.Alpha = 0f;
            ScreenHidden.Hide(_price, ReadableKind.Label, false, null);
            return;
        }
        // The player, the spot's own ring and the goods piled in sight (the stations' piles and
        // what the player carries over the head).
        var piles = HUDManager.Instance.PileBoxes(camera);
        Span<Rect> avoid = stackalloc Rect[2 + piles.Length];
        int n = 0;
        bool standing = false;
        Rect? figure = null;
        int figureAt = -1, ringAt = -1;
        if (Scene.Current?.GetPlayer()?.GetRoot() is { } root)
        {
            var feet = Transform.InverseTransformPoint(root.Position);
            standing = _isInit && MathF.Abs(feet.X) <= StandHalfSide && MathF.Abs(feet.Z) <= StandHalfSide;
            if (ScreenPlacement.CharacterBox(camera, root.Position, out var body))
            {
                figureAt = n;
                avoid[n++] = (figure = body).Value;
            }
        }
        // The label never lies on its own ring, so the fill stays in sight while the player stands
        // there (the ring's box is taken a little in, so the label may touch it where it stands by it).
        if (_faceRect != null)
        {
            Span<Vector2> ring = stackalloc Vector2[4];
            _faceRect.GetScreenCorners(ring);
            var face = ScreenPlacement.Bounds(ring);
            float inset = ScreenPlacement.Margin(ScreenPlacement.ScreenOf(World)) + 2;
            if (face.Width > 2 * inset && face.Height > 2 * inset)
            {
                ringAt = n;
                avoid[n++] = new Rect(face.X + inset, face.Y + inset, face.Width - 2 * inset, face.Height - 2 * inset);
            }
        }
        // The label is drawn over the world, so it yields to the player, to the overlay's arrows
        // and bubbles and to the other spots' labels (see ScreenPlacement): it moves off them, and
        // where it cannot (held near its spot) lets the player show through.
        piles.CopyTo(avoid[n..]);
        n += piles.Length;
        float reach = standing ? LabelReachWhileStanding : ScreenPlacement.LabelReach;
        ShowNameAndPrice(true);
        WrapForRoom(false);
        ScaleToRead();
        int claimedBefore = ScreenPlacement.ClaimedNow(World).Length;
        // Where no place clears everything, the label may lie over the player (who shows through
        // it, below) and, while the player is not on the spot to watch its fill, over its own ring,
        // but over nothing else: not over a button, a pile or another label.
        Span<Rect> loose = stackalloc Rect[n];
        int looseCount = 0;
        for (int i = 0; i < n; i++)
            if (i != figureAt && (standing || i != ringAt)) loose[looseCount++] = avoid[i];
        var moved = PlaceSized(anchor, avoid[..n], loose[..looseCount], reach, out bool inView);
        // The label leans back over its ring, so where it lands higher up the screen than where it
        // was measured it reads smaller: it is measured again where it landed and, grown to read
        // there, placed again at that size (its first place given back), before it is drawn.
        for (int round = 0; round < RegrowRounds && !float.IsNaN(moved.X) && !_priceOnly && !Shrunk && ScaleToRead(growOnly: true); round++)
        {
            ScreenPlacement.ClaimBackTo(World, claimedBefore);
            moved = PlaceSized(anchor, avoid[..n], loose[..looseCount], reach, out inView);
        }
        float alpha = 1f;
        if (float.IsNaN(moved.X))
        {
            // Far off screen (no cut piece at the edge), or in view with no clear place.
            alpha = 0f;
            ScreenHidden.Hide(_labelRect.SceneObject, ReadableKind.Label, inView, inView ? Label : null);
        }
        else
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            _labelRect.GetScreenCorners(corners);
            var box = ScreenPlacement.Bounds(corners);
            // A label that found no room beside a tip passing over it, a station's label (which stands
            // where it stands), the overlay's arrows and bubbles or another spot's label placed before
            // it (all that claimed its place before it) waits, unseen, until it has room.
            bool noRoom = ScreenPlacement.CrossesKeepOutBox(box) || ScreenOverlaps.CoversAny(box, HUDManager.Instance.LabelBoxes) || ScreenOverlaps.CoversAny(box, PlacedLabels(World))
                || ScreenOverlaps.CoversAny(box, ScreenPlacement.ClaimedNow(World)[..claimedBefore]);
            ScreenHidden.Hide(_labelRect.SceneObject, ReadableKind.Label, noRoom, noRoom ? Label : null);
            if (noRoom) alpha = 0f;
            else
            {
                AddPlaced(box);
                if (figure is { } f && box.Intersect(f).Width > 0) alpha = LabelAlphaOverPlayer;
            }
        }
        if (_labelGroup != null && _labelGroup.Alpha != alpha) _labelGroup.Alpha = alpha;
        // The name left out of a plate that shows only the price counts as hidden (told by the price
        // it stands beside: the name itself is not in the scene then).
        ScreenHidden.Hide(_price, ReadableKind.Label, _priceOnly && alpha > 0, _priceOnly ? Label : null);
    }

    private bool _priceOnly;

    // Whether the point is so far off the screen that the plate, at its widest (the name on one
    // line beside the price) and grown as large as it may be to read, could not reach the screen
    // from it (a placement would find it too far off and hide it).
    private bool FarOffScreen(Vector2 anchor)
    {
        var screen = ScreenPlacement.ScreenOf(World);
        Span<Vector2> corners = stackalloc Vector2[4];
        _labelRect!.GetScreenCorners(corners);
        var box = ScreenPlacement.Bounds(corners);
        float now = MathF.Max(1e-3f, MathF.Abs(_labelRect.Transform.LocalScale.X));
        float grown = MathF.Max(1f, MostReadScale * WorldLabelGrowth.ShapeFactor(screen) / now);
        float far = FarFactor * MathF.Max(box.Width, box.Height) * grown;
        if (!float.IsFinite(far)) return false;
        return anchor.X < -far || anchor.Y < -far || anchor.X > screen.X + far || anchor.Y > screen.Y + far;
    }

    // How many of the plate's present size (the price alone is a third of the whole) the widest plate may be.
    private const float FarFactor = 4f;

    // Below this (radians) the camera's heading is the one the label already stands turned to.
    private const float SameHeading = 1e-4f;

    // The label stands up beyond its ring, leaning back, as the template places it for a camera
    // looking from the ring towards it (the play camera). A camera that looks another way (a
    // cut-scene's, a tour's, the blend between them) would see it turned on the screen, or from
    // behind: the label goes round its ring about the vertical, so that it stands beyond the ring
    // from that camera and its lines lie level on the screen. The play camera's heading leaves it
    // as the template gives it.
    private void TurnToCamera(Camera camera)
    {
        if (_labelRect == null || _labelRect.Transform.Parent is not { } parent) return;
        var forward = camera.Transform.Forward;
        var beyond = Vector3.Transform(_labelAuthoredHome, parent.Rotation);
        // Looking straight down, the camera has no heading: the label keeps the turn it has.
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-6f || beyond.X * beyond.X + beyond.Z * beyond.Z < 1e-6f) return;
        // From the way the template's label stands beyond its ring to the way the camera looks, about the vertical.
        float heading = MathF.Atan2(forward.X, forward.Z) - MathF.Atan2(beyond.X, beyond.Z);
        if (MathF.Abs(heading - _labelHeading) < SameHeading) return;
        _labelHeading = heading;
        var axis = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(parent.Rotation)));
        var turn = Quaternion.CreateFromAxisAngle(axis, heading);
        _labelHome = Vector3.Transform(_labelAuthoredHome, turn);
        _labelRect.Transform.LocalRotation = turn * _labelAuthoredTurn;
    }

    // How many times a label grown where it landed is placed again in one pass.
    private const int RegrowRounds = 2;

    // Where the whole plate, name and price, finds no clear place on one line, it tries again
    // with the name on two lines (narrower, taller: it fits between widgets where the long
    // plate does not); where that finds none either, it is drawn smaller, down to the size at
    // which its words still read (a long name seen near the camera is drawn far above that
    // size, and its plate can span most of the screen); only where that finds none either does
    // the price alone (a third as wide) take its place, so the price stays in sight where the
    // plate cannot.
    private Vector2 PlaceSized(Vector2 anchor, ReadOnlySpan<Rect> avoid, ReadOnlySpan<Rect> loose, float reach, out bool inView)
    {
        ShowNameAndPrice(true);
        WrapForRoom(false);
        var moved = PlaceLabel(anchor, avoid, loose, reach);
        if (float.IsNaN(moved.X) && !Wrapped && CanWrap)
        {
            WrapForRoom(true);
            moved = PlaceLabel(anchor, avoid, loose, reach);
        }
        _shrunk = false;
        if (float.IsNaN(moved.X) && _labelRect != null)
        {
            var full = _labelRect.Transform.LocalScale;
            int claims = ScreenPlacement.ClaimCount;
            // Measured where it stood, then again where it landed (higher up the screen, further
            // off, it reads smaller), so it is never drawn under the least size.
            for (int round = 0; round < 2 && ShrinkToRead(full.X); round++)
            {
                ScreenPlacement.ClaimBackTo(World, claims);
                moved = PlaceLabel(anchor, avoid, loose, reach);
            }
            _shrunk = !float.IsNaN(moved.X) && _labelRect.Transform.LocalScale != full;
            if (float.IsNaN(moved.X) && _labelRect.Transform.LocalScale != full) _labelRect.Transform.LocalScale = full;
        }
        inView = !float.IsNaN(moved.X);
        if (!inView && ScreenPlacement.FindsRoom(_labelRect!, _labelHome, 1, anchor, avoid, amongOthers: true, reach) != null)
        {
            ShowNameAndPrice(false);
            moved = PlaceLabel(anchor, avoid, loose, reach);
            // The price alone finds no clear place either: it waits unseen, and says so, while its
            // spot is near enough to show it.
            inView = !float.IsNaN(moved.X) || ScreenPlacement.FindsRoom(_labelRect!, _labelHome, 1, anchor, avoid, amongOthers: true, reach) != null;
        }
        return moved;
    }

    // The label set down clear of everything in `avoid` or, failing that, of what `loose` keeps; NaN where neither finds room.
    private Vector2 PlaceLabel(Vector2 anchor, ReadOnlySpan<Rect> avoid, ReadOnlySpan<Rect> loose, float reach)
    {
        var moved = ScreenPlacement.KeepAt(_labelRect!, _labelHome, anchor, avoid, amongOthers: true, reach, clearOrNothing: true);
        if (float.IsNaN(moved.X) && loose.Length < avoid.Length)
            moved = ScreenPlacement.KeepAt(_labelRect!, _labelHome, anchor, loose, amongOthers: true, reach, clearOrNothing: true);
        return moved;
    }

    /// <summary>How much larger than its own size a label seen from far may be drawn, to stay readable.</summary>
    public const float MostReadScale = 2f;

    // A label seen from far (a wide view, a spot across the map) is drawn larger, up to twice its
    // size (more in a wide window, which draws the world smaller against its texts), so that its
    // name and price are never under the smallest capitals the player reads.
    // Whether it changed the label's size (with `growOnly`, only to grow it).
    private bool ScaleToRead(bool growOnly = false)
    {
        if (ReadableScale() is not { } readable) return false;
        var t = _labelRect!.Transform;
        float now = t.LocalScale.X;
        // Written only on a real change, so a label at the edge of the size does not grow and
        // shrink with every small move of the camera.
        float want = Math.Clamp(readable, 1f, MostReadScale * WorldLabelGrowth.ShapeFactor(ScreenPlacement.ScreenOf(World)));
        if (growOnly ? want <= now * 1.03f : MathF.Abs(want - now) <= 0.03f * now && (want != 1f || now == 1f)) return false;
        t.LocalScale = new Vector3(want);
        return true;
    }

    // The scale at which the label's smallest capitals, where it stands now, are a little over the
    // least the player reads; null when they cannot be measured. The price's figures may be drawn
    // smaller than the name (a narrower font on its row): the smaller decides.
    private float? ReadableScale()
    {
        if (_labelRect == null || _decText == null || !ScreenTextSizes.CapitalsOf(_decText, out float caps) || caps <= 0) return null;
        foreach (var value in _priceValues)
            if (value is { } v && v.SceneObject.ActiveInHierarchy && ScreenTextSizes.CapitalsOf(v, out float figures) && figures > 0) caps = MathF.Min(caps, figures);
        var screen = ScreenPlacement.ScreenOf(World);
        float least = ScreenTextSizes.SmallestCapitals * MathF.Min(screen.X, screen.Y) / ScreenTextSizes.BaseShortSide;
        return least * 1.06f * _labelRect.Transform.LocalScale.X / caps;
    }

    // The least share of its own size a label is drawn at to find room.
    private const float LeastShrink = 0.5f;

    /// <summary>Whether the label is drawn smaller than it reads at to find room (see <see cref="PlaceSized"/>).</summary>
    public bool Shrunk => _shrunk;

    private bool _shrunk;

    // Draws the label at the size, below `full`, at which its smallest words still read where it
    // stands (a little over the least size, as ScaleToRead grows it), but no smaller than
    // LeastShrink of its own size; whether that changed its size.
    private bool ShrinkToRead(float full)
    {
        if (ReadableScale() is not { } readable) return false;
        var t = _labelRect!.Transform;
        float now = t.LocalScale.X;
        float want = Math.Clamp(readable, LeastShrink, full);
        if (MathF.Abs(want - now) <= 0.01f * now) return false;
        t.LocalScale = new Vector3(want);
        return true;
    }

    /// <summary>Whether the label shows only the price (no room for the name with it).</summary>
    public bool PriceOnly => _priceOnly;

    private void ShowNameAndPrice(bool name)
    {
        if (_priceOnly != name || _decText == null) return;
        _priceOnly = !name;
        _decText.SceneObject.SetActive(name);
        SizeLabel();
    }

    private static Rect[] s_placed = new Rect[16];
    private static int s_placedCount, s_placedFrame = -1;

    // The labels of the pay spots placed before this one in the frame's pass (the earlier keeps its place).
    private static ReadOnlySpan<Rect> PlacedLabels(World world)
    {
        if (s_placedFrame != world.FrameCount)
        {
            s_placedFrame = world.FrameCount;
            s_placedCount = 0;
        }
        return s_placed.AsSpan(0, s_placedCount);
    }

    private void AddPlaced(Rect box)
    {
        _ = PlacedLabels(World);
        if (s_placedCount == s_placed.Length) Array.Resize(ref s_placed, s_placed.Length * 2);
        s_placed[s_placedCount++] = box;
    }

    public void AddInputs(PlacementInputs inputs)
    {
        // The label by its pose and size rather than their versions: each pass sizes it for the
        // whole plate at its own size first, which writes the rectangle and the scale even when
        // it ends as it was (on two lines, or drawn smaller to find room).
        if (_labelRect is { } plate && plate.IsAlive())
        {
            inputs.Add(plate.SceneObject);
            inputs.Add(plate.Transform.Parent);
            inputs.Add(plate.AnchoredPosition3D);
            inputs.Add(plate.Transform.LocalScale);
            var turn = plate.Transform.LocalRotation;
            inputs.Add(new Vector3(turn.X, turn.Y, turn.Z));
            inputs.Add(turn.W);
        }
        else inputs.Add(-1L);
        inputs.Add(_labelRect?.SizeDelta ?? Vector2.Zero);
        inputs.Add(_tipCanvas?.WorldCamera?.SceneObject);
        inputs.Add(Transform);
        inputs.Add(_isInit);
        inputs.Add(_faceRect);
        inputs.Add(_labelHome);
        inputs.Add(_priceShown);
        inputs.Add(_labelGroup?.Alpha ?? -1f);
        // The player's carried goods, which the label keeps off (they grow and go).
        var held = Scene.Current?.GetPlayer()?.ItemAttach;
        inputs.Add(held is { } h && h.IsAlive() && h.SceneObject.ActiveInHierarchy ? h.Children.Count : -1);
    }
}
