using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The world's labels in windows of other shapes: the camera keeps its height of view, so a
/// landscape window draws the world small against the least size of its texts; the labels grow
/// as far as their texts need, and a portrait window of the game's own shape leaves them as given.
/// </summary>
[Collection(GameCoreCollection.Name)]
public class WorldLabelGrowthTests
{
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(400, 1000, 1f)]
    [InlineData(1280, 720, 16f / 9f)]
    [InlineData(1920, 1080, 16f / 9f)]
    [InlineData(1080, 1440, 4f / 3f)]
    public void TheWindowsShapeSaysHowMuchSmallerTheWorldIsDrawnAgainstTheLeastSizeOfText(int width, int height, float factor)
    {
        var screen = new Vector2(width, height);
        Assert.Equal(factor, WorldLabelGrowth.ShapeFactor(screen), 3);
        Assert.Equal(factor > 1 ? PadSign.MostGrowth * factor : 1f, WorldLabelGrowth.MostGrowth(screen), 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void APaySpotsNameAndPriceReadAtTheLeastSizeAwayFromTheSpotAndTheRingKeepsItsSize(int width, int height)
    {
        using var run = PlacementLookTests.At(width, height);
        var spot = run.World.FindObjectsOfType<TradeArea>().First(s => s.IsInit && s.Unlock?.UnlockBase?.Id == 10001);
        var ring = spot.Transform.Find("TipsCanvas")!;
        var label = spot.Transform.Find("TipsCanvas/Bg/DecBg")!;
        var growth = run.World.GetService<WorldLabelGrowth>();
        var canvas = label.SceneObject.GetComponent<Canvas>()!;
        var ringScale = ring.LocalScale;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        float least = ScreenTextSizes.SmallestCapitals * MathF.Min(width, height) / ScreenTextSizes.BaseShortSide;
        foreach (var away in new[] { new Vector3(0, 0, -6), new Vector3(0, 0, -2) })
        {
            root.Position = spot.Transform.Position + away;
            run.Seconds(1f);
            var texts = label.SceneObject.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.PlainText.Trim().Length > 0).ToList();
            Assert.NotEmpty(texts);
            foreach (var text in texts)
            {
                Assert.True(ScreenTextSizes.CapitalsOf(text, out float capitals));
                Assert.True(capitals >= least, $"\"{text.PlainText}\" at {width}x{height}, the player {away} from the spot: capitals of {capitals:0.0} px, under {least:0.0}");
            }
            // The label grows by its own rule, within its bound for the window's shape; the world's growth leaves it alone.
            Assert.Equal(1f, growth.GrowthOf(canvas));
            Assert.InRange(label.LocalScale.X, 1f, TradeArea.MostReadScale * WorldLabelGrowth.ShapeFactor(new Vector2(width, height)) + 1e-4f);
            Assert.Equal(ringScale, ring.LocalScale);
        }

    }
}
