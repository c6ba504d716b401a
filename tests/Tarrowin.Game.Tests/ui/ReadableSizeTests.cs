using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The texts over map 2's world read at the least size of capitals the small-text figure keeps
/// (<see cref="ScreenTextSizes.SmallestCapitals"/> at 540 × 960) from where the player stands by
/// them and from far off.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class ReadableSizeTests
{
    private static WorldRun Map2()
    {
        var run = PlacementLookTests.At(540, 960);
        Global.Instance.SetBoolCache(NewMapGift.Key(2), false);
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(120), "map 2 did not load");
        run.Scene.GMUnlockById(20023);
        run.Seconds(3f);
        // The camera back behind the player once the tours the unlock starts are over.
        for (int i = 0; i < 60 && (run.Scene.RunningTourCount > 0 || !PlayerFigures.CanSteer()); i++) run.Seconds(1f);
        Assert.Equal(0, run.Scene.RunningTourCount);
        return run;
    }

    private static float Capitals(Label label)
    {
        Assert.True(ScreenTextSizes.CapitalsOf(label, out float pixels), $"\"{label.Text}\" is not on the screen");
        return pixels;
    }

    [Fact]
    public void TheWineVatsCountsReadFromBesideItAndFromFarOffAndItsSignShrinksBackNear()
    {
        using var run = Map2();
        var vat = run.World.FindObjectsOfType<WineBucket>().Single();
        vat.Hud!.SetState(WineState.WS_NEED_RES);
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        root.Position = vat.Transform.Position + new Vector3(2.5f, 0, -2.5f);
        run.Seconds(2f);
        var counts = vat.Hud.GO!.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Contains('/')).ToList();
        Assert.NotEmpty(counts);
        var near = vat.Hud.GO.Transform.LocalScale;
        foreach (var count in counts) Assert.True(Capitals(count) >= ScreenTextSizes.SmallestCapitals, $"\"{count.Text}\" at {Capitals(count):0.0} px beside the vat");
        // From far south of it, down on the beach: the vat high in the view, some 35 m off.
        root.Position = new Vector3(-19f, 0, -20f);
        run.Seconds(3f);
        foreach (var count in counts) Assert.True(Capitals(count) >= ScreenTextSizes.SmallestCapitals, $"\"{count.Text}\" at {Capitals(count):0.0} px from across the map");
        Assert.True(vat.Hud.GO.Transform.LocalScale.X > near.X, "the sign did not grow with the distance");
        // Back beside it, the size it had there.
        root.Position = vat.Transform.Position + new Vector3(2.5f, 0, -2.5f);
        run.Seconds(3f);
        Assert.InRange(vat.Hud.GO.Transform.LocalScale.X, near.X * 0.98f, near.X * 1.02f);
    }

    [Fact]
    public void TheBeefStallsSignOnTheGroundReadsAsThePlayerComesUpTheLaneAndKeepsItsSizeOnThePoint()
    {
        using var run = Map2();
        var trigger = run.World.FindObjectsOfType<MeatShop>().Single().TradeTrigger!;
        var name = trigger.NameText!;
        var sign = trigger.TipCanvas!.Transform;
        float far = 0;
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        // South of the stall on the lane, walking up to it: the sign far up the view.
        var point = trigger.Transform.Position;
        foreach (var dz in new[] { -7f, -5f, -3.5f })
        {
            root.Position = point + new System.Numerics.Vector3(-2.5f, 0, dz);
            run.Seconds(2f);
            if (!trigger.SignShown) continue;
            far = MathF.Max(far, sign.LocalScale.X);
            Assert.True(Capitals(name) >= ScreenTextSizes.SmallestCapitals, $"\"{name.Text}\" at {Capitals(name):0.0} px with the player {-dz} m south of the stall");
        }
        // Near it, about the template's size (0.0075 m a unit): it grows only where it would not read.
        root.Position = point + new System.Numerics.Vector3(0, 0, -1.5f);
        run.Seconds(2f);
        Assert.InRange(sign.LocalScale.X, 0.0075f, 0.0075f * 1.05f);
        Assert.True(far > sign.LocalScale.X * 1.05f, $"the sign did not grow down the view ({far})");
    }

    [Theory]
    [InlineData("Chest")]
    [InlineData("MoneyBag")]
    public void AMeteorBoxsCountReadsFromWhereThePlayerWaitsByTheSunDeck(string pool)
    {
        using var run = Map2();
        var root = run.Scene.GetPlayer()!.GetRoot()!;
        root.Position = new Vector3(-10.8f, 0, -11.3f);
        run.Seconds(3f);
        // Landed on the meteor point north of the deck, a few metres ahead of the player.
        var box = SimplePool.Instance.GetPool(pool)!.Spawn(true);
        box.Transform.Position = new Vector3(-11f, 0, -8.5f);
        var label = box.Transform.Find("FallMeteoriteTipsNode/Canvas/Content/Text")!.SceneObject.GetComponent<Label>()!;
        label.Text = "600";
        run.Seconds(0.2f);
        Assert.True(Capitals(label) >= ScreenTextSizes.SmallestCapitals, $"the {pool}'s \"600\" at {Capitals(label):0.0} px");
    }
}
