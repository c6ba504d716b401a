/*
 * Keeps one map object's active state in step with a per-map flag in the Global cache. Awake reads
 * the flag back and activates the object to match, and SetSwitch afterwards changes field, object
 * and flag together. When the player touches the trigger, the flag is cleared first, then the
 * event is raised, and last the other map is requested, through the switch screen or directly from
 * the game.
 */
using System.Globalization;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// A map's switch point to another map. It is offered once a point of this map unlocks the
/// other map, and withdrawn for good when the player drives into it; the switch screen then
/// moves the game to <see cref="SwitchSceneID"/>.
/// </summary>
public sealed class SceneSwitch : Behaviour
{
    [FieldInfo("The map the switch point leads to.")]
    public int SwitchSceneID = 2;

    private Game? _game;
    private Scene? _scene;
    /// <summary>
    /// -1 means no bubble is held; OnDisable puts it back so that one id is not destroyed twice.
    /// </summary>
    private int bubbleId = -1;
    private bool _switch;

    public const string UsedKey = "SceneTrriger";
    public const string BubbleIcon = "Icon/tarrowin_car_guide";

    public bool IsOffered => _switch;

    /// <summary>
    /// Keyed by the map the point stands on, not by its destination: on map 1 the key is
    /// "1_SceneSwitch".
    /// </summary>
    private static string FlagKey(int map) => map.ToString(CultureInfo.InvariantCulture) + "_SceneSwitch";

    private int CurrentMap => _scene?.SceneId ?? Global.Instance.CurrentSceneId;

    protected override void Awake()
    {
        _game = ProcedureMain.Current?.GetGame();
        _scene = _game?.GetScene() ?? Scene.Current;
        if (_scene != null) _scene.SceneSwitch = SceneObject;
        _switch = Global.Instance.GetBoolCache(FlagKey(CurrentMap), false);
        SceneObject.SetActive(_switch);
    }

    protected override void OnEnable() =>
        bubbleId = GuideManager.Instance.CreateBubble(Transform, BubbleIcon, 0, () => true);

    protected override void Start()
    {
        var canvas = SceneObject.GetComponentInChildren<Canvas>(true);
        if (canvas == null) return;
        var uiCamera = World.Find("UICamera")?.GetComponent<Tarrowin.Engine.Rendering.Camera>();
        if (uiCamera != null) canvas.WorldCamera = uiCamera;
        var main = CameraManager.Instance.MainCamera ?? Tarrowin.Engine.Rendering.Camera.Main(World);
        if (main != null) canvas.Transform.Rotation = main.Transform.Rotation;
    }

    protected override void OnDisable()
    {
        if (bubbleId == -1) return;
        GuideManager.Instance.DestroyBubble(bubbleId);
        bubbleId = -1;
    }

#pragma warning disable IDE1006 // fixed name: SetSwitch(bool Switch)
    internal void SetSwitch(bool Switch)
#pragma warning restore IDE1006
    {
        _switch = Switch;
        SceneObject.SetActive(Switch);
        Global.Instance.SetBoolCache(FlagKey(CurrentMap), Switch);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Since SetSwitch(false) runs before the event and the request, a further contact stops
        // here and cannot ask for the switch twice.
        if (other.SceneObject.Layer != LayerTools.Player || !_switch) return;
        if (other.SceneObject.GetComponent<LinkRole>()?.Owner is not Player player || player.IsCapturing()) return;
        SetSwitch(false);
        Global.Instance.SetBoolCache(UsedKey, true);
        GameEvents.SceneSwitchTrri.Raise(this);
        if (GameEntry.Resource?.HasAsset(AssetUtility.GetUIFormAsset(ScreenNames.SceneSwitchUI)) == false)
        {
            // Until the switch screen exists the game switches on its next tick.
            _game?.RequestSwitchScene(SwitchSceneID, true);
            return;
        }
        // Also reached when GameEntry.Resource is null, because null == false is false; only a
        // definite "no such asset" takes the direct switch.
        Game.OpenForm(ScreenNames.SceneSwitchUI, Constant.UIGroupNames.TopGroup, SwitchSceneID);
    }
}
