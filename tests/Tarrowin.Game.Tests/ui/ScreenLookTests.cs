using System.Numerics;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The one placement rule for what follows the world on the screen, on made-up layouts.</summary>
public class ScreenPlacementRuleTests
{
    private static readonly Vector2 Screen = new(540, 960);
    private const float Margin = 6;

    // The main screen's corners at 540 x 960 (pixels, y up): the cash and ore counters at the top
    // left, the column of buttons at the top right, a wide button at the bottom.
    private static readonly Rect[] Hud =
    [
        new(10, 900, 210, 48), new(10, 846, 190, 44),
        new(470, 880, 62, 70), new(470, 800, 62, 70), new(470, 720, 62, 70),
        new(200, 20, 140, 60),
    ];

    [Theory]
    // where the box wants its centre, its size
    [InlineData(270, 480, 120, 40)]   // in the open: stays
    [InlineData(-40, 480, 160, 40)]   // past the left edge ("Hire a cashi")
    [InlineData(560, 480, 160, 40)]   // past the right edge
    [InlineData(100, 920, 60, 60)]    // on the cash counter (a register bubble)
    [InlineData(90, 870, 120, 40)]    // on the ore counter (a capacity label)
    [InlineData(500, 760, 60, 60)]    // on the column of buttons (the corn field's bubble)
    [InlineData(500, 990, 60, 60)]    // above the screen and over the top button
    [InlineData(270, 40, 200, 40)]    // on the bottom button
    [InlineData(240, 875, 60, 60)]    // in the gap right of the counters
    [InlineData(10, 10, 80, 80)]      // the lower left corner
    public void ABoxEndsWholeOnScreenAndClearOfTheHudAndMovesNoFurtherThanItMust(float x, float y, float w, float h)
    {
        var size = new Vector2(w, h);
        var at = ScreenPlacement.Place(new Vector2(x, y), size, Screen, Hud, Margin);
        var box = new Rect(at.X - w / 2, at.Y - h / 2, w, h);
        Assert.True(ScreenPlacement.IsClear(box, Screen, Hud, Margin), $"({x}, {y}) went to {at}");
        // A box that was fine where it was stays there.
        var wanted = new Rect(x - w / 2, y - h / 2, w, h);
        if (ScreenPlacement.IsClear(wanted, Screen, Hud, Margin)) Assert.Equal(new Vector2(x, y), at);
        // Nothing goes further than a box's own size plus the widest widget from where it wanted to be.
        Assert.True(Vector2.Distance(at, new Vector2(x, y)) < 260, $"({x}, {y}) went to {at}");
    }

    [Fact]
    public void ABoxLargerThanTheScreenIsCentredAndOneWithNoRoomStaysOnScreen()
    {
        var at = ScreenPlacement.Place(new Vector2(0, 0), new Vector2(700, 100), Screen, [], Margin);
        Assert.Equal(270, at.X);
        // A screen filled by a widget: no way out, but the box is still on the screen.
        at = ScreenPlacement.Place(new Vector2(100, 100), new Vector2(50, 50), Screen, [new Rect(0, 0, 540, 960)], Margin);
        Assert.InRange(at.X, 25 + Margin, 540 - 25 - Margin);
        Assert.InRange(at.Y, 25 + Margin, 960 - 25 - Margin);
    }

    [Fact]
    public void InACrowdedCornerABoxFindsTheNearestClearPlaceWhereTheShortestWaysRunIntoEachOther()
    {
        // A pad's sign by the right edge of map 2's deck: two edge arrows at the edge, a label, the
        // player, the guide's words and the main screen's buttons around it. Every shortest way
        // out of one lands on another.
        Rect[] crowd =
        [
            new(110, 724, 330, 80), new(437, 403, 85, 95), new(447, 775, 75, 75), new(447, 863, 75, 75), new(240, 884, 150, 52),
            new(18, 815, 190, 52), new(18, 876, 210, 62), new(455, 568, 60, 60), new(455, 709, 60, 60), new(279, 636, 255, 41),
            new(248, 480, 46, 76),
        ];
        var wanted = new Vector2(486, 600);
        var size = new Vector2(175, 145);
        var reach = new Rect(wanted.X - size.X * 2, wanted.Y - size.Y * 2, size.X * 4, size.Y * 4);
        var at = ScreenPlacement.Place(wanted, size, Screen, crowd, Margin, reach);
        var box = new Rect(at.X - size.X / 2, at.Y - size.Y / 2, size.X, size.Y);
        Assert.True(ScreenPlacement.IsClear(box, Screen, crowd, Margin), $"went to {at}");
    }

    [Fact]
    public void ABoxWalledInDeeperThanTheSearchGoesStillFindsTheNearestClearPlace()
    {
        // A capacity label over the lemonade stand at the bottom right of map 2 (pixels, y down):
        // the column of buttons, the stand's two piles, its other two labels stacked to the left,
        // the guide's arrow over the upper one, the words and the counters. Three moves out of one
        // rectangle at a time all land on another; the label used to stay under the Settings button.
        Rect[] crowd =
        [
            new(437, 402, 85, 95), new(375, 750, 60, 60), new(447, 599, 75, 75), new(447, 687, 75, 75), new(447, 775, 75, 75),
            new(447, 863, 75, 75), new(110, 767, 260, 28), new(240, 884, 150, 52), new(18, 815, 190, 52), new(18, 876, 210, 62),
            new(88, 793, 30, 104), new(214, 832, 93, 37), new(516, 793, 33, 93), new(348, 820, 92, 37), new(469, 793, 31, 93),
        ];
        var wanted = new Vector2(489, 878);
        var size = new Vector2(92, 37);
        var reach = new Rect(wanted.X - size.X * 6, wanted.Y - size.Y * 6, size.X * 12, size.Y * 12);
        var at = ScreenPlacement.Place(wanted, size, Screen, crowd, Margin, reach);
        var box = new Rect(at.X - size.X / 2, at.Y - size.Y / 2, size.X, size.Y);
        Assert.True(ScreenPlacement.IsClear(box, Screen, crowd, Margin), $"went to {at}");
        // The nearest such place (kept a margin off every rectangle): none on a fine grid is nearer.
        float got = Vector2.Distance(at, wanted);
        var wide = Array.ConvertAll(crowd, r => new Rect(r.X - Margin, r.Y - Margin, r.Width + Margin * 2, r.Height + Margin * 2));
        for (float x = size.X / 2 + Margin; x <= Screen.X - size.X / 2 - Margin; x += 2)
            for (float y = size.Y / 2 + Margin; y <= Screen.Y - size.Y / 2 - Margin; y += 2)
                if (ScreenPlacement.IsClear(new Rect(x - size.X / 2, y - size.Y / 2, size.X, size.Y), Screen, wide, Margin))
                    Assert.True(Vector2.Distance(new Vector2(x, y), wanted) > got - 1, $"({x}, {y}) is clear and nearer than {at}");
    }

    [Fact]
    public void LabelsOfAQueueAreStackedSoNoneCoversAnother()
    {
        // Five labels a few pixels apart, as over customers standing in line.
        var boxes = new Rect[5];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = new Rect(100 + i * 12, 600 + (i % 2) * 5, 200, 34);
        ScreenPlacement.Stack(boxes, new int[5], 2);
        for (int i = 0; i < boxes.Length; i++)
        {
            Assert.Equal(100 + i * 12, boxes[i].X); // only lifted, never pushed sideways
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.True(boxes[i].Intersect(boxes[j]).Width == 0, $"labels {i} and {j} overlap: {boxes[i]} {boxes[j]}");
        }
        // The lowest keeps its place.
        Assert.Equal(600, boxes[0].Y);
    }
}

/// <summary>What the player sees on map 1, checked on the real data without a window.</summary>
[Collection(GameCoreCollection.Name)]
public class ScreenLookTests
{
    private static Vector2 ScreenOf(World world) => new(world.Input.ScreenWidth, world.Input.ScreenHeight);

    private static Rect ScreenBox(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return ScreenPlacement.Bounds(corners);
    }

    /// <summary>The opacity a graphic is drawn with: its colour, its button tint and every group above it.</summary>
    private static float DrawnAlpha(Graphic g)
    {
        float a = g.Color.A * g.TransitionTint.A;
        for (var t = g.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } group) a *= group.Alpha;
        return a;
    }

    [Fact]
    public void TheGuidesWordsPanelIsOpaqueAsPlainWordsAndAsATaskHintsButton()
    {
        using var g = new GuideRun(tutorial: true);
        g.Run.Seconds(7f); // the opening tour is over, the first step's words show
        var panel = g.Overlay.WordEntity!.GetComponent<Image>()!;
        Assert.True(g.Overlay.WordEntity.ActiveInHierarchy);
        Assert.False(g.Overlay.WordButtonEnabled); // plain words: the button is not interactable
        Assert.Equal(1f, DrawnAlpha(panel), 3);

        Global.Instance.GuideStape = 7;
        GameEvents.ShowTaskeGuide.Raise(null, true);
        g.Run.Seconds(0.3f); // past the tint's fade
        Assert.True(g.Overlay.WordButtonEnabled);
        Assert.Equal(1f, DrawnAlpha(panel), 3);
    }

    [Fact]
    public void TheFirstViewShowsTheFirstPaySpotAndAnEdgeArrowPointsAtItWhileItIsOffScreen()
    {
        using var g = new GuideRun(tutorial: true);
        var spot = GuideWorld.PointPosition(10001);
        // From the first frames the way is marked: an edge arrow whenever the spot is off screen
        // (the opening tour takes the camera to the spot itself for a while). The arrow is placed
        // before the camera moves in a frame, so it may be a frame late, never two; points near
        // an edge are not judged.
        int late = 0;
        for (int i = 0; i < 900 && (g.Run.Scene.RunningTourCount > 0 || CameraTourFigures.Figure()["ended"] < 1); i++)
        {
            g.Frame();
            var main = CameraManager.Instance.MainCamera!;
            var way = g.Overlay.WayArrow;
            Assert.NotNull(way);
            var v = UiCoordinates.WorldToViewportPoint(main, spot);
            bool clearlyIn = v.Z > 0 && v.X > 0.05f && v.X < 0.95f && v.Y > 0.05f && v.Y < 0.95f;
            bool clearlyOut = v.Z <= 0 || v.X < -0.05f || v.X > 1.05f || v.Y < -0.05f || v.Y > 1.05f;
            bool wrong = i > 2 && g.Run.Scene.RunningTourCount == 0 && (clearlyIn || clearlyOut) && clearlyOut != way!.arrow!.ActiveSelf;
            late = wrong ? late + 1 : 0;
            Assert.True(late < 2, $"frame {i}: the spot at {v}, the arrow shown: {way!.arrow!.ActiveSelf}");
        }
        g.Run.Seconds(1.5f); // the view settles on the player, leading towards the spot
        var camera = CameraManager.Instance.MainCamera!;
        Assert.True(UiCoordinates.IsOnScreen(camera, spot), $"the first pay spot {spot} is off the first view (the view leads {g.Run.Scene.GetPlayer()!.CameraLead}, step {Global.Instance.GuideStape}, line {g.Run.Scene.GetPlayer()!.lineRender?.IsStarted})");
        var feet = g.Run.Scene.GetPlayer()!.GetRoot()!.Position;
        Assert.True(UiCoordinates.IsOnScreen(camera, feet), $"the player at {feet} is off the first view {UiCoordinates.WorldToScreenPoint(camera, feet)} of {ScreenOf(g.Run.World)}, the spot at {UiCoordinates.WorldToScreenPoint(camera, spot)}, camera at {camera.Transform.Position}");
        Assert.False(g.Overlay.WayArrow!.arrow!.ActiveSelf);
    }

    [Fact]
    public void AMapEnteredWhileTheViewLeadsIsSeenStraightFromBehindThePlayer()
    {
        using var g = new GuideRun(tutorial: true);
        g.Run.Seconds(8f); // the opening tour is over: the view leads towards the first pay spot
        Assert.NotEqual(Vector3.Zero, g.Run.Scene.GetPlayer()!.CameraLead);
        g.Run.Game.RequestSwitchScene(2, true); // as the script word does, the tutorial still at its first step
        Assert.True(PlayRegistryTests.SwitchDone(g.Run, 2));
        g.Run.Seconds(2f);
        var player = g.Run.Scene.GetPlayer()!;
        var feet = player.GetRoot()!.Position;
        var camera = CameraManager.Instance.NormalCamera!;
        Assert.Equal(Vector3.Zero, player.CameraLead);
        // The follow and look points stand over the player's feet, and the view faces straight up the map.
        foreach (var point in new[] { camera.Follow!.Position, camera.LookAt!.Position })
            Assert.True(MathF.Abs(point.X - feet.X) < 1e-3f && MathF.Abs(point.Z - feet.Z) < 1e-3f, $"a camera point at {point}, the player at {feet}");
        Assert.True(MathF.Abs(camera.Transform.Forward.X) < 1e-3f, $"the view faces {camera.Transform.Forward}");
    }

    [Theory]
    // where the player stands on map 1 with the juice bar open; whether the world hides it from the play camera
    [InlineData("behind the juice bar", -10, 7, true)]
    [InlineData("under a parasol", -18.5f, -10.3f, true)]
    [InlineData("in front of the juice bar", -10, 1.5f, false)]
    [InlineData("on the open beach", 0, -8, false)]
    public void ThePlayerIsMarkedHiddenBehindBuildingsAndPropsAndNowhereElse(string where, float x, float z, bool hidden)
    {
        using var run = new WorldRun();
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
        run.Seconds(6f); // the juice bar shows and the camera tour is over
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        root.Position = new Vector3(x, root.Position.Y, z);
        run.Seconds(1f);
        Assert.True(hidden == PlayerFigures.Hidden(), $"{where}: the player at {root.Position}");
        var silhouette = root.SceneObject.GetComponent<Silhouette>()!;
        Assert.Equal(hidden, silhouette.Occluded);
    }

    /// <summary>The point of the ground (at a little height) seen at a screen point.</summary>
    private static Vector3 GroundAt(Camera camera, Vector2 screen, float height)
    {
        UiCoordinates.ScreenPointToRay(camera, screen, out var origin, out var direction);
        float t = (height - origin.Y) / direction.Y;
        return origin + direction * t;
    }

    [Fact]
    public void AWorkRingKeepsOffAWidgetAndALabelNearItsHeadOrWaitsUnseenAndCounted()
    {
        using var run = new WorldRun();
        run.Seconds(1f);
        var world = run.World;
        var screen = ScreenOf(world);
        var camera = CameraManager.Instance.MainCamera!;
        var hidden = world.GetService<ScreenHidden>();
        hidden.Measuring = true;
        var worker = new SceneObject("Worker");
        worker.Transform.Position = GroundAt(camera, screen / 2, 0f);
        var ring = HUDManager.Instance.CreateNpcHUD(worker, null)!;
        ring.SetWorkProgress(true, 0.5f);
        run.Seconds(0.25f);
        var rect = ring.GO!.RectTransform!;
        Assert.True(ScreenOverlaps.DrawnBounds(rect, out var home));
        var canvas = ring.GO.GetComponent<Canvas>()!;

        // A widget of the screen over the ring: within the frame it stands aside, near the head.
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, new Rect(home.X - 4, home.Y - 4, home.Width + 8, home.Height + 8));
        try
        {
            run.Seconds(1 / 60f);
            Assert.True(canvas.Enabled);
            Assert.True(ScreenOverlaps.DrawnBounds(rect, out var now));
            Assert.True(ScreenPlacement.IsClear(now, screen, ScreenPlacement.KeepOutRects(world), 0), $"the ring lies at {now}");
            Assert.True(Vector2.Distance(now.Center, home.Center) < 4 * home.Width, $"the ring went from {home} to {now}");
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }

        // A station's capacity label at the head: the ring keeps off it.
        var slot = new SceneObject("Slot");
        slot.Transform.Position = worker.Transform.Position + new Vector3(0, ring.Height, 0);
        var capacity = HUDManager.Instance.CreateCapacityHUD(slot, null)!;
        capacity.SetCapacity(8, 8, 0f);
        capacity.SetActive(true);
        run.Seconds(0.25f);
        Assert.True(ScreenOverlaps.DrawnBounds(capacity.Content!, out var label));
        Assert.True(ScreenOverlaps.DrawnBounds(rect, out var beside));
        Assert.True(canvas.Enabled);
        Assert.True(ScreenPlacement.IsClear(beside, screen, [label], 0), $"the ring at {beside} lies over the label at {label}");
        capacity.SetActive(false);

        // No clear place near the head: the ring is not drawn, and the hidden figure counts it.
        ScreenPlacement.AddKeepOutBox(owner, new Rect(home.X - 12 * home.Width, home.Y - 12 * home.Height, 25 * home.Width, 25 * home.Height));
        try
        {
            run.Seconds(1 / 60f);
            Assert.False(canvas.Enabled);
            Assert.True(ring.HiddenForRoom);
            Assert.True(hidden.Frames(ReadableKind.Ring) > 0);
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
        run.Seconds(1 / 60f);
        Assert.True(canvas.Enabled);
        Assert.Equal(0, hidden.HiddenNow);
    }

    [Theory]
    // how far the plate leans back from facing the camera (degrees)
    [InlineData(0f)]
    [InlineData(50f)]
    public void APlateLeaningBackFromTheCameraLandsWhereItWasJudgedClearOfWhatItMovedOff(float lean)
    {
        using var run = new WorldRun();
        run.Seconds(0.5f);
        var world = run.World;
        var camera = CameraManager.Instance.MainCamera!;
        // A world canvas three metres in front of the camera, a plate on it leaning back as a pay
        // spot's label stands towards the camera from the ground.
        var canvas = new SceneObject("NearCanvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
        var c = canvas.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        c.WorldCamera = camera;
        canvas.Transform.Position = camera.Transform.Position + camera.Transform.Forward * 3;
        canvas.Transform.Rotation = camera.Transform.Rotation;
        canvas.Transform.LocalScale = new Vector3(0.004f);
        var plate = new SceneObject("Plate");
        plate.Transform.SetParent(canvas.Transform, false);
        var rect = plate.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200, 60);
        plate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean * MathF.PI / 180);
        var home = ScreenBox(rect);
        // Everything from a little under the plate up is kept clear of: it must go down the
        // screen by more than its own height, and so nearer or further.
        var owner = new object();
        var above = new Rect(0, home.Y + home.Height * 0.25f, ScreenOf(world).X, ScreenOf(world).Y);
        ScreenPlacement.AddKeepOutBox(owner, above);
        try
        {
            var wanted = rect.AnchoredPosition3D;
            for (int pass = 0; pass < 3; pass++)
            {
                var move = ScreenPlacement.KeepAt(rect, wanted, null, [], amongOthers: true);
                var box = ScreenBox(rect);
                var claimed = ScreenPlacement.ClaimedNow(world)[^1];
                string seen = $"pass {pass}: moved {move}, the plate at {box}, claimed {claimed}, from {home}";
                Assert.True(box.YMax <= above.Y + 0.5f, seen);
                Assert.True(Vector2.Distance(box.Min, claimed.Min) < 1f && Vector2.Distance(box.Max, claimed.Max) < 1f, seen);
            }
            // Kept off the lower part of the screen instead, it goes up, further, and narrows: with the
            // point it labels off the right edge by more than half the plate where it lands (though
            // not half the plate at home), it is too far off screen to show, as where it stands.
            ScreenPlacement.RemoveKeepOutBox(owner);
            var below = new Rect(0, 0, ScreenOf(world).X, home.YMax - home.Height * 0.25f);
            ScreenPlacement.AddKeepOutBox(this, below);
            rect.AnchoredPosition3D = wanted;
            ScreenPlacement.KeepAt(rect, wanted, null, [], amongOthers: false);
            var up = ScreenBox(rect);
            rect.AnchoredPosition3D = wanted;
            if (up.Width < home.Width - 4)
            {
                var point = new Vector2(ScreenOf(world).X + (home.Width + up.Width) / 4, up.Center.Y);
                var last = ScreenPlacement.KeepAt(rect, wanted, point, [], amongOthers: false);
                Assert.True(float.IsNaN(last.X), $"moved {last}: the plate at {ScreenBox(rect)} (home {home}, up {up}) for a point at {point}");
            }
            else Assert.Equal(0f, lean);
        }
        finally
        {
            ScreenPlacement.RemoveKeepOutBox(owner);
            ScreenPlacement.RemoveKeepOutBox(this);
        }
    }

    [Fact]
    public void AWorkRingAtAPaySpotsLabelStandsClearOfTheWholeLabel()
    {
        using var run = new WorldRun();
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
        run.Seconds(6f); // the next spots are offered and the camera tour is over
        var world = run.World;
        var camera = CameraManager.Instance.MainCamera!;
        var labels = TradeArea.LabelBoxes(world).ToArray();
        Assert.NotEmpty(labels);
        // A worker at a task whose head is seen right at the label's left end.
        var label = labels[0];
        var ring = HUDManager.Instance.CreateNpcHUD(new SceneObject("Worker"), null)!;
        ring.Owner!.Transform.Position = GroundAt(camera, new Vector2(label.XMin + 10, label.Center.Y), 0f) - new Vector3(0, ring.Height, 0);
        ring.SetWorkProgress(true, 0.5f);
        run.Seconds(0.25f);
        Assert.True(ring.GO!.GetComponent<Canvas>()!.Enabled);
        Assert.True(ScreenOverlaps.DrawnBounds(ring.GO.RectTransform!, out var drawn));
        foreach (var box in TradeArea.LabelBoxes(world, again: true))
            Assert.True(ScreenPlacement.IsClear(drawn, ScreenOf(world), [box], 0), $"the ring at {drawn} lies over the label at {box}");
    }

    // A sign lying on the ground in the middle of the view, owned as `owner` says, shown.
    private static (Canvas Canvas, Rect Box) GroundSign(WorldRun run, string owner)
    {
        var world = run.World;
        var camera = CameraManager.Instance.MainCamera!;
        var canvasObject = new SceneObject("TipCanvas");
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 60);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvasObject.AddComponent<Image>();
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        canvasObject.Transform.Position = GroundAt(camera, ScreenOf(world) / 2, 0.05f);
        canvasObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var holder = new SceneObject("Holder");
        switch (owner)
        {
            case "mine sign": holder.AddComponent<MineTip>().TipCanvas = canvas; break;
            default: holder.AddComponent<UIFormTrigger>().TipCanvas = canvas; break;
        }
        run.Seconds(0.1f);
        Assert.True(canvas.Enabled);
        return (canvas, GroundBox(canvas));
    }

    private static Rect GroundBox(Canvas canvas)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        canvas.SceneObject.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        return ScreenPlacement.Bounds(corners);
    }

    [Theory]
    [InlineData("mine sign")]
    [InlineData("stand-on point's sign")]
    public void ASignFixedOnTheGroundPartlyUnderAWidgetSlidesClearBesideItsPlaceAndComesBackWhenTheWidgetGoes(string owner)
    {
        using var run = new WorldRun();
        run.Seconds(1f);
        var world = run.World;
        var hidden = world.GetService<ScreenHidden>();
        hidden.Measuring = true;
        var (canvas, home) = GroundSign(run, owner);
        var at = canvas.Transform.Position;
        // A widget over the sign's left half, as a column of buttons at the edge of the view would be.
        var widget = new Rect(home.X - 4, home.Y - 4, home.Width / 2, home.Height + 8);
        var holder = new object();
        ScreenPlacement.AddKeepOutBox(holder, widget);
        try
        {
            run.Seconds(1 / 60f);
            Assert.True(canvas.Enabled, "the sign waits unseen though room beside its place is clear");
            var now = GroundBox(canvas);
            Assert.False(ScreenOverlaps.Cover(now, widget), $"the sign at {now} lies under the widget at {widget}");
            Assert.True(MathF.Abs(now.Center.X - home.Center.X) <= home.Width * FixedCanvas.Reach + 1 && MathF.Abs(now.Center.Y - home.Center.Y) <= home.Height * FixedCanvas.Reach + 1,
                $"the sign went from {home} to {now}, further than its own size");
            // It lies on the ground still, at the same height.
            Assert.Equal(at.Y, canvas.Transform.Position.Y, 3);
            Assert.Equal(0, hidden.Frames(ReadableKind.Sign));
        }
        finally { ScreenPlacement.RemoveKeepOutBox(holder); }
        run.Seconds(1 / 60f);
        Assert.True(canvas.Enabled);
        Assert.True(Vector3.Distance(at, canvas.Transform.Position) < 1e-3f, $"the sign stays at {canvas.Transform.Position}, not back at {at}");
    }

    [Theory]
    [InlineData("mine sign")]
    [InlineData("stand-on point's sign")]
    public void ASignFixedOnTheGroundUnderAWidgetWithNoRoomNearWaitsUnseenAndTheHiddenFigureCountsIt(string owner)
    {
        using var run = new WorldRun();
        run.Seconds(1f);
        var world = run.World;
        var hidden = world.GetService<ScreenHidden>();
        hidden.Measuring = true;
        var (canvas, box) = GroundSign(run, owner);
        // A widget over the sign and all the room it may slide to.
        float reach = FixedCanvas.Reach + 0.5f;
        var widget = new object();
        ScreenPlacement.AddKeepOutBox(widget, new Rect(box.X - box.Width * reach, box.Y - box.Height * reach, box.Width * (1 + 2 * reach), box.Height * (1 + 2 * reach)));
        try
        {
            run.Seconds(1 / 60f);
            Assert.False(canvas.Enabled);
            Assert.True(hidden.Frames(ReadableKind.Sign) > 0);
        }
        finally { ScreenPlacement.RemoveKeepOutBox(widget); }
        run.Seconds(1 / 60f);
        Assert.True(canvas.Enabled);
        Assert.Equal(0, hidden.HiddenNow);

        // A rock between the camera and the sign: it is not drawn cut, and the hidden figure counts it.
        long before = hidden.Frames(ReadableKind.Sign);
        var rock = new SceneObject("Rock");
        rock.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cube;
        var camera = CameraManager.Instance.MainCamera!;
        rock.Transform.Position = Vector3.Lerp(camera.Transform.Position, canvas.Transform.Position, 0.5f);
        rock.Transform.LocalScale = new Vector3(2f);
        run.Seconds(0.25f);
        Assert.False(canvas.Enabled);
        Assert.True(hidden.Frames(ReadableKind.Sign) > before);
        world.Destroy(rock);
        run.Seconds(0.25f);
        Assert.True(canvas.Enabled);
        Assert.Equal(0, hidden.HiddenNow);
    }

    // Claims a fixed place of the screen each frame, in the pads' turn of the placement pass.
    private sealed class ClaimsPlace(World world, Rect box) : IScreenPlaced
    {
        public int PlacementOrder => ScreenPlacementPass.PadOrder;

        public Rect Box => box;

        public void PlaceOnScreen() => ScreenPlacement.Claim(world, box);
    }

    [Theory]
    [InlineData("mine sign")]
    [InlineData("stand-on point's sign")]
    public void ASignFixedOnTheGroundSlidesOffAPlaceClaimedBeforeItAndWaitsUnseenWhenNoRoomIsNear(string owner)
    {
        using var run = new WorldRun();
        run.Seconds(1f);
        var world = run.World;
        var hidden = world.GetService<ScreenHidden>();
        hidden.Measuring = true;
        var (canvas, home) = GroundSign(run, owner);
        var pass = world.GetService<ScreenPlacementPass>();
        // A pad's sign or a pay spot's label set down over the sign's left half.
        var claim = new ClaimsPlace(world, new Rect(home.X - 4, home.Y - 4, home.Width / 2, home.Height + 8));
        pass.Join(claim);
        run.Seconds(1 / 30f);
        Assert.True(canvas.Enabled, "the sign waits unseen though room beside its place is clear");
        var now = GroundBox(canvas);
        Assert.False(ScreenOverlaps.Cover(now, claim.Box), $"the sign at {now} lies under the place claimed at {claim.Box}");
        Assert.Equal(0, hidden.Frames(ReadableKind.Sign));
        pass.Leave(claim);
        // Claimed over all the room it may slide to: unseen, and counted.
        float reach = FixedCanvas.Reach + 0.5f;
        var wide = new ClaimsPlace(world, new Rect(home.X - home.Width * reach, home.Y - home.Height * reach, home.Width * (1 + 2 * reach), home.Height * (1 + 2 * reach)));
        pass.Join(wide);
        run.Seconds(1 / 30f);
        Assert.False(canvas.Enabled);
        Assert.True(hidden.Frames(ReadableKind.Sign) > 0);
        pass.Leave(wide);
        run.Seconds(1 / 30f);
        Assert.True(canvas.Enabled);
    }

    [Fact]
    public void ASignFixedOnTheGroundMovedBehindAModelWhileTheCameraStandsWaitsUnseenAtOnce()
    {
        using var run = new WorldRun();
        run.Seconds(1f);
        var world = run.World;
        var camera = CameraManager.Instance.MainCamera!;
        var (canvas, _) = GroundSign(run, "stand-on point's sign");
        // A rock between the camera and a place a quarter of the view up from the sign, not in front of the sign.
        var there = GroundAt(camera, ScreenOf(world) / 2 + new Vector2(0, ScreenOf(world).Y / 4), 0.05f);
        var rock = new SceneObject("Rock");
        rock.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cube;
        rock.Transform.Position = Vector3.Lerp(camera.Transform.Position, there, 0.6f);
        rock.Transform.LocalScale = new Vector3(0.8f);
        run.Seconds(1 / 30f);
        Assert.True(canvas.Enabled, "the rock stands in front of the sign at its first place");
        // Its owner moves it there (grown, or slid) with the eye where it was: it is cut by the rock now.
        canvas.Transform.Position = there;
        run.Seconds(1 / 30f);
        Assert.False(canvas.Enabled, "the sign shows cut behind the rock");
    }

    [Fact]
    public void OfTwoSignsFixedOnTheGroundSeenOverEachOtherTheLaterWaitsUnseenAndTheHiddenFigureCountsIt()
    {
        using var run = new WorldRun();
        run.Seconds(1f);
        var world = run.World;
        var camera = CameraManager.Instance.MainCamera!;
        var hidden = world.GetService<ScreenHidden>();
        hidden.Measuring = true;
        // Two mine signs lying on the ground side by side in the middle of the view, the second a third of a sign to the right.
        Canvas Sign(Vector2 onScreen)
        {
            var o = new SceneObject("TipCanvas");
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 60);
            var canvas = o.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            o.AddComponent<Image>();
            o.Transform.LocalScale = new Vector3(0.01f);
            o.Transform.Position = GroundAt(camera, onScreen, 0.05f);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            new SceneObject("Holder").AddComponent<MineTip>().TipCanvas = canvas;
            return canvas;
        }
        var first = Sign(ScreenOf(world) / 2);
        run.Seconds(0.1f);
        Assert.True(ScreenOverlaps.DrawnBounds(first.SceneObject.GetComponent<RectTransform>()!, out var box));
        var second = Sign(ScreenOf(world) / 2 + new Vector2(box.Width / 3, 0));
        run.Seconds(0.1f);
        Assert.True(first.Enabled);
        Assert.False(second.Enabled);
        Assert.True(hidden.Frames(ReadableKind.Sign) > 0);
        // Moved clear of the first, it shows again.
        second.Transform.Position = GroundAt(camera, ScreenOf(world) / 2 + new Vector2(box.Width * 1.5f, 0), 0.05f);
        run.Seconds(0.1f);
        Assert.True(first.Enabled && second.Enabled);
        Assert.Equal(0, hidden.HiddenNow);
    }

    [Fact]
    public void APaySpotsLabelMovesOffAPileOfGoodsInSight()
    {
        using var run = new WorldRun();
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
        run.Seconds(6f); // the next spots are offered and the camera tour is over
        var world = run.World;
        var camera = CameraManager.Instance.MainCamera!;
        var labels = TradeArea.LabelBoxes(world).ToArray();
        Assert.NotEmpty(labels);
        var label = labels[0];
        // A station's counted pile drawn right where the label stands.
        var pile = new SceneObject("Pile");
        for (int i = 0; i < 4; i++)
        {
            var good = new SceneObject("Good" + i);
            good.Transform.SetParent(pile.Transform, false);
            good.Transform.Position = GroundAt(camera, label.Center, 0.5f) + new Vector3(0, 0.4f * i, 0);
        }
        var owner = new SceneObject("Slot");
        owner.Transform.Position = GroundAt(camera, new Vector2(label.Center.X, 40), 0.5f);
        var capacity = HUDManager.Instance.CreateCapacityHUD(owner, null)!;
        capacity.Stack = pile.Transform;
        capacity.SetCapacity(4, 4, 0f);
        capacity.SetActive(true);
        Assert.True(ScreenOverlaps.StackBox(camera, pile.Transform, out var goods));
        Assert.True(label.Intersect(goods).Width > 0);
        run.Seconds(0.25f);
        goods = ScreenOverlaps.StackBox(camera, pile.Transform, out var now) ? now : goods;
        foreach (var box in TradeArea.LabelBoxes(world))
            Assert.True(ScreenPlacement.IsClear(box, ScreenOf(world), [goods], 0), $"a label at {box} lies over the pile at {goods}");
    }

    [Fact]
    public void CapacityLabelsOfNeighbouringPilesStandApartAndLeaveAWidgetThatComesOverThemAtOnce()
    {
        using var run = new WorldRun();
        run.Seconds(1f);
        var world = run.World;
        var screen = ScreenOf(world);
        var camera = CameraManager.Instance.MainCamera!;
        // Two containers of one station, their points a hand apart in the middle of the view.
        var labels = new RectTransform[2];
        for (int i = 0; i < 2; i++)
        {
            var point = new SceneObject("Slot" + i);
            point.Transform.Position = GroundAt(camera, new Vector2(0.5f + i * 0.02f, 0.5f) * screen, 0.5f);
            var capacity = HUDManager.Instance.CreateCapacityHUD(point, null)!;
            capacity.SetCapacity(10, 10, 0f);
            capacity.SetActive(true);
            labels[i] = capacity.Content!;
        }
        run.Seconds(0.25f); // past a HUD pass
        var a = ScreenBox(labels[0]);
        var b = ScreenBox(labels[1]);
        Assert.True(ScreenPlacement.IsClear(a, screen, [b], 0), $"the labels lie at {a} and {b}");

        // A widget of the screen shown over the first: it moves off within the frame, not at the next pass.
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, new Rect(a.X - 4, a.Y - 4, a.Width + 8, a.Height + 8));
        try
        {
            var widget = ScreenPlacement.KeepOutRects(world).ToArray();
            run.Seconds(1 / 60f);
            var now = ScreenBox(labels[0]);
            Assert.True(ScreenPlacement.IsClear(now, screen, widget, 0), $"the label lies at {now}");
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }

        // The goods the player carries brought under the second label: it moves off them in that frame.
        var b2 = ScreenBox(labels[1]);
        var attach = run.Scene.GetPlayer()!.ItemAttach!;
        var good = new SceneObject("Carried");
        good.Transform.SetParent(attach, false);
        good.Transform.Position = GroundAt(camera, new Vector2(b2.Center.X, b2.YMin), 0.5f);
        Assert.True(ScreenOverlaps.StackBox(camera, attach, out var held) && held.Intersect(b2).Width > 0);
        run.Seconds(1 / 60f);
        ScreenOverlaps.StackBox(camera, attach, out held);
        var moved = ScreenBox(labels[1]);
        Assert.True(ScreenPlacement.IsClear(moved, screen, [held], 0), $"the label at {moved} lies over the carried goods at {held}");
    }

    [Fact]
    public void BubblesAndCapacityLabelsOverTheMainScreenEndWholeOnScreenAndOffItsCountersAndButtons()
    {
        using var run = new WorldRun();
        run.Seconds(1f);
        var world = run.World;
        var screen = ScreenOf(world);
        var hud = ScreenPlacement.KeepOutRects(world).ToArray();
        Assert.True(hud.Length >= 4, $"the main screen keeps {hud.Length} widgets clear");
        float margin = ScreenPlacement.Margin(screen);
        var camera = CameraManager.Instance.MainCamera!;
        // Where the followed point shows, as shares of the screen (y up): the cash counter, the ore
        // counter, the column of buttons, the edges and corners, and the open middle.
        var table = new (float X, float Y)[]
        {
            (0.15f, 0.97f), (0.12f, 0.91f), (0.93f, 0.95f), (0.93f, 0.86f), (0.93f, 0.78f),
            (0.01f, 0.5f), (0.99f, 0.5f), (0.5f, 0.995f), (0.5f, 0.01f), (0.01f, 0.01f), (0.5f, 0.5f),
        };
        var target = new SceneObject("BubbleTarget");
        int id = GuideManager.Instance.CreateBubble(target.Transform, "Icon/cook", null, 0f, null);
        var bubble = GuideUIForm.Instance!.Bubbles[id];
        var capacity = HUDManager.Instance.CreateCapacityHUD(target, null)!;
        capacity.SetCapacity(7, 10, 0f);
        capacity.SetActive(true);
        var capacityContent = capacity.GO!.Transform.Find("content")!.SceneObject.GetComponent<RectTransform>()!;
        foreach (var (x, y) in table)
        {
            target.Transform.Position = GroundAt(camera, new Vector2(x, y) * screen, 0.5f);
            run.Seconds(0.25f); // past a HUD pass
            var sign = bubble.targetSign!.GetComponent<RectTransform>()!;
            var shown = bubble.targetSign.ActiveSelf ? sign : bubble.arrow!.GetComponent<RectTransform>()!;
            var box = ScreenBox(shown);
            Assert.True(ScreenPlacement.IsClear(box, screen, hud, margin), $"the bubble for ({x}, {y}) lies at {box}, over {string.Join(", ", hud.Where(h => h.Intersect(box).Width > 0))}");
            var label = ScreenBox(capacityContent);
            Assert.True(ScreenPlacement.IsClear(label, screen, hud, margin - 1), $"the capacity label for ({x}, {y}) lies at {label}");
        }
    }

    [Fact]
    public void WhatTheSideAndMineColumnsDrawPastTheirButtonsIsKeptClearToo()
    {
        using var run = new WorldRun();
        run.Seconds(1f);
        var world = run.World;
        var main = (MainForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MainUI"))!.Logic;
        // Every button of both columns with every part it may show: the fireworks' buff and its
        // countdown hung under the button, the strength buff's time, a weapon's time left, a glow.
        var columns = new[] { main.Transform.Find("Content/SideColumn")!, main.Transform.Find("Content/MineColumn")! };
        void ShowAll(Transform t)
        {
            t.SceneObject.SetActive(true);
            foreach (var child in t.Children) ShowAll(child);
        }
        foreach (var column in columns) ShowAll(column);
        run.Seconds(0.1f);
        var hud = ScreenPlacement.KeepOutRects(world).ToArray();
        static bool Inside(Rect box, Rect r) => box.XMin >= r.XMin - 0.5f && box.XMax <= r.XMax + 0.5f && box.YMin >= r.YMin - 0.5f && box.YMax <= r.YMax + 0.5f;
        foreach (var column in columns)
            foreach (var widget in column.Children)
            {
                Assert.True(ScreenOverlaps.DrawnBounds(widget.SceneObject.RectTransform!, out var drawn), widget.SceneObject.Name);
                Assert.True(hud.Any(h => Inside(drawn, h)), $"{widget.SceneObject.Name} draws {drawn}, beyond what is kept clear: {string.Join(" ", hud.Where(h => h.Intersect(drawn).Width > 0))}");
            }
    }

    [Fact]
    public void AFallenMeteorsSignTakesItsPlaceClearOfTheLabelsAndWidgetsOrWaitsUnseenAndCounted()
    {
        using var run = new WorldRun();
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
        run.Seconds(6f); // the next spots are offered and the camera tour is over
        var world = run.World;
        var screen = ScreenOf(world);
        var camera = CameraManager.Instance.MainCamera!;
        var hidden = world.GetService<ScreenHidden>();
        hidden.Measuring = true;
        var label = TradeArea.LabelBoxes(world).ToArray()[0];
        // A chest fallen where its sign's point is seen in the middle of a pay spot's label.
        var chest = new DropCashItem { Entity = SimplePool.Instance.GetPool("Chest")!.Spawn(true), Currency = CurrencyType.Ore };
        var node = chest.Entity.Transform.Find("FallMeteoriteTipsNode")!;
        chest.Entity.Transform.Position = GroundAt(camera, label.Center, node.LocalPosition.Y) - new Vector3(0, node.LocalPosition.Y, 0);
        chest.RefreshItemText(run.Game);
        run.Seconds(0.25f);
        var canvas = node.Find("Canvas")!.SceneObject.GetComponent<Canvas>()!;
        var content = node.Find("Canvas/Content")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(canvas.Enabled);
        Assert.True(ScreenOverlaps.DrawnBounds(content, out var sign));
        foreach (var box in TradeArea.LabelBoxes(world, again: true))
            Assert.True(ScreenPlacement.IsClear(sign, screen, [box], 0), $"the sign at {sign} lies over the label at {box}");
        Assert.True(ScreenPlacement.IsClear(sign, screen, ScreenPlacement.KeepOutRects(world), 0), $"the sign lies at {sign}");
        Assert.True(Vector2.Distance(sign.Center, label.Center) < 3 * (sign.Height + label.Height), $"the sign went from {label.Center} to {sign}");

        // A widget over all the room about it: the sign is not drawn, and the hidden figure counts it.
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, new Rect(sign.X - 4 * sign.Width, sign.Y - 8 * sign.Height, 9 * sign.Width, 17 * sign.Height));
        try
        {
            run.Seconds(1 / 60f);
            Assert.False(canvas.Enabled);
            Assert.True(hidden.Frames(ReadableKind.Sign) > 0);
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
        run.Seconds(1 / 60f);
        Assert.True(canvas.Enabled);
        Assert.Equal(0, hidden.HiddenNow);

        // A label that ends off the place it claimed (here the spots are set down outside the pass
        // and claim nothing): the sign keeps off where the label is drawn.
        foreach (var spot in world.FindObjectsOfType<TradeArea>()) world.GetService<ScreenPlacementPass>().Leave(spot);
        var still = TradeArea.LabelBoxes(world, again: true).ToArray()[0];
        chest.Entity.Transform.Position = GroundAt(camera, still.Center, node.LocalPosition.Y) - new Vector3(0, node.LocalPosition.Y, 0);
        run.Seconds(0.25f);
        Assert.True(canvas.Enabled);
        Assert.True(ScreenOverlaps.DrawnBounds(content, out var beside));
        foreach (var box in TradeArea.LabelBoxes(world, again: true))
            Assert.True(ScreenPlacement.IsClear(beside, screen, [box], 0), $"the sign at {beside} lies over the label at {box}");
    }
}
