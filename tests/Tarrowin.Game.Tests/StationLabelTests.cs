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
                Assert.True(ScreenOverlaps.DrawnBounds(hud.GO!.RectTransform!, out var sign), $"the vat's sign does not show with the player at ({dx}, {dz})");
                for (int p = 0; p < pairs.Length; p++)
                    Assert.True(overlaps.Count(pairs[p].Item1, pairs[p].Item2) == before[p],
                        $"{ScreenOverlaps.PairName(pairs[p].Item1, pairs[p].Item2)} with the vat's {state} sign at {sign} and the player at ({dx}, {dz})");
            }
        }
    }
}
