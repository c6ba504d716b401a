using System.Numerics;
using BrenvoGames;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public sealed class PlayerSteeringTests
{
    /// <summary>Presses at the screen's centre, drags by the offset (screen pixels, y up) and holds for a second.</summary>
    private static Vector3 Drag(WorldRun run, Vector2 offset)
    {
        var player = run.Scene.GetPlayer()!.GetRoot()!;
        var input = run.World.Input;
        var centre = new Vector2(input.ScreenWidth / 2f, input.ScreenHeight / 2f);
        var start = player.Position;
        input.BeginFrame();
        input.TouchDown(centre);
        run.World.RunFrame(GameRun.Frame);
        for (int i = 1; i <= 60; i++)
        {
            input.BeginFrame();
            input.TouchMove(centre + offset * MathF.Min(1f, i / 10f));
            run.World.RunFrame(GameRun.Frame);
        }
        input.BeginFrame();
        input.TouchUp(centre + offset);
        run.World.RunFrame(GameRun.Frame);
        return player.Position - start;
    }

    [Fact]
    public void ADragOnEmptyScreenSteersThePlayerThroughTheOnScreenStick()
    {
        using var run = new WorldRun();
        run.Seconds(3f); // the loading screen has faded out
        var moved = Drag(run, new Vector2(200, 0)); // to the right: east
        Assert.True(moved.X > 1.5f, $"the player moved {moved}");
        Assert.True(MathF.Abs(moved.Z) < 0.5f, $"the player moved {moved}");

        // Released, the stick is zero and the player stands.
        var at = run.Scene.GetPlayer()!.GetRoot()!.Position;
        run.Seconds(0.5f);
        Assert.Equal(at, run.Scene.GetPlayer()!.GetRoot()!.Position);

        moved = Drag(run, new Vector2(0, 200)); // up the screen: north
        Assert.True(moved.Z > 1.5f, $"the player moved {moved}");
    }
}
