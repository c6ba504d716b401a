using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Localization;

namespace Tarrowin.Game.Tests;

public class EdgeArrowPlacementTests
{
    private static readonly Vector2 Area = new(1080, 1920);
    private static readonly Vector2 Size = new(120, 120);

    // The allowed rectangle: x from 110 to 970, y from 160 to 1760.
    [Theory]
    [InlineData(-500, 960, 110, 960, -50, 0.5f)]     // beyond the left border
    [InlineData(3000, 960, 970, 960, 50, 0.5f)]      // beyond the right border
    [InlineData(-500, -500, 110, 160, -50, -50)]     // a lower-left corner
    [InlineData(3000, 5000, 970, 1760, 50, 50)]      // an upper-right corner
    [InlineData(540, -100, 540, 160, 0.5f, -50)]     // below
    [InlineData(540, 1900, 540, 1760, 0.5f, 50)]     // above
    [InlineData(500, 900, 500, 900, 7, 7)]           // inside: the tip stays where it was
    public void TheEdgeArrowIsClampedIntoTheInsetRectangleAndItsTipTurnsToTheBorder(float x, float y, float cx, float cy, float tx, float ty)
    {
        var tip = new Vector2(7, 7);
        var at = GuideUIForm.ClampToEdge(new Vector2(x, y), Area, Size, ref tip);
        Assert.Equal(new Vector2(cx, cy), at);
        Assert.Equal(new Vector2(tx, ty), tip);
    }

    [Theory]
    [InlineData(0, 0, 0.5f, 0f)]       // straight behind: at the bottom border, never in the middle
    [InlineData(100, 0, 0f, 0.5f)]     // projected a little right of the centre: it lies behind to the left
    [InlineData(0, -50, 0.5f, 1f)]     // projected below the centre: behind and above
    public void ATargetBehindTheCameraIsMirroredBackAndPushedOutToTheBorder(float lx, float ly, float fx, float fy)
    {
        var tip = Vector2.Zero;
        var at = GuideUIForm.ClampToEdge(GuideUIForm.EdgePoint(new Vector2(lx, ly), behind: true, Area), Area, Size, ref tip);
        // fx / fy: 0 = the low border, 1 = the high border, 0.5 = the middle of that axis.
        if (fx != 0.5f) Assert.Equal(fx == 0 ? 110 : 970, at.X);
        else Assert.Equal(540, at.X, 0.5f);
        if (fy != 0.5f) Assert.Equal(fy == 0 ? 160 : 1760, at.Y);
        else Assert.Equal(960, at.Y, 0.5f);
    }
}

[Collection(GameCoreCollection.Name)]
public class GuideOverlayTests
{
    [Fact]
    public void ABubbleFollowsItsTargetOnScreenAndTurnsIntoAnEdgeArrowOffScreenAndBehindTheCamera()
    {
        using var g = new GuideRun();
        g.Run.Seconds(2.5f);
        var camera = CameraManager.Instance.MainCamera!;
        var target = new SceneObject("BubbleTarget");
        var cameraPos = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        target.Transform.Position = cameraPos + forward * 12;
        int id = GuideManager.Instance.CreateBubble(target.Transform, "Icon/cook", null, 3f, null);
        var bubble = g.Overlay.Bubbles[id];
        g.Frame();
        Assert.True(bubble.targetSign!.ActiveSelf);
        Assert.False(bubble.arrow!.ActiveSelf);

        var canvas = g.Overlay.Transform.Parent!.Parent!.SceneObject.GetComponent<Canvas>()!;
        var area = canvas.Area;
        var arrowRect = bubble.arrow.GetComponent<RectTransform>()!;
        var size = arrowRect.Rect.Size;
        bool OnBorder(Vector2 p) =>
            MathF.Abs(p.X - (size.X / 2 + 50)) < 0.01f || MathF.Abs(p.X - (area.X - size.X / 2 - 50)) < 0.01f ||
            MathF.Abs(p.Y - (size.Y / 2 + 100)) < 0.01f || MathF.Abs(p.Y - (area.Y - size.Y / 2 - 100)) < 0.01f;

        foreach (var place in new[] { cameraPos - forward * 12, cameraPos + forward * 12 + camera.Transform.Right * 200 })
        {
            target.Transform.Position = place;
            g.Frame();
            Assert.False(bubble.targetSign.ActiveSelf);
            Assert.True(bubble.arrow.ActiveSelf);
            Assert.True(OnBorder(arrowRect.AnchoredPosition), $"the edge arrow sits at {arrowRect.AnchoredPosition} in {area}");
        }

        // The ring fills over its 3 s of game time and stays full.
        g.Run.Seconds(3.2f);
        Assert.Equal(1f, bubble._progress!.FillAmount);
        Assert.Equal(3f, bubble.Timer);

        // While a play holds the player the whole overlay is hidden; removing the bubble destroys both copies.
        GamePlayManager.Instance.IsPlaying = true;
        g.Frame();
        Assert.False(g.Overlay.SceneObject.GetComponent<Canvas>()!.Enabled);
        GamePlayManager.Instance.IsPlaying = false;
        var arrow = bubble.arrow;
        GuideManager.Instance.DestroyBubble(id);
        Assert.False(arrow.IsAlive());
        Assert.Empty(g.Overlay.Bubbles);
    }

    // Where the target lies from the view's centre (camera right and up, metres at 12 m ahead) and
    // where the drawn tip of its edge arrow stands: out across the border (or the corner) it sits on.
    [Theory]
    [InlineData(-200, 0, -50, 0.5f)]
    [InlineData(200, 0, 50, 0.5f)]
    [InlineData(0, -200, 0.5f, -50)]
    [InlineData(-200, -200, -50, -50)]
    [InlineData(200, -200, 50, -50)]
    public void TheDrawnTipOfAnEdgeArrowPointsOutAcrossItsBorder(float right, float up, float tx, float ty)
    {
        using var g = new GuideRun();
        g.Run.Seconds(2.5f);
        var camera = CameraManager.Instance.MainCamera!.Transform;
        var target = new SceneObject("BubbleTarget");
        target.Transform.Position = camera.Position + camera.Forward * 12 + camera.Right * right + camera.Up * up;
        var bubble = g.Overlay.Bubbles[GuideManager.Instance.CreateBubble(target.Transform, "Icon/cook", null, 0f, null)];
        for (int i = 0; i < 3; i++) g.Frame();
        Assert.True(bubble.arrow!.ActiveSelf);
        var tip = bubble.posTrans!.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(tx, ty), tip.AnchoredPosition);
        // What the player sees of it, tip and all, lies clear of the counters and the buttons.
        var arrow = bubble.arrow.GetComponent<RectTransform>()!;
        Assert.True(ScreenOverlaps.DrawnBounds(arrow, out var drawn));
        foreach (var keepOut in ScreenPlacement.KeepOutRects(g.Run.World))
            Assert.True(keepOut.Intersect(drawn).Width <= ScreenOverlaps.Slack || keepOut.Intersect(drawn).Height <= ScreenOverlaps.Slack, $"the arrow at {drawn} lies over {keepOut}");
    }

    [Fact]
    public void ASteadyFrameWithTheEdgeArrowOnScreenRebuildsNothing()
    {
        using var g = new GuideRun();
        g.Run.Seconds(2.5f);
        var camera = CameraManager.Instance.MainCamera!.Transform;
        var target = new SceneObject("BubbleTarget");
        var bubble = g.Overlay.Bubbles[GuideManager.Instance.CreateBubble(target.Transform, "Icon/cook", null, 0f, null)];
        var ui = g.Run.World.GetService<UiSystem>();
        // Round the screen's edge: at the top corners the counters push the arrow aside every frame.
        foreach (var (x, y) in new[] { (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1) })
        {
            target.Transform.Position = camera.Position + camera.Forward * 12 + (camera.Right * x + camera.Up * y) * 200;
            for (int i = 0; i < 5; i++) g.Frame();
            Assert.True(bubble.arrow!.ActiveSelf);
            int rebuilds = ui.RebuildCount;
            for (int i = 0; i < 30; i++) g.Frame();
            Assert.True(rebuilds == ui.RebuildCount, $"the arrow toward ({x}, {y}) rebuilt the UI {ui.RebuildCount - rebuilds} times in 30 steady frames");
        }
    }

    [Fact]
    public void TheWordsFollowTheStepAlsoWhenTheDebugUnlockSetsIt()
    {
        using var g = new GuideRun(tutorial: true);
        g.Run.Seconds(0.5f);
        Assert.Equal(0, Global.Instance.GuideStape);
        Assert.Equal(GuideRun.Words(1), g.Overlay.WordId); // step 0's words and line
        g.Run.Scene.GMUnlockById(10003);                   // stores step 10 without announcing it
        g.Run.Seconds(0.2f);
        Assert.Equal(-1, g.Overlay.WordId);
        Assert.False(g.Overlay.WordEntity!.ActiveSelf);
    }

    [Fact]
    public void TheTutorialsWordsWaitOutTheMineAndLeaveWithTheMap()
    {
        using var g = new GuideRun(tutorial: true);
        g.Run.Seconds(0.5f);
        var words = GuideRun.Words(1);
        Assert.Equal(words, g.Overlay.WordId);
        GameEvents.EnterMountainArea.Raise(null);
        g.Frame();
        Assert.False(g.Overlay.WordEntity!.ActiveSelf);
        GameEvents.LeaveMountainArea.Raise(null);
        g.Frame();
        Assert.True(g.Overlay.WordEntity.ActiveSelf);
        Assert.Equal(words, g.Overlay.WordId);

        // The mine guide's words do show in the mine.
        Global.Instance.GuideStape = GuideStapes.ClickTransfer;
        GameEvents.ShowMineGuide.Raise(null);
        GameEvents.EnterMountainArea.Raise(null);
        g.Frame();
        Assert.True(g.Overlay.WordEntity.ActiveSelf);
        GameEvents.LeaveMountainArea.Raise(null);

        // Another map: the tutorial step stays stored, its words go.
        Global.Instance.GuideStape = GuideStapes.UnlockFirstTable;
        GameEvents.ShowInGuide.Raise(null);
        g.Frame();
        Assert.Equal(words, g.Overlay.WordId);
        GameEvents.ChangeScene.Raise(null, 2);
        g.Frame();
        Assert.Equal(-1, g.Overlay.WordId);
        Assert.False(g.Overlay.WordEntity.ActiveSelf);
    }

    [Theory]
    // (stored step, a cashier hired, the Steer row whose words show once the step has settled)
    [InlineData(GuideStapes.Eat, false, GuideUIForm.EatingRow)]       // the guests eat: the counter, not silence
    [InlineData(GuideStapes.CollectCash, false, 6)]                   // behind the register
    [InlineData(GuideStapes.CollectCash, true, GuideUIForm.CashierRow)] // the hired cashier takes the payment
    public void EachTutorialStepSaysWhatThePlayerHasToDo(int step, bool cashier, int row)
    {
        using var g = new GuideRun();
        if (cashier)
        {
            g.Run.Scene.GMUnlockById(10002); // the juice bar and the cashier
            g.Run.Seconds(3f);
            Assert.True(GuideWorld.CashierAtRegister(), "no cashier at the register");
        }
        Global.Instance.GuideStape = step;
        GameEvents.ShowInGuide.Raise(null);
        g.Run.Seconds(1.2f);
        Assert.Equal(GuideRun.Words(row), g.Overlay.WordId);
        Assert.True(g.Overlay.WordEntity!.ActiveSelf);
    }

    [Fact]
    public void TheTransferWordsGoAfterTenSecondsAndTheNextStepsWordsStay()
    {
        using var g = new GuideRun();
        Global.Instance.GuideStape = GuideStapes.ClickTransfer;
        GameEvents.ShowMineGuide.Raise(null);
        g.Run.Seconds(9.5f);
        Assert.Equal(GuideRun.Words(24), g.Overlay.WordId);
        g.Run.Seconds(1f);
        Assert.Equal(-1, g.Overlay.WordId); // the button's glow stays the cue
        Assert.False(g.Overlay.WordEntity!.ActiveSelf);
        Assert.Equal(GuideStapes.ClickTransfer, Global.Instance.GuideStape);

        // Announced again (a map entry) and used within the ten seconds: step 12's words are not cut short.
        GameEvents.ShowMineGuide.Raise(null);
        g.Run.Seconds(5f);
        GuideManager.Instance.ShowNextMineGuide(GuideStapes.ClickTransfer);
        g.Run.Seconds(8f);
        Assert.Equal(GuideRun.Words(25), g.Overlay.WordId);
    }

    [Fact]
    public void TheOreStepKeepsCountingOverAMapEntryAndTheWordsTimer()
    {
        using var log = new LogCapture();
        using var g = new GuideRun();
        var parts = LanguageTool.GetLang(GuideRun.Words(27)).Split('|');
        int target = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        int ore = 0;
        void Gather(int more)
        {
            ore += more;
            CurrencyModule.Instance.AddCurrency(CurrencyType.Ore, more, CostType.NONE);
            g.Frame();
            g.Frame();
        }
        void AssertCounting()
        {
            Assert.Equal(GuideStapes.GatherOre, Global.Instance.GuideStape);
            Assert.True(g.Overlay.WordEntity!.ActiveSelf, "the ore count is not shown");
            Assert.Equal(string.Concat(parts[0], ore.ToString(System.Globalization.CultureInfo.InvariantCulture), "/", parts[1], parts[2]), g.Overlay.WordText!.Text);
        }

        // The transfer's words (and their ten seconds) come first; within them the player is in
        // the mine and breaks the first stone.
        Global.Instance.GuideStape = GuideStapes.ClickTransfer;
        GameEvents.ShowMineGuide.Raise(null);
        g.Run.Seconds(2f);
        GetPlayerPostionManager.Instance.SetPlayerPostionType(true);
        g.Run.Scene.GetPlayer()!.EnterMountainArea();
        GuideManager.Instance.ShowNextMineGuide(GuideStapes.ClickTransfer);
        GuideManager.Instance.ShowNextMineGuide(GuideStapes.ReachStone);
        MountainSystem.Instance.MountainBrokeHandle!();
        g.Frame();
        Gather(2);
        AssertCounting();
        g.Run.Seconds(10f); // past the transfer words' ten seconds
        Gather(1);
        AssertCounting();

        // The map is entered again (another map, then map 1, where the player stands in the
        // mine): the step and its count stay.
        foreach (var map in new[] { 2, 1 })
        {
            g.Run.Game.SwitchScene(map, true);
            Assert.True(g.Run.RunUntilLoaded(60));
            g.Run.Seconds(1f);
            Assert.Equal(GuideStapes.GatherOre, Global.Instance.GuideStape);
        }
        Assert.True(g.Run.Scene.GetPlayer()!.InMountaArea);
        AssertCounting();
        Gather(1);
        AssertCounting();
        g.Run.Seconds(11f);
        Gather(1);
        AssertCounting();

        // The ore is there: the step moves on.
        Gather(target - ore);
        Assert.Equal(GuideStapes.TransferBack, Global.Instance.GuideStape);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ACheckoutInTheSecondBeforeStepSixsWordsLeavesNoWordsAfterTheTutorial()
    {
        using var g = new GuideRun();
        Global.Instance.GuideStape = GuideStapes.CollectCash;
        GameEvents.ShowInGuide.Raise(null);
        g.Run.Seconds(0.3f);
        GuideManager.Instance.ShowNextInGuide(GuideStapes.CollectCash); // a checkout starts at once
        Assert.Equal(GuideStapes.TutorialDone, Global.Instance.GuideStape);
        g.Run.Seconds(2f);
        Assert.Equal(-1, g.Overlay.WordId);
        Assert.False(g.Overlay.WordEntity!.ActiveSelf);
    }

    [Fact]
    public void BackOnTheFirstMapTheRunningTutorialStepsWordsShowOnArrival()
    {
        using var g = new GuideRun(tutorial: true);
        // (the step the player left map 1 at, the Steer row whose words greet the return)
        foreach (var (step, row) in new[] { (GuideStapes.UnlockFirstTable, 1), (GuideStapes.PutFood, 3), (GuideStapes.Cook, 4) })
        {
            Global.Instance.GuideStape = step;
            g.Run.Game.SwitchScene(2, true);
            Assert.True(g.Run.RunUntilLoaded(60));
            g.Frame();
            Assert.Equal(-1, g.Overlay.WordId); // the tutorial's points lie on map 1: no words here
            g.Run.Game.SwitchScene(1, true);
            Assert.True(g.Run.RunUntilLoaded(60));
            g.Frame();
            g.Frame();
            Assert.Equal(step, Global.Instance.GuideStape);
            Assert.Equal(GuideRun.Words(row), g.Overlay.WordId);
            Assert.True(g.Overlay.WordEntity!.ActiveSelf);
        }
    }

    [Fact]
    public void APressOnTheTutorialsWordsStillSteersAndOnlyATaskHintsWordsTakeIt()
    {
        using var g = new GuideRun(tutorial: true);
        g.Run.Seconds(7f); // the camera tour to the first pay spot is over
        var words = g.Overlay.WordEntity!.GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        words.GetScreenCorners(corners);
        var press = (corners[0] + corners[2]) / 2;
        var input = g.Run.World.Input;
        var root = g.Run.Scene.GetPlayer()!.GetRoot()!;
        var start = root.Position;
        input.BeginFrame();
        input.TouchDown(press);
        g.Frame();
        for (int i = 1; i <= 40; i++)
        {
            input.BeginFrame();
            input.TouchMove(press + new Vector2(200, 0) * MathF.Min(1f, i / 10f));
            g.Frame();
        }
        input.BeginFrame();
        input.TouchUp(press + new Vector2(200, 0));
        g.Frame();
        Assert.True(root.Position.X - start.X > 1f, $"the player moved {root.Position - start}");

        // A task hint's words are a button.
        Global.Instance.GuideStape = 7;
        GameEvents.ShowTaskeGuide.Raise(null, true);
        g.Frame();
        Assert.True(g.Overlay.WordEntity.GetComponent<Image>()!.RaycastTarget);
        Assert.True(g.Overlay.WordButtonEnabled);
    }

    [Fact]
    public void TheMineAreaHidesTheBubblesAndKeepsTheSmallArrowsOnlyDuringTheMineGuide()
    {
        using var g = new GuideRun();
        foreach (var (step, arrowsShown) in new[] { (7, false), (12, true) })
        {
            Global.Instance.GuideStape = step;
            GameEvents.EnterMountainArea.Raise(null);
            g.Frame();
            Assert.False(g.Overlay.IndicationContent!.SceneObject.ActiveSelf);
            Assert.Equal(arrowsShown, g.Overlay.GuideContent!.SceneObject.ActiveSelf);
            GameEvents.LeaveMountainArea.Raise(null);
            g.Frame();
            Assert.True(g.Overlay.IndicationContent.SceneObject.ActiveSelf);
            Assert.True(g.Overlay.GuideContent.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheWordsFollowTheLanguage()
    {
        using var g = new GuideRun(tutorial: true); // step 0's words show
        g.Frame();
        var english = g.Overlay.WordText!.Text;
        Global.Instance.SetLanguage(Language.ChineseSimplified);
        g.Frame();
        Assert.NotEqual(english, g.Overlay.WordText.Text);
        Assert.Equal(LanguageTool.GetLang(GuideRun.Words(1)), g.Overlay.WordText.Text);
    }
}

[Collection(GameCoreCollection.Name)]
public class HudAndFloatingTextTests
{
    [Fact]
    public void HudsMoveAfterTheirOwnersInPassesATenthOfASecondApartAndOnlyWhenMoved()
    {
        using var run = new WorldRun();
        var owner = new SceneObject("Container");
        owner.Transform.Position = new Vector3(3, 0, 4);
        var capacity = HUDManager.Instance.CreateCapacityHUD(owner, null)!;
        capacity.SetCapacity(2, 5, 1.5f);
        Assert.Equal("2/5", capacity.Text);
        Assert.Null(HUDManager.Instance.CreateNpcHUD(null, null));

        int passes = HUDManager.Instance.Passes;
        for (int i = 0; i < 60; i++) run.World.RunFrame(GameRun.Frame);
        Assert.Equal(10, HUDManager.Instance.Passes - passes); // every sixth frame at 60 per second
        Assert.Equal(new Vector3(3, 1.5f, 4), capacity.GO!.Transform.Position);
        Assert.Equal(1, capacity.Moves);

        owner.Transform.Position = new Vector3(5, 0, 4);
        for (int i = 0; i < 5; i++) run.World.RunFrame(GameRun.Frame);
        Assert.Equal(1, capacity.Moves); // not before the next pass
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal(2, capacity.Moves);

        // The player's ring: the same icon twice loads once, at its picture's own size (the template
        // scales it into the ring); the ring floats at the default height. Leaving the map returns the canvases.
        var player = (HUDPlayer)run.Scene.GetPlayer()!.HUD!;
        var asked = new List<(string Key, bool Native)>();
        void Asked(Tarrowin.Engine.Scene.Component image, string key, bool native) => asked.Add((key, native));
        LoadImageTool.ImageRequested += Asked;
        try
        {
            player.SetWorkIcon("cook");
            player.SetWorkIcon("cook");
        }
        finally { LoadImageTool.ImageRequested -= Asked; }
        Assert.Equal(1, player.IconLoads);
        Assert.Equal([true], asked.Where(a => a.Key.EndsWith("cook.png", StringComparison.Ordinal)).Select(a => a.Native));
        Assert.Equal(2f, player.Height);
        var canvas = capacity.GO;
        HUDManager.Instance.Shut();
        Assert.Same(SimplePool.Instance.GetPool("CapacityCanvas")!.Root, canvas.Transform.Parent);
        Assert.Empty(HUDManager.Instance.HUDs);
    }

    [Fact]
    public void AtMostFifteenTextsLiveAndFiveWaitAndTheirCoinSoundsComeSpacedOut()
    {
        using var run = new WorldRun();
        var texts = FloatingTextManager.Instance;
        var player = run.Scene.GetPlayer()!.GetRoot()!;
        for (int i = 0; i < 20; i++) texts.AddTextData(Vector3.Zero, texts.GetPriceText(25), FloatingTextType.GoldCoin, player, new Vector3(0, 2, 0));
        Assert.Equal(5, texts.PendingCount);
        Assert.Equal("+25", texts.GetPriceText(25));

        var soundTimes = new List<float>();
        int owed = texts.SoundsOwed;
        Assert.Equal(5, owed);
        float t = 0;
        for (int i = 0; i < 30; i++)
        {
            run.World.RunFrame(GameRun.Frame);
            t += GameRun.Frame;
            if (texts.SoundsOwed < owed) soundTimes.Add(t);
            owed = texts.SoundsOwed;
        }
        Assert.Equal(5, texts.LiveTexts.Count);
        Assert.Equal(5, soundTimes.Count);
        Assert.All(soundTimes.Zip(soundTimes.Skip(1)), p => Assert.True(p.Second - p.First >= 0.04f - 1e-4f));
        // Following the player, two units above it.
        Assert.Equal(player.Position + new Vector3(0, 2, 0), texts.LiveTexts[0].transform!.Transform.Position);

        // Fifteen live: a new request is dropped although nothing waits.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 5; i++) texts.AddTextData(Vector3.Zero, "+1", FloatingTextType.GoldCoin, null, Vector3.Zero);
            run.World.RunFrame(GameRun.Frame);
        }
        Assert.Equal(15, texts.LiveTexts.Count);
        texts.AddTextData(Vector3.Zero, "+1", FloatingTextType.GoldCoin, null, Vector3.Zero);
        Assert.Equal(0, texts.PendingCount);

        // A second later they are gone, back in the pool.
        run.Seconds(1.2f);
        Assert.Empty(texts.LiveTexts);
    }
}

[Collection(GameCoreCollection.Name)]
public class MapSwitchScreenTests
{
    private static SceneSwitchForm OpenSwitch(int map)
    {
        BrenvoGames.Game.OpenForm("SceneSwitchUI", "Top", map);
        return (SceneSwitchForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("SceneSwitchUI"))!.Logic;
    }

    [Fact]
    public void TheSwitchScreenSwitchesAfterItsAnimationOrAtOnceOnSkip()
    {
        using var run = new WorldRun();
        var form = OpenSwitch(2);
        Assert.Equal(2.5f, form.autoClose); // the animation's first clip (2 s) plus 0.5 s
        run.Seconds(2.3f);
        Assert.Equal(1, Global.Instance.CurrentSceneId);
        run.Seconds(0.4f);
        Assert.Equal(2, Global.Instance.CurrentSceneId);
        Assert.True(run.RunUntilLoaded(60));

        form = OpenSwitch(1);
        form.Skip!.OnClick.Invoke();
        Assert.Equal(1, Global.Instance.CurrentSceneId);
    }

    [Fact]
    public void ClosingTheWindowWhileTheSwitchScreenShowsStartsNoSwitch()
    {
        var run = new WorldRun();
        OpenSwitch(2);
        run.World.RunFrame(GameRun.Frame);
        run.Dispose(); // the window closes: every form closes with the shutdown flag
        Assert.Equal(1, Global.Instance.CurrentSceneId);
        Assert.Equal(1, Global.Instance.GetIntCache("Tarrowin.CurrentSceneId", 1));
    }

    [Fact]
    public void TheTaskHintIntervalFollowsMapOnesProgressOnEveryMap()
    {
        using var run = new WorldRun();
        Assert.Equal(20f, GuideManager.Instance.SteerRate); // nothing of the switch list unlocked yet
        run.Scene.GMUnlockById(10017);                      // 10005, 10011 and 10017: 30, 45 and 60 s
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(60));
        Assert.Equal(2, run.Game.SceneId);
        Assert.Equal(60f, GuideManager.Instance.SteerRate);
    }

    // The screens that outlive a map switch: the game's own (the main screen, the guide, the stick,
    // the tips and bubbles, the switch and the map picker), those of the player's things (skins,
    // settings, the handbook), the investigation's, which goes on on every map, and the developers'.
    private static readonly string[] OfTheWholeGame =
    [
        "MainUI", "GuideUIForm", "JoystickUI", "CommonTipUI", "CommonDialogUI", "RichManTaxUI", "SceneSwitchUI", "MapUI",
        "GainRevenueUI", "ClothUI", "SettingUI", "LangueUI", "IllustratedHandbookUI", "IllustratedHandbookTipUI",
        "HireReconnoiterUI", "ReconnoiterUI", "ReconnoiterResultUI", "GMTool", "VibrateTestPanel", "UIGallery",
    ];

    private static bool IsOpen(string form) => GameEntry.UI!.HasUIForm(AssetUtility.GetUIFormAsset(form));

    [Fact]
    public void EveryScreenBelongsEitherToTheMapItWasOpenedOnOrToTheWholeGame()
    {
        var files = Directory.GetFiles(Path.Combine(AssetStore.Locate().RootDirectory, "Assets/GameAssets/UI/UIForms"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        Assert.Empty(BrenvoGames.Game.MapScreens.Intersect(OfTheWholeGame));
        Assert.Equal(files, BrenvoGames.Game.MapScreens.Concat(OfTheWholeGame).Order().ToArray());
    }

    [Fact]
    public void ASwitchClosesEveryScreenOfTheMapItLeavesAsItLeavesAndLetsThePlayerGo()
    {
        using var run = new WorldRun();
        var fish = GameEntry.DataTable!.GetDataTable<TBFishing>()!.GetAllDataRows().First();
        foreach (var form in BrenvoGames.Game.MapScreens)
        {
            object? data = form switch
            {
                ScreenNames.LuckyBagUI => CurrencyType.Cash,
                ScreenNames.MiningBuffUI => 1,
                ScreenNames.NewSceneUI => 1000,
                ScreenNames.FishRewardUI => fish,
                _ => null,
            };
            BrenvoGames.Game.OpenForm(form, form is ScreenNames.MiningBuffUI ? "Tip" : "Default", data);
        }
        BrenvoGames.Game.OpenForm("SettingUI", "Default");
        run.Seconds(0.2f);
        Assert.Equal(BrenvoGames.Game.MapScreens, BrenvoGames.Game.MapScreens.Where(IsOpen));
        Assert.True(GamePlayManager.Instance.IsPlaying); // the dance holds the player

        run.Game.RequestSwitchScene(2, true);
        run.World.RunFrame(GameRun.Frame); // the switch is made in the next tick
        Assert.Equal(2, Global.Instance.CurrentSceneId);
        // Map 2's own gift greets it as it is entered; map 1's went with map 1.
        Assert.Equal([], BrenvoGames.Game.MapScreens.Where(f => f != ScreenNames.NewSceneUI && IsOpen(f)));
        int gift = GameEntry.DataTable!.GetDataTable<TBStageBase>()!.GetDataRow(2)!.Reward;
        Assert.Equal(gift, ((NewSceneForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(ScreenNames.NewSceneUI))!.Logic).Gift);
        Assert.False(GamePlayManager.Instance.IsPlaying);
        Assert.True(run.RunUntilLoaded(600));
        run.Seconds(1f);
        // Nothing of map 1 came back with map 2, and the settings stay.
        Assert.Equal([], BrenvoGames.Game.MapScreens.Where(f => f != ScreenNames.NewSceneUI && IsOpen(f)));
        Assert.True(IsOpen("SettingUI"));
        // On map 2 a station's dialog opens and stays: only a switch away from its map closes it.
        BrenvoGames.Game.OpenForm(ScreenNames.MineUpUi, "Default");
        run.Seconds(0.5f);
        Assert.True(IsOpen(ScreenNames.MineUpUi));
    }

    [Fact]
    public void TheNewMapGiftIsPaidOnceAndKeyedToItsMap()
    {
        using var run = new WorldRun();
        var paid = new List<(int, CostType)>();
        GameEvents.GotTax.Subscribe(GameEntry.Event, (money, cost, _, _) => paid.Add((money, cost)));
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(60));
        var form = (NewSceneForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("NewSceneUI"))!.Logic;
        int reward = GameEntry.DataTable!.GetDataTable<TBStageBase>()!.GetDataRow(2)!.Reward;
        Assert.Equal(reward, form.Gift);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), form.money!.Text);
        form.btn_reward!.OnClick.Invoke();
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal([(reward, CostType.GAD_NEWSCENE)], paid);
        run.Seconds(1.5f); // the flag is stored with the cash, once the coin burst has landed
        Assert.False(Global.Instance.GetBoolCache("2_NewSceneAward", true));
        Assert.False(GameEntry.UI.HasUIForm(AssetUtility.GetUIFormAsset("NewSceneUI")));

        run.Game.SwitchScene(1, true);
        Assert.True(run.RunUntilLoaded(60));
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(60));
        Assert.False(GameEntry.UI.HasUIForm(AssetUtility.GetUIFormAsset("NewSceneUI")));
    }
}

[Collection(GameCoreCollection.Name)]
public class SteerDataTests
{
    [Fact]
    public void TheTutorialsGuidePointsLieOnTheMap1ObjectsTheyNameAndEveryGuideRowHasWordsInBothLanguages()
    {
        using var run = new WorldRun();
        Vector3 Child(int building, string child) => run.Scene.GetBuildingById(building)!.Transform.Find(child)!.Position;
        var unlock = GameEntry.DataTable!.GetDataTable<TBUnlockBase>()!;
        var expected = new (int Row, Vector3 At, string What)[]
        {
            (1, unlock.GetDataRow(10001)!.PositionValue!.Value, "the first pay spot"),
            (2, run.Scene.GetBuildingById(11001)!.Transform.Position, "the apple orchard"),
            (3, Child(30001, "FoodArea"), "the juice bar's food area"),
            (4, Child(30001, "CookArea"), "the juice bar's work position"),
            (6, Child(50001, "WorkPonit"), "the register's till"),
            (GuideUIForm.EatingRow, Child(30001, "CookArea"), "the juice bar's work position"),
            (GuideUIForm.CashierRow, Child(50001, "WorkPonit"), "the register's till"),
        };
        foreach (var (row, at, what) in expected)
            Assert.True(Vector3.Distance(GuideManager.GetGuildPoint(row), at) < 0.01f, $"Steer row {row} is not at {what} ({at})");

        var words = GameEntry.DataTable.GetDataTable<TBWords>()!;
        int[] rows = [1, 2, 3, 4, 5, 6, 7, 8, 9, GuideUIForm.EatingRow, GuideUIForm.CashierRow, 18, 20, 21, 22, 24, 25, 26, 27, 28];
        using var log = new LogCapture();
        foreach (var id in rows)
        {
            var steer = GuideManager.Steer(id);
            Assert.NotNull(steer);
            Assert.NotNull(steer!.CoordinateValue);
            var w = words.GetDataRow(steer.SteerDesc);
            Assert.True(w is { ChineseSimplified.Length: > 0, English.Length: > 0 }, $"Steer row {id} names word {steer.SteerDesc}, which lacks a language");
        }
        Assert.Empty(log.Errors); // every coordinate parsed
        foreach (var text in new[] { words.GetDataRow(GuideRun.Words(27))!.English, words.GetDataRow(GuideRun.Words(27))!.ChineseSimplified })
        {
            var parts = text.Split('|');
            Assert.True(parts.Length == 3 && int.TryParse(parts[1], out _), $"the ore count '{text}' is not lead|N|tail");
        }

        // While the tutorial runs the map has one dining table: the first point opens exactly one.
        var first = LockingData.PrefabIds(unlock.GetDataRow(10001)!);
        Assert.Single(first, id => id is >= 40001 and <= 40004);
        Assert.Contains(11001, first);
        Assert.Contains(30001, first);
        Assert.Contains(50001, first);
    }
}

[Collection(GameCoreCollection.Name)]
public class JoystickScreenTests
{
    [Fact]
    public void TheStickWalksThePlayerOnlyWhileNothingHoldsItAndNothingMovesWhilePaused()
    {
        using var run = new WorldRun();
        run.Seconds(2.5f);
        var player = run.Scene.GetPlayer()!;
        var root = player.GetRoot()!;
        var input = run.World.Input;

        void Hold(string key, int frames) { input.KeyDown(key); for (int i = 0; i < frames; i++) run.World.RunFrame(GameRun.Frame); }

        Hold("D", 10);
        Assert.True(player.IsMove);
        input.KeyUp("D");
        run.World.RunFrame(GameRun.Frame); // the stick reads the release
        run.World.RunFrame(GameRun.Frame); // the screen stops the player
        Assert.False(player.IsMove);

        // A scripted camera move, a play or the investigation's animation: a held stick stops the player.
        foreach (var hold in new Action<bool>[]
        {
            on => CameraManager.Instance.AutoFollow = on,
            on => GamePlayManager.Instance.IsPlaying = on,
            on => GamePlayManager.Instance.InvestState = on ? InvestagationState.IS_ANIM_PLAY : InvestagationState.IS_END,
        })
        {
            hold(true);
            var at = root.Position;
            Hold("D", 10);
            Assert.False(player.IsMove);
            Assert.Equal(at, root.Position);
            input.KeyUp("D");
            hold(false);
        }

        // With the stick's object inactive the player is stopped although a key is held.
        var stick = ((JoystickForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("JoystickUI"))!.Logic).Joystick!;
        stick.SceneObject.SetActive(false);
        Hold("D", 10);
        Assert.False(player.IsMove);
        input.KeyUp("D");
        stick.SceneObject.SetActive(true);

        // Paused: a walking player is neither moved on by the stick nor stopped.
        Hold("D", 10);
        Assert.True(player.IsMove);
        run.World.Time.TimeScale = 0;
        input.KeyUp("D");
        for (int i = 0; i < 5; i++) run.World.RunFrame(GameRun.Frame);
        Assert.True(player.IsMove);
        run.World.Time.TimeScale = 1;
    }
}

public class GuideWordsPlacementTests
{
    private static readonly Vector2 Screen = new(540, 960);

    // Screen pixels, y up. The words at home lie over the one thing in front (the place they name,
    // or a widget of the screen); just above it the counters lie across the top, just below it the
    // menu board stands down to where the thumb rests: every place covers one thing.
    [Theory]
    [InlineData(GuideUIForm.NeverCoveredWeight, GuideUIForm.NeverCoveredWeight)]
    [InlineData(GuideUIForm.NeverCoveredWeight, 1)]
    public void WithNoClearPlaceTheWordsCoverTheBoardRatherThanTheirTargetOrAWidget(int front, int counters)
    {
        var home = new Rect(110, 724, 330, 80);
        Rect[] avoid = [new(367, 766, 100, 84), new(0, 880, 540, 80), new(89, 400, 211, 320)];
        int[] weight = [front, counters, 1];
        float dy = GuideUIForm.WordsMove(home, Screen, 8, new Rect(90, 0, 360, 384), avoid, weight);
        var placed = new Rect(home.X, home.Y + dy, home.Width, home.Height);
        Assert.Equal(0, placed.Intersect(avoid[0]).Width);
        if (counters > 1) Assert.Equal(0, placed.Intersect(avoid[1]).Width);
    }
}
