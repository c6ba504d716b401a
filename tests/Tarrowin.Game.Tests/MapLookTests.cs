using System.Numerics;
using System.Text.Json.Nodes;
using Tarrowin.Engine.Assets;

namespace Tarrowin.Game.Tests;

/// <summary>Checks of how the authored maps look that no behaviour test would notice.</summary>
public sealed class MapLookTests
{
    // The desktop renderer lays blob shadows this high above the ground; a floor plane above it
    // hides the shadows of everyone standing on it.
    private const float ShadowHeight = 0.02f;

    [Theory]
    [InlineData("Assets/GameAssets/Scenes/Map1.json")]
    [InlineData("Assets/GameAssets/Scenes/Map2.json")]
    public void FloorPlanesLieBelowTheBlobShadows(string map)
    {
        var file = JsonNode.Parse(AssetStore.Locate().ReadText(map))!;
        var problems = new List<string>();
        foreach (var o in file["objects"]!.AsArray()) Walk(o!.AsObject(), "", Vector3.Zero, Vector3.One, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Floors carry no rotation, so positions and scales down the path place them.
    private static void Walk(JsonObject o, string path, Vector3 origin, Vector3 scale, List<string> problems)
    {
        path += "/" + (string?)o["name"];
        var local = Vector(o["position"], Vector3.Zero);
        var position = origin + local * scale;
        var ownScale = o["scale"] is JsonValue one ? new Vector3((float)one) : Vector(o["scale"], Vector3.One);
        bool plane = o["components"]?.AsArray().Any(c => (string?)c!["type"] == "MeshRenderer" && (string?)c["Mesh"] == "Plane") == true;
        if (plane && position.Y >= ShadowHeight && position.Y < 0.3f)
            problems.Add($"{path} lies at {position.Y:0.000}, over the shadows at {ShadowHeight}");
        foreach (var child in o["children"]?.AsArray() ?? []) Walk(child!.AsObject(), path, position, scale * ownScale, problems);
    }

    private static Vector3 Vector(JsonNode? node, Vector3 fallback) =>
        node is JsonArray a ? new Vector3((float)a[0]!, (float)a[1]!, (float)a[2]!) : fallback;
}
