using System.Numerics;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The placement rule on the real maps, at the window's two sizes: the activity pads' signs, the
/// guide's edge arrows, the pay spots' labels and the tips keep off the player, off each other and
/// off the screens' widgets, and stay whole on the screen.
/// </summary>
[Collection(GameCoreCollection.Name)]
public class PlacementLookTests
{
    private static Vector2 ScreenOf(World world) => new(world.Input.ScreenWidth, world.Input.ScreenHeight);

    /// <summary>A game booted in a window of this size, half a second in.</summary>
    internal static WorldRun At(int width, int height)
    {
        var run = new WorldRun();
        run.World.Input.ScreenWidth = width;
        run.World.Input.ScreenHeight = height;
        run.Seconds(0.5f);
        return run;
    }

    internal static Rect ScreenBox(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return ScreenPlacement.Bounds(corners);
    }

    private static bool Overlap(Rect a, Rect b) => a.Intersect(b).Width > 0.5f && a.Intersect(b).Height > 0.5f;

    private static string Over(Rect box, IEnumerable<Rect> others) => string.Join(", ", others.Where(o => Overlap(o, box)));

    /// <summary>A canvas of the world as the main camera shows it: the bounds of its parts' corners.</summary>
    private static Rect WorldBox(Camera camera, Transform canvas)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var part in canvas.SceneObject.GetComponentsInChildren<RectTransform>())
        {
            if (part.Transform == canvas || !part.SceneObject.ActiveInHierarchy || part.SceneObject.GetComponent<Graphic>() == null) continue;
            part.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                var p = UiCoordinates.WorldToScreenPoint(camera, c);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Map 1 with its first point paid: the spot of the next ("Hire a cashier") and its label.</summary>
    private static (TradeArea Spot, RectTransform Label) NextSpot(WorldRun run)
    {
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
        run.Seconds(6f);
        var spot = run.World.FindObjectsOfType<TradeArea>().Single(s => s.IsInit && s.Unlock?.UnlockBase?.Id == 10002);
        return (spot, spot.Transform.Find("TipsCanvas/Bg/DecBg")!.SceneObject.GetComponent<RectTransform>()!);
    }

    private static Rect PlayerBox(WorldRun run)
    {
        Assert.True(ScreenPlacement.CharacterBox(CameraManager.Instance.MainCamera!, run.Scene.GetPlayer()!.GetRoot()!.Position, out var body));
        return body;
    }

    [Fact]
    public void APadsSignTurnedAwayOrBoundToTheScreensCameraIsDrawnAndMeasuredWhereItIsJudged()
    {
        using var run = At(540, 960);
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120), "map 2 did not load");
        run.Scene.GMUnlockById(20008);
        run.Seconds(4f);
        var pad = run.World.FindObjectsOfType<TrrigerBehaiver>().Single(p => p.TrrigerType == TrrigerType.SummerPlay);
        pad.SetState(TrrigerState.TS_COUNTDOWN);
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        var world = run.World;
        var screen = ScreenOf(world);
        float margin = ScreenPlacement.Margin(screen);
        var screensCamera = world.Find("UICamera")?.GetComponent<Camera>();
        var sign = pad.Sign!;
        var rect = sign.SceneObject.GetComponent<RectTransform>()!;
        // Beside the pad and to each side of it, with the sign's canvas as a map's set-up may
        // leave it: not turned to the camera (turned once, before the camera stood where it
        // stands now) and bound to the screens' camera.
        foreach (var (dx, dz) in new[] { (0.6f, 0.4f), (-4f, 0f), (4f, 0f), (0f, -6f) })
        {
            root.Position = pad.Transform.Position + new Vector3(dx, 0, dz);
            run.Seconds(1f);
            sign.Transform.Rotation = Quaternion.Identity;
            if (screensCamera != null) sign.WorldCamera = screensCamera;
            run.Seconds(1 / 60f);
            if (!pad.SignShown) continue;
            var camera = CameraManager.Instance.MainCamera!;
            var drawn = WorldBox(camera, sign.Transform);
            var hud = ScreenPlacement.KeepOutRects(world).ToArray();
            string at = $"at ({dx}, {dz}) the sign is drawn at {drawn}";
            Assert.True(ScreenPlacement.IsClear(drawn, screen, hud, margin - 1), $"{at}, over {Over(drawn, hud)} or off the screen");
            Assert.True(ScreenOverlaps.DrawnBounds(rect, out var measured));
            Assert.True(Vector2.Distance(measured.Min, drawn.Min) < 2 && Vector2.Distance(measured.Max, drawn.Max) < 2, $"{at}, measured at {measured}");
        }
    }

    // The cash machine's pad under its counter at the top of the view, the strip of widgets over
    // it full: its sign finds no room over its pad and stands under it, clear, rather than wait unseen.
    [Theory]
    [InlineData(540, 960, 2f)]
    [InlineData(540, 960, 3f)]
    [InlineData(1080, 1920, 2f)]
    public void APadsSignWithNoRoomOverItsPadStandsUnderItRatherThanWaitUnseen(int width, int height, float before)
    {
        using var run = At(width, height);
        run.Scene.GMUnlockById(10011);
        run.Seconds(0.5f);
        var pad = run.World.FindByPath("SceneRoot/ATM")!.GetComponent<ATM>()!.Pad!;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        root.Position = pad.Transform.Position + new Vector3(0, 0, -before);
        run.Seconds(1f);
        Assert.True(pad.SignShown, "the cash machine's sign is not shown beside its pad");
        var face = pad.Transform.Find("TipsCanvas")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(ScreenOverlaps.DrawnBounds(face, out var over));
        var camera = CameraManager.Instance.MainCamera!;
        var point = UiCoordinates.WorldToScreenPoint(camera, pad.Transform.Position);
        var screen = ScreenOf(run.World);
        // Everything on the sign's side of the pad's point, and a sign's height past it, taken by a
        // widget; the player a few steps before the pad takes the room beside it.
        bool up = over.Center.Y > point.Y;
        float edge = point.Y + (up ? -1 : 1) * over.Height;
        var widget = up ? Rect.FromMinMax(new Vector2(0, edge), screen) : Rect.FromMinMax(Vector2.Zero, new Vector2(screen.X, edge));
        var hidden = run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, widget);
        try
        {
            run.Seconds(0.5f);
            Assert.True(pad.SignShown, $"the sign, over its pad at {over}, waits unseen under the widget at {widget}");
            Assert.True(ScreenOverlaps.DrawnBounds(face, out var under));
            Assert.False(ScreenOverlaps.Cover(under, widget), $"the sign at {under} lies over the widget at {widget}");
            Assert.True(up ? under.YMax <= edge + 1 : under.YMin >= edge - 1, $"the sign at {under} is not under the widget's edge {edge} (its pad at {point})");
            Assert.Equal(0, hidden.Frames(ReadableKind.Sign));
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void ThePadsSignKeepsOffThePlayerOnThePadOffTheLabelsAndOffTheWidgets(int width, int height)
    {
        using var run = At(width, height);
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120), "map 2 did not load");
        run.Scene.GMUnlockById(20008); // the sun deck and its pad, the next spots around it
        run.Seconds(4f);
        var pad = run.World.FindObjectsOfType<TrrigerBehaiver>().Single(p => p.TrrigerType == TrrigerType.SummerPlay);
        // Counting down: shown, with the player on it, but no play starts.
        pad.SetState(TrrigerState.TS_COUNTDOWN);
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        var world = run.World;
        var screen = ScreenOf(world);
        float margin = ScreenPlacement.Margin(screen);
        // On the pad, then a step to each side and behind it, so the pad moves about the screen.
        foreach (var (dx, dz) in new[] { (0f, 0f), (0.6f, 0.4f), (-4f, 0f), (4f, 0f), (0f, -6f), (7f, 3f) })
        {
            root.Position = pad.Transform.Position + new Vector3(dx, 0, dz);
            run.Seconds(1f);
            Assert.True(pad.RootShown, "the pad shows by day");
            if (!pad.SignShown) continue; // its pad too far off the screen for the sign to show whole
            var camera = CameraManager.Instance.MainCamera!;
            var sign = WorldBox(camera, pad.Sign!.Transform);
            var hud = ScreenPlacement.KeepOutRects(world).ToArray();
            string at = $"at ({dx}, {dz}) the sign lies at {sign}";
            // The figures read it where the world's camera draws it.
            Assert.True(ScreenOverlaps.DrawnBounds(pad.Sign.SceneObject.RectTransform!, out var read));
            Assert.True(Vector2.Distance(read.Center, sign.Center) < sign.Width / 10, $"{at}, read at {read}");
            Assert.True(ScreenPlacement.IsClear(sign, screen, hud, margin - 1), $"{at}, over {Over(sign, hud)}");
            Assert.False(Overlap(sign, PlayerBox(run)), $"{at}, over the player at {PlayerBox(run)}");
            foreach (var spot in run.World.FindObjectsOfType<TradeArea>())
            {
                if (!spot.IsInit || spot.LabelAlpha == 0 || spot.Transform.Find("TipsCanvas/Bg/DecBg")?.SceneObject.GetComponent<RectTransform>() is not { } label) continue;
                var box = ScreenBox(label);
                Assert.False(Overlap(box, sign), $"{at}, over the label \"{spot.Label}\" at {box}; widgets {string.Join(" ", hud.Select(h => $"({h.X:0},{h.Y:0},{h.Width:0},{h.Height:0})"))}; player {PlayerBox(run)}");
            }
        }
    }

    [Fact]
    public void AnActivityPadsSignFacesTheCameraWhereverTheCameraTurns()
    {
        using var run = At(540, 960);
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120), "map 2 did not load");
        run.Scene.GMUnlockById(20008); // the sun deck and its pad
        run.Seconds(4f);
        var pad = run.World.FindObjectsOfType<TrrigerBehaiver>().Single(p => p.TrrigerType == TrrigerType.SummerPlay);
        pad.SetState(TrrigerState.TS_COUNTDOWN);
        run.Scene.GetPlayer()!.GetRoot()!.Position = pad.Transform.Position;
        run.Seconds(1f);
        var sign = pad.Sign!;
        Assert.True(sign.IsActiveAndEnabled);
        // Turned as it was for another camera (a view that has since blended away): it faces this one again.
        sign.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f) * sign.Transform.Rotation;
        run.Seconds(0.1f);
        var camera = CameraManager.Instance.MainCamera!.Transform;
        Assert.True(Vector3.Dot(sign.Transform.Forward, camera.Forward) > 0.99f, $"the sign faces {sign.Transform.Forward}, the camera {camera.Forward}");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void ALabelMovesOffTheGuidesEdgeArrowAndBothStayOnScreenAndOffTheWidgets(int width, int height)
    {
        using var run = At(width, height);
        var (spot, label) = NextSpot(run);
        // An arrow at the right edge, level with the spot: its target lies far east of it.
        var target = new SceneObject("FarEast");
        int id = GuideManager.Instance.CreateBubble(target.Transform, "Icon/cook", null, 0f, null);
        var arrow = GuideUIForm.Instance!.Bubbles[id].arrow!.GetComponent<RectTransform>()!;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        var world = run.World;
        var screen = ScreenOf(world);
        float margin = ScreenPlacement.Margin(screen);
        int judged = 0;
        // The player further and further west, so the spot's label nears the right edge and the arrow.
        for (float dx = 0; dx <= 8; dx += 1f)
        {
            root.Position = spot.Transform.Position + new Vector3(-dx, 0, -3);
            target.Transform.Position = spot.Transform.Position + new Vector3(40, 0, 0);
            run.Seconds(0.5f);
            if (!arrow.SceneObject.ActiveSelf || spot.LabelAlpha == 0) continue;
            judged++;
            var hud = ScreenPlacement.KeepOutRects(world).ToArray();
            var a = ScreenBox(arrow);
            var l = ScreenBox(label);
            Assert.True(ScreenPlacement.IsClear(a, screen, hud, margin - 1), $"the arrow lies at {a}, over {Over(a, hud)}");
            Assert.True(ScreenPlacement.IsClear(l, screen, hud, margin - 1), $"the label lies at {l}, over {Over(l, hud)}");
            Assert.False(Overlap(a, l), $"with the player {dx} m west the label at {l} lies under the arrow at {a}");
        }
        Assert.True(judged >= 3, $"the arrow and the label showed together {judged} times");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void ALabelKeepsOffTheGuidesSmallArrowsAndBubblesOrWaitsUnseen(int width, int height)
    {
        using var run = At(width, height);
        var (spot, _) = NextSpot(run);
        var overlay = GuideUIForm.Instance!;
        // Small arrows on the spot and about it, and a bubble over it: the label has little room.
        foreach (var (x, z) in new[] { (0f, 0f), (1.5f, 0f), (-1.5f, 0f), (0f, 1.5f), (0f, -1.5f) })
            GuideManager.Instance.CreateArrow(spot.Transform.Position + new Vector3(x, 0.4f, z), true, null);
        var onSpot = new SceneObject("OnTheSpot");
        onSpot.Transform.Position = spot.Transform.Position + new Vector3(0, 0.5f, 0);
        GuideManager.Instance.CreateBubble(onSpot.Transform, "Icon/cook", null, 0f, null);
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        int judged = 0;
        for (float dz = -2; dz >= -10; dz -= 1)
        {
            root.Position = spot.Transform.Position + new Vector3(0, 0, dz);
            run.Seconds(0.5f);
            var pointers = new List<Rect>();
            foreach (var arrow in overlay.SimpleArrows.Values)
                if (arrow.ArrowRect is { } a && ScreenOverlaps.DrawnBounds(a, out var b)) pointers.Add(b);
            foreach (var bubble in overlay.Bubbles.Values)
                foreach (var part in new[] { bubble.arrow, bubble.targetSign })
                    if (part?.RectTransform is { } r && ScreenOverlaps.DrawnBounds(r, out var b)) pointers.Add(b);
            foreach (var other in run.World.FindObjectsOfType<TradeArea>())
            {
                if (!other.IsInit || other.LabelAlpha == 0 || other.Transform.Find("TipsCanvas/Bg/DecBg")?.SceneObject.GetComponent<RectTransform>() is not { } label
                    || !ScreenOverlaps.DrawnBounds(label, out var box)) continue;
                judged++;
                Assert.False(pointers.Any(p => ScreenOverlaps.Cover(p, box)), $"with the player {dz} m south of the spot the label \"{other.Label}\" at {box} lies under a pointer at {Over(box, pointers)}");
            }
        }
        Assert.True(judged >= 3, $"labels showed {judged} times");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void TheGuidesEdgeArrowKeepsOffTheSimplePadsSignsOnTheGround(int width, int height)
    {
        using var run = At(width, height);
        run.Scene.GMUnlockById(10020);
        run.Seconds(4f);
        var pads = run.World.FindObjectsOfType<SimpleTradeArea>();
        Assert.NotEmpty(pads);
        var pad = pads[0];
        var overlay = GuideUIForm.Instance!;
        var target = new SceneObject("FarAway");
        int id = GuideManager.Instance.CreateBubble(target.Transform, "Icon/cook", null, 0f, null);
        var arrow = overlay.Bubbles[id].arrow!.GetComponent<RectTransform>()!;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        int judged = 0;
        // The target far to one side of the pad, level with it, so the arrow stands at that edge;
        // the player steps away the other way, so the pad's sign comes to the arrow's edge.
        foreach (float side in new[] { 1f, -1f })
            for (float d = 0; d <= 8; d += 0.5f)
            {
                target.Transform.Position = pad.Transform.Position + new Vector3(40 * side, 0, 0);
                root.Position = pad.Transform.Position + new Vector3(-d * side, 0, -3);
                run.Seconds(0.3f);
                if (!arrow.SceneObject.ActiveSelf || !ScreenOverlaps.DrawnBounds(arrow, out var a)) continue;
                var signs = SimpleTradeArea.SignBoxes(run.World).ToArray();
                if (signs.Length == 0) continue;
                judged++;
                Assert.False(signs.Any(s => ScreenOverlaps.Cover(s, a)), $"with the player {d} m off the pad the arrow at {a} lies over a pad's sign at {Over(a, signs)}");
            }
        Assert.True(judged >= 3, $"the arrow and a pad's sign showed together {judged} times");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void TheGuidesWordsAndTheTipsKeepOffTheSimplePadsSignsOnTheGround(int width, int height)
    {
        using var run = At(width, height);
        run.Scene.GMUnlockById(10020);
        run.Seconds(4f);
        var pad = run.World.FindObjectsOfType<SimpleTradeArea>()[0];
        var overlay = GuideUIForm.Instance!;
        int wordId = GuideManager.Steer(24)!.SteerDesc;
        var words = overlay.WordEntity!.GetComponent<RectTransform>()!;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        var world = run.World;
        // The words' own place, with the pad's sign standing high above it.
        root.Position = pad.Transform.Position + new Vector3(0, 0, -2);
        overlay.SetWords(wordId);
        run.Seconds(1f);
        var home = ScreenBox(words);
        int under = 0;
        // The player walks south, far from the pad, so its standing sign sinks down the screen
        // through the words' place at the bottom of the play area, and to each side of it.
        foreach (float dx in new[] { 0f, -2f, 2f })
        {
            root.Position = pad.Transform.Position + new Vector3(dx, 0, -8);
            run.Seconds(0.5f);
            for (int frame = 0; frame < 60 * 3; frame++)
            {
                root.Position += new Vector3(0, 0, -0.07f);
                if (!overlay.WordsShown) overlay.SetWords(wordId);
                run.World.RunFrame(GameRun.Frame);
                var signs = SimpleTradeArea.SignBoxes(world).ToArray();
                var box = ScreenBox(words);
                if (signs.Any(s => ScreenOverlaps.Cover(s, home))) under++;
                Assert.False(signs.Any(s => ScreenOverlaps.Cover(s, box)), $"the words at {box} lie over a pad's sign at {Over(box, signs)}");
            }
        }
        Assert.True(under >= 3, $"a pad's sign came under the words' place {under} times");
        // A tip shown while the sign stands in the middle of the screen keeps off it all its way.
        int beside = 0;
        foreach (float dx in new[] { 0f, -1f, -2f })
        {
            root.Position = pad.Transform.Position + new Vector3(dx, 0, -2);
            run.Seconds(1f);
            if (SimpleTradeArea.SignBoxes(world).Length > 0) beside++;
            UIFunc.ShowSpecialTip(["The first line of a tip", "and its second"]);
            var tips = (CommonTipForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(CommonTipForm.FormName))!.Logic;
            for (int frame = 0; frame < 60 * 3; frame++)
            {
                root.Position += new Vector3(0, 0, -0.05f);
                run.World.RunFrame(GameRun.Frame);
                var signs = SimpleTradeArea.SignBoxes(world).ToArray();
                foreach (var line in tips.SceneObject.GetComponentsInChildren<Label>())
                {
                    if (!line.IsActiveAndEnabled || line.Text.Length == 0 || line.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } band) continue;
                    var b = ScreenBox(band);
                    Assert.False(signs.Any(s => ScreenOverlaps.Cover(s, b)), $"a tip's line at {b} lies over a pad's sign at {Over(b, signs)}");
                }
            }
        }
        Assert.True(beside >= 2, $"the pad's sign showed as a tip came {beside} times");
    }

    [Fact]
    public void ASteadyFramePlacesNothingAndAMovedCameraSpotOrLabelIsPlacedAgain()
    {
        using var run = At(540, 960);
        var (spot, label) = NextSpot(run);
        var pass = run.World.GetService<ScreenPlacementPass>();
        run.Seconds(0.5f);
        int passes = pass.Passes;
        var steady = ScreenBox(label);
        run.Seconds(1f);
        Assert.Equal(passes, pass.Passes);
        Assert.Equal(steady, ScreenBox(label));

        void PlacedAgain(string what, Action change)
        {
            int before = pass.Passes;
            change();
            run.World.RunFrame(GameRun.Frame);
            Assert.True(pass.Passes > before, $"{what}: not placed again");
            var l = ScreenBox(label);
            var screen = ScreenOf(run.World);
            Assert.True(ScreenPlacement.IsClear(l, screen, ScreenPlacement.KeepOutRects(run.World), ScreenPlacement.Margin(screen) - 1), $"{what}: the label lies at {l}");
            // Once what moved has come to rest (the camera eases back), nothing is placed again.
            run.Seconds(2f);
            before = pass.Passes;
            run.Seconds(0.5f);
            Assert.True(pass.Passes == before, $"{what}: placed {pass.Passes - before} times in a steady half second");
        }

        var view = CameraManager.Instance.NormalCamera!;
        PlacedAgain("a wider view", () => view.FieldOfView += 8);
        PlacedAgain("the camera moved", () => view.Transform.Position += new Vector3(0, 0, 1));
        PlacedAgain("the spot moved", () => spot.Transform.Position += new Vector3(2, 0, 0));
        // Moved from elsewhere (a tween, a layout), the label is put back where the rule has it.
        var placed = ScreenBox(label);
        PlacedAgain("the label moved", () => label.AnchoredPosition += new Vector2(300, 0));
        Assert.True(Vector2.Distance(placed.Center, ScreenBox(label).Center) < 0.5f, $"the label stands at {ScreenBox(label)}, not at {placed}");
        PlacedAgain("a smaller screen", () => run.World.Input.ScreenWidth = 500);
    }

    [Fact]
    public void PlacingAgainInAFrameJudgedSteadyWouldMoveNothing()
    {
        using var run = At(540, 960);
        var (spot, _) = NextSpot(run);
        var pass = run.World.GetService<ScreenPlacementPass>();
        pass.CheckSteadyFrames = true;
        var target = new SceneObject("FarEast");
        target.Transform.Position = spot.Transform.Position + new Vector3(40, 0, 0);
        GuideManager.Instance.CreateBubble(target.Transform, "Icon/cook", null, 2f, null);
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        int frames = run.World.Time.FrameCount, passes = pass.Passes;
        // The guide's ring fills, the player stands on the spot and about it, the screen turns.
        foreach (var (dx, dz) in new[] { (0f, 0f), (0f, -3f), (-6f, 2f), (5f, -4f), (0f, 0f) })
        {
            root.Position = spot.Transform.Position + new Vector3(dx, 0, dz);
            run.Seconds(3f);
        }
        run.World.Input.ScreenWidth = 960;
        run.World.Input.ScreenHeight = 540;
        run.Seconds(2f);
        Assert.Equal(0, pass.MovedInSteadyFrames);
        Assert.True(pass.Passes - passes < run.World.Time.FrameCount - frames, "every frame placed");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void StandingOnAPaySpotItsLabelShowsThePriceClearOfThePlayerAndTheRing(int width, int height)
    {
        using var run = At(width, height);
        var (spot, label) = NextSpot(run);
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, -CurrencyModule.Instance.GetCurrency(CurrencyType.Cash), CostType.NONE);
        var ring = spot.Transform.Find("TipsCanvas/Bg")!.SceneObject.GetComponent<RectTransform>()!;
        var price = spot.Transform.Find("TipsCanvas/Bg/DecBg/Price/Row1/Value")!.SceneObject.GetComponent<Label>()!;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        root.Position = spot.Transform.Position;
        run.Seconds(1.5f);
        Assert.True(spot.PriceShown);
        Assert.Equal(UIFunc.ShiftNum(spot.Rows[0].TradeAreaDatas.Count), price.Text);
        var l = ScreenBox(label);
        Assert.False(Overlap(l, PlayerBox(run)), $"the label at {l} lies over the player at {PlayerBox(run)}");
        Assert.False(Overlap(l, ScreenBox(ring)), $"the label at {l} lies over the ring at {ScreenBox(ring)}");
        Assert.True(ScreenPlacement.IsClear(l, ScreenOf(run.World), ScreenPlacement.KeepOutRects(run.World), ScreenPlacement.Margin(ScreenOf(run.World)) - 1));
        Assert.Equal(1f, spot.LabelAlpha);
    }

    // A widget over a pay spot's label and reaching far past it on one side (in the label's
    // heights): the label, leaning back over its ring and seen in perspective, goes a long way
    // across the view to clear it, and is drawn where the rule judged it clear.
    [Theory]
    [InlineData(540, 960, 6f, 0f)]
    [InlineData(540, 960, 0f, 6f)]
    [InlineData(1080, 1920, 10f, 0f)]
    [InlineData(1080, 1920, 0f, 10f)]
    public void APaySpotsLabelMovedFarOffAWidgetIsDrawnWhereItWasJudgedClear(int width, int height, float below, float above)
    {
        using var run = At(width, height);
        var (_, label) = NextSpot(run);
        var home = ScreenBox(label);
        var widget = new Rect(home.X - 8, home.Y - 8 - below * home.Height, home.Width + 16, home.Height + 16 + (above + below) * home.Height);
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, widget);
        try
        {
            var moved = ScreenPlacement.KeepAt(label, label.AnchoredPosition3D, null, [], amongOthers: false, clearOrNothing: true);
            Assert.False(float.IsNaN(moved.X), $"no room found for the label at {home} off {widget}");
            var now = ScreenBox(label);
            Assert.False(ScreenOverlaps.Cover(now, widget), $"the label at {now} lies over the widget at {widget} (it stood at {home}, moved {moved})");
            Assert.True(Vector2.Distance(now.Center, home.Center + moved) < 1, $"the label at {now} was judged at {home.Center + moved}");
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
    }

    [Fact]
    public void APaySpotsPriceWithNoClearPlaceNearItsSpotWaitsUnseenAndCountedRatherThanLieOverAWidget()
    {
        using var run = At(540, 960);
        var (spot, label) = NextSpot(run);
        var hidden = run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        var home = ScreenBox(label);
        // A widget far wider and taller than the label's reach around its spot (a screen of one
        // overlay canvas, a unit a pixel, the origin at the middle).
        var screen = ScreenOf(run.World);
        var canvas = new SceneObject("Screen");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var rect = panel.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(screen.X - 40, home.Height * 12);
        rect.AnchoredPosition = home.Center - screen / 2;
        panel.AddComponent<Image>();
        ScreenPlacement.AddKeepOut(rect);
        try
        {
            run.Seconds(0.25f);
            var widget = ScreenBox(rect);
            Assert.True(spot.LabelAlpha == 0 || !ScreenOverlaps.Cover(ScreenBox(label), widget),
                $"{spot.Label} (price only {spot.PriceOnly}) drawn at {ScreenBox(label)} over the widget at {widget}");
            Assert.Equal(0f, spot.LabelAlpha);
            Assert.True(hidden.Frames(ReadableKind.Label) > 0);
        }
        finally { ScreenPlacement.RemoveKeepOut(rect); }
        run.Seconds(0.25f);
        Assert.Equal(1f, spot.LabelAlpha);
    }

    [Fact]
    public void WithTheRoomOverItsSpotTakenAPaySpotsLabelLiesOverItsOwnRingWhileNoOneStandsThereRatherThanDropItsName()
    {
        using var run = At(540, 960);
        var (spot, label) = NextSpot(run);
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        root.Position = spot.Transform.Position + new Vector3(0, 0, -12);
        run.Seconds(1f);
        var home = ScreenBox(label);
        var ring = ScreenBox(spot.Transform.Find("TipsCanvas/Bg")!.SceneObject.GetComponent<RectTransform>()!);
        var screen = ScreenOf(run.World);
        // Panels across the screen above and below the ring's middle: the room left near the spot is over its ring.
        var canvas = new SceneObject("Screen");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        float band = home.Height * 0.75f + ScreenPlacement.Margin(screen) + 2, middle = ring.Center.Y - ring.Height / 4;
        var rect = Panel(canvas, Rect.FromMinMax(new Vector2(0, middle + band), new Vector2(screen.X, middle + band + 6 * home.Height)), screen);
        var below = Panel(canvas, Rect.FromMinMax(new Vector2(0, middle - band - 6 * home.Height), new Vector2(screen.X, middle - band)), screen);
        ScreenPlacement.AddKeepOut(rect);
        ScreenPlacement.AddKeepOut(below);
        try
        {
            run.Seconds(0.25f);
            var now = ScreenBox(label);
            string seen = $"{spot.Label} at {now} (shown {spot.LabelAlpha}, price only {spot.PriceOnly}), ring {ring}, panels {ScreenBox(rect)} {ScreenBox(below)}";
            Assert.True(spot.LabelAlpha > 0 && !spot.PriceOnly, seen);
            Assert.False(ScreenOverlaps.Cover(now, ScreenBox(rect)) || ScreenOverlaps.Cover(now, ScreenBox(below)), seen);
            // Someone on the spot watches the ring fill: the label keeps off it then.
            root.Position = spot.Transform.Position;
            run.Seconds(1f);
            now = ScreenBox(label);
            var ringNow = ScreenBox(spot.Transform.Find("TipsCanvas/Bg")!.SceneObject.GetComponent<RectTransform>()!);
            var inner = new Rect(ringNow.X + band, ringNow.Y + band, ringNow.Width - 2 * band, ringNow.Height - 2 * band);
            Assert.True(spot.LabelAlpha == 0 || !ScreenOverlaps.Cover(now, inner), $"{spot.Label} at {now} over its ring at {ringNow} while the player stands there");
        }
        finally
        {
            ScreenPlacement.RemoveKeepOut(rect);
            ScreenPlacement.RemoveKeepOut(below);
        }
    }

    private static RectTransform Panel(SceneObject canvas, Rect box, Vector2 screen)
    {
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var rect = panel.AddComponent<RectTransform>();
        rect.SizeDelta = box.Size;
        rect.AnchoredPosition = box.Center - screen / 2;
        panel.AddComponent<Image>();
        return rect;
    }

    [Theory]
    // where the second spot stands from the first (metres east, north), whether both names find room
    [InlineData(2.6f, 0f, false)]
    [InlineData(2.6f, -2.6f, true)]
    public void TwoSpotsSideBySideShowBothPricesAndWhereNoRoomIsLeftForBothNamesOneNameCountsAsHidden(float dx, float dz, bool bothNames)
    {
        using var run = At(540, 960);
        var (spot, label) = NextSpot(run);
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, -CurrencyModule.Instance.GetCurrency(CurrencyType.Cash), CostType.NONE);
        var hidden = run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        // A second spot of a long name ("Upgrade the lemonade stand again") on the square beside it.
        var go = SimplePool.Instance.GetPool(TradeArea.PoolName)!.Spawn(true);
        go.Transform.SetParent(run.Scene.Root, false);
        go.Transform.Position = spot.Transform.Position + new Vector3(dx, 0, dz);
        var other = go.GetComponent<TradeArea>()!;
        other.Init(120018, "Icon/1", Vector3.One, ADType.None, CostType.NONE, [new TradeAreaData(GetItemWay.Cash, 560, 1)], _ => { }, false, null, null, true);
        var otherLabel = other.Transform.Find("TipsCanvas/Bg/DecBg")!.SceneObject.GetComponent<RectTransform>()!;
        run.Seconds(1.5f);
        var (a, b) = (ScreenBox(label), ScreenBox(otherLabel));
        var screen = ScreenOf(run.World);
        string seen = $"{spot.Label} at {a} ({spot.LabelAlpha}, price only {spot.PriceOnly}), {other.Label} at {b} ({other.LabelAlpha}, price only {other.PriceOnly})";
        // Both prices in sight, clear of each other and of the widgets by the screen's edge.
        Assert.True(spot.LabelAlpha > 0 && other.LabelAlpha > 0, seen);
        Assert.False(ScreenOverlaps.Cover(a, b), seen);
        Assert.True(ScreenPlacement.IsClear(a, screen, ScreenPlacement.KeepOutRects(run.World), 0) && ScreenPlacement.IsClear(b, screen, ScreenPlacement.KeepOutRects(run.World), 0), seen);
        // The long name goes onto two lines where that leaves room for both; where it does not, one
        // shows its price alone, and its name counts as hidden.
        Assert.True(other.Wrapped, seen);
        Assert.Equal(!bothNames, spot.PriceOnly || other.PriceOnly);
        Assert.Equal(!bothNames, hidden.FramesWithHidden > 0);
    }

    [Theory]
    // where the player stands from the spot (metres east, north): the spot low on the screen, near the camera
    [InlineData(0f, 2.5f)]
    [InlineData(-5f, 0f)]
    [InlineData(2.5f, 5f)]
    public void ALongNameNearTheCameraWithNoRoomOnTwoLinesIsDrawnSmallerStillReadableRatherThanThePriceAlone(float dx, float dz)
    {
        using var run = At(540, 960);
        Global.Instance.SetBoolCache(NewMapGift.Key(2), false);
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120), "map 2 did not load");
        run.Scene.GMUnlockById(20017);
        run.Seconds(3f);
        // "Upgrade the lemonade stand again": on two lines at its own size, it spans most of the screen there.
        var spot = run.World.FindObjectsOfType<TradeArea>().Single(s => s.IsInit && s.Unlock?.UnlockBase?.Id == 20018);
        var label = spot.Transform.Find("TipsCanvas/Bg/DecBg")!.SceneObject.GetComponent<RectTransform>()!;
        run.Scene.GetPlayer()!.GetRoot()!.Position = spot.Transform.Position + new Vector3(dx, 0, dz);
        run.Seconds(1.5f);
        var box = ScreenBox(label);
        string seen = $"\"{spot.Label}\" at {box} (price only {spot.PriceOnly}, smaller {spot.Shrunk}, shown {spot.LabelAlpha})";
        Assert.True(!spot.PriceOnly && spot.LabelAlpha > 0, seen);
        var screen = ScreenOf(run.World);
        Assert.True(ScreenPlacement.IsClear(box, screen, ScreenPlacement.KeepOutRects(run.World), 0), seen);
        float least = ScreenTextSizes.SmallestCapitals * MathF.Min(screen.X, screen.Y) / ScreenTextSizes.BaseShortSide;
        foreach (var text in label.SceneObject.GetComponentsInChildren<Label>())
            if (text.IsActiveAndEnabled && text.Text.Length > 0 && ScreenTextSizes.CapitalsOf(text, out float caps))
                Assert.True(caps >= least, $"{seen}: \"{text.Text}\" reads at {caps} px, under {least}");
        // Drawn smaller, it keeps that size and place while nothing moves (no flicker between sizes).
        for (int frame = 0; frame < 30; frame++)
        {
            run.World.RunFrame(GameRun.Frame);
            var now = ScreenBox(label);
            Assert.True(Vector2.Distance(now.Center, box.Center) < 0.5f && MathF.Abs(now.Width - box.Width) < 0.5f, $"{seen}: stands at {now} {frame + 1} frames on");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void ALabelWithNoRoomForItsNameOnOneLineShowsItOnTwoLinesBesideItsPriceRatherThanThePriceAlone(int width, int height)
    {
        using var run = At(width, height);
        var (spot, label) = NextSpot(run);
        // The player a few steps towards the spot, so that its label stands clear of the counters
        // and Settings: at the top of the view, between them, the plate is too wide for one line.
        run.Scene.GetPlayer()!.GetRoot()!.Position += new Vector3(0, 0, 4);
        run.Seconds(2f);
        var hidden = run.World.GetService<ScreenHidden>();
        var one = ScreenBox(label);
        Assert.False(spot.Wrapped, $"\"{spot.Label}\" is on two lines with room for one");
        // Widgets on both sides leave a gap too narrow for the plate on one line (as the counters
        // and Settings do at the top of the screen), far above and below it.
        var screen = ScreenOf(run.World);
        float gap = one.Width * 0.85f;
        var (left, right) = (new object(), new object());
        var leftBox = new Rect(0, one.Center.Y - 8 * one.Height, one.Center.X - gap / 2, 16 * one.Height);
        var rightBox = new Rect(one.Center.X + gap / 2, leftBox.Y, screen.X - one.Center.X - gap / 2, leftBox.Height);
        ScreenPlacement.AddKeepOutBox(left, leftBox);
        ScreenPlacement.AddKeepOutBox(right, rightBox);
        try
        {
            hidden.Measuring = true;
            run.Seconds(0.5f);
            var two = ScreenBox(label);
            string seen = $"\"{spot.Label}\" at {two} (one line at {one}, price only {spot.PriceOnly}, on two lines {spot.Wrapped}, shown {spot.LabelAlpha})";
            Assert.True(spot.Wrapped && !spot.PriceOnly && spot.LabelAlpha == 1f, seen);
            Assert.True(two.Width < gap && two.Height > 1.5f * one.Height, seen);
            Assert.False(ScreenOverlaps.Cover(two, leftBox) || ScreenOverlaps.Cover(two, rightBox), seen);
            var name = label.Transform.Find("DecText")!.SceneObject.GetComponent<Label>()!;
            Assert.Equal(2, name.LineCount);
            Assert.Equal(name.FontSize, name.UsedFontSize);
            Assert.Equal(0, hidden.FramesWithHidden);
        }
        finally
        {
            ScreenPlacement.RemoveKeepOutBox(left);
            ScreenPlacement.RemoveKeepOutBox(right);
        }
        // With room again the name goes back onto one line.
        run.Seconds(0.5f);
        Assert.False(spot.Wrapped);
        Assert.True(Vector2.Distance(one.Center, ScreenBox(label).Center) < 1f, $"the label stands at {ScreenBox(label)}, not at {one}");
    }

    // The view widens in the frame the label is set down far from where it stood (a label that
    // waited unseen, or found its room elsewhere): it is sized where it lands, in that very frame.
    // Standing lower, nearer the camera, it read larger than it will where it lands.
    [Theory]
    [InlineData(540, 960, 1.6f, 6f)]
    [InlineData(540, 960, 1.8f, 12f)]
    [InlineData(1080, 1920, 1.6f, 12f)]
    public void ALabelSetDownFarFromWhereItStoodReadsWhereItLandsInThatFrame(int width, int height, float wider, float below)
    {
        using var run = At(width, height);
        var (spot, label) = NextSpot(run);
        run.Seconds(0.5f);
        var name = label.Transform.Find("DecText")!.SceneObject.GetComponent<Label>()!;
        var price = label.Transform.Find("Price/Row1/Value")!.SceneObject.GetComponent<Label>()!;
        float least = ScreenTextSizes.SmallestCapitals * MathF.Min(width, height) / ScreenTextSizes.BaseShortSide;
        var view = CameraManager.Instance.NormalCamera!;
        view.FieldOfView *= wider;
        label.AnchoredPosition3D -= new Vector3(0, below * label.Rect.Height, 0);
        try
        {
            run.World.RunFrame(GameRun.Frame);
            Assert.Equal(1f, spot.LabelAlpha);
            Assert.True(ScreenTextSizes.CapitalsOf(name, out float caps), "the label is off the screen");
            Assert.True(ScreenTextSizes.CapitalsOf(price, out float amount), "the price is off the screen");
            Assert.True(caps >= least && amount >= least, $"capitals of {caps} px (price {amount} px) at a scale of {label.Transform.LocalScale.X}, at {ScreenBox(label)}");
        }
        finally { view.FieldOfView /= wider; }
    }

    // A price whose figures are drawn smaller than the name: the label grows for the smaller.
    [Fact]
    public void ALabelSeenFromFarGrowsForItsPriceWhereThePriceReadsSmallerThanTheName()
    {
        using var run = At(540, 960);
        var (_, label) = NextSpot(run);
        run.Seconds(0.5f);
        var price = label.Transform.Find("Price/Row1/Value")!.SceneObject.GetComponent<Label>()!;
        price.FontSize *= 0.85f;
        var view = CameraManager.Instance.NormalCamera!;
        view.FieldOfView *= 1.5f;
        run.World.RunFrame(GameRun.Frame);
        run.World.RunFrame(GameRun.Frame);
        Assert.True(ScreenTextSizes.CapitalsOf(price, out float figures), "the price is off the screen");
        Assert.True(figures >= ScreenTextSizes.SmallestCapitals, $"the price's capitals of {figures} px at a scale of {label.Transform.LocalScale.X}");
        view.FieldOfView /= 1.5f;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void ALabelSeenFromFarIsDrawnLargerSoItsNameAndPriceStayReadable(int width, int height)
    {
        using var run = At(width, height);
        var (spot, label) = NextSpot(run);
        run.Seconds(0.5f);
        var name = label.Transform.Find("DecText")!.SceneObject.GetComponent<Label>()!;
        var price = label.Transform.Find("Price/Row1/Value")!.SceneObject.GetComponent<Label>()!;
        float least = ScreenTextSizes.SmallestCapitals * MathF.Min(width, height) / ScreenTextSizes.BaseShortSide;
        Assert.True(ScreenTextSizes.CapitalsOf(name, out float near) && near >= least, $"capitals of {near} px in the play view");
        Assert.Equal(1f, label.Transform.LocalScale.X);
        // A much wider view: at its own size the label would read at under the least capitals.
        var view = CameraManager.Instance.NormalCamera!;
        view.FieldOfView *= 1.6f;
        run.World.RunFrame(GameRun.Frame);
        run.World.RunFrame(GameRun.Frame);
        Assert.True(ScreenTextSizes.CapitalsOf(name, out float far), "the label is off the screen");
        Assert.True(ScreenTextSizes.CapitalsOf(price, out float farPrice), "the price is off the screen");
        string seen = $"capitals of {far} px (price {farPrice} px), {near} px before, at a scale of {label.Transform.LocalScale.X}";
        Assert.True(far >= least && farPrice >= least, seen);
        Assert.True(label.Transform.LocalScale.X > 1.05f && label.Transform.LocalScale.X <= TradeArea.MostReadScale, seen);
        // Back in the play view it is drawn at its own size again.
        view.FieldOfView /= 1.6f;
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal(1f, label.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void APaySpotsPriceReadsOnItsLabelAtTheNamesSizeWhereverThePlayerIsAndNotFlatOnTheGround(int width, int height)
    {
        using var run = At(width, height);
        var (spot, label) = NextSpot(run);
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, -CurrencyModule.Instance.GetCurrency(CurrencyType.Cash), CostType.NONE);
        var name = label.Transform.Find("DecText")!.SceneObject.GetComponent<Label>()!;
        var value = label.Transform.Find("Price/Row1/Value")!.SceneObject.GetComponent<Label>()!;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        // Away from the spot and standing on it: the same price on the label, never on the ring.
        foreach (var at in new[] { new Vector3(0, 0, -5), Vector3.Zero })
        {
            root.Position = spot.Transform.Position + at;
            run.Seconds(1.5f);
            Assert.True(spot.PriceShown, $"no price on the label with the player at {at}");
            Assert.Equal(UIFunc.ShiftNum(spot.Rows[0].TradeAreaDatas.Count), value.Text);
            Assert.True(ScreenTextSizes.CapitalsOf(value, out float amount));
            Assert.True(ScreenTextSizes.CapitalsOf(name, out float words));
            Assert.True(amount >= words - 0.5f, $"the amount's capitals {amount} px under the name's {words} px");
            var plate = ScreenBox(label);
            Assert.Contains(TradeArea.PriceBoxes(run.World, again: true).ToArray(), b => plate.Contains(b.Min) && plate.Contains(b.Max));
            Assert.False(spot.Transform.Find("TipsCanvas/Bg/CurrencyContent")!.SceneObject.ActiveInHierarchy, "a price lies flat on the ring");
        }
        // The price follows what is paid.
        spot.Rows[0].TradeAreaDatas.Count -= 1;
        spot.ChangeLanguge();
        Assert.Equal(UIFunc.ShiftNum(spot.Rows[0].TradeAreaDatas.Count), value.Text);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void ATipKeepsOffAnOpenDialogAndTheWidgetsAllTheWayItRises(int width, int height)
    {
        using var run = At(width, height);
        var world = run.World;
        var screen = ScreenOf(world);
        foreach (var dialog in new[] { "MineUpUi", "SettingUI", null })
        {
            if (dialog != null) GameEntry.UI!.OpenUIForm(AssetUtility.GetUIFormAsset(dialog), "Default");
            run.Seconds(0.5f);
            var frame = dialog == null ? (Rect?)null : ScreenBox(((UGuiForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(dialog))!.Logic).DialogFrame!);
            // The widgets, taken before the tip shows: once it shows, its own way is kept clear of too.
            var hud = ScreenPlacement.KeepOutRects(world).ToArray();
            UIFunc.ShowSpecialTip(["The first line of a tip", "and its second"]);
            var tips = (CommonTipForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(CommonTipForm.FormName))!.Logic;
            int judged = 0;
            // Every line at every moment of its rise and fade.
            for (int frameNo = 0; frameNo < 60 * 3; frameNo++)
            {
                run.World.RunFrame(GameRun.Frame);
                foreach (var line in tips.SceneObject.GetComponentsInChildren<Label>())
                {
                    if (!line.IsActiveAndEnabled || line.Text.Length == 0 || line.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } band) continue;
                    if (band.Transform.LocalScale.X < 0.99f) continue; // still popping up
                    var b = ScreenBox(band);
                    judged++;
                    Assert.True(b.XMin >= 0 && b.YMin >= 0 && b.XMax <= screen.X && b.YMax <= screen.Y, $"a line lies at {b}, off the screen");
                    Assert.False(hud.Any(h => Overlap(h, b)), $"a line at {b} lies over {Over(b, hud)}");
                    if (frame is { } f) Assert.False(Overlap(f, b), $"a line at {b} lies over the {dialog} at {f}");
                }
            }
            Assert.True(judged > 0, $"no line of the tip was judged over {dialog ?? "the main screen"}");
            if (dialog != null) GameEntry.UI!.CloseUIForm(GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset(dialog)));
            run.Seconds(2f);
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void ATipKeepsOffThePricesOnTheGroundWhileThePlayerWalksUnderIt(int width, int height)
    {
        using var run = At(width, height);
        var (spot, _) = NextSpot(run);
        // Walking over the spot pays nothing.
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, -CurrencyModule.Instance.GetCurrency(CurrencyType.Cash), CostType.NONE);
        var world = run.World;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        int crossings = 0;
        // Each tip shows with the player south of the spot, then the player walks north past it,
        // so the price on the spot's label climbs the screen through the tip's way.
        foreach (float dx in new[] { 0f, -2f, 2f })
        {
            root.Position = spot.Transform.Position + new Vector3(dx, 0, -3);
            run.Seconds(1f);
            UIFunc.ShowSpecialTip(["The first line of a tip", "and its second"]);
            var tips = (CommonTipForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(CommonTipForm.FormName))!.Logic;
            Rect? shownAt = null;
            float? side = null;
            for (int frameNo = 0; frameNo < 60 * 3; frameNo++)
            {
                root.Position += new Vector3(0, 0, 0.05f);
                run.World.RunFrame(GameRun.Frame);
                var prices = TradeArea.PriceBoxes(world).ToArray();
                foreach (var line in tips.SceneObject.GetComponentsInChildren<Label>())
                {
                    if (!line.IsActiveAndEnabled || line.Text.Length == 0 || line.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } band) continue;
                    var b = ScreenBox(band);
                    if (band.Transform.LocalScale.X >= 0.99f) shownAt ??= b;
                    if (shownAt == null) continue;
                    // The price on the label passes from below the tip's first place to above it
                    // (the label may leap the tip's way rather than slide under it).
                    if (prices.Length > 0)
                    {
                        float now = MathF.Sign(prices[0].Center.Y - shownAt.Value.Center.Y);
                        if (side is { } was && was != now) crossings++;
                        side = now;
                    }
                    Assert.False(prices.Any(p => ScreenOverlaps.Cover(p, b)), $"with the player at ({dx}, {root.Position.Z - spot.Transform.Position.Z:0.0}) a line at {b} lies over the price at {Over(b, prices)}");
                }
            }
            run.Seconds(2f);
        }
        // The price did pass where each tip first showed.
        Assert.True(crossings >= 3, $"a price passed where a tip showed {crossings} times");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void ATipShownWhileTheMainScreenIsHiddenMovesOffItsWidgetsWhenTheyShowAgain(int width, int height)
    {
        using var run = At(width, height);
        var world = run.World;
        var hud = ScreenPlacement.KeepOutRects(world).ToArray();
        Assert.NotEmpty(hud);
        // A tip for every height of the screen, while the counters and buttons are away.
        GameEvents.ShowMainContent.RaiseNow(null, false);
        run.Seconds(0.05f);
        for (int k = 0; k < 6; k++) UIFunc.ShowSpecialTip([$"The tip number {k}", "and its second line"]);
        run.Seconds(0.5f);
        GameEvents.ShowMainContent.RaiseNow(null, true);
        run.Seconds(0.2f);
        var tips = (CommonTipForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(CommonTipForm.FormName))!.Logic;
        int judged = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            run.World.RunFrame(GameRun.Frame);
            foreach (var line in tips.SceneObject.GetComponentsInChildren<Label>())
            {
                if (!line.IsActiveAndEnabled || line.Text.Length == 0 || line.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } band) continue;
                var b = ScreenBox(band);
                judged++;
                Assert.False(hud.Any(h => ScreenOverlaps.Cover(h, b)), $"frame {frame}: a line at {b} lies over {Over(b, hud)}");
            }
        }
        Assert.True(judged > 0);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void TheGuidesWordsStandClearOfWhereTheThumbRestsOnTheStick(int width, int height)
    {
        using var run = At(width, height);
        Global.Instance.GuideStape = GuideStapes.ClickTransfer;
        GameEvents.ShowMineGuide.Raise(null);
        run.Seconds(0.5f);
        var words = GuideUIForm.Instance!.WordEntity!;
        Assert.True(words.ActiveInHierarchy);
        var box = ScreenBox(words.GetComponent<RectTransform>()!);
        var rest = JoystickForm.ThumbRest(ScreenOf(run.World));
        Assert.False(Overlap(box, rest), $"the words at {box} lie where the thumb rests, {rest}");
        // And clear of the main screen's buttons and counters.
        var main = ScreenPlacement.KeepOutRects(run.World).ToArray().Where(r => r != box);
        Assert.False(main.Any(r => Overlap(r, box)), $"the words at {box} lie over {Over(box, main)}");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void TheGuidesWordsKeepOffThePricesOnTheGroundWhereverTheSpotsPassUnderThem(int width, int height)
    {
        using var run = At(width, height);
        var (spot, _) = NextSpot(run);
        var overlay = GuideUIForm.Instance!;
        int wordId = GuideManager.Steer(24)!.SteerDesc;
        overlay.SetWords(wordId);
        var words = overlay.WordEntity!.GetComponent<RectTransform>()!;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        var world = run.World;
        int judged = 0, underHome = 0;
        Rect home = default;
        // The player further and further south, so the spot's price climbs the screen through the
        // words' place at the top of the play area, and to each side of it.
        foreach (float dx in new[] { 0f, -3f, 3f })
            for (float dz = 0; dz >= -16; dz -= 0.5f)
            {
                root.Position = spot.Transform.Position + new Vector3(dx, 0, dz);
                run.Seconds(0.4f);
                // The guide's own steps and hints come and go meanwhile: the words are put back.
                if (!overlay.WordsShown)
                {
                    overlay.SetWords(wordId);
                    run.Seconds(0.1f);
                }
                var box = ScreenBox(words);
                if (judged++ == 0) home = box;
                var prices = TradeArea.PriceBoxes(world).ToArray();
                if (prices.Any(p => Overlap(p, home))) underHome++;
                Assert.False(prices.Any(p => Overlap(p, box)), $"with the player at ({dx}, {dz}) from the spot the words at {box} lie over the price at {Over(box, prices)}");
                var main = ScreenPlacement.KeepOutRects(world).ToArray().Where(r => r != box);
                Assert.False(main.Any(r => Overlap(r, box)), $"the words at {box} lie over {Over(box, main)}");
            }
        Assert.True(underHome >= 2, $"a price came under the words' place {underHome} times");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void NoLabelIsSetDownUnderTheGuidesWordsInTheFrameTheyMove(int width, int height)
    {
        using var run = At(width, height);
        var (spot, _) = NextSpot(run);
        var overlay = GuideUIForm.Instance!;
        // A task hint whose words name the spot: the words keep off the place they name, which
        // keeps off nothing, so they move as it passes; the spot's label is set down after them.
        void Hint()
        {
            GuideManager.Instance.WordID = GuideManager.Steer(24)!.SteerDesc;
            GuideManager.Instance.TargetPos = spot.Transform.Position;
            GameEvents.ShowTaskeGuide.Raise(null, true);
        }
        Hint();
        var words = overlay.WordEntity!.GetComponent<RectTransform>()!;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        root.Position = spot.Transform.Position + new Vector3(0, 0, -2);
        run.Seconds(1f);
        int moves = 0;
        var last = ScreenBox(words);
        // Walking south frame by frame: the spot sinks down the screen through the words' place.
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            root.Position += new Vector3(0, 0, -0.04f);
            run.World.RunFrame(GameRun.Frame);
            if (!overlay.WordsShown || overlay.WordsTarget == null) Hint();
            var box = ScreenBox(words);
            if (box != last) moves++;
            last = box;
            foreach (var other in run.World.FindObjectsOfType<TradeArea>())
            {
                if (!other.IsInit || other.LabelAlpha == 0 || other.Transform.Find("TipsCanvas/Bg/DecBg")?.SceneObject.GetComponent<RectTransform>() is not { } label
                    || !ScreenOverlaps.DrawnBounds(label, out var l)) continue;
                Assert.False(ScreenOverlaps.Cover(l, box), $"frame {frame}: the label \"{other.Label}\" at {l} lies under the words at {box}");
            }
        }
        Assert.True(moves >= 2, $"the words moved {moves} times");
    }

    [Fact]
    public void TheGuidesPointerShowsWhatWaitsWhereTheStepLeads()
    {
        using var g = new GuideRun(tutorial: true);
        g.Run.Seconds(1f);
        var first = GameEntry.DataTable!.GetDataTable<TBUnlockBase>()!.GetDataRow(10001)!;
        Assert.Equal("Icon/" + first.Icon, g.Overlay.WayIcon);
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
        g.Run.Seconds(6f);
        foreach (var (step, icon) in new[]
                 {
                     (GuideStapes.TakeFood, "Icon/goods_apple"), (GuideStapes.PutFood, "Icon/goods_apple"),
                     (GuideStapes.Cook, GuideWorld.CookIcon), (GuideStapes.CollectCash, GuideWorld.RegisterIcon),
                 })
        {
            Global.Instance.GuideStape = step;
            GameEvents.ShowInGuide.Raise(null);
            g.Run.Seconds(1.5f);
            Assert.True(icon == g.Overlay.WayIcon, $"step {step} points with {g.Overlay.WayIcon}, not {icon}");
            Assert.NotEqual(GuideWorld.LockedIcon, g.Overlay.WayIcon);
        }
        // A place where nothing of the map stands has no picture (and certainly no padlock).
        Assert.Null(GuideWorld.PointerIcon(new Vector3(0, 0, -40)));
    }

    [Fact]
    public void TheOrchardsPointerShowsTheAppleWhileTheOrchardStillRisesIntoView()
    {
        using var g = new GuideRun(tutorial: true);
        g.Run.Seconds(0.5f);
        var orchard = GuideManager.GetGuildPoint(GuideStapes.TakeFood + 1);
        // Paid, but not yet shown: the unlock's show brings its buildings in over a few seconds.
        g.Run.Game.CurrentLockingData!.AddUnlock(10001);
        var farm = g.Run.Scene.GetAllBuilding().Values.OfType<Farm>().First(f => Vector3.Distance(f.Transform.Position, orchard) < 3f);
        farm.SceneObject.SetActive(false);
        Assert.Equal("Icon/goods_apple", GuideWorld.PointerIcon(orchard));
    }
}
