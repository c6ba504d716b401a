using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Script words for the guidance and the world labels, so that each can be shown and pictured
/// without playing up to it: "debug guide-show N" puts the tutorial just before step N and
/// does that step's action, "debug guide-mine N" the same for a mine step, "debug guide-bubble
/// B" pins a bubble over building B, "debug guide-hud P" shows the player's work ring at P
/// percent, "debug guide-capacity N" a capacity label "N/10" over the corn grill's food
/// area, and "debug switch-screen M" opens the map-switch screen towards map M.
/// </summary>
[DebugWords]
public static class GuideDebugCommands
{
    public const int CapacityKitchen = 30002; // the corn grill: in view from the player's start
    private static HUDCapacity? s_capacity;

    public static void Register()
    {
        WorldDebugCommands.Add("guide-show", (_, n) =>
        {
            Global.Instance.GuideStape = n - 1;
            GuideManager.Instance.ShowNextInGuide(n - 1);
        });
        WorldDebugCommands.Add("guide-mine", (_, n) =>
        {
            Global.Instance.GuideStape = n - 1;
            GuideManager.Instance.ShowNextMineGuide(n - 1);
        });
        WorldDebugCommands.Add("guide-bubble", (game, n) =>
        {
            var building = game.GetScene()?.GetBuildingById(n) ?? throw new FormatException($"map {game.GetScene()?.SceneId} has no building {n}");
            GuideManager.Instance.CreateBubble(building.Transform, "Icon/checkout", null, 10f, null);
        });
        WorldDebugCommands.Add("guide-hud", (game, n) =>
        {
            var hud = game.GetScene()?.GetPlayer()?.HUD ?? throw new InvalidOperationException("the player has no HUD yet");
            hud.SetWorkIcon("cook");
            hud.SetWorkProgress(n > 0, Math.Clamp(n, 0, 100) / 100f);
        });
        WorldDebugCommands.Add("guide-capacity", (game, n) =>
        {
            var kitchen = game.GetScene()?.GetBuildingById(CapacityKitchen) ?? throw new FormatException($"the map has no building {CapacityKitchen}");
            var at = kitchen.Transform.Find("FoodArea") ?? kitchen.Transform;
            if (s_capacity == null || !HUDManager.Instance.HUDs.Contains(s_capacity))
                s_capacity = HUDManager.Instance.CreateCapacityHUD(at.SceneObject, null);
            s_capacity!.SetCapacity(n, 10, 1.6f);
            s_capacity.SetActive(true);
        });
        WorldDebugCommands.Add("switch-screen", (_, n) => Game.OpenForm(ScreenNames.SceneSwitchUI, Constant.UIGroupNames.TopGroup, n));
    }

    /// <summary>Stores the guide step of "debug guide-step N", and tells the map what the tutorial's last step tells it (the review box appears).</summary>
    public static void SetStep(int n)
    {
        Global.Instance.GuideStape = n;
        if (n >= GuideStapes.TutorialDone) GameEvents.GuideCashing.Raise(null);
    }
}
