using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// No two places the player stands on to pay, claim a video or start a play lie so close that
/// the player can stand in both at once: each would answer in the same frame (two videos asked
/// at once, a price paid to the wrong spot). Checked on each map with every volume it can show:
/// the pads its objects and templates carry, the pads its objects lay out at their named points
/// at run time, and the pads the tables place (the unlock points, the grasshopper defences).
/// </summary>
[Collection(GameCoreCollection.Name)] // the object loader's current world is shared
public sealed class PadSpacingTests(DataSet data) : IClassFixture<DataSet>
{
    /// <summary>
    /// One place to stand on, with its trigger volume on the ground (world metres). Pads of one
    /// <paramref name="Group"/> are parts of one thing used one after the other (a falling pile's
    /// video pad, then its cash), and may lie over each other.
    /// </summary>
    public sealed record Pad(string Name, Vector2 Min, Vector2 Max, string? Group = null);

    private const string TradeAreaTemplate = AssetUtility.TemplateFolder + "Preload/TradeArea" + AssetUtility.TemplateExtension;
    private const string FormTriggerTemplate = AssetUtility.TemplateFolder + "Preload/UIFormTrigger" + AssetUtility.TemplateExtension;

    /// <summary>The pairs of pads whose volumes share ground: a player there stands in both.</summary>
    public static List<string> Meetings(IReadOnlyList<Pad> pads)
    {
        const float Touch = 0.001f; // volumes that only touch share no ground
        var found = new List<string>();
        for (int i = 0; i < pads.Count; i++)
            for (int j = i + 1; j < pads.Count; j++)
            {
                var (a, b) = (pads[i], pads[j]);
                if (a.Group != null && a.Group == b.Group) continue;
                bool x = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > Touch;
                bool z = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > Touch;
                if (x && z) found.Add($"{a.Name} [{a.Min} .. {a.Max}] and {b.Name} [{b.Min} .. {b.Max}]");
            }
        return found;
    }

    private static Pad Flat(string name, (Vector3 Min, Vector3 Max) box) => new(name, new Vector2(box.Min.X, box.Min.Z), new Vector2(box.Max.X, box.Max.Z));

    private static Pad At(string name, Vector3 point, (Vector3 Min, Vector3 Max) local) => Flat(name, (local.Min + point, local.Max + point));

    private static IEnumerable<SceneObject> All(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var o in All(child.SceneObject)) yield return o;
    }

    private static (Vector3 Min, Vector3 Max)? Volume(SceneObject o)
    {
        var volumes = new List<Collider>();
        o.GetComponents(volumes);
        return volumes.FirstOrDefault(c => c.IsTrigger && c.Enabled && c is not CharacterController)?.Bounds;
    }

    /// <summary>The trigger volume of a template's root placed at the origin.</summary>
    private static (Vector3 Min, Vector3 Max) TemplateVolume(ObjectFileLoader loader, string key) =>
        Volume(loader.LoadTemplate(key)) ?? throw new InvalidOperationException($"{key} carries no trigger volume");

    /// <summary>The stand-on volumes of a dropped template's <paramref name="parts"/>, the drop lying at <paramref name="point"/>.</summary>
    private static IEnumerable<Pad> Dropped(ObjectFileLoader loader, string template, Transform point, params string[] parts)
    {
        var drop = loader.LoadTemplate(AssetUtility.TemplateFolder + "Preload/" + template + AssetUtility.TemplateExtension);
        drop.Transform.Position = point.Position;
        string group = point.GetPath();
        foreach (var part in parts)
            if (drop.Transform.Find(part)?.SceneObject is { } o && Volume(o) is { } volume)
                yield return Flat($"{group} ({template}'s {part})", volume) with { Group = group };
    }

    /// <summary>Every pad map <paramref name="map"/> can show, built from its file and the tables.</summary>
    private List<Pad> PadsOf(TBStageBase map)
    {
        var loader = new ObjectFileLoader(new World().MakeCurrent(), AssetStore.Locate());
        var spot = TemplateVolume(loader, TradeAreaTemplate);
        var form = TemplateVolume(loader, FormTriggerTemplate);
        var pads = new List<Pad>();
        var seen = new HashSet<SceneObject>();
        foreach (var root in loader.BuildScene("Assets/GameAssets/Scenes/" + map.SceneID + ".json"))
            foreach (var o in All(root))
            {
                string path = o.Transform.GetPath();
                if (o.Components.Any(c => StandOnVolumeTests.StandOnKinds.Any(k => k.IsInstanceOfType(c))) && Volume(o) is { } own && seen.Add(o))
                    pads.Add(Flat(path, own));
                foreach (var (point, why) in StandOnVolumeTests.StandOnPointsOf(o))
                    if (Volume(point) is { } named && seen.Add(point)) pads.Add(Flat($"{point.Transform.GetPath()} ({why})", named));
                // The pads a station lays out at a point of its own when it offers something.
                foreach (var c in o.Components)
                {
                    var (at, volume) = c switch
                    {
                        CloneMachine m => (m.TradePoint, spot),
                        WineBucket w => (w.TradePoint, spot),
                        MeatShop s => (s.TradePoint, form),
                        _ => ((Transform?)null, default),
                    };
                    if (at != null) pads.Add(At($"{at.GetPath()} ({c.GetType().Name}'s pad)", at.Position, volume));
                    // The drops of the falling cash and the meteors: each lands on one of its points.
                    if (c is FallCash cash)
                        foreach (var point in cash.DropPoint) pads.AddRange(Dropped(loader, "CashStack", point.Transform, "SimpleTradeArea", "Trigger"));
                    if (c is FallMeteorite meteors)
                        foreach (var point in meteors.DropPoint)
                            foreach (var drop in new[] { "MoneyBag", "Chest" }) pads.AddRange(Dropped(loader, drop, point.Transform, "Trigger"));
                    if (c is Wonders)
                    {
                        if (o.Transform.Find("OpenUiFromTrriger") is { } panel) pads.Add(At($"{panel.GetPath()} (the wonder's panel pad)", panel.Position, form));
                        if (o.Transform.Find("WonderUnlockPoint") is { } buy) pads.Add(At($"{buy.GetPath()} (the wonder's pay spot)", buy.Position, spot));
                    }
                }
                if (o.Name == "tradePiont") pads.Add(At($"{path} (the UFO's pad)", o.Transform.Position, spot));
            }
        foreach (var u in data.PointsOf(map.Id))
            if (u.PositionValue is { } p) pads.Add(At($"unlock point {u.Id}", p, spot));
        foreach (var l in data.Locus.Rows.Where(l => l.Strage == map.Id))
        {
            if (l.DefensePointValue is { } d) pads.Add(At($"grasshopper area {l.Id}'s sonic-wave pad", d, spot));
            if (l.AttackPointValue is { } a) pads.Add(At($"grasshopper area {l.Id}'s insecticide pad", a, spot));
        }
        return pads;
    }

    [Fact]
    public void NoTwoPadsOfAMapLieWhereThePlayerCanStandInBoth()
    {
        var problems = new List<string>();
        foreach (var map in data.Stages.Rows)
        {
            var pads = PadsOf(map);
            Assert.True(pads.Count > 10, $"only {pads.Count} pads found on {map.SceneID}: the walk finds nothing");
            problems.AddRange(Meetings(pads).Select(m => $"{map.SceneID}: {m}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TwoPadsMovedOntoEachOtherAreRefused()
    {
        var map = data.Stages.Rows[0];
        var pads = PadsOf(map);
        var machine = pads.Single(p => p.Name.Contains("ATM/OpenUiFromTrriger", StringComparison.Ordinal));
        var sonic = pads.Single(p => p.Name.StartsWith("grasshopper area 1's sonic-wave", StringComparison.Ordinal));
        // The sonic-wave pad laid 1.2 m from the cash machine's, as it once was.
        var centre = (machine.Min + machine.Max) / 2 + new Vector2(-1f, 0.6f);
        var half = (sonic.Max - sonic.Min) / 2;
        var moved = pads.Select(p => p == sonic ? sonic with { Min = centre - half, Max = centre + half } : p).ToList();
        var meeting = Assert.Single(Meetings(moved));
        Assert.Contains("sonic-wave", meeting, StringComparison.Ordinal);
        // Side by side they do not meet; a centimetre over, they do.
        static Pad A(float x) => new("a", new Vector2(x, 0), new Vector2(x + 2, 2));
        Assert.Empty(Meetings([A(0), A(2)]));
        Assert.Single(Meetings([A(0), A(1.99f)]));
    }
}
