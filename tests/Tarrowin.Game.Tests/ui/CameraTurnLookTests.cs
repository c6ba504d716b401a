using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The labels that stand up over the world to be read (the pay spots', the pads' signs, the
/// capacity labels, the wine vat's and the smelter's) while a cut-scene or a tour turns the
/// camera away from the play camera's heading and back: every line of them lies level on the
/// screen in every frame, as the window draws it, and none is seen from behind.
/// </summary>
[Collection(GameCoreCollection.Name)]
public class CameraTurnLookTests
{
    public static TheoryData<string> Turns => ["wonder", "fireworks", "wine vat", "opening tour", "detective"];

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheLabelsOverTheWorldStandLevelWhileTheCameraTurns(string scene)
    {
        using var run = scene == "opening tour" ? new WorldRun(tutorial: true) : PlayTimingTests.Map2();
        // The small window: a label seen there at an angle is a few pixels off at its ends.
        run.World.Input.ScreenWidth = 360;
        run.World.Input.ScreenHeight = 640;
        int frames;
        if (scene == "opening tour") frames = 60 * 20;
        else
        {
            for (int i = 0; i < 80 && run.Scene.RunningTourCount > 0; i++) run.Seconds(0.25f);
            run.Seconds(1f);
            var plays = GamePlayManager.Instance;
            switch (scene)
            {
                case "wonder": plays.UnlockWonder(); frames = 60 * 9; break;
                case "fireworks": plays.TheFireworks!.GameStart(); frames = 60 * 20; break;
                case "wine vat": plays.StartWinemakingPlay(true); frames = 60 * 8; break;
                default:
                    Global.Instance.ThielfStealMoney = 1000;
                    plays.HireDetective();
                    frames = 60 * 12;
                    break;
            }
        }
        var ui = run.World.GetService<UiSystem>();
        var screen = new Vector2(run.World.Input.ScreenWidth, run.World.Input.ScreenHeight);
        Span<Vector2> corners = stackalloc Vector2[4];
        int judged = 0, turnedAway = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            run.World.RunFrame(GameRun.Frame);
            // As the window lays the canvases out before it draws them.
            ui.Refresh();
            var forward = CameraManager.Instance.MainCamera!.Transform.Forward;
            bool away = MathF.Abs(MathF.Atan2(forward.X, forward.Z)) > 10 * MathF.PI / 180;
            foreach (var line in run.World.FindObjectsOfType<Label>())
            {
                if (!line.IsActiveAndEnabled || line.Text.Length == 0 || line.SceneObject.RectTransform is not { } rect || !Shown(line.Transform)) continue;
                rect.GetScreenCorners(corners);
                bool onScreen = true;
                foreach (var c in corners) onScreen &= c.X >= 0 && c.Y >= 0 && c.X <= screen.X && c.Y <= screen.Y;
                if (!onScreen) continue;
                var along = corners[3] - corners[0];
                float degrees = MathF.Atan2(along.Y, along.X) * 180 / MathF.PI;
                Assert.True(MathF.Abs(degrees) < 1f, $"{scene}, frame {frame}: \"{line.Text}\" ({line.Transform.GetPath()}) lies at {degrees:0.0}° on the screen");
                judged++;
                if (away) turnedAway++;
            }
        }
        Assert.True(judged > 0, $"{scene}: no label was on the screen");
        if (scene is "wonder" or "fireworks") Assert.True(turnedAway > 0, $"{scene}: no label was on the screen while the camera looked another way");
    }

    // A line of a canvas drawn over the world (the labels that stand up to be read; the signs lying
    // on the ground and the menu board are drawn in depth, as part of the world), shown now.
    private static bool Shown(Transform line)
    {
        bool over = false;
        for (var t = line; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
            {
                if (!canvas.Enabled) return false;
                if (canvas.RenderMode != CanvasRenderMode.WorldSpace) return false;
                over |= canvas.DrawOverWorld;
            }
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0 }) return false;
        }
        return over;
    }
}
