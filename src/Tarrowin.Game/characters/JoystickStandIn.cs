using Tarrowin.Engine.Input;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The on-screen stick until the joystick screen ("JoystickUI") is authored: an invisible area
/// over the whole screen, under every screen of the game, so a press and drag anywhere that no
/// button covers steers. The joystick screen, once it exists, is found first and used instead.
/// </summary>
public static class JoystickStandIn
{
    public const string RootName = "JoystickUI";

    /// <summary>Below every form's canvas.</summary>
    public const int SortingOrder = -30000;

    /// <summary>The world's stick: the joystick screen's, or a stand-in made now.</summary>
    public static VirtualJoystick FindOrCreate(World world)
    {
        var existing = world.FindObjectOfType<VirtualJoystick>();
        if (existing != null) return existing;

        var root = new SceneObject(RootName) { Layer = LayerTools.UI };
        root.AddComponent<RectTransform>().StretchToParent();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        var area = new SceneObject("Joystick") { Layer = LayerTools.UI };
        area.Transform.SetParent(root.Transform, worldPositionStays: false);
        area.AddComponent<RectTransform>().StretchToParent();
        var image = area.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        return area.AddComponent<VirtualJoystick>();
    }
}
