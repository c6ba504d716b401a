using Tarrowin.Engine.Hosting;

namespace BrenvoGames;

/// <summary>The figure <c>newMapGift</c>: the new map's gift waits on screen for its claim (a script taps it once it shows).</summary>
public static class SceneSwitchFigures
{
    static SceneSwitchFigures() => RunReport.AddFigure("newMapGift", static () => ScreenDoor.Instance.IsOpen(NewSceneForm.FormName));

    public static void Register() { }
}
