using System.Numerics;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.TestSupport;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public class ScreenOverlapsTests
{
    // A screen of 540 × 960 with one overlay canvas (1 unit a pixel, origin at the centre).
    private static (World World, Canvas Canvas) Screen()
    {
        var world = new World().MakeCurrent();
        world.Input.ScreenWidth = 540;
        world.Input.ScreenHeight = 960;
        var o = new SceneObject("Canvas");
        o.AddComponent<RectTransform>();
        return (world, o.AddComponent<Canvas>());
    }

    private static SceneObject Thing(Component parent, string name, ReadableKind kind, float x, float y, float w, float h, string? text = null, SceneObject? owner = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        if (text != null) o.AddComponent<Label>().Text = text;
        else o.AddComponent<Image>();
        ScreenReadable.Mark(o, kind, owner);
        return o;
    }

    [Fact]
    public void TwoLabelsOverEachOtherAreOneOverlapAndAThingsOwnPartsNone()
    {
        var (world, canvas) = Screen();
        var overlaps = world.GetService<ScreenOverlaps>();
        var a = Thing(canvas, "SpotLabel", ReadableKind.Label, 0, 0, 200, 60, "Upgrade the juice bar");
        Thing(canvas, "Capacity", ReadableKind.Label, 40, 20, 200, 60, "10/10");
        // The price ring of the first label's own spot under it: one thing's parts.
        Thing(canvas, "Ring", ReadableKind.Price, 0, 0, 100, 100, owner: a);
        overlaps.Measuring = true;
        overlaps.Run(world);
        Assert.Equal(1, overlaps.LastCount);
        Assert.Equal(1, overlaps.Count(ReadableKind.Label, ReadableKind.Label));
        Assert.Equal(0, overlaps.Count(ReadableKind.Label, ReadableKind.Price));
        Assert.Equal("label over label", ScreenOverlaps.PairName(ReadableKind.Label, ReadableKind.Label));

        // A steady frame counts what is still there; two touching by a few pixels count nothing.
        overlaps.Run(world);
        Assert.Equal(2, overlaps.Count(ReadableKind.Label, ReadableKind.Label));
        var (world2, canvas2) = Screen();
        var near = world2.GetService<ScreenOverlaps>();
        Thing(canvas2, "Left", ReadableKind.Label, -98, 0, 200, 60);
        Thing(canvas2, "Right", ReadableKind.Label, 100, 0, 200, 60);
        near.Look(world2, force: true);
        Assert.Equal(0, near.LastCount);
    }

    [Fact]
    public void AMovedCameraOrOneMovedSignIsLookedAtWithoutWalkingWhatDidNotChange()
    {
        var world = new World().MakeCurrent();
        world.Input.ScreenWidth = 540;
        world.Input.ScreenHeight = 960;
        var eye = new SceneObject("Eye") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, -10);
        var o = new SceneObject("Signs");
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(600, 600);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        o.Transform.LocalScale = new Vector3(0.01f);
        var a = Thing(canvas, "A", ReadableKind.Sign, -150, 0, 200, 60, "Juice bar");
        Thing(canvas, "B", ReadableKind.Sign, -60, 20, 200, 60, "Farm");
        Thing(canvas, "C", ReadableKind.Label, 200, -200, 150, 60, "10/10");
        var overlaps = world.GetService<ScreenOverlaps>();
        var texts = world.GetService<ScreenTextSizes>();
        overlaps.Measuring = texts.Measuring = true;
        overlaps.Run(world);
        texts.Run(world);
        Assert.Equal(3, overlaps.RectCount);
        Assert.Equal(1, overlaps.LastCount);

        // What the figures did in one more frame after the change, with what a look from scratch finds.
        (long Walked, long SeenAgain) Frame(Action change)
        {
            long walked = ScreenOverlaps.SubtreesWalked.Total, seen = ScreenOverlaps.SubtreesSeenAgain.Total;
            change();
            overlaps.Run(world);
            texts.Run(world);
            var counted = (ScreenOverlaps.SubtreesWalked.Total - walked, ScreenOverlaps.SubtreesSeenAgain.Total - seen);
            var fresh = new ScreenOverlaps();
            fresh.Look(world);
            Assert.Equal(fresh.LastBoxes.ToArray(), overlaps.LastBoxes.ToArray());
            Assert.Equal(fresh.LastCount, overlaps.LastCount);
            return counted;
        }

        Assert.Equal((0, 0), Frame(() => { }));
        // One sign moves off the other: the overlap figure walks its part alone.
        var (walked, seenAgain) = Frame(() => a.Transform.LocalPosition += new Vector3(-250, 0, 0));
        Assert.Equal(0, overlaps.LastCount);
        Assert.Equal(0, seenAgain);
        Assert.InRange(walked, 1, 2);
        // The camera moves: each figure sets the canvas's kept graphics where they fall now.
        Assert.Equal((0, 2), Frame(() => eye.Transform.Position = new Vector3(0.4f, 0.2f, -9f)));
        // Both at once: the moved sign walked, the rest seen again through the moved camera.
        (walked, seenAgain) = Frame(() =>
        {
            eye.Transform.Position = new Vector3(-0.3f, 0, -10f);
            a.Transform.LocalPosition += new Vector3(250, 0, 0);
        });
        Assert.Equal(1, overlaps.LastCount);
        Assert.InRange(walked, 1, 2);
        Assert.True(seenAgain >= 2, $"{seenAgain} parts seen again");
    }

    [Fact]
    public void APilesBoxIsFoundAgainForEachChangeOfItsGoodsOrOfTheCameraAndIsWhatAFreshLookFinds()
    {
        var world = new World().MakeCurrent();
        world.Input.ScreenWidth = 540;
        world.Input.ScreenHeight = 960;
        var eye = new SceneObject("Eye");
        var camera = eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 2, -10);
        var stack = new SceneObject("Stack").Transform;
        var goods = new List<SceneObject>();
        SceneObject Good(float y)
        {
            var good = new SceneObject("Good");
            good.Transform.SetParent(stack, false);
            good.Transform.LocalPosition = new Vector3(0, y, 0);
            goods.Add(good);
            return good;
        }
        for (int i = 0; i < 3; i++) Good(i * 0.3f);

        // What a look from scratch finds: each shown good's box, through the camera as it stands.
        (bool, Rect) Fresh()
        {
            bool any = false;
            Rect union = default;
            foreach (var good in goods)
            {
                if (!good.IsAlive() || !good.ActiveInHierarchy || !ScreenOverlaps.BoxAround(camera, good.Transform.Position, ScreenOverlaps.GoodWidth, ScreenOverlaps.GoodHeight, out var box)) continue;
                union = any ? Rect.FromMinMax(Vector2.Min(union.Min, box.Min), Vector2.Max(union.Max, box.Max)) : box;
                any = true;
            }
            return (any, union);
        }
        (bool, Rect) Look() => (ScreenOverlaps.StackBox(camera, stack, out var box), box);

        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("a good moved", () => goods[1].Transform.LocalPosition += new Vector3(0.8f, 0, 0)),
            ("the pile moved", () => stack.Position += new Vector3(0, 0, 2)),
            ("a good hidden", () => goods[1].SetActive(false)),
            ("a good added", () => Good(1.2f)),
            ("a good gone", () =>
            {
                world.Destroy(goods[^1]);
                goods.RemoveAt(goods.Count - 1);
            }),
            ("the camera moved", () => eye.Transform.Position = new Vector3(1, 3, -8)),
            ("the camera turned", () => eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0)),
            ("the camera narrowed", () => camera.FieldOfView = 25),
            ("the screen turned", () =>
            {
                world.Input.ScreenWidth = 960;
                world.Input.ScreenHeight = 540;
            }),
            ("every good hidden", () => goods.ForEach(g => g.SetActive(false))),
            ("shown again", () => goods.ForEach(g => g.SetActive(true))),
        };
        var before = Look();
        foreach (var (what, change) in changes)
        {
            change();
            var now = Look();
            Assert.True(Fresh() == now, $"{what}: {now} against {Fresh()}");
            Assert.Equal(now, Look());
            if (what != "nothing") Assert.True(now != before, $"{what}: the box stayed");
            before = now;
        }
        // A pile hidden, or gone, shows no box.
        stack.SceneObject.SetActive(false);
        Assert.False(ScreenOverlaps.StackBox(camera, stack, out _));
    }

    [Fact]
    public void ADialogOverTheWorldAndWhatItCoversAreNoOverlap()
    {
        var (world, canvas) = Screen();
        var overlaps = world.GetService<ScreenOverlaps>();
        Thing(canvas, "Label", ReadableKind.Label, 0, 0, 200, 60, "Upgrade the juice bar");
        Thing(canvas, "Arrow", ReadableKind.Pointer, 30, 0, 120, 120);
        overlaps.Look(world, force: true);
        Assert.Equal(1, overlaps.LastCount);
        // A screen without a mark of its own is a dialog: it covers the world on purpose.
        var dialog = new SceneObject("Dialog");
        dialog.Transform.SetParent(canvas.Transform, false);
        var rt = dialog.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(500, 700);
        dialog.AddComponent<TestDialog>();
        Thing(dialog.GetComponent<RectTransform>()!, "Frame", ReadableKind.Dialog, 0, 0, 500, 700);
        overlaps.Look(world, force: true);
        Assert.Equal(0, overlaps.LastCount);
    }

    // A button of a screen: its picture and caption, both under the button's object.
    private static SceneObject ScreenButton(Component parent, string name, float x, float y, float size = 100)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = new Vector2(x, y);
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        var caption = new SceneObject(name + "Caption");
        caption.Transform.SetParent(o.Transform, false);
        caption.AddComponent<RectTransform>().SizeDelta = new Vector2(size, 30);
        caption.AddComponent<Label>().Text = name[..1];
        return o;
    }

    [Theory]
    // the second button's place (the first stands at 0, 0, 100 wide), whether it lies over the first
    [InlineData(0f, 40f, true)]    // Go mining moved onto Handbook
    [InlineData(0f, 110f, false)]  // a column's neighbours apart
    [InlineData(0f, 98f, false)]   // touching by two pixels
    public void TwoButtonsOfOneScreenOverEachOtherAreAnOverlap(float x, float y, bool over)
    {
        var (world, canvas) = Screen();
        var overlaps = world.GetService<ScreenOverlaps>();
        var main = new SceneObject("Main");
        main.Transform.SetParent(canvas.Transform, false);
        main.AddComponent<RectTransform>().SizeDelta = new Vector2(540, 960);
        ScreenReadable.Mark(main, ReadableKind.Button);
        var handbook = ScreenButton(main.GetComponent<RectTransform>()!, "Handbook", 0, 0);
        ScreenButton(main.GetComponent<RectTransform>()!, "GoMining", x, y);
        // A button inside another (a close button on a card) is the card's own part, never an overlap.
        ScreenButton(handbook.GetComponent<RectTransform>()!, "Badge", 30, 30, 30);
        overlaps.Measuring = true;
        overlaps.Run(world);
        Assert.True((over ? 1 : 0) == overlaps.LastCount, System.Text.Json.JsonSerializer.Serialize(overlaps.Figure()));
        Assert.Equal(over ? 1 : 0, overlaps.Count(ReadableKind.Button, ReadableKind.Button));
        Assert.Equal("button over button", ScreenOverlaps.PairName(ReadableKind.Button, ReadableKind.Button));
    }

    private sealed class TestDialog : UGuiForm;

    [Fact]
    public void TheOutlinedPictureDrawsInRedExactlyTheOverlapsTheFrameCounts()
    {
        var (world, canvas) = Screen();
        var overlaps = world.GetService<ScreenOverlaps>();
        overlaps.Measuring = true;
        Thing(canvas, "Label", ReadableKind.Label, 0, 0, 200, 60);
        Thing(canvas, "Button", ReadableKind.Button, 80, 20, 100, 100);
        Thing(canvas, "Far", ReadableKind.Label, 0, -300, 100, 40);
        overlaps.OutlineNextFrame();
        overlaps.Run(world);
        Assert.Equal(1, overlaps.LastCount);
        Assert.Equal(1, overlaps.Count(ReadableKind.Label, ReadableKind.Button));
        world.GetService<UiSystem>().Refresh(); // as the window does before it draws
        var outlines = world.Find("ScreenOverlapOutlines")!;
        Assert.True(ScreenOverlaps.DrawnBounds(outlines.GetComponent<RectTransform>()!, out _), "the outlines are drawn");
        var red = outlines.GetComponentsInChildren<Image>().Where(i => i.SceneObject.ActiveSelf && i.Color == new Color(1f, 0f, 0f, 1f)).ToArray();
        Assert.Equal(4, red.Length);
        // Around the part the report's two boxes share, as drawn on the screen.
        var first = (IDictionary<string, object>)((IDictionary<string, object>)((IDictionary<string, object>)overlaps.Figure())["first"])["label over button"];
        float[] a = (float[])first["boxA"], b = (float[])first["boxB"];
        var shared = new Rect(a[0], a[1], a[2], a[3]).Intersect(new Rect(b[0], b[1], b[2], b[3]));
        var around = red.Select(i => ScreenOverlaps.DrawnBounds(i.RectTransform, out var box) ? box : default).Aggregate((p, q) => Rect.FromMinMax(Vector2.Min(p.Min, q.Min), Vector2.Max(p.Max, q.Max)));
        Assert.Equal(shared, around);
        // The next frame the outlines are gone.
        overlaps.Run(world);
        Assert.False(outlines.ActiveSelf);
    }

    // Map 1 at 540 × 960 with the figure measuring.
    private static (WorldRun Run, ScreenOverlaps Overlaps) Map1()
    {
        var run = new WorldRun();
        run.World.Input.ScreenWidth = 540;
        run.World.Input.ScreenHeight = 960;
        // Until the loading screen has gone: nothing under it counts.
        for (int i = 0; i < 10 && run.Game.LoadingForm is { ActiveInHierarchy: true }; i++) run.Seconds(0.5f);
        Assert.False(run.Game.LoadingForm is { ActiveInHierarchy: true }, "the loading screen stays");
        var overlaps = run.World.GetService<ScreenOverlaps>();
        overlaps.Measuring = true;
        return (run, overlaps);
    }

    // The overlaps of a pair of kinds that one more frame counts (looked at anew: the test moves
    // things between frames, which the figure's check for a steady frame does not see).
    private static long OneFrame(World world, ScreenOverlaps overlaps, ReadableKind a, ReadableKind b)
    {
        long before = overlaps.Count(a, b);
        overlaps.Look(world, force: true);
        overlaps.Run(world);
        return overlaps.Count(a, b) - before;
    }

    [Fact]
    public void APaySpotsPriceIsReadOnItsLabelAndItsRingOnTheGroundUnderAButtonCountsNothing()
    {
        var (run, overlaps) = Map1();
        using var _ = run;
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
        run.Seconds(6f);
        var spot = run.World.FindObjectsOfType<TradeArea>().Single(s => s.IsInit && s.Unlock?.UnlockBase?.Id == 10002);
        var label = spot.Transform.Find("TipsCanvas/Bg/DecBg")!;
        var ring = spot.Transform.Find("TipsCanvas/Bg")!;
        var main = (MainForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MainUI"))!.Logic;
        long under = OneFrame(run.World, overlaps, ReadableKind.Price, ReadableKind.Button);
        long own = OneFrame(run.World, overlaps, ReadableKind.Label, ReadableKind.Price);
        // The Settings button moved over the middle of the ring (the spot's ground mark): only ground there.
        var settings = main.Setting!.Transform;
        var home = settings.Position;
        MoveOnto(settings, PlacementLookTests.ScreenBox(ring.SceneObject.GetComponent<RectTransform>()!).Center);
        Assert.Equal(under, OneFrame(run.World, overlaps, ReadableKind.Price, ReadableKind.Button));
        // The label's own price chip is one thing with it; the label set down on its ring, too.
        settings.Position = home;
        label.Position = ring.Position;
        Assert.Equal(own, OneFrame(run.World, overlaps, ReadableKind.Label, ReadableKind.Price));
        // The button over the price on the label counts (as over the label: the plate and its price are one).
        Assert.True(ScreenOverlaps.DrawnBounds(label.Find("Price")!.SceneObject.GetComponent<RectTransform>()!, out var chip));
        MoveOnto(settings, chip.Center);
        long before = overlaps.Count(ReadableKind.Label, ReadableKind.Button) + overlaps.Count(ReadableKind.Price, ReadableKind.Button);
        overlaps.Look(run.World, force: true);
        overlaps.Run(run.World);
        Assert.True(overlaps.Count(ReadableKind.Label, ReadableKind.Button) + overlaps.Count(ReadableKind.Price, ReadableKind.Button) > before);
    }

    // Moves a widget of the main screen so that its middle is at a point of the screen (its
    // canvas's units to pixels found by a step each way).
    private static void MoveOnto(Transform widget, Vector2 point)
    {
        var rect = widget.SceneObject.GetComponent<RectTransform>()!;
        var start = widget.Position;
        var at = PlacementLookTests.ScreenBox(rect).Center;
        widget.Position = start + Vector3.UnitX;
        float dx = PlacementLookTests.ScreenBox(rect).Center.X - at.X;
        widget.Position = start + Vector3.UnitY;
        float dy = PlacementLookTests.ScreenBox(rect).Center.Y - at.Y;
        widget.Position = start + new Vector3((point.X - at.X) / dx, (point.Y - at.Y) / dy, 0);
        Assert.True(PlacementLookTests.ScreenBox(rect).Contains(point), $"the widget at {PlacementLookTests.ScreenBox(rect)}, not on {point} ({dx}, {dy})");
    }

    [Fact]
    public void TheMainScreensWidgetsAreEachTheirOwn()
    {
        var (run, overlaps) = Map1();
        using var _ = run;
        var main = (MainForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MainUI"))!.Logic;
        Assert.Equal(0, OneFrame(run.World, overlaps, ReadableKind.Button, ReadableKind.Button));
        var cash = main.Transform.Find("Content/CashPill")!;
        // The Settings button moved onto the cash counter: two widgets, one over the other.
        var settings = main.Setting!.Transform;
        Assert.True(settings.SceneObject.ActiveInHierarchy);
        // (a fifth of the way from the counter's left end to its own place, the top right corner).
        settings.Position = Vector3.Lerp(cash.Position, settings.Position, 0.2f);
        Assert.True(OneFrame(run.World, overlaps, ReadableKind.Button, ReadableKind.Button) > 0);
    }

    [Fact]
    public void ThePlayersCarriedGoodsAreAStackUnderALabelAndAPrice()
    {
        var (run, overlaps) = Map1();
        using var _ = run;
        var attach = run.Scene.GetPlayer()!.ItemAttach!;
        attach.SceneObject.SetActive(true);
        var good = new SceneObject("Good");
        good.Transform.SetParent(attach, false);
        Assert.True(ScreenOverlaps.StackBox(CameraManager.Instance.MainCamera!, attach, out var held));
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<RectTransform>();
        var at = held.Center - new Vector2(270, 480);
        Thing(canvas, "Label", ReadableKind.Label, at.X, at.Y, 120, 60, "10/10");
        Thing(canvas, "Price", ReadableKind.Price, at.X, at.Y, 120, 60);
        overlaps.Look(run.World, force: true); // the new words laid out
        Assert.Equal(1, OneFrame(run.World, overlaps, ReadableKind.Label, ReadableKind.Stack));
        Assert.Equal(1, overlaps.Count(ReadableKind.Price, ReadableKind.Stack));
        // Nothing carried, no stack.
        good.SetActive(false);
        Assert.Equal(0, OneFrame(run.World, overlaps, ReadableKind.Label, ReadableKind.Stack));
    }

    [Fact]
    public void APaySpotsLabelWithNoRoomCountsAsHiddenUntilItShowsAgain()
    {
        var (run, _) = Map1();
        using var __ = run;
        var hidden = run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
        run.Seconds(6f);
        var spot = run.World.FindObjectsOfType<TradeArea>().Single(s => s.IsInit && s.Unlock?.UnlockBase?.Id == 10002);
        Assert.Equal(1f, spot.LabelAlpha);
        Assert.Equal(0, hidden.FramesWithHidden);
        // A tip on its way over the whole screen: the label finds no room and waits unseen.
        var tip = new object();
        ScreenPlacement.AddKeepOutBox(tip, new Rect(0, 0, 540, 960));
        run.Seconds(0.5f);
        Assert.Equal(0f, spot.LabelAlpha);
        Assert.True(hidden.Frames(ReadableKind.Label) > 0);
        Assert.True(hidden.WorstCount >= 1);
        ScreenPlacement.RemoveKeepOutBox(tip);
        run.Seconds(0.5f);
        Assert.Equal(1f, spot.LabelAlpha);
        int frames = hidden.FramesWithHidden;
        run.Seconds(0.5f);
        Assert.Equal(frames, hidden.FramesWithHidden);
    }

    [Fact]
    public void NothingCountsWhileTheLoadingScreenCoversTheView()
    {
        var (run, overlaps) = Map1();
        using var _ = run;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<RectTransform>();
        Thing(canvas, "A", ReadableKind.Label, 0, 0, 200, 60, "Upgrade the juice bar");
        Thing(canvas, "B", ReadableKind.Label, 40, 20, 200, 60, "10/10");
        Assert.Equal(1, OneFrame(run.World, overlaps, ReadableKind.Label, ReadableKind.Label));
        int measured = overlaps.MeasuredFrames;
        run.Game.OpenLoadingForm();
        Assert.Equal(0, OneFrame(run.World, overlaps, ReadableKind.Label, ReadableKind.Label));
        Assert.Equal(measured, overlaps.MeasuredFrames);
    }
    // The kind a graphic is read as: the nearest mark above it (or none).
    private static ReadableKind? KindOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScreenReadable>() is { } mark) return mark.Kind;
        return null;
    }

    [Fact]
    public void EveryWorldCanvasShownHasItsKind()
    {
        var (run, _) = Map1();
        using var __ = run;
        var pools = SimplePool.Instance;
        var sign = pools.GetPool("UIFormTrigger")!.Spawn(true);
        sign.GetComponent<UIFormTrigger>()!.Init(TradeArea.WordVideo, null);
        var chest = new DropCashItem { Entity = pools.GetPool("Chest")!.Spawn(true), Currency = CurrencyType.Ore };
        chest.RefreshItemText(run.Game);
        var worker = new SceneObject("Worker");
        var ring = HUDManager.Instance.CreateNpcHUD(worker, null)!;
        ring.SetWorkProgress(true, 0.5f);
        var furnace = new SceneObject("FurnaceCanvas");
        furnace.AddComponent<RectTransform>();
        furnace.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        furnace.AddComponent<MeltingFurnaceTipCavnas>();
        FloatingTextManager.Instance.AddTextData(run.Scene.GetPlayer()!.GetRoot()!.Position, "+5", FloatingTextType.GoldCoin, null, Vector3.Zero);
        run.Seconds(0.2f);
        Assert.Equal(ReadableKind.Sign, KindOf(sign.GetComponent<UIFormTrigger>()!.TipCanvas!.SceneObject));
        Assert.Equal(ReadableKind.Sign, KindOf(chest.Entity.Transform.Find("FallMeteoriteTipsNode/Canvas/Content/Text")!.SceneObject));
        Assert.Equal(ReadableKind.Ring, KindOf(ring.GO!.Transform.Find("work/Bg")!.SceneObject));
        Assert.Equal(ReadableKind.Label, KindOf(furnace));
        // A floating cash text is marked as not read (a second's echo of the cash counter).
        var text = Assert.Single(FloatingTextManager.Instance.LiveTexts);
        Assert.Equal(ReadableKind.Unread, KindOf(text.transform!));
        // And nothing drawn on a world canvas of the map is left without a kind.
        var ui = run.World.GetService<UiSystem>();
        ui.Refresh();
        var unmarked = new List<string>();
        foreach (var root in ui.RootCanvases)
        {
            if (root.RenderMode != CanvasRenderMode.WorldSpace) continue;
            foreach (var g in root.SceneObject.GetComponentsInChildren<Graphic>())
                if (g.IsActiveAndEnabled && KindOf(g.SceneObject) == null) unmarked.Add(g.SceneObject.Name);
        }
        Assert.Empty(unmarked);
    }

    [Fact]
    public void EveryWorldCanvasIsReadThroughTheCameraThatDrawsIt()
    {
        using var run = PlayTimingTests.Map2();
        run.Scene.GMUnlockById(20008); // the sun deck's activity pad
        run.Seconds(2f);
        // The world's canvases are drawn inside the world camera's pass, so the figures and the
        // placement must see them through it (a sign read through the UI camera lies elsewhere).
        var main = CameraManager.Instance.MainCamera!;
        var canvases = run.World.FindObjectsOfType<Canvas>().Where(c => c.RenderMode == CanvasRenderMode.WorldSpace && c.RootCanvas == c).ToList();
        Assert.Contains(canvases, c => run.World.FindObjectsOfType<TrrigerBehaiver>().Any(p => p.Sign == c));
        var elsewhere = canvases.Where(c => c.ResolveCamera() != main)
            .Select(c => $"{c.SceneObject.Name} under {c.Transform.Parent?.SceneObject.Name} through {c.ResolveCamera()?.SceneObject.Name}").ToList();
        Assert.Empty(elsewhere);
    }

    [Fact]
    public void TwoOfferBubblesOrTwoTipsOverEachOtherCount()
    {
        var (run, overlaps) = Map1();
        using var _ = run;
        var at = run.Scene.GetPlayer()!.GetRoot()!.Position;
        foreach (var dx in new[] { 0f, 1.5f })
        {
            var rich = new Customer(Customer.RichManId) { IsRichMan = true };
            rich.Init(null, null);
            rich.LoadModel();
            rich.SetPosition(at + new Vector3(dx, 0, 0));
            GameEvents.ShowTaxUI.RaiseNow(null, rich);
        }
        UIFunc.ShowSpecialTip("The first tip");
        UIFunc.ShowSpecialTip("A second tip");
        run.Seconds(0.5f);
        var bubbles = RichManTaxDebugCommands.Current()!.Bubbles;
        Assert.Equal(2, bubbles.Count);
        var tips = ((CommonTipForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(CommonTipForm.FormName))!.Logic).Transform;
        var shown = tips.Children.Where(c => c.SceneObject.ActiveSelf && c.SceneObject.GetComponentsInChildren<Label>().Any(l => l.Text.Contains("tip"))).ToArray();
        Assert.Equal(2, shown.Length);
        // Each set down on the other of its kind.
        bubbles[1].GameObject!.Transform.Position = bubbles[0].GameObject!.Transform.Position;
        shown[1].Position = shown[0].Position;
        overlaps.Look(run.World, force: true);
        Assert.Equal(1, OneFrame(run.World, overlaps, ReadableKind.Bubble, ReadableKind.Bubble));
        Assert.Equal(1, overlaps.Count(ReadableKind.Tip, ReadableKind.Tip));
    }
    // the shape between the camera and the label: where along the line of sight (in metres from
    // the camera; the label stands at 12), whether it is a character's, whether the canvas draws over the world
    [Theory]
    [InlineData(6f, false, false, 1)]   // an awning in front of the label
    [InlineData(18f, false, false, 0)]  // behind it
    [InlineData(6f, true, false, 0)]    // a customer walking by
    [InlineData(6f, false, true, 0)]    // the label drawn over the world, as the pay spots' are
    public void AModelInFrontOfALabelCountsByDepth(float at, bool character, bool overWorld, int count)
    {
        var (run, overlaps) = Map1();
        using var _ = run;
        var camera = CameraManager.Instance.MainCamera!;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var canvas = new SceneObject("LabelCanvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        var c = canvas.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        c.WorldCamera = camera;
        c.DrawOverWorld = overWorld;
        canvas.Transform.Position = eye + forward * 12;
        canvas.Transform.Rotation = camera.Transform.Rotation;
        canvas.Transform.LocalScale = new Vector3(0.01f);
        Thing(canvas.GetComponent<RectTransform>()!, "Capacity", ReadableKind.Label, 0, 0, 160, 60, "10/10");
        var holder = new SceneObject("Holder");
        if (character) holder.AddComponent<LinkRole>();
        var awning = new SceneObject("Awning");
        awning.Transform.SetParent(holder.Transform, false);
        awning.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cube;
        awning.Transform.Position = eye + forward * at;
        awning.Transform.LocalScale = new Vector3(1.5f);
        overlaps.Look(run.World, force: true); // the new words laid out
        Assert.Equal(count, OneFrame(run.World, overlaps, ReadableKind.Model, ReadableKind.Label));
        Assert.Equal("model over label", ScreenOverlaps.PairName(ReadableKind.Label, ReadableKind.Model));
    }

    [Fact]
    public void AModelInFrontOfACapacityLabelAPadsSignOrAFallenChestsSignCountsNothing()
    {
        var (run, overlaps) = Map1();
        using var _ = run;
        var camera = CameraManager.Instance.MainCamera!;
        var player = run.Scene.GetPlayer()!.GetRoot()!;
        // A full pile's label by the player and a falling-cash pile's video pad beside it.
        var slot = new SceneObject("Slot");
        slot.Transform.Position = player.Position + new Vector3(-2, 0, 0);
        var capacity = HUDManager.Instance.CreateCapacityHUD(slot, null)!;
        capacity.SetCapacity(10, 10, 1.5f);
        capacity.SetActive(true);
        var pile = SimplePool.Instance.GetPool(FallCash.PilePool)!.Spawn(true);
        pile.Transform.SetParent(run.Scene.Root, false);
        pile.Transform.Position = player.Position + new Vector3(2, 0, 1);
        var pad = pile.Transform.Find("SimpleTradeArea")!.SceneObject;
        pad.SetActive(true);
        (pad.GetComponent<SimpleTradeArea>() ?? pad.AddComponent<SimpleTradeArea>()).Init(200235, 120, ADType.DropCash, null);
        // And a fallen meteor's chest in front of the player.
        var chest = new DropCashItem { Entity = SimplePool.Instance.GetPool("Chest")!.Spawn(true), Currency = CurrencyType.Ore };
        chest.Entity.Transform.Position = player.Position + new Vector3(0, 0, -3);
        chest.RefreshItemText(run.Game);
        run.Seconds(0.5f);
        // A crate set halfway between the camera and each of them, as an awning or a palm's crown stands.
        var eye = camera.Transform.Position;
        var sign = pad.Transform.Find("TipsCanvas")!;
        var chestSign = chest.Entity.Transform.Find("FallMeteoriteTipsNode/Canvas")!;
        foreach (var at in new[] { capacity.GO!.Transform.Position, sign.Position, chestSign.Position })
        {
            var crate = new SceneObject("Crate");
            crate.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cube;
            crate.Transform.Position = Vector3.Lerp(eye, at, 0.5f);
            crate.Transform.LocalScale = new Vector3(1.2f);
        }
        overlaps.Look(run.World, force: true);
        Assert.True(capacity.Shown && sign.SceneObject.GetComponent<Canvas>()!.Enabled && chestSign.SceneObject.GetComponent<Canvas>()!.Enabled);
        // All are drawn over the world, as the pay spots' labels are: nothing stands in front of them.
        Assert.Equal(0, OneFrame(run.World, overlaps, ReadableKind.Model, ReadableKind.Label));
        Assert.Equal(0, OneFrame(run.World, overlaps, ReadableKind.Model, ReadableKind.Sign));
    }
}
