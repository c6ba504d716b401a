using System.Numerics;
using System.Reflection;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Every place the player must stand on (a pay spot, a video pad, a stand-on point, a producer
/// the player takes from by walking in) answers through a trigger volume on its own object, and
/// that volume reaches the player's capsule: a pad without one can never be used. Checked on the
/// built trees of every map and template, so what templates place counts too, together with the
/// objects the code turns into stand-on points when it wakes.
/// </summary>
public sealed class StandOnVolumeTests
{
    // Components that act on the player standing in their own object's volume.
    internal static readonly Type[] StandOnKinds =
        [typeof(TradeArea), typeof(SimpleTradeArea), typeof(UIFormTrigger), typeof(TrrigerBehaiver), typeof(TriggerPoint), typeof(BankTriggerArea)];

    /// <summary>A producer that hands its goods to the player walking into its own volume (the farm) is a place to stand on too.</summary>
    private static bool TakesFromItsOwnVolume(Component c) => c is Producer && (Declares(c, "OnTriggerEnter") || Declares(c, "OnTriggerStay"));

    private static bool Declares(Component c, string callback) =>
        c.GetType().GetMethod(callback, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collider)])?.DeclaringType is { } t && typeof(Producer).IsAssignableFrom(t);

    /// <summary>The objects the code makes stand-on points of at run time under the component that owns them on <paramref name="o"/>.</summary>
    internal static IEnumerable<(SceneObject Point, string Why)> StandOnPointsOf(SceneObject o)
    {
        if (o.GetComponent<CommentBuilding>() != null && o.Transform.FindDeep("OpenUiFromTrriger") is { } review) yield return (review.SceneObject, "the review box's stand-on point");
        if (o.GetComponent<ATM>() != null && o.Transform.Find("OpenUiFromTrriger") is { } bank) yield return (bank.SceneObject, "the cash machine's stand-on point");
        if (o.GetComponent<MineTip>() is { AddTriggerPoint: { } sign }) yield return (sign, "a mine sign's stand-on point");
    }

    /// <summary>Objects the code makes stand-on points of at run time, by the component or template that owns them.</summary>
    private static IEnumerable<(SceneObject Point, string Why)> NamedStandOnPoints(string key, SceneObject root)
    {
        foreach (var o in All(root))
            foreach (var point in StandOnPointsOf(o)) yield return point;
        string name = key[(key.LastIndexOf('/') + 1)..];
        if (name is "CashStack.json" or "Chest.json" or "MoneyBag.json" && root.Transform.Find("Trigger") is { } collect) yield return (collect.SceneObject, "a falling drop's collect point");
        if (name == "Smelter.json" && root.Transform.Find("trriger") is { } feed) yield return (feed.SceneObject, "the smelter's feeding pad");
    }

    private static IEnumerable<SceneObject> All(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var o in All(child.SceneObject)) yield return o;
    }

    /// <summary>What is wrong with <paramref name="o"/> as a place to stand on, or null: it needs a trigger volume of its own that reaches the capsule's height band.</summary>
    private static string? VolumeProblem(SceneObject o, float capsuleTop, float capsuleWidth)
    {
        var volumes = new List<Collider>();
        o.GetComponents(volumes);
        var triggers = volumes.Where(c => c.IsTrigger && c.Enabled && c is not CharacterController).ToList();
        if (triggers.Count == 0) return "carries no trigger volume";
        foreach (var t in triggers)
        {
            var (min, max) = t.Bounds;
            if (min.Y < capsuleTop && max.Y > 0.05f && max.X - min.X >= capsuleWidth && max.Z - min.Z >= capsuleWidth) return null;
        }
        return "has no trigger volume that the player's capsule can enter (it lies above or below the player, or is narrower than the player)";
    }

    /// <summary>A video pad whose own volume is left out is served by a sibling that passes its callbacks on.</summary>
    private static bool IsServedByItsSibling(SceneObject pad) =>
        pad.Transform.Parent is { } parent && parent.Children.Any(c => c.SceneObject.GetComponent<BankTriggerArea>() != null);

    [Fact]
    public void EveryPlaceThePlayerMustStandOnHasAVolumeThePlayerCanEnter()
    {
        var store = AssetStore.Locate();
        var loader = new ObjectFileLoader(new World().MakeCurrent(), store);
        var capsule = loader.LoadTemplate(AssetUtility.TemplateFolder + "Characters/Player_Default" + AssetUtility.TemplateExtension).GetComponent<CharacterController>()!;
        float top = capsule.Center.Y + capsule.Height / 2, width = 2 * capsule.Radius;
        var problems = new List<string>();
        int checkedPoints = 0;
        foreach (var key in ObjectFileFormatter.AuthoredFiles(store))
        {
            IReadOnlyList<SceneObject> roots;
            if (key.StartsWith(AssetUtility.TemplateFolder, StringComparison.Ordinal)) roots = [loader.LoadTemplate(key)];
            else if (key.StartsWith("Assets/GameAssets/Scenes/Map", StringComparison.Ordinal)) roots = loader.BuildScene(key);
            else continue;
            foreach (var root in roots)
            {
                foreach (var o in All(root))
                {
                    var kind = StandOnKinds.FirstOrDefault(k => o.Components.Any(c => k.IsInstanceOfType(c))) ?? o.Components.FirstOrDefault(TakesFromItsOwnVolume)?.GetType();
                    if (kind == null) continue;
                    checkedPoints++;
                    if (kind == typeof(SimpleTradeArea) && VolumeProblem(o, top, width) == "carries no trigger volume" && IsServedByItsSibling(o)) continue;
                    if (VolumeProblem(o, top, width) is { } problem) problems.Add($"{key}: {o.Transform.GetPath()} ({kind.Name}) {problem}");
                }
                foreach (var (point, why) in NamedStandOnPoints(key, root))
                {
                    checkedPoints++;
                    if (VolumeProblem(point, top, width) is { } problem) problems.Add($"{key}: {point.Transform.GetPath()} ({why}) {problem}");
                }
            }
        }
        Assert.True(checkedPoints > 10, $"only {checkedPoints} stand-on places found: the walk over the files finds nothing");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
