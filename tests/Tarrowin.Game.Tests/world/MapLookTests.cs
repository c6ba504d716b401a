using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>Checks of how the authored maps look that no behaviour test would notice.</summary>
public sealed class MapLookTests
{
    // The desktop renderer lays blob shadows this high above the ground; a floor plane above it
    // hides the shadows of everyone standing on it.
    private const float ShadowHeight = 0.02f;

    // Two overlapping floors closer than this flicker through each other. The map cameras clip at
    // 1 m and 160 m, so a 24-bit depth buffer tells apart a few tenths of a millimetre even at the
    // far edge of the view; a full millimetre leaves room for the grazing angle.
    private const float LayerGap = 0.001f;

    [Theory]
    [InlineData("Assets/GameAssets/Scenes/Map1.json")]
    [InlineData("Assets/GameAssets/Scenes/Map2.json")]
    public void FloorPlanesLieBelowTheBlobShadows(string map)
    {
        var problems = Floors(map)
            .Where(f => f.Y >= ShadowHeight && f.Y < 0.3f)
            .Select(f => $"{f.Path} lies at {f.Y:0.000}, over the shadows at {ShadowHeight}")
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("Assets/GameAssets/Scenes/Map1.json")]
    [InlineData("Assets/GameAssets/Scenes/Map2.json")]
    public void OverlappingFloorPlanesLieAtDifferentHeights(string map)
    {
        var floors = Floors(map).Where(f => f.Y < ShadowHeight).ToList();
        var problems = new List<string>();
        for (int i = 0; i < floors.Count; i++)
            for (int j = i + 1; j < floors.Count; j++)
            {
                var (a, b) = (floors[i], floors[j]);
                // Planes that only share an edge do not fight.
                float overlapX = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
                float overlapZ = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
                if (overlapX > 0.01f && overlapZ > 0.01f && MathF.Abs(a.Y - b.Y) < LayerGap && a.Colour != b.Colour && !Alternates(a.Path, b.Path))
                    problems.Add($"{a.Path} and {b.Path} overlap at {a.Y:0.000} and {b.Y:0.000}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Two siblings that draw the same thing at the same place are one object written twice (or
    /// a copy whose move was forgotten): checked on the built trees of every map and template,
    /// so what templates place counts too.
    /// </summary>
    [Fact]
    public void NoTwoSiblingsDrawTheSameThingAtOneSpot()
    {
        var store = AssetStore.Locate();
        var loader = new ObjectFileLoader(new World().MakeCurrent(), store);
        var problems = new List<string>();
        foreach (var key in ObjectFileFormatter.AuthoredFiles(store))
        {
            IReadOnlyList<SceneObject> roots;
            if (key.StartsWith(AssetUtility.TemplateFolder, StringComparison.Ordinal)) roots = [loader.LoadTemplate(key)];
            else if (key.StartsWith("Assets/GameAssets/Scenes/Map", StringComparison.Ordinal)) roots = loader.BuildScene(key);
            else continue;
            foreach (var root in roots) Coincident(root.Transform, key + ":" + root.Name, problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void Coincident(Transform parent, string path, List<string> problems)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var child in parent.Children)
        {
            var look = Look(child.SceneObject);
            if (look.Length == 0) continue;
            var key = Place(child) + look;
            if (seen.TryGetValue(key, out var first)) problems.Add($"{path}: {first} and {child.SceneObject.Name} draw the same thing at one spot");
            else seen[key] = child.SceneObject.Name;
        }
        foreach (var child in parent.Children) Coincident(child, path + "/" + child.SceneObject.Name, problems);
    }

    private static string Place(Transform t) =>
        string.Create(CultureInfo.InvariantCulture, $"{t.LocalPosition:F3}{t.LocalRotation:F3}{t.LocalScale:F3}");

    // What an object and the objects below it draw, by where each part sits; empty for an object that draws nothing.
    private static string Look(SceneObject o)
    {
        var sb = new StringBuilder();
        foreach (var c in o.Components)
            if (c is MeshRenderer r) sb.Append(r.Mesh).Append(r.MeshAsset).Append(r.SharedMaterial?.MainColor.ToString()).Append(';');
        foreach (var child in o.Transform.Children)
        {
            var inner = Look(child.SceneObject);
            if (inner.Length > 0) sb.Append('(').Append(Place(child)).Append(inner).Append(')');
        }
        return sb.ToString();
    }

    private sealed record Floor(string Path, float Y, Vector2 Min, Vector2 Max, string? Colour);

    // A producer shows its healthy or its withered look, never both.
    private static bool Alternates(string a, string b) =>
        a.Replace("/Withered/", "/Healthy/") == b.Replace("/Withered/", "/Healthy/");

    private static List<Floor> Floors(string map)
    {
        var file = JsonNode.Parse(AssetStore.Locate().ReadText(map))!;
        var floors = new List<Floor>();
        foreach (var o in file["objects"]!.AsArray()) Walk(o!.AsObject(), "", Vector3.Zero, Vector3.One, floors);
        return floors;
    }

    // Floors carry no rotation, so positions and scales down the path place them; the plane mesh
    // is a 1 × 1 square about its origin.
    private static void Walk(JsonObject o, string path, Vector3 origin, Vector3 scale, List<Floor> floors)
    {
        path += "/" + (string?)o["name"];
        var local = Vector(o["position"], Vector3.Zero);
        var position = origin + local * scale;
        var ownScale = o["scale"] is JsonValue one ? new Vector3((float)one) : Vector(o["scale"], Vector3.One);
        var plane = o["components"]?.AsArray().FirstOrDefault(c => (string?)c!["type"] == "MeshRenderer" && (string?)c["Mesh"] == "Plane");
        if (plane != null)
        {
            var half = new Vector2(MathF.Abs(scale.X * ownScale.X), MathF.Abs(scale.Z * ownScale.Z)) / 2;
            var centre = new Vector2(position.X, position.Z);
            floors.Add(new Floor(path, position.Y, centre - half, centre + half, (string?)plane["SharedMaterial"]));
        }
        foreach (var child in o["children"]?.AsArray() ?? []) Walk(child!.AsObject(), path, position, scale * ownScale, floors);
    }

    private static Vector3 Vector(JsonNode? node, Vector3 fallback) =>
        node is JsonArray a ? new Vector3((float)a[0]!, (float)a[1]!, (float)a[2]!) : fallback;
}
