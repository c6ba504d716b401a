using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;
using Tarrowin.TestSupport.Data;

namespace Tarrowin.Game.Tests;

/// <summary>
/// No good a player can come by is a dead end: whatever a map's producers (farms, pier,
/// factories, generators and any other), meat stalls and flying visitor hand out, something on
/// the same map takes it (a kitchen that cooks it into a dish, a factory that works it, the wine
/// vat's recipes). Read from the built maps, so a station placed without its outlet fails here.
/// </summary>
public sealed class GoodsOutletTests(DataSet data) : IClassFixture<DataSet>
{
    private static List<T> Below<T>(IReadOnlyList<SceneObject> roots) where T : Component
    {
        var found = new List<T>();
        foreach (var root in roots)
        {
            var part = new List<T>();
            root.GetComponentsInChildren(part, true);
            found.AddRange(part);
        }
        return found;
    }

    [Fact]
    public void EveryGoodAMapHandsOutIsTakenBySomethingOnThatMap()
    {
        var loader = new ObjectFileLoader(new World().MakeCurrent(), data.Store);
        var p = new Problems();
        foreach (var stage in data.Stages.Rows)
        {
            var roots = loader.BuildScene("Assets/GameAssets/Scenes/" + stage.SceneID + ".json");
            var plays = Cell.TryInts(stage.SpecialPlay, out var listed) ? listed.ToHashSet() : [];
            var given = new Dictionary<int, string>();
            void Gives(int item, string by) => given.TryAdd(item, by);
            // Every producer hands out what it makes; a pier hands out whatever its fishing rows land.
            foreach (var f in Below<Producer>(roots))
                if (f is FishingFarm pier)
                    foreach (var row in data.Fishing.Rows.Where(r => r.OutputsGrouped == pier.BuildingType)) Gives(row.OutId, "fishing farm " + f.BuildingId);
                else Gives(f.ProductItem, (BuildingKinds.Of(f.BuildingType)?.Name ?? f.GetType().Name) + " " + f.BuildingId);
            foreach (var s in Below<MeatShop>(roots))
                if (plays.Contains(s.ItemId == MeatShop.ChickenId ? GamePlayManager.PlayChicken : GamePlayManager.PlayBeef)) Gives(s.ItemId, "meat stall " + s.SceneObject.Name);
            if (plays.Contains(GamePlayManager.PlayUfo)) Gives(1009, "the flying visitor");

            var taken = new HashSet<int>();
            foreach (var k in Below<Kitchen>(roots))
                foreach (var point in k.FoodPoints)
                    if (data.Items.Get(point.FoodId) is { Output: > 0 }) taken.Add(point.FoodId);
            foreach (var f in Below<Factory>(roots))
                foreach (var raw in f.ComsumeItems) taken.Add(raw.ItemId);
            if (plays.Contains(GamePlayManager.PlayWine) && Below<WineBucket>(roots).Count > 0)
                foreach (var recipe in data.Makewine.Rows)
                    if (Cell.TryInts(recipe.Item, out var items)) taken.UnionWith(items);

            p.Check(given.Count > 0, "StageBase", stage.Id, "the map hands out no goods at all: the walk over its stations found nothing");
            foreach (var (item, by) in given)
                p.Check(taken.Contains(item), "ItemBase", item, $"{by} of map {stage.Id} hands it out, but nothing on the map takes it (no kitchen food point, factory or wine recipe)");
            // A vat draws from every recipe, so each ingredient must be one its own map gives.
            if (plays.Contains(GamePlayManager.PlayWine))
                foreach (var recipe in data.Makewine.Rows)
                    p.Check(Cell.TryInts(recipe.Item, out var items) && items.All(given.ContainsKey), "Makewine", recipe.Id, $"the wine vat of map {stage.Id} asks for a good the map does not hand out");
        }
        p.AssertNone();
    }

    // A carrier takes from the producers its row names and from those no carrier of its map names.
    [Fact]
    public void EveryProducersGoodReachesWhatTakesItThroughACarrierOfItsMap()
    {
        var loader = new ObjectFileLoader(new World().MakeCurrent(), data.Store);
        var p = new Problems();
        foreach (var stage in data.Stages.Rows)
        {
            var carriers = Carrier.CarriersOf(stage.Id, data.Unlocks.Rows, data.Characters.Get);
            if (carriers.Count == 0) continue; // the player alone carries there
            var named = carriers.SelectMany(c => c.TargetPointValues).ToHashSet();
            var roots = loader.BuildScene("Assets/GameAssets/Scenes/" + stage.SceneID + ".json");
            var takers = new Dictionary<int, List<int>>();
            void Takes(int item, int building)
            {
                if (!takers.TryGetValue(item, out var list)) takers[item] = list = [];
                list.Add(building);
            }
            foreach (var k in Below<Kitchen>(roots))
                foreach (var point in k.FoodPoints)
                    if (data.Items.Get(point.FoodId) is { Output: > 0 }) Takes(point.FoodId, k.BuildingId);
            foreach (var f in Below<Factory>(roots))
                foreach (var raw in f.ComsumeItems) Takes(raw.ItemId, f.BuildingId);

            foreach (var producer in Below<Producer>(roots))
            {
                var goods = producer is FishingFarm pier
                    ? data.Fishing.Rows.Where(r => r.OutputsGrouped == pier.BuildingType).Select(r => r.OutId).Distinct()
                    : [producer.ProductItem];
                foreach (var good in goods)
                {
                    if (!takers.TryGetValue(good, out var to)) continue; // a dead end, which the test above names
                    bool fetched = carriers.Any(c => Carrier.TakesFrom(c.TargetPointValues, producer.BuildingId, named) && c.PutListValues.Any(to.Contains));
                    p.Check(fetched, "CharacterBase", carriers[0].Id,
                        $"no carrier of map {stage.Id} brings good {good} from producer {producer.BuildingId} to {string.Join(" or ", to)}: " +
                        "name the producer in the TargetPoint of a carrier whose PutList holds one of them, or the taker in the PutList of a carrier that takes from it");
                }
            }
        }
        p.AssertNone();
    }

    // A kitchen takes a good by its ItemGroup: the good goes to the first of its points whose good
    // is of that group, so goods of one kitchen that share a group fill one point and starve the other.
    private List<string> PointsAGoodMisses()
    {
        var loader = new ObjectFileLoader(new World().MakeCurrent(), data.Store);
        var missed = new List<string>();
        foreach (var stage in data.Stages.Rows)
            foreach (var k in Below<Kitchen>(loader.BuildScene("Assets/GameAssets/Scenes/" + stage.SceneID + ".json")))
                foreach (var point in k.FoodPoints)
                {
                    if (data.Items.Get(point.FoodId) is not { } good) continue; // a point of no good: the data checks name it
                    var to = Kitchen.PointOf(k.FoodPoints, good, data.Items.Get);
                    if (to != point)
                        missed.Add($"map {stage.Id} kitchen {k.BuildingId}: good {good.Id} (ItemGroup {good.ItemGroup}) goes to the point of good {to?.FoodId}, not to its own");
                }
        return missed;
    }

    [Fact]
    public void EveryGoodOfAKitchenGoesToItsOwnPoint()
    {
        var missed = PointsAGoodMisses();
        Assert.True(missed.Count == 0, "give each good of a kitchen an ItemGroup of its own:\n" + string.Join("\n", missed));

        // Map 1's juice bar takes apples and ice: with the ice in the apples' group, the ice point gets nothing.
        var ice = data.Items.Get(1011)!;
        int group = ice.ItemGroup;
        try
        {
            ice.ItemGroup = data.Items.Get(1001)!.ItemGroup;
            Assert.Contains("map 1 kitchen 30001: good 1011 (ItemGroup 1) goes to the point of good 1001, not to its own", PointsAGoodMisses());
        }
        finally { ice.ItemGroup = group; }
    }
}
