using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The wine vat's sign on map 2 at 540 × 960, as the overlap figure counts it: its needs and its
/// countdown stand clear of the goods the player carries by the vat, of the menu board beside it
/// and of the capacity labels.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class StationLabelTests
{
    private const int Corn = 1002;

    [Fact]
    public void TheWineVatsSignStandsClearOfTheCarriedGoodsTheBoardAndTheOtherLabelsWhereverThePlayerStandsByIt()
    {
        using var run = PlacementLookTests.At(540, 960);
        Global.Instance.SetBoolCache(NewMapGift.Key(2), false); // no gift dialog over the view
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120), "map 2 did not load");
        run.Scene.GMUnlockById(20023); // the whole chain: the vat, the board's dishes, the kitchens' piles
        run.Seconds(4f);
        var vat = run.World.FindObjectsOfType<WineBucket>().Single();
        var hud = vat.Hud!;
        // A tall stack of goods the recipe does not take, over the player's head.
        var player = run.Scene.GetPlayer()!;
        player.Capacity = 12;
        for (int i = 0; i < 10; i++) player.AddItem(Item.Spawn(Corn));
        var overlaps = run.World.GetService<ScreenOverlaps>();
        overlaps.Measuring = true;
        var root = player.GetRoot()!;
        var at = vat.Transform.Position;
        (ReadableKind, ReadableKind)[] pairs = [(ReadableKind.Label, ReadableKind.Stack), (ReadableKind.Label, ReadableKind.Board), (ReadableKind.Label, ReadableKind.Label)];
        foreach (var state in new[] { WineState.WS_NEED_RES, WineState.WS_CLOCK_COUNT })
        {
            hud.SetState(state);
            // Beside the vat on each side the player walks up to it from, and on the lane south of it
            // with the board between.
            foreach (var (dx, dz) in new[] { (2.2f, 0f), (1.6f, -1.6f), (0f, -2.2f), (3.5f, -1.2f), (4.5f, 0.5f), (1.5f, -4f), (5f, -3.5f) })
            {
                root.Position = at + new Vector3(dx, 0, dz);
                run.Seconds(1.5f);
                var before = pairs.Select(p => overlaps.Count(p.Item1, p.Item2)).ToArray();
                overlaps.Look(run.World, force: true);
                overlaps.Run(run.World);
                Assert.True(ScreenOverlaps.DrawnBounds(hud.GO!.RectTransform!, out var sign) && hud.GO.GetComponent<Canvas>()!.Enabled, $"the vat's sign does not show with the player at ({dx}, {dz})");
                for (int p = 0; p < pairs.Length; p++)
                    Assert.True(overlaps.Count(pairs[p].Item1, pairs[p].Item2) == before[p],
                        $"{ScreenOverlaps.PairName(pairs[p].Item1, pairs[p].Item2)} with the vat's {state} sign at {sign} and the player at ({dx}, {dz})");
            }
        }
    }

    [Fact]
    public void ACapacityLabelThatFindsNoClearPlaceWaitsUnseenAndSaysSoAndShowsAgainWithRoom()
    {
        using var run = PlacementLookTests.At(540, 960);
        Global.Instance.SetBoolCache(NewMapGift.Key(2), false);
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120), "map 2 did not load");
        run.Scene.GMUnlockById(20023);
        run.Seconds(3f);
        for (int i = 0; i < 60 && (run.Scene.RunningTourCount > 0 || !PlayerFigures.CanSteer()); i++) run.Seconds(1f);
        // The lemonade stand's two piles full, their labels shown, the player in front of it.
        var kitchen = run.World.FindObjectsOfType<Kitchen>().Single(k => k.BuildingId == 30002);
        foreach (var id in new[] { 1012, 1004 })
            for (int i = 0; i < 40; i++) kitchen.PutItem(Item.Spawn(id)!, null);
        run.Scene.GetPlayer()!.GetRoot()!.Position = kitchen.Transform.Position + new Vector3(0, 0, -5);
        run.Seconds(2f);
        var labels = HUDManager.Instance.HUDs.OfType<HUDCapacity>().Where(h => h.Shown).ToList();
        Assert.NotEmpty(labels);
        Canvas CanvasOf(HUDCapacity h) => h.GO!.GetComponent<Canvas>()!;
        Assert.All(labels, h => Assert.True(CanvasOf(h).Enabled));
        var hidden = run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        // A widget of the main screen over the whole view: nowhere is clear.
        var main = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MainUI"))!.Logic;
        var cover = new Tarrowin.Engine.Scene.SceneObject("Cover");
        cover.Transform.SetParent(main.Transform, false);
        var rect = cover.AddComponent<RectTransform>();
        rect.StretchToParent();
        ScreenPlacement.AddKeepOut(rect);
        run.Seconds(0.5f);
        Assert.All(labels, h => Assert.False(CanvasOf(h).Enabled, $"\"{h.Text}\" is drawn over the widget"));
        Assert.True(hidden.Frames(ReadableKind.Label) > 0);
        ScreenPlacement.RemoveKeepOut(rect);
        run.World.Destroy(cover);
        run.Seconds(0.5f);
        Assert.All(labels, h => Assert.True(CanvasOf(h).Enabled, $"\"{h.Text}\" does not show again"));
    }

    [Fact]
    public void ThePilesAGroundLabelKeepsOffAreWhereTheCameraShowsThemNowNotWhereItStoodEarlierInTheFrame()
    {
        using var run = PlacementLookTests.At(540, 960);
        Global.Instance.SetBoolCache(NewMapGift.Key(2), false);
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120), "map 2 did not load");
        run.Scene.GMUnlockById(20023);
        run.Seconds(3f);
        var kitchen = run.World.FindObjectsOfType<Kitchen>().Single(k => k.BuildingId == 30002);
        foreach (var id in new[] { 1012, 1004 })
            for (int i = 0; i < 40; i++) kitchen.PutItem(Item.Spawn(id)!, null);
        run.Scene.GetPlayer()!.GetRoot()!.Position = kitchen.Transform.Position + new Vector3(0, 0, -5);
        run.Seconds(2f);
        var camera = CameraManager.Instance.MainCamera!;
        var earlier = HUDManager.Instance.PileBoxes(camera).ToArray();
        Assert.NotEmpty(earlier);
        // The camera rig moves the camera later in the same frame.
        camera.Transform.Position += camera.Transform.Right * 1.5f;
        var now = HUDManager.Instance.PileBoxes(camera).ToArray();
        var shown = HUDManager.Instance.HUDs.OfType<HUDCapacity>().Where(h => h.Shown && h.Stack != null)
            .Select(h => ScreenOverlaps.StackBox(camera, h.Stack!, out var box) ? box : default).Where(b => b.Width > 0);
        Assert.Equal(shown, now.Take(shown.Count()));
        Assert.NotEqual(earlier, now);
    }

    [Fact]
    public void ThePlayersStackShownAgainAfterAStationsLabelAskedIsKeptOffInThePassOfThatFrame()
    {
        using var run = PlacementLookTests.At(540, 960);
        var player = run.Scene.GetPlayer()!;
        var source = StockBuilding.Make(4, oneAtATime: false);
        foreach (var id in new[] { 1001, 1001, 1001 }) source.Stock.Enqueue(id);
        player.Take(source);
        run.Seconds(0.6f);
        var camera = CameraManager.Instance.MainCamera!;
        Assert.True(ScreenOverlaps.StackBox(camera, player.ItemAttach!, out var held));
        // A play hides the stack; a label asks for the piles in its update, then the play ends and
        // shows the stack again before the frame's pass, with the camera where it stood.
        player.EnterMountainArea();
        Assert.DoesNotContain(held, HUDManager.Instance.PileBoxes(camera).ToArray());
        player.LeaveMountainArea();
        ScreenPlacement.BeginClaims();
        Assert.Contains(held, HUDManager.Instance.PileBoxes(camera).ToArray());
    }
}
