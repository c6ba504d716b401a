using System.Numerics;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;
using Tarrowin.TestSupport;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public class ScreenTextSizesTests
{
    private sealed class TestDialog : UGuiForm;

    // A screen of 540 × 960 with one overlay canvas (1 unit a pixel, origin at the centre) and one text on it.
    private static (World World, ScreenTextSizes Sizes, SceneObject Text) Screen(ReadableKind kind, float fontSize, float x, float y)
    {
        var world = new World().MakeCurrent();
        world.Input.ScreenWidth = 540;
        world.Input.ScreenHeight = 960;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Name");
        o.Transform.SetParent(canvas.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(300, 60);
        rt.AnchoredPosition = new Vector2(x, y);
        var label = o.AddComponent<Label>();
        label.Text = "Upgrade the lemonade stand";
        label.FontSize = fontSize;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ScreenReadable.Mark(o, kind);
        var sizes = world.GetService<ScreenTextSizes>();
        sizes.Measuring = true;
        return (world, sizes, o);
    }

    [Theory]
    // Capitals of 0.73 × 14 ≈ 10 px in the middle of the view: too small to read.
    [InlineData(ReadableKind.Label, 14, 0, 0, 1)]
    [InlineData(ReadableKind.Price, 14, 0, 200, 1)]
    [InlineData(ReadableKind.Sign, 14, -60, -250, 1)]
    // About 13 px capitals read.
    [InlineData(ReadableKind.Label, 18, 0, 0, 0)]
    // Out of the middle two thirds (the view is 270 × 480 each way from its centre): far off, or leaving.
    [InlineData(ReadableKind.Label, 14, 0, 420, 0)]
    // Not a label, price or sign.
    [InlineData(ReadableKind.Pointer, 14, 0, 0, 0)]
    [InlineData(ReadableKind.Unread, 14, 0, 0, 0)]
    public void ATextCountsWhenItsCapitalsAreUnderTwelvePixelsInTheMiddleOfTheView(ReadableKind kind, float fontSize, float x, float y, int frames)
    {
        var (world, sizes, _) = Screen(kind, fontSize, x, y);
        sizes.Run(world);
        Assert.Equal(frames, sizes.FramesWithSmallText);
        Assert.Equal(1, sizes.MeasuredFrames);
        if (frames == 1)
        {
            Assert.Equal("Name \"Upgrade the lemonade stand\"", sizes.SmallestText);
            Assert.InRange(sizes.Smallest, 9.5f, 10.8f);
        }
    }

    [Fact]
    public void AShrunkTextIsMeasuredAtItsDrawnSizeAndOneUnderADialogIsNot()
    {
        // Large by its set size, but shrunk to fit a narrow box.
        var (world, sizes, text) = Screen(ReadableKind.Label, 40, 0, 0);
        var label = text.GetComponent<Label>()!;
        label.BestFit = true;
        label.BestFitMinSize = 8;
        label.BestFitMaxSize = 40;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.GetComponent<RectTransform>()!.SizeDelta = new Vector2(120, 30);
        sizes.Run(world);
        Assert.Equal(1, sizes.FramesWithSmallText);

        // A dialog over it: what lies under a dialog is not read.
        var dialog = new SceneObject("Dialog");
        dialog.Transform.SetParent(text.Transform.Parent, false);
        dialog.AddComponent<RectTransform>().SizeDelta = new Vector2(500, 700);
        dialog.AddComponent<Image>();
        dialog.AddComponent<TestDialog>();
        sizes.Run(world);
        Assert.Equal(1, sizes.FramesWithSmallText);
        Assert.Equal(2, sizes.MeasuredFrames);
    }
}

[Collection(GameCoreCollection.Name)]
public class VideoPadNameSizeTests
{
    // A falling-cash pile's video pad a few steps from the player, its sign set up.
    private static (WorldRun Run, SceneObject Pad, ScreenTextSizes Sizes) PadBy(Vector3 offset)
    {
        var run = new WorldRun();
        run.World.Input.ScreenWidth = 540;
        run.World.Input.ScreenHeight = 960;
        run.Seconds(0.5f);
        var pile = SimplePool.Instance.GetPool(FallCash.PilePool)!.Spawn(true);
        pile.Transform.SetParent(run.Scene.Root, false);
        var player = run.Scene.GetPlayer()!.GetRoot()!;
        pile.Transform.Position = player.Position + offset;
        var pad = pile.Transform.Find("SimpleTradeArea")!.SceneObject;
        pad.SetActive(true);
        var trade = pad.GetComponent<SimpleTradeArea>() ?? pad.AddComponent<SimpleTradeArea>();
        trade.Init(200235, 120, ADType.DropCash, null);
        var sizes = run.World.GetService<ScreenTextSizes>();
        sizes.Measuring = true;
        run.Seconds(0.5f);
        return (run, pad, sizes);
    }

    [Fact]
    public void EveryTextOfAVideoPadsSignReadsAtTwelvePixelsOrMore()
    {
        var (run, pad, sizes) = PadBy(new Vector3(2, 0, 1));
        using var _ = run;
        var word = LanguageTool.GetLang(200235);
        // The name, the amount and the video tag: all stand facing the camera, none lies flat on the ground.
        var texts = pad.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).ToList();
        Assert.Contains(texts, l => l.Text == word);
        Assert.Contains(texts, l => l.Text == "+120");
        foreach (var text in texts)
        {
            Assert.True(ScreenTextSizes.CapitalsOf(text, out float capitals));
            Assert.True(capitals >= ScreenTextSizes.SmallestCapitals, $"\"{text.Text}\" has capitals of {capitals:0.0} px");
        }
        // The figure sees it (the pad's canvas is a sign) and finds nothing of the pad too small.
        Assert.True(sizes.MeasuredFrames > 0);
        Assert.DoesNotContain(sizes.LastSmall, s => texts.Any(t => s.Name.Contains(t.Text, StringComparison.Ordinal)));
    }

    [Fact]
    public void AVideoPadsSignMovesOffAWidgetOfTheScreen()
    {
        var (run, pad, _) = PadBy(new Vector3(1.5f, 0, 2));
        using var _ = run;
        var sign = pad.Transform.Find("TipsCanvas")!.SceneObject;
        Assert.True(ScreenOverlaps.DrawnBounds(sign.GetComponent<RectTransform>()!, out var home));
        // A widget of the screen where the sign stands (as a column of buttons would be).
        var widget = new Rect(home.X - 10, home.Y - 10, home.Width + 20, home.Height + 20);
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, widget);
        try
        {
            run.Seconds(0.5f);
            Assert.True(sign.GetComponent<Canvas>()!.Enabled);
            Assert.True(ScreenOverlaps.DrawnBounds(sign.GetComponent<RectTransform>()!, out var now));
            var shared = now.Intersect(widget);
            Assert.False(shared.Width > 0.5f && shared.Height > 0.5f, $"the sign {now} lies over the widget {widget}");
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
    }

    [Fact]
    public void AVideoPadsSignWithNoRoomClearWaitsUnseenAndTheHiddenFigureCountsIt()
    {
        var (run, pad, _) = PadBy(new Vector3(1.5f, 0, 2));
        using var _ = run;
        var sign = pad.Transform.Find("TipsCanvas")!.SceneObject.GetComponent<Canvas>()!;
        var hidden = run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        // A widget over the whole screen: nowhere is clear, so the sign is not drawn over it.
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, new Rect(0, 0, run.World.Input.ScreenWidth, run.World.Input.ScreenHeight));
        try
        {
            run.Seconds(0.2f);
            Assert.False(sign.Enabled);
            Assert.True(hidden.Frames(ReadableKind.Sign) > 0);
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
        run.Seconds(0.2f);
        Assert.True(sign.Enabled);
        Assert.Equal(0, hidden.HiddenNow);
    }

    // The room left free of a widget covering the rest of the screen: a band `free` pixels high,
    // across the screen, its middle at `middleY`.
    private static object[] LeaveBand(World world, float middleY, float free)
    {
        float width = world.Input.ScreenWidth, height = world.Input.ScreenHeight;
        var below = new object();
        var above = new object();
        ScreenPlacement.AddKeepOutBox(below, new Rect(0, 0, width, MathF.Max(0, middleY - free / 2)));
        ScreenPlacement.AddKeepOutBox(above, new Rect(0, middleY + free / 2, width, MathF.Max(0, height - middleY - free / 2)));
        return [below, above];
    }

    // Sets the pile down so that its sign's point stands at `y` on the screen, in the middle across.
    private static void SignPointAt(WorldRun run, SceneObject pad, float y)
    {
        var camera = CameraManager.Instance.MainCamera!;
        UiCoordinates.ScreenPointToRay(camera, new Vector2(run.World.Input.ScreenWidth / 2f, y), out var origin, out var direction);
        var home = pad.Transform.TransformPoint(new Vector3(0, 2.3f, 0));
        var point = origin + direction * ((home.Y - origin.Y) / direction.Y);
        pad.Transform.Parent!.Position += point - home;
        run.Seconds(0.3f);
    }

    // The sign at its grown size: its height on the screen and its growth from the template's size.
    private static (float Height, float Growth) GrownSign(Canvas sign)
    {
        Assert.True(sign.Enabled);
        Assert.True(ScreenOverlaps.DrawnBounds(sign.SceneObject.GetComponent<RectTransform>()!, out var box));
        float growth = sign.Transform.LocalScale.X / 0.0055f;
        Assert.True(growth > 1.05f, $"the sign is not grown ({growth:0.00}) where it is seen from the player's view");
        return (box.Height, growth);
    }

    [Fact]
    public void AVideoPadsSignAtTheTopOfTheViewWithNoRoomAtItsGrownSizeStandsSmallerThereRatherThanHidden()
    {
        var (run, pad, _) = PadBy(new Vector3(1.5f, 0, 2));
        using var _ = run;
        var world = run.World;
        var sign = pad.Transform.Find("TipsCanvas")!.SceneObject.GetComponent<Canvas>()!;
        var hidden = world.GetService<ScreenHidden>();
        hidden.Measuring = true;
        // The sign's point near the top of the view (as the cash machine's is from the beach), where
        // the counters and the buttons leave a strip.
        SignPointAt(run, pad, world.Input.ScreenHeight - 40);
        var (grown, growth) = GrownSign(sign);
        // A strip at the top too low for the grown sign, high enough for the template's.
        float margin = ScreenPlacement.Margin(ScreenPlacement.ScreenOf(world));
        float free = (grown + grown / growth) / 2 + 2 * margin;
        var owners = LeaveBand(world, world.Input.ScreenHeight - free / 2, free);
        try
        {
            run.Seconds(0.3f);
            Assert.True(sign.Enabled, "the sign waits unseen though a smaller one fits at the top of the view");
            Assert.Equal(0, hidden.Frames(ReadableKind.Sign));
            Assert.True(ScreenOverlaps.DrawnBounds(sign.SceneObject.GetComponent<RectTransform>()!, out var now));
            Assert.True(now.Height < grown - 1, $"the sign {now} is not smaller than at its grown size ({grown:0})");
            foreach (var widget in ScreenPlacement.KeepOutRects(world))
            {
                var shared = now.Intersect(widget);
                Assert.False(shared.Width > 0.5f && shared.Height > 0.5f, $"the sign {now} lies over the widget {widget}");
            }
            // Smaller than the least size only outside the view's middle two thirds.
            var middle = now.Intersect(ScreenTextSizes.Middle(ScreenPlacement.ScreenOf(world)));
            Assert.False(middle.Width > 0 && middle.Height > 0, $"the smaller sign {now} reaches into the view's middle");
        }
        finally
        {
            foreach (var owner in owners) ScreenPlacement.RemoveKeepOutBox(owner);
        }
        // With room again it is drawn at its grown size.
        run.Seconds(0.3f);
        Assert.True(ScreenOverlaps.DrawnBounds(sign.SceneObject.GetComponent<RectTransform>()!, out var again));
        Assert.Equal(grown, again.Height, 1f);
    }

    [Fact]
    public void AVideoPadsSignInTheMiddleOfTheViewIsNotDrawnSmallerToFitAndCountsAsHidden()
    {
        var (run, pad, sizes) = PadBy(new Vector3(1.5f, 0, 2));
        using var _ = run;
        var world = run.World;
        var sign = pad.Transform.Find("TipsCanvas")!.SceneObject.GetComponent<Canvas>()!;
        var hidden = world.GetService<ScreenHidden>();
        hidden.Measuring = true;
        // Its point above the player, far enough for the sign to grow, its box in the view's middle.
        SignPointAt(run, pad, world.Input.ScreenHeight * 0.78f);
        var (grown, growth) = GrownSign(sign);
        Assert.True(ScreenOverlaps.DrawnBounds(sign.SceneObject.GetComponent<RectTransform>()!, out var home));
        float margin = ScreenPlacement.Margin(ScreenPlacement.ScreenOf(world));
        var owners = LeaveBand(world, home.Center.Y, (grown + grown / growth) / 2 + 2 * margin);
        try
        {
            run.Seconds(0.3f);
            // Where the room under its pad is clear it stands there at its grown size; where not, it waits unseen and counted.
            if (sign.Enabled)
            {
                Assert.True(ScreenOverlaps.DrawnBounds(sign.SceneObject.GetComponent<RectTransform>()!, out var under));
                Assert.True(ScreenPlacement.IsClear(under, ScreenPlacement.ScreenOf(world), ScreenPlacement.KeepOutRects(world), 0), $"the sign at {under} lies over a widget");
                Assert.Equal(0, hidden.Frames(ReadableKind.Sign));
            }
            else Assert.True(hidden.Frames(ReadableKind.Sign) > 0);
            Assert.DoesNotContain(sizes.LastSmall, s => s.Name.Contains(LanguageTool.GetLang(200235), StringComparison.Ordinal));
        }
        finally
        {
            foreach (var owner in owners) ScreenPlacement.RemoveKeepOutBox(owner);
        }
    }

    [Fact]
    public void AVideoPadPastACornerOfTheViewIsOutOfViewAndNotCountedHidden()
    {
        var (run, pad, _) = PadBy(new Vector3(1.5f, 0, 2));
        using var _ = run;
        var sign = pad.Transform.Find("TipsCanvas")!.SceneObject.GetComponent<Canvas>()!;
        var hidden = run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        var camera = CameraManager.Instance.MainCamera!;
        // The pile set down past the bottom right corner: the pad and the sign's point off the
        // screen, the sign's box still reaching into the view; nowhere clear in the view.
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, new Rect(0, 0, run.World.Input.ScreenWidth, run.World.Input.ScreenHeight));
        try
        {
            UiCoordinates.ScreenPointToRay(camera, new Vector2(run.World.Input.ScreenWidth + 20, -90), out var origin, out var direction);
            var ground = origin + direction * ((pad.Transform.Position.Y - origin.Y) / direction.Y);
            pad.Transform.Parent!.Position += ground - pad.Transform.Position;
            run.Seconds(0.2f);
            var home = UiCoordinates.WorldToScreenPoint(camera, pad.Transform.TransformPoint(new Vector3(0, 2.3f, 0)));
            Assert.True(home.X > run.World.Input.ScreenWidth && home.Y < 0, $"the sign's point {home} is in view");
            Assert.False(sign.Enabled);
            Assert.Equal(0, hidden.Frames(ReadableKind.Sign));
        }
        finally { ScreenPlacement.RemoveKeepOutBox(owner); }
    }
}
